using Tarvell.Data;

namespace Tarvell.App;

public sealed partial class AppManager
{
    /// <summary>
    /// Hides (100) or shows (-100) the player and uploads the profile at once; <paramref name="serverReported"/>
    /// hears true only when the server accepted the upload.
    /// </summary>
    public void updateHideMeStatus(int status, Action<bool> serverReported)
    {
        var profile = Globals.userProfile;
        if (profile is null)
        {
            serverReported(false);
            return;
        }
        profile.hideMe = status;
        SaveProfileKeepingItLive(profile);
        updateUserProfileToCloud(true, (code, result) => serverReported(code == Constants.Success && result is UserProfile));
        if (status > 0)
            logAnalyticsEvents("Hide_Me", true);
    }

    /// <summary>Turns ad consent on (100) or off (-100), as <see cref="updateHideMeStatus(int, Action{bool})"/> does.</summary>
    public void updateConsentStatus(int status, Action<bool> serverReported)
    {
        var profile = Globals.userProfile;
        if (profile is null)
        {
            serverReported(false);
            return;
        }
        profile.adConsent = status;
        SaveProfileKeepingItLive(profile);
        updateUserProfileToCloud(true, (code, result) => serverReported(code == Constants.Success && result is UserProfile));
        _ads.updateApplovinConsent();
        if (status < 0)
            logAnalyticsEvents("Consent_OFF", true);
    }
}
