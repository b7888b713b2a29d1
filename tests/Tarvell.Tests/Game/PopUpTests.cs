/*
 * Scripts what is due and checks which pop-up the display picks. ScriptedPacing answers whether a
 * rating, tracking request, daily reward or promotion is due, and the leaderboard's fetch is
 * captured so that a test can answer it itself. Tests set those answers, then trigger a choice in
 * one of three ways: a merge count given to checkAndShowPopUps, the opening of a game, or the
 * return event. A pop-up that opens also holds interstitials through Globals.blockInterstitialAds,
 * so that flag is checked along with the screen.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Game.Tutorial;
using Tarvell.Screens;

namespace Tarvell.Tests.Game;

/// <summary>Which pop-up the display opens after a merge chain, at the start of a game and on the return from the background.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class PopUpTests : IDisposable
{
    private readonly ScriptedPacing _pacing = new();
    private readonly List<CallBackDelegate> _fetches = new();
    private readonly GameRig _rig;

    public PopUpTests()
    {
        // Built in the constructor because a field initializer cannot refer to other instance
        // fields. The fetch only stores its callback, so no list arrives until a test calls it.
        _rig = new GameRig(pacing: _pacing, forcedLeaderboard: new ForcedLeaderboardRules
        {
            getLeaderBoard = (_, _, cb) => _fetches.Add(cb),
            isForcedLBDisplayPending = () => false,
            setLBPopupStatus = _ => { },
            logAnalyticsEvents = (_, _) => { },
        });
    }

    public void Dispose() => _rig.Dispose();

    private GameUIManager Hud => _rig.Hud;

    private void Open()
    {
        _rig.WithProfile(PacingTests.TwoMerges).Open();
        _rig.TapToStart();
    }

    /// <summary>The forced leaderboard has its list and eight merges counted.</summary>
    private void LeaderboardAlmostDue()
    {
        UIGlobals.lbPopupPending = true;
        Hud.lBPopupManager.checkAndShowLbPopup(8);
        // Single fails unless the eight merges caused exactly one fetch; answering it with one
        // entry makes the list ready.
        _fetches.Single()(Constants.Success, new List<LeaderBoard> { new() });
    }

    /// <summary>
    /// Pairs of rows sit on either side of each limit: a rating opens at 4 merges and not 3,
    /// tracking at 3 and not 2, the leaderboard at 4 and not 3. In the last row everything is due,
    /// yet the dialog already open blocks it all.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool, string, bool> Priority => new()
    {
        // merges, rating due, tracking due, screen open, leaderboard due -> what opens, reported
        { 4, true, false, false, false, "RateUsScreen", true },
        { 3, true, false, false, false, "", false },
        { 4, true, true, false, true, "RateUsScreen", true },
        { 3, false, true, false, false, "ATTSettingsPopup", true },
        { 2, false, true, false, false, "", false },
        { 4, false, true, false, true, "ATTSettingsPopup", true },
        { 4, false, false, false, true, "leaderboard step", true },
        { 3, false, false, false, true, "", false },
        { 4, true, true, true, true, "InfoDialog", false },
    };

    [Theory]
    [MemberData(nameof(Priority))]
    public void After_a_chain_at_most_one_pop_up_opens_rating_before_tracking_before_the_leaderboard(
        int merges, bool rating, bool tracking, bool screenOpen, bool leaderboard, string opens, bool reported)
    {
        Open();
        _pacing.RateDue = rating;
        _pacing.TrackingDue = tracking;
        // Set by hand here, since the display raises it five minutes into the scene.
        Hud.doShowATTSettingPopup = tracking;
        if (leaderboard)
            LeaderboardAlmostDue();
        if (screenOpen)
            _rig.Stack.pushScreen(ScreenType.InfoDialog, new InfoData { title = "OPEN" });
        _rig.Step();

        Assert.Equal(reported, Hud.checkAndShowPopUps(merges));
        // After four or more merges the pop-up comes two seconds later; a shorter chain's is up
        // within 0.7.
        _rig.Seconds(merges >= 4 ? 2.2f : 0.7f);

        // The leaderboard step runs as a tutorial state and not as a screen on the stack, so it is
        // looked for first.
        var shown = Hud.tutorialManager!.CurrentState == TutorialState.StepLB ? "leaderboard step" : _rig.Top?.Name ?? "";
        Assert.Equal(opens, shown);
        Assert.Equal(reported, Globals.blockInterstitialAds);
    }

    [Fact]
    public void A_rating_waits_two_seconds_after_a_long_chain_and_starts_the_review_flow_first()
    {
        Open();
        _pacing.RateDue = true;
        _pacing.ReviewFlow = true;

        Assert.True(Hud.checkAndShowPopUps(5));
        _rig.Seconds(2.0f);
        Assert.Null(_rig.Top);
        _rig.Seconds(0.15f);

        var rating = Assert.IsType<Tarvell.Monetization.RateUsScreen>(_rig.Top);
        Assert.True(rating.ShownRecord!.isNative);
        Assert.Equal(["review flow"], _pacing.Calls);
    }

    [Fact]
    public void A_rating_pop_up_that_is_not_to_show_is_skipped_quietly()
    {
        Open();
        _pacing.RateDue = true;
        _pacing.RatePopUp = new PopUp { doShow = false };

        Assert.False(Hud.checkAndShowPopUps(6));
        // Beyond the two-second delay, so a pop-up merely put off would have shown by now.
        _rig.Seconds(2.5f);
        Assert.Null(_rig.Top);
        Assert.False(Globals.blockInterstitialAds);
    }

    [Fact]
    public void The_tracking_pop_up_may_be_offered_from_five_minutes_into_the_scene()
    {
        Open();
        Assert.False(Hud.doShowATTSettingPopup);
        _rig.App.Clock.Advance(TimeSpan.FromSeconds(299));
        // 299 and a half seconds stay short of 300; the two seconds added below take the clock to
        // about 301.5 before the display runs again.
        _rig.Seconds(0.5f);
        Assert.False(Hud.doShowATTSettingPopup);
        _rig.App.Clock.Advance(TimeSpan.FromSeconds(2));
        _rig.Seconds(1.5f);
        Assert.True(Hud.doShowATTSettingPopup);
    }

    public static TheoryData<bool, string?, string, string> StartOfGame => new()
    {
        // daily reward due, promotional pop-up kind, device -> what opens
        { true, AppManager.PopupShare, "Desktop", "DailyRewardManager" },
        { false, AppManager.PopupShare, "Desktop", "AdsPopup" },
        { false, AppManager.PopupShare, "iPad Pro", "" },
        { false, AppManager.PopupAdFree, "iPad Pro", "AdsPopup" },
        { false, null, "Desktop", "" },
    };

    [Theory]
    [MemberData(nameof(StartOfGame))]
    public void A_game_opens_with_the_daily_reward_else_a_promotion_but_no_share_pop_up_on_an_iPad(bool daily, string? kind, string model, string opens)
    {
        _pacing.DailyRewardDue = daily;
        _pacing.PromoPopUp = kind is null ? null : new PopUp { PopUpType = kind, doShow = true };
        _rig.DeviceModelName = model;
        // The answers must be in place before opening, as the choice is made there. The game is
        // not tapped to start, unlike in the Open helper.
        _rig.WithProfile(PacingTests.TwoMerges).Open();

        Assert.Equal(opens, _rig.Top?.Name ?? "");
        if (opens == "DailyRewardManager")
            Assert.True(Assert.IsType<Tarvell.Monetization.DailyRewardManager>(_rig.Top).ShownRecord!.isAnimOff);
        Assert.Equal(opens != "", Globals.blockInterstitialAds);
    }

    [Fact]
    public void A_return_from_a_long_stay_away_brings_the_daily_reward_when_the_core_says_so()
    {
        Open();
        EventBusManager.publishEvent(EvtType.ReturnFromBG);
        _rig.Step();
        Assert.Null(_rig.Top);

        _pacing.DailyRewardFromBG = true;
        EventBusManager.publishEvent(EvtType.ReturnFromBG);
        _rig.Step();
        Assert.Equal(nameof(ScreenType.DailyRewardManager), _rig.Top?.Name);
        Assert.True(Globals.blockInterstitialAds);
        _rig.Back();
        _rig.Step();
        Assert.False(Globals.blockInterstitialAds);
    }
}
