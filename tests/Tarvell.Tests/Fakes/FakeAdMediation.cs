using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Tests.Fakes;

/// <summary>
/// An ad mediation service a test scripts by hand: it starts, fills, fails, displays, rewards and
/// hides only when told, and records every call the wrapper makes, in order.
/// </summary>
public sealed class FakeAdMediation : IAdMediation
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Keyed by format and key, without the ad unit, so a later value for the same pair replaces
    /// the earlier one.
    /// </summary>
    public readonly Dictionary<string, object?> Extras = new();
    /// <summary>
    /// Set by Fill and cleared by the matching show call, so one fill is good for one show.
    /// </summary>
    private bool _interstitialReady, _rewardedReady;

    public event Action<int>? SdkInitialized;
    public event Action<AdFormat, AdInfo>? AdLoaded;
    public event Action<AdFormat, string, AdError>? AdLoadFailed;
    public event Action<AdFormat, AdInfo, AdError>? AdDisplayFailed;
    public event Action<AdFormat, AdInfo>? AdDisplayed;
    public event Action<AdFormat, AdInfo>? AdHidden;
    public event Action<AdFormat, AdInfo>? AdClicked;
    public event Action<AdFormat, AdInfo>? AdRevenuePaid;
    public event Action<AdInfo>? RewardReceived;

    public bool IsInitialized { get; private set; }
    public bool Tablet { get; set; }
    /// <summary>
    /// Null until the wrapper sets it, which lets a test tell "never told" from "told false"; the
    /// two consent values below work alike.
    /// </summary>
    public bool? Muted { get; private set; }
    public bool? HasUserConsent { get; private set; }
    public bool? DoNotSell { get; private set; }

    /// <summary>The calls whose text starts with <paramref name="prefix"/>.</summary>
    public List<string> CallsOf(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void SetSdkKey(string sdkKey) => Calls.Add("SetSdkKey " + sdkKey);
    public void SetUserId(string userId) => Calls.Add("SetUserId " + userId);
    /// <summary>
    /// Only records the request. IsInitialized stays false until the test calls Ready, so the time
    /// in between can be tested.
    /// </summary>
    public void InitializeSdk() => Calls.Add("InitializeSdk");
    public bool IsTablet() => Tablet;
    public void SetIsAgeRestrictedUser(bool isAgeRestricted) => Calls.Add("SetIsAgeRestrictedUser " + isAgeRestricted);
    public void SetHasUserConsent(bool hasConsent) { HasUserConsent = hasConsent; Calls.Add("SetHasUserConsent " + hasConsent); }
    public void SetDoNotSell(bool doNotSell) { DoNotSell = doNotSell; Calls.Add("SetDoNotSell " + doNotSell); }
    public void SetMuted(bool muted) { Muted = muted; Calls.Add("SetMuted " + muted); }
    public void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");
    /// <summary>
    /// The text carries the position but not the ad unit, so tests match on "CreateBanner " and the
    /// position.
    /// </summary>
    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add("CreateBanner " + position);
    public void SetBannerExtraParameter(string adUnitId, string key, string value) => Calls.Add($"BannerExtra {key}={value}");
    /// <summary>
    /// Only the alpha is recorded; the other colour channels do not reach the list.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Colour colour) => Calls.Add("BannerBackground alpha=" + colour.A);
    public void ShowBanner(string adUnitId) => Calls.Add("ShowBanner");
    public void HideBanner(string adUnitId) => Calls.Add("HideBanner");
    public void DestroyBanner(string adUnitId) => Calls.Add("DestroyBanner");

    public void SetLocalExtraParameter(AdFormat format, string adUnitId, string key, object? value)
    {
        Extras[format + " " + key] = value;
        Calls.Add($"LocalExtra {format} {key}");
    }

    public void LoadInterstitial(string adUnitId) => Calls.Add("LoadInterstitial");
    public bool IsInterstitialReady(string adUnitId) => _interstitialReady;
    /// <summary>
    /// The ad is used up when it is shown, so IsInterstitialReady turns false before any display
    /// event is raised.
    /// </summary>
    public void ShowInterstitial(string adUnitId, string placement) { _interstitialReady = false; Calls.Add("ShowInterstitial " + placement); }
    public void LoadRewardedAd(string adUnitId) => Calls.Add("LoadRewardedAd");
    public bool IsRewardedAdReady(string adUnitId) => _rewardedReady;
    public void ShowRewardedAd(string adUnitId, string placement) { _rewardedReady = false; Calls.Add("ShowRewardedAd " + placement); }

    // The service's side, as the test scripts it.

    public void Ready(int consentDialogState = ConsentDialogState.DoesNotApply)
    {
        // Set before the event, so that handlers which ask IsInitialized already see true.
        IsInitialized = true;
        SdkInitialized?.Invoke(consentDialogState);
    }

    public void Fill(AdFormat format)
    {
        // The flag is raised before the event, so a handler may check readiness or show the ad
        // straight away. Other formats, such as banners, have no flag and only raise the event.
        if (format == AdFormat.Interstitial) _interstitialReady = true;
        if (format == AdFormat.Rewarded) _rewardedReady = true;
        AdLoaded?.Invoke(format, Info(format));
    }

    /// <summary>
    /// Leaves the ready flags alone: an ad filled earlier stays ready after a failed load.
    /// </summary>
    public void FailLoad(AdFormat format) => AdLoadFailed?.Invoke(format, "unit", new AdError { Code = 204, Message = "No fill" });
    public void Display(AdFormat format, string placement = "") =>
        AdDisplayed?.Invoke(format, new AdInfo { AdUnitIdentifier = "unit", Format = format, NetworkName = "Fake", Placement = placement });
    /// <summary>
    /// Does not make the ad ready again after the show call used it up; the test has to call Fill
    /// for another.
    /// </summary>
    public void FailDisplay(AdFormat format) => AdDisplayFailed?.Invoke(format, Info(format), new AdError { Code = -1, Message = "display failed" });
    /// <summary>
    /// Independent of Hide, so a test can send the reward before the ad closes, after it, or not at
    /// all.
    /// </summary>
    public void Reward() => RewardReceived?.Invoke(Info(AdFormat.Rewarded));
    public void Hide(AdFormat format) => AdHidden?.Invoke(format, Info(format));
    public void Click(AdFormat format) => AdClicked?.Invoke(format, Info(format));

    /// <summary>
    /// Takes its own network and unit, unlike the other events, so revenue reports can be checked
    /// with differing sources.
    /// </summary>
    public void PayRevenue(AdFormat format, double revenue, string network = "AppLovin Exchange", string unit = "unit-1") =>
        AdRevenuePaid?.Invoke(format, new AdInfo { AdUnitIdentifier = unit, Format = format, NetworkName = network, Revenue = revenue });

    /// <summary>
    /// The unit is a fixed "unit" whatever id the wrapper loaded, so handlers must tell ads apart
    /// by format.
    /// </summary>
    private static AdInfo Info(AdFormat format) => new() { AdUnitIdentifier = "unit", Format = format, NetworkName = "Fake" };
}

/// <summary>A header-bidding partner whose requests wait until the test answers them.</summary>
public sealed class FakeHeaderBidding : IHeaderBidding
{
    /// <summary>
    /// Keeps both callbacks of each request, so a test can answer a chosen one through Bid or
    /// Refuse, in any order.
    /// </summary>
    public readonly List<(string Kind, int Width, int Height, string Slot, Action<object> Bid, Action<string> Refuse)> Requests = new();
    public readonly List<string> Calls = new();
    public bool ThrowOnInitialize;
    public bool ThrowOnBannerRequest;

    public void Initialize(string appKey)
    {
        // Throws before recording, so a refused start leaves no Initialize entry in Calls.
        if (ThrowOnInitialize) throw new InvalidOperationException("bidding partner refused to start");
        Calls.Add("Initialize " + appKey);
    }

    public void SetMediationNetwork() => Calls.Add("SetMediationNetwork");
    public void EnableLogging(bool on) => Calls.Add("EnableLogging " + on);
    public void EnableTesting(bool on) => Calls.Add("EnableTesting " + on);

    public void RequestBannerBid(int width, int height, string slotId, Action<object> onBid, Action<string> onFailure)
    {
        // Throws inside the caller's own request, not through onFailure, and leaves no entry in
        // Requests; video requests have no such switch.
        if (ThrowOnBannerRequest) throw new InvalidOperationException("bad banner request");
        Requests.Add(("banner", width, height, slotId, onBid, onFailure));
    }

    public void RequestVideoBid(int width, int height, string slotId, Action<object> onBid, Action<string> onFailure) =>
        Requests.Add(("video", width, height, slotId, onBid, onFailure));

    /// <summary>Refuses every request still waiting.</summary>
    public void RefuseAll(string error = "no bid")
    {
        // Walks over a copy, because a refused caller may ask again at once, and adding to the
        // list during the loop would throw.
        foreach (var request in Requests.ToArray()) request.Refuse(error);
        Requests.Clear();
    }
}

/// <summary>Daily quests that only record the progress reported to them.</summary>
public sealed class RecordingQuests : IDailyQuests
{
    public readonly List<(int Type, int Count)> Reports = new();
    /// <summary>
    /// Stays at -1 until init is called, so a test can see that it was not called at all.
    /// </summary>
    public int InitWith = -1;
    public bool Completed;
    public void init(int maxBlockExp) => InitWith = maxBlockExp;
    /// <summary>
    /// Returns what the test put into Completed; the reported progress has no effect on it.
    /// </summary>
    public bool isAnyDailyQuestCompleted() => Completed;
    public void updateDailyQuestData(int type, int count) => Reports.Add((type, count));
    /// <summary>
    /// Holds one entry per reset in call order, so both the number of resets and their values can
    /// be checked.
    /// </summary>
    public readonly List<int> MaxBlockResets = new();
    public int Saves;
    public void resetMaxBlock(int exp) => MaxBlockResets.Add(exp);
    public void saveDailyQuestData() => Saves++;

    /// <summary>How often the quests were told another player signed in or out.</summary>
    public int PlayerChanges { get; private set; }

    public void onFBEvent() => PlayerChanges++;
}

/// <summary>
/// Rewarded videos a screen test scripts: it keeps each request's callback and placement, answers
/// -100 at once when told no video is loaded, and lets the test send statuses when it likes.
/// </summary>
public sealed class FakeRewardedVideos : IRewardedVideos
{
    public readonly List<(StatusCallBackDelegate Callback, string Placement)> Requests = new();
    /// <summary>
    /// Separate from Loaded: a video can be reported as available and still fail when it is
    /// requested.
    /// </summary>
    public bool Available = true;
    public bool Loaded = true;

    public bool isRewardedVideoAvailable() => Available;

    public void showRewardBaseAd(StatusCallBackDelegate callBackMethod, string placement)
    {
        Requests.Add((callBackMethod, placement));
        // The request is stored first, so it is already in the list if the callback looks at it or
        // asks again. With Loaded true nothing is called here, and the request waits for Send.
        if (!Loaded) callBackMethod(Constants.Failure);
    }

    /// <summary>Sends a status to the latest request (or the one at <paramref name="request"/>).</summary>
    public void Send(int status, int request = -1) => Requests[request < 0 ? Requests.Count - 1 : request].Callback(status);
}
