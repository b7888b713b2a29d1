using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.App;

/// <summary>The IP-address country service: one GET, the reply text handed back on the main thread.</summary>
public interface ICountryLookup
{
    /// <summary>Asks <paramref name="address"/>; <paramref name="onReply"/> later gets the body, or null when none came.</summary>
    void Fetch(Uri address, Action<string?> onReply);
}

/// <summary>No country service: nothing is asked, nothing comes back.</summary>
public sealed class NoCountryLookup : ICountryLookup
{
    public void Fetch(Uri address, Action<string?> onReply) { }
}

/// <summary>
/// The lookup over HTTPS. The request leaves from a pool thread; the reply, or null for any failure
/// (time-out, refused, not a success status, too large), is posted to the main thread.
/// </summary>
public sealed class HttpCountryLookup : ICountryLookup, IDisposable
{
    private const int MaxReplyBytes = 64 * 1024;
    private readonly LazyHttpClient _http;
    private readonly IMainThread _mainThread;

    public HttpCountryLookup(IMainThread mainThread, TimeSpan? timeout = null)
    {
        _mainThread = mainThread;
        var limit = timeout ?? TimeSpan.FromSeconds(20);
        _http = new LazyHttpClient(() => new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = limit,
            MaxResponseContentBufferSize = MaxReplyBytes,
        });
    }

    internal bool ClientBuilt => _http.IsBuilt;

    public void Fetch(Uri address, Action<string?> onReply) =>
        _ = Task.Run(async () =>
        {
            string? body = null;
            try
            {
                using var response = await _http.Client.GetAsync(address).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                    body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                else
                    GameLog.Log($"Country lookup at {address.Host}: HTTP {(int)response.StatusCode}");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
            {
                GameLog.Log($"Country lookup at {address.Host} failed: {e.GetType().Name}");
            }
            _mainThread.Post(() => onReply(body));
        });

    public void Dispose() => _http.Dispose();
}
