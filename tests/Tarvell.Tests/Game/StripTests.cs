/*
 * Drives the buttons around the board through a GameRig and checks the screens, dialogs, badges
 * and events that follow. The constructor leaves a started game with 300 stars, and ScriptedPacing
 * supplies the answers that decide which buttons, rewards and badges appear. Tests tap or call the
 * Hud, step time so that animations and callbacks can run, and then read the state. Many of them
 * follow Globals.blockInterstitialAds, which is set when a button opens its screen or dialog and
 * cleared when that closes. The class joins the global-state collection because this flag and the
 * profile are static.
 */
using Tarvell.Social.Sharing;
using Tarvell.Data;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Screens.Themes;
using Tarvell.Services;
using Tarvell.Social;
using Tarvell.Social.LeaderBoards;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Game;

/// <summary>The buttons around the board, the in-game video, the daily badge and the drop-down menu.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class StripTests : IDisposable
{
    private readonly ScriptedPacing _pacing = new();
    private readonly GameRig _rig;

    /// <summary>
    /// The pacing has to be given when the rig is built and the profile before Open. TapToStart
    /// comes last, since the start overlay would otherwise take the taps of the tests.
    /// </summary>
    public StripTests()
    {
        _rig = new GameRig(pacing: _pacing);
        _rig.WithProfile(PacingTests.TwoMerges, stars: 300).Open();
        _rig.TapToStart();
    }

    public void Dispose() => _rig.Dispose();

    private GameUIManager Hud => _rig.Hud;
    private HudStrip Strip => Hud.Strip;

    /// <summary>
    /// Reads ShownRecord by reflection, so one lookup serves screens of unrelated types. The result
    /// is null when the screen is not on the stack and also when its node has no such property.
    /// </summary>
    private object? RecordOf(ScreenType type) => _rig.Stack.NodeOf(type) switch
    {
        { } node => node.GetType().GetProperty("ShownRecord")?.GetValue(node),
        null => null,
    };

    /// <summary>
    /// Pairs a button's node name with the screen it opens. Both shop buttons lead to the same
    /// screen.
    /// </summary>
    public static TheoryData<string, ScreenType> Buttons => new()
    {
        { "BtnDailyGift", ScreenType.DailyGiftScreen },
        { "BtnLeaderboard", ScreenType.LeaderBoard },
        { "BtnThemes", ScreenType.ThemeSelector },
        { "BtnAdFree", ScreenType.AdFreeSubscriptionScreen },
        { "BtnProfile", ScreenType.Profile },
        { "BtnSettings", ScreenType.Settings },
        { "BtnShopIcon", ScreenType.ShopManager },
        { "BtnShopDia", ScreenType.ShopManager },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_opens_its_screen_bracketed_and_its_close_unbrackets(string button, ScreenType type)
    {
        _pacing.DailyGiftAvailable = true;   // today's gift is still to be opened
        // These four are reached through the drop-down menu, so it is opened first and given time
        // to slide in.
        if (button is "BtnThemes" or "BtnAdFree" or "BtnProfile" or "BtnSettings")
        {
            _rig.Host.Tap(Strip.btnDropMenu);
            _rig.Seconds(0.4f);
        }
        // The settings case below needs a play time above zero, so several seconds must pass
        // before the tap.
        _rig.Seconds(7f);
        _rig.Host.Tap(Strip.Find(button)!);
        _rig.Step(2);

        // The shop stands behind its loader while its list comes.
        Assert.Contains(_rig.Stack.screenStack, s => s.Name == type.ToString());
        Assert.True(Globals.blockInterstitialAds);
        Assert.False(Hud.isMenuOpen);
        // Each arm checks the fields of its own record and yields its onPop, and an unexpected or
        // missing record throws. The settings time is the ad-break counter rounded with halves to
        // even, so 6.5 would give 6 and 7.5 would give 8.
        var onPop = RecordOf(type) switch
        {
            DailyGiftScreenData gift => Check(gift.coinsText == Hud.coinText && gift.destCoinObject == null, gift.onPop),
            LeaderboardData lb => Check(lb is { leaderboardType: 5, fromHome: false, runAnim: false, lbList: null, startParticles: null }, lb.onPop),
            ThemeSelectorData themes => Check(themes.winMin == _rig.Board.winMin, themes.onPop),
            AdFreeSubscriptionScreenData adFree => Check(!adFree.isPopup, adFree.onPop),
            ProfileData profile => Check(profile.userId == _rig.Profile.userId, profile.onPop),
            SettingsData settings => Check(settings.playTime == (int)Math.Round(Hud.adBreakTimeCounter, MidpointRounding.ToEven) && settings.playTime > 0, settings.onPop),
            ShopData shop => Check(!shop.isFromLevelEnd, shop.onPop),
            var other => throw new Xunit.Sdk.XunitException("unexpected record " + other),
        };
        Assert.NotNull(onPop);
        // The callback is called directly, with the screen still on the stack, so the flag checked
        // next is cleared by onPop itself and not by the closing of the screen.
        onPop!();
        Assert.False(Globals.blockInterstitialAds);
        // The whole log is compared: the leaderboard uploads the profile once, and the other
        // buttons must leave no logged call.
        Assert.Equal(type == ScreenType.LeaderBoard ? ["upload"] : [], _pacing.Calls);
    }

    [Fact]
    public void Once_today_s_gift_is_claimed_the_gift_button_says_when_the_next_comes_instead_of_paying_again()
    {
        // With no gift available, the same button must open an InfoDialog in place of the gift
        // screen.
        _pacing.DailyGiftAvailable = false;
        _rig.Seconds(1f);
        _rig.Host.Tap(Strip.btnDailyGift);
        _rig.Seconds(0.6f);

        Assert.Null(_rig.Stack.NodeOf(ScreenType.DailyGiftScreen));
        var notice = Assert.IsType<InfoDialog>(_rig.Top);
        Assert.Equal("DAILY GIFT", notice.title!.Text);
        Assert.StartsWith("Please, come back after ", notice.infoText.Text);
        // The notice holds back interstitial ads just as a full screen does, until the back action
        // closes it.
        Assert.True(Globals.blockInterstitialAds);
        _rig.Back();
        _rig.Seconds(0.6f);
        Assert.Null(_rig.Top);
        Assert.False(Globals.blockInterstitialAds);   // its close ends the dialog bracket
    }

    /// <summary>
    /// Lets an assertion stand inside a switch expression: it fails the test on a wrong record and
    /// otherwise passes onPop through unchanged.
    /// </summary>
    private static Action? Check(bool recordIsRight, Action? onPop)
    {
        Assert.True(recordIsRight);
        return onPop;
    }

    /// <summary>
    /// Both buttons open the shop, but each sends an event of its own. Counting exactly one of each
    /// catches a missing event as well as one sent twice.
    /// </summary>
    [Fact]
    public void The_shop_buttons_send_their_events_for_attribution_too()
    {
        _rig.Host.Tap(Strip.btnShopIcon);
        _rig.Back();
        _rig.Host.Tap(Strip.btnShopDia);

        var sent = _rig.App.Attribution.Events.Select(e => e.Name).ToList();
        Assert.Equal(1, sent.Count(e => e == GameUIManager.ShopIconEvent));
        Assert.Equal(1, sent.Count(e => e == GameUIManager.ShopCounterEvent));
    }

    [Fact]
    public void Share_sends_the_game_picture_and_rests_the_button_for_two_seconds()
    {
        // Calls the handler directly, so the disabled button seen below is the handler's own
        // doing.
        Hud.onBtnShareClick();

        var share = Assert.Single(_rig.Shares.Shared);
        Assert.Equal("My New Best Game. Lets Play Free NOW!", share.Text); // no page configured: no words about a link
        Assert.EndsWith("shareImage.jpg", share.PicturePath);
        Assert.Contains(_rig.App.Analytics.ValueEvents, e => e is (AnalyticsStandardEvents.Share, "Native Share", 1));
        var shared = Assert.Single(_rig.App.Attribution.Events, e => e.Name == "af_share");
        Assert.Equal(new[] { new KeyValuePair<string, string>("af_description", "Native") }, shared.Values);
        Assert.False(Hud.btnShare.Interactable);
        Assert.False(Globals.blockInterstitialAds);
        // The two waits stand on either side of the limit: at 1.9 seconds the button still rests,
        // at 2.1 it is back.
        _rig.Seconds(1.9f);
        Assert.False(Hud.btnShare.Interactable);
        _rig.Seconds(0.2f);
        Assert.True(Hud.btnShare.Interactable);

        Hud.onBtnShareClick();
        // Two shares but one written picture: the second share must not encode the image again.
        Assert.Equal(1, ((GameRig.CountingCodec)_rig.Services.pictureCodec!).Written);
    }

    [Fact]
    public void The_drop_down_starts_closed_opens_on_the_first_tap_and_closes_on_the_second()
    {
        Assert.False(Hud.isMenuOpen);
        // A closed menu is parked at a fixed place, so its position shows the state along with
        // isMenuOpen.
        Assert.Equal(HudStrip.MenuParking, Hud.menuPanel.Position);

        _rig.Host.Tap(Strip.btnDropMenu);
        // The slide must have ended by now, since the position is compared exactly with openPos.
        _rig.Seconds(0.35f);
        Assert.True(Hud.isMenuOpen);
        Assert.Equal(Hud.openPos, Hud.menuPanel.Position);
        Assert.Equal(0.5f, Hud.gameBlockPanel.Alpha, 2);
        Assert.All(Strip.dropMenuImages, image => Assert.Equal(1f, image.Alpha, 2));
        _rig.Host.Tap(Strip.btnDropMenu);
        // Closing is given less time than opening, 0.15 seconds against 0.35. Of the menu panel
        // only X is compared here, while the block panel must be back at its full parking
        // position.
        _rig.Seconds(0.15f);
        Assert.False(Hud.isMenuOpen);
        Assert.Equal(HudStrip.MenuParking.X, Hud.menuPanel.Position.X);
        Assert.Equal(HudStrip.BlockPanelParking, Hud.gameBlockPanel.Position);
    }

    [Fact]
    public void A_tap_on_the_dimmed_board_closes_the_menu_and_takes_no_shot()
    {
        _rig.Host.Tap(Strip.btnDropMenu);
        _rig.Seconds(0.35f);

        // A lane position that would take a shot if the menu were closed.
        _rig.Host.Tap(_rig.Board.getBlockTargetPosition(3, 2));
        _rig.Seconds(0.5f);

        Assert.False(Hud.isMenuOpen);
        // Ten cells were occupied before the tap, and a block shot into the lane would have
        // changed the board.
        Assert.Equal(10, _rig.Board.Rules.OccupiedPlayCells());
    }

    [Fact]
    public void The_video_button_shows_while_a_video_can_be_played_and_a_watched_one_pays_with_a_dialog()
    {
        Assert.False(Hud.videoAdBtn.Active);
        _rig.Ads.Fill();
        // Filling the ad source does not show the button by itself; the Hud hears of the video
        // through this event.
        Tarvell.App.EventBusManager.publishEvent(Tarvell.App.EvtType.VideoAdLoaded);
        _rig.Step();
        Assert.True(Hud.videoAdBtn.Active);
        _rig.Seconds(0.6f);
        Assert.Equal(1f, Hud.videoAdBtn.Alpha, 2);

        _rig.Host.Tap(Hud.videoAdBtn);
        _rig.Seconds(1f);

        Assert.Equal([AdPlacements.GameScreen], _rig.Ads.VideoPlacements);
        var dialog = _rig.TopAs<InfoDialog>();
        Assert.Equal("REWARD", dialog.title!.Text);
        Assert.Equal(_pacing.VideoReward!.msg, dialog.infoText.Text);
        // The 300 stars of the constructor plus the scripted reward of 120.
        Assert.Equal(420, _rig.Profile.stars);
        // The block on interstitials outlasts the video and covers the reward dialog too; closing
        // that dialog ends it.
        Assert.True(Globals.blockInterstitialAds);
        _rig.Back();
        Assert.False(Globals.blockInterstitialAds);
        Assert.False(Hud.videoAdBtn.Active);
    }

    [Theory]
    [InlineData(VideoOutcome.CloseEarly)]
    [InlineData(VideoOutcome.Fail)]
    public void A_video_without_its_reward_pays_nothing_and_only_closes_the_bracket(VideoOutcome outcome)
    {
        _rig.Ads.Fill();
        _rig.Ads.NextVideo = outcome;
        // Both handlers are called directly, so neither the event bus nor the button's fade-in
        // plays a part in these cases.
        Hud.onVideoAdloaded();
        Hud.onBtnVideoAdClick();
        _rig.Seconds(1.5f);
        // A notice may stand over the board after the video. It is closed if so, because the
        // checks below expect an empty stack and a cleared flag.
        if (_rig.Top is InfoDialog)
            _rig.Back();
        _rig.Seconds(0.5f);

        Assert.Equal(300, _rig.Profile.stars);
        Assert.DoesNotContain("giveReward 40", _pacing.Calls);
        Assert.Null(_rig.Top);
        Assert.False(Globals.blockInterstitialAds);
    }

    [Fact]
    public void The_video_button_stays_away_without_the_remote_switch_and_its_label_follows_the_reward()
    {
        // The switch outranks the ad: a video is ready and reported, yet the button stays hidden.
        _pacing.VideoInGame = false;
        _rig.Ads.Fill();
        Hud.onVideoAdloaded();
        Assert.False(Hud.videoAdBtn.Active);

        Hud.onMaxBlockExpUpdate(9);
        Assert.Equal("+120", Hud.videoAdRewardText.Text);
        // Without a reward the label falls back to "+100"; before that it shows the 120 of the
        // scripted reward.
        _pacing.VideoReward = null;
        Hud.onMaxBlockExpUpdate(9);
        Assert.Equal("+100", Hud.videoAdRewardText.Text);
    }

    /// <summary>
    /// The second and third rows have a discount and still expect no badge: while free videos are
    /// on for the shop, a video that can't play hides the badge and does not turn it into SALE.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string?> ShopBadge => new()
    {
        // free video on the shop, a video ready, online, a discount -> the badge's text (none: hidden)
        { true, true, true, false, "FREE" },
        { true, true, false, true, null },
        { true, false, true, true, null },
        { false, true, true, true, "SALE" },
        { false, true, true, false, null },
    };

    [Theory]
    [MemberData(nameof(ShopBadge))]
    public void The_shop_badge_reads_FREE_only_while_a_video_can_play_online_else_SALE_for_a_discount(
        bool freeOnShop, bool video, bool online, bool discounted, string? badge)
    {
        _pacing.FreeOnShop = freeOnShop;
        _pacing.Discounted = discounted;
        _rig.IsOnline = online;
        if (video) _rig.Ads.Fill();

        // The badge is worked out again when a screen closes, so this call makes the Hud read the
        // answers set above.
        Hud.onScreenPop();
        _rig.Seconds(0.7f);

        Assert.Equal(badge != null, Hud.shopBtnNoti.freeRect.Active);
        if (badge is null)
            return;
        Assert.Equal(badge, Hud.shopBtnNotiText.Text);
        // It swings while it shows.
        Assert.True(Hud.shopBtnNoti.isAnimRunning);
        // Read in mid-swing, after 0.7 seconds; a change to the swing's timing could bring the
        // angle through zero at this moment.
        Assert.NotEqual(0f, Hud.shopBtnNoti.freeRect.Rotation);
    }

    /// <summary>
    /// With the gift feature on, the badge needs both a gift and a ready video, and today's untaken
    /// reward does not count, as the second and third rows show. With the feature off, only that
    /// reward decides, even if a gift is available.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> DailyBadge => new()
    {
        // gift feature on, gift available, video ready, today's reward taken -> badge
        { true, true, true, false, true },
        { true, true, false, false, false },
        { true, false, true, false, false },
        { false, true, true, false, true },
        { false, true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(DailyBadge))]
    public void The_daily_badge_marks_a_gift_to_open_with_a_video_or_else_todays_reward_not_yet_taken(
        bool giftOn, bool giftAvailable, bool video, bool rewardTaken, bool shown)
    {
        _pacing.DailyGiftOn = giftOn;
        _pacing.DailyGiftAvailable = giftAvailable;
        _pacing.TodayRewardTaken = rewardTaken;
        if (video) _rig.Ads.Fill();

        // Called directly after the answers are set, so the badge reflects this row and not the
        // state at start-up.
        Hud.checkForDailyGiftsAndRewardsNoti();

        Assert.Equal(shown, Hud.dailyRewardBtnNoti.Active);
    }
}
