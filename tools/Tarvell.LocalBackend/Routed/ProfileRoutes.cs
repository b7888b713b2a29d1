using Newtonsoft.Json.Linq;

namespace Tarvell.LocalBackend.Routed;

/// <summary>Profiles: uploads kept and echoed, and the two look-ups the social sign-in makes.</summary>
public static class ProfileRoutes
{
    public const string Manager = "userProfileMgr";
    public const string UploadSubType = "SaveUserProfile";

    public static void Register(RouteTable routes)
    {
        routes.OwnAccount(1061, Manager, UploadSubType, SaveUserProfile);
        routes.Api(1062, Manager, "GetUserProfileByFBId", GetUserProfileByFBId);
        routes.Api(1010, Manager, "GetFrndsProfile", GetFrndsProfile);
    }

    /// <summary>
    /// Keeps the uploaded profile and echoes it. The uploader is the caller: a profile of another
    /// player id is refused. A social id is kept only when the caller's token belongs to it and no
    /// other player holds it already; the token itself is never kept.
    /// </summary>
    public static Answer SaveUserProfile(BackendCall call, World world)
    {
        if (call.Data is not JObject uploaded || (string?)uploaded["userId"] is not { Length: > 0 } userId)
            return Answer.Refused("no profile in the upload");
        if (userId != call.UserId)
            return Answer.Refused("a profile may only be uploaded by its own player");
        if (Quantities.FaultOfProfile(uploaded) is { } fault)
            return Answer.Refused(fault);
        var kept = (JObject)uploaded.DeepClone();
        kept.Remove("fbAccessToken");
        kept["facebookId"] = SocialIdToKeep(call, world, userId, (string?)uploaded["facebookId"]);
        if ((string?)kept["maxScore"] is { } score) kept["maxScore"] = World.ScoreText(World.ScoreOf(score));
        world.Store(kept);
        return Answer.Ok(kept, "user=" + userId);
    }

    private static JToken SocialIdToKeep(BackendCall call, World world, string userId, string? claimed)
    {
        var held = (string?)world.Player(userId)?["facebookId"];
        if (string.IsNullOrEmpty(claimed)) return held is null ? JValue.CreateNull() : held;
        var owner = world.AccountOf(call.AccessToken);
        var holder = world.PlayerBySocialId(claimed);
        var mayHold = owner?.Id == claimed && (holder is null || (string?)holder["userId"] == userId);
        return mayHold ? claimed : held is null ? JValue.CreateNull() : held;
    }

    /// <summary>The stored profile of the social account the caller's token belongs to: one, or an empty list.</summary>
    public static Answer GetUserProfileByFBId(BackendCall call, World world)
    {
        if (world.AccountOf(call.AccessToken) is not { } account)
            return Answer.Refused("the social token is not known");
        var profile = world.PlayerBySocialId(account.Id);
        return Answer.Ok(profile is null ? new JArray() : new JArray(AccountRoutes.OwnForAnotherDevice(profile)), "social=" + account.Id);
    }

    /// <summary>The profiles of the players among the token owner's friends.</summary>
    public static Answer GetFrndsProfile(BackendCall call, World world)
    {
        if (world.AccountOf(call.AccessToken) is not { } account)
            return Answer.Refused("the social token is not known");
        var friends = account.Friends.Select(world.PlayerBySocialId).OfType<JObject>().Select(AccountRoutes.Public);
        return Answer.Ok(new JArray(friends), "social=" + account.Id);
    }
}
