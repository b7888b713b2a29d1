using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.DevTools;

/// <summary>
/// Keys on the board for a developer (nobody else): the next test board, the next test case, a
/// dump of the board and the draw-weights check. Each writes what it did to the log. The keys wait
/// while a screen is open over the board.
/// </summary>
public sealed class BoardDevKeys : Node
{
    public const Key NextBoardKey = Key.F5;
    public const Key NextCaseKey = Key.F6;
    public const Key DumpKey = Key.F7;
    public const Key WeightsKey = Key.F8;

    private readonly Action _resetMilestones;
    private Engine.Core.Engine? _engine;
    private int _nextBoard;
    private int _nextCase;

    /// <param name="resetMilestones">Makes every milestone count as new again (the test cases' database step).</param>
    public BoardDevKeys(Action resetMilestones) : base(nameof(BoardDevKeys)) => _resetMilestones = resetMilestones;

    protected override void OnStart()
    {
        _engine = Engine;
        if (_engine != null) _engine.KeyPressed += OnKey;
    }

    protected override void OnDestroyed()
    {
        if (_engine != null) _engine.KeyPressed -= OnKey;
        _engine = null;
        base.OnDestroyed();
    }

    private void OnKey(Key key) => Press(key);

    /// <summary>Runs the key's tool on the board on screen; false when the key is not one of them or may not run now.</summary>
    public bool Press(Key key)
    {
        if (!UIGlobals.isDeveloperUser || GameCore.Instance is not { } board || ScreensManager.instance is { stackCount: > 0 })
            return false;
        switch (key)
        {
            case NextBoardKey:
                var setup = BoardTestSetups.Boards[_nextBoard];
                _nextBoard = (_nextBoard + 1) % BoardTestSetups.Boards.Count;
                GameLog.Log("Test board: " + setup.Name);
                board.SetTestBoard(setup);
                return true;
            case NextCaseKey:
                var testCase = BoardTestSetups.Cases[_nextCase];
                _nextCase = (_nextCase + 1) % BoardTestSetups.Cases.Count;
                GameLog.Log("Test case: " + testCase.Name);
                board.RunTestCase(testCase, _resetMilestones);
                return true;
            case DumpKey:
                board.displayBlockMatrix();
                return true;
            case WeightsKey:
                board.RunWeightsTest();
                return true;
            default:
                return false;
        }
    }
}
