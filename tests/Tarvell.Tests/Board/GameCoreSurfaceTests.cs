/*
 * Drives GameCore through its named calls on a headless host and checks both the rules and the
 * blocks on display. Start puts a saved position in the memory store, loads the scene, waits for
 * the board to come to rest and clears the recorded notices, so a test sees only what its own
 * calls cause. Tests then act, call Settle to play out merges and animations, and compare. The
 * event bus outlives a test, which is why the two listeners are removed in Dispose.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Engine.Core;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

/// <summary>The board's named surface on the "Game" scene: each call reaches the rules and the player sees its outcome.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class GameCoreSurfaceTests : IDisposable
{
    private readonly HeadlessHost _host = new(new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0)));
    private readonly MemoryGameStore _store = new();
    private readonly List<EvtType> _notices = new();
    /// <summary>
    /// Kept in fields because unsubscribing needs the same delegates that were subscribed; a new
    /// lambda would not match.
    /// </summary>
    private readonly Action _disabled, _enabled;

    public GameCoreSurfaceTests()
    {
        GameScene.Register(_host.Engine, () => BoardConfig.Default, () => _store, () => 11);
        _disabled = () => _notices.Add(EvtType.OnInputsDisabled);
        _enabled = () => _notices.Add(EvtType.OnInputsEnabled);
        EventBusManager.subscribe(EvtType.OnInputsDisabled, _disabled);
        EventBusManager.subscribe(EvtType.OnInputsEnabled, _enabled);
    }

    public void Dispose()
    {
        EventBusManager.unSubscribe(EvtType.OnInputsDisabled, _disabled);
        EventBusManager.unSubscribe(EvtType.OnInputsEnabled, _enabled);
    }

    /// <summary>
    /// The saved text has to be in the store before the scene loads, since the board takes its
    /// position from there. Notices raised while the opening plays out are dropped.
    /// </summary>
    private GameCore Start(string saved = "")
    {
        _store.SavedGame = saved;
        _host.LoadScene(GameScene.Name);
        _host.Step();
        var core = GameCore.Instance!;
        Settle(core);
        _notices.Clear();
        return core;
    }

    /// <summary>
    /// The limit of 900 steps keeps a board that never comes to rest from hanging the run. Nothing
    /// is asserted here, so in that case the caller's own checks have to fail.
    /// </summary>
    private void Settle(GameCore core)
    {
        for (var i = 0; i < 900 && (core.isMergeCycleRunning || core.isNewBlockAnimRunning); i++)
            _host.Step();
    }

    [Fact]
    public void A_shot_disables_input_until_the_board_settles_with_one_notice_each_way()
    {
        // The current 1 flies into a lane that already holds a 1, so input has to stay off through
        // the merge as well as the flight.
        var core = Start(Json(Cells(["1 . . . .", ". . . . ."]), current: 1, maxExp: 6));

        Assert.True(core.placeBlock(0));
        Assert.False(core.inputsEnabled);
        Assert.Equal([EvtType.OnInputsDisabled], _notices);
        Settle(core);

        Assert.True(core.inputsEnabled);
        Assert.Equal([EvtType.OnInputsDisabled, EvtType.OnInputsEnabled], _notices);
    }

    [Fact]
    public void Input_held_from_outside_refuses_shots_and_comes_back_by_the_failsafe_after_four_seconds()
    {
        var core = Start();

        core.disableInputs();
        Assert.Equal([EvtType.OnInputsDisabled], _notices);
        Assert.False(core.placeBlock(2));
        // The two waits bracket the failsafe: 0.1 s before it input is still off, and 0.1 s after
        // it input is back without a call to enableInputs.
        _host.StepSeconds(GameCore.InputFailsafeSeconds - 0.1f);
        Assert.False(core.inputsEnabled);
        _host.StepSeconds(0.2f);

        Assert.True(core.inputsEnabled);
        Assert.Equal([EvtType.OnInputsDisabled, EvtType.OnInputsEnabled], _notices);
        Assert.True(core.placeBlock(2));
    }

    [Fact]
    public void Enabling_input_by_hand_publishes_at_once()
    {
        var core = Start();
        core.disableInputs();
        core.enableInputs();
        Assert.True(core.inputsEnabled);
        Assert.Equal([EvtType.OnInputsDisabled, EvtType.OnInputsEnabled], _notices);
    }

    /// <summary>
    /// Lane 0 has blocks in rows 0 to 6, so row 7 is free; lane 1 has only its 5 in row 0, giving
    /// row 1; lane 4 is empty, giving row 0. A lane off the board gives -1.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 7)]   // seven play rows full, the overflow cell free
    [InlineData(1, 1)]
    [InlineData(4, 0)]
    public void First_free_row_in_a_lane(int lane, int row)
    {
        var core = Start(Json(Cells(["3 5 . . .", "4 . . . .", "3 . . . .", "4 . . . .", "3 . . . .", "4 . . . .", "3 . . . ."]), current: 1, maxExp: 6));
        Assert.Equal(row, core.getFirstFreeRowInColumn(lane));
    }

    [Fact]
    public void A_generated_board_shows_its_blocks_and_merges_only_when_evaluated()
    {
        var core = Start();
        var list = new int[GameCore.boardRows * GameCore.boardCols];
        // The list runs row by row, five cells to a row, so indexes 0 to 2 are the first three
        // cells of row 0 and the two 3s lie side by side.
        list[0] = 3; list[1] = 3; list[2] = 608;

        core.generateBoard(list);
        Settle(core);
        Assert.Equal(3, core.Rules[0, 0]);
        Assert.Equal(3, core.blockMatrix[0, 1]!.Exp);
        Assert.Equal(608, core.blockMatrix[0, 2]!.Exp);

        core.EvaluateAndMerge();
        Settle(core);
        // Two 3s make one 4 and the other cell shows 0, so the sum is 4 whichever of the two cells
        // keeps the block.
        Assert.Equal(4, core.ShownExp(0, 0) + core.ShownExp(0, 1));
        Assert.False(core.blockMatrix[0, 2]!.HasCrown); // the infinity block never wears a crown

        // A list of 40 zeros, eight rows of five, empties the board; one entry fewer is refused
        // with an exception.
        core.generateBoard(new int[40]);
        Settle(core);
        Assert.All(Enumerable.Range(0, 40), cell => Assert.Null(core.blockMatrix[cell / 5, cell % 5]));
        Assert.Throws<ArgumentException>(() => core.generateBoard(new int[39]));
    }

    [Fact]
    public void A_block_put_at_a_cell_stays_as_it_is_until_evaluated()
    {
        var core = Start(Json(Cells(["1 . . . .", ". . . . ."]), current: 2, maxExp: 6));

        var block = core.generateBlockAt(1, 1, 0);
        Settle(core);

        Assert.Same(block, core.blockMatrix[1, 0]);
        Assert.Equal(1, core.Rules[1, 0]);
        // The added 1 lies next to the 1 in row 0 but stays until this evaluation. The pair then
        // becomes one 2 in row 0, and row 1 empties.
        core.EnqueueChangedBlock(1, 0);
        core.EvaluateAndMerge();
        Settle(core);
        Assert.Equal(2, core.Rules[0, 0]);
        Assert.Equal(0, core.Rules[1, 0]);
    }

    /// <summary>
    /// A block's exp n stands for 2 to the power n, so 5 is the 32 and 6 the 64. In the first case
    /// the 5 in row 2 has a 6 above and a 6 to its right, while the 5 in row 0 touches only one. In
    /// the second case each 5 touches one 6, so row 0 wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { "5 7 . . .", "6 4 . . .", "5 6 . . ." }, 5, 2, 0)]   // touching two 64s wins, wherever it lies
    [InlineData(new[] { "5 6 . . .", "4 3 . . .", "5 6 . . ." }, 5, 0, 0)]   // a tie: the first in row-major order
    [InlineData(new[] { "4 . . . 5", ". . . . ." }, 5, 0, 4)]                // no neighbour of 6 still qualifies
    [InlineData(new[] { "4 . . . .", ". . . . ." }, 5, -1, -1)]              // no 32 at all
    public void Target_of_the_on_board_double_up(string[] rows, int exp, int row, int col)
    {
        var core = Start(Json(Cells(rows), current: 1, maxExp: 7));
        var target = core.getTargetBlockFromBoard(exp);
        // A negative row stands for no target, where the method has to return null.
        Assert.Equal(row < 0 ? null : core.blockMatrix[row, col], target);
    }

    [Fact]
    public void A_developer_list_of_next_blocks_clears_the_board_and_is_drawn_in_turn()
    {
        var core = Start(Json(Cells(["4 5 . . .", ". . . . ."]), current: 1, maxExp: 6));

        // The entries "x" and the empty one are skipped, which leaves 3 and 5.
        core.onNewDevBlockExpsEntered("3,x,,5");
        Settle(core);

        Assert.Equal([3, 5], core.devNewBlockExps);
        Assert.Null(core.blockMatrix[0, 0]);
        // The slot hands its block on and takes the list's first value.
        Assert.Equal(3, core.secondBlock.Exp);
        // The shot uses up the current block, so the 3 moves from the slot to the dock and the
        // slot takes the 5, the next value in the list.
        Assert.True(core.placeBlock(0));
        Settle(core);
        Assert.Equal(3, core.newBlock!.Exp);
        Assert.Equal(5, core.secondBlock.Exp);
    }

    [Fact]
    public void Places_on_the_canvas_agree_with_the_board_layout()
    {
        var core = Start();
        // BoardLayout measures cells and the dock from the centre of the lanes, so the canvas
        // position is that centre plus the offset.
        Assert.Equal(BoardLayout.LanesCentre + BoardLayout.CellCentre(2, 3), core.getBlockTargetPosition(2, 3));
        Assert.Equal(BoardLayout.LanesCentre + BoardLayout.Dock, core.getDockPosition());
        Assert.Equal(1f, core.getGameBoardScale());
        Assert.Equal(Vector2.Zero, HeadlessHost.CentreOf(core.newBlock!) - core.getDockPosition());
    }

    // ---- the operations other parts of the game call by name ----------------------------------------

    private static void AssertShownAsRules(GameCore core)
    {
        // Compares the drawn blocks with the rules cell by cell, then the current block, to catch
        // a view that has drifted from the rules after a call that bypasses a normal shot.
        for (var row = 0; row < BoardRules.Rows; row++)
            for (var col = 0; col < BoardRules.Cols; col++)
                Assert.Equal(core.Rules[row, col], core.ShownExp(row, col));
        Assert.Equal(core.Rules.CurrentExp, core.CurrentBlock!.Exp);
    }

    [Fact]
    public void The_next_block_drawn_as_in_play_is_the_slot_s_and_the_slot_draws_anew()
    {
        var core = Start(Json(Cells(["3 5 . . ."]), current: 4, next: 2, maxExp: 6));

        // The slot's 2 replaces the current 4, and the slot draws a new value between winMin and
        // winMax, both ends included.
        core.generateNewBlock();
        Settle(core);

        Assert.Equal(2, core.Rules.CurrentExp);
        Assert.InRange(core.Rules.SlotExp, core.winMin, core.winMax);
        Assert.Equal(core.Rules.SlotExp, core.secondBlock.Exp);
        AssertShownAsRules(core);
    }

    [Fact]
    public void A_block_made_with_its_value_grows_in_the_dock_raises_the_highest_block_and_leaves_the_slot()
    {
        var core = Start(Json(Cells(["3 5 . . ."]), current: 4, next: 2, maxExp: 6));
        // The 7 is above the saved highest block of 6, so maxBlockExp must rise to 7, while the
        // slot keeps its 2 because it was told to stay out of it.
        core.generateNewBlock(7, ignoreSecondBlock: true);
        // Nine steps stop the animation part-way, where the scale lies strictly between nothing
        // and full size.
        _host.Step(9);

        Assert.Equal(7, core.CurrentBlock!.Exp);
        Assert.InRange(core.CurrentBlock.Scale.X, 0.1f, 0.99f);
        Settle(core);
        Assert.Equal((7, 7, 2), (core.Rules.CurrentExp, core.maxBlockExp, core.Rules.SlotExp));
        Assert.Equal(1f, core.CurrentBlock.Scale.X);
        // The same value still makes a fresh block, coming out of the slot at the slot's size.
        core.generateNewBlock(7, ignoreSecondBlock: false);
        _host.Step(2);
        Assert.Equal(BoardLayout.SlotScale, core.CurrentBlock!.Scale.X, 3);
        // 609 is one above the infinity block's 608 and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => core.generateNewBlock(609, true));
    }

    [Fact]
    public void An_elimination_leaves_the_gaps_until_its_completion_call_0_375_s_later_which_closes_the_lanes_up()
    {
        // Lane 0: 2, 4, 2 from the far end; lane 1: 8 over a 2. The 2s go and the 4 rises to row 0.
        var core = Start(Json(Cells(["1 3 . . .", "2 1 . . .", "1 . . . ."]), current: 4, next: 3, maxExp: 6));
        var calls = 0;

        // The callback has to call onEliminationCompletion itself: the lanes close up only then.
        // Until that moment the removed cells stay empty and input stays off.
        core.removeEliminatedBlocks(1, () =>
        {
            calls++;
            core.onEliminationCompletion();
        });
        Assert.Equal(Cells([". 3 . . .", "2 . . . .", ". . . . ."]), Snapshot(core.Rules));
        // The wait ends 0.05 s before the elimination is due, and the next one ends 0.05 s after
        // it, so the callback must come between the two and just once.
        _host.StepSeconds(BoardRules.EliminationSeconds - 0.05f);
        Assert.Equal(0, calls);
        Assert.False(core.inputsEnabled);
        _host.StepSeconds(0.1f);
        Assert.Equal(1, calls);
        Settle(core);

        Assert.Equal(Cells(["2 3 . . ."]), Snapshot(core.Rules));
        AssertShownAsRules(core);
        Assert.True(core.inputsEnabled);
    }

    [Fact]
    public void An_elimination_with_no_board_block_that_low_still_calls_back_and_replaces_a_current_block_that_low()
    {
        var core = Start(Json(Cells(["5 . . . ."]), current: 4, next: 4, winMin: 3, maxExp: 8));
        // Puts a 2 in the dock, below winMin, which the elimination of values up to 2 must
        // replace. The only block on the board is a 5, so nothing there goes, yet the callback is
        // still owed.
        core.generateNewBlock(2, ignoreSecondBlock: true);
        Settle(core);
        var calls = 0;

        core.removeEliminatedBlocks(2, () => calls++);
        _host.StepSeconds(BoardRules.EliminationSeconds + 0.05f);
        Settle(core);

        Assert.Equal(1, calls);
        Assert.Equal(Cells(["5 . . . ."]), Snapshot(core.Rules));
        Assert.InRange(core.Rules.CurrentExp, 3, 8);
        AssertShownAsRules(core);
    }

    [Fact]
    public void An_elimination_is_refused_without_its_call_while_the_game_waits_for_a_start_block()
    {
        var core = Start(Json(Cells(["1 . . . ."]), current: 2, maxExp: 6));
        // Starting a new game leaves the board waiting for a start block, and in that state the
        // call is dropped along with its callback.
        core.startNewGame();
        Settle(core);
        var calls = 0;

        core.removeEliminatedBlocks(1, () => calls++);
        // One second is well past the elimination time, so a callback that was merely delayed
        // would show up.
        _host.StepSeconds(1f);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Completing_the_chain_on_a_board_filled_without_a_move_ends_the_game()
    {
        // 34 of 35 play cells, no equal neighbours; the last cell is filled without an evaluation.
        string[] rows = ["1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1", "2 1 2 1 2", "3 4 3 4 ."];
        var core = Start(Json(Cells(rows), current: 5, maxExp: 6));
        Assert.False(core.gameOver);
        // The 6 equals neither the 4 beside it nor the 2 above it, so the play cells are full with
        // no merge open. The current 5 matches no lane's last block either, yet the game ends only
        // once the merge cycle is completed.
        core.generateBlockAt(6, 6, 4);
        Settle(core);
        Assert.False(core.gameOver);

        core.onMergeCycleCompletion();
        Settle(core);

        Assert.True(core.gameOver);
    }

    [Fact]
    public void A_shot_s_trail_rides_with_the_block_in_its_colour_at_half_opacity_and_is_parked_once_it_lands()
    {
        var core = Start(Json(Cells(["3 . . . ."]), current: 2, maxExp: 6));
        var tail = core.newBlockTail;
        Assert.Equal(BlockView.TailParking, tail.Position);
        var flight = BoardRules.FlightSeconds(0);

        Assert.True(core.TryShoot(1));
        var block = core.blockMatrix[0, 1]!;
        // Half the flight time catches the block on its way; the range check below keeps it at
        // least 100 units from both the start and the landing cell.
        _host.StepSeconds(flight / 2);

        Assert.True(System.Numerics.Vector2.Distance(block.Position, tail.Position) < 0.01f, $"{tail.Position} vs {block.Position}");
        Assert.InRange(tail.Position.Y, BoardLayout.ShotStartY + 100f, BoardLayout.CellCentre(0, 1).Y - 100f);
        Assert.Equal(BlockView.BackgroundOf(2).WithAlpha(BlockView.TailAlpha), tail.Colour);
        // The second colour is fully transparent, so the trail fades out along its length.
        Assert.Equal(0f, tail.SecondColour.A);
        _host.StepSeconds(flight / 2 + 0.05f);
        Assert.Equal(BlockView.TailParking, tail.Position);
        Assert.Equal(BoardLayout.CellCentre(0, 1), block.Position);
    }

    [Fact]
    public void The_game_scene_s_set_up_parks_every_overlay_with_its_board_replica_where_the_board_stands()
    {
        // Uses a rig of its own instead of the class's host, because the overlays belong to the
        // full set-up of the game scene.
        using var rig = new Tarvell.Tests.Game.GameRig();
        rig.WithProfile(Json(Cells(["3 5 . . ."]), current: 2, maxExp: 6)).Open();
        var core = rig.Board;

        foreach (var overlay in core.powerUpOverlays!.All)
        {
            Assert.Equal(Tarvell.Board.View.PowerUps.PowerUpOverlay.Parked, overlay.Position);
            Assert.Equal(0f, overlay.bgImage.Alpha);
            // Each overlay carries a copy of the board, which has to match the real one in place
            // and scale to cover it exactly.
            Assert.Equal(core.lanesTransform.WorldPosition, overlay.gameBoardReplica.Position);
            Assert.Equal(core.getGameBoardScale(), overlay.gameBoardReplica.Scale.X);
        }
        Assert.False(core.previewBlock.Active);
    }
}
