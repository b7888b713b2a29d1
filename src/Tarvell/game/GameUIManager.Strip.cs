using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Game.Hints;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Screens.Themes;
using Tarvell.Social;
using Tarvell.Social.LeaderBoards;
using Tarvell.Social.Sharing;

namespace Tarvell.Game;

/// <summary>
/// The buttons that open screens from play, the in-game rewarded video, the daily badge and the
/// drop-down menu. Each first plays the click and (but for the shop) brackets its dialog.
/// </summary>
public sealed partial class GameUIManager
{
    public const float ShareLockSeconds = 2f;
    public const float VideoFadeSeconds = 0.5f;
    public const string RewardTitle = "REWARD";
    public const string ShopIconEvent = "GP_Shop_Dia_Click";
    public const string ShopCounterEvent = "GP_Shop_Click";
    public const string DefaultVideoReward = "+100";

    public static readonly Colour FreeBadgeColour = Colour.FromBytes(230, 60, 70);
    public static readonly Colour SaleBadgeColour = Colour.FromBytes(255, 150, 40);
    public const string FreeText = "FREE";
    public const string SaleText = "SALE";

    private HudStrip? _strip;
    private FreeNotiAnimation? _shopBtnNoti;

    /// <summary>The strip's buttons; made with the display and drawn with its layer.</summary>
    public HudStrip Strip => _strip ??= BuildStrip();

    public Engine.Core.Widgets.Button btnLeaderboard => Strip.btnLeaderboard;
    public Engine.Core.Widgets.Button videoAdBtn => Strip.videoAdBtn;
    public Engine.Core.Widgets.Label videoAdRewardText => Strip.videoAdRewardText;
    public Engine.Core.Widgets.Image dailyRewardBtnNoti => Strip.dailyRewardBtnNoti;
    public Engine.Core.Widgets.Button btnShare => Strip.btnShare;
    public Node menuPanel => Strip.menuPanel;
    public Engine.Core.Widgets.Button gameBlockPanel => Strip.gameBlockPanel;

    // ---- the drop-down menu's state ----------------------------------------------------------------

    /// <summary>The menu is open. It starts closed, so the first tap opens it.</summary>
    public bool isMenuOpen { get; private set; }
    public Vector2 openPos { get; set; } = HudStrip.DefaultOpenPos;
    public float menuShowTime { get; set; } = 0.3f;
    public float menuHideTime { get; set; } = 0.1f;

    private HudStrip BuildStrip()
    {
        var strip = Layer.Add(new HudStrip());
        strip.videoAdBtn.Clicked += onBtnVideoAdClick;
        strip.btnDailyGift.Clicked += onBtnDRClick;
        strip.btnLeaderboard.Clicked += onBtnLeaderboardClick;
        strip.btnDropMenu.Clicked += onBtnDropMenuClick;
        strip.gameBlockPanel.Clicked += onBtnDropMenuClick;
        strip.btnShopIcon.Clicked += onBtnShopIconClick;
        strip.btnShopDia.Clicked += onBtnShopDiaClick;
        strip.btnThemes.Clicked += () => FromMenu(onBtnThemesClick);
        strip.btnAdFree.Clicked += () => FromMenu(onBtnAdFreeClick);
        strip.btnProfile.Clicked += () => FromMenu(onBtnProfileClick);
        strip.btnSettings.Clicked += () => FromMenu(onBtnSettingsClick);
        strip.btnShare.Clicked += () => FromMenu(onBtnShareClick);
        // In the gap between the two counters, beside the diamonds it is about: it covers no figure.
        _shopBtnNoti = FreeNotiAnimation.CreateBadge(strip.btnShopIcon, new Vector2(-440f, 0f), FreeText, FreeBadgeColour,
            () => _services.videos.isRewardedVideoAvailable(), () => _services.isOnline());
        _shopBtnNoti.freeRect.Active = false;
        return strip;
    }

    /// <summary>A menu entry closes the menu as its screen opens.</summary>
    private void FromMenu(Action open)
    {
        if (isMenuOpen)
        {
            isMenuOpen = false;
            hideDropdownAnim();
        }
        open();
    }

    /// <summary>While the tutorial runs only the board is there to play with.</summary>
    private void hideStripForTutorial()
    {
        Strip.bottomBtns.Active = false;
        disableVideoAdButton();
    }

    private void showStripForPlay() => Strip.bottomBtns.Active = true;

    private static void Click() => SoundController.instance?.playClickEffects();

    // ---- the buttons ---------------------------------------------------------------------------------

    /// <summary>Today's gift, or, once it is claimed, when the next one comes: the gift screen itself pays whenever it opens.</summary>
    public void onBtnDRClick()
    {
        Click();
        bottomStripBtnClickConfig();
        if (Pacing.isDailyGiftsAvailable())
        {
            Stack?.pushScreen(ScreenType.DailyGiftScreen, new DailyGiftScreenData { onPop = onScreenPop, coinsText = coinText, destCoinObject = null });
            return;
        }
        Stack?.pushScreen(ScreenType.InfoDialog, HomeUIManager.NextGiftNotice(_services.clock.Now, onScreenPop));
    }

    public void onBtnThemesClick()
    {
        Click();
        bottomStripBtnClickConfig();
        Stack?.pushScreen(ScreenType.ThemeSelector, new ThemeSelectorData { winMin = board.winMin, onPop = onScreenPop });
    }

    public void onBtnAdFreeClick()
    {
        Click();
        bottomStripBtnClickConfig();
        Stack?.pushScreen(ScreenType.AdFreeSubscriptionScreen, new AdFreeSubscriptionScreenData { onPop = onScreenPop, isPopup = false });
    }

    public void onBtnProfileClick()
    {
        Click();
        bottomStripBtnClickConfig();
        Stack?.pushScreen(ScreenType.Profile, new ProfileData { userId = Profile?.userId ?? "", onPop = onScreenPop });
    }

    /// <summary>The leaderboard ranks the score as it stands now, so the profile goes up first.</summary>
    public void onBtnLeaderboardClick()
    {
        Click();
        Pacing.storeAndUploadProfile();
        bottomStripBtnClickConfig();
        Stack?.pushScreen(ScreenType.LeaderBoard, new LeaderboardData
        {
            leaderboardType = LeaderBoardTypes.GROUP, fromHome = false, runAnim = false, startPos = Vector2.Zero, lbList = null,
            onPop = onScreenPop, startParticles = null, Icon = null,
        });
    }

    public void onBtnSettingsClick()
    {
        Click();
        bottomStripBtnClickConfig();
        Stack?.pushScreen(ScreenType.Settings, new SettingsData
        {
            playTime = (int)Math.Round(adBreakTimeCounter, MidpointRounding.ToEven), onPop = onScreenPop,
        });
    }

    public void onBtnVideoAdClick()
    {
        Click();
        bottomStripBtnClickConfig();
        Stack?.pushScreen(ScreenType.VideoAd, new VideoAdData { onPop = onVideoAdPop, adPlacement = AdPlacements.GameScreen });
    }

    public void onBtnShopIconClick()
    {
        Click();
        showShop();
        _services.rules.logAnalyticsEvents(ShopIconEvent, true);
    }

    public void onBtnShopDiaClick()
    {
        Click();
        showShop();
        _services.rules.logAnalyticsEvents(ShopCounterEvent, true);
    }

    /// <summary>Shares the game picture; the button rests for 2 s against a second tap.</summary>
    public void onBtnShareClick()
    {
        Click();
        bottomStripBtnClickConfig();
        var button = btnShare;
        button.Interactable = false;
        Layer.DelayedCall(ShareLockSeconds, () => { if (!button.IsDestroyed) button.Interactable = true; });
        var path = GameSharePicture.Ensure(_services.dataFolder ?? DataFolder.Path, _services.pictureCodec ?? Utillites.PictureCodec);
        if (path != null)
            new NativeShareOlder(_services.Sheet).imageShare(Texts.shareTextGame, path, Constants.storeRedirectUrl, "");
        _services.rules.logBoardShare();
        onScreenPop();
    }

    // ---- the in-game video -------------------------------------------------------------------------

    /// <summary>The video button shows while a video can be played (never in the tutorial); the daily badge follows.</summary>
    public void onVideoAdloaded()
    {
        if (TutorialState <= 9)
        {
            disableVideoAdButton();
            return;
        }
        if (Pacing.doShowRVInGame() && _services.videos.isRewardedVideoAvailable())
        {
            if (!videoAdBtn.Active)
                enableVideoButton();
        }
        else
        {
            disableVideoAdButton();
        }
        checkForDailyGiftsAndRewardsNoti();
    }

    public void enableVideoButton()
    {
        videoAdBtn.KillTweens();
        videoAdBtn.Alpha = 0f;
        videoAdBtn.Active = true;
        videoAdBtn.FadeTo(1f, VideoFadeSeconds);
    }

    public void disableVideoAdButton()
    {
        if (videoAdBtn.Engine != null)
            videoAdBtn.KillTweens();
        videoAdBtn.Alpha = 0f;
        videoAdBtn.Active = false;
    }

    /// <summary>The video's result: its diamonds and a dialog saying so, or only the bracket's close.</summary>
    public void onVideoAdPop(bool isGiveReward)
    {
        var reward = isGiveReward ? Pacing.giveReward(RewardTypes.VIDEOAD) : null;
        if (reward is null)
        {
            onScreenPop();
            return;
        }
        Stack?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = RewardTitle, infoText = reward.msg ?? "", showOppsImage = false, textAlignment = TextAlignment.Center, onPop = onScreenPop,
        });
    }

    partial void updateVideoRewardText()
    {
        if (Pacing.getRewardHints(RewardTypes.VIDEOAD) is not { } hints)
        {
            videoAdRewardText.Text = DefaultVideoReward;
            return;
        }
        // Written as characters: the text follows every highest block and rarely changes.
        Span<char> text = stackalloc char[12];
        text[0] = '+';
        hints.TryFormat(text[1..], out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        videoAdRewardText.SetText(text[..(written + 1)]);
    }

    // ---- badges --------------------------------------------------------------------------------------

    /// <summary>The shop button's badge: "FREE" while the shop's free video can be played, else "SALE" while a product is discounted.</summary>
    public FreeNotiAnimation shopBtnNoti
    {
        get
        {
            _ = Strip;
            return _shopBtnNoti!;
        }
    }

    public Label shopBtnNotiText => shopBtnNoti.freeRect.Find<Label>("Text")!;

    partial void checkAndShowFreeNotiOnBtns()
    {
        onVideoAdloaded();
        var badge = (Image)shopBtnNoti.freeRect;
        if (Pacing.doShowFreeOnShop())
        {
            badge.Colour = FreeBadgeColour;
            shopBtnNotiText.Text = FreeText;
            badge.Active = shopBtnNoti.checkVideoAdAndShowFree();
        }
        else if (Pacing.isAnyProductDiscounted())
        {
            badge.Colour = SaleBadgeColour;
            shopBtnNotiText.Text = SaleText;
            badge.Active = true;
            shopBtnNoti.runNotiAnim();
        }
        else
        {
            shopBtnNoti.stopAnim();
            badge.Active = false;
        }
        checkForDailyGiftsAndRewardsNoti();
    }

    /// <summary>The daily button's badge: a gift ready with a video to open it, or today's reward not yet taken.</summary>
    public void checkForDailyGiftsAndRewardsNoti()
    {
        dailyRewardBtnNoti.Active = Pacing.doShowDailyGift()
            ? Pacing.isDailyGiftsAvailable() && _services.videos.isRewardedVideoAvailable()
            : !Pacing.isTodayDailyRewardAvailed();
    }

    // ---- the drop-down menu -----------------------------------------------------------------------------

    public void onBtnDropMenuClick()
    {
        Click();
        if (isMenuOpen)
            hideDropdownAnim();
        else
            showDropdownAnim();
        isMenuOpen = !isMenuOpen;
    }

    public void showDropdownAnim()
    {
        StopMenuFades();
        setDropMenuAlpha(0f);
        gameBlockPanel.Alpha = 0f;
        menuPanel.Position = openPos;
        gameBlockPanel.Position = Vector2.Zero;
        gameBlockPanel.FadeTo(0.5f, menuShowTime);
        foreach (var image in Strip.dropMenuImages)
            image.FadeTo(1f, menuShowTime);
    }

    public void hideDropdownAnim()
    {
        StopMenuFades();
        gameBlockPanel.FadeTo(0f, menuHideTime);
        setDropMenuAlpha(1f);
        var panel = menuPanel;
        var blocker = gameBlockPanel;
        var images = Strip.dropMenuImages;
        for (var i = 0; i < images.Count; i++)
        {
            var fade = images[i].FadeTo(0f, menuHideTime);
            if (i == 0)
                fade.OnComplete(() =>
                {
                    panel.Position = new Vector2(HudStrip.MenuParking.X, Layer.Position.Y);
                    blocker.Position = HudStrip.BlockPanelParking;
                });
        }
    }

    private void StopMenuFades()
    {
        menuPanel.KillTweens(complete: true, includeDescendants: true);
        gameBlockPanel.KillTweens();
    }

    public void setDropMenuAlpha(float alpha)
    {
        foreach (var image in Strip.dropMenuImages)
            image.Alpha = alpha;
    }

    /// <summary>Nothing closes the menu but its button.</summary>
    public void closeDropDownMenu()
    {
    }
}
