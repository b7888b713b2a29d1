using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Board;

/// <summary>What the board waits for from the screens before it goes on.</summary>
public enum BoardDialog
{
    None,
    /// <summary>The milestone screen: answer with <see cref="BoardRules.AnswerMilestone"/>.</summary>
    Milestone,
    /// <summary>The block-unlock screen: answer with <see cref="BoardRules.CloseWindowAnnouncement"/>.</summary>
    WindowAnnouncement,
}

/// <summary>
/// The board and its merge rules without any view. Every operation commits its whole consequence at
/// once (placement, every merge wave, compaction, the end of the chain) and leaves what happened in
/// <see cref="Events"/>, each event with the delay a view waits before playing the next one.
/// </summary>
public sealed partial class BoardRules
{
    public const int Rows = 8;
    public const int Cols = 5;
    public const int PlayRows = 7;
    public const int CellCount = Rows * Cols;
    public const int WinSize = 6;
    /// <summary>The infinity block, cap of every merge and double-up.</summary>
    public const int InfinityExp = Constants.infinityExp;
    public const int SecondChanceRemovals = 15;
    /// <summary>More occupied play cells than this call for the power-up demo.</summary>
    public const int PowerUpDemoThreshold = 26;

    public const float FastWaveSeconds = 0.35f;
    public const float SpriteWaveSeconds = 0.40f;
    public const float CompactionSeconds = 0.16f;
    public const float EliminationSeconds = 0.375f;
    public const float ShrinkSeconds = 0.55f;
    public const float PowerUpCompactionSeconds = 0.2f;
    public const float DoubleUpSeconds = 0.5f + 0.65f;
    public const float UndoSeconds = 0.6f;

    private readonly int[] _exp = new int[CellCount];
    private readonly int[] _id = new int[CellCount];
    // Queue order of a changed block (0: not queued); it travels with the block when lanes close up.
    private readonly int[] _changedBlocksQueue = new int[CellCount];
    private readonly int[] _order = new int[CellCount];
    private readonly int[] _mergeable = new int[CellCount];
    private readonly int[] _neighbours = new int[4];
    private readonly IRandomSource _random;
    private readonly EasyStart? _easyStart;
    private readonly IClock _clock;
    private int _nextSeq = 1;
    private int _nextId = 1;
    private readonly ScoreKeeper _score = new();

    private int _mergeCount;
    private int _totalMergedBlocks;
    private bool _recursiveEvalDoneOnce;
    private bool _milestonePending;
    private bool _windowPending;
    private bool _isEliminationEventPending;
    private int _mileStoneBlock;
    private int _newMergedBlock;
    private int _lastAnchorId;
    private int _lastPlacedId;
    private int[]? _devNewBlockExps;
    private int _devExpIdx;
    private DateTime _lastTick;
    private bool _paused;

    public BoardRules(BoardConfig config, IRandomSource drawRandom, EasyStart? easyStart = null, IClock? clock = null)
    {
        Config = config;
        _random = drawRandom;
        _easyStart = easyStart;
        _clock = clock ?? SystemClock.Instance;
        Weights = new NextBlockWeights(config, drawRandom);
        _lastTick = _clock.Now;
    }

    public BoardConfig Config { get; }
    public NextBlockWeights Weights { get; }
    public BoardEvents Events { get; } = new();

    public int this[int row, int col] => _exp[Cell(row, col)];
    public int CurrentExp { get; private set; }
    /// <summary>The block waiting in the next-block slot, 0 when the slot is off or empty.</summary>
    public int SlotExp { get; private set; }
    public int WinMin { get; private set; } = 1;
    public int WinMax { get; private set; } = 6;
    public int MaxExp { get; private set; } = 1;
    public BigInteger Score => _score.Value;
    public bool ScoreFitsIn64Bits => _score.FitsIn64Bits;

    /// <summary>Adds the score to <paramref name="total"/> in place.</summary>
    public void AddScoreTo(ScoreKeeper total) => total.Add(_score);

    public bool ScoreEquals(ScoreKeeper score) => _score.CompareTo(score) == 0;
    public bool IsGameOver { get; private set; }
    public bool IsCombo { get; private set; }
    public bool WaitingForStartBlock { get; private set; }
    public BoardDialog PendingDialog { get; private set; }

    /// <summary>A window move waits to be announced once the milestone screen has been answered.</summary>
    public bool WindowAnnouncementPending => _windowPending;
    public double PlayTime { get; private set; }

    /// <summary>The player may shoot: no game over, no dialog to answer, no start block to choose.</summary>
    public bool AcceptsShots => !IsGameOver && PendingDialog == BoardDialog.None && !WaitingForStartBlock;

    /// <summary>A save would be taken now (not during the start-block choice, not after the game ended).</summary>
    public bool CanSave => !IsGameOver && !WaitingForStartBlock;

    public bool UndoAvailable => _lastPlacedId != 0 && FindBlock(_lastPlacedId) >= 0;

    /// <summary>What the slot shows, or the window's low end when it shows nothing (the saved form).</summary>
    public int SlotExpOrWinMin => SlotExp != 0 ? SlotExp : WinMin;

    private static int Cell(int row, int col)
    {
        if ((uint)row >= Rows || (uint)col >= Cols)
            throw new ArgumentOutOfRangeException(nameof(row), $"cell ({row}, {col}) is off the board");
        return row * Cols + col;
    }

    private void Begin() => Events.Clear();

    private void Emit(in BoardEvent e) => Events.Add(e);

    // ---- set-up -------------------------------------------------------------------------------

    /// <summary>A fresh game: empty board, window 1 to 6, current and next block 2; waits for the start block.</summary>
    public void StartNewGame()
    {
        Begin();
        SetUpNewGame();
        RunCycle();
    }

    /// <summary>Everything cleared; window 1 to 6, highest block 1, current and next block 2, the start block awaited.</summary>
    private void SetUpNewGame()
    {
        ResetAll();
        WinMin = 1;
        WinMax = 6;
        UpdateMax(1, -1);
        SetCurrent(1);
        SlotExp = Config.NextBlockVisible ? 1 : 0;
        WaitingForStartBlock = true;
        Emit(new BoardEvent(BoardEventKind.GameStarted, Exp: CurrentExp, Exp2: SlotExp));
    }

    /// <summary>The player's start block for a new game (2 when there is no choice).</summary>
    public bool ChooseStartBlock(int exp)
    {
        if (!WaitingForStartBlock || exp < 1 || exp > InfinityExp)
            return false;
        Begin();
        WaitingForStartBlock = false;
        CurrentExp = exp;
        if (exp >= MaxExp)
        {
            UpdateMax(exp, -1);
            PlaceWindowForStartBlock(exp);
        }
        var drawn = getNewBlockValueExponent();
        if (Config.NextBlockVisible)
            SlotExp = drawn;
        Emit(new BoardEvent(BoardEventKind.StartBlockChosen, Exp: CurrentExp, Exp2: SlotExp));
        return true;
    }

    private void ResetAll()
    {
        Array.Clear(_exp);
        Array.Clear(_id);
        Array.Clear(_changedBlocksQueue);
        _nextSeq = 1;
        _score.Reset();
        _mergeCount = 0;
        _totalMergedBlocks = 0;
        _recursiveEvalDoneOnce = false;
        _milestonePending = _windowPending = _isEliminationEventPending = false;
        _mileStoneBlock = _newMergedBlock = _lastAnchorId = _lastPlacedId = 0;
        IsGameOver = false;
        IsCombo = false;
        WaitingForStartBlock = false;
        PendingDialog = BoardDialog.None;
        PlayTime = 0;
        _lastTick = _clock.Now;
        CurrentExp = 0;
        SlotExp = 0;
        MaxExp = 1;
    }

    // ---- shooting ------------------------------------------------------------------------------

    /// <summary>First empty row of a lane counted from row 0 (7 is the overflow row), -1 when the lane is full.</summary>
    public int FirstFreeRow(int col)
    {
        if ((uint)col >= Cols)
            return -1;
        for (var row = 0; row < Rows; row++)
            if (_exp[row * Cols + col] == 0)
                return row;
        return -1;
    }

    /// <summary>A lane takes the current block into a free play row, or into the overflow row below an equal block.</summary>
    public bool IsPlacementPossible(int col)
    {
        var row = FirstFreeRow(col);
        if (row < 0)
            return false;
        return row < PlayRows || _exp[(PlayRows - 1) * Cols + col] == CurrentExp;
    }

    /// <summary>Shoots the current block into a lane and runs the whole merge cycle; false when the lane cannot take it.</summary>
    public bool Shoot(int col)
    {
        if (!AcceptsShots || !IsPlacementPossible(col))
            return false;
        Begin();
        var row = FirstFreeRow(col);
        var cell = row * Cols + col;
        var exp = CurrentExp;
        PutBlock(cell, exp);
        Enqueue(cell);
        _lastPlacedId = _id[cell];
        Emit(new BoardEvent(BoardEventKind.Placed, FlightSeconds(row), row, col, exp));
        DrawNextCurrent();
        RunCycle();
        return true;
    }

    /// <summary>Flight of a shot block: longer to the far rows, at least two steps.</summary>
    public static float FlightSeconds(int row) => Math.Max(7 - row, 2) * 0.035f;

    private void PutBlock(int cell, int exp)
    {
        _exp[cell] = exp;
        _id[cell] = _nextId++;
        if (_nextId == int.MaxValue)
            _nextId = 1;
    }

    private void RemoveBlock(int cell)
    {
        if (_id[cell] == _lastPlacedId)
            _lastPlacedId = 0;
        _exp[cell] = 0;
        _id[cell] = 0;
        _changedBlocksQueue[cell] = 0;
    }

    private void Enqueue(int cell)
    {
        if (_changedBlocksQueue[cell] == 0)
            _changedBlocksQueue[cell] = _nextSeq++;
    }

    private int FindBlock(int id)
    {
        if (id == 0)
            return -1;
        for (var cell = 0; cell < CellCount; cell++)
            if (_id[cell] == id)
                return cell;
        return -1;
    }

    // ---- the next block --------------------------------------------------------------------------

    private void SetCurrent(int exp)
    {
        CurrentExp = exp;
        if (exp >= MaxExp)
            UpdateMax(exp, -1);
    }

    /// <summary>The current block takes the slot's value and the slot a fresh draw.</summary>
    private void DrawNextCurrent()
    {
        var drawn = getNewBlockValueExponent();
        if (ScriptedExp?.Invoke() is > 0 and var scripted)
        {
            // A scripted shot fills the slot as well; the draw above still counts for the weights.
            SlotExp = Config.NextBlockVisible ? scripted : 0;
            SetCurrent(scripted);
            Emit(new BoardEvent(BoardEventKind.CurrentBlockDrawn, Exp: CurrentExp, Exp2: SlotExp));
            return;
        }
        if (_easyStart is { IsOn: true })
        {
            if (WinMax < 7)
                drawn = _easyStart.DrawExp();
            else
                _easyStart.EndByWindow();
        }
        int exp;
        if (Config.NextBlockVisible)
        {
            exp = SlotExp != 0 ? SlotExp : drawn;
            SlotExp = drawn;
        }
        else
        {
            exp = drawn;
        }
        SetCurrent(exp);
        Emit(new BoardEvent(BoardEventKind.CurrentBlockDrawn, Exp: CurrentExp, Exp2: SlotExp, Count: BoardEvent.FromSlot));
    }

    /// <summary>The developer list's next value, or a weighted draw from the window (always made, so its halving applies).</summary>
    private int getNewBlockValueExponent()
    {
        if (_devNewBlockExps is { Length: > 0 } list)
        {
            if (_devExpIdx >= list.Length)
                _devExpIdx = 0;
            return list[_devExpIdx++];
        }
        return WinMin + Weights.getWeightedRandomIdx();
    }

    private void UpdateMax(int exp, int cell)
    {
        MaxExp = exp;
        Emit(new BoardEvent(BoardEventKind.MaxBlockUpdated, Row: cell < 0 ? -1 : cell / Cols,
            Col: cell < 0 ? -1 : cell % Cols, Exp: exp));
    }

    // ---- value window -------------------------------------------------------------------------

    /// <summary>Moves the window after a new exponent, judged against the highest block before it.</summary>
    private void checkNUpdateExpWindow(int v)
    {
        int min = WinMin, max = WinMax;
        if (v <= 15 && v > MaxExp)
        {
            if (v >= 14)
            {
                if (WinMin == 1)
                {
                    min = 3;
                    max = WinMax + 2;
                }
                else if (WinMin == 2)
                {
                    min = 3;
                    max = WinMax + 1;
                }
            }
            else if (v >= 11 && WinMin == 1)
            {
                min = 2;
                max = WinMax + 1;
            }
        }
        else if (WinMax < v - 7)
        {
            min = v - 12;
            max = v - 7;
        }
        if (min == WinMin && max == WinMax)
            return;
        WinMin = min;
        WinMax = max;
        _windowPending = true;
        Emit(new BoardEvent(BoardEventKind.WindowMoved, Exp: WinMin, Exp2: WinMax));
    }

    /// <summary>A chosen start block places the window at once, with no announcement.</summary>
    private void PlaceWindowForStartBlock(int exp)
    {
        int shift = exp switch { >= 11 and <= 13 => 1, 14 or 15 => 2, _ => 0 };
        if (shift > 0)
        {
            WinMin += shift;
            WinMax += shift;
        }
        else if (exp > 15 && WinMax < exp - 7)
        {
            WinMin = exp - 12;
            WinMax = exp - 7;
        }
        else
        {
            return;
        }
        Emit(new BoardEvent(BoardEventKind.WindowMoved, Exp: WinMin, Exp2: WinMax));
    }
}
