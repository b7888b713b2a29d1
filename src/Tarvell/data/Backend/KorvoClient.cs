using Tarvell.Engine.Core;

namespace Tarvell.Data.Backend;

/// <summary>
/// Everything a backend call needs, made once at start-up: one HTTP client, the gate, the main
/// thread that replies are handed to, and the stores replies write into.
/// </summary>
public sealed class KorvoClient : IDisposable
{
    public KorvoClient(
        BackendOptions options,
        IMainThread mainThread,
        IBackendStore store,
        IPreferences preferences,
        IBackendReplyHooks? hooks = null,
        INetworkReachability? reachability = null,
        Func<RequestIdentity>? identity = null)
    {
        Options = options;
        MainThread = mainThread;
        Arrivals = new ReplyArrivals(mainThread);
        Gate = new ReachabilityGate(reachability ?? SystemNetworkReachability.Instance);
        Transport = new KorvoTransport(options);
        Identity = identity ?? (() => RequestIdentity.FromGlobals(SignedOutSocialSession.Instance));
        Replies = new TypedReplies(store, hooks ?? new GlobalsReplyHooks(), preferences, options.DeveloperLogging, mainThread);
    }

    /// <summary>The game's client; null until start-up wires one (calls then end offline).</summary>
    public static KorvoClient? Current { get; set; }

    public BackendOptions Options { get; }
    public IMainThread MainThread { get; }
    public ReplyArrivals Arrivals { get; }
    public ReachabilityGate Gate { get; }
    public KorvoTransport Transport { get; }
    public Func<RequestIdentity> Identity { get; }
    public TypedReplies Replies { get; }

    public void Dispose() => Transport.Dispose();
}
