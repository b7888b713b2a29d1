using System.Numerics;

namespace Tarvell.Board;

/// <summary>The single steps of the board that screens, overlays, the tutorial and the developer tools ask for by name.</summary>
public sealed partial class BoardRules
{
    /// <summary>The game-over test as of now: all play cells full and no lane's last play cell matches the current block.</summary>
    public bool IsGameOverNow() => ComputeGameOver();

    /// <summary>Exponent of an anchor after absorbing <paramref name="count"/> blocks: one doubling each, capped at infinity.</summary>
    public static int MergedExp(int anchorExp, int count) => Math.Min(anchorExp + count, InfinityExp);

    /// <summary>Score of a merge: 2 to the power of anchor exponent + absorbed blocks, before the cap.</summary>
    public static BigInteger MergeScore(int anchorExp, int count) => BigInteger.One << (anchorExp + count);

    /// <summary>One block put into a cell as it is (tutorial, easy start): not queued, not marked.</summary>
    public void PutBlockAt(int exp, int row, int col)
    {
        if (exp is < 1 or > InfinityExp)
            throw new ArgumentOutOfRangeException(nameof(exp), exp, "a block's exponent is 1 to 608");
        var cell = Cell(row, col);
        Begin();
        if (_exp[cell] != 0)
            RemoveBlock(cell);
        PutBlock(cell, exp);
        Emit(new BoardEvent(BoardEventKind.BlockAppeared, Row: row, Col: col, Exp: exp));
    }

    /// <summary>
    /// The board becomes the 40 exponents (row-major, 0 empty), every block queued for evaluation;
    /// blocks already there leave first. A list that is short or holds an exponent with no block look fails.
    /// </summary>
    public void GenerateBoard(IReadOnlyList<int> blocksList)
    {
        CheckBoardList(blocksList);
        Begin();
        for (var cell = 0; cell < CellCount; cell++)
            if (_exp[cell] != 0)
                TakeOff(cell);
        for (var cell = 0; cell < CellCount; cell++)
            if (blocksList[cell] != 0)
                PutQueued(cell, blocksList[cell]);
    }

    /// <summary>The game's highest block is now <paramref name="exp"/>.</summary>
    public void SetMaxBlockExp(int exp)
    {
        Begin();
        UpdateMax(exp, -1);
    }

    /// <summary>Queues the block at that cell for the next evaluation; nothing for an empty cell.</summary>
    public void EnqueueChangedBlock(int row, int col)
    {
        var cell = Cell(row, col);
        if (_exp[cell] != 0)
            Enqueue(cell);
    }

    /// <summary>An evaluation pass over the queued blocks, and the waves and completion that follow.</summary>
    public void EvaluateAndMerge()
    {
        Begin();
        RunCycle();
    }

    /// <summary>The chain ends here: the completion's reports, the game-over test and the dialogs it calls for.</summary>
    public void CompleteMergeCycle()
    {
        Begin();
        CompleteCycle();
    }

    /// <summary>
    /// The current block becomes a fresh one of <paramref name="exp"/>, whatever it was (the slot keeps its
    /// block); with <paramref name="fromSlot"/> it is shown coming out of the slot.
    /// </summary>
    public void SetCurrentBlock(int exp, bool fromSlot)
    {
        if (exp is < 1 or > InfinityExp)
            throw new ArgumentOutOfRangeException(nameof(exp), exp, "a block's exponent is 1 to 608");
        Begin();
        SetCurrent(exp);
        Emit(new BoardEvent(BoardEventKind.CurrentBlockDrawn, Exp: CurrentExp, Exp2: SlotExp,
            Count: BoardEvent.FreshBlock | (fromSlot ? BoardEvent.FromSlot : 0)));
    }

    /// <summary>The lanes close up toward row 0, then the moved blocks are evaluated.</summary>
    public void MoveAffectedBlocks()
    {
        Begin();
        Compact();
        RunCycle();
    }

    /// <summary>
    /// The on-board double-up's target: among blocks of <paramref name="exp"/>, row-major, the one with the
    /// most edge neighbours of exp + 1 (the first on ties). False when no block has that exponent.
    /// </summary>
    public bool TargetBlockForDoubleUp(int exp, out int row, out int col)
    {
        row = col = -1;
        if (exp <= 0)
            return false;
        var best = -1;
        for (var cell = 0; cell < CellCount; cell++)
        {
            if (_exp[cell] != exp)
                continue;
            var n = NeighboursOfExp(cell / Cols, cell % Cols, exp + 1);
            if (n <= best)
                continue;
            best = n;
            row = cell / Cols;
            col = cell % Cols;
        }
        return best >= 0;
    }

    /// <summary>How many of the four edge neighbours of a cell hold a block of <paramref name="exp"/>.</summary>
    public int NeighboursOfExp(int row, int col, int exp)
    {
        Cell(row, col);
        var n = 0;
        if (row + 1 < Rows && _exp[(row + 1) * Cols + col] == exp) n++;
        if (row > 0 && _exp[(row - 1) * Cols + col] == exp) n++;
        if (col + 1 < Cols && _exp[row * Cols + col + 1] == exp) n++;
        if (col > 0 && _exp[row * Cols + col - 1] == exp) n++;
        return n;
    }

    /// <summary>Whether the block at that cell is the last shot (while it can still be undone).</summary>
    public bool IsLastPlaced(int row, int col) => _lastPlacedId != 0 && _id[Cell(row, col)] == _lastPlacedId;
}
