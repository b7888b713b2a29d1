using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Services;

namespace Tarvell.App;

/// <summary>The two social flows the sign-in dialog starts.</summary>
public interface ISocialSignIn
{
    /// <summary>Signs in and links or switches the profile; the callback hears 100 or -100.</summary>
    void linkFacebookUser(StatusCallBackDelegate statusCallBackMethod);

    /// <summary>Last upload, sign-out, wipe, new guest; the callback hears the start-up status, or -100.</summary>
    void FacebookLogout(StatusCallBackDelegate statusCallBackMethod);
}

// Social sign-in: linking the guest to the social identity (or switching to the server's profile
// of it), signing out to a new guest, and the two profile look-ups that go with them.
public sealed partial class AppManager : ISocialSignIn
{
    public const string ProfileManager = "userProfileMgr";
    public static readonly IReadOnlyList<string> LoginReadPermissions = ["public_profile", "user_friends"];

    public void linkFacebookUser(StatusCallBackDelegate statusCallBackMethod)
    {
        statusCallBack = statusCallBackMethod;
        if (!_isOnline())
        {
            statusCallBackMethod(Constants.Failure);
            return;
        }
        if (_social.IsLoggedIn)
        {
            AuthCallback();
            return;
        }
        try
        {
            _social.LogInWithReadPermissions(LoginReadPermissions, _ => AuthCallback());
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in linkFacebookUser = " + e.Message);
            statusCallBackMethod(Constants.Failure);
        }
    }

    /// <summary>The network's answer to the sign-in: whether the player is signed in is asked of the network.</summary>
    public void AuthCallback()
    {
        if (!_social.IsLoggedIn)
        {
            statusCallBack?.Invoke(Constants.Failure);
            return;
        }
        _social.GraphGet("me?fields=name", UserCallBack);
    }

    /// <summary>The player's name from the network; then the backend is asked for a profile of this identity.</summary>
    public void UserCallBack(SocialGraphResult result)
    {
        if (NameOf(result.RawResult) is not { } name)
        {
            // Nothing would answer the caller otherwise: the sign-in is undone and reported as failed.
            GameLog.Log("Social sign-in: the network named nobody: " + (result.Error ?? "no name in the reply"));
            _social.LogOut();
            statusCallBack?.Invoke(Constants.Failure);
            return;
        }
        Globals.FBUserName = name;
        _backend.Send(checkIfUserAlreadyFBUser, Constants.GetUserProfileByFBId, ProfileManager, "GetUserProfileByFBId", null);
        logAnalyticsEvents("FB_Login", false);
        _analytics.LogEvent(AnalyticsStandardEvents.Login, "Facebook Login", 1);
        _attribution.LogEvent("af_login", new Dictionary<string, string> { ["af_login"] = "Facebook" });
    }

    private static string? NameOf(string? raw) =>
        Json.TryParse(raw, out var token) && token is JObject reply && reply["name"] is JValue { Value: not null } name
            ? Json.ValueText(name)
            : null;

    /// <summary>
    /// The backend's answer: a profile of this identity (switch to it), none (the guest takes the
    /// identity), or a failure, which undoes the sign-in. A refusal is a failure too: only an empty
    /// success links, so a server error never links the guest under that identity.
    /// </summary>
    public void checkIfUserAlreadyFBUser(KorvoReply reply)
    {
        _quests.onFBEvent();
        if (reply.Status != Constants.Success || !reply.ServerReportedSuccess)
        {
            _social.LogOut();
            statusCallBack?.Invoke(Constants.Failure);
            return;
        }
        try
        {
            var kept = LinkedProfile(reply.Result as UserProfile);
            updateUserProfile(kept, true);
            var waiting = statusCallBack;
            appStartUp(status => waiting?.Invoke(status));
            var userId = Globals.userProfile?.userId ?? kept.userId ?? "";
            _analytics.SetUserId(userId);
            _crash.SetUserId(userId);
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in checkIfUserAlreadyFBUser = " + e.Message + "\n" + e.StackTrace);
            _crash.RecordException(e);
            statusCallBack?.Invoke(Constants.Failure);
        }
    }

    /// <summary>The profile to keep after a sign-in: the server's when it sent one, else the local guest; both with the social identity.</summary>
    private UserProfile LinkedProfile(UserProfile? server)
    {
        var local = _db.GetUserProfile() ?? throw new InvalidOperationException("no stored profile to link");
        TakeSocialIdentity(local);
        _db.CleanLocalDataBaseOnFBLogin();
        if (server is null)
            return local;
        _prefs.SetInt(PrefsKeys.FBRewardReceived, Constants.Success);
        _prefs.SetInt(PrefsKeys.SendOWEvts, Constants.Failure);
        server.blocks ??= "";
        server.pushDeviceToken = Globals.PushDeviceToken;
        if (server.userId != Globals.userProfile?.userId)
        {
            var live = Globals.userProfile;
            _db.SyncUserDetailAsPerCloudProfile(server);
            Globals.userProfile = KeepLive(live, Globals.userProfile);
        }
        TakeSocialIdentity(server);
        return server;
    }

    // The token stays with the network: uploads read it from there, and the row never holds it.
    private void TakeSocialIdentity(UserProfile profile)
    {
        profile.facebookId = _social.CurrentAccessToken?.UserId;
        profile.firstName = Globals.FBUserName;
        profile.loginType = LoginTypes.Facebook;
    }

    /// <summary>
    /// Signs out. The last upload must be accepted first: only then is the local player wiped for a
    /// new guest, so progress the server never got is not lost. Offline, or with the upload refused,
    /// nothing changes and the callback hears -100.
    /// </summary>
    public void FacebookLogout(StatusCallBackDelegate statusCallBackMethod)
    {
        statusCallBack = statusCallBackMethod;
        if (!_isOnline())
        {
            statusCallBackMethod(Constants.Failure);
            return;
        }
        updateUserProfileToCloud(true, reply =>
        {
            if (reply.ServerReportedSuccess)
            {
                SignOutToNewGuest();
                return;
            }
            GameLog.Log("Social sign-out stopped: the last upload was not accepted");
            statusCallBack?.Invoke(Constants.Failure);
        });
    }

    private void SignOutToNewGuest()
    {
        try
        {
            _social.LogOut();
            _quests.onFBEvent();
            _db.CleanLocalDataBaseOnFBLogout();
            appStartUp(FacebookLogout_AppStartUpDoneDelegate);
            deleteSavedGame();
            logAnalyticsEvents("FB_Logout", false);
            _analytics.LogEvent("FB_Logout", "FB_Logout", 1);
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in FacebookLogout = " + e.Message + "\n" + e.StackTrace);
            _crash.RecordException(e);
            statusCallBack?.Invoke(Constants.Failure);
        }
    }

    /// <summary>The new guest is in place: the profile is read again and the start-up status passed on.</summary>
    public void FacebookLogout_AppStartUpDoneDelegate(int status)
    {
        Globals.userProfile = KeepLive(Globals.userProfile, _db.GetUserProfile());
        statusCallBack?.Invoke(status);
    }

    /// <summary>The player's friends who play, while signed in (API 1010); otherwise -100 at once.</summary>
    public void getFrndsProfile(CallBackDelegate callBackMethod)
    {
        try
        {
            if (_social.IsLoggedIn)
                _backend.Send(callBackMethod, Constants.GetFrndsProfile, ProfileManager, "GetFrndsProfile", null);
            else
                callBackMethod(Constants.Failure, null);
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in getFrndsProfile = " + e.Message);
        }
    }

    /// <summary>Another player's profile (API 1008): the callback gets it, or none.</summary>
    public void getPlayerProfile(string userId, CallBackDelegate callBackMethod)
    {
        try
        {
            var body = new JObject { ["userId"] = userId };
            _backend.Send(callBackMethod, Constants.GetUserProfile, ProfileManager, "GetUserProfile", body.ToString(Formatting.None));
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in getPlayerProfile = " + e.Message);
        }
    }
}
