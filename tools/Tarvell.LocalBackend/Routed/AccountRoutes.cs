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
        return Answer.Ok(player is null ? new JArray() : new JArray(Public(player)), "player=" + userId);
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
        return Answer.Ok(holder is null ? new JArray() : new JArray(OwnForAnotherDevice(holder)), "holder=" + ((string?)holder?["userId"] ?? "none"));
    }

    /// <summary>The fields the game's screens show of another player (the profile screen, the friends' gift list).</summary>
    public static readonly IReadOnlyList<string> PublicFields = ["userId", "firstName", "facebookId", "avatar", "country", "maxScore", "blocks"];

    /// <summary>Another player's profile: what the screens show, never a sign-in identity or a device's push token.</summary>
    public static JObject Public(JObject player)
    {
        var shown = new JObject();
        foreach (var field in PublicFields)
            if (player[field] is { } value) shown[field] = value.DeepClone();
        return shown;
    }

    // The caller named the platform account, so the profile is theirs; the push token belongs to the device that set it.
    public static JObject OwnForAnotherDevice(JObject holder)
    {
        var own = (JObject)holder.DeepClone();
        own.Remove("pushDeviceToken");
        return own;
    }
}
