using Newtonsoft.Json.Linq;
using Tarvell.LocalBackend.Server;

namespace Tarvell.LocalBackend.Routed;

/// <summary>The game's settings.json keys that point a run at this server and sign in as the world's test account.</summary>
public static class GameSettingsFile
{
    public static JObject For(LocalBackendServer server, World world)
    {
        var settings = new JObject
        {
            ["KorvoAPIServerURL"] = server.BaseUrl,
            ["KorvoContentServer"] = server.UploadUrl,
            ["geolocationUrl"] = server.RootUrl + WebRoutes.GeolocationPath.TrimStart('/'),
            ["graphBaseUrl"] = server.RootUrl + WebRoutes.GraphPrefix.Trim('/') + "/",
            // Shared pictures are linked at "<host>/images/<name>", where the upload route keeps them.
            ["shareWebHost"] = server.RootUrl.TrimEnd('/'),
        };
        if (world.TestAccount is { } account)
            settings["localSocialAccount"] = new JObject
            {
                ["id"] = account.Id,
                ["name"] = account.Name,
                ["token"] = account.Token,
                ["friends"] = new JArray(account.Friends),
            };
        if (world.TestPlatformAccount is { } platform)
            settings["localPlatformAccount"] = platform.DeepClone();
        return settings;
    }
}
