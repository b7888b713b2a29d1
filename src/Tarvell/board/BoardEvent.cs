using System.Numerics;

namespace Tarvell.Board;

/// <summary>What the rules did, in order. Field use per kind is given on each kind.</summary>
public enum BoardEventKind : byte
{
    /// <summary>A new game is set up: <c>Exp</c> current block, <c>Exp2</c> next block (0 when the slot is off).</summary>
    GameStarted,
    /// <summary>A saved game was rebuilt: same fields as <see cref="GameStarted"/>; the blocks follow as <see cref="BlockAppeared"/>.</summary>
    GameLoaded,
    /// <summary>A block put into a cell without a shot (a loaded board): <c>Row</c>, <c>Col</c>, <c>Exp</c>.</summary>
    BlockAppeared,
    /// <summary>The current block was shot into <c>Row</c>, <c>Col</c> with <c>Exp</c>; <c>Delay</c> is its flight.</summary>
    Placed,
    /// <summary>A new current block: <c>Exp</c>; <c>Exp2</c> is the next block now in the slot (0 when the slot is off).
    /// <c>Count</c> holds flags: <see cref="BoardEvent.FreshBlock"/> a fresh block comes into the dock even when the one
    /// there has the same value; <see cref="BoardEvent.FromSlot"/> a new block comes out of the next-block slot
    /// (when the slot is on) instead of growing in the dock.</summary>
    CurrentBlockDrawn,
    /// <summary>The start block chosen for a new game: <c>Exp</c>; <c>Exp2</c> the fresh next block.</summary>
    StartBlockChosen,
    /// <summary>One merge: anchor at <c>Row</c>, <c>Col</c> goes from <c>Exp</c> to <c>Exp2</c>, absorbing <c>Count</c> blocks
    /// (the <see cref="Absorbed"/> events right after); the score grows by 2^(<c>Exp</c> + <c>Count</c>).</summary>
    Merged,
    /// <summary>A block at <c>Row</c>, <c>Col</c> of <c>Exp</c> slid into the anchor at <c>Row2</c>, <c>Col2</c> and left the board.</summary>
    Absorbed,
    /// <summary>The merges of one wave are done; <c>Count</c> merges; <c>Delay</c> is the wave animation before the compaction.</summary>
    WaveCompleted,
    /// <summary>A block moved up its lane <c>Col</c> from <c>Row</c> to <c>Row2</c> (0.15 s move).</summary>
    Moved,
    /// <summary>The lanes were compacted (some block moved); <c>Delay</c> before the next evaluation.</summary>
    Compacted,
    /// <summary>The value window is now <c>Exp</c> to <c>Exp2</c>.</summary>
    WindowMoved,
    /// <summary>The game's highest block is <c>Exp</c> (reached or equalled); <c>Row</c>, <c>Col</c> the block, -1 for the dock.</summary>
    MaxBlockUpdated,
    /// <summary>A block below the window at <c>Row</c>, <c>Col</c> of <c>Exp</c> breaks up (destroy effect).</summary>
    BlockDestroyed,
    /// <summary>A block at <c>Row</c>, <c>Col</c> of <c>Exp</c> shrinks away (second chance, developer list);
    /// <c>Row</c> -1 is the current block in the dock.</summary>
    BlockShrunk,
    /// <summary>A block at <c>Row</c>, <c>Col</c> of <c>Exp</c> was taken off by a power-up.</summary>
    BlockRemoved,
    /// <summary>A block at <c>Row</c>, <c>Col</c> of <c>Exp</c> left the board at once, back to the pool (a developer's clearing).</summary>
    BlockReturnedToPool,
    /// <summary>The blocks at <c>Row</c>, <c>Col</c> and <c>Row2</c>, <c>Col2</c> swapped places.</summary>
    Swapped,
    /// <summary>The block at <c>Row</c>, <c>Col</c> went from <c>Exp</c> to <c>Exp2</c> outside a merge (a double-up);
    /// the score grows by 2^<c>Exp2</c> when <c>Count</c> is 1.</summary>
    DoubledUp,
    /// <summary>The last shot went back: its block at <c>Row</c>, <c>Col</c> returns to the dock as <c>Exp</c>; <c>Exp2</c> the slot.</summary>
    Undone,
    /// <summary>Removals are done; <c>Delay</c> before the lanes close up.</summary>
    RemovalDone,
    /// <summary>The whole-board scan found groups left after a chain (analytics "PM_ReEval_Needed").</summary>
    ReEvaluationNeeded,
    /// <summary>The last shot can be undone (block at <c>Row</c>, <c>Col</c>).</summary>
    UndoOffered,
    /// <summary>The last shot can no longer be undone.</summary>
    UndoWithdrawn,
    /// <summary>The merge cycle is over; report events may follow. <c>Count</c> waves, <c>Exp</c> 1 for a combo.</summary>
    CycleCompleted,
    /// <summary>A chain of <c>Count</c> waves ended (<c>Exp</c> 1 for a combo); last anchor at <c>Row</c>, <c>Col</c>.</summary>
    ChainCompleted,
    /// <summary>A highest block was made: <c>Exp</c>, next goal <c>Exp2</c> (-1 none), <c>Count</c> waves; last anchor at
    /// <c>Row</c>, <c>Col</c>, milestone block at <c>Row2</c>, <c>Col2</c>. The rules wait for <see cref="BoardRules.AnswerMilestone"/>.</summary>
    MilestoneReached,
    /// <summary>The window moved: <c>Exp</c> leaves the game, <c>Exp2</c> enters. The rules wait for <see cref="BoardRules.CloseWindowAnnouncement"/>.</summary>
    WindowAnnounced,
    /// <summary>The elimination below the window has settled.</summary>
    EliminationCompleted,
    /// <summary>The board is filling up (more than 26 of 35 play cells): time for the power-up demo.</summary>
    PowerUpDemoDue,
    /// <summary>No move is left.</summary>
    GameOver,
}

/// <summary>
/// One thing the rules did. The rules commit at once; a view replays the events in order, waiting
/// <see cref="Delay"/> seconds after each before it plays the next (0 means at once).
/// </summary>
public readonly record struct BoardEvent(
    BoardEventKind Kind, float Delay = 0f, int Row = -1, int Col = -1, int Exp = 0, int Exp2 = 0,
    int Row2 = -1, int Col2 = -1, int Count = 0)
{
    /// <summary>Flags of a <see cref="BoardEventKind.CurrentBlockDrawn"/> event, in <see cref="Count"/>.</summary>
    public const int FreshBlock = 1, FromSlot = 2;

    public bool Has(int flag) => (Count & flag) != 0;

    /// <summary>Score of a <see cref="BoardEventKind.Merged"/> event.</summary>
    public BigInteger MergeScore => BigInteger.One << (Exp + Count);
}

/// <summary>A reusable, grow-only list of events; the rules clear it at the start of each operation.</summary>
public sealed class BoardEvents
{
    private BoardEvent[] _items = new BoardEvent[256];

    public int Count { get; private set; }

    public ref readonly BoardEvent this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<BoardEvent> AsSpan() => _items.AsSpan(0, Count);

    /// <summary>A copy, for callers that keep the events past the next operation.</summary>
    public BoardEvent[] ToArray() => AsSpan().ToArray();

    internal void Clear() => Count = 0;

    internal void Add(in BoardEvent e)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = e;
    }
}
