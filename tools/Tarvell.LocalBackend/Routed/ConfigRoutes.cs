using Newtonsoft.Json.Linq;

namespace Tarvell.LocalBackend.Routed;

/// <summary>Sessions, configuration rows and the shop list.</summary>
public static class ConfigRoutes
{
    public static void Register(RouteTable routes)
    {
        routes.Api(3000, "analyticsMgr", "saveUserSession", (_, _) => Answer.Ok(new JObject()));
        routes.Api(1063, "configMgr", "GetConfigs", GetConfigs);
        // No products: the game keeps the list it ships with.
        routes.Api(1018, "IAPMgr", "GetIAP", (_, _) => Answer.Ok(new JArray()));
    }

    /// <summary>The fixture's rows changed after the caller's watermark ("updatedAt").</summary>
    public static Answer GetConfigs(BackendCall call, World world)
    {
        var watermark = call.DataText("updatedAt") ?? "";
        var rows = world.ConfigRows.Where(r => string.CompareOrdinal((string?)r["updatedAt"] ?? "", watermark) > 0);
        return Answer.Ok(new JArray(rows.Select(r => r.DeepClone())));
    }
}
