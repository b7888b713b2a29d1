namespace Tarvell.LocalBackend.Server;

/// <summary>
/// The requests a server heard, for tests to read: the latest few hundred, within a byte budget,
/// so a long run of the tool does not keep every request it ever answered.
/// </summary>
internal sealed class RequestRecord
{
    public const int MaxKept = 512;
    public const long MaxKeptBodyBytes = 64L * 1024 * 1024;

    private readonly Queue<RecordedRequest> _kept = new();
    private readonly SemaphoreSlim _arrivals = new(0);
    private long _keptBytes;
    private int _total;

    public IReadOnlyList<RecordedRequest> Latest
    {
        get { lock (_kept) return _kept.ToArray(); }
    }

    public void Add(RecordedRequest request)
    {
        lock (_kept)
        {
            _kept.Enqueue(request);
            _keptBytes += request.Body.Length;
            while (_kept.Count > MaxKept || (_keptBytes > MaxKeptBodyBytes && _kept.Count > 1))
                _keptBytes -= _kept.Dequeue().Body.Length;
            _total++;
        }
        _arrivals.Release();
    }

    /// <summary>Waits until <paramref name="count"/> requests in all have arrived, kept or not.</summary>
    public async Task WaitForAsync(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _total) < count)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !await _arrivals.WaitAsync(left))
                throw new TimeoutException($"expected {count} requests, got {Volatile.Read(ref _total)}");
        }
    }
}
