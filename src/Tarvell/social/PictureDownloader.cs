using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Social;

/// <summary>Fetches one picture by address; the body (or null when none came) arrives on the main thread.</summary>
public interface IPictureDownloader
{
    void Get(string url, Action<byte[]?> done);
}

/// <summary>
/// Picture downloads over HTTP: https (plain http only to this computer), 20 s, 8 MB at most. Any
/// failure is no body; nothing is retried.
/// </summary>
public sealed class HttpPictureDownloader : IPictureDownloader, IDisposable
{
    public const long MaxBytes = 8 * 1024 * 1024;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly IMainThread _mainThread;
    private readonly LazyHttpClient _http = new(() =>
        new HttpClient(new SocketsHttpHandler { ConnectTimeout = Timeout, UseCookies = false })
        {
            Timeout = Timeout,
            MaxResponseContentBufferSize = MaxBytes,
        });

    public HttpPictureDownloader(IMainThread mainThread) => _mainThread = mainThread;

    internal bool ClientBuilt => _http.IsBuilt;

    public void Get(string url, Action<byte[]?> done)
    {
        if (!AppSettings.IsAllowedAddress(url))
        {
            _mainThread.Post(() => done(null));
            return;
        }
        // The first download builds the client: off the main thread, so no frame waits for it.
        _ = Task.Run(() => FetchAsync(url, done));
    }

    private async Task FetchAsync(string url, Action<byte[]?> done)
    {
        byte[]? body = null;
        try
        {
            using var response = await _http.Client.GetAsync(url).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
                body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException)
        {
            GameLog.Log("Picture download failed: " + e.GetType().Name);
        }
        _mainThread.Post(() => done(body));
    }

    public void Dispose() => _http.Dispose();
}
