/*
 * Gathers the texts under which values lie in the one preferences store, the two integers that
 * stand for a flag, and the list of keys that a social logout keeps. The C# names may change
 * freely, but the texts may not, and each must differ from all others because they share one
 * store. A key left out of KeptOnSocialLogout counts as wiped at logout, so decide on that
 * whenever you add one. Nothing here records a value's type: PrefsDate.GetDate deletes an entry
 * whose text is not a date, so use it only on date keys.
 */
namespace Tarvell.App;

/// <summary>
/// Every key the game keeps in the preferences store. Renaming one orphans the value players
/// already have on disk, so the texts never change.
/// </summary>
public static class PrefsKeys
{
    // Settings and identity
    public const string Music = "music";
    public const string Sounds = "sounds";
    public const string Vibrate = "vibrate";
    public const string ThemeId = "themeId";
    public const string WallpaperId = "WallpaperId";
    public const string InstallDt = "installDt";
    public const string InstallVersion = "installVersion";
    /// <summary>
    /// Not in KeptOnSocialLogout, as the logout writes its fixed value back itself; PrivacyDone is
    /// written back too, yet is listed.
    /// </summary>
    public const string IsFirstLaunch = "isFirstLaunch";
    public const string IsAPNSRegistered = "isAPNSRegistered";
    public const string PrivacyDone = "PrivacyDone";
    public const string CCPA = "CCPA";
    public const string ServerDateTime = "ServerDateTime";
    public const string LastProfileSyncDt = "lastProfileSyncDt";
    public const string IsDeviceInfoSynced = "isDeviceInfoSynced";
    public const string IsDataRemoved = "isDataRemoved";
    public const string LastImageExpiryCheck = "LastImageExpiryCheck";
    public const string LastImageStorageCheck = "LastImageStorageCheck";

    // Sessions, counters and ad pacing
    public const string SessionSinceLastIAPDiscAvailibility = "sessionSinceLastIAPDiscAvailibility";
    public const string NoOfBlocksOpen = "noOfBlocksOpen";
    public const string LastAppOpenDate = "lastAppOpenDate";
    public const string LevelSinceLastAd = "levelSinceLastAd";
    public const string TimeSinceLastAd = "timeSinceLastAd";
    public const string LevelSinceLastRV = "levelSinceLastRV";
    public const string TodayRvCount = "todayRvCount";
    public const string LastTimeRVShown = "lastTimeRVShown";
    public const string LastINTDt = "lastINTDt";
    public const string LastINTCheckDt = "lastINTCheckDt";

    // Pop-ups, prompts and offers
    public const string LastPopUpDt = "lastPopUpDt";
    public const string LastPopUpType = "lastPopUpType";
    /// <summary>
    /// From here the texts follow several styles, such as POPUP_APP_REVIEW, POPUP_AdFree and
    /// isReview, so copy the constant and do not derive the text from its name.
    /// </summary>
    public const string PopupAppReview = "POPUP_APP_REVIEW";
    public const string FbLoginPopup = "FB_LOGIN_POPUP";
    public const string PopupShare = "POPUP_SHARE";
    public const string PopupAdFree = "POPUP_AdFree";
    /// <summary>
    /// Survives the social logout through KeptOnSocialLogout, while the neighbouring prompt keys,
    /// RatePopUp among them, are not listed.
    /// </summary>
    public const string IsReview = "isReview";
    public const string RatePopUp = "RatePopUp";
    public const string NativeRatePopupDt = "NativeRatePopupDt";
    public const string NameChangerPopupDt = "NameChangerPopupDt";
    public const string ATTPopupDt = "ATTPopupDt";
    public const string DoubleUpShownDt = "DoubleUpShownDt";
    /// <summary>
    /// Here the ending "Key" belongs to the stored text as well as to the C# name, so trimming it
    /// from the text would lose the stored value.
    /// </summary>
    public const string SpecialOfferTypeKey = "specialOfferTypeKey";
    public const string AdfreeSpShowDtKey = "adfreeSpShowDtKey";
    public const string AdfreeSpExpireDtKey = "adfreeSpExpireDtKey";
    public const string PowersUpSpShowDtKey = "powersUpSpShowDtKey";
    public const string PowersUpSpExpireDtKey = "powersUpSpExpireDtKey";
    public const string LbPopupKey = "lbPopupKey";
    public const string LbPopupDtKey = "lbPopupDtKey";
    public const string IAPDiscExpiryTime = "IAPDiscExpiryTime";
    public const string LastIAPDiscAvailableDt = "lastIAPDiscAvailableDt";

    // Daily rewards, gifts, wheel and quests
    public const string LastDailyRewardGotDTKey = "lastDailyRewardGotDTKey";
    public const string CurrentDailyRewardKey = "currentDailyRewardKey";
    public const string DRPopUp = "DRPopUp";
    public const string NoOfDRAvail = "NoOfDRAvail";
    public const string DailyGiftDt = "DailyGiftDt";
    public const string DailyWheelDt = "DailyWheelDt";
    public const string DailyQuestDt = "dailyQuestDt";
    public const string DailyQuestDataKey = "dailyQuestDataKey";
    public const string FirstGift = "FirstGift";
    /// <summary>
    /// Listed in KeptOnSocialLogout together with RewardOnShare and RewardShareDone, so these three
    /// outlast a sign-out while the other reward keys of this group do not.
    /// </summary>
    public const string FBRewardReceived = "FBRewardReceived";
    public const string SendOWEvts = "SendOWEvts";
    public const string RewardOnShare = "RewardOnShare";
    public const string RewardShareDone = "RewardShareDone";
    public const string FriendsCount = "FriendsCount";
    public const string GlobalUserRank = "globalUserRank";
    public const string CountryUserRank = "countryUserRank";
    public const string LeagueUserRank = "leagueUserRank";
    /// <summary>
    /// The three relative ranks are entries of their own beside the plain ones above, so writing
    /// globalUserRank leaves relativeGlobalUserRank as it was.
    /// </summary>
    public const string RelativeGlobalUserRank = "relativeGlobalUserRank";
    public const string RelativeCountryUserRank = "relativeCountryUserRank";
    public const string RelativeLeagueUserRank = "relativeLeagueUserRank";

    // Game and tutorial
    public const string TutorialState = "TutorialState";
    /// <summary>
    /// Unlike TutorialState, this is not kept on social logout, so afterwards the tutorial state
    /// can be present while this key is absent.
    /// </summary>
    public const string DemoShown = "DemoShown";
    public const string StartupMerges = "StartupMerges";
    public const string NoOfLifes = "noOfLifes";
    public const string HammerDemo = "HammerDemo";
    public const string HammerDemoVideo = "HammerDemoVideo";
    public const string MissileDemoVideo = "MissileDemoVideo";
    public const string BombDemoVideo = "BombDemoVideo";
    /// <summary>
    /// The text begins with a digit, which a C# name cannot, so the two differ here by necessity.
    /// </summary>
    public const string DoubleDemoVideo = "2xDemoVideo";
    public const string HandOnPowerUpDialog = "HandOnPowerUpDialog";
    public const string BlockingScreen = "BlockingScreen";
    public const string CurrentScore = "currentScore";
    public const string SavedGame = "SavedGame";
    public const string MaxExpVal = "maxExpVal";
    public const string IsIAPUser = "isIAPUser";
    public const string IsUserDailyRewardSyncedToLocalFirstTime = "isUserDailyRewardSyncedToLocalFirstTime";

    // Developer sound screen volumes
    public const string DevClick = "click";
    /// <summary>
    /// The prefix "Dev" is only in the C# names; the stored texts are short plain words, so check
    /// new keys against them for a clash.
    /// </summary>
    public const string DevMerg = "merg";
    public const string DevPlaced = "placed";
    public const string DevOver = "over";
    public const string DevOpen = "open";

    /// <summary>Flag values stored as integers.</summary>
    public const int Yes = 100;
    /// <summary>
    /// Both flag values differ from 0, so a read that falls back to 0 can tell an unset flag from a
    /// stored No. Compare with Yes or No explicitly, since a test for non-zero would take -100 as
    /// set.
    /// </summary>
    public const int No = -100;

    /// <summary>
    /// Keys whose values survive the social logout's wipe of the store ("PrivacyDone" and
    /// "isFirstLaunch" are written back with fixed values by the logout itself).
    /// </summary>
    public static readonly IReadOnlyList<string> KeptOnSocialLogout =
    [
        InstallDt, InstallVersion, IsAPNSRegistered, PrivacyDone, IsReview,
        FBRewardReceived, RewardOnShare, RewardShareDone, TutorialState,
    ];
}
