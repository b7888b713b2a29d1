/*
 * Checks how the display paces ad breaks against play time, using a clock and an ad layer that the
 * tests control. The constructor opens a game on a board with two ready merges and swaps the
 * block-doubling offer for a counter. Tests then let time pass until the fifteen-second check asks
 * the ad layer; a yes sets doShowAdbreak, and the next plain merge uses it up and opens the
 * notice. The waits add up from line to line, so changing one shifts what later assertions see.
 */
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Screens;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>Play time, the 15-second check and the ad break in the composed game scene on a fake clock.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class PacingTests : IDisposable
{
    /// <summary>A 2 to shoot onto the 2s at the top of lanes 0 and 4: each shot one plain merge.</summary>
    internal static readonly string TwoMerges = Json(Cells(["5 6 7 6 5", "1 3 4 3 1"]), current: 1, next: 1, maxExp: 9);

    private readonly GameRig _rig = new();
    private readonly RecordingOffer _offer = new();

    public PacingTests() => Start(TwoMerges);

    private void Start(string board)
    {
        // Opening builds a new display with its own offer, so the counter can be put in only
        // afterwards, and again when a test starts a second game.
        _rig.WithProfile(board, best: 200, stars: 300).Open();
        _rig.TapToStart();
        _rig.Hud.blockDoubleUpController = _offer;
    }

    public void Dispose() => _rig.Dispose();

    private GameUIManager Hud => _rig.Hud;

    /// <summary>Frames until the play-time routine's next step has counted.</summary>
    private void StepToCount()
    {
        var before = Hud.adBreakTimeCounter;
        // A change in either direction ends the loop, so the reset to zero at the check counts as
        // a step too; 150 frames is the limit if the counter stands still.
        for (var i = 0; i < 150 && Hud.adBreakTimeCounter == before; i++)
            _rig.Step();
    }

    [Fact]
    public void Play_time_counts_on_the_wall_clock_in_two_second_steps_and_checks_every_fifteen()
    {
        StepToCount();
        var counted = Hud.adBreakTimeCounter;
        StepToCount();
        Assert.InRange(Hud.adBreakTimeCounter - counted, 1.9, 2.1);
        // A frame that takes long still counts its real time.
        _rig.App.Clock.Advance(TimeSpan.FromSeconds(5));
        StepToCount();
        // Two seconds counted before the jump, five from the clock and two more for the next step
        // make nine.
        Assert.InRange(Hud.adBreakTimeCounter - counted, 8.9, 9.2);
        Assert.Empty(_rig.Ads.PacingQuestions);
        while (_rig.Ads.PacingQuestions.Count == 0)
            StepToCount();

        Assert.Equal(0, Hud.adBreakTimeCounter);
        Assert.Equal([AdPlacements.OnAdBreak], _rig.Ads.PacingQuestions);
        Assert.Equal(1, _offer.Checks);
    }

    [Fact]
    public void Fourteen_seconds_then_ten_minutes_away_start_the_count_again_with_no_break_pending()
    {
        _rig.Ads.AllowsAdBreak = true;
        _rig.Seconds(14f);
        _rig.Host.Pause();
        // The wall clock moves on while the host is paused; were that time counted, a check would
        // follow at once and, with breaks allowed, leave one pending.
        _rig.App.Clock.Advance(TimeSpan.FromMinutes(10));
        _rig.Seconds(1f);
        _rig.Host.Resume();
        _rig.Step();

        Assert.Equal(0, Hud.adBreakTimeCounter);
        Assert.False(Hud.doShowAdbreak);
        _rig.Seconds(4.1f);
        Assert.InRange(Hud.adBreakTimeCounter, 2.0, 4.1);
        Assert.False(Hud.doShowAdbreak);
        _rig.Shoot(0);
        _rig.Seconds(1f);
        Assert.Null(_rig.Top);
    }

    [Fact]
    public void The_offer_is_asked_for_only_while_interstitials_are_not_held()
    {
        Globals.blockInterstitialAds = true;
        _rig.Seconds(16.1f);
        // Holding interstitials stops the offer but not the question to the ad layer, which has
        // been asked once by now.
        Assert.Equal(0, _offer.Checks);
        Assert.Single(_rig.Ads.PacingQuestions);

        Globals.blockInterstitialAds = false;
        _rig.Seconds(16f);
        Assert.Equal(1, _offer.Checks);
        Assert.Equal(2, _rig.Ads.PacingQuestions.Count);
    }

    /// <summary>A check that allows a break, then one plain merge: the notice opens half a second later.</summary>
    private AdBreakScreen StartABreak()
    {
        _rig.Ads.AllowsAdBreak = true;
        _rig.Seconds(16.1f);
        Assert.True(Hud.doShowAdbreak);
        _rig.Shoot(0);
        // The merge spends the flag at once, before the notice itself opens.
        Assert.False(Hud.doShowAdbreak);
        _rig.Seconds(GameUIManager.AdBreakDelay + 0.05f);
        return _rig.TopAs<AdBreakScreen>();
    }

    [Fact]
    public void A_break_that_closes_by_itself_asks_for_the_interstitial_at_one_second_and_pays_five_diamonds_once()
    {
        var notice = StartABreak();
        Assert.Equal("+5", notice.diamondsQtyText.Text);
        Assert.Equal("Your Reward", notice.diamondsinfoText.Text);
        // The notice has been open for up to 0.05 seconds here, so this wait ends just short of
        // one second, and the next one, at up to 1.1, just past it.
        _rig.Seconds(0.9f);
        Assert.Empty(_rig.Ads.Interstitials);
        _rig.Seconds(0.15f);
        Assert.Equal([AdPlacements.OnAdBreak], _rig.Ads.Interstitials);
        Assert.Equal(0, Hud.adBreakTimeCounter);

        _rig.Seconds(2.4f);
        // Closing and paying are separate steps: the notice is gone while the balance is still
        // 300.
        Assert.Null(_rig.Top);
        Assert.Equal(300, _rig.Profile.stars);
        _rig.Seconds(GameUIManager.AdBreakRewardDelay + 0.05f);
        Assert.Equal(305, _rig.Profile.stars);
        Assert.Equal(305, _rig.App.Db.GetUserProfile()!.stars);
        Assert.Equal("+5", Hud.Layer.diamondValue.Text);
        _rig.Seconds(1.5f);
        Assert.Equal("305", Hud.coinText.Text);
        _rig.Seconds(5f);
        Assert.Equal(305, _rig.Profile.stars);
    }

    [Fact]
    public void The_notices_own_OK_closes_it_without_interstitial_or_diamonds()
    {
        var notice = StartABreak();
        _rig.Seconds(0.1f);
        _rig.Host.Tap(notice.okButton);
        _rig.Seconds(5f);

        Assert.Empty(_rig.Ads.Interstitials);
        Assert.Equal(300, _rig.Profile.stars);
        Assert.Null(_rig.Top);
    }

    [Fact]
    public void An_interstitial_closed_at_two_seconds_closes_the_notice_then_and_pays_once()
    {
        _rig.Ads.ShowsInterstitials = true;
        StartABreak();
        _rig.Seconds(1.5f);
        Assert.True(_rig.Ads.InterstitialOpen);

        _rig.Ads.CloseInterstitial();
        _rig.Step(2);
        Assert.Null(_rig.Top);
        // Long enough for the notice's own closing time to pass as well, so a second payment would
        // show.
        _rig.Seconds(4f);

        Assert.Equal(305, _rig.Profile.stars);
    }

    [Fact]
    public void A_break_waits_for_a_plain_cycle_a_block_as_high_as_the_highest_with_its_reward_does_not_start_it()
    {
        _rig.App.Db.Milestones[4] = new MilestoneDef { blockExp = 4, offers = 0, reward = 30, duCost = 150, offerMsg = "", status = 100 };
        _rig.Host.LoadScene(HomeScene.Name);
        _rig.Step(2);
        // A 2 onto lane 0 chains up to a 16, the new highest block; lane 4 takes a plain merge.
        Start(Json(Cells(["3 . . . 1", "2 . . . .", "1 . . . ."]), current: 1, next: 1, maxExp: 3));
        _rig.Ads.AllowsAdBreak = true;
        _rig.Seconds(16.1f);

        _rig.Shoot(0);
        _rig.Seconds(1.5f);
        Assert.Equal(nameof(ScreenType.NewMileStoneAchievedScreen), _rig.Top?.Name);
        // The milestone's reward takes the screen after this chain, so the break stays pending
        // instead of being dropped.
        Assert.True(Hud.doShowAdbreak);
        _rig.Back();
        _rig.StepUntilIdle();

        _rig.Shoot(4);
        _rig.Seconds(GameUIManager.AdBreakDelay + 0.05f);
        _rig.TopAs<AdBreakScreen>();
    }

    /// <summary>Counts the 15-second offer checks.</summary>
    private sealed class RecordingOffer : IBlockDoubleUpOffer
    {
        public int Checks { get; private set; }
        public void onGameStarted() { }
        public void checkForDoubleUpOffer() => Checks++;
        public void stopBlockAnim() { }
    }
}
