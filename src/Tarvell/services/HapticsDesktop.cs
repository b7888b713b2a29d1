using Tarvell.Data;

namespace Tarvell.Services;

/// <summary>A desktop has nothing to vibrate; it only remembers what would have been felt.</summary>
public sealed class HapticsDesktop : IHaptics
{
    private const int Remembered = 64;
    // Room for all it remembers from the start, so a haptic in play never grows it.
    private readonly Queue<HapticTypes> _recent = new(Remembered + 1);

    public int PlayCount { get; private set; }

    /// <summary>The latest kinds played, oldest first.</summary>
    public IReadOnlyCollection<HapticTypes> Recent => _recent;

    public void Play(HapticTypes kind)
    {
        if (kind == HapticTypes.None)
            return;
        PlayCount++;
        _recent.Enqueue(kind);
        if (_recent.Count > Remembered) _recent.Dequeue();
    }
}
