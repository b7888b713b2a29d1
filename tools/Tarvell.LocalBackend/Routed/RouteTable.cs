namespace Tarvell.LocalBackend.Routed;

/// <summary>A handler of one API call, given the world it reads and changes.</summary>
public delegate Answer ApiRoute(BackendCall call, World world);

/// <summary>A handler of a plain GET (pictures, the IP look-up): the path and query, or null when it is not its.</summary>
public delegate Server.Reply? WebRoute(string pathAndQuery, World world);

/// <summary>
/// The calls the routed backend answers, by manager path and sub-type; the API number is kept for
/// the log (the wire does not carry it). Anything without a route is refused.
/// </summary>
public sealed class RouteTable
{
    private readonly Dictionary<(string Manager, string SubType), (int Api, ApiRoute Route, bool OnOwnAccount)> _api = new();
    private readonly List<WebRoute> _web = new();

    /// <summary>Adds (or replaces) the route of one API call.</summary>
    public RouteTable Api(int api, string manager, string subType, ApiRoute route)
    {
        _api[(manager, subType)] = (api, route, false);
        return this;
    }

    /// <summary>Adds the route of a call that reads or changes the caller's own account: it runs only for a caller <see cref="AccountGuard"/> lets act for it.</summary>
    public RouteTable OwnAccount(int api, string manager, string subType, ApiRoute route)
    {
        _api[(manager, subType)] = (api, route, true);
        return this;
    }

    public RouteTable Web(WebRoute route)
    {
        _web.Add(route);
        return this;
    }

    public bool TryFind(string manager, string subType, out int api, out ApiRoute route, out bool onOwnAccount)
    {
        if (_api.TryGetValue((manager, subType), out var found))
        {
            (api, route, onOwnAccount) = found;
            return true;
        }
        (api, route, onOwnAccount) = (0, null!, false);
        return false;
    }

    public IEnumerable<WebRoute> WebRoutes => _web;

    /// <summary>The API calls answered, for the usage text and the log.</summary>
    public IEnumerable<(int Api, string Manager, string SubType)> Calls =>
        _api.Select(entry => (entry.Value.Api, entry.Key.Manager, entry.Key.SubType)).OrderBy(c => c.Api);
}
