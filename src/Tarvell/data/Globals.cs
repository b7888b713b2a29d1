/*
 * Holds the game's shared mutable state in static fields: player and session data, ad counters and
 * pacing, power-up prices, feature switches and special-offer keys. The first use of the class
 * runs the static constructor, which passes the system clock to ResetToDefaults, and that method
 * gives the fields their working values. A later call starts over, so values taken from remote
 * configuration or A/B tests have to be applied again after it. The reset ends in
 * ResetConfigurationCache, so tunables and cached configuration go back together. A new field
 * needs a line in ResetToDefaults as well as its declaration.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Data;

/// <summary>
/// Run-time state shared by the whole game, and the tunables that remote configuration and A/B
/// tests overwrite. Main thread only. The remote-configuration cache <c>fc</c> lives in the
/// configuration code's half of this class.
/// </summary>
public static partial class Globals
{
    // Application and scene.
    public static string AppVersion = AppVersionText.Dotted(AppVersionText.Release);
    /// <summary>
    /// Derived from the same Release value as AppVersion, so both forms name one version; code that
    /// changes one must change the other.
    /// </summary>
    public static int AppVersionNumeric = AppVersionText.Numeric(AppVersionText.Release);
    public static string os = "";
    public static bool firstTimeSession;
    /// <summary>
    /// An int holding a Status value, not a bool; the reset sets it to Status.NO.
    /// </summary>
    public static int IsForceUpdateRequired;
    public static AppVersions? NewAppVersion;
    public static string CurrentScene = "";
    public static bool isMemoryWarning;

    // Player, session and caches.
    public static UserProfile? userProfile;
    public static UserSession userSession = new();
    public static GameSettings gameSettings = new();
    public static UserProfile? zindleProfile;
    public static string? PushDeviceToken;
    public static string FBUserName = "";
    public static int fbLoginProgressPercentage;
    public static DateTime ServerDateTime;
    public static DateTime lastAPISchRunDT;
    public static DateTime appBGDT;
    public static DateTime appFGDT;
    public static TimeSpan TimeToNextDailyReward;
    public static DateTime IAPDiscExpiryTime;
    public static int rewardMulti;
    public static int GiftHint;
    public static int GiftInboxCount;
    public static int CurrentGiftFetchType;
    /// <summary>
    /// Null until something creates the list, so check before adding; intermediateBlocks, by
    /// contrast, starts as an empty list.
    /// </summary>
    public static List<string>? firebasePendingEvtList;
    public static bool isFirebaseInit;
    public static List<BlocksCollected> intermediateBlocks = new();
    public static List<BlocksCollected>? userBlocksCollected;

    // Ad state and counters.
    public static int bnr;
    public static int ints;
    public static int rv;
    public static bool blockInterstitialAds;
    public static DateTime lastIntShownDT;
    public static bool IS_INT_REQUESTED;
    public static bool IS_RV_REQUESTED;
    public static DateTime INT_REQUEST_DT;
    public static DateTime RV_REQUEST_DT;
    public static int tapsSinceLastINT;
    public static DateTime lastTapDt;
    public static bool isTopBanner;
    public static bool isAdaptivebanner;
    public static bool isMaxConsentApply;
    public static bool isAmazonInit;

    // Ad pacing tunables.
    public static int adIntvlPlayTime;
    public static int adIntvlHomeScreen;
    public static int adIntvlPausedScreen;
    public static int adIntvNewBlockOpen;
    public static int adAfterInstallSec;
    public static int adAfterBGSec;
    public static int adBreakIntvl;
    public static int adAfterAppFG;
    public static int minTapsForADBreak;
    public static int tapsSinceLastINTExpireTime;
    public static int progressiveAdsMaxExp;
    public static int adBreakTimeDecPerExp;
    public static int adBreakMinMergeCount;
    public static int adbreakRewardQty;
    public static bool isAdsRelativeToTaps;
    public static bool isAdsRelativeToGameProgress;

    // Power-up prices and switches.
    public static int hammerBasePrice, hammerCostInc;
    public static int swapBasePrice, swapCostInc;
    public static int undoBasePrice, undoCostInc;
    public static int bombBasePrice, bombCostInc;
    public static int block2xBasePrice, block2xCostInc;
    public static int missileBasePrice, missileCostInc;
    public static bool isFixedProductPrice;
    public static int powerUpFixPrice;
    public static int duFixPrice;
    public static int borFixPrice;
    public static int rvFixPrice;
    public static bool isHammerPUActive, isSwapPUActive;
    public static bool isBombPUActive, is2XPUActive, isMissilePUActive;
    public static bool isBombPUActiveOnGameOver, isMissilePUActiveOnGameOver;
    /// <summary>
    /// Separate from isSwapPUActive: both start true, and clearing one leaves the other set.
    /// </summary>
    public static bool isSwapFeatureActive;
    /// <summary>
    /// Undo has this switch but no PUActive flag like those of hammer, swap, bomb, 2X and missile.
    /// </summary>
    public static bool isUndoFeatureActive;
    public static int openSwapXMinsAfterInstall, openUndoXMinsAfterInstall;

    // Feature switches and game tunables.
    public static bool isWallpaperFeatureActive;
    public static bool isDRFeatureActive;
    public static bool isIntrusiveLBActive;
    public static bool doContinueGameOnRV;
    public static bool isNewBlockTextAbbreviation;
    public static bool blockNumberCorrection;
    public static int newBlockProbLevel;
    public static bool abTestNextBlockVisible;
    public static bool isStartupMergesTrackerOn;
    public static int startupMergesMaxLimit;
    public static int startupMergesCount;

    // Special offers.
    public static float specialOfferTotalTimeMinu;
    public static float specialOfferExpiryTime;
    public static string nextSpecialOfferKey = "";
    public static string adfreeSpShowDtKey = "", adfreeSpExpireDtKey = "";
    public static string currencySpShowDtKey = "", currencySpExpireDtKey = "";

    /// <summary>
    /// Field initialisers run before this body, so the reset has the last word: os is declared as
    /// "" but reads "android" from first use. Tunables declared without a value, such as
    /// adIntvlPlayTime, would stay 0 or false without this call.
    /// </summary>
    static Globals() => ResetToDefaults(SystemClock.Instance);

    /// <summary>
    /// Puts every field back to its start-of-run value, dates taken from <paramref name="clock"/>.
    /// Dates 30 days back let throttles and pacing pass their first check; a day back marks the
    /// server time and the discount window as past.
    /// </summary>
    public static void ResetToDefaults(IClock clock)
    {
        // Read once, so that the dates below are exact distances from one moment and a test clock
        // decides them all.
        var now = clock.Now;
        // A wait shorter than 30 days, measured from this date, has already run out; a longer one
        // would still hold on its first check.
        var monthAgo = now.AddDays(-30);
        var dayAgo = now.AddDays(-1);

        AppVersion = AppVersionText.Dotted(AppVersionText.Release);
        AppVersionNumeric = AppVersionText.Numeric(AppVersionText.Release);
        // A fixed starting value, not detected here; a host on another platform has to set its own
        // after the reset.
        os = "android";
        // Starts true, so code that finds traces of an earlier session has to clear it.
        firstTimeSession = true;
        IsForceUpdateRequired = Status.NO;
        NewAppVersion = null;
        CurrentScene = "";
        isMemoryWarning = false;

        userProfile = null;
        userSession = new UserSession();
        gameSettings = new GameSettings();
        zindleProfile = null;
        PushDeviceToken = null;
        FBUserName = "";
        fbLoginProgressPercentage = 0;
        ServerDateTime = dayAgo;
        lastAPISchRunDT = monthAgo;
        appBGDT = monthAgo;
        appFGDT = monthAgo;
        // A snapshot that does not count down by itself. At 18:30:15.7 the time of day is floored
        // to 18:30:15, which leaves 05:29:44. Flooring also keeps the day's last second from going
        // negative: 23:59:59.9 gives zero, not minus 0.9 seconds.
        TimeToNextDailyReward = UntilEndOfDay(now);
        IAPDiscExpiryTime = dayAgo;
        rewardMulti = 3;
        GiftHint = 0;
        GiftInboxCount = 0;
        CurrentGiftFetchType = 0;
        firebasePendingEvtList = null;
        isFirebaseInit = false;
        // A new list instead of Clear, so code that kept the old list still has its contents but
        // no longer sees what is added here. userBlocksCollected goes back to null, and its
        // readers must allow for that.
        intermediateBlocks = new List<BlocksCollected>();
        userBlocksCollected = null;

        bnr = 0;
        ints = 0;
        rv = 0;
        blockInterstitialAds = false;
        // Now, not a month back like the request dates: time since the last interstitial counts
        // from the reset, as if one had just been shown. lastTapDt starts the same way.
        lastIntShownDT = now;
        IS_INT_REQUESTED = false;
        IS_RV_REQUESTED = false;
        INT_REQUEST_DT = monthAgo;
        RV_REQUEST_DT = monthAgo;
        tapsSinceLastINT = 0;
        lastTapDt = now;
        isTopBanner = false;
        isAdaptivebanner = false;
        isMaxConsentApply = false;
        isAmazonInit = false;

        adIntvlPlayTime = 120;
        adIntvlHomeScreen = 120;
        adIntvlPausedScreen = 120;
        adIntvNewBlockOpen = 120;
        adAfterInstallSec = 120;
        adAfterBGSec = 180;
        adBreakIntvl = 180;
        adAfterAppFG = 30;
        // A minimum of zero holds nothing back until configuration raises it; adBreakMinMergeCount
        // starts the same way.
        minTapsForADBreak = 0;
        tapsSinceLastINTExpireTime = 30;
        progressiveAdsMaxExp = 20;
        adBreakTimeDecPerExp = 3;
        adBreakMinMergeCount = 0;
        adbreakRewardQty = 5;
        isAdsRelativeToTaps = true;
        isAdsRelativeToGameProgress = false;

        (hammerBasePrice, hammerCostInc) = (150, 10);
        (swapBasePrice, swapCostInc) = (175, 10);
        (undoBasePrice, undoCostInc) = (50, 5);
        (bombBasePrice, bombCostInc) = (200, 15);
        (block2xBasePrice, block2xCostInc) = (200, 20);
        (missileBasePrice, missileCostInc) = (200, 15);
        // The four FixPrice amounts below are filled in although this starts off, so they already
        // hold usable values when it is switched on.
        isFixedProductPrice = false;
        powerUpFixPrice = 500;
        duFixPrice = 500;
        borFixPrice = 150;
        rvFixPrice = 250;
        isHammerPUActive = true;
        isSwapPUActive = true;
        isBombPUActive = false;
        is2XPUActive = false;
        isMissilePUActive = false;
        isBombPUActiveOnGameOver = false;
        isMissilePUActiveOnGameOver = false;
        isSwapFeatureActive = true;
        isUndoFeatureActive = false;
        openSwapXMinsAfterInstall = 1;
        openUndoXMinsAfterInstall = 1;

        isWallpaperFeatureActive = true;
        isDRFeatureActive = true;
        isIntrusiveLBActive = true;
        doContinueGameOnRV = false;
        isNewBlockTextAbbreviation = false;
        blockNumberCorrection = false;
        newBlockProbLevel = 0;
        abTestNextBlockVisible = true;
        isStartupMergesTrackerOn = false;
        startupMergesMaxLimit = 5;
        startupMergesCount = 0;

        specialOfferTotalTimeMinu = 60;
        specialOfferExpiryTime = 3600;
        nextSpecialOfferKey = "specialOfferTypeKey";
        adfreeSpShowDtKey = "adfreeSpShowDtKey";
        adfreeSpExpireDtKey = "adfreeSpExpireDtKey";
        // The text says powersUp where the field says currency, here and in the next line, so a
        // search for the field name will not find the key. Changing the text makes lookups miss
        // whatever was saved under the old one.
        currencySpShowDtKey = "powersUpSpShowDtKey";
        currencySpExpireDtKey = "powersUpSpExpireDtKey";

        // Without this call, rows cached before the reset would outlive the defaults just
        // restored. During static construction it is already usable, since the field initialisers
        // of both halves of the class have run by then.
        ResetConfigurationCache();
    }

    /// <summary>The configuration code's half empties its cache here.</summary>
    static partial void ResetConfigurationCache();

    /// <summary>23:59:59 today minus the time of day, to the second.</summary>
    public static TimeSpan UntilEndOfDay(DateTime now) =>
        new TimeSpan(23, 59, 59) - TimeSpan.FromSeconds(Math.Floor(now.TimeOfDay.TotalSeconds));
}
