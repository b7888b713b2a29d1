using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Services;

namespace Tarvell.Monetization;

/// <summary>The application core's rules as the shop, offer, consent and pop-up screens ask them.</summary>
public interface IMonetizationRules
{
    /// <summary>Records a promotional pop-up that was answered (and sends its event when OK was pressed).</summary>
    void performActionOnPopUp(PopUp popUp);

    RewardDef? getReward(int type);

    /// <summary>Credits a reward; the reward credited, or null when none was.</summary>
    RewardDef? giveReward(int type);

    bool isDeveloper();

    void onNativeRatePopUpShown(PopUp popUp, int stars);
    void onNativeRatePopUpCancel(PopUp popUp);
    void onATTPopUpShown();

    /// <summary>An analytics event that also goes to the attribution service.</summary>
    void logAnalyticsEvents(string name);

    IAPProductDef? getIAPSpecialOffer(int offerType);

    /// <summary>Refreshes <see cref="Globals.specialOfferExpiryTime"/>; the running offer's type or 0.</summary>
    int doShowSpecialOfferIcon();

    List<IAPProductDef> getIAPSubscriptionProductList();

    /// <summary>The shop's list; <paramref name="onRefreshed"/> follows once, when the fresh list is in or none is coming.</summary>
    List<IAPProductDef> getInAppProductListFromLocal(CallBackDelegate? onRefreshed);

    void currentScene(string sceneName);
}

/// <summary>The rules answered by the application core of the run.</summary>
public sealed class AppMonetizationRules : IMonetizationRules
{
    private static AppManager App => AppManager.instance;

    public void performActionOnPopUp(PopUp popUp) => App.performActionOnPopUp(popUp);
    public RewardDef? getReward(int type) => App.getReward(type);
    public RewardDef? giveReward(int type) => App.giveReward(type);
    public bool isDeveloper() => App.isDeveloper();
    public void onNativeRatePopUpShown(PopUp popUp, int stars) => App.onNativeRatePopUpShown(popUp, stars);
    public void onNativeRatePopUpCancel(PopUp popUp) => App.onNativeRatePopUpCancel(popUp);
    public void onATTPopUpShown() => App.onATTPopUpShown();
    public void logAnalyticsEvents(string name) => App.logAnalyticsEvents(name, true);
    public IAPProductDef? getIAPSpecialOffer(int offerType) => App.getIAPSpecialOffer(offerType);
    public int doShowSpecialOfferIcon() => App.doShowSpecialOfferIcon();
    public List<IAPProductDef> getIAPSubscriptionProductList() => App.getIAPSubscriptionProductList();
    public List<IAPProductDef> getInAppProductListFromLocal(CallBackDelegate? onRefreshed) => App.getInAppProductListFromLocal(onRefreshed);
    public void currentScene(string sceneName) => App.currentScene(sceneName);
}

/// <summary>What the shop, offer, consent and pop-up screens reach outside themselves.</summary>
public sealed class MonetizationServices
{
    public required IMonetizationRules rules { get; init; }
    public required IPreferences prefs { get; init; }
    public required IUrlOpener urls { get; init; }
    public required IClock clock { get; init; }

    /// <summary>The banner, which some screens put away while they show.</summary>
    public required IAdsBanner banner { get; init; }

    public Func<AppSettings> appSettings { get; init; } = () => AppSettings.Current;

    /// <summary>100 on Android, 200 elsewhere: picks the store page.</summary>
    public int platformCode { get; init; } = StorePage.ThisPlatform;

    /// <summary>Opens the game's page on the store; nothing while no address is set.</summary>
    public void OpenStorePage() => StorePage.Open(urls, appSettings(), platformCode);
}
