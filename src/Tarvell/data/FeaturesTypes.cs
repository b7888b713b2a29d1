/*
 * Gives names to the integers that tell remote configuration rows apart, so code handling a row
 * can compare its type with a name. Two ranges share one number line: single features are
 * constants between -1 and 2600, while values from 201600 up are months, recognised by
 * IsDailyRewardMonth instead of having a constant each. A new feature number must therefore be
 * unique and stay below 201600.
 */
namespace Tarvell.Data;

/// <summary>The feature numbers of remote configuration rows (the row's <c>type</c>).</summary>
public static class FeaturesTypes
{
    /// <summary>
    /// Zero is also the default of an int, so a type that was never set cannot be told from this
    /// feature.
    /// </summary>
    public const int REWARDED_ADS = 0;
    public const int BANNERS_ADS = 5;
    /// <summary>
    /// Def2 has the lower number; the suffixes do not follow numeric order.
    /// </summary>
    public const int INTERSTITIAL_ADS_Def2 = 18;
    public const int INTERSTITIAL_ADS_Def1 = 19;
    public const int DAILY_REWARD = 30;
    public const int FACEBOOK_LOGIN = 40;
    public const int FACEBOOK_INVITE = 41;
    public const int FACEBOOK_LIKE = 42;
    public const int SHARE = 43;
    public const int AdFreePopPup = 44;
    public const int APP_REVIEW = 50;
    public const int INFO_POPUP = 51;
    public const int ACTION = 52;
    public const int GIFTS = 60;
    public const int IPBasedLocation = 70;
    public const int MergeTextAnim = 80;
    public const int MergeDiamondAnim = 81;
    public const int UnlimitedHintsAdfree = 99;
    public const int RewardDef = 105;
    public const int SqlsDef = 109;
    public const int FeaturesConfig = 113;
    public const int GetIAP = 114;
    public const int LEAD = 115;
    public const int UserProgress = 117;
    public const int MyRankOnLevelBrowser = 120;
    public const int IAPProductDef = 121;
    public const int isIAPDiscAvailable = 122;
    public const int UpdateUserProfile = 201;
    public const int GameUIAdsRefreshSchTime = 300;
    public const int AdmobBannerRequestRefreshTime = 301;
    public const int UploadNonFBUsersProgress = 302;
    public const int DoCrashOnTestUser = 399;
    public const int InAppNotiDef = 400;
    public const int UserSession = 600;
    public const int UploadConnMatrix = 610;
    public const int ColorThemes = 700;
    public const int PiecesProbabs = 810;
    public const int SPLASH_MSG = 900;
    public const int ZindleFbProfile = 999;
    public const int POWER_UPS = 1100;
    public const int DAILY_QUEST = 1200;
    public const int ABTest = 2300;
    public const int DoubleUpFeature = 2400;
    public const int PowerUpCosts = 2500;
    public const int BlockAbbreviation = 2600;

    /// <summary>Row -1 carries the backend's current time in <c>tag1</c>.</summary>
    public const int ServerTime = -1;

    /// <summary>Rows from this number on are daily-reward months, numbered yyyymm.</summary>
    public const int FirstDailyRewardMonth = 201600;

    /// <summary>
    /// Tests the lower bound only: 201600 and 201712 pass, 2600 and -1 do not.
    /// </summary>
    public static bool IsDailyRewardMonth(int type) => type >= FirstDailyRewardMonth;
}
