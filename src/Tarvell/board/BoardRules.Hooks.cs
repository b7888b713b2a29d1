using System.Globalization;

namespace Tarvell.Board;

/// <summary>What the screens, overlays and power-ups around the board ask of it.</summary>
public sealed partial class BoardRules
{
    // ---- answers from the screens -------------------------------------------------------------

    /// <summary>The milestone screen closed; with a double-up the milestone block steps up once more.</summary>
    public bool AnswerMilestone(bool doubleUp)
    {
        if (PendingDialog != BoardDialog.Milestone)
            return false;
        Begin();
        PendingDialog = BoardDialog.None;
        var cell = FindBlock(_mileStoneBlock);
        if (doubleUp && cell >= 0)
            DoubleUp(cell);
        else
            showWinUpdateDialogIfPending();
        return true;
    }

    /// <summary>The block-unlock screen closed: every block that fell below the window goes.</summary>
    public bool CloseWindowAnnouncement()
    {
        if (PendingDialog != BoardDialog.WindowAnnouncement)
            return false;
        Begin();
        PendingDialog = BoardDialog.None;
        _isEliminationEventPending = true;
        EliminateAtOrBelow(WinMin - 1);
        SettleAfterRemoval(EliminationSeconds);
        return true;
    }

    /// <summary>The continue after a game over: the 15 lowest blocks shrink away (ties in row-major order).</summary>
    public bool TakeSecondChance()
    {
        if (!IsGameOver)
            return false;
        Begin();
        IsGameOver = false;
        var count = 0;
        for (var cell = 0; cell < CellCount; cell++)
        {
            if (_exp[cell] == 0)
                continue;
            // Stable insertion by exponent keeps row-major order among equal blocks.
            var i = count++;
            while (i > 0 && _exp[_order[i - 1]] > _exp[cell])
            {
                _order[i] = _order[i - 1];
                i--;
            }
            _order[i] = cell;
        }
        var removed = Math.Min(count, SecondChanceRemovals);
        for (var i = 0; i < removed; i++)
            ShrinkAway(_order[i]);
        if (removed > 0)
            SettleAfterRemoval(ShrinkSeconds);
        return true;
    }

    private void ShrinkAway(int cell)
    {
        WithdrawUndoIfLastPlaced(cell);
        Emit(new BoardEvent(BoardEventKind.BlockShrunk, Row: cell / Cols, Col: cell % Cols, Exp: _exp[cell]));
        RemoveBlock(cell);
    }

    private void WithdrawUndoIfLastPlaced(int cell)
    {
        if (_lastPlacedId == 0 || _id[cell] != _lastPlacedId)
            return;
        _lastPlacedId = 0;
        Emit(new BoardEvent(BoardEventKind.UndoWithdrawn));
    }

    /// <summary>Removes every block of that exponent or lower; the current and slot blocks are redrawn when they are too low.</summary>
    private void EliminateAtOrBelow(int eliminatedExp)
    {
        for (var cell = 0; cell < CellCount; cell++)
        {
            var exp = _exp[cell];
            if (exp == 0 || exp > eliminatedExp)
                continue;
            WithdrawUndoIfLastPlaced(cell);
            Emit(new BoardEvent(BoardEventKind.BlockDestroyed, Row: cell / Cols, Col: cell % Cols, Exp: exp));
            RemoveBlock(cell);
        }
        // The slot is refilled before the current block is replaced: the current block takes the slot's
        // value, and a slot still holding a value that left the game would hand it on.
        if ((SlotExp == 0 ? eliminatedExp : SlotExp) <= eliminatedExp)
        {
            var drawn = getNewBlockValueExponent();
            if (Config.NextBlockVisible)
                SlotExp = drawn;
            Emit(new BoardEvent(BoardEventKind.CurrentBlockDrawn, Exp: CurrentExp, Exp2: SlotExp));
        }
        if (CurrentExp <= eliminatedExp)
        {
            Emit(new BoardEvent(BoardEventKind.BlockShrunk, Exp: CurrentExp));
            DrawNextCurrent();
        }
    }

    private void SettleAfterRemoval(float delay)
    {
        Emit(new BoardEvent(BoardEventKind.RemovalDone, delay));
        Compact();
        RunCycle();
    }

    // ---- double-ups ---------------------------------------------------------------------------

    /// <summary>The on-board double-up offer was taken for the block at that cell.</summary>
    public bool DoubleUpOnBoard(int row, int col)
    {
        var cell = Cell(row, col);
        if (_exp[cell] == 0 || !AcceptsShots)
            return false;
        Begin();
        DoubleUp(cell);
        return true;
    }

    /// <summary>The block steps up once (to the cap), the score grows by its new value, and the board settles.</summary>
    private void DoubleUp(int cell)
    {
        var old = _exp[cell];
        var newExp = old >= InfinityExp - 1 ? InfinityExp : old + 1;
        checkNUpdateExpWindow(newExp);
        if (newExp >= MaxExp)
            UpdateMax(newExp, cell);
        Enqueue(cell);
        _exp[cell] = newExp;
        _score.AddPowerOfTwo(newExp);
        Emit(new BoardEvent(BoardEventKind.DoubledUp, DoubleUpSeconds, cell / Cols, cell % Cols, old, newExp, Count: 1));
        RunCycle();
    }

    // ---- power-ups ----------------------------------------------------------------------------

    /// <summary>The hammer took one block off.</summary>
    public bool UseHammer(int row, int col)
    {
        var cell = Cell(row, col);
        if (_exp[cell] == 0)
            return false;
        Begin();
        TakeOff(cell);
        Compact();
        RunCycle();
        return true;
    }

    /// <summary>The bomb or the missile took these blocks off; the lanes close up 0.2 s later.</summary>
    public bool UseBlast(ReadOnlySpan<(int Row, int Col)> cells)
    {
        Begin();
        foreach (var (row, col) in cells)
        {
            var cell = Cell(row, col);
            if (_exp[cell] != 0)
                TakeOff(cell);
        }
        SettleAfterRemoval(PowerUpCompactionSeconds);
        return true;
    }

    private void TakeOff(int cell)
    {
        WithdrawUndoIfLastPlaced(cell);
        Emit(new BoardEvent(BoardEventKind.BlockRemoved, Row: cell / Cols, Col: cell % Cols, Exp: _exp[cell]));
        RemoveBlock(cell);
    }

    /// <summary>The swap exchanged two blocks; both are evaluated.</summary>
    public bool UseSwap(int row1, int col1, int row2, int col2)
    {
        int a = Cell(row1, col1), b = Cell(row2, col2);
        if (a == b || _exp[a] == 0 || _exp[b] == 0)
            return false;
        Begin();
        WithdrawUndoIfLastPlaced(a);
        WithdrawUndoIfLastPlaced(b);
        (_exp[a], _exp[b]) = (_exp[b], _exp[a]);
        (_id[a], _id[b]) = (_id[b], _id[a]);
        (_changedBlocksQueue[a], _changedBlocksQueue[b]) = (_changedBlocksQueue[b], _changedBlocksQueue[a]);
        Enqueue(a);
        Enqueue(b);
        Emit(new BoardEvent(BoardEventKind.Swapped, Row: row1, Col: col1, Row2: row2, Col2: col2));
        RunCycle();
        return true;
    }

    /// <summary>The block-doubling power-up: the block steps up once, without score, and the board settles.</summary>
    public bool UseBlockDoubling(int row, int col)
    {
        var cell = Cell(row, col);
        if (_exp[cell] == 0)
            return false;
        Begin();
        _mergeCount = 0;
        var old = _exp[cell];
        var newExp = Math.Min(old + 1, InfinityExp);
        _exp[cell] = newExp;
        if (newExp >= MaxExp)
            UpdateMax(newExp, cell);
        Enqueue(cell);
        Emit(new BoardEvent(BoardEventKind.DoubledUp, DoubleUpSeconds, row, col, old, newExp));
        Compact();
        RunCycle();
        return true;
    }

    /// <summary>The last shot comes back to the dock; the block that replaced it goes back into the slot.</summary>
    public bool Undo()
    {
        var cell = FindBlock(_lastPlacedId);
        if (cell < 0 || !AcceptsShots)
            return false;
        Begin();
        var exp = _exp[cell];
        _lastPlacedId = 0;
        RemoveBlock(cell);
        if (Config.NextBlockVisible)
            SlotExp = CurrentExp;
        CurrentExp = exp;
        Emit(new BoardEvent(BoardEventKind.Undone, UndoSeconds, cell / Cols, cell % Cols, exp, SlotExp));
        RunCycle();
        return true;
    }

    // ---- developer list and easy start ----------------------------------------------------------

    /// <summary>
    /// A developer's list of next blocks ("3,5,..."): pieces that do not read as an exponent 1 to 608
    /// are dropped. The board is cleared and a new current block is drawn from the list.
    /// </summary>
    public void SetDeveloperBlockList(string text)
    {
        Begin();
        var values = new List<int>();
        foreach (var piece in text.Split(','))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var exp) && exp is >= 1 and <= InfinityExp)
                values.Add(exp);
        _devNewBlockExps = values.ToArray();
        _devExpIdx = 0;
        var removed = 0;
        for (var cell = 0; cell < CellCount; cell++)
        {
            if (_exp[cell] == 0)
                continue;
            ShrinkAway(cell);
            removed++;
        }
        DrawNextCurrent();
        if (removed > 0)
            SettleAfterRemoval(ShrinkSeconds);
    }

    public IReadOnlyList<int> DeveloperBlockList => _devNewBlockExps ?? [];

    /// <summary>The easy start's opening: 2s at the far end of lanes 0, 2 and 4 and a 2 to shoot.</summary>
    public void SetUpEasyStartBoard()
    {
        Begin();
        var middle = Cell(0, 2);
        var clearedMiddle = _exp[middle] != 0;
        if (clearedMiddle)
            ShrinkAway(middle);
        foreach (var col in (ReadOnlySpan<int>)[0, 2, 4])
        {
            var cell = Cell(0, col);
            if (_exp[cell] != 0)
                continue;
            PutBlock(cell, 1);
            Emit(new BoardEvent(BoardEventKind.BlockAppeared, Row: 0, Col: col, Exp: 1));
        }
        // A fresh 2 comes out of the slot, even over a 2 already in the dock.
        SetCurrent(1);
        Emit(new BoardEvent(BoardEventKind.CurrentBlockDrawn, Exp: CurrentExp, Exp2: SlotExp,
            Count: BoardEvent.FreshBlock | BoardEvent.FromSlot));
        if (clearedMiddle)
            SettleAfterRemoval(ShrinkSeconds);
    }

    // ---- play time ----------------------------------------------------------------------------

    /// <summary>Called once a second: adds the wall-clock time since the last tick unless paused or over.</summary>
    public void TickPlayTime()
    {
        var now = _clock.Now;
        if (!_paused && !IsGameOver)
            PlayTime += (now - _lastTick).TotalMilliseconds / 1000.0;
        _lastTick = now;
    }

    public void Pause() => _paused = true;

    public void Resume()
    {
        _paused = false;
        _lastTick = _clock.Now;
    }
}
