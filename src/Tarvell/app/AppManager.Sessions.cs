using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.Data;
using Tarvell.Data.Backend;

namespace Tarvell.App;

// Play sessions, profile saves and uploads, the end of a game and the privacy actions.
public sealed partial class AppManager
{
    /// <summary>Seconds that must pass between two profile uploads (unless one is forced).</summary>
    public const int ProfileUploadGapSec = 30;

    /// <summary>Sessions this long or shorter (after rounding) are not worth sending, except 0.</summary>
    public const int ShortestSessionSentSec = 15;

    /// <summary>A session longer than this that ends in the background also uploads the profile.</summary>
    public const int LongSessionSec = 180;

    /// <summary>Saves the profile locally, then uploads it when asked or when its throttle row allows.</summary>
    public void updateUserProfile(UserProfile userProfile, bool doUpdate)
    {
        SaveProfileKeepingItLive(userProfile);
        if (doUpdate || doCallAPI(FeaturesTypes.UpdateUserProfile))
            updateUserProfileToCloud(false);
    }

    /// <summary>Uploads the stored profile, at most once every 30 s unless forced.</summary>
    public void updateUserProfileToCloud(bool forceUpdate) => updateUserProfileToCloud(forceUpdate, (CallBackDelegate?)null);

    /// <summary>As above; <paramref name="callback"/> hears the server's answer when an upload is sent.</summary>
    public void updateUserProfileToCloud(bool forceUpdate, CallBackDelegate? callback) =>
        UploadStoredProfile(forceUpdate, body => _backend.Send(callback ?? EmptyMethod, Constants.SaveUserProfile, ProfileManager,
            GetName(new { Constants.SaveUserProfile }), body));

    /// <summary>
    /// As above for a caller that acts only on an accepted upload: <paramref name="onReply"/> always
    /// hears, with a failure at once when no upload could be sent.
    /// </summary>
    public void updateUserProfileToCloud(bool forceUpdate, KorvoReplyDelegate onReply)
    {
        var sent = UploadStoredProfile(forceUpdate, body => _backend.Send(onReply, Constants.SaveUserProfile, ProfileManager,
            GetName(new { Constants.SaveUserProfile }), body));
        if (!sent)
            onReply(new KorvoReply(Constants.Failure, null, false));
    }

    /// <summary>Sends the stored profile unless the 30 s rule holds it back; false when nothing was sent.</summary>
    private bool UploadStoredProfile(bool forceUpdate, Action<string> send)
    {
        var lastSync = _prefs.GetDate(PrefsKeys.LastProfileSyncDt, Now.AddMinutes(-5));
        if (!forceUpdate && Now <= lastSync.AddSeconds(ProfileUploadGapSec))
            return false;
        var stored = _db.GetUserProfile();
        if (stored is null)
            return false;
        var body = JObject.FromObject(stored, Json.Serializer);
        body["currentOS"] = Globals.os;
        body["appVersion"] = Globals.AppVersionNumeric;
        if (_social.IsLoggedIn)
            body["fbAccessToken"] = _social.AccessToken;
        send(body.ToString(Formatting.Indented));
        _prefs.SetDate(PrefsKeys.LastProfileSyncDt, Now);
        return true;
    }

    /// <summary>Closes the current session and uploads it; going to the background may upload the profile too.</summary>
    public void syncUserSession(bool fromBG)
    {
        var session = Globals.userSession;
        if (session is not null)
        {
            if (session.sDt == DateTime.MinValue)
                session.sDt = Now;
            session.eDt = Now;
            session.time = UserSession.LengthSeconds(session.sDt, session.eDt);
            if (session.time == 0 || session.time > ShortestSessionSentSec)
            {
                if (isFeatureAvailable(FeaturesTypes.UserSession))
                    _backend.Send(EmptyMethod, Constants.saveUserSession, "analyticsMgr",
                        GetName(new { Constants.saveUserSession }), SessionBody(session));
                if (fromBG && session.time > LongSessionSec)
                    updateUserProfileToCloud(false);
            }
        }
        HandleAppOpenEvent();
    }

    /// <summary>The session as sent: its start and end move to the end as times of day.</summary>
    private static string SessionBody(UserSession session)
    {
        var body = JObject.FromObject(session, Json.Serializer);
        body.Remove("sDt");
        body.Remove("eDt");
        body["sDt"] = session.sDt.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        body["eDt"] = session.eDt.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        return body.ToString(Formatting.Indented);
    }

    /// <summary>Opens a new session and gives the background calls their chance.</summary>
    public void userSessionStarts()
    {
        Globals.userSession = new UserSession { sDt = Now, adRev = "0.0", iapRev = "0.0" };
        _prefs.SetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility,
            _prefs.GetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility, 0) + 1);
        setupUserProfile();
        APIScheduler();
    }

    /// <summary>At the end of a game the session is closed and a new one opened, when online and row 600 allows.</summary>
    public void syncUserSessionOnLevelComplete()
    {
        if (!_isOnline())
            return;
        var row = GetFeaturesConfig(FeaturesTypes.UserSession);
        if (row is not null && TagInt.Parse(row.tag1) <= 0)
            return;
        syncUserSession(false);
        userSessionStarts();
    }

    /// <summary>Bookkeeping at the end of a game (<paramref name="isGameReset"/>: the player reset it).</summary>
    public void GameOver(int playTime, bool isGameReset)
    {
        if (Globals.userProfile is { } profile)
            updateUserProfile(profile, true);
        WriteMilestones(_db.ResetMilestones);
        Globals.userSession.playTime += playTime;
        Globals.userSession.level += 1;
        syncUserSessionOnLevelComplete();
        logAnalyticsEvents(isGameReset ? "Game_Reset" : "Game_Over", true);
    }

    /// <summary>Clears the game in progress from the profile and saves it.</summary>
    public void deleteSavedGame()
    {
        GameLog.Log("Deleting Game");
        var profile = Globals.userProfile;
        if (profile is null)
            return;
        profile.score = new string('0', 64);
        profile.exp = 1;
        profile.savedGame = "";
        _prefs.SetInt(PrefsKeys.NoOfLifes, 1);
        updateUserProfile(profile, true);
    }

    /// <summary>Asks the backend to remove the player's data; the reply's clean-up is the client's.</summary>
    public void removeMyData(CallBackDelegate callBackMethod)
    {
        _backend.Send(callBackMethod, Constants.RemoveMyData, "userProfileMgr",
            GetName(new { Constants.RemoveMyData }), "{}");
        logAnalyticsEvents("Remove Me", true);
    }

    public void updateConsentStatus(int status)
    {
        var profile = Globals.userProfile;
        if (profile is null)
            return;
        int old = profile.adConsent;
        profile.adConsent = status;
        updateUserProfile(profile, status != old);
        _ads.updateApplovinConsent();
        if (status < 0)
            logAnalyticsEvents("Consent_OFF", true);
    }

    public void updateHideMeStatus(int status)
    {
        var profile = Globals.userProfile;
        if (profile is null)
            return;
        int old = profile.hideMe;
        profile.hideMe = status;
        updateUserProfile(profile, status != old);
        if (status > 0)
            logAnalyticsEvents("Hide_Me", true);
    }
}
