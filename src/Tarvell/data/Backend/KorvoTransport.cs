using System.Net;

namespace Tarvell.Data.Backend;

/// <summary>What came back over the wire: the HTTP status and the body text.</summary>
public sealed record HttpReply(int StatusCode, string Body)
{
    public bool IsHttpSuccess => StatusCode is >= 200 and <= 299;
}

/// <summary>
/// The one HTTP client of the backend calls. Runs on pool threads; never throws: a time-out,
/// refused connection, broken or oversized reply all come back as null ("no reply").
/// </summary>
public sealed class KorvoTransport : IDisposable
{
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;

    public KorvoTransport(BackendOptions options)
    {
        _timeout = options.Timeout;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = options.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AllowAutoRedirect = false,
            UseCookies = false,
        };
        _http = new HttpClient(handler)
        {
            // Each request gets its own deadline below.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = options.MaxReplyBytes,
        };
    }

    public async Task<HttpReply?> PostAsync(Uri url, HttpContent content)
    {
        using var deadline = new CancellationTokenSource(_timeout);
        try
        {
            using var response = await _http.PostAsync(url, content, deadline.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
            return new HttpReply((int)response.StatusCode, body);
        }
        catch (OperationCanceledException)
        {
            GameLog.Log($"Backend call to {url.AbsolutePath} got no reply within {_timeout.TotalSeconds:0.#} s");
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or WebException)
        {
            GameLog.Log($"Backend call to {url.AbsolutePath} failed: {e.GetType().Name}: {e.Message}");
            return null;
        }
        finally
        {
            content.Dispose();
        }
    }

    public void Dispose() => _http.Dispose();
}
