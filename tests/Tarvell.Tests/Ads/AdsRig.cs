using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Services;
using Tarvell.Tests.App;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Ads;

/// <summary>
/// The ad policy on the real mediation wrapper, over a scripted mediation service and bidding
/// partner, with the application core of <see cref="AppHarness"/> (fake clock, in-memory stores,
/// recording services) and the events the ads publish.
/// </summary>
public sealed class AdsRig : IDisposable
{
    public static readonly AdAccounts Accounts = new()
    {
        SdkKey = "sdk-key", BannerUnit = "banner-unit", InterstitialUnit = "int-unit", RewardedUnit = "rv-unit",
        BiddingAppKey = "bidding-key", LargeBannerSlot = "slot-728", BannerSlot = "slot-320", InterstitialSlot = "slot-int", RewardedSlot = "slot-rv",
    };

    public readonly AppHarness H = new();
    public readonly FakeAdMediation Sdk = new();
    public readonly FakeHeaderBidding Bidding = new();
    public readonly RecordingQuests Quests = new();
    public readonly List<EvtType> Events = new();
    public readonly ApplovinManager Wrapper;
    public readonly AdsManager Ads;
    private readonly List<(EvtType, Action)> _listeners = new();

    public AdsRig()
    {
        Wrapper = new ApplovinManager(new AdWrapperServices
        {
            Mediation = Sdk, Bidding = Bidding, Scheduler = H.Scheduler, Clock = H.Clock, Prefs = H.Prefs,
            Analytics = H.Analytics, Attribution = H.Attribution, App = () => H.App,
            AttributionStart = new AppsFlyerInit(H.Attribution, () => H.App, "dev-key"), Accounts = Accounts,
        });
        Ads = new AdsManager(Wrapper, H.Clock, H.Prefs, () => H.App, () => { NetworkAsks++; return H.Online; }, Quests);
        foreach (var type in new[] { EvtType.VideoAdLoaded, EvtType.OnInterstitialClosed, EvtType.OnRvClosed })
        {
            Action listener = () => Events.Add(type);
            EventBusManager.subscribe(type, listener);
            _listeners.Add((type, listener));
        }
        H.Scheduler.Tick(0); // the scheduler's first pass, as its node gives it on the first frame
        Globals.isFirebaseInit = true; // analytics events arrive at once instead of queueing
    }

    public void Dispose()
    {
        foreach (var (type, listener) in _listeners) EventBusManager.unSubscribe(type, listener);
    }

    public UserProfile Profile => H.Profile;

    /// <summary>How often the ads asked whether the system has a network.</summary>
    public int NetworkAsks { get; private set; }

    /// <summary>Starts the ad services, lets the service report ready and the partner refuse every bid.</summary>
    public void Start(int consentDialogState = ConsentDialogState.DoesNotApply)
    {
        Wrapper.initAppLovin();
        Sdk.Ready(consentDialogState);
        Bidding.RefuseAll();
    }

    /// <summary>
    /// Started, with an interstitial and a rewarded video loaded; installed a day ago, the last
    /// interstitial a day ago, rewarded videos switched on: every placement's rule passes.
    /// </summary>
    public void StartLoaded()
    {
        Start();
        Sdk.Fill(AdFormat.Interstitial);
        Sdk.Fill(AdFormat.Rewarded);
        H.Prefs.SetDate(PrefsKeys.InstallDt, H.Clock.Now.AddDays(-1));
        Globals.lastIntShownDT = H.Clock.Now.AddDays(-1);
        H.Db.Put(FeaturesTypes.REWARDED_ADS);
        Events.Clear();
        Sdk.Calls.Clear();
    }

    public DateTime Now => H.Clock.Now;

    /// <summary>The policy's answer for <paramref name="placement"/> now.</summary>
    public bool Allows(string placement) => Ads.doShowIntersialForGame(placement);

    /// <summary>Lets <paramref name="seconds"/> of wall clock and game time pass, a scheduler pass each second.</summary>
    public void Wait(double seconds)
    {
        for (double left = seconds; left > 1e-9; left -= 1)
        {
            double step = Math.Min(1, left);
            H.Advance(step);
            H.Scheduler.Tick(step);
        }
    }
}
