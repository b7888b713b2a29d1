using System.Globalization;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Services;

namespace Tarvell.Monetization;

/// <summary>The maker's ad accounts: the mediation service's key and ad units, the bidding partner's key and slots.</summary>
public sealed class AdAccounts
{
    public string SdkKey { get; init; } = "";
    public string BannerUnit { get; init; } = "";
    public string InterstitialUnit { get; init; } = "";
    public string RewardedUnit { get; init; } = "";
    public string BiddingAppKey { get; init; } = "";
    public string LargeBannerSlot { get; init; } = "";
    public string BannerSlot { get; init; } = "";
    public string InterstitialSlot { get; init; } = "";
    public string RewardedSlot { get; init; } = "";

    public static AdAccounts From(AppSettings settings) => new()
    {
        SdkKey = settings.adMediationSdkKey,
        BannerUnit = settings.adUnitBanner,
        InterstitialUnit = settings.adUnitInterstitial,
        RewardedUnit = settings.adUnitRewarded,
        BiddingAppKey = settings.headerBiddingAppKey,
        LargeBannerSlot = settings.headerBiddingSlotLargeBanner,
        BannerSlot = settings.headerBiddingSlotBanner,
        InterstitialSlot = settings.headerBiddingSlotInterstitial,
        RewardedSlot = settings.headerBiddingSlotRewarded,
    };
}

/// <summary>What the mediation wrapper reaches outside the ad services.</summary>
public sealed class AdWrapperServices
{
    public required IAdMediation Mediation { get; init; }
    public required IHeaderBidding Bidding { get; init; }
    public required SchedulerManager Scheduler { get; init; }
    public required IClock Clock { get; init; }
    public required IPreferences Prefs { get; init; }

    /// <summary>The analytics service itself: the impression event goes to it straight.</summary>
    public required IAnalyticsService Analytics { get; init; }

    public required IAttributionService Attribution { get; init; }
    public required Func<AppManager> App { get; init; }

    /// <summary>Started once the mediation service is ready.</summary>
    public AppsFlyerInit? AttributionStart { get; init; }

    public AdAccounts Accounts { get; init; } = new();
}

/// <summary>
/// The only code that talks to the ad services: it starts the bidding partner and the mediation
/// service in order, starts attribution once mediation is ready, creates the banner, keeps one
/// interstitial and one rewarded ad loaded with retries, hands the service's callbacks to the ad
/// policy, records each impression's revenue, and passes on consent and the mute switch.
/// </summary>
public sealed partial class ApplovinManager
{
    public const string LogPrefix = "ApplovinManager: ";
    public const int StaleRequestSec = 180;
    public const int RequestCheckSec = 30;
    public const int RetrySec = 4;
    public const int OfferPollSec = 15;

    private readonly IAdMediation _sdk;
    private readonly IHeaderBidding _bidding;
    private readonly SchedulerManager _scheduler;
    private readonly IClock _clock;
    private readonly IPreferences _prefs;
    private readonly IAnalyticsService _analytics;
    private readonly IAttributionService _attribution;
    private readonly Func<AppManager> _app;
    private readonly AppsFlyerInit? _attributionStart;
    private readonly AdAccounts _accounts;
    private bool _bannerCreated;
    private bool _bannerWanted;

    public ApplovinManager(AdWrapperServices services)
    {
        _sdk = services.Mediation;
        _bidding = services.Bidding;
        _scheduler = services.Scheduler;
        _clock = services.Clock;
        _prefs = services.Prefs;
        _analytics = services.Analytics;
        _attribution = services.Attribution;
        _app = services.App;
        _attributionStart = services.AttributionStart;
        _accounts = services.Accounts;
        // Registered once for the run: a second start-up (after a sign-in) must not double them.
        _sdk.SdkInitialized += onAppLovinInitCallBack;
        _sdk.AdLoaded += OnAdLoaded;
        _sdk.AdLoadFailed += OnAdLoadFailed;
        _sdk.AdDisplayFailed += OnAdDisplayFailed;
        _sdk.AdDisplayed += OnAdDisplayed;
        _sdk.AdHidden += OnAdHidden;
        _sdk.RewardReceived += OnRewardReceived;
        _sdk.AdRevenuePaid += (_, info) => OnAdRevenuePaidEvent(info.AdUnitIdentifier, info);
    }

    /// <summary>The wrapper of the run; start-up makes it.</summary>
    public static ApplovinManager? instance { get; set; }

    /// <summary>The wrapper's own log lines.</summary>
    public static bool isDebugON { get; set; }

    /// <summary>The ad policy the callbacks go to; it attaches itself.</summary>
    public AdsManager? Policy { get; set; }

    private bool _fullScreenUp;

    public bool IsFirstINTLoad { get; private set; } = true;
    public bool IsFirstRVLoad { get; private set; } = true;

    /// <summary>The rewarded ad on show has earned its reward.</summary>
    public bool isReward { get; private set; }

    public bool IsInitialised => _sdk.IsInitialized;

    private DateTime Now => _clock.Now;

    private static void Log(string message)
    {
        if (isDebugON) GameLog.Log(LogPrefix + message);
    }

    private static void LogError(Exception e) =>
        GameLog.Log(e + "\n" + e.Message + "\n" + e.Source + "\n" + e.StackTrace);

    /// <summary>Starts the bidding partner once per process, then the mediation service.</summary>
    public void initAppLovin()
    {
        if (!Globals.isAmazonInit)
        {
            try
            {
                _bidding.Initialize(_accounts.BiddingAppKey);
                _bidding.SetMediationNetwork();
                Globals.isAmazonInit = true;
            }
            catch (Exception e)
            {
                LogError(e);
            }
        }
        if (_sdk.IsInitialized) return;
        _sdk.SetSdkKey(_accounts.SdkKey);
        _sdk.SetUserId(Globals.userProfile?.userId ?? "");
        _sdk.InitializeSdk();
    }

    /// <summary>The mediation service is ready.</summary>
    public void onAppLovinInitCallBack(int consentDialogState)
    {
        _attributionStart?.init();
        InitializeAds();
        switch (consentDialogState)
        {
            case ConsentDialogState.Applies:
                Globals.isMaxConsentApply = true;
                if (_prefs.HasKey(PrefsKeys.PrivacyDone)) updateApplovinConsent();
                Log("Show user consent dialog");
                break;
            case ConsentDialogState.DoesNotApply:
                Log("Do Not Show user consent dialog");
                break;
            default:
                Log("Consent dialog state is unknown");
                break;
        }
        setMuted(!Globals.gameSettings.sounds);
    }

    private void InitializeAds()
    {
        _sdk.SetIsAgeRestrictedUser(false);
        loadAmazonAds();
        InitializeInterstitial();
        InitializeRewardedAds();
        _scheduler.addNewEvent(() => Policy?.checkForRV(), OfferPollSec, true, "checkForRV");
    }

    /// <summary>Passes the player's ad consent on: as do-not-sell where that rule applies, else as consent.</summary>
    public void updateApplovinConsent()
    {
        if (!_sdk.IsInitialized) return;
        bool consent = (Globals.userProfile?.adConsent ?? Status.YES) >= 0;
        if (_prefs.HasKey(PrefsKeys.CCPA))
        {
            _sdk.SetDoNotSell(!consent);
            Log("CCPA applies, do not sell: " + !consent);
        }
        else
        {
            _sdk.SetHasUserConsent(consent);
            Log("GDPR applies, has user consent: " + consent);
        }
    }

    /// <summary>The ads' mute switch: true mutes them.</summary>
    public void setMuted(bool muted)
    {
        if (_sdk.IsInitialized) _sdk.SetMuted(muted);
    }

    public void initMaxSdkDebug() => _sdk.ShowMediationDebugger();

    /// <summary>The developer's bidding test: the partner logs and bids in test mode from now on.</summary>
    public void enableBiddingTestMode()
    {
        _bidding.EnableLogging(true);
        _bidding.EnableTesting(true);
    }
}
