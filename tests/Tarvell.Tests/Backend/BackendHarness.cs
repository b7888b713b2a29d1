/*
 * Wires a real `KorvoClient` to a fake server and to in-memory or caller-supplied collaborators. A
 * test queues replies on `Server`, sends a call, and lets `FinishAsync` wait for the wire and then
 * pump the main thread, which is when callbacks for sent calls run. `CallAsync` does all of that
 * in one step, while `Send` leaves the pumping to the test.
 */
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Backend;

/// <summary>A fake backend, the real client pointed at it, and a main thread the test pumps.</summary>
public sealed class BackendHarness : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private BackendHarness(FakeBackend server, BackendOptions options, bool reachable,
        IBackendStore? store, IBackendReplyHooks? hooks, FakePrefs? prefs)
    {
        Server = server;
        Prefs = prefs ?? new FakePrefs();
        // Property initialisers run before this body, so the main thread, default store and
        // default hooks already exist. Identity goes in as a function, so a test may replace it
        // after the start. When a caller supplies its own store or hooks, the recording ones stay
        // empty.
        Client = new KorvoClient(options, MainThread, store ?? Store, Prefs, hooks ?? Hooks,
            new FixedNetworkReachability(reachable), () => Identity);
    }

    public FakeBackend Server { get; }
    public KorvoClient Client { get; }
    public PumpedMainThread MainThread { get; } = new();
    public RecordingStore Store { get; } = new();
    public RecordingHooks Hooks { get; } = new();
    public FakePrefs Prefs { get; }
    public RequestIdentity Identity { get; set; } = new(null, 267, "android", SignedOutSocialSession.Instance);

    public static BackendHarness Start(TimeSpan? timeout = null, bool reachable = true,
        Func<FakeBackend, BackendOptions>? options = null, IBackendStore? store = null,
        IBackendReplyHooks? hooks = null, FakePrefs? prefs = null)
    {
        var server = new FakeBackend();
        // The server is created first because the options need its addresses. A caller that builds
        // its own options sets the timeout there; the `timeout` argument then has no effect.
        var chosen = options?.Invoke(server) ?? new BackendOptions
        {
            ApiBaseUrl = server.BaseUrl,
            ContentServerUrl = server.UploadUrl,
            Timeout = timeout ?? TimeSpan.FromSeconds(5),
        };
        return new BackendHarness(server, chosen, reachable, store, hooks, prefs);
    }

    /// <summary>Sends one call and collects what its callback saw.</summary>
    public (KorvoHttpRequest Request, List<SeenCallback> Seen) Send(int api, string apiName, string subType, string? body,
        Action<int, object?>? alsoOnCallback = null)
    {
        var seen = new List<SeenCallback>();
        var request = new KorvoHttpRequest(Client, reply =>
        {
            // The thread flag is read inside the callback, since it is true only during a pump.
            seen.Add(new SeenCallback(reply.Status, reply.Result, reply.ServerReportedSuccess, PumpedMainThread.OnMainThread));
            alsoOnCallback?.Invoke(reply.Status, reply.Result);
        }, api, apiName, subType, body);
        return (request, seen);
    }

    /// <summary>Waits for the call to finish on the wire, then runs the main-thread work it posted.</summary>
    public async Task FinishAsync(KorvoHttpRequest request)
    {
        // Bounded, so a call that never completes fails the test instead of hanging it.
        await request.Sent.WaitAsync(Patience);
        MainThread.Pump();
    }

    public async Task<List<SeenCallback>> CallAsync(int api, string apiName, string subType, string? body = "{}")
    {
        var (request, seen) = Send(api, apiName, subType, body);
        await FinishAsync(request);
        return seen;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
    }
}
