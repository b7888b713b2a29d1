/*
 * Exercises the developer panel whose buttons open the game's dialogs with sample records or
 * trigger tests of sharing, banners, ratings and preferences. A table pairs each screen button
 * with the screen, the record and the click sound it should produce; one theory runs the table and
 * another test checks it against the panel's own list. Buttons with other effects have their own
 * tests, which read what the scene's fakes recorded. Tests open the panel through the screen
 * stack, tap a button by its node name, then step the headless host so that animations and delays
 * can finish.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.DevTools;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. That matters here because the tests read
/// and write statics such as Globals and UIGlobals, which the scene resets only when it is
/// disposed.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class DevDialogsTestScreenTests : IDisposable
{
    private readonly SharingSocial _social = new();
    /// <summary>
    /// Built in the constructor because it needs _social, and a field initializer cannot refer to
    /// another instance field.
    /// </summary>
    private readonly DevToolsScene _scene;

    public DevDialogsTestScreenTests()
    {
        _scene = new DevToolsScene(_social);
        // These values come back in the expected texts: 1234 as the panel's balance, 4096 as the
        // score of the game over sample and 32 as the row carried by the milestone samples.
        _scene.Profile.stars = 1234;
        _scene.Profile.score = UserProfile.ScoreText(4096);
        _scene.App.Db.Milestones[32] = new MilestoneDef { blockExp = 32, status = 1 };
    }

    public void Dispose() => _scene.Dispose();

    private DevDialogsTestScreen Open() =>
        _scene.Open<DevDialogsTestScreen>(ScreenType.DevDialogsTestScreen, new DevDialogsTestScreenData());

    /// <summary>
    /// Counts since the scene was built, so a test has to compare the number before and after a
    /// tap.
    /// </summary>
    private int Clicks => _scene.Output.Played.Count(p => p.Clip == SoundClips.Click);

    /// <summary>
    /// Turns a record into a short text so that the table can state what is expected as a string.
    /// Optional parts add a suffix only when set, which means "out of moves" also asserts that
    /// there is no callback. Objects belonging to the panel are compared by reference, as they have
    /// no useful text. An unlisted type gives its type name and null gives "nothing".
    /// </summary>
    private string Describe(object? record) => record switch
    {
        ATTSettingsPopupData a => "ATT settings" + (a.onPop != null ? " with callback" : ""),
        ATTFirstPopupData => "ATT first",
        SpecialOfferScreenData o => "offer " + o.type,
        LoaderData l => "loader" + (l.onPop != null ? " with callback" : ""),
        GDPRScreenData g => "privacy" + (g.acceptBtnCallback != null ? " with accept" : ""),
        AdsPopupData p => $"pop-up {p.popupObj?.PopUpType} native {p.isNative}",
        PowerUpDestroyDialogData d => "out of moves" + (d.onPop != null ? " with callback" : ""),
        BlockSelectionScreenData b => $"start blocks {string.Join(",", b.blocksExp)} for {string.Join(",", b.blocksCost)}" + (b.onPop != null ? " with callback" : ""),
        DailyGiftScreenData g => "daily gift" + (g.coinsText == Panel.coinsText ? " on the panel's counter" : "") + (g.destCoinObject != null ? " with a target" : ""),
        DailyRewardData r => "daily reward" + (r.isAnimOff ? " still" : " animated"),
        AdBreakScreenData a => "ad break" + (a.onPop != null || a.showInterstial != null ? " with callbacks" : ""),
        NewBlockUnlockScreenData u => $"unlock {u.eliminatedBlockExp} {u.addedBockExp} interstitial {u.doShowInterstial}",
        NewMileStoneAchievedScreenData m => $"milestone {m.newBlockExp} of row {m.milestoneObj?.blockExp} interstitial {m.doShowInter}",
        DoubleUpScreenData d => $"double up {d.blockExp} max {d.isMaxDU} of row {d.milestoneObj?.blockExp}",
        GameOverScreenData g => $"game over {g.playTime} s score {g.score}" + (g.onPop != null ? " with callback" : ""),
        DiamondsAnimScreenData d => $"diamonds {d.coinsAdded}" + (d.source == Panel.diamondSource && d.destination == Panel.diamondDest && d.targetText == Panel.coinsText ? " across the panel" : ""),
        _ => record?.GetType().Name ?? "nothing",
    };

    /// <summary>
    /// Looked up on the stack at each use, so Describe can compare against the panel only while its
    /// node is there.
    /// </summary>
    private DevDialogsTestScreen Panel => (DevDialogsTestScreen)_scene.Stack.NodeOf(ScreenType.DevDialogsTestScreen)!;

    /// <summary>
    /// Each row holds the button, the screen it opens, the text Describe gives for its record, and
    /// whether the tap plays one click. The handler's name is also the name of the button's node,
    /// which is how Tap finds it. Only onBtnGameEndHammer and onBtnDR are expected to stay silent.
    /// </summary>
    public static TheoryData<string, ScreenType, string, bool> Buttons => new()
    {
        { nameof(DevDialogsTestScreen.OnBtnATTSettingsDialog), ScreenType.ATTSettingsPopup, "ATT settings with callback", true },
        { nameof(DevDialogsTestScreen.OnBtnATTFirstDialog), ScreenType.ATTFirstPopup, "ATT first", true },
        { nameof(DevDialogsTestScreen.OnBtnSpecialOfferCurrency), ScreenType.SpecialOfferScreen, "offer 20", true },
        { nameof(DevDialogsTestScreen.OnBtnPowerupDestroyGameOver), ScreenType.PowerUpDestroyDialog, "out of moves", true },
        { nameof(DevDialogsTestScreen.onBtnGameEndHammer), ScreenType.PowerUpDestroyDialog, "out of moves", false },
        { nameof(DevDialogsTestScreen.OnBtnStarupScreen), ScreenType.BlockSelectionScreen, "start blocks 1,10,11,12,13,14,15,16,17,18 for 0,100,200,300,400,500,600,700,800,900", true },
        { nameof(DevDialogsTestScreen.OnBtnDailyGiftScreen), ScreenType.DailyGiftScreen, "daily gift on the panel's counter", true },
        { nameof(DevDialogsTestScreen.onBtnDR), ScreenType.DailyRewardManager, "daily reward animated", false },
        { nameof(DevDialogsTestScreen.OnBtnBlockElimination), ScreenType.NewBlockUnlockScreen, "unlock 87 93 interstitial False", true },
        { nameof(DevDialogsTestScreen.OnBtnAdBreak), ScreenType.AdBreakScreen, "ad break", true },
        { nameof(DevDialogsTestScreen.OnBtnloader), ScreenType.Loader, "loader", true },
        { nameof(DevDialogsTestScreen.OnBtnNextGoal), ScreenType.NewMileStoneAchievedScreen, "milestone 607 of row 32 interstitial False", true },
        { nameof(DevDialogsTestScreen.OnBtnMiniMilestone), ScreenType.DoubleUpScreen, "double up 32 max True of row 32", true },
        { nameof(DevDialogsTestScreen.OnBtnGameOver), ScreenType.GameOverScreen, "game over 90 s score 4096", true },
        { nameof(DevDialogsTestScreen.OnBtnGDPR), ScreenType.GDPRScreen, "privacy with accept", true },
        { nameof(DevDialogsTestScreen.OnBtnRateUs), ScreenType.AdsPopup, "pop-up POPUP_APP_REVIEW native False", true },
        { nameof(DevDialogsTestScreen.OnBtnShareWithFriends), ScreenType.AdsPopup, "pop-up POPUP_SHARE native False", true },
        { nameof(DevDialogsTestScreen.OnBtnFBLogin), ScreenType.AdsPopup, "pop-up FB_LOGIN_POPUP native False", true },
        { nameof(DevDialogsTestScreen.OnBtnAdfree), ScreenType.AdsPopup, "pop-up POPUP_AdFree native False", true },
        { nameof(DevDialogsTestScreen.OnBtnDiamondsAnim), ScreenType.DiamondsAnimScreen, "diamonds 200 across the panel", true },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_screen_button_opens_its_screen_with_its_sample_record(string button, ScreenType type, string record, bool clicks)
    {
        var panel = Open();
        // Taken after opening, so sounds played while the panel came in are not counted.
        var before = Clicks;

        _scene.Tap(panel, button);
        // Fetched right after the tap, before the longer wait, because some of these screens close
        // by themselves during it.
        var shown = DevToolsScene.ShownRecordOf(_scene.Stack.NodeOf(type)!);
        // The diamonds' flight lands and closes by itself within the settling time.
        if (type == ScreenType.DiamondsAnimScreen) Assert.Equal(type, _scene.Top);
        _scene.Host.StepSeconds(1.1f);

        // The record the screen was opened with (the diamond offer closes itself at once without an offer running).
        Assert.Equal(record, Describe(shown));
        if (type is not (ScreenType.SpecialOfferScreen or ScreenType.DiamondsAnimScreen)) Assert.Equal(type, _scene.Top);
        // The count must match exactly, so a second click or a click on a silent button fails as
        // well.
        Assert.Equal(clicks ? before + 1 : before, Clicks);
        // The samples must not touch the balance; even the flight of 200 diamonds leaves it at
        // 1234.
        Assert.Equal(1234, Globals.userProfile!.stars);
    }

    [Fact]
    public void Without_the_milestone_row_the_milestone_samples_carry_none()
    {
        // Removes the row the constructor added, before the panel is opened and its sample is
        // built.
        _scene.App.Db.Milestones.Clear();
        var panel = Open();

        _scene.Tap(panel, nameof(DevDialogsTestScreen.OnBtnNextGoal));

        // The two spaces after "row" are intended: a null milestone puts nothing between them.
        Assert.Equal("milestone 607 of row  interstitial False", Describe(DevToolsScene.ShownRecordOf(_scene.Stack.NodeOf(ScreenType.NewMileStoneAchievedScreen)!)));
    }

    [Fact]
    public void The_table_covers_every_screen_button_of_the_panel()
    {
        var tested = Buttons.Select(row => (string)row[0]).ToHashSet();
        // The share button is left out because it has no fixed screen and record; its own tests
        // follow below. Comparing sets makes both a button missing from the table and a stale
        // table row fail.
        var opening = DevPanelSamples.All.Select(s => s.Handler).Where(h => h != nameof(DevDialogsTestScreen.onBtnFBShareClick));
        Assert.Equal(opening.ToHashSet(), tested);
    }

    [Fact]
    public void The_panel_shows_the_balance_and_the_praise_animation_in_use()
    {
        // Set before opening, since the panel names the animation in use when it is shown.
        UIGlobals.mergeTextAnimType = 1;

        var panel = Open();

        Assert.Equal("1234", panel.coinsText.Text);
        Assert.Equal("Anim Type: Yellow", panel.selectedAnimText.Text);
    }

    [Fact]
    public void The_praise_button_cycles_the_animation_and_names_it()
    {
        var panel = Open();
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            _scene.Tap(panel, nameof(DevDialogsTestScreen.onBtnAnimChnageClick));
            shown.Add(panel.selectedAnimText.Text + " / " + UIGlobals.mergeTextAnimType);
        }

        // Three taps lead from 0 through 1 and 2 back to 0, and the label always names the type
        // just chosen.
        Assert.Equal(["Anim Type: Yellow / 1", "Anim Type: light Blue / 2", "Anim Type: Green / 0"], shown);
    }

    [Fact]
    public void The_share_test_signed_in_runs_five_modes_then_starts_again()
    {
        _social.IsLoggedIn = true;
        var panel = Open();

        // Six taps for five modes, so that the last one shows the return to the first.
        for (var i = 0; i < 6; i++)
            _scene.Tap(panel, nameof(DevDialogsTestScreen.onBtnFBShareClick));

        // The mode and the kind of share are separate: the second entry is a link sent in Feed
        // mode, while the fifth is a feed share sent in Automatic mode. Link name and caption are
        // added for feed shares alone.
        Assert.Equal(
        [
            "Automatic link Test / Testing share",
            "Feed link Test / Testing share",
            "Native link Link Share / Look I'm sharing a link",
            "Web link Link Share / Look I'm sharing a link",
            "Automatic feed Test Title / Test Description / Test Title / Test caption",
            "Automatic link Test / Testing share",
        ], _social.Shares.Select(s => $"{s.Mode} {(s.IsFeed ? "feed" : "link")} {s.Title} / {s.Description}"
            + (s.IsFeed ? $" / {s.LinkName} / {s.Caption}" : "")));
        Assert.All(_social.Shares, s => Assert.Equal(DevToolsScene.SharePage, s.Link?.AbsoluteUri));
        // The counter stands for the next mode to run. The first five shares take it round once
        // and the sixth moves it from 0 to 1.
        Assert.Equal(1, panel.sharetype);
        Assert.Contains("Image Uri: https://share.example/images/test.png", _scene.App.Log);
        Assert.Contains("{\"postId\":\"1\"}", _scene.App.Log);
    }

    [Fact]
    public void Signed_out_the_share_test_asks_for_the_sign_in_first_and_shares_only_once_signed_in()
    {
        var panel = Open();

        _scene.Tap(panel, nameof(DevDialogsTestScreen.onBtnFBShareClick));
        _scene.Host.StepSeconds(1.1f);
        // The sign-in dialog starts a log-in at once; nobody can sign in here, so it fails.
        Assert.True(_scene.IsOpen(ScreenType.FBScreen));
        // The record is checked as well as the screen, since the same dialog takes an action and
        // must be asked to log in.
        var record = Assert.IsType<Tarvell.Social.SignIn.FBScreenData>(DevToolsScene.ShownRecordOf(_scene.Stack.NodeOf(ScreenType.FBScreen)!));
        Assert.Equal(Tarvell.Social.SignIn.FBAction.Login, record.fbAction);
        _scene.Host.Back();
        _scene.Host.StepSeconds(1f);
        Assert.False(_scene.IsOpen(ScreenType.FBScreen));
        // Closing the dialog while still signed out drops the share and leaves the counter at 0,
        // so the next tap tries the same mode again.
        Assert.Empty(_social.Shares);
        Assert.Equal(0, panel.sharetype);

        _scene.Tap(panel, nameof(DevDialogsTestScreen.onBtnFBShareClick));
        _scene.Host.StepSeconds(1.1f);
        // Set while the dialog is still open: the panel looks at the sign-in state when the dialog
        // closes, and then shares without another tap.
        _social.IsLoggedIn = true;           // the sign-in screen signed the player in
        _scene.Host.Back();
        _scene.Host.StepSeconds(1f);

        Assert.Equal(SocialShareMode.Automatic, Assert.Single(_social.Shares).Mode);
        Assert.Equal(1, panel.sharetype);
    }

    [Fact]
    public void Without_a_share_host_the_share_test_says_so_and_does_not_advance()
    {
        // Takes effect although the scene is already built, because its services read the address
        // through a delegate at the time of use. This one is a bare path with no host.
        _scene.ContentUrl = "/pell/index.html";
        // Signed in, so the sign-in dialog cannot be the reason that nothing is shared.
        _social.IsLoggedIn = true;
        var panel = Open();

        _scene.Tap(panel, nameof(DevDialogsTestScreen.onBtnFBShareClick));

        Assert.Empty(_social.Shares);
        Assert.Equal(0, panel.sharetype);
        Assert.Contains(_scene.App.Log, line => line.StartsWith("Share test: no page to share"));
    }

    [Fact]
    public void The_wipe_deletes_every_preference_saves_and_loads_the_game_and_leaves_the_database_alone()
    {
        _scene.App.Prefs.SetInt("music", 1);
        _scene.App.Prefs.SetString(PrefsKeys.InstallDt, "1");
        _scene.App.Db.Put(FeaturesTypes.PiecesProbabs, tag2: "1,1,1,1,1,1");
        var profile = Tarvell.Data.Json.Serialize(_scene.App.Db.GetUserProfile()!);
        // Save counters are taken besides the contents, because a rewrite with the same values
        // would leave the contents equal. They are read before the panel opens, so opening it must
        // not write to the database either.
        var (profileSaves, rowSaves, saves) = (_scene.App.Db.ProfileSaves, _scene.App.Db.FeaturesConfigSaves, _scene.App.Prefs.Saves);
        var panel = Open();

        _scene.Tap(panel, nameof(DevDialogsTestScreen.OnBtnDealeteAlPlayerPrefs));

        Assert.Empty(_scene.App.Prefs.Values);
        // Clearing the values is not enough; the preferences must also be saved, at least once.
        Assert.True(_scene.App.Prefs.Saves > saves);
        Assert.Equal(["Game"], _scene.Loads);
        Assert.Equal(profile, Tarvell.Data.Json.Serialize(_scene.App.Db.GetUserProfile()!));
        Assert.Equal((profileSaves, rowSaves), (_scene.App.Db.ProfileSaves, _scene.App.Db.FeaturesConfigSaves));
        Assert.Equal("1,1,1,1,1,1", _scene.App.Db.StoredRow(FeaturesTypes.PiecesProbabs)!.tag2);
    }

    [Fact]
    public void The_adaptive_switch_recreates_the_banner_in_place_and_the_edge_switch_also_reloads_the_game()
    {
        var panel = Open();

        _scene.Tap(panel, nameof(DevDialogsTestScreen.OnBtnAdaptiveBannerChange));
        Assert.True(Globals.isAdaptivebanner);
        // The list holds the banner calls in order. A lone "reinit" means the banner was not
        // hidden first and, with no load recorded, that the game was not reloaded.
        Assert.Equal(["reinit"], _scene.Banner);
        Assert.Empty(_scene.Loads);

        // Emptied so that the next check sees only what the second tap does.
        _scene.Banner.Clear();
        _scene.Tap(panel, nameof(DevDialogsTestScreen.OnBtnBannerPosChange));
        Assert.True(Globals.isTopBanner);
        // The order counts: the banner is hidden before it is created again at the other edge.
        Assert.Equal(["hide", "reinit"], _scene.Banner);
        Assert.Equal(["Game"], _scene.Loads);
    }

    [Fact]
    public void The_bidding_test_is_logged_and_switches_the_bidding_partner_to_its_test_mode()
    {
        var panel = Open();

        _scene.Tap(panel, nameof(DevDialogsTestScreen.onBtnTestAmazonAds));

        Assert.Contains("onBtnTestAmazonAds", _scene.App.Log);
        Assert.Equal(["bidding test"], _scene.Banner);
        Assert.Equal(ScreenType.DevDialogsTestScreen, _scene.Top);
    }

    [Fact]
    public void The_rating_test_without_row_50_does_nothing()
    {
        var panel = Open();

        _scene.Tap(panel, nameof(DevDialogsTestScreen.onBtnNativeRatePopup));
        _scene.Host.StepSeconds(1f);

        Assert.Equal(ScreenType.DevDialogsTestScreen, _scene.Top);
        // Without the configuration row the flag must stay down too, as no pop-up will follow.
        Assert.False(Globals.blockInterstitialAds);
    }

    [Fact]
    public void The_rating_test_holds_interstitials_back_and_opens_the_rating_pop_up_a_moment_later_due_or_not()
    {
        // The review preference is set to 1 on the next line, yet the pop-up is still expected:
        // the test button does not depend on it being due. The two texts return as its title and
        // message.
        _scene.App.Db.Put(FeaturesTypes.APP_REVIEW, status: -100, tag4: "Enjoying Tarvell?", tag5: "Rate us 5 stars");
        _scene.App.Prefs.SetInt(PrefsKeys.IsReview, 1);
        var panel = Open();

        _scene.Tap(panel, nameof(DevDialogsTestScreen.onBtnNativeRatePopup));
        // The hold starts with the tap itself and not with the pop-up, so it covers the delay as
        // well.
        Assert.True(Globals.blockInterstitialAds);
        // Tap has already stepped two frames, so the margin of 0.1 s must be longer than those.
        // The following second covers the rest of the delay and the pop-up's entry.
        _scene.Host.StepSeconds(DevDialogsTestScreen.RatePopupDelay - 0.1f);
        Assert.Equal(ScreenType.DevDialogsTestScreen, _scene.Top);
        _scene.Host.StepSeconds(1f);

        Assert.Equal(ScreenType.RateUsScreen, _scene.Top);
        var record = (AdsPopupData)_scene.TopRecord!;
        Assert.False(record.isNative);   // the desktop has no store review flow
        Assert.Equal(("Enjoying Tarvell?", "Rate us 5 stars"), (record.popupObj!.Title, record.popupObj.Message));
    }

    [Fact]
    public void Closing_the_tracking_pop_up_dates_it_49_hours_back()
    {
        var panel = Open();
        _scene.Tap(panel, nameof(DevDialogsTestScreen.OnBtnATTSettingsDialog));
        _scene.Host.StepSeconds(1.1f);

        ((IScreen)_scene.Stack.NodeOf(ScreenType.ATTSettingsPopup)!).OnBtnBack();
        _scene.Host.StepSeconds(1f);

        // The date is written on closing, 49 hours back, which is two days and one hour before the
        // scene's clock.
        Assert.Equal(AppHarnessNow.AddHours(-49), _scene.App.Prefs.GetDate(PrefsKeys.ATTPopupDt, DateTime.MinValue));
    }

    /// <summary>
    /// Reads the harness clock, the same one the panel's services are given, so the expected date
    /// does not depend on the real time.
    /// </summary>
    private DateTime AppHarnessNow => _scene.App.Clock.Now;

    [Fact]
    public void Accepting_the_privacy_sample_closes_it()
    {
        var panel = Open();
        _scene.Tap(panel, nameof(DevDialogsTestScreen.OnBtnGDPR));
        _scene.Host.StepSeconds(1.1f);
        var privacy = _scene.Stack.NodeOf(ScreenType.GDPRScreen)!;

        // Taps the real button instead of calling the record's callback, so the screen's own
        // wiring is covered too.
        _scene.Host.Tap(privacy.Find(GDPRScreen.AcceptButtonName)!);
        _scene.Host.StepSeconds(1f);

        Assert.Equal(ScreenType.DevDialogsTestScreen, _scene.Top);
    }

    [Fact]
    public void Back_closes_the_panel_and_it_keeps_its_share_mode_for_the_next_opening()
    {
        _social.IsLoggedIn = true;
        var panel = Open();
        _scene.Tap(panel, nameof(DevDialogsTestScreen.onBtnFBShareClick));
        _scene.Tap(panel, "BtnBack");
        _scene.Host.StepSeconds(1f);
        // The panel was the only screen on the stack, so closing it leaves nothing on top.
        Assert.Null(_scene.Top);

        var again = Open();
        _scene.Tap(again, nameof(DevDialogsTestScreen.onBtnFBShareClick));

        // The stack hands back the same node on the second opening. The share counter lives in
        // that node, so the second share uses Feed and does not start again at Automatic.
        Assert.Same(panel, again);
        Assert.Equal([SocialShareMode.Automatic, SocialShareMode.Feed], _social.Shares.Select(s => s.Mode));
    }
}
