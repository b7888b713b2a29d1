namespace Tarvell.Data;

/// <summary>
/// An HTTP client built on its first use. Most runs never go online, and building one loads the
/// whole networking stack, which stays in memory for the rest of the run.
/// </summary>
public sealed class LazyHttpClient : IDisposable
{
    /// <summary>Makes the client. A delegate of its own, not a Func, so that holding it loads nothing of HTTP.</summary>
    public delegate HttpClient Builder();

    private readonly Builder _build;
    private readonly Lock _gate = new();
    private HttpClient? _client;
    private bool _disposed;

    public LazyHttpClient(Builder build) => _build = build;

    public bool IsBuilt => Volatile.Read(ref _client) is not null;

    /// <summary>The client, built now if this is the first call.</summary>
    /// <exception cref="ObjectDisposedException">After <see cref="Dispose"/>, as a disposed client would throw.</exception>
    public HttpClient Client
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                return _client ??= _build();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _client?.Dispose();
        }
    }
}
