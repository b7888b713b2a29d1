/*
 * Lays out the home screen's widgets at fixed positions and answers their clicks. BuildLayout
 * creates the widgets and ties each button to its handler. A typical handler plays the click
 * sound, calls btnsClickConfig, then pushes a screen whose record carries a close callback, often
 * updateCurrentScreen. That order matters: btnsClickConfig notes the current user and blocks
 * interstitial ads, and updateCurrentScreen later compares the user and lifts the block. With no
 * ScreensManager instance the push is skipped.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;

namespace Tarvell.Screens;

public sealed partial class HomeUIManager
{
    /// <summary>
    /// The widgets from here down to specialOfferExpireText are assigned in BuildLayout, which the
    /// constructor calls, so null! only satisfies the compiler. A new widget property must be
    /// assigned there too.
    /// </summary>
    public ExButton dailyReward { get; private set; } = null!;
    public ExButton dailyQuest { get; private set; } = null!;
    public ExButton specialOfferBtn { get; private set; } = null!;
    public ExButton btnVideo { get; private set; } = null!;
    public Image dailyQuestNoti { get; private set; } = null!;
    public Image dailyRewardBtnNoti { get; private set; } = null!;
    public Image diaIcon { get; private set; } = null!;
    public Label diaText { get; private set; } = null!;
    public Label bestScore { get; private set; } = null!;
    public BlockDummy maxBlock { get; private set; } = null!;
    public Label videoAdRewardText { get; private set; } = null!;
    public Label specialOfferExpireText { get; private set; } = null!;

    /// <summary>
    /// The fill colour Button falls back to when its caller passes none.
    /// </summary>
    private static readonly Colour Entry = Colour.FromBytes(56, 68, 116);

    /// <summary>
    /// Runs once from the constructor, after Size is set, because the background copies that Size.
    /// Positions are offsets from the centre with y growing upwards: the counter row sits at 840
    /// and the last row of entries at -710. The entry grid uses columns at -330, 0 and 330, with
    /// rows 160 apart.
    /// </summary>
    private void BuildLayout()
    {
        Add(new Image("Background") { Size = Size, Gradient = GradientDirection.Vertical, Colour = Colour.FromBytes(34, 40, 72), SecondColour = Colour.FromBytes(14, 16, 30) });
        diaIcon = Add(DiamondLook.Make("DiaIcon", 80f));
        diaIcon.Position = new Vector2(-440f, 840f);
        diaText = Add(new Label("DiaText") { Size = new Vector2(300f, 80f), Position = new Vector2(-240f, 840f), FontSize = 52f, Bold = true, Alignment = TextAlignment.Left });
        Button("BtnShopDia", "+", -60f, 840f, 80f, 80f, onBtnShopDiaClick);
        Button("BtnProfile", "Profile", 230f, 840f, 200f, 90f, onBtnProfileClick);
        Button("BtnSettings", "Settings", 430f, 840f, 190f, 90f, onBtnSettingsClick);

        Add(new Label("Logo", "TARVELL") { Size = new Vector2(900f, 160f), Position = new Vector2(0f, 640f), FontSize = 130f, Bold = true, Colour = Colour.FromBytes(255, 214, 92) });
        Add(new Label("BestTitle", "BEST") { Size = new Vector2(400f, 60f), Position = new Vector2(0f, 500f), FontSize = 40f, Colour = Colour.FromBytes(170, 180, 210) });
        bestScore = Add(new Label("BestScore") { Size = new Vector2(700f, 90f), Position = new Vector2(0f, 430f), FontSize = 72f, Bold = true, RichText = true });
        // An invisible button laid over both best-score labels: centred at 460 and 160 high, it
        // spans 380 to 540, which takes in the title at 500 and the score at 430. Moving either
        // label means moving this too.
        var best = Add(new Button("BtnBestScore") { Size = new Vector2(700f, 160f), Position = new Vector2(0f, 460f), Colour = Colour.Clear });
        best.Clicked += onBtnLeaderboardBestScoreClick;
        maxBlock = Add(new BlockDummy("MaxBlock", 200f) { Position = new Vector2(0f, 230f) });

        // Button would cap the caption at 46, so the larger size is set on the returned button
        // afterwards.
        Button("PlayButton", "PLAY", 0f, -10f, 560f, 170f, OnBtnPlayClick, Colour.FromBytes(44, 202, 144)).Text.FontSize = 80f;

        dailyReward = Button("BtnDailyReward", "Daily Reward", -330f, -230f, 300f, 130f, OnBtnDailyDRClick);
        Button("BtnDailyGift", "Daily Gift", 0f, -230f, 300f, 130f, OnBtnDailyGiftClick);
        dailyQuest = Button("BtnQuest", "Quests", 330f, -230f, 300f, 130f, OnBtnQuestClick);
        Button("BtnWheel", "Wheel", -330f, -390f, 300f, 130f, OnBtnWheelClick);
        Button("BtnThemes", "Themes", 0f, -390f, 300f, 130f, onBtnThemesClick);
        Button("BtnShop", "Shop", 330f, -390f, 300f, 130f, onBtnShopIconClick);
        Button("BtnLeaderboard", "Leaderboard", -330f, -550f, 300f, 130f, onBtnLeaderboardIconClick);
        Button("BtnAdFree", "Ad Free", 0f, -550f, 300f, 130f, onBtnAdFreeClick);
        Button("BtnShare", "Share", 330f, -550f, 300f, 130f, onBtnShareClick);
        btnVideo = Button("BtnVideo", "Free", -330f, -710f, 300f, 130f, onBtnVideoAdClick, Colour.FromBytes(240, 107, 114));
        // The video mark on the left, "Free" over the reward beside it.
        btnVideo.Add(GameIcons.Make("VideoIcon", GameIcon.Video, 64f, Colour.White, new Vector2(-92f, 0f)));
        btnVideo.Text.Size = new Vector2(170f, 56f);
        btnVideo.Text.Position = new Vector2(38f, 22f);
        videoAdRewardText = btnVideo.Add(new Label("VideoReward") { Size = new Vector2(170f, 44f), Position = new Vector2(38f, -28f), FontSize = 36f, Bold = true });
        specialOfferBtn = Button("BtnSpecialOffer", "Offer", 330f, -710f, 300f, 130f, onBtnSpecialOfferClick, Colour.FromBytes(255, 160, 60));
        specialOfferBtn.Text.Position = new Vector2(0f, 18f);
        specialOfferExpireText = specialOfferBtn.Add(new Label("OfferExpire", "") { Size = new Vector2(280f, 50f), Position = new Vector2(0f, -34f), FontSize = 34f });
        // Hidden until updateSpecialOfferUI finds a running offer; StepCountdown hides it again
        // when the time is up.
        specialOfferBtn.Active = false;
        // The badges are children of their buttons, so both buttons must exist by now. They start
        // inactive, and updateCurrentScreen switches them.
        dailyQuestNoti = Badge(dailyQuest);
        dailyRewardBtnNoti = Badge(dailyReward);
    }

    /// <summary>
    /// Adds one entry button and wires its click. The caption is 40% of the height, at most 46: a
    /// height of 80 gives 32, 90 gives 36, and 130 would give 52 but is held to 46.
    /// </summary>
    private ExButton Button(string name, string caption, float x, float y, float width, float height, Action onClick, Colour? colour = null)
    {
        var button = Add(new ExButton(name, caption, width, height) { Position = new Vector2(x, y), Colour = colour ?? Entry });
        button.Text.FontSize = Math.Min(46f, height * 0.4f);
        button.Clicked += onClick;
        return button;
    }

    /// <summary>
    /// Places the dot 16 units in from the button's top right corner. On a 300 by 130 button its
    /// centre is at (134, 49), so the 40-wide dot reaches 4 units past both edges.
    /// </summary>
    private static Image Badge(ExButton button) =>
        button.Add(new Image("Noti") { Size = new Vector2(40f, 40f), Position = new Vector2(button.Size.X / 2f - 16f, button.Size.Y / 2f - 16f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(240, 60, 70), Active = false });

    /// <summary>
    /// Silent when no SoundController exists, so the handlers work without sound.
    /// </summary>
    private static void Click() => SoundController.instance?.playClickEffects();

    public void OnBtnPlayClick()
    {
        Click();
        // The same set-up ran in OnStart; it runs again here so that it is done before the game
        // scene loads. btnsClickConfig isn't called, as no screen is pushed whose close would lift
        // the ad block.
        Rules.checkAndSetupABTest();
        _services.loadScene("Game");
    }

    public void OnBtnQuestClick()
    {
        Click();
        btnsClickConfig();
        Stack?.pushScreen(ScreenType.DailyQuestScreen, new DailyQuestScreenData { onPop = updateCurrentScreen });
    }

    public void OnBtnWheelClick()
    {
        Click();
        btnsClickConfig();
        // The wheel reports the diamonds won, so its close goes to onWheelScreenPop rather than
        // straight to updateCurrentScreen.
        Stack?.pushScreen(ScreenType.FortuneWheelScreen, new FortuneWheelScreenData { onPop = onWheelScreenPop });
    }

    public void OnBtnDailyDRClick()
    {
        Click();
        btnsClickConfig();
        // Opened by the player's tap, so isAnimOff is false; checkAndShowNewDailyReward opens the
        // same screen by itself with true.
        Stack?.pushScreen(ScreenType.DailyRewardManager, new DailyRewardData { onPop = updateCurrentScreen, isAnimOff = false });
    }

    public void onBtnThemesClick()
    {
        Click();
        btnsClickConfig();
        Stack?.pushScreen(ScreenType.ThemeSelector, new Themes.ThemeSelectorData { winMin = 1, onPop = updateCurrentScreen });
    }

    public void onBtnShopDiaClick()
    {
        Click();
        OpenShop();
        Rules.logAnalyticsEvents("GP_Shop_Dia_Click");
    }

    public void onBtnShopIconClick()
    {
        Click();
        OpenShop();
        Rules.logAnalyticsEvents("GP_Shop_Click");
    }

    /// <summary>
    /// Shared by the diamond counter's plus button and the shop entry, which differ only in the
    /// analytics event they log afterwards.
    /// </summary>
    private void OpenShop()
    {
        btnsClickConfig();
        Stack?.pushScreen(ScreenType.ShopManager, new ShopData { onPop = updateCurrentScreen });
    }

    public void onBtnProfileClick()
    {
        Click();
        btnsClickConfig();
        // The profile is saved and its upload requested before the profile screen is pushed.
        // Without a loaded profile the record carries an empty user id.
        Rules.saveAndUploadProfile();
        Stack?.pushScreen(ScreenType.Profile, new Social.ProfileData { userId = Profile?.userId ?? "", onPop = updateCurrentScreen });
    }

    public void onBtnVideoAdClick()
    {
        Click();
        btnsClickConfig();
        // The close callback receives whether the reward was earned, and onVideoAdPop grants it
        // only then.
        Stack?.pushScreen(ScreenType.VideoAd, new Monetization.VideoAdData { onPop = onVideoAdPop, adPlacement = AdPlacements.HomeScreen });
    }

    public void onBtnSettingsClick()
    {
        Click();
        btnsClickConfig();
        Stack?.pushScreen(ScreenType.Settings, new SettingsData { playTime = 0, onPop = updateCurrentScreen });
    }

    public void onBtnAdFreeClick()
    {
        Click();
        // Zero or more counts as ad-free; a missing profile takes BannerRule.NotAdFree. The early
        // return comes before btnsClickConfig, so the notice, which has no close callback, leaves
        // the ad block and the remembered user alone.
        if ((Profile?.isAddFree ?? BannerRule.NotAdFree) >= 0)
        {
            Stack?.pushScreen(ScreenType.InfoDialog, new InfoData { title = "AdFree", infoText = "You already are a VIP AdFree Player." });
            return;
        }
        btnsClickConfig();
        Stack?.pushScreen(ScreenType.AdFreeSubscriptionScreen, new AdFreeSubscriptionScreenData { onPop = updateCurrentScreen, isPopup = false });
    }

    /// <summary>
    /// Plays the click sound and does nothing else.
    /// </summary>
    public void onBtnShareClick() => Click();

    public void onBtnLeaderboardIconClick() { Click(); OpenLeaderboard(); }

    public void onBtnLeaderboardBestScoreClick() { Click(); OpenLeaderboard(); }

    // A sign-in from the friends tab may switch the player: the home notices it when the board closes.
    private void OpenLeaderboard()
    {
        // Remembers the user id before the board opens; updateCurrentScreen compares it with the
        // profile's id on close, which is how a switch is noticed.
        btnsClickConfig();
        Stack?.pushScreen(ScreenType.LeaderBoard, new Social.LeaderBoards.LeaderboardData
        {
            leaderboardType = LeaderBoardTypes.GROUP,
            fromHome = true,
            onPop = updateCurrentScreen,
        });
    }

    public void onBtnSpecialOfferClick()
    {
        Click();
        // Opens the offer type that updateSpecialOfferUI last stored in activeSpecialOfferType.
        // Its close runs onSpecialOfferPop, which checks the offers again as well as refreshing
        // the counters.
        OpenSpecialOffer();
    }

    public void OnBtnDailyGiftClick()
    {
        Click();
        btnsClickConfig();
        if (Rules.isDailyGiftsAvailable())
        {
            // The gift screen is handed the home's own counter label and diamond icon, so both
            // must stay alive while it is open.
            Stack?.pushScreen(ScreenType.DailyGiftScreen, new DailyGiftScreenData { onPop = updateCurrentScreen, coinsText = diaText, destCoinObject = diaIcon });
            return;
        }
        // The wait is worked out from the injected clock, the same one the offer countdown reads.
        Stack?.pushScreen(ScreenType.InfoDialog, NextGiftNotice(_services.clock.Now));
    }

    /// <summary>The fortune wheel's close: diamonds won fly to the counter.</summary>
    public void onWheelScreenPop(int qty)
    {
        // Nothing won means nothing to fly to the counter, so no collection screen is opened.
        if (qty <= 0) return;
        // The icon's world position and size are read at this moment as the target. The counter is
        // rewritten from the profile by updateCurrentScreen once the collection screen closes.
        Stack?.pushScreen(ScreenType.DiamondsColletionScreen, new DiamondsColletionScreenData
        {
            topBannerCoinPos = diaIcon.WorldPosition, topBannerCoinSize = diaIcon.Size, coinText = diaText, coinsAdded = qty,
            onPop = updateCurrentScreen,
        });
    }
}
