/*
 * Drives the developer tools of GameCore on a headless "Game" scene: text dumps, ready-made boards
 * and cases, the weights check and the pool check. The constructor registers the scene with a
 * stored game and a config that a test may change, and Start loads it and waits for the board to
 * come to rest. Most checks then compare the rules' cells with a snapshot, and
 * AssertOneViewPerBlock compares them with the blocks on show. Log lines are gathered in _log, so
 * the global sink has to be put back in Dispose.
 */
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

/// <summary>The developer's dumps, test boards, test cases and checks, on the "Game" scene.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class BoardDevToolsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0)));
    private readonly MemoryGameStore _store = new();
    private readonly List<string> _log = new();
    private BoardConfig _config = BoardConfig.Default;

    public BoardDevToolsTests()
    {
        UIGlobals.ResetToDefaults();
        GameLog.Enabled = true;
        GameLog.Sink = line => _log.Add(line);
        // The config and the store are handed over as functions, so a test can still replace
        // _config or fill _store after this constructor, as long as it does so before Start loads
        // the scene.
        GameScene.Register(_host.Engine, () => _config, () => _store, () => 11);
    }

    public void Dispose()
    {
        SoundController.ForgetInstance();
        UIGlobals.ResetToDefaults();
        GameLog.Sink = line => Console.Error.WriteLine(line);
    }

    private GameCore Start(string saved = "")
    {
        // The saved text must be in the store before the scene loads, since the board is built
        // from it.
        _store.SavedGame = saved;
        _host.LoadScene(GameScene.Name);
        _host.Step();
        var core = GameCore.Instance!;
        Settle(core);
        return core;
    }

    private void Settle(GameCore core)
    {
        // One frame runs before the flags are read. The loop is bounded, so a board that never
        // comes to rest ends in a failed assertion and not in a hung test.
        _host.Step();
        for (var i = 0; i < 1200 && (core.isMergeCycleRunning || core.isNewBlockAnimRunning); i++)
            _host.Step();
    }

    /// <summary>What the player sees on the board matches the rules, with one block per occupied cell plus the dock's.</summary>
    private static void AssertOneViewPerBlock(GameCore core)
    {
        var occupied = 0;
        for (var row = 0; row < BoardRules.Rows; row++)
            for (var col = 0; col < BoardRules.Cols; col++)
            {
                Assert.Equal(core.Rules[row, col], core.ShownExp(row, col));
                if (core.Rules[row, col] != 0) occupied++;
            }
        Assert.Equal(core.Rules.CurrentExp, core.CurrentBlock!.Exp);
        // The extra one is the block in the dock. A higher count means a block was left behind in
        // use, a lower one that two places share a block.
        Assert.Equal(occupied + 1, core.BlocksInUse);
    }

    private static int CountOf(GameCore core, int exp)
    {
        var n = 0;
        for (var row = 0; row < BoardRules.Rows; row++)
            for (var col = 0; col < BoardRules.Cols; col++)
                if (core.Rules[row, col] == exp) n++;
        return n;
    }

    [Fact]
    public void The_matrix_dump_of_an_empty_board_is_eight_rows_of_five_zero_cells()
    {
        var core = Start();

        var text = core.displayBlockMatrix();

        // An empty cell is written as 0, not as 2^0 = 1, and the separator also follows the last
        // cell.
        var row = "[ \t0,\t0,\t0,\t0,\t0, ]\r\n";
        Assert.Equal("[\r\n" + string.Concat(Enumerable.Repeat(row, 8)) + "]\r\n", text);
        Assert.Contains(text, _log);
    }

    [Fact]
    public void The_matrix_dump_writes_each_block_as_its_value()
    {
        var core = Start(Json(Cells(["10 3 . . .", "1 . . . ."]), current: 2, maxExp: 10));

        var rows = core.displayBlockMatrix().Split("\r\n");

        // Index 0 holds the opening bracket, so the board's top row is at index 1. Exponent 10 is
        // written as 1024 and exponent 3 as 8.
        Assert.Equal("[ \t1024,\t8,\t0,\t0,\t0, ]", rows[1]);
        Assert.Equal("[ \t2,\t0,\t0,\t0,\t0, ]", rows[2]);
    }

    /// <summary>
    /// The trailing separators belong to the formats. Exponent 60 shows that values are written as
    /// doubles, since 2^60 comes out in scientific form.
    /// </summary>
    public static TheoryData<string, string> Dumps => new()
    {
        { BoardDumps.BlocksList([(1, 2), (6, 4)]), "[1, 2], [6, 4], " },
        { BoardDumps.BlocksListValue([1, 10, 60]), "2, 1024, 1.152921504606847E+18, " },
        { BoardDumps.IntMatrix(new[,] { { 1, 0 }, { 12, 3 } }, "m"), "m = [\r\n[ \t1,\t0, ]\r\n[ \t12,\t3, ]\r\n]\r\n" },
        { BoardDumps.Probabs("w", [100, 96], 196), "w = [ 100, 96,  ], TotalWeight = 196" },
        { BoardDumps.DrawCounts([1670, 1650]), "[0] = 1670, \r\n[1] = 1650, \r\n" },
    };

    [Theory]
    [MemberData(nameof(Dumps))]
    public void The_dumps_write_the_log_formats(string text, string expected) => Assert.Equal(expected, text);

    [Fact]
    public void A_test_board_takes_only_the_cells_it_fills_and_replaces_what_they_held()
    {
        // Lane 2 is four deep and lane 0 holds a 2 where the test board puts a 13.
        var core = Start(Json(Cells(["1 . 3 . .", ". . 4 . .", ". . 5 . .", ". . 6 . ."]), current: 2, maxExp: 9));
        var setup = BoardTestSetups.Boards.Single(b => b.Name == "setBlockEliminationTest");

        core.SetTestBoard(setup);
        Settle(core);

        // Lane 2 ends as 1, 4, 5, 6: its 3 has given way to a 1, and the blocks below stand where
        // they stood. Equal neighbours, such as the two 13s in lane 0 and the two 4s in row 1,
        // stay apart, so placing a test board starts no merge.
        int[] expected =
        [
            13, 11, 1, 10, 9,
            13, 10, 4, 4, 1,
            0, 9, 5, 1, 7,
            0, 8, 6, 0, 6,
            0, 7, 0, 0, 5,
            0, 6, 0, 0, 4,
            0, 5, 0, 0, 3,
            0, 0, 0, 0, 0,
        ];
        Assert.Equal(expected, Snapshot(core.Rules));
        AssertOneViewPerBlock(core);
        Assert.Equal(2, core.Rules.CurrentExp);   // nothing drawn
    }

    [Fact]
    public void The_board_with_the_next_block_moves_the_slot_s_block_to_the_dock()
    {
        // The dock starts with 4 and the slot with 3, so a 3 in the dock afterwards can only have
        // come from the slot.
        var core = Start(Json(Cells([". . . . ."]), current: 4, next: 3, maxExp: 9));

        core.SetTestBoard(BoardTestSetups.Boards.Single(b => b.Name == "setTestBoard"));
        Settle(core);

        Assert.Equal(3, core.Rules.CurrentExp);
        Assert.Equal(13, core.Rules[0, 0]);
        AssertOneViewPerBlock(core);
    }

    [Fact]
    public void Every_test_board_and_case_is_a_full_board_without_gaps_and_an_empty_overflow_row()
    {
        var boards = BoardTestSetups.Boards.Select(b => (b.Name, b.Cells)).Concat(BoardTestSetups.Cases.Select(c => (c.Name, c.Cells)));
        foreach (var (name, cells) in boards)
        {
            Assert.True(cells.Length == BoardRules.CellCount, name);
            Assert.True(cells.Skip(BoardRules.PlayRows * BoardRules.Cols).All(e => e == 0), name + ": overflow row");
            // Blocks hang from row 0, so a filled cell under an empty one would float. Rows start
            // at 1 because each is compared with the one above it.
            for (var col = 0; col < BoardRules.Cols; col++)
                for (var row = 1; row < BoardRules.PlayRows; row++)
                    Assert.False(cells[row * BoardRules.Cols + col] != 0 && cells[(row - 1) * BoardRules.Cols + col] == 0,
                        $"{name}: a block floats at row {row}, lane {col}");
        }
        Assert.Equal(10, BoardTestSetups.Boards.Count);
        Assert.Equal(4, BoardTestSetups.Cases.Count);
        // Ten boards and four cases make 14 layouts but only 13 different ones: exactly one layout
        // occurs twice. A new or changed layout has to update these counts.
        Assert.Equal(13, BoardTestSetups.Boards.Select(b => b.Cells).Concat(BoardTestSetups.Cases.Select(c => c.Cells))
            .Select(c => string.Join(",", c)).Distinct().Count());
    }

    [Fact]
    public void The_elimination_case_starts_a_new_game_on_its_board_and_clears_the_exponent_1_blocks_four_seconds_later()
    {
        var core = Start(Json(Cells(["7 8 9 . .", "3 . . . ."]), current: 2, maxExp: 12));
        var resets = 0;
        var testCase = BoardTestSetups.Cases.Single(c => c.Name == "setBlockOnBoardEliminationTestCase");

        core.RunTestCase(testCase, () => resets++);
        Settle(core);

        Assert.Equal(1, resets);
        Assert.Equal(testCase.Cells, Snapshot(core.Rules));
        Assert.Equal((1, 6, 1), (core.Rules.WinMin, core.Rules.WinMax, core.Rules.MaxExp));
        Assert.Equal(0, core.Rules.Score);
        Assert.True(core.Rules.AcceptsShots);
        Assert.Contains("setBlockOnBoardDoubleUpTestCase", _log);
        AssertOneViewPerBlock(core);
        // Without exponent 1 blocks on the board at this point, the count of zero at the end would
        // prove nothing.
        Assert.True(CountOf(core, 1) > 0);

        // The two waits end on either side of the delay, the first before it and the second about
        // half a second past it.
        _host.StepSeconds(GameCore.TestCaseClearDelay - 0.5f);
        Assert.True(CountOf(core, 1) > 0, "too early");
        _host.StepSeconds(1f);
        Settle(core);

        Assert.Equal(0, CountOf(core, 1));
        AssertOneViewPerBlock(core);
    }

    [Fact]
    public void A_case_that_breaks_up_the_old_board_leaves_no_stray_block_and_clears_nothing_later()
    {
        var core = Start(Json(Cells(["7 8 9 . .", "3 . . . ."]), current: 2, maxExp: 12));
        var testCase = BoardTestSetups.Cases.Single(c => c.Name == "setBlockOnBoardDoubleUpTestCase");

        core.RunTestCase(testCase, null);
        // The wait goes a second past the clearing delay, so a clearing wrongly queued for this
        // case would already have changed the cells.
        _host.StepSeconds(GameCore.TestCaseClearDelay + 1f);
        Settle(core);

        Assert.Equal(testCase.Cells, Snapshot(core.Rules));
        AssertOneViewPerBlock(core);
    }

    [Fact]
    public void A_second_case_within_four_seconds_cancels_the_first_one_s_clearing()
    {
        var core = Start();
        core.RunTestCase(BoardTestSetups.Cases.Single(c => c.Name == "setBlockOnBoardEliminationTestCase"), null);
        _host.StepSeconds(2f);

        var second = BoardTestSetups.Cases.Single(c => c.Name == "setBlockEliminationTestCase");
        core.RunTestCase(second, null);
        // Two seconds have gone since the first case, so a further full delay passes the moment
        // its clearing was due. The second case's cells must still be whole by then.
        _host.StepSeconds(GameCore.TestCaseClearDelay);
        Settle(core);

        Assert.Equal(second.Cells, Snapshot(core.Rules));
    }

    [Fact]
    public void The_weights_check_on_six_equal_weights_draws_each_index_about_a_sixth_of_the_time()
    {
        // The seed is fixed, so the counts repeat from run to run. 10000 / 6 is 1666 in whole
        // numbers, which allows 1516 to 1816 per index. Halving the last drawn weight makes a
        // repeat less likely, 50 in 550 against 100 in 550, but it treats the six alike and leaves
        // the long-run shares equal.
        var weights = new NextBlockWeights(BoardConfig.FromRemote(false, "100,100,100,100,100,100", 0), new SeededRandom(20260301));

        var counts = weights.testRandomNubmers();

        Assert.Equal(10_000, counts.Sum());
        Assert.All(counts, n => Assert.InRange(n, 10_000 / 6 - 150, 10_000 / 6 + 150));
        // The draws are play's own: the last one drawn is halved.
        Assert.Single(weights.DrawWeights.ToArray(), w => w == 50);
    }

    [Fact]
    public void The_weights_check_on_the_board_logs_the_weights_in_force_then_the_counts()
    {
        // Set before Start, because the scene asks for the config when it loads.
        _config = BoardConfig.FromRemote(false, "60,50,40,30,20,10", 0);
        var core = Start();

        var counts = core.RunWeightsTest();

        Assert.Contains("blockProbabs = [ 60, 50, 40, 30, 20, 10,  ], TotalWeight = ", string.Join("\n", _log));
        var lines = counts.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(6, lines.Length);
        Assert.StartsWith("[0] = ", lines[0]);
        Assert.Contains(counts, _log);
    }

    [Fact]
    public void A_board_in_play_draws_from_newly_stored_weights_at_once_and_ignores_a_text_that_is_not_six_weights()
    {
        var core = Start();

        core.ReloadNextBlockWeights("5,10,20,40,80,160");
        Assert.Equal([5, 10, 20, 40, 80, 160], core.Rules.Weights.BaseWeights.ToArray());

        // Three weights are refused as a whole: the six stored just before stay in force, with
        // neither a partial change nor a return to the defaults.
        core.ReloadNextBlockWeights("1,2,3");
        Assert.Equal([5, 10, 20, 40, 80, 160], core.Rules.Weights.BaseWeights.ToArray());
    }

    [Fact]
    public void The_pool_check_gives_every_block_back_and_leaves_the_board_as_it_was()
    {
        var core = Start(Json(Cells(["5 3 . . .", "2 . . . ."]), current: 2, maxExp: 9));
        var before = Snapshot(core.Rules);

        core.TestPools();
        _host.Step();

        Assert.Equal(before, Snapshot(core.Rules));
        AssertOneViewPerBlock(core);
    }

    [Fact]
    public void With_no_haptic_chosen_a_merge_plays_its_note_but_no_haptic()
    {
        var haptics = new HapticsDesktop();
        _host.Engine.AddPersistent(GameSoundSetup.Create(new SilentSoundOutput(), new MemoryPreferences(), () => _host.Engine.Scenes.CurrentName,
            () => RunningGame.IsOver(_host.Engine), haptics));
        _host.Step();
        // Vibration is switched on, so the haptic type None is the only setting here that keeps
        // the count at zero.
        Globals.gameSettings.vibrate = true;
        UIGlobals.hapticType = HapticTypes.None;
        var core = Start(Json(Cells(["1 . . . .", ". . . . ."]), current: 1, maxExp: 6));

        Assert.True(core.TryShoot(0));
        Settle(core);
        _host.StepSeconds(0.5f);

        // The shot 1 met the 1 in lane 0 and became 2, which shows that a merge took place and the
        // zero below is not due to a missed shot.
        Assert.Equal(2, core.Rules[0, 0]);
        Assert.Equal(0, haptics.PlayCount);
    }
}
