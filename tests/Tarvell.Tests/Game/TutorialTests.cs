/*
 * Drives the tutorial inside the composed game scene and checks what a player and the stored
 * preferences would see. Each test opens the scene through one GameRig, sends taps, presses and
 * drags to its host, and advances game time by hand, so nothing moves unless a test steps it.
 * Preferences and the profile have to be set before Open, because the tutorial picks its starting
 * state while opening. Blocks are compared as exponents: 1 is a 2, 2 is a 4, and 0 is an empty
 * cell. The hole tests near the end need no scene and check the mask geometry as plain arithmetic.
 * Membership of the GlobalState collection keeps xUnit from running these tests in parallel with
 * others that touch the same statics.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Game.Tutorial;
using Tarvell.Services;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>The tutorial in the game scene as the game composes it, played by taps through the mask.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// Three blocks, which is where the 3 in the occupied-cell assertions comes from: a restored
    /// save gives 3, a board cleared for the script gives 0.
    /// </summary>
    private static readonly string SavedGame = Json(Cells(["3 5 . . .", "6 . . . ."]), current: 1);

    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each one gets its own rig.
    /// The null leaves the tutorial preference unwritten, as for a player who has never opened the
    /// game.
    /// </summary>
    private readonly GameRig _rig = new(tutorialState: null);

    public void Dispose() => _rig.Dispose();

    private TutorialManager Tutorial => _rig.Hud.tutorialManager!;
    /// <summary>
    /// HasKey is asked first so that a state that was never written reads as null and cannot be
    /// mistaken for a stored number.
    /// </summary>
    private int? Stored => _rig.App.Prefs.HasKey(PrefsKeys.TutorialState) ? _rig.App.Prefs.GetInt(PrefsKeys.TutorialState) : null;
    private List<string> Analytics => _rig.App.Analytics.Events;
    private IEnumerable<string> Attribution => _rig.App.Attribution.Events.Select(e => e.Name);

    /// <summary>
    /// Row 3 of the lane serves as the touch point for taps, presses and drags alike.
    /// </summary>
    private Vector2 LaneCentre(int lane) => _rig.Board.getBlockTargetPosition(3, lane);

    /// <summary>A tap in a lane, where the player would touch it.</summary>
    private void TapLane(int lane)
    {
        _rig.Host.Tap(LaneCentre(lane));
        // The tap takes effect in this step, so callers can assert on the board and the stored
        // state straight after the call.
        _rig.Step();
    }

    /// <summary>The step's hole has closed in (1 s after it was set).</summary>
    private void WaitForHole() => _rig.Seconds(TutorialMask.CloseInSeconds + 0.05f);

    /// <summary>After a shot: its playback, the second before the next step, and the hole closing in.</summary>
    private void WaitForNextStep()
    {
        // Playback length depends on the merges, so it is waited out by condition; only the fixed
        // delays after it are counted in seconds.
        _rig.StepUntilIdle(() => !_rig.Board.IsReplaying);
        // With a second for each of the two delays this is about 2.1 s, the last 0.1 s being
        // margin against frame rounding.
        _rig.Seconds(TutorialManager.NextStepDelay + TutorialMask.CloseInSeconds + 0.1f);
    }

    /// <summary>
    /// Takes an exponent, not a face value: CountOnBoard(4) counts the 16s and CountOnBoard(2) the
    /// 4s.
    /// </summary>
    private int CountOnBoard(int exp)
    {
        var n = 0;
        for (var row = 0; row < BoardRules.Rows; row++)
            for (var col = 0; col < BoardRules.Cols; col++)
                if (_rig.Board.Rules[row, col] == exp) n++;
        return n;
    }

    // ---- the state -------------------------------------------------------------------------------

    [Fact]
    public void A_new_player_starts_at_the_first_shot_on_an_empty_board_and_the_begin_is_logged_once_unwritten()
    {
        // A best score of 2 still counts as a new player, whereas 4096 in the lost-preferences
        // test below does not.
        _rig.WithProfile(best: 2).Open();

        Assert.Equal(TutorialState.Step0, Tutorial.CurrentState);
        Assert.Null(Stored);
        // An exact count catches a begin that is logged twice as well as one that is missing.
        Assert.Equal(1, Analytics.Count(e => e == AnalyticsStandardEvents.TutorialBegin));
        Assert.Equal(0, _rig.Board.Rules.OccupiedPlayCells());
        Assert.True(Tutorial.tutorialMask.IsShown);
        Assert.False(_rig.Hud.pauseBtn.Active);
        Assert.False(_rig.Hud.Strip.bottomBtns.Active);
        Assert.False(_rig.Board.IsSlotShown);
        Assert.False(_rig.Hud.IsStartScreenShown);
    }

    /// <summary>
    /// The cases lie on both sides of ten: 2 and 9 are states a player left in the middle of the
    /// script, while 11, 15 and 100 come after it.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(9, true)]
    [InlineData(11, false)]
    [InlineData(15, false)]
    [InlineData(100, false)]
    public void A_stored_state_below_ten_starts_the_script_again_and_any_other_never_shows_it(int stored, bool runs)
    {
        _rig.App.Prefs.SetInt(PrefsKeys.TutorialState, stored);
        _rig.WithProfile(SavedGame).Open();

        Assert.Equal(runs, Tutorial.tutorialCanvas.Active);
        // A run always restarts from Step0, whatever step was stored; otherwise the stored number
        // is taken over as it is, so 11 stays 11.
        Assert.Equal(runs ? TutorialState.Step0 : (TutorialState)stored, Tutorial.CurrentState);
        // The saved game stays away while the script runs, and comes back once it is done.
        Assert.Equal(runs ? 0 : 3, _rig.Board.Rules.OccupiedPlayCells());
        Assert.DoesNotContain(AnalyticsStandardEvents.TutorialBegin, Analytics);
        // Opening does not rewrite the preference: with 2 stored, the script is back at Step0 and
        // the preference still reads 2 until a shot writes a new state.
        Assert.Equal(stored, Stored);
    }

    /// <summary>
    /// Either sign of earlier play is enough by itself: a saved game with no best score, or a best
    /// of 4096 with no saved game.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 4096)]
    public void A_player_who_has_played_never_gets_the_tutorial_back_from_lost_preferences(bool savedGame, int best)
    {
        _rig.WithProfile(savedGame ? SavedGame : "", best: best).Open();

        Assert.Equal(TutorialState.Finished, Tutorial.CurrentState);
        // The finished state is written back during opening, so the next start no longer depends
        // on the profile to know that the tutorial is over.
        Assert.Equal(100, Stored);
        Assert.False(Tutorial.tutorialCanvas.Active);
        Assert.Equal(savedGame ? 3 : 0, _rig.Board.Rules.OccupiedPlayCells());
        Assert.DoesNotContain(AnalyticsStandardEvents.TutorialBegin, Analytics);
    }

    [Fact]
    public void The_old_demo_mark_finishes_the_tutorial_for_good()
    {
        _rig.App.Prefs.SetInt(PrefsKeys.DemoShown, 1);
        _rig.WithProfile(SavedGame).Open();

        Assert.Equal(TutorialState.Finished, Tutorial.CurrentState);
        Assert.Equal(100, Stored);
        Assert.Equal(3, _rig.Board.Rules.OccupiedPlayCells());
    }

    // ---- the script --------------------------------------------------------------------------------

    [Fact]
    public void Three_shots_play_the_script_lane_by_lane_and_end_in_a_combo()
    {
        _rig.Open();
        // Each row holds the lane the step allows, a lane it must refuse, the exponent of the
        // block to shoot and the state stored by the shot. The two 2s merge into a 4 in lane 1, a
        // 4 appears in lane 3, and the last 4 goes between them.
        var steps = new[]
        {
            (lane: 1, wrong: 2, exp: 1, written: 1),
            (lane: 1, wrong: 0, exp: 1, written: 2),
            (lane: 2, wrong: 1, exp: 2, written: 10),
        };
        foreach (var (lane, wrong, exp, written) in steps)
        {
            WaitForHole();
            Assert.Equal(exp, _rig.Board.Rules.CurrentExp);
            Assert.Equal(exp, Tutorial.getNewBlockExp());
            for (var other = 0; other < BoardRules.Cols; other++)
                Assert.Equal(other == lane, Tutorial.isLaneValidForTutorialStep(other));
            // A touch that hits no lane is passed as -1 and must be refused in every step.
            Assert.False(Tutorial.isLaneValidForTutorialStep(-1));

            // The wrong lane is tried first, while the hole is already open, so an unchanged count
            // shows that the lane was refused and not merely that touches were still blocked.
            var before = _rig.Board.Rules.OccupiedPlayCells();
            TapLane(wrong);
            Assert.Equal(before, _rig.Board.Rules.OccupiedPlayCells());
            TapLane(lane);
            // Read right after the tap and before any waiting: the state is stored when the shot
            // is placed, not when the next step appears.
            Assert.Equal(written, Stored);
            if (written == 2)
                // The state moved on before the draw: the block after the second shot is the 4.
                Assert.Equal(2, _rig.Board.Rules.CurrentExp);
            WaitForNextStep();
            if (written == 2)
                Assert.Equal(2, _rig.Board.Rules[0, 3]);
        }

        // The 4 shot into lane 2 joined the 4s of lanes 1 and 3.
        Assert.Equal(1, CountOnBoard(4));
        // No 4 is left because all three went into one block: exponent 2 plus one for each of the
        // two joining blocks gives 4, a 16.
        Assert.Equal(0, CountOnBoard(2));
        Assert.Equal(TutorialState.Phase1Finished, Tutorial.CurrentState);
    }

    [Fact]
    public void No_touch_gets_through_while_the_hole_closes_in_nor_outside_it_afterwards()
    {
        _rig.Open();
        // Four taps in the first 0.8 s.
        for (var i = 0; i < 4; i++)
        {
            // The taps fall at about 0.18, 0.36, 0.54 and 0.72 s, all before the hole has finished
            // closing at 1 s.
            _rig.Seconds(0.18f);
            TapLane(1);
            Assert.Equal(0, _rig.Board.Rules.OccupiedPlayCells());
        }
        WaitForHole();
        Assert.True(Tutorial.TakesTouches);
        // The dock and the other lanes lie under the mask.
        _rig.Host.Tap(_rig.Board.getDockPosition());
        TapLane(3);
        Assert.Equal(0, _rig.Board.Rules.OccupiedPlayCells());

        TapLane(1);
        Assert.Equal(1, _rig.Board.Rules[0, 1]);
        // While the hole widens for the next step nothing gets through either.
        _rig.Seconds(0.3f);
        TapLane(1);
        Assert.Equal(1, _rig.Board.Rules.OccupiedPlayCells());
    }

    [Fact]
    public void Pressing_the_lane_parks_the_hand_and_a_release_elsewhere_makes_no_shot_and_restarts_it()
    {
        _rig.Open();
        // Late enough for the hole to have closed and the hand to have left its parking place, so
        // the next assertions start from a moving hand.
        _rig.Seconds(2.2f);
        Assert.True(Tutorial.IsHandLoopRunning);
        Assert.NotEqual(TutorialManager.pointerParkPosition, Tutorial.hand.Position);

        // Only the press is sent here. The hand has to give way as soon as the finger is down,
        // before it is known whether a shot will follow.
        _rig.Host.PointerDown(LaneCentre(1).X, LaneCentre(1).Y);
        _rig.Step();
        Assert.False(Tutorial.IsHandLoopRunning);
        Assert.Equal(TutorialManager.pointerParkPosition, Tutorial.hand.Position);

        // The press began in the allowed lane, but the release decides: letting go over lane 3
        // must not shoot into either lane.
        _rig.Host.PointerMove(LaneCentre(3).X, LaneCentre(3).Y);
        _rig.Host.PointerUp(LaneCentre(3).X, LaneCentre(3).Y);
        _rig.Step();
        Assert.Equal(0, _rig.Board.Rules.OccupiedPlayCells());
        Assert.True(Tutorial.IsHandLoopRunning);
        // The loop counts as running at once, yet it opens with a pause: the hand is still parked
        // after 0.9 s and has moved by 1.2 s.
        _rig.Seconds(0.9f);
        Assert.Equal(TutorialManager.pointerParkPosition, Tutorial.hand.Position);
        _rig.Seconds(0.3f);
        Assert.NotEqual(TutorialManager.pointerParkPosition, Tutorial.hand.Position);
    }

    [Fact]
    public void The_drag_step_takes_the_four_from_the_dock_into_lane_two()
    {
        _rig.Open();
        WaitForHole();
        TapLane(1);
        WaitForNextStep();
        TapLane(1);
        WaitForNextStep();

        // In the first step the dock lies under the mask; here the hole reaches past it, so a
        // press on the dock gets through and stops the hand.
        var dock = _rig.Board.getDockPosition();
        _rig.Host.PointerDown(dock.X, dock.Y);
        _rig.Step();
        Assert.False(Tutorial.IsHandLoopRunning);
        _rig.Host.Drag(dock, LaneCentre(2));
        _rig.Host.PointerUp(LaneCentre(2).X, LaneCentre(2).Y);
        _rig.Step();

        // The state changes when the shot is placed, so reaching Phase1Finished shows that the
        // drag was accepted as the third shot.
        Assert.Equal(TutorialState.Phase1Finished, Tutorial.CurrentState);
    }

    // ---- the end ----------------------------------------------------------------------------------------

    /// <summary>The three shots; it returns just after the last one was placed.</summary>
    private void PlayTheThreeShots()
    {
        WaitForHole();
        TapLane(1);
        WaitForNextStep();
        TapLane(1);
        WaitForNextStep();
        TapLane(2);
    }

    [Fact]
    public void The_step_texts_stand_on_their_backing_above_the_board_and_below_the_skip_button()
    {
        _rig.Open();
        // The first two entries are shots that lead on to the next step. The -1 stands for no
        // shot: the third step's texts are checked and the loop ends before a tap would finish the
        // script.
        foreach (var lane in new[] { 1, 1, -1 })
        {
            WaitForHole();
            _rig.Seconds(1.6f); // both texts faded in
            // Y grows upwards, so the board's top is its centre plus half the scaled lane height,
            // and the button's lower edge is its centre minus half its height.
            var boardTop = _rig.Board.getGameboardPositon().Y + BoardLayout.LaneHeight / 2f * _rig.Board.getGameBoardScale();
            var skipBottom = Tutorial.btnSkip.WorldPosition.Y - Tutorial.btnSkip.Size.Y / 2f;
            var backing = Tutorial.headingBacking;
            Assert.True(backing.ActiveInHierarchy && backing.Alpha > 0.9f, $"{Tutorial.CurrentState}: no backing");
            foreach (var text in new[] { Tutorial.headText, Tutorial.subTextOne })
            {
                var (bottom, top) = (text.WorldPosition.Y - text.Size.Y / 2f, text.WorldPosition.Y + text.Size.Y / 2f);
                Assert.True(bottom > boardTop && top < skipBottom, $"{Tutorial.CurrentState}: \"{text.Text}\" spans {bottom}..{top}, board top {boardTop}, skip {skipBottom}");
                Assert.InRange(bottom, backing.WorldPosition.Y - backing.Size.Y / 2f, backing.WorldPosition.Y + backing.Size.Y / 2f);
                Assert.InRange(top, backing.WorldPosition.Y - backing.Size.Y / 2f, backing.WorldPosition.Y + backing.Size.Y / 2f);
            }
            Assert.True(Tutorial.headText.WorldPosition.Y > Tutorial.subTextOne.WorldPosition.Y);
            if (lane < 0) break;
            TapLane(lane);
            WaitForNextStep();
        }
        // Guards the loop itself: the checks have covered all three steps only if the script now
        // stands at the third.
        Assert.Equal(TutorialState.Step2, Tutorial.CurrentState);
    }

    [Fact]
    public void Awesome_covers_the_board_for_three_and_a_half_seconds_then_the_easy_start_and_play_begin()
    {
        _rig.Open();
        PlayTheThreeShots();
        // Up to the closing sequence, a second after the shot, nothing is reported.
        _rig.Seconds(TutorialManager.NextStepDelay - 0.3f);
        Assert.DoesNotContain(AnalyticsStandardEvents.TutorialComplete, Analytics);
        // 0.7 s and 0.35 s make 1.05 s since the shot, just past NextStepDelay, so the reports
        // must have been sent within this short stretch.
        _rig.Seconds(0.35f);

        Assert.Equal(1, Analytics.Count(e => e == AnalyticsStandardEvents.TutorialComplete));
        Assert.Equal(1, Attribution.Count(e => e == AppManager.TutorialCompletionEvent));
        Assert.Empty(_rig.App.Attribution.Events.Single(e => e.Name == AppManager.TutorialCompletionEvent).Values);
        Assert.Equal("Awesome!", Tutorial.headText.Text);
        Assert.Equal("Let's Play", Tutorial.subTextOne.Text);
        var boardY = _rig.Board.getGameboardPositon().Y;
        Assert.Equal(boardY + 0.6f * BoardLayout.WorldUnit, Tutorial.headText.Position.Y, 1);

        var tracker = _rig.Hud.startupMergesTracker!;
        // Checks at 0, 0.25 and so on up to 3.25 s, 14 rounds that move the clock by 3.5 s. The
        // 0.2 s after the loop then carries it safely past the end of the cover.
        for (var t = 0f; t < 3.4f; t += 0.25f)
        {
            Assert.True(tracker.IsBlocking, $"uncovered at {t} s");
            Assert.False(_rig.Board.InputsEnabled, $"input back at {t} s");
            _rig.Seconds(0.25f);
        }
        _rig.Seconds(0.2f);

        Assert.False(tracker.IsBlocking);
        Assert.False(Tutorial.tutorialCanvas.Active);
        Assert.True(_rig.Hud.pauseBtn.Active);
        Assert.True(_rig.Hud.Strip.bottomBtns.Active);
        // The easy start's board: 2s at the far end of lanes 0, 2 and 4, a 2 to shoot and a 4 next.
        Assert.Equal([1, 0, 1, 0, 1], Enumerable.Range(0, BoardRules.Cols).Select(c => _rig.Board.Rules[0, c]));
        Assert.Equal(3, _rig.Board.Rules.OccupiedPlayCells());
        Assert.Equal(1, _rig.Board.Rules.CurrentExp);
        Assert.Equal(2, _rig.Board.Rules.SlotExp);
        Assert.True(_rig.Board.IsSlotShown);
        Assert.Equal(EasyStart.InProgress, _rig.App.Prefs.GetString(EasyStart.PreferenceKey));
        // The cover is gone before the new board has settled, so input is only expected once the
        // board is idle.
        _rig.StepUntilIdle();
        Assert.True(_rig.Board.InputsEnabled);
        Assert.DoesNotContain(Attribution, e => e == AppTutorialReports.SkipEvent);
    }

    [Fact]
    public void A_second_hand_over_changes_nothing_once_play_has_begun()
    {
        _rig.Open();
        PlayTheThreeShots();
        // Longer than the 1 s delay and the 3.5 s cover together, so the hand-over has already
        // happened once by itself.
        _rig.Seconds(5f);
        _rig.StepUntilIdle();
        // A shot moves the board away from the easy start's opening position; without it, a second
        // set-up would produce the same cells and go unnoticed.
        _rig.Shoot(1);
        _rig.StepUntilIdle();
        var slot = _rig.Board.Rules.SlotExp;
        var cells = Snapshot(_rig.Board.Rules);

        _rig.Hud.onTutorialFinished();
        _rig.Step(5);

        Assert.Equal(slot, _rig.Board.Rules.SlotExp);
        Assert.Equal(cells, Snapshot(_rig.Board.Rules));
    }

    /// <summary>
    /// All three delays lie within the second between the last shot and the closing sequence, when
    /// the completion is already due but has not been reported.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.85f)]
    public void Skip_ends_the_script_at_once_even_just_after_a_shot_with_only_its_own_event(float afterShot)
    {
        _rig.Open();
        WaitForHole();
        TapLane(1);
        WaitForNextStep();
        TapLane(1);
        WaitForNextStep();
        TapLane(2);
        _rig.Seconds(afterShot);

        Assert.True(Tutorial.btnSkip.ActiveInHierarchy);
        _rig.Host.Tap(Tutorial.btnSkip);
        // Waits beyond the 4.5 s that the delay and the cover would take, so a completion that the
        // skip failed to cancel would show up in the assertions below.
        _rig.Seconds(6f);

        Assert.Equal(10, Stored);
        Assert.False(Tutorial.tutorialCanvas.Active);
        Assert.True(_rig.Hud.pauseBtn.Active);
        Assert.Equal(1, Attribution.Count(e => e == AppTutorialReports.SkipEvent));
        Assert.DoesNotContain(AnalyticsStandardEvents.TutorialComplete, Analytics);
        Assert.DoesNotContain(AppManager.TutorialCompletionEvent, Attribution);
        // No easy start: the board is the one the three shots left.
        Assert.Equal(EasyStart.NotStarted, _rig.App.Prefs.GetString(EasyStart.PreferenceKey, EasyStart.NotStarted));
        Assert.Equal(1, CountOnBoard(4));
        Assert.False(_rig.Hud.startupMergesTracker!.IsBlocking);
    }

    [Fact]
    public void Skip_on_the_first_step_hands_the_empty_board_to_play()
    {
        _rig.Open();
        // The hole is still closing and lane taps are blocked at this moment, but the skip button
        // must already answer.
        _rig.Seconds(0.3f);
        _rig.Host.Tap(Tutorial.btnSkip);
        _rig.Seconds(1f);

        Assert.Equal(TutorialState.Phase1Finished, Tutorial.CurrentState);
        Assert.True(_rig.Board.InputsEnabled);
        // The first step allows lane 1 only, so a shot into lane 3 shows that the script's lane
        // rule has gone too.
        Assert.True(_rig.Board.TryShoot(3));
    }

    // ---- the holes ---------------------------------------------------------------------------------------

    [Fact]
    public void The_drag_steps_hole_keeps_the_lanes_top_and_reaches_past_the_dock()
    {
        // With these numbers the lane's lower end is at 90 - 609 = -519, which is 206 above the
        // dock at -725.
        var lane = new Vector2(0f, 90f);
        var size = new Vector2(168f, 1218f);
        var dock = new Vector2(0f, -725f);

        var plain = TutorialHole.ForLane(lane, size, 1f, dock, reachDock: false);
        var drag = TutorialHole.ForLane(lane, size, 1f, dock, reachDock: true);

        // The plain hole is the lane plus a margin of 5 on each side and 10 at each end.
        Assert.Equal(new Vector2(178f, 1238f), plain.Size);
        Assert.Equal(lane, plain.Centre);
        Assert.Equal(new Vector2(0f, 90f - 609f + 192f), plain.HandTarget);
        Assert.Equal(TutorialHole.HandEntry, plain.HandStart);
        // e = 200 + |dock - lane bottom| = 200 + 206.
        Assert.Equal(new Vector2(0f, 90f - 203f), drag.Centre);
        Assert.Equal(new Vector2(178f, 1218f + 406f + 20f), drag.Size);
        // The centre drops by 203, half of the added 406, so all the growth is downwards: both
        // tops are at 709, and the drag hole's bottom is at -113 - 822 = -935.
        Assert.Equal(plain.Centre.Y + plain.Size.Y / 2f, drag.Centre.Y + drag.Size.Y / 2f, 3);
        Assert.True(drag.Centre.Y - drag.Size.Y / 2f < dock.Y - BoardLayout.BlockSize / 2f);
        Assert.Equal(dock, drag.HandStart);

        // Lane size and the 200 of extra reach follow the scale, while the margins and the dock's
        // position do not: 609 + 100 + 510.5 + 20 = 1239.5.
        var halfScale = TutorialHole.ForLane(lane, size, 0.5f, dock, reachDock: true);
        Assert.Equal(new Vector2(94f, 609f + 100f + MathF.Abs(-725f - (90f - 304.5f)) + 20f), halfScale.Size);
    }

    /// <summary>
    /// One ratio on each side of 2. The hand ends at y = 918.4 for 1.78 and at 764.8 for 2.22, a
    /// drop of 0.8 * 192 = 153.6.
    /// </summary>
    [Theory]
    [InlineData(1.78f, 0f)]
    [InlineData(2.22f, 0.8f)]
    public void The_leaderboard_hand_ends_lower_on_screens_more_than_twice_as_tall(float ratio, float lower)
    {
        var button = new Vector2(337f, 880f);
        var cut = TutorialHole.ForButton(button, 1f, ratio);

        Assert.Equal(button, cut.Centre);
        Assert.Equal(new Vector2(20f, 20f), cut.Size);
        Assert.Equal(new Vector2(337f + 19.2f, 880f + (0.4f - lower) * 192f - 38.4f), cut.HandTarget);
    }

    // ---- the leaderboard step ------------------------------------------------------------------------------

    [Fact]
    public void The_leaderboard_step_points_at_a_copy_of_the_button_whose_tap_opens_the_leaderboard()
    {
        // A stored 10 means the three shots are done, so opening does not start the script and the
        // leaderboard step can be called by itself.
        _rig.App.Prefs.SetInt(PrefsKeys.TutorialState, 10);
        _rig.WithProfile(SavedGame).Open();
        _rig.TapToStart();

        Tutorial.startLBTutorial();
        _rig.Step();
        // 11 is stored when the step appears, not when the button is tapped, and a start with 11
        // stored shows no tutorial.
        Assert.Equal(11, Stored);
        Assert.True(Tutorial.tutorialCanvas.Active);
        Assert.Equal(TutorialManager.LeaderboardMaskAlpha, Tutorial.tutorialMask.Alpha);
        var copy = Tutorial.lbDuplicate!;
        Assert.Equal(_rig.Hud.btnLeaderboard.WorldPosition, copy.WorldPosition);
        Assert.Equal("You are doing great!", Tutorial.headText.Text);
        _rig.Seconds(0.7f);
        Assert.Equal(1f, Tutorial.crownLB.Alpha, 2);

        // The tap goes to the copy, not to the button beneath it, and must have the same effect as
        // the button.
        _rig.Host.Tap(copy);
        _rig.Step(2);

        Assert.Equal(15, Stored);
        Assert.False(Tutorial.tutorialCanvas.Active);
        Assert.Contains(_rig.Stack.screenStack, s => s.Name == nameof(Tarvell.Screens.ScreenType.LeaderBoard));
        Assert.False(UIGlobals.lbPopupPending);
    }
}
