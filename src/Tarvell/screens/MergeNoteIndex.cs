namespace Tarvell.Screens;

/// <summary>
/// The merge sound climbs one note per merge within a move and stays on the highest note once it
/// gets there; placing a block starts the climb again.
/// </summary>
public sealed class MergeNoteIndex
{
    public int mergeClipIndex { get; private set; }

    public void Reset() => mergeClipIndex = 0;

    /// <summary>The note to play now, or -1 when there are no notes at all.</summary>
    public int Next(int noteCount)
    {
        if (noteCount <= 0) return -1;
        int note = Math.Min(mergeClipIndex, noteCount - 1);
        mergeClipIndex = Math.Min(note + 1, noteCount - 1);
        return note;
    }
}
