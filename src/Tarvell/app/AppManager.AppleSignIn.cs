using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Services;

namespace Tarvell.App;

// Sign-in with the platform account: the account id is the backend's key to the player's server
// profile, kept in the profile's emailId. The game never signs out of the account itself; it
// drops the identity when the platform says the account is gone.
public sealed partial class AppManager
{
    /// <summary>The credential of the last platform sign-in; only its full name is read later.</summary>
    public PlatformCredential? AppleCredential { get; private set; }

    public string appleUserId { get; private set; } = "";

    /// <summary>Platform sign-in, then link or switch; the callback hears 100 after the start-up ran, else -100.</summary>
    public void linkAppleAccount(StatusCallBackDelegate statusCallBackMethod)
    {
        statusCallBack = statusCallBackMethod;
        if (!_isOnline())
        {
            statusCallBackMethod(Constants.Failure);
            return;
        }
        try
        {
            if (_appleSignIn() is { } signIn)
                signIn.SignInWithApple(appleLoginCallback);
            else
                appleLoginCallback(Constants.Failure);
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in linkAppleAccount = " + e.Message);
            statusCallBackMethod(Constants.Failure);
        }
    }

    public void appleLoginCallback(int status) => statusCallBack?.Invoke(status);

    /// <summary>
    /// The platform signed the player in: the identity goes into the profile and is saved before the
    /// backend is asked, since the backend reads it from the request's common fields.
    /// </summary>
    public void onAppleLogin(string appleUserId, PlatformCredential credential)
    {
        AppleCredential = credential;
        this.appleUserId = appleUserId;
        var profile = Globals.userProfile ?? throw new InvalidOperationException("no profile to sign in");
        profile.emailId = appleUserId;
        profile.facebookId = "";
        profile.loginType = LoginTypes.Apple;
        if (CredentialName() is { } name)
            profile.firstName = name;
        updateUserProfile(profile, false);
        _backend.Send(checkIfUserAlreadyAppleUser, Constants.GetUserProfileByAppleId, "userProfileMgr",
            GetName(new { Constants.GetUserProfileByAppleId }), null);
        logAnalyticsEvents("Apple_Login", true);
        _attribution.LogEvent("af_login", new Dictionary<string, string> { ["af_login"] = "Apple" });
    }

    /// <summary>
    /// The backend's answer: its profile of this account (switch to it when it is another player),
    /// none (the local player becomes the account's), or a failure. A refused answer is a failure
    /// too: taking it for "none" would upload the local player as the account's and could make a
    /// second server profile for one account.
    /// </summary>
    public void checkIfUserAlreadyAppleUser(KorvoReply reply)
    {
        _quests.onFBEvent();
        if (reply.Status != Constants.Success || !reply.ServerReportedSuccess)
        {
            statusCallBack?.Invoke(Constants.Failure);
            return;
        }
        var waiting = statusCallBack;
        UserProfile kept;
        try
        {
            kept = KeptAppleProfile(reply.Result as UserProfile);
            updateUserProfile(kept, true);
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in checkIfUserAlreadyAppleUser = " + e.Message + "\n" + e.StackTrace);
            _crash.RecordException(e);
            waiting?.Invoke(Constants.Failure);
            return;
        }
        appStartUp(status => waiting?.Invoke(status));
        if (reply.Result is UserProfile)
        {
            var userId = Globals.userProfile?.userId ?? kept.userId ?? "";
            _analytics.SetUserId(userId);
            _crash.SetUserId(userId);
        }
    }

    /// <summary>
    /// The profile to keep, with the account's identity: the local one without a server profile; with
    /// one of another player, that player's, which replaces the local table. The server record of the
    /// same player is not copied in.
    /// </summary>
    private UserProfile KeptAppleProfile(UserProfile? server)
    {
        var local = _db.GetUserProfile() ?? throw new InvalidOperationException("no stored profile to link");
        _db.CleanLocalDataBaseOnFBLogin();
        if (server is not null && server.userId != Globals.userProfile?.userId)
        {
            var live = Globals.userProfile;
            _db.SyncUserDetailAsPerCloudProfile(server);
            Globals.userProfile = KeepLive(live, Globals.userProfile);
            local = _db.GetUserProfile() ?? throw new InvalidOperationException("no stored profile after the switch");
        }
        TakeAppleIdentity(local);
        return local;
    }

    private void TakeAppleIdentity(UserProfile profile)
    {
        if (CredentialName() is { } name)
            profile.firstName = name;
        profile.fbAccessToken = "";
        profile.facebookId = "";
        profile.emailId = appleUserId;
        profile.loginType = LoginTypes.Apple;
    }

    private string? CredentialName() =>
        string.IsNullOrWhiteSpace(AppleCredential?.FullName) ? null : AppleCredential.FullName.Trim();

    /// <summary>
    /// The platform says the account is no longer used for this game: the identity goes, the
    /// player's progress and id stay. A social sign-in since keeps its kind.
    /// </summary>
    public void dropAppleIdentity()
    {
        var profile = Globals.userProfile;
        if (profile is null)
            return;
        if (!_social.IsLoggedIn)
            profile.loginType = LoginTypes.Non;
        profile.emailId = "";
        updateUserProfile(profile, true);
    }
}
