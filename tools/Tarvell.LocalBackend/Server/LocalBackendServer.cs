using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Tarvell.LocalBackend.Server;

/// <summary>Decides the answer to one request.</summary>
public interface IReplySource
{
    Reply Answer(RecordedRequest request);
}

/// <summary>
/// Kestrel on 127.0.0.1, answering every request from its reply source: a script of replies
/// (tests) or the routed world. The game's real client is exercised over real sockets with real
/// time-outs; what cannot be parsed, is too large or comes too slowly is refused by Kestrel's
/// limits before any reply source sees it. Every reply closes its connection.
/// </summary>
public sealed class LocalBackendServer : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly RequestRecord _record = new();
    private readonly RawConnections _raw = new();
    private readonly IReplySource _replies;
    private readonly WebApplication _app;

    /// <summary>A scripted server on a free port: <see cref="Enqueue"/> its answers.</summary>
    public LocalBackendServer() : this(new ScriptedReplies())
    {
    }

    /// <param name="port">0 takes any free port.</param>
    public LocalBackendServer(IReplySource replies, int port = 0) : this(replies, port, ServerLimits.Standard)
    {
    }

    public LocalBackendServer(IReplySource replies, int port, ServerLimits limits)
    {
        _replies = replies;
        _app = Build(port, limits);
        // Started off the caller's synchronisation context, so that a test's constructor may wait for it.
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        Port = new Uri(address).Port;
    }

    public int Port { get; }

    /// <summary>The server's root, "http://127.0.0.1:PORT/".</summary>
    public string RootUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>API base address: ends in "/" so the manager path is appended directly.</summary>
    public string BaseUrl => RootUrl + "api/";

    /// <summary>The path the game's settings send picture uploads to.</summary>
    public const string UploadPath = "/uploadImage.php";

    public string UploadUrl => RootUrl + UploadPath.TrimStart('/');

    /// <summary>The latest requests, oldest first (the record keeps a bounded number of them).</summary>
    public IReadOnlyList<RecordedRequest> Received => _record.Latest;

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
    public Task WaitForRequestsAsync(int count, TimeSpan timeout) => _record.WaitForAsync(count, timeout);

    private WebApplication Build(int port, ServerLimits limits)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // The owner stops the server; no console signal of the process does.
        builder.Services.AddSingleton<IHostLifetime, OwnerStopsLifetime>();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            limits.ApplyTo(kestrel.Limits);
            kestrel.Listen(IPAddress.Loopback, port, listen => listen.Use(_raw.Wrap));
        });
        var app = builder.Build();
        app.Run(Serve);
        return app;
    }

    private async Task Serve(HttpContext context)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, context.RequestAborted);
        try
        {
            var request = await IncomingRequest.ReadAsync(context, stop.Token);
            var reply = _replies.Answer(request);
            _record.Add(request);
            await reply.SendAsync(context, () => _raw.Take(context.Connection.Id), stop.Token);
        }
        catch (BadHttpRequestException e)
        {
            // A body too large, too slow or not parsable as chunks: Kestrel's own refusal.
            if (!context.Response.HasStarted)
                context.Response.StatusCode = e.StatusCode;
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client gave up (time-out) or the server is stopping.
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try
        {
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await _app.StopAsync(grace.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await _app.DisposeAsync();
        _stop.Dispose();
    }

    private sealed class OwnerStopsLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

/// <summary>Answers in the order the replies were queued, then with <see cref="DefaultReply"/>.</summary>
public sealed class ScriptedReplies : IReplySource
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<Reply> _script = new();

    public Reply DefaultReply { get; set; } = Reply.Envelope(100, "null");

    public void Enqueue(Reply reply) => _script.Enqueue(reply);

    public Reply Answer(RecordedRequest request) => _script.TryDequeue(out var scripted) ? scripted : DefaultReply;
}
