using Tarvell.Engine.Core;

namespace Tarvell.Services;

/// <summary>The three kinds of ad the mediation service serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>What the mediation service tells about one ad: where it came from and what it paid.</summary>
public sealed class AdInfo
{
    public required string AdUnitIdentifier { get; init; }
    public required AdFormat Format { get; init; }
    public string NetworkName { get; init; } = "";

    /// <summary>What this impression earned, in US dollars.</summary>
    public double Revenue { get; init; }

    public string Placement { get; init; } = "";
}

public sealed class AdError
{
    public int Code { get; init; }
    public string Message { get; init; } = "";

    public override string ToString() => Code + " " + Message;
}

/// <summary>The mediation service's consent dialog state, as its start-up reports it.</summary>
public static class ConsentDialogState
{
    public const int Unknown = 0;
    public const int Applies = 1;
    public const int DoesNotApply = 2;
}

/// <summary>
/// The ad mediation service: banner, interstitial and rewarded video, consent flags, the mute
/// switch, revenue reports and its debugger screen. Its callbacks arrive on the main thread.
/// Only the mediation wrapper talks to it.
/// </summary>
public interface IAdMediation
{
    /// <summary>The service finished starting; the argument is its <see cref="ConsentDialogState"/>.</summary>
    event Action<int>? SdkInitialized;

    event Action<AdFormat, AdInfo>? AdLoaded;
    event Action<AdFormat, string, AdError>? AdLoadFailed;
    event Action<AdFormat, AdInfo, AdError>? AdDisplayFailed;
    event Action<AdFormat, AdInfo>? AdDisplayed;
    event Action<AdFormat, AdInfo>? AdHidden;
    event Action<AdFormat, AdInfo>? AdClicked;
    event Action<AdFormat, AdInfo>? AdRevenuePaid;

    /// <summary>A rewarded ad earned its reward; always before that ad is hidden.</summary>
    event Action<AdInfo>? RewardReceived;

    bool IsInitialized { get; }
    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);
    void InitializeSdk();
    bool IsTablet();
    void SetIsAgeRestrictedUser(bool isAgeRestricted);
    void SetHasUserConsent(bool hasConsent);
    void SetDoNotSell(bool doNotSell);
    void SetMuted(bool muted);
    void ShowMediationDebugger();

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void SetBannerBackgroundColor(string adUnitId, Colour colour);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);

    /// <summary>A value handed to the ad request itself (a header-bidding answer, say).</summary>
    void SetLocalExtraParameter(AdFormat format, string adUnitId, string key, object? value);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string placement);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string placement);
}

/// <summary>
/// The header-bidding partner: its bids ride along with the mediation service's requests. Answers
/// arrive on the main thread.
/// </summary>
public interface IHeaderBidding
{
    void Initialize(string appKey);

    /// <summary>Tells the partner its bids go to the mediation service.</summary>
    void SetMediationNetwork();

    void RequestBannerBid(int width, int height, string slotId, Action<object> onBid, Action<string> onFailure);

    void RequestVideoBid(int width, int height, string slotId, Action<object> onBid, Action<string> onFailure);

    /// <summary>The partner's own logging, for a developer's test of its bids.</summary>
    void EnableLogging(bool on);

    /// <summary>The partner's test bids in place of real ones.</summary>
    void EnableTesting(bool on);
}
