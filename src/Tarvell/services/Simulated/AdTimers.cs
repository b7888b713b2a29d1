namespace Tarvell.Services.Simulated;

/// <summary>
/// Delayed actions of the simulated ad network, counted on the frame loop's unscaled time so that
/// a headless test steps through them like a player waits. An action never runs in the frame that
/// asked for it: "at once" for a network means the next frame.
/// </summary>
public sealed class AdTimers
{
    private readonly List<Entry> _entries = new();
    private readonly Func<long> _frame;
    private double _now;

    /// <param name="frame">The engine's frame number, so a request and its answer fall on different frames.</param>
    public AdTimers(Func<long> frame) => _frame = frame;

    public int Pending => _entries.Count;

    public void After(double seconds, Action action) =>
        _entries.Add(new Entry(_now + Math.Max(0, seconds), _frame(), action));

    private readonly List<Entry> _due = new();

    public void Advance(double unscaledSeconds)
    {
        _now += Math.Max(0, unscaledSeconds);
        long frame = _frame();
        // The banner's refresh is always pending: a frame with nothing due must not allocate.
        _due.Clear();
        foreach (var entry in _entries)
            if (entry.AskedInFrame < frame && entry.Due <= _now + 1e-9) _due.Add(entry);
        foreach (var entry in _due)
        {
            _entries.Remove(entry); // before it runs: an action that throws is not run again
            entry.Action();
        }
        _due.Clear();
    }

    private sealed record Entry(double Due, long AskedInFrame, Action Action);
}
