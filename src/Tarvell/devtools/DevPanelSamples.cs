using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.DevTools;

/// <summary>
/// A screen one button of the dialog test panel opens, with its sample record. <see cref="Template"/>
/// is the row used when the scene's own table has none for the type.
/// </summary>
public sealed record DevPanelSample(string Handler, ScreenType Type, Func<DevDialogsTestScreen, object> Record, bool IsStandIn,
    Func<DevToolsServices, PrefabClass>? Template);

/// <summary>
/// Every screen the dialog test panel opens, in one table. A screen that is not built yet opens a
/// stand-in naming it: when it lands, turn its <c>StandIn</c> row into a <c>Screen</c> row with the
/// sample record written beside it.
/// </summary>
public static class DevPanelSamples
{
    public const string AppReview = App.AppManager.PopupAppReview;
    public const string Share = App.AppManager.PopupShare;
    public const string FbLogin = App.AppManager.PopupFbLogin;
    public const string AdFree = App.AppManager.PopupAdFree;

    public static IReadOnlyList<DevPanelSample> All { get; } =
    [
        Screen(nameof(DevDialogsTestScreen.OnBtnATTSettingsDialog), ScreenType.ATTSettingsPopup,
            p => new ATTSettingsPopupData { onPop = p.onATTDialogPop }),
        Screen(nameof(DevDialogsTestScreen.OnBtnATTFirstDialog), ScreenType.ATTFirstPopup, _ => new ATTFirstPopupData()),
        Screen(nameof(DevDialogsTestScreen.OnBtnSpecialOfferCurrency), ScreenType.SpecialOfferScreen,
            _ => new SpecialOfferScreenData { type = Data.SpecialOfferType.Currency }),
        // PowerUpDestroyDialogData without callback.
        StandIn(nameof(DevDialogsTestScreen.OnBtnPowerupDestroyGameOver), ScreenType.PowerUpDestroyDialog),
        StandIn(nameof(DevDialogsTestScreen.onBtnGameEndHammer), ScreenType.PowerUpDestroyDialog),
        // BlockSelectionScreenData { blocksExp = DevDialogsTestScreen.StartBlocksExp, blocksCost = DevDialogsTestScreen.StartBlocksCost }.
        StandIn(nameof(DevDialogsTestScreen.OnBtnStarupScreen), ScreenType.BlockSelectionScreen),
        // DailyGiftScreenData { coinsText = p.coinsText, no destCoinObject }.
        StandIn(nameof(DevDialogsTestScreen.OnBtnDailyGiftScreen), ScreenType.DailyGiftScreen),
        // DailyRewardManagerData { isAnimOff = false }.
        StandIn(nameof(DevDialogsTestScreen.onBtnDR), ScreenType.DailyRewardManager),
        // NewBlockUnlockScreenData { eliminatedBlockExp = p.eliminatedExp, addedBockExp = p.addedExp, doShowInterstial = false }.
        StandIn(nameof(DevDialogsTestScreen.OnBtnBlockElimination), ScreenType.NewBlockUnlockScreen),
        // AdBreakScreenData without showInterstial or onPop.
        StandIn(nameof(DevDialogsTestScreen.OnBtnAdBreak), ScreenType.AdBreakScreen),
        Screen(nameof(DevDialogsTestScreen.OnBtnloader), ScreenType.Loader, _ => new App.LoaderData()),
        // NewMileStoneAchievedScreenData { newBlockExp = 607, milestoneObj = p.SampleMilestone(), doShowInter = false }.
        StandIn(nameof(DevDialogsTestScreen.OnBtnNextGoal), ScreenType.NewMileStoneAchievedScreen),
        // DoubleUpScreenData { blockExp = 32, isMaxDU = true, milestoneObj = p.SampleMilestone() }.
        StandIn(nameof(DevDialogsTestScreen.OnBtnMiniMilestone), ScreenType.DoubleUpScreen),
        // GameOverScreenData { playTime = 90, score = p.ProfileScore() }.
        StandIn(nameof(DevDialogsTestScreen.OnBtnGameOver), ScreenType.GameOverScreen),
        Screen(nameof(DevDialogsTestScreen.OnBtnGDPR), ScreenType.GDPRScreen,
            p => new GDPRScreenData { acceptBtnCallback = p.onGDPRAccepted },
            services => ScreenTemplates.Of(ScreenType.GDPRScreen, () => new GDPRScreen(services.urls))),
        Screen(nameof(DevDialogsTestScreen.OnBtnRateUs), ScreenType.AdsPopup, p => p.PopUpSample(AppReview)),
        Screen(nameof(DevDialogsTestScreen.OnBtnShareWithFriends), ScreenType.AdsPopup, p => p.PopUpSample(Share)),
        Screen(nameof(DevDialogsTestScreen.OnBtnFBLogin), ScreenType.AdsPopup, p => p.PopUpSample(FbLogin)),
        Screen(nameof(DevDialogsTestScreen.OnBtnAdfree), ScreenType.AdsPopup, p => p.PopUpSample(AdFree)),
        // DiamondsAnimScreenData { source = p.diamondSource, destination = p.diamondDest, targetText = p.coinsText, coinsAdded = 200 }.
        StandIn(nameof(DevDialogsTestScreen.OnBtnDiamondsAnim), ScreenType.DiamondsAnimScreen),
        // The share test's sign-in: FBScreenData { title = "", message = "", fbAction = FBAction.Login, onPop = p.onFbScreenPop }.
        StandIn(nameof(DevDialogsTestScreen.onBtnFBShareClick), ScreenType.FBScreen, p => p.onFbScreenPop),
    ];

    public static DevPanelSample Of(string handler) =>
        All.FirstOrDefault(s => s.Handler == handler) ?? throw new ArgumentException("no panel screen for " + handler, nameof(handler));

    private static DevPanelSample Screen(string handler, ScreenType type, Func<DevDialogsTestScreen, object> record,
        Func<DevToolsServices, PrefabClass>? template = null) => new(handler, type, record, IsStandIn: false, template);

    private static DevPanelSample StandIn(string handler, ScreenType type, Func<DevDialogsTestScreen, Action>? onPop = null) =>
        new(handler, type, p => new ScreenStandInData { screen = type.ToString(), onPop = onPop?.Invoke(p) }, IsStandIn: true,
            _ => ScreenTemplates.Of(type, () => new ScreenStandIn(type), isSmallScreen: true));
}
