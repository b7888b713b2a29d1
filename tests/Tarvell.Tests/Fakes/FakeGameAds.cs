using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Services;

namespace Tarvell.Tests.Fakes;

/// <summary>What the next rewarded video does once the player asks for it.</summary>
public enum VideoOutcome
{
    /// <summary>Plays to its end: 300, then 100 (the reward).</summary>
    Reward,
    /// <summary>Starts and is closed before its end: 300, then 400.</summary>
    CloseEarly,
    /// <summary>Does not start: -100 at once.</summary>
    Fail,
    /// <summary>Keeps the request waiting until the test sends <see cref="FakeGameAds.Send"/>.</summary>
    Wait,
}

/// <summary>
/// The ad layer of an in-game test (the game scene's <c>GameServices.ads</c> and <c>videos</c>):
/// a video "fills" when the test says so and then rewards, closes early, fails or waits; every
/// interstitial asked for is recorded by placement, and one that shows stays open until
/// <see cref="CloseInterstitial"/> raises its closed event. The mute switch and banner are recorded.
/// </summary>
public sealed class FakeGameAds : IAdService, IRewardedVideos
{
    public readonly List<string> Interstitials = new();
    public readonly List<string> VideoPlacements = new();
    public readonly List<bool> MuteCalls = new();
    private StatusCallBackDelegate? _waiting;

    /// <summary>A rewarded video may be offered (see <see cref="Fill"/>).</summary>
    public bool VideoReady { get; set; }

    public VideoOutcome NextVideo { get; set; } = VideoOutcome.Reward;

    /// <summary>Interstitials asked for are shown (held open until closed) rather than only recorded.</summary>
    public bool ShowsInterstitials { get; set; }

    public bool InterstitialOpen { get; private set; }
    public bool BannerShown { get; private set; }

    /// <summary>A video is loaded: it may be offered now.</summary>
    public void Fill() => VideoReady = true;

    public void Expire() => VideoReady = false;

    public bool isRewardedVideoAvailable() => VideoReady;

    public void showRewardBaseAd(StatusCallBackDelegate callBackMethod, string placement)
    {
        VideoPlacements.Add(placement);
        if (!VideoReady)
        {
            callBackMethod(Constants.Failure);
            return;
        }
        VideoReady = false;
        switch (NextVideo)
        {
            case VideoOutcome.Fail:
                callBackMethod(Constants.Failure);
                break;
            case VideoOutcome.CloseEarly:
                callBackMethod(Constants.VideoPlayStarts);
                callBackMethod(Constants.VideoClosedBeforePlay);
                break;
            case VideoOutcome.Wait:
                _waiting = callBackMethod;
                break;
            default:
                callBackMethod(Constants.VideoPlayStarts);
                callBackMethod(Constants.Success);
                break;
        }
    }

    /// <summary>Sends a status to the video request that waits.</summary>
    public void Send(int status) => _waiting?.Invoke(status);

    /// <summary>The pacing rule's answer for the ad break ("AdBreak"); every other placement is refused.</summary>
    public bool AllowsAdBreak { get; set; }

    /// <summary>The placements the pacing rule was asked about, in order.</summary>
    public readonly List<string> PacingQuestions = new();

    public bool doShowIntersialForGame(string placement)
    {
        PacingQuestions.Add(placement);
        return AllowsAdBreak && placement == AdPlacements.OnAdBreak;
    }

    public void showInterstitial(string placement)
    {
        Interstitials.Add(placement);
        if (!ShowsInterstitials)
            return;
        InterstitialOpen = true;
        Globals.blockInterstitialAds = true;
    }

    /// <summary>The interstitial on show closes, as the ad layer reports it.</summary>
    public void CloseInterstitial()
    {
        InterstitialOpen = false;
        Globals.blockInterstitialAds = false;
        EventBusManager.publishEvent(EvtType.OnInterstitialClosed);
    }

    /// <summary>The game's mute switch for the ads (true mutes them).</summary>
    public void SetMuted(bool muted) => MuteCalls.Add(muted);

    public void initAppLovin() { }
    public void updateApplovinConsent() { }
    public void ResetInterstitialOnBG() { }
    public void showBanner() => BannerShown = true;
    public void hideBanner() => BannerShown = false;
}
