namespace Tarvell.Data.Backend;

/// <summary>
/// Decides before anything is sent whether a call can go out: an address must be set, must be
/// https (plain http only to this computer), and the network must be reachable.
/// </summary>
public sealed class ReachabilityGate(INetworkReachability reachability)
{
    /// <summary>The address to send to, or null when the call must end at once as offline.</summary>
    public Uri? Open(string address)
    {
        if (string.IsNullOrWhiteSpace(address))
            return null;
        if (!AppSettings.IsAllowedAddress(address))
        {
            GameLog.Log("Backend address refused: it must be https (http only for this computer)");
            return null;
        }
        var uri = new Uri(address, UriKind.Absolute);
        return reachability.IsReachable(uri) ? uri : null;
    }
}
