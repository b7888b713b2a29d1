namespace Tarvell.Data.Backend;

/// <summary>Whether the device can reach a server at all.</summary>
public interface INetworkReachability
{
    bool IsReachable(Uri server);
}

/// <summary>
/// The desktop's answer: any network interface up, or the server is this computer (a local test
/// server needs no network).
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public static readonly SystemNetworkReachability Instance = new();

    public bool IsReachable(Uri server) => server.IsLoopback || Utillites.isInternetAvailable();
}

/// <summary>A fixed answer, for tests and for a build that must never call out.</summary>
public sealed class FixedNetworkReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable(Uri server) => reachable;
}
