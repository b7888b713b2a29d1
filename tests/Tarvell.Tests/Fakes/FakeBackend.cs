using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarvell.Tests.Fakes;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 that records every request and answers from a script, so
/// the real client is tested over real sockets with real time-outs. One request per connection.
/// </summary>
public sealed class FakeBackend : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<FakeReply> _script = new();
    private readonly ConcurrentQueue<RecordedRequest> _received = new();
    private readonly SemaphoreSlim _arrivals = new(0);
    private readonly Task _acceptLoop;
    private readonly ConcurrentBag<Task> _connections = new();

    public FakeBackend()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>API base address: ends in "/" so the manager path is appended directly.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/api/";

    public string UploadUrl => $"http://127.0.0.1:{Port}/uploadImage.php";

    /// <summary>What to answer when the script has run out.</summary>
    public FakeReply DefaultReply { get; set; } = FakeReply.Envelope(100, "null");

    public IReadOnlyList<RecordedRequest> Received => _received.ToArray();

    public void Enqueue(FakeReply reply) => _script.Enqueue(reply);

    /// <summary>Waits until <paramref name="count"/> requests in all have arrived.</summary>
    public async Task WaitForRequestsAsync(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (_received.Count < count)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !await _arrivals.WaitAsync(left))
                throw new TimeoutException($"expected {count} requests, got {_received.Count}");
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            _connections.Add(Task.Run(() => Serve(client)));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await HttpWire.ReadRequestAsync(stream, _stop.Token);
            if (request is null)
                return;
            var reply = _script.TryDequeue(out var scripted) ? scripted : DefaultReply;
            _received.Enqueue(request);
            _arrivals.Release();
            await reply.WriteAsync(stream, _stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client gave up (time-out) or the test is over.
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _acceptLoop;
            await Task.WhenAll(_connections.ToArray()).WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
        }
        _stop.Dispose();
    }
}

/// <summary>One request as it reached the server.</summary>
public sealed record RecordedRequest(
    string Method,
    string Path,
    IReadOnlyDictionary<string, string> Headers,
    byte[] Body)
{
    public string ContentType => Headers.TryGetValue("content-type", out var v) ? v : "";

    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The URL-encoded form fields in the order they were sent.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Form => HttpWire.ParseUrlEncoded(BodyText);

    public string? Field(string name) => Form.Where(f => f.Key == name).Select(f => f.Value).Cast<string?>().FirstOrDefault();

    public IReadOnlyList<MultipartPart> Parts => HttpWire.ParseMultipart(ContentType, Body);
}

public sealed record MultipartPart(string Name, string? FileName, string? ContentType, byte[] Content)
{
    public string Text => Encoding.UTF8.GetString(Content);
}

/// <summary>A scripted answer.</summary>
public abstract class FakeReply
{
    public abstract Task WriteAsync(Stream stream, CancellationToken stop);

    /// <summary>The same answer, sent only after <paramref name="delay"/>.</summary>
    public FakeReply After(TimeSpan delay) => new DelayedReply(this, _ => Task.Delay(delay, _));

    /// <summary>The same answer, held back until <paramref name="release"/> completes.</summary>
    public FakeReply When(Task release) => new DelayedReply(this, stop => release.WaitAsync(stop));

    /// <summary>An envelope with <paramref name="status"/> and <paramref name="dataJson"/> as its data (raw JSON).</summary>
    public static FakeReply Envelope(int status, string dataJson, int httpStatus = 200) =>
        Body($"{{\"status\":{status},\"statusMsg\":\"ok\",\"errorCode\":0,\"errorMsg\":\"\",\"http_status\":{httpStatus},\"data\":{dataJson}}}", httpStatus);

    public static FakeReply Body(string text, int httpStatus = 200) => new BodyReply(Encoding.UTF8.GetBytes(text), httpStatus, null);

    /// <summary>Headers promise <paramref name="declaredLength"/> bytes; fewer come, then the connection closes.</summary>
    public static FakeReply Truncated(string text, int declaredLength) => new BodyReply(Encoding.UTF8.GetBytes(text), 200, declaredLength);

    /// <summary>Bytes that are not HTTP at all.</summary>
    public static FakeReply Garbage(byte[] bytes) => new RawReply(bytes);

    /// <summary>Reads the request and never answers (until the server stops).</summary>
    public static FakeReply Silence() => new SilentReply();

    /// <summary>Closes the connection without a byte.</summary>
    public static FakeReply Hangup() => new RawReply([]);

    private sealed class BodyReply(byte[] body, int httpStatus, int? declaredLength) : FakeReply
    {
        public override async Task WriteAsync(Stream stream, CancellationToken stop)
        {
            var head = $"HTTP/1.1 {httpStatus} {ReasonOf(httpStatus)}\r\n" +
                       "Content-Type: application/json; charset=utf-8\r\n" +
                       $"Content-Length: {declaredLength ?? body.Length}\r\n" +
                       "Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
            await stream.WriteAsync(body, stop);
            await stream.FlushAsync(stop);
        }

        private static string ReasonOf(int status) => status switch
        {
            200 => "OK",
            404 => "Not Found",
            500 => "Internal Server Error",
            502 => "Bad Gateway",
            _ => "Status",
        };
    }

    private sealed class DelayedReply(FakeReply inner, Func<CancellationToken, Task> wait) : FakeReply
    {
        public override async Task WriteAsync(Stream stream, CancellationToken stop)
        {
            await wait(stop);
            await inner.WriteAsync(stream, stop);
        }
    }

    private sealed class RawReply(byte[] bytes) : FakeReply
    {
        public override async Task WriteAsync(Stream stream, CancellationToken stop)
        {
            await stream.WriteAsync(bytes, stop);
            await stream.FlushAsync(stop);
        }
    }

    private sealed class SilentReply : FakeReply
    {
        public override Task WriteAsync(Stream stream, CancellationToken stop) => Task.Delay(Timeout.Infinite, stop);
    }
}

/// <summary>Just enough HTTP/1.1 to read what HttpClient sends.</summary>
internal static class HttpWire
{
    public static async Task<RecordedRequest?> ReadRequestAsync(Stream stream, CancellationToken stop)
    {
        var head = await ReadHeadAsync(stream, stop);
        if (head is null)
            return null;
        var lines = head.Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        byte[] body;
        if (headers.TryGetValue("content-length", out var length))
            body = await ReadExactlyAsync(stream, int.Parse(length), stop);
        else if (headers.TryGetValue("transfer-encoding", out var te) && te.Contains("chunked", StringComparison.OrdinalIgnoreCase))
            body = await ReadChunkedAsync(stream, stop);
        else
            body = [];
        return new RecordedRequest(start[0], start[1], headers, body);
    }

    private static async Task<string?> ReadHeadAsync(Stream stream, CancellationToken stop)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            if (await stream.ReadAsync(one, stop) == 0)
                return null;
            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
                return Encoding.ASCII.GetString(bytes.ToArray(), 0, n - 4);
        }
    }

    private static async Task<byte[]> ReadExactlyAsync(Stream stream, int count, CancellationToken stop)
    {
        var buffer = new byte[count];
        await stream.ReadExactlyAsync(buffer, stop);
        return buffer;
    }

    private static async Task<byte[]> ReadChunkedAsync(Stream stream, CancellationToken stop)
    {
        var body = new MemoryStream();
        while (true)
        {
            var sizeLine = await ReadLineAsync(stream, stop);
            var size = Convert.ToInt32(sizeLine.Split(';')[0].Trim(), 16);
            if (size == 0)
            {
                await ReadLineAsync(stream, stop);
                return body.ToArray();
            }
            body.Write(await ReadExactlyAsync(stream, size, stop));
            await ReadLineAsync(stream, stop);
        }
    }

    private static async Task<string> ReadLineAsync(Stream stream, CancellationToken stop)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one, stop) > 0)
        {
            if (one[0] == '\n')
                break;
            if (one[0] != '\r')
                bytes.Add(one[0]);
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    public static IReadOnlyList<KeyValuePair<string, string>> ParseUrlEncoded(string body)
    {
        if (body.Length == 0)
            return [];
        return body.Split('&')
            .Select(pair =>
            {
                var eq = pair.IndexOf('=');
                var key = eq < 0 ? pair : pair[..eq];
                var value = eq < 0 ? "" : pair[(eq + 1)..];
                return new KeyValuePair<string, string>(WebUtility.UrlDecode(key), WebUtility.UrlDecode(value));
            })
            .ToList();
    }

    public static IReadOnlyList<MultipartPart> ParseMultipart(string contentType, byte[] body)
    {
        var marker = "boundary=";
        var at = contentType.IndexOf(marker, StringComparison.OrdinalIgnoreCase);
        if (at < 0)
            return [];
        var boundary = contentType[(at + marker.Length)..].Split(';')[0].Trim().Trim('"');
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var parts = new List<MultipartPart>();
        var positions = IndexesOf(body, delimiter);
        for (var i = 0; i + 1 < positions.Count; i++)
        {
            var from = positions[i] + delimiter.Length + 2; // past "\r\n"
            var to = positions[i + 1] - 2;                  // before "\r\n"
            var segment = body[from..to];
            var split = IndexesOf(segment, "\r\n\r\n"u8.ToArray()).First();
            var headerText = Encoding.UTF8.GetString(segment, 0, split);
            var content = segment[(split + 4)..];
            parts.Add(PartOf(headerText, content));
        }
        return parts;
    }

    private static MultipartPart PartOf(string headerText, byte[] content)
    {
        string name = "", contentType = "";
        string? fileName = null;
        foreach (var line in headerText.Split("\r\n"))
        {
            if (line.StartsWith("Content-Disposition:", StringComparison.OrdinalIgnoreCase))
            {
                name = ParameterOf(line, "name") ?? "";
                fileName = ParameterOf(line, "filename");
            }
            else if (line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))
                contentType = line["Content-Type:".Length..].Trim();
        }
        return new MultipartPart(name, fileName, contentType.Length == 0 ? null : contentType, content);
    }

    private static string? ParameterOf(string line, string parameter)
    {
        foreach (var piece in line.Split(';').Skip(1))
        {
            var kv = piece.Trim();
            if (kv.StartsWith(parameter + "=", StringComparison.OrdinalIgnoreCase))
                return kv[(parameter.Length + 1)..].Trim('"');
        }
        return null;
    }

    private static List<int> IndexesOf(byte[] haystack, byte[] needle)
    {
        var found = new List<int>();
        for (var i = 0; i <= haystack.Length - needle.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
            {
                found.Add(i);
                i += needle.Length - 1;
            }
        }
        return found;
    }
}
