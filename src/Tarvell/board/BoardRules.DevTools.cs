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
    /// The test cases' clearing: every block leaves the board, breaking up as if eliminated or at
    /// once back into the pool.
    /// </summary>
    public void ClearBoardForTestCase(bool breakUp)
    {
        Begin();
        var removed = false;
        for (var cell = 0; cell < CellCount; cell++)
        {
            if (_exp[cell] == 0)
                continue;
            WithdrawUndoIfLastPlaced(cell);
            Emit(new BoardEvent(breakUp ? BoardEventKind.BlockDestroyed : BoardEventKind.BlockReturnedToPool,
                Row: cell / Cols, Col: cell % Cols, Exp: _exp[cell]));
            RemoveBlock(cell);
            removed = true;
        }
        if (removed)
            Emit(new BoardEvent(BoardEventKind.RemovalDone));
    }

    /// <summary>
    /// Every block of <paramref name="limit"/> or lower leaves as the window's elimination takes it
    /// (the current and next block are redrawn when too low). The lanes are left with their gaps:
    /// <see cref="CloseUpAfterElimination"/> closes them once the removal has played. Refused while
    /// the game waits for an answer, a start block, or is over.
    /// </summary>
    public bool RemoveEliminatedBlocks(int limit)
    {
        if (!AcceptsShots)
            return false;
        Begin();
        EliminateAtOrBelow(limit);
        Emit(new BoardEvent(BoardEventKind.RemovalDone, EliminationSeconds));
        return true;
    }

    /// <summary>After an elimination the lanes close up and merges run as after a shot.</summary>
    public void CloseUpAfterElimination()
    {
        Begin();
        Compact();
        RunCycle();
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
