using Tarvell.App;

namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    private const string ThrottlesDue = "update FeaturesConfig set dt = '0001-01-01 00:00:00'";

    /// <summary>
    /// Social sign-out: the store is wiped except for the settings and the keys that belong to the
    /// device rather than the player; the profile, the daily rewards and the milestone offers go.
    /// </summary>
    public void CleanLocalDataBaseOnFBLogout()
    {
        var fbRewardReceived = _prefs.GetInt(PrefsKeys.FBRewardReceived, 0);
        var rewardShareDone = _prefs.GetInt(PrefsKeys.RewardShareDone, 0);
        var apnsRegistered = _prefs.GetString(PrefsKeys.IsAPNSRegistered, "");
        var isReview = _prefs.GetInt(PrefsKeys.IsReview, 0);
        var tutorialState = _prefs.GetInt(PrefsKeys.TutorialState, 0);
        var installDt = ReadInstallDate();
        var installVersion = _prefs.GetInt(PrefsKeys.InstallVersion, 0);
        var rewardOnShare = _prefs.GetInt(PrefsKeys.RewardOnShare, 0);
        Utillites.loadSettings(_prefs);

        _prefs.DeleteAll();

        Utillites.saveSettings(_prefs);
        if (rewardOnShare > 0)
            _prefs.SetInt(PrefsKeys.RewardOnShare, rewardOnShare);
        _prefs.SetInt(PrefsKeys.FBRewardReceived, fbRewardReceived);
        _prefs.SetString(PrefsKeys.IsFirstLaunch, "No");
        _prefs.SetString(PrefsKeys.IsAPNSRegistered, apnsRegistered);
        _prefs.SetInt(PrefsKeys.IsReview, isReview);
        _prefs.SetInt(PrefsKeys.TutorialState, tutorialState);
        _prefs.SetInt(PrefsKeys.PrivacyDone, Status.YES);
        _prefs.SetInt(PrefsKeys.RewardShareDone, rewardShareDone);
        _prefs.SetInt(PrefsKeys.InstallVersion, installVersion);
        _prefs.SetDate(PrefsKeys.InstallDt, installDt);
        _prefs.Save();

        dbConn.RunInTransaction(() =>
        {
            dbConn.DeleteAll<UserProfile>();
            ResetMilestones();
            dbConn.DeleteAll<DailyRewardDef>();
        });
        Globals.GiftInboxCount = 0;
    }

    /// <summary>A stored install date that cannot be read is taken as now rather than failing the sign-out.</summary>
    private DateTime ReadInstallDate()
    {
        try
        {
            return _prefs.GetDate(PrefsKeys.InstallDt, _clock.Now);
        }
        catch (FormatException)
        {
            return _clock.Now;
        }
    }

    /// <summary>Social sign-in: every throttled server call becomes due, and the purchase bookkeeping is forgotten.</summary>
    public void CleanLocalDataBaseOnFBLogin()
    {
        dbConn.Execute(ThrottlesDue);
        foreach (var key in new[] { PrefsKeys.IsIAPUser, PrefsKeys.IAPDiscExpiryTime, PrefsKeys.LastIAPDiscAvailableDt, PrefsKeys.IsUserDailyRewardSyncedToLocalFirstTime })
        {
            if (_prefs.HasKey(key))
                _prefs.DeleteKey(key);
        }
        // The throttles read the cache: without this the calls would stay throttled until some save.
        LoadConfigCache();
    }

    /// <summary>
    /// After the backend confirmed it deleted the player's data: the profile and daily rewards go, the
    /// stored reward months and other platforms' rows too, and everything throttled becomes due. The
    /// two dropped tables are made again, empty, so a save on the way to pause or quit still works.
    /// </summary>
    public void cleanUpDB()
    {
        dbConn.RunInTransaction(() =>
        {
            dbConn.Execute("drop table  if Exists DailyRewardDef");
            dbConn.Execute("drop table  if Exists userProfile");
            dbConn.Execute("delete from FeaturesConfig where type >= 201600");
            dbConn.Execute(ThrottlesDue);
            dbConn.Execute("update IAPProductDef set isDiscAvailable = -100");
            dbConn.Execute("delete from FeaturesConfig where os = 'ios' ");
            ResetMilestones();
            dbConn.CreateTable<UserProfile>();
            dbConn.CreateTable<DailyRewardDef>();
        });
        LoadConfigCache();
    }
}
