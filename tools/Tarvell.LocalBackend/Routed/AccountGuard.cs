using Newtonsoft.Json.Linq;

namespace Tarvell.LocalBackend.Routed;

/// <summary>
/// Whether a caller may read or change the stored account its "userId" names. An account linked
/// to a social identity needs the token the social network gave that identity; one linked to a
/// platform account needs that account's identifier, which is the only secret its calls carry.
/// A guest's account is known by its id alone: the protocol has nothing more to check.
/// </summary>
public static class AccountGuard
{
    /// <summary>Null when the caller may act for the account; otherwise why not.</summary>
    public static string? Refusal(BackendCall call, World world)
    {
        if (world.Player(call.UserId) is not { } account)
            return null;
        if ((string?)account["facebookId"] is { Length: > 0 } socialId)
            return world.AccountOf(call.AccessToken)?.Id == socialId ? null : "the account is linked to a social identity whose token the call does not carry";
        if (PlatformAccountOf(account) is { } platformId)
            return Presents(call, platformId) ? null : "the account is linked to a platform account the call does not name";
        return null;
    }

    /// <summary>The platform account identifier an account is linked to, or null.</summary>
    public static string? PlatformAccountOf(JObject account) =>
        (string?)account["loginType"] == AccountRoutes.PlatformLogin && (string?)account["emailId"] is { Length: > AccountRoutes.ShortestAccountId } id ? id : null;

    // The common fields name it while the player is signed in with it; after a social sign-in only
    // the uploaded profile still does.
    private static bool Presents(BackendCall call, string platformId) =>
        (call.LoginType == AccountRoutes.PlatformLogin && call.Field("emailId") == platformId)
        || (call.SubType == ProfileRoutes.UploadSubType && call.Data is JObject upload && (string?)upload["emailId"] == platformId);
}
