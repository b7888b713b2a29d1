using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tarvell.LocalBackend.Server;

/// <summary>Decides the answer to one request.</summary>
public interface IReplySource
{
    Reply Answer(RecordedRequest request);
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 that records every request and answers from its reply
/// source: a script of replies (tests) or the routed world. One request per connection, so the
/// game's real client is exercised over real sockets with real time-outs.
/// </summary>
public sealed class LocalBackendServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<RecordedRequest> _received = new();
    private readonly SemaphoreSlim _arrivals = new(0);
    private readonly Task _acceptLoop;
    private readonly ConcurrentBag<Task> _connections = new();
    private readonly IReplySource _replies;

    /// <summary>A scripted server on a free port: <see cref="Enqueue"/> its answers.</summary>
    public LocalBackendServer() : this(new ScriptedReplies())
    {
    }

    /// <param name="port">0 takes any free port.</param>
    public LocalBackendServer(IReplySource replies, int port = 0)
    {
        _replies = replies;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The server's root, "http://127.0.0.1:PORT/".</summary>
    public string RootUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>API base address: ends in "/" so the manager path is appended directly.</summary>
    public string BaseUrl => RootUrl + "api/";

    public string UploadUrl => RootUrl + "uploadImage.php";

    public IReadOnlyList<RecordedRequest> Received => _received.ToArray();

    public IReplySource Replies => _replies;

    private ScriptedReplies Script =>
        _replies as ScriptedReplies ?? throw new InvalidOperationException("this server answers from its routes, not a script");

    /// <summary>What a scripted server answers when its script has run out.</summary>
    public Reply DefaultReply
    {
        get => Script.DefaultReply;
        set => Script.DefaultReply = value;
    }

    public void Enqueue(Reply reply) => Script.Enqueue(reply);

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
            var reply = _replies.Answer(request);
            _received.Enqueue(request);
            _arrivals.Release();
            await reply.WriteAsync(stream, _stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client gave up (time-out) or the server is stopping.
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

/// <summary>Answers in the order the replies were queued, then with <see cref="DefaultReply"/>.</summary>
public sealed class ScriptedReplies : IReplySource
{
    private readonly ConcurrentQueue<Reply> _script = new();

    public Reply DefaultReply { get; set; } = Reply.Envelope(100, "null");

    public void Enqueue(Reply reply) => _script.Enqueue(reply);

    public Reply Answer(RecordedRequest request) => _script.TryDequeue(out var scripted) ? scripted : DefaultReply;
}
