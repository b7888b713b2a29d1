namespace Tarvell.Board;

/// <summary>The developer's test boards and test cases.</summary>
public sealed partial class BoardRules
{
    /// <summary>
    /// A test board over the board in play: each cell it fills takes its block (the block there
    /// before leaves), every other cell keeps what it holds. The new blocks are queued for the next
    /// evaluation, as a loaded board's are.
    /// </summary>
    public void PlaceTestBoard(IReadOnlyList<int> cells)
    {
        CheckBoardList(cells);
        Begin();
        for (var cell = 0; cell < CellCount; cell++)
        {
            if (cells[cell] == 0)
                continue;
            if (_exp[cell] != 0)
            {
                WithdrawUndoIfLastPlaced(cell);
                RemoveBlock(cell);
            }
            PutQueued(cell, cells[cell]);
        }
    }

    /// <summary>The next shot block as play draws it.</summary>
    public void DrawNextBlock()
    {
        Begin();
        DrawNextCurrent();
    }

    /// <summary>
    /// A new game on a test board: the old blocks go (breaking up, or at once), the window is 1 to 6,
    /// the highest block 1, and the game waits for its start block. The test board's blocks are
    /// queued, so the first cycle merges them.
    /// </summary>
    public void StartTestCase(IReadOnlyList<int> cells, bool breakUpOldBlocks)
    {
        CheckBoardList(cells);
        Begin();
        var brokeUp = false;
        for (var cell = 0; cell < CellCount; cell++)
        {
            if (_exp[cell] == 0 || !breakUpOldBlocks)
                continue;
            Emit(new BoardEvent(BoardEventKind.BlockDestroyed, Row: cell / Cols, Col: cell % Cols, Exp: _exp[cell]));
            brokeUp = true;
        }
        if (brokeUp)
            Emit(new BoardEvent(BoardEventKind.RemovalDone));
        SetUpNewGame();
        for (var cell = 0; cell < CellCount; cell++)
            if (cells[cell] != 0)
                PutQueued(cell, cells[cell]);
    }

    /// <summary>
    /// Every block of <paramref name="exp"/> or lower leaves as the window's elimination takes it
    /// (the current and next block are redrawn when too low), then the lanes close up and merges
    /// run. Refused while the game waits for an answer, a start block, or is over.
    /// </summary>
    public bool RemoveEliminatedBlocks(int exp)
    {
        if (!AcceptsShots)
            return false;
        Begin();
        _eliminationPending = true;
        EliminateAtOrBelow(exp);
        SettleAfterRemoval(EliminationSeconds);
        return true;
    }

    /// <summary>A block appears in an empty cell, queued for the next evaluation.</summary>
    private void PutQueued(int cell, int exp)
    {
        PutBlock(cell, exp);
        Enqueue(cell);
        Emit(new BoardEvent(BoardEventKind.BlockAppeared, Row: cell / Cols, Col: cell % Cols, Exp: exp));
    }

    /// <summary>40 exponents (row-major), each 0 or one that has a block look.</summary>
    private static void CheckBoardList(IReadOnlyList<int> cells)
    {
        if (cells.Count < CellCount)
            throw new ArgumentException($"a board needs {CellCount} exponents, not {cells.Count}", nameof(cells));
        for (var cell = 0; cell < CellCount; cell++)
            if (cells[cell] is < 0 or > InfinityExp)
                throw new ArgumentException($"exponent {cells[cell]} at {cell} has no block", nameof(cells));
    }
}
