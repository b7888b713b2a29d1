namespace Tarvell.Data;

/// <summary>
/// Whether the system has a network, asked of it at most once per <see cref="Lifetime"/>. Play
/// asks every second (before each interstitial chance), and each answer from the system reads its
/// interfaces afresh: kilobytes of garbage and file reads on the main thread for an answer that
/// seldom changes.
/// </summary>
public sealed class NetworkAvailability
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(3);

    private readonly Func<bool> _askSystem;
    private readonly Func<long> _milliseconds;
    private readonly object _gate = new();
    private long _askedAt;
    private bool _asked;
    private bool _available;

    public NetworkAvailability(Func<bool> askSystem, Func<long>? milliseconds = null)
    {
        _askSystem = askSystem;
        _milliseconds = milliseconds ?? (() => Environment.TickCount64);
    }

    public bool IsAvailable()
    {
        lock (_gate)
        {
            var now = _milliseconds();
            if (!_asked || now - _askedAt >= Lifetime.TotalMilliseconds)
            {
                _available = _askSystem();
                _askedAt = now;
                _asked = true;
            }
            return _available;
        }
    }
}
