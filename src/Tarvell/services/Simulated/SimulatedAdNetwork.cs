/*
 * Plays the part of an ad service by keeping its state in memory and answering through events.
 * Start, loads and refused shows answer later through Stage.Timers, which the stage advances with
 * its frames; an accepted show raises its first events inside the call. Interstitial and rewarded
 * ads share Load and Show, with one FullScreenSlot each, while the banner has its own fields and
 * refresh chain. Callers subscribe first, then initialize, load, wait for AdLoaded and show.
 * Header bidding uses the same kind of timers but shares no other state with the network.
 */
using System.Globalization;
using Tarvell.Engine.Core;

namespace Tarvell.Services.Simulated;

/// <summary>
/// The desktop's ad mediation service: no ad network, but every step of one. It starts on the next
/// frame (consent rules do not apply, the device is a phone), fills a load two seconds after it is
/// asked and keeps it until shown, and shows its ads as labelled cards on <see cref="Stage"/>. Each
/// impression (a card shown; a banner ad seen after it loaded or refreshed) reports a revenue of 0
/// from the network "Simulated", so the revenue path runs and nothing invented is earned.
/// Without fill (the "none" network) it starts, but every load fails and no banner is made.
/// </summary>
public sealed class SimulatedAdNetwork : IAdMediation
{
    public const string NetworkName = "Simulated";
    public const double FillSeconds = 2;
    public const int NoFillCode = 204;

    /// <summary>A banner shows a new ad this often, as networks refresh theirs.</summary>
    public const double BannerRefreshSeconds = 30;

    private readonly FullScreenSlot _interstitial = new(AdFormat.Interstitial);
    private readonly FullScreenSlot _rewarded = new(AdFormat.Rewarded);
    private readonly Dictionary<string, string> _bannerExtras = new(StringComparer.Ordinal);
    private bool _starting;
    private AdsBannerStrip? _banner;
    private string _bannerUnit = "";
    private BannerPosition _bannerPosition;
    /// <summary>
    /// Number of the current banner. Creating or destroying a banner raises it, because a timer
    /// cannot be cancelled: one that carries an older number does nothing.
    /// </summary>
    private int _bannerLoads;
    /// <summary>
    /// True from the arrival of a banner ad until its impression is reported.
    /// </summary>
    private bool _bannerAdUnseen;
    /// <summary>
    /// The slot whose card is open; while it is set, any other show is refused.
    /// </summary>
    private FullScreenSlot? _showing;

    public SimulatedAdNetwork(SimulatedAdStage stage, bool fills = true)
    {
        Stage = stage;
        Fills = fills;
    }

    public SimulatedAdStage Stage { get; }

    /// <summary>False for the "none" network: nothing ever fills.</summary>
    public bool Fills { get; }

    public event Action<int>? SdkInitialized;
    public event Action<AdFormat, AdInfo>? AdLoaded;
    public event Action<AdFormat, string, AdError>? AdLoadFailed;
    public event Action<AdFormat, AdInfo, AdError>? AdDisplayFailed;
    public event Action<AdFormat, AdInfo>? AdDisplayed;
    public event Action<AdFormat, AdInfo>? AdHidden;
    /// <summary>
    /// Handlers are not stored, since no click is ever raised here.
    /// </summary>
    public event Action<AdFormat, AdInfo>? AdClicked { add { } remove { } }
    public event Action<AdFormat, AdInfo>? AdRevenuePaid;
    public event Action<AdInfo>? RewardReceived;

    public bool IsInitialized { get; private set; }
    public string SdkKey { get; private set; } = "";
    public string UserId { get; private set; } = "";
    public bool IsMuted { get; private set; }
    /// <summary>
    /// Null means the flag was never set, which the debugger lists as "not set". These flags are
    /// only kept and listed; they do not change how ads load or show.
    /// </summary>
    public bool? HasUserConsent { get; private set; }
    public bool? DoNotSell { get; private set; }
    public bool? IsAgeRestrictedUser { get; private set; }
    public Colour BannerBackground { get; private set; }
    public AdsBannerStrip? Banner => _banner;
    public bool IsShowingAd => _showing != null;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;
    public void SetUserId(string userId) => UserId = userId;

    public void InitializeSdk()
    {
        // Repeated calls are ignored, so SdkInitialized is raised once at most. _starting covers
        // the gap until IsInitialized turns true.
        if (IsInitialized || _starting) return;
        _starting = true;
        Stage.Timers.After(0, () =>
        {
            // Set before the event, so a handler already sees the network as started.
            IsInitialized = true;
            SdkInitialized?.Invoke(ConsentDialogState.DoesNotApply);
        });
    }

    public bool IsTablet() => false;
    public void SetIsAgeRestrictedUser(bool isAgeRestricted) => IsAgeRestrictedUser = isAgeRestricted;
    public void SetHasUserConsent(bool hasConsent) => HasUserConsent = hasConsent;
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;
    public void SetMuted(bool muted) => IsMuted = muted;

    /// <summary>
    /// The panel gets the lines as they are now and does not follow later changes.
    /// </summary>
    public void ShowMediationDebugger() => Stage.ShowDebugger(StateLines());

    /// <summary>What the debugger panel lists.</summary>
    public IReadOnlyList<string> StateLines() =>
    [
        "Network: " + (Fills ? "simulated" : "none (never fills)"),
        "Started: " + YesNo(IsInitialized),
        "User id: " + (UserId.Length > 0 ? UserId : "-"),
        "Muted: " + YesNo(IsMuted),
        "Has user consent: " + Flag(HasUserConsent),
        "Do not sell: " + Flag(DoNotSell),
        "Age restricted: " + Flag(IsAgeRestrictedUser),
        "Banner: " + (_banner == null ? "none" : (_banner.IsShown ? "shown" : "hidden") + ", " + (_bannerPosition == BannerPosition.TopCenter ? "top" : "bottom")),
        _interstitial.Describe(),
        _rewarded.Describe(),
    ];

    private static string YesNo(bool value) => value ? "yes" : "no";
    private static string Flag(bool? value) => value is { } v ? YesNo(v) : "not set";

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // Without fill _banner stays null, which turns the show and hide calls into no-ops.
        if (!Fills) return;
        // Only one banner exists at a time, whatever its unit id.
        _banner?.Destroy();
        _bannerUnit = adUnitId;
        _bannerPosition = position;
        _banner = Stage.MakeBanner(position == BannerPosition.TopCenter);
        _bannerAdUnseen = false;
        // The timer keeps its own number. If a second banner is created 1 s after the first, the
        // first timer fires at 2 s with number 1, finds 2 and stops; the second fills at 3 s.
        int load = ++_bannerLoads;
        Stage.Timers.After(FillSeconds, () => BannerFilled(load));
    }

    /// <summary>A banner ad arrived (first load or refresh); it makes one impression once it is on screen.</summary>
    private void BannerFilled(int load)
    {
        // Returning here also ends the refresh chain, as the next refresh is only scheduled below.
        if (load != _bannerLoads || _banner == null) return;
        AdLoaded?.Invoke(AdFormat.Banner, Info(AdFormat.Banner, _bannerUnit, ""));
        // Set after AdLoaded, so a handler that shows the banner reports nothing yet; the next
        // line then reports the impression once.
        _bannerAdUnseen = true;
        ReportBannerImpression();
        // The same number is passed on, so ads arrive about 2, 32 and 62 s after creation, each
        // with its own AdLoaded.
        Stage.Timers.After(BannerRefreshSeconds, () => BannerFilled(load));
    }

    /// <summary>Showing the strip again shows the same ad: no new impression until the next one arrives.</summary>
    private void ReportBannerImpression()
    {
        // Refreshes behind a hidden banner add up to one impression: with ads at 2, 32 and 62 s
        // and the first showing at 70 s, one is reported.
        if (!_bannerAdUnseen || _banner is not { IsShown: true }) return;
        // Cleared before the event, so a handler that gets back here cannot report the same ad
        // twice.
        _bannerAdUnseen = false;
        BannerImpressions++;
        AdRevenuePaid?.Invoke(AdFormat.Banner, Info(AdFormat.Banner, _bannerUnit, ""));
    }

    /// <summary>Banner impressions reported so far.</summary>
    public int BannerImpressions { get; private set; }

    /// <summary>
    /// Extras are stored by key alone; the unit id plays no part.
    /// </summary>
    public void SetBannerExtraParameter(string adUnitId, string key, string value) => _bannerExtras[key] = value;

    public string? BannerExtra(string key) => _bannerExtras.GetValueOrDefault(key);

    public void SetBannerBackgroundColor(string adUnitId, Colour colour) => BannerBackground = colour;

    public void ShowBanner(string adUnitId)
    {
        if (_banner == null || _banner.IsShown) return;
        _banner.showBanner();
        ReportBannerImpression();
    }

    public void HideBanner(string adUnitId) => _banner?.hideBanner();

    public void DestroyBanner(string adUnitId)
    {
        // Makes a waiting fill or refresh timer stale. The extras stay for the next banner.
        _bannerLoads++;
        _banner?.Destroy();
        _banner = null;
    }

    public void SetLocalExtraParameter(AdFormat format, string adUnitId, string key, object? value)
    {
        // Full-screen slots keep the object itself. A format without a slot goes to the banner
        // extras as invariant text, with null stored as an empty string.
        if (SlotOf(format) is { } slot) slot.Extras[key] = value;
        else _bannerExtras[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// Null for an unknown key and also for a banner, whose values are read through BannerExtra.
    /// </summary>
    public object? LocalExtra(AdFormat format, string key) => SlotOf(format)?.Extras.GetValueOrDefault(key);

    public void LoadInterstitial(string adUnitId) => Load(_interstitial, adUnitId);
    /// <summary>
    /// Readiness belongs to the format's single slot, not to the unit id.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => _interstitial.Ready;
    public void ShowInterstitial(string adUnitId, string placement) => Show(_interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(_rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => _rewarded.Ready;
    public void ShowRewardedAd(string adUnitId, string placement) => Show(_rewarded, adUnitId, placement);

    private FullScreenSlot? SlotOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => _interstitial,
        AdFormat.Rewarded => _rewarded,
        _ => null,
    };

    private void Load(FullScreenSlot slot, string adUnitId)
    {
        // One answer per request: a load asked while one is on its way is the same load.
        if (slot.Loading) return;
        slot.Loading = true;
        slot.LoadsAsked++;
        Stage.Timers.After(FillSeconds, () =>
        {
            // Cleared before either event, so a handler can ask for the next load at once.
            slot.Loading = false;
            // Checked when the answer is due, not when asked: a load requested before the start
            // still fills if the start is done by then.
            if (!IsInitialized || !Fills)
            {
                AdLoadFailed?.Invoke(slot.Format, adUnitId, new AdError { Code = NoFillCode, Message = "No fill" });
                return;
            }
            slot.Ready = true;
            AdLoaded?.Invoke(slot.Format, Info(slot.Format, adUnitId, ""));
        });
    }

    private void Show(FullScreenSlot slot, string adUnitId, string placement)
    {
        // One info with the placement serves all events of this show; load events carry an empty
        // placement.
        var info = Info(slot.Format, adUnitId, placement);
        if (!slot.Ready || _showing != null)
        {
            var error = new AdError { Code = -1, Message = _showing != null ? "Another ad is on screen" : "No ad is loaded" };
            // The error text is fixed now, but the event waits for a later frame. An ad refused
            // because another is on screen stays ready.
            Stage.Timers.After(0, () => AdDisplayFailed?.Invoke(slot.Format, info, error));
            return;
        }
        // The slot is used up and marked as showing before any event, so a handler may already
        // load the next ad, while a nested show is refused.
        slot.Ready = false;
        slot.Shown++;
        _showing = slot;
        Stage.ShowCard(slot.Format, placement,
            onCountdownEnd: () =>
            {
                // The reward comes when the countdown ends, not on closing. A rewarded card closed
                // after 3 of its 5 seconds raises AdHidden without a RewardReceived.
                if (slot.Format == AdFormat.Rewarded) RewardReceived?.Invoke(info);
            },
            onClose: () =>
            {
                // The card is gone and _showing is cleared before AdHidden, so a handler can show
                // another ad straight away.
                Stage.CloseCard();
                _showing = null;
                AdHidden?.Invoke(slot.Format, info);
            });
        // Display comes before revenue, and both are raised before Show returns.
        AdDisplayed?.Invoke(slot.Format, info);
        AdRevenuePaid?.Invoke(slot.Format, info);
    }

    private static AdInfo Info(AdFormat format, string adUnitId, string placement) => new()
    {
        AdUnitIdentifier = adUnitId, Format = format, NetworkName = NetworkName, Revenue = 0.0, Placement = placement,
    };

    /// <summary>
    /// State of one full-screen format. Loading and Ready can both be true, when a load is asked
    /// while an ad still waits; Describe then says "ready".
    /// </summary>
    private sealed class FullScreenSlot(AdFormat format)
    {
        public AdFormat Format { get; } = format;
        public bool Loading;
        public bool Ready;
        /// <summary>
        /// Counts loads really started; a request merged into a running load is not added.
        /// </summary>
        public int LoadsAsked;
        public int Shown;
        public readonly Dictionary<string, object?> Extras = new(StringComparer.Ordinal);

        /// <summary>
        /// Gives, for example, "Rewarded: loading, loads asked 1, shown 0".
        /// </summary>
        public string Describe() =>
            Format + ": " + (Ready ? "ready" : Loading ? "loading" : "not loaded")
            + ", loads asked " + LoadsAsked.ToString(CultureInfo.InvariantCulture)
            + ", shown " + Shown.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The desktop's header-bidding partner: it never bids, and says so on the next frame.</summary>
public sealed class SimulatedHeaderBidding : IHeaderBidding
{
    public const string NoBid = "no bid";
    private readonly AdTimers _timers;

    public SimulatedHeaderBidding(AdTimers timers) => _timers = timers;

    public string AppKey { get; private set; } = "";
    public bool SendsToMediation { get; private set; }
    /// <summary>
    /// Kind and size of each request in the order asked, such as "banner 320x50"; the slot id is
    /// not kept.
    /// </summary>
    public List<string> Requests { get; } = new();

    public void Initialize(string appKey) => AppKey = appKey;
    public void SetMediationNetwork() => SendsToMediation = true;

    public bool Logging { get; private set; }
    public bool Testing { get; private set; }
    public void EnableLogging(bool on) => Logging = on;
    public void EnableTesting(bool on) => Testing = on;

    /// <summary>
    /// onBid is never called; the answer comes through onFailure alone.
    /// </summary>
    public void RequestBannerBid(int width, int height, string slotId, Action<object> onBid, Action<string> onFailure) =>
        Decline("banner " + width + "x" + height, onFailure);

    public void RequestVideoBid(int width, int height, string slotId, Action<object> onBid, Action<string> onFailure) =>
        Decline("video " + width + "x" + height, onFailure);

    private void Decline(string request, Action<string> onFailure)
    {
        // Recorded at once, while the refusal waits for a later frame, so the caller's own code
        // finishes before onFailure runs.
        Requests.Add(request);
        _timers.After(0, () => onFailure(NoBid));
    }
}
