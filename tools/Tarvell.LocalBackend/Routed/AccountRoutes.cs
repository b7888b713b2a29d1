using Newtonsoft.Json.Linq;

namespace Tarvell.LocalBackend.Routed;

/// <summary>Another player's profile by id, and the profile of a platform account.</summary>
public static class AccountRoutes
{
    public const string Manager = ProfileRoutes.Manager;
    public const string PlatformLogin = "APPLE";

    /// <summary>A platform account id is longer than this; a guest's "NA" is not one.</summary>
    public const int ShortestAccountId = 5;

    public static void Register(RouteTable routes)
    {
        routes.Api(1008, Manager, "GetUserProfile", GetUserProfile);
        routes.Api(1100, Manager, "GetUserProfileByAppleId", GetUserProfileByAppleId);
    }

    /// <summary>The stored profile of the player id in the data: one, or an empty list for an id nobody has.</summary>
    public static Answer GetUserProfile(BackendCall call, World world)
    {
        if (call.DataText("userId") is not { Length: > 0 } userId)
            return Answer.Refused("a profile look-up needs a player id");
        var player = world.Player(userId);
        return Answer.Ok(player is null ? new JArray() : new JArray(Shown(player)), "player=" + userId);
    }

    /// <summary>
    /// The profile that holds the caller's platform account (the form's emailId while its loginType
    /// is the platform's): one, or an empty list when no player holds it yet.
    /// </summary>
    public static Answer GetUserProfileByAppleId(BackendCall call, World world)
    {
        var account = call.Field("emailId") ?? "";
        if (call.LoginType != PlatformLogin || account.Length <= ShortestAccountId)
            return Answer.Refused("the platform account is not named");
        var holder = world.PlayerByPlatformAccount(account);
        return Answer.Ok(holder is null ? new JArray() : new JArray(holder.DeepClone()), "account=" + account);
    }

    // Another player's profile carries no sign-in identity but the public social id.
    private static JObject Shown(JObject player)
    {
        var shown = (JObject)player.DeepClone();
        shown.Remove("emailId");
        shown.Remove("pushDeviceToken");
        return shown;
    }
}
