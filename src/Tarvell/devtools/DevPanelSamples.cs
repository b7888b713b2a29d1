using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.DevTools;

/// <summary>
/// A screen one button of the dialog test panel opens, with its sample record. <see cref="Template"/>
/// is the row used when the scene's own table has none for the type; none: every scene that opens
/// the panel holds the screen.
/// </summary>
public sealed record DevPanelSample(string Handler, ScreenType Type, Func<DevDialogsTestScreen, object> Record,
    Func<DevToolsServices, PrefabClass>? Template);

/// <summary>
/// Every screen the dialog test panel opens, in one table, each with its sample record. A scene
/// whose table lacks the screen gets the row's own template (the screens of play over Home, on the
/// play services it was given).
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
        Screen(nameof(DevDialogsTestScreen.OnBtnPowerupDestroyGameOver), ScreenType.PowerUpDestroyDialog, _ => new PowerUpDestroyDialogData(),
            OfPlay(ScreenType.PowerUpDestroyDialog)),
        Screen(nameof(DevDialogsTestScreen.onBtnGameEndHammer), ScreenType.PowerUpDestroyDialog, _ => new PowerUpDestroyDialogData(),
            OfPlay(ScreenType.PowerUpDestroyDialog)),
        Screen(nameof(DevDialogsTestScreen.OnBtnStarupScreen), ScreenType.BlockSelectionScreen, _ => new BlockSelectionScreenData
        {
            blocksExp = DevDialogsTestScreen.StartBlocksExp, blocksCost = DevDialogsTestScreen.StartBlocksCost,
        }, OfPlay(ScreenType.BlockSelectionScreen)),
        Screen(nameof(DevDialogsTestScreen.OnBtnDailyGiftScreen), ScreenType.DailyGiftScreen, p => new DailyGiftScreenData { coinsText = p.coinsText }),
        Screen(nameof(DevDialogsTestScreen.onBtnDR), ScreenType.DailyRewardManager, _ => new DailyRewardData { isAnimOff = false }),
        Screen(nameof(DevDialogsTestScreen.OnBtnBlockElimination), ScreenType.NewBlockUnlockScreen, p => new NewBlockUnlockScreenData
        {
            eliminatedBlockExp = p.eliminatedExp, addedBockExp = p.addedExp, doShowInterstial = false,
        }, OfPlay(ScreenType.NewBlockUnlockScreen)),
        // No callbacks: nothing is asked for and the notice closes by itself.
        Screen(nameof(DevDialogsTestScreen.OnBtnAdBreak), ScreenType.AdBreakScreen, _ => new AdBreakScreenData(),
            _ => ScreenTemplates.Of(ScreenType.AdBreakScreen, () => new AdBreakScreen(), isSmallScreen: true)),
        Screen(nameof(DevDialogsTestScreen.OnBtnloader), ScreenType.Loader, _ => new App.LoaderData()),
        Screen(nameof(DevDialogsTestScreen.OnBtnNextGoal), ScreenType.NewMileStoneAchievedScreen, p => new NewMileStoneAchievedScreenData
        {
            newBlockExp = 607, milestoneObj = p.SampleMilestone(), doShowInter = false,
        }, OfPlay(ScreenType.NewMileStoneAchievedScreen)),
        Screen(nameof(DevDialogsTestScreen.OnBtnMiniMilestone), ScreenType.DoubleUpScreen, p => new DoubleUpScreenData
        {
            blockExp = 32, isMaxDU = true, milestoneObj = p.SampleMilestone(),
        }, OfPlay(ScreenType.DoubleUpScreen)),
        // Over Home too it ends the saved game as it does in play, and its buttons go to a new game.
        Screen(nameof(DevDialogsTestScreen.OnBtnGameOver), ScreenType.GameOverScreen, p => new GameOverScreenData { playTime = 90, score = p.ProfileScore() },
            OfPlay(ScreenType.GameOverScreen)),
        Screen(nameof(DevDialogsTestScreen.OnBtnGDPR), ScreenType.GDPRScreen,
            p => new GDPRScreenData { acceptBtnCallback = p.onGDPRAccepted },
            services => ScreenTemplates.Of(ScreenType.GDPRScreen, () => new GDPRScreen(services.urls))),
        Screen(nameof(DevDialogsTestScreen.OnBtnRateUs), ScreenType.AdsPopup, p => p.PopUpSample(AppReview)),
        Screen(nameof(DevDialogsTestScreen.OnBtnShareWithFriends), ScreenType.AdsPopup, p => p.PopUpSample(Share)),
        Screen(nameof(DevDialogsTestScreen.OnBtnFBLogin), ScreenType.AdsPopup, p => p.PopUpSample(FbLogin)),
        Screen(nameof(DevDialogsTestScreen.OnBtnAdfree), ScreenType.AdsPopup, p => p.PopUpSample(AdFree)),
        Screen(nameof(DevDialogsTestScreen.OnBtnDiamondsAnim), ScreenType.DiamondsAnimScreen, p => new DiamondsAnimScreenData
        {
            source = p.diamondSource, destination = p.diamondDest, targetText = p.coinsText, coinsAdded = 200,
        }),
        // The share test's sign-in.
        Screen(nameof(DevDialogsTestScreen.onBtnFBShareClick), ScreenType.FBScreen, p => new Social.SignIn.FBScreenData
        {
            title = "", message = "", fbAction = Social.SignIn.FBAction.Login, onPop = _ => p.onFbScreenPop(),
        }, _ => ScreenTemplates.Of(ScreenType.FBScreen, () => new Social.SignIn.FBScreen(), isSmallScreen: true)),
    ];

    public static DevPanelSample Of(string handler) =>
        All.FirstOrDefault(s => s.Handler == handler) ?? throw new ArgumentException("no panel screen for " + handler, nameof(handler));

    private static DevPanelSample Screen(string handler, ScreenType type, Func<DevDialogsTestScreen, object> record,
        Func<DevToolsServices, PrefabClass>? template = null) => new(handler, type, record, template);

    /// <summary>A screen of play in a scene without it (Home): built on the play services the scene was given, as the game scene builds it.</summary>
    private static Func<DevToolsServices, PrefabClass> OfPlay(ScreenType type) => services => type switch
    {
        ScreenType.GameOverScreen => ScreenTemplates.Of(type, () => new GameOverScreen(services.play), animationOff: true),
        ScreenType.PowerUpDestroyDialog => ScreenTemplates.Of(type, () => new PowerUpDestroyDialog(services.play), animationOff: true),
        _ => MilestoneScreens.Templates(services.play).Single(row => row.type == type),
    };
}
