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

    private void Settle(GameCore core)
    {
        for (var i = 0; i < 900 && (core.isMergeCycleRunning || core.isNewBlockAnimRunning); i++)
            _host.Step();
    }

    [Fact]
    public void A_shot_disables_input_until_the_board_settles_with_one_notice_each_way()
    {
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
        list[0] = 3; list[1] = 3; list[2] = 608;

        core.generateBoard(list);
        Settle(core);
        Assert.Equal(3, core.Rules[0, 0]);
        Assert.Equal(3, core.blockMatrix[0, 1]!.Exp);
        Assert.Equal(608, core.blockMatrix[0, 2]!.Exp);

        core.EvaluateAndMerge();
        Settle(core);
        Assert.Equal(4, core.ShownExp(0, 0) + core.ShownExp(0, 1));
        Assert.False(core.blockMatrix[0, 2]!.HasCrown); // the infinity block never wears a crown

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
        core.EnqueueChangedBlock(1, 0);
        core.EvaluateAndMerge();
        Settle(core);
        Assert.Equal(2, core.Rules[0, 0]);
        Assert.Equal(0, core.Rules[1, 0]);
    }

    [Theory]
    [InlineData(new[] { "5 7 . . .", "6 4 . . .", "5 6 . . ." }, 5, 2, 0)]   // touching two 64s wins, wherever it lies
    [InlineData(new[] { "5 6 . . .", "4 3 . . .", "5 6 . . ." }, 5, 0, 0)]   // a tie: the first in row-major order
    [InlineData(new[] { "4 . . . 5", ". . . . ." }, 5, 0, 4)]                // no neighbour of 6 still qualifies
    [InlineData(new[] { "4 . . . .", ". . . . ." }, 5, -1, -1)]              // no 32 at all
    public void Target_of_the_on_board_double_up(string[] rows, int exp, int row, int col)
    {
        var core = Start(Json(Cells(rows), current: 1, maxExp: 7));
        var target = core.getTargetBlockFromBoard(exp);
        Assert.Equal(row < 0 ? null : core.blockMatrix[row, col], target);
    }

    [Fact]
    public void A_developer_list_of_next_blocks_clears_the_board_and_is_drawn_in_turn()
    {
        var core = Start(Json(Cells(["4 5 . . .", ". . . . ."]), current: 1, maxExp: 6));

        core.onNewDevBlockExpsEntered("3,x,,5");
        Settle(core);

        Assert.Equal([3, 5], core.devNewBlockExps);
        Assert.Null(core.blockMatrix[0, 0]);
        // The slot hands its block on and takes the list's first value.
        Assert.Equal(3, core.secondBlock.Exp);
        Assert.True(core.placeBlock(0));
        Settle(core);
        Assert.Equal(3, core.newBlock!.Exp);
        Assert.Equal(5, core.secondBlock.Exp);
    }

    [Fact]
    public void Places_on_the_canvas_agree_with_the_board_layout()
    {
        var core = Start();
        Assert.Equal(BoardLayout.LanesCentre + BoardLayout.CellCentre(2, 3), core.getBlockTargetPosition(2, 3));
        Assert.Equal(BoardLayout.LanesCentre + BoardLayout.Dock, core.getDockPosition());
        Assert.Equal(1f, core.getGameBoardScale());
        Assert.Equal(Vector2.Zero, HeadlessHost.CentreOf(core.newBlock!) - core.getDockPosition());
    }
}
