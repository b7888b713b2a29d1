using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Board.View;

/// <summary>The developer's dumps, test boards, test cases and pool check on the board in play.</summary>
public sealed partial class GameCore
{
    /// <summary>A test case that clears the exponent-1 blocks does so this long after it started.</summary>
    public const float TestCaseClearDelay = 4f;
    public const int PoolTestPasses = 1000;
    public const int PoolTestBlocks = 100;

    private Routine? _testCaseClear;

    // ---- dumps to the log ------------------------------------------------------------------------

    public string displayBlocksList(IEnumerable<(int Row, int Col)> blocks) => Logged(BoardDumps.BlocksList(blocks));

    public string displayBlocksListValue(IEnumerable<int> exps) => Logged(BoardDumps.BlocksListValue(exps));

    /// <summary>The board the rules hold, as block values.</summary>
    public string displayBlockMatrix() => Logged(BoardDumps.BlockMatrix((row, col) => _rules[row, col]));

    public string displayIntMatrix(int[,] matrix, string matrixName) => Logged(BoardDumps.IntMatrix(matrix, matrixName));

    /// <summary>The draw weights in force, then 10,000 draws counted per index (the draws count as play's).</summary>
    public string RunWeightsTest()
    {
        var weights = _rules.Weights;
        Logged(BoardDumps.Probabs("blockProbabs", weights.BaseWeights, weights.TotalWeight));
        return Logged(BoardDumps.DrawCounts(weights.testRandomNubmers()));
    }

    private static string Logged(string text)
    {
        GameLog.Log(text);
        return text;
    }

    /// <summary>Next blocks from the weights of configuration row 810 as it is stored now.</summary>
    public void ReloadNextBlockWeights(string? remoteWeights) => _rules.Weights.updatePiecesProbabs(remoteWeights, Globals.newBlockProbLevel);

    // ---- test boards and cases ---------------------------------------------------------------------

    /// <summary>A test board over the board in play: the cells it fills take its blocks, the others keep theirs.</summary>
    public void SetTestBoard(BoardTestSetup setup)
    {
        _rules.PlaceTestBoard(setup.Cells);
        PlayBack();
        if (setup.DrawsNextBlock)
            generateNewBlock();
    }

    /// <summary>
    /// A new game on the case's board with every milestone counting as new again; the cases that say
    /// so take every block of exponent 1 off 4 s later, once the board is at rest.
    /// </summary>
    public void RunTestCase(BoardTestCase testCase, Action? resetMilestones)
    {
        _testCaseClear?.Stop();
        _testCaseClear = null;
        _rules.ClearBoardForTestCase(breakUp: testCase.Clearing == TestCaseClearing.Eliminate);
        PlayBack();
        generateNewBlock(TestCaseShotExp, ignoreSecondBlock: false);
        // A new game clears the board, so the case's board comes after it.
        startNewGame();
        generateBoard(testCase.Cells);
        resetMilestones?.Invoke();
        // The head-up display offers the start block when it hears of the new game; a bare board takes a 2.
        if (Listener is null)
            onNewBlockSelectionAtStartup(1);
        GameLog.Log(testCase.LogText);
        if (testCase.ClearsExpOneLater)
            _testCaseClear = this.StartRoutine(ClearExpOneLater());
    }

    /// <summary>The shot block a test case makes before its new game replaces it.</summary>
    public const int TestCaseShotExp = 3;

    private IEnumerable<Wait> ClearExpOneLater()
    {
        yield return Wait.ForSeconds(TestCaseClearDelay);
        yield return Wait.Until(() => _rules.IsGameOver || (!_replaying && _rules.PendingDialog == BoardDialog.None));
        _testCaseClear = null;
        removeEliminatedBlocks(1, onEliminationCompletion);
    }

    /// <summary>Takes 100 blocks from the pool and gives them back, 1,000 times, then the same through the board's own hand-out.</summary>
    public void TestPools()
    {
        var taken = new Queue<BlockView>(PoolTestBlocks);
        for (var pass = 0; pass < PoolTestPasses; pass++)
        {
            for (var i = 0; i < PoolTestBlocks; i++)
                taken.Enqueue(_pool.Take());
            while (taken.Count > 0)
                _pool.Return(taken.Dequeue());
        }
        for (var pass = 0; pass < PoolTestPasses; pass++)
        {
            for (var i = 0; i < PoolTestBlocks; i++)
            {
                var block = getBlockFromPool();
                block.Position = System.Numerics.Vector2.Zero;
                taken.Enqueue(block);
            }
            while (taken.Count > 0)
                returnBlockToPool(taken.Dequeue());
        }
    }

    /// <summary>Blocks handed out by the pool and not yet given back (the board's, the dock's and any overlay's).</summary>
    public int BlocksInUse => _pool.InUseCount;
}
