using Tarvell.App;
using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Monetization;

/// <summary>The tour's pictures of the consent, tracking, offer and pop-up screens.</summary>
public sealed class MonetizationScreensTour : IScreenTourSamples
{
    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.ShopManager, () => new ShopData());
        tour.Flow("shop-free-video", TourScene.Home, ShopWithVideo);
        tour.Flow("notice-shop-price", TourScene.Home, PriceTapped);
        tour.Screen(ScreenType.GDPRScreen, () => new GDPRScreenData(),
            template: ScreenTemplates.Of(ScreenType.GDPRScreen, () => new GDPRScreen(new PolicyUrlOpener(_ => { }))));
        tour.Screen(ScreenType.AdFreeSubscriptionScreen, () => new AdFreeSubscriptionScreenData());
        tour.Screen(ScreenType.SpecialOfferScreen, () => new SpecialOfferScreenData { type = SpecialOfferType.Currency },
            prepare: ctx => RunningOffer(ctx, Globals.currencySpExpireDtKey), settle: 0.8f);
        tour.Flow("special-offer-adfree", TourScene.Home, ctx =>
        {
            RunningOffer(ctx, Globals.adfreeSpExpireDtKey);
            ctx.Push(ScreenType.SpecialOfferScreen, new SpecialOfferScreenData { type = SpecialOfferType.ADFREE });
        }, 0.8f);
        tour.Screen(ScreenType.AdsPopup, () => new AdsPopupData { popupObj = SamplePopUp(PopUpType.ADFREE) });
        tour.Flow("promo-share-reward", TourScene.Home, ctx =>
        {
            ctx.Prefs.DeleteKey(PrefsKeys.RewardOnShare);
            ctx.Push(ScreenType.AdsPopup, new AdsPopupData { popupObj = SamplePopUp(PopUpType.SHARE) });
        }, 0.8f);
        tour.Screen(ScreenType.RateUsScreen, () => new AdsPopupData { popupObj = new PopUp() });
        tour.Screen(ScreenType.ATTSettingsPopup, () => new ATTSettingsPopupData());
        tour.Screen(ScreenType.ATTFirstPopup, () => new ATTFirstPopupData(), settle: 1.2f);
    }

    /// <summary>How long the flow waits for the network to fill a video before it opens the shop anyway.</summary>
    private const float VideoWait = 8f;

    /// <summary>The shop as it stands once a video is ready: the free row leads the list.</summary>
    private static IEnumerable<Wait> ShopWithVideo(TourContext context)
    {
        context.Prefs.SetDate(PrefsKeys.InstallDt, DateTime.Now.AddDays(-1));
        for (float waited = 0f; AdsManager.instance?.isRewardedVideoAvailable() != true && waited < VideoWait; waited += 0.1f)
            yield return Wait.ForUnscaledSeconds(0.1f);
        context.Push(ScreenType.ShopManager, new ShopData());
        yield return Wait.ForUnscaledSeconds(1.2f);
    }

    /// <summary>A pack's price tapped: nothing is sold in this build, and the shop says so.</summary>
    private static IEnumerable<Wait> PriceTapped(TourContext context)
    {
        context.Push(ScreenType.ShopManager, new ShopData());
        yield return Wait.ForUnscaledSeconds(1.2f);
        if (context.Screens?.NodeOf(ScreenType.ShopManager) is ShopManager shop
            && shop.iapProducts.FirstOrDefault(p => p.type is not (IAPProductType.VIDEOAD or >= IAPProductType.ADFREE and <= IAPProductType.ADFREE_12_MONTH)) is { } pack)
            shop.lvShopBtnClickHandler(pack.localPrice ?? "", pack.productId ?? "");
        yield return Wait.ForUnscaledSeconds(0.7f);
    }

    /// <summary>An offer window with half an hour to go, for a player of some days.</summary>
    private static void RunningOffer(TourContext context, string expiryKey)
    {
        var now = DateTime.Now;
        context.Prefs.SetDate(PrefsKeys.InstallDt, now.AddDays(-5));
        context.Prefs.SetDate(expiryKey, now.AddMinutes(30));
    }

    private static PopUp SamplePopUp(string kind) => kind switch
    {
        PopUpType.SHARE => new PopUp { PopUpType = kind, Title = "SHARE TARVELL", Message = "Tell your friends about Tarvell.", BtnOkText = "Share Now" },
        _ => new PopUp { PopUpType = kind, Title = "NO MORE ADS", Message = "Play Tarvell without ads between your games.", BtnOkText = "Stop Ads" },
    };
}
