using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The shop, offer, tracking and pop-up screens, as rows of a scene's screen table.</summary>
public static class MonetizationScreens
{
    /// <summary>Every scene with a stack that opens these screens registers them with this one call.</summary>
    public static IEnumerable<PrefabClass> Templates(MonetizationServices services)
    {
        yield return ScreenTemplates.Of(ScreenType.ShopManager, () => new ShopManager(services));
        yield return ScreenTemplates.Of(ScreenType.AdsPopup, () => new AdsPopup(services), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.RateUsScreen, () => new RateUsScreen(services), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.AdFreeSubscriptionScreen, () => new AdFreeSubscriptionScreen(services));
        yield return ScreenTemplates.Of(ScreenType.SpecialOfferScreen, () => new SpecialOfferScreen(services), isSmallScreen: true, animationOff: true);
        yield return ScreenTemplates.Of(ScreenType.ATTSettingsPopup, () => new ATTSettingsPopup(services), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.ATTFirstPopup, () => new ATTFirstPopup(services), isSmallScreen: true);
    }
}
