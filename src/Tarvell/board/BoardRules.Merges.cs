/*
 * Settles the board after blocks were placed or moved: equal neighbours merge in waves until
 * nothing queued can merge, then the outcome is reported as events. RunCycle drives this:
 * EvaluatePass drains the queue and merges, Compact closes the gaps, and both queue the blocks
 * they changed for the next pass. Callers must queue the cells they change and draw the current
 * block beforehand, because CompleteCycle tests game over against it. Exponent, id and queue
 * number sit in parallel arrays indexed by row * Cols + col and must move together. The scratch
 * arrays are shared fields, so one cycle has to finish before another starts.
 */
namespace Tarvell.Board;

public sealed partial class BoardRules
{
    /// <summary>Evaluation passes, waves and compactions until a pass finds nothing; then the cycle completes.</summary>
    private void RunCycle()
    {
        // Every wave absorbs at least one block, so the loop runs out of merges. The whole-board
        // scan can restart it only once per cycle, which _recursiveEvalDoneOnce enforces.
        while (true)
        {
            if (EvaluatePass())
            {
                Emit(new BoardEvent(BoardEventKind.WaveCompleted,
                    Config.FastMergeAnimation ? FastWaveSeconds : SpriteWaveSeconds, Count: _waveMerges));
                Compact();
                continue;
            }
            if (UndoAvailable)
            {
                var cell = FindBlock(_lastPlacedId);
                Emit(new BoardEvent(BoardEventKind.UndoOffered, Row: cell / Cols, Col: cell % Cols));
            }
            if (_mergeCount > 0 && IsPostMergeReEvalNeeded())
            {
                if (!_recursiveEvalDoneOnce)
                {
                    _recursiveEvalDoneOnce = true;
                    continue;
                }
                _recursiveEvalDoneOnce = false;
            }
            CompleteCycle();
            return;
        }
    }

    private int _waveMerges;

    /// <summary>Takes every queued block in queue order; merges what it found as one wave.</summary>
    private bool EvaluatePass()
    {
        var queued = DrainQueue();
        var mergeable = 0;
        // Centres are collected first and merged later, so the choice is made on an unchanged
        // board. In a row of three equal blocks with the left one queued, the left has 1 equal
        // neighbour and the middle 2, so the middle goes in first and absorbs both; the left is
        // then empty and Merge skips it.
        for (var i = 0; i < queued; i++)
        {
            var b = _order[i];
            var n = getSameExpAdjacentBlocks(b, _neighbours);
            if (n == 0)
                continue;
            // A neighbour with more equal neighbours than B becomes the centre of the merge.
            for (var j = 0; j < n; j++)
            {
                var neighbour = _neighbours[j];
                if (CountSameExpNeighbours(neighbour) > n)
                {
                    AddOnce(_mergeable, ref mergeable, neighbour);
                    break;
                }
            }
            AddOnce(_mergeable, ref mergeable, b);
        }
        if (mergeable == 0)
            return false;
        if (_lastPlacedId != 0)
        {
            // This has to precede the merges: RemoveBlock also clears _lastPlacedId, while an
            // anchor keeps its id and would otherwise still count as undoable.
            for (var i = 0; i < mergeable; i++)
            {
                if (_id[_mergeable[i]] != _lastPlacedId)
                    continue;
                _lastPlacedId = 0;
                Emit(new BoardEvent(BoardEventKind.UndoWithdrawn));
                break;
            }
        }
        _waveMerges = 0;
        for (var i = 0; i < mergeable; i++)
            Merge(_mergeable[i]);
        // Counts waves in the chain, whereas _waveMerges counts the merges inside one wave.
        _mergeCount++;
        return true;
    }

    /// <summary>
    /// Keeps the first position of a cell, which decides merge order. Without duplicates the list
    /// cannot outgrow its CellCount slots.
    /// </summary>
    private static void AddOnce(int[] list, ref int count, int cell)
    {
        for (var i = 0; i < count; i++)
            if (list[i] == cell)
                return;
        list[count++] = cell;
    }

    /// <summary>Queued cells into <see cref="_order"/> in the order they were queued; the queue is left empty.</summary>
    private int DrainQueue()
    {
        var count = 0;
        for (var cell = 0; cell < CellCount; cell++)
        {
            var seq = _changedBlocksQueue[cell];
            if (seq == 0)
                continue;
            // Insertion sort by queue number: if cell 3 has number 2 and cell 9 has number 1,
            // _order becomes 9, 3.
            var i = count++;
            while (i > 0 && _changedBlocksQueue[_order[i - 1]] > seq)
            {
                _order[i] = _order[i - 1];
                i--;
            }
            _order[i] = cell;
        }
        // Zero means not queued, and the numbers are cleared only now because the sort above
        // compares them.
        for (var i = 0; i < count; i++)
            _changedBlocksQueue[_order[i]] = 0;
        _nextSeq = 1;
        return count;
    }

    /// <summary>Edge neighbours of the same exponent, in the order up, left, right, down.</summary>
    private int getSameExpAdjacentBlocks(int cell, int[] into)
    {
        var exp = _exp[cell];
        if (exp == 0)
            return 0;
        // The column tests stop a match across the board's edge: cells 4 and 5 have consecutive
        // indexes but lie in different rows.
        int row = cell / Cols, col = cell % Cols, n = 0;
        if (row > 0 && _exp[cell - Cols] == exp)
            into[n++] = cell - Cols;
        if (col > 0 && _exp[cell - 1] == exp)
            into[n++] = cell - 1;
        if (col < Cols - 1 && _exp[cell + 1] == exp)
            into[n++] = cell + 1;
        if (row < Rows - 1 && _exp[cell + Cols] == exp)
            into[n++] = cell + Cols;
        return n;
    }

    /// <summary>
    /// The cell must be occupied; for an empty one this would count its empty neighbours.
    /// </summary>
    private int CountSameExpNeighbours(int cell)
    {
        var exp = _exp[cell];
        int row = cell / Cols, col = cell % Cols, n = 0;
        if (row > 0 && _exp[cell - Cols] == exp)
            n++;
        if (col > 0 && _exp[cell - 1] == exp)
            n++;
        if (col < Cols - 1 && _exp[cell + 1] == exp)
            n++;
        if (row < Rows - 1 && _exp[cell + Cols] == exp)
            n++;
        return n;
    }

    private readonly int[] _absorbed = new int[4];

    /// <summary>One merge around X; nothing when X was absorbed earlier in the wave or has no equal neighbour.</summary>
    private void Merge(int x)
    {
        if (_exp[x] == 0)
            return;
        // Neighbours are looked up afresh, since earlier merges in the wave may have removed or
        // raised some.
        var m = getSameExpAdjacentBlocks(x, _absorbed);
        if (m == 0)
            return;
        _totalMergedBlocks += m;
        var anchor = x;
        // A pair in one lane merges into the upper block, toward the far end where the lane fills from.
        if (m == 1 && x / Cols == _absorbed[0] / Cols + 1)
        {
            // For edge neighbours a row difference of one already means the same lane. With x = 12
            // and its neighbour at 7, cell 7 becomes the anchor and 12 is absorbed.
            anchor = _absorbed[0];
            _absorbed[0] = x;
        }
        var anchorExp = _exp[anchor];
        // The score uses the uncapped sum, the block the capped one: anchor 607 absorbing 3 scores
        // 2 to the power 610 but becomes 608.
        _score.AddPowerOfTwo(anchorExp + m);
        _lastAnchorId = _id[anchor];
        _waveMerges++;
        var e = Math.Min(anchorExp + m, InfinityExp);
        int row = anchor / Cols, col = anchor % Cols;
        Emit(new BoardEvent(BoardEventKind.Merged, Row: row, Col: col, Exp: anchorExp, Exp2: e, Count: m));
        for (var i = 0; i < m; i++)
        {
            var a = _absorbed[i];
            Emit(new BoardEvent(BoardEventKind.Absorbed, Row: a / Cols, Col: a % Cols, Exp: _exp[a], Row2: row, Col2: col));
            RemoveBlock(a);
        }
        _exp[anchor] = e;
        _newMergedBlock = _id[anchor];
        // Must run before UpdateMax, as it compares with the previous highest block. With window 1
        // to 6 and MaxExp 10, an 11 moves the window to 2 to 7; were MaxExp already 11, it would
        // stay.
        checkNUpdateExpWindow(e);
        if (e >= MaxExp)
        {
            UpdateMax(e, anchor);
            _mileStoneBlock = _id[anchor];
            _milestonePending = true;
        }
        Enqueue(anchor);
    }

    /// <summary>Closes every lane up toward row 0; moved blocks are evaluated again.</summary>
    private void Compact()
    {
        var moved = false;
        for (var col = 0; col < Cols; col++)
        {
            // The next row to fill; it never passes row, so no unread block is overwritten. Blocks
            // in rows 0 and 3 end in rows 0 and 1.
            var target = 0;
            for (var row = 0; row < Rows; row++)
            {
                var from = row * Cols + col;
                if (_exp[from] == 0)
                    continue;
                if (row != target)
                {
                    var to = target * Cols + col;
                    _exp[to] = _exp[from];
                    _id[to] = _id[from];
                    // Copied before Enqueue, which numbers only unqueued cells, so a block already
                    // waiting keeps its turn.
                    _changedBlocksQueue[to] = _changedBlocksQueue[from];
                    _exp[from] = 0;
                    _id[from] = 0;
                    _changedBlocksQueue[from] = 0;
                    Enqueue(to);
                    Emit(new BoardEvent(BoardEventKind.Moved, Row: row, Col: col, Row2: target));
                    moved = true;
                }
                target++;
            }
        }
        if (moved)
            Emit(new BoardEvent(BoardEventKind.Compacted, CompactionSeconds));
    }

    /// <summary>With row 610 live: labels equal groups over the whole board and queues every grouped block.</summary>
    private bool IsPostMergeReEvalNeeded()
    {
        if (!Config.WholeBoardScanAfterChain)
            return false;
        var found = false;
        for (var cell = 0; cell < CellCount; cell++)
        {
            if (_exp[cell] != 0 && CountSameExpNeighbours(cell) > 0)
            {
                Enqueue(cell);
                found = true;
            }
        }
        if (found)
            Emit(new BoardEvent(BoardEventKind.ReEvaluationNeeded));
        return found;
    }

    /// <summary>
    /// Reports one outcome by priority. A window move outranked by a milestone stays pending.
    /// </summary>
    private void CompleteCycle()
    {
        // Counts absorbed blocks over the whole chain: waves absorbing 3 and 1 make 4, a combo.
        IsCombo = _totalMergedBlocks > 3;
        _totalMergedBlocks = 0;
        Emit(new BoardEvent(BoardEventKind.CycleCompleted, Count: _mergeCount, Exp: IsCombo ? 1 : 0));
        IsGameOver = ComputeGameOver();
        var lastAnchor = FindBlock(_lastAnchorId);
        if (IsGameOver)
        {
            Emit(new BoardEvent(BoardEventKind.GameOver));
        }
        else if (_milestonePending)
        {
            _milestonePending = false;
            // If that block has left the board, MaxExp stands in and its position is reported as
            // -1.
            var milestone = FindBlock(_mileStoneBlock);
            var exp = milestone >= 0 ? _exp[milestone] : MaxExp;
            PendingDialog = BoardDialog.Milestone;
            Emit(new BoardEvent(BoardEventKind.MilestoneReached, Row: RowOf(lastAnchor), Col: ColOf(lastAnchor),
                Exp: exp, Exp2: NextGoal(exp), Row2: RowOf(milestone), Col2: ColOf(milestone), Count: _mergeCount));
        }
        else if (_windowPending)
        {
            showWinUpdateDialogIfPending();
        }
        else if (_isEliminationEventPending)
        {
            _isEliminationEventPending = false;
            Emit(new BoardEvent(BoardEventKind.EliminationCompleted));
        }
        else if (_mergeCount > 0)
        {
            Emit(new BoardEvent(BoardEventKind.ChainCompleted, Row: RowOf(lastAnchor), Col: ColOf(lastAnchor),
                Exp: IsCombo ? 1 : 0, Count: _mergeCount));
        }
        else if (OccupiedPlayCells() > PowerUpDemoThreshold)
        {
            Emit(new BoardEvent(BoardEventKind.PowerUpDemoDue));
        }
        _mergeCount = 0;
        _recursiveEvalDoneOnce = false;
    }

    /// <summary>
    /// The test is needed because -1 / Cols truncates to 0 and would name row 0.
    /// </summary>
    private static int RowOf(int cell) => cell < 0 ? -1 : cell / Cols;
    private static int ColOf(int cell) => cell < 0 ? -1 : cell % Cols;

    /// <summary>The next goal after a highest block: one step up, none from 607 on.</summary>
    public static int NextGoal(int exp) => exp < 607 ? exp + 1 : -1;

    private void showWinUpdateDialogIfPending()
    {
        if (!_windowPending)
            return;
        _windowPending = false;
        PendingDialog = BoardDialog.WindowAnnouncement;
        Emit(new BoardEvent(BoardEventKind.WindowAnnounced, Exp: WinMin - 1, Exp2: WinMax));
    }

    /// <summary>All 35 play cells are full and no lane's last play cell matches the current block.</summary>
    private bool ComputeGameOver()
    {
        for (var cell = 0; cell < PlayRows * Cols; cell++)
            if (_exp[cell] == 0)
                return false;
        // A match in row 6 keeps the game going, since IsPlacementPossible then opens the overflow
        // row.
        for (var col = 0; col < Cols; col++)
            if (_exp[(PlayRows - 1) * Cols + col] == CurrentExp)
                return false;
        return true;
    }

    /// <summary>
    /// Leaves out the overflow row, so the result is 0 to 35.
    /// </summary>
    public int OccupiedPlayCells()
    {
        var n = 0;
        for (var cell = 0; cell < PlayRows * Cols; cell++)
            if (_exp[cell] != 0)
                n++;
        return n;
    }
}
