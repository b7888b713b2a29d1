/*
 * Plays rewarded videos and interstitials from the request to the end, and checks what the caller,
 * the counters, the events and the next load see. The constructor has both formats loaded; a test
 * then asks for an ad and fires Display, Reward, Hide or FailDisplay by hand in the order it wants
 * to examine. Status codes are gathered in _statuses so that their order can be compared.
 * Globals.blockInterstitialAds is held from the request until a reward, a hide or a failure
 * releases it. Counters live in static Globals, hence the shared collection.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Services;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Ads;

/// <summary>
/// The rewarded-video and interstitial protocols, scripted on the mediation service: what each
/// caller hears, in which order, and the bookkeeping done once.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class RewardedProtocolTests : IDisposable
{
    private readonly AdsRig _rig = new();
    private readonly List<int> _statuses = new();

    public RewardedProtocolTests() => _rig.StartLoaded();

    public void Dispose() => _rig.Dispose();

    private void Ask() => _rig.Ads.showRewardBaseAd(_statuses.Add, AdPlacements.DailyReward);

    [Fact]
    public void Without_a_loaded_video_the_caller_hears_failure_inside_the_call_and_nothing_is_shown()
    {
        // Goes through the wrapper and not through Ads, so the video is used up without
        // registering a caller.
        _rig.Wrapper.showRV(AdPlacements.HomeScreen); // takes the loaded one
        _rig.Sdk.Calls.Clear();
        bool returned = false;
        // A callback arriving after the call had returned would record 0 in place of its status,
        // so the comparison below also proves that the failure is reported synchronously.
        _rig.Ads.showRewardBaseAd(status => _statuses.Add(returned ? 0 : status), AdPlacements.DailyReward);
        returned = true;

        Assert.Equal([Constants.Failure], _statuses);
        Assert.Empty(_rig.Sdk.CallsOf("ShowRewardedAd"));
        // The callback is released after the failure, so a later service event cannot reach a
        // caller that is already done.
        Assert.Null(_rig.Ads.statusCallBack);
    }

    [Fact]
    public void A_video_watched_to_its_reward_reports_started_then_earned_once_and_does_the_bookkeeping_once()
    {
        // Starting from 7 levels and an hour-old date makes the resets visible. The default of -1
        // in the reads below tells a stored 0 from a missing key.
        _rig.H.Prefs.SetInt(PrefsKeys.LevelSinceLastRV, 7);
        _rig.H.Prefs.SetDate(PrefsKeys.LastTimeRVShown, _rig.Now.AddHours(-1));
        Ask();
        Assert.True(Globals.blockInterstitialAds);
        Assert.Equal(["ShowRewardedAd DR"], _rig.Sdk.CallsOf("ShowRewardedAd"));
        Assert.Contains("RV_DR", _rig.H.Attribution.Names);

        _rig.Sdk.Display(AdFormat.Rewarded);
        _rig.Sdk.Reward();
        _rig.Sdk.Hide(AdFormat.Rewarded);

        Assert.Equal([Constants.VideoPlayStarts, Constants.Success], _statuses);
        Assert.Equal([(AdsManager.VideoQuestType, 1)], _rig.Quests.Reports);
        Assert.Equal(0, _rig.H.Prefs.GetInt(PrefsKeys.LevelSinceLastRV, -1));
        Assert.Equal(_rig.Now, _rig.H.Prefs.GetDate(PrefsKeys.LastTimeRVShown, default));
        Assert.Equal(1, _rig.H.Prefs.GetInt(PrefsKeys.TodayRvCount, -1));
        Assert.Equal(1, Globals.rv);
        Assert.Equal(1, Globals.userSession.rvShow);
        Assert.Single(_rig.H.Analytics.Events, e => e == "RV");
        // Reward alone and Hide alone each raise this event in other tests; when both happen for
        // one video it must still be raised once.
        Assert.Equal([EvtType.OnRvClosed], _rig.Events);
        Assert.False(Globals.blockInterstitialAds);
        Assert.Single(_rig.Sdk.CallsOf("LoadRewardedAd")); // the next one, after it was hidden
    }

    [Fact]
    public void A_video_closed_early_reports_started_then_closed_and_counts_nothing()
    {
        Ask();
        _rig.Sdk.Display(AdFormat.Rewarded);
        _rig.Sdk.Hide(AdFormat.Rewarded);

        // The hide arrives with no reward before it, and that is what turns the final status into
        // VideoClosedBeforePlay.
        Assert.Equal([Constants.VideoPlayStarts, Constants.VideoClosedBeforePlay], _statuses);
        Assert.Empty(_rig.Quests.Reports);
        Assert.Equal(0, Globals.rv);
        Assert.DoesNotContain("RV", _rig.H.Analytics.Events);
        Assert.Equal([EvtType.OnRvClosed], _rig.Events);
        Assert.False(Globals.blockInterstitialAds);
        Assert.Single(_rig.Sdk.CallsOf("LoadRewardedAd"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_that_fails_to_show_reports_failure_asks_for_the_next_and_holds_nothing_back(bool afterItStarted)
    {
        Ask();
        if (afterItStarted) _rig.Sdk.Display(AdFormat.Rewarded);
        _rig.Sdk.FailDisplay(AdFormat.Rewarded);
        // Checked before the hide, so the release has to come from the failure itself.
        Assert.False(Globals.blockInterstitialAds);
        _rig.Sdk.Hide(AdFormat.Rewarded); // whatever the service says afterwards reaches nobody

        Assert.Equal(afterItStarted ? [Constants.VideoPlayStarts, Constants.Failure] : [Constants.Failure], _statuses);
        Assert.Equal(2, _rig.Sdk.CallsOf("LoadRewardedAd").Count); // at once on the failure, and after the hide
        Assert.Equal(0, Globals.rv);
    }

    [Fact]
    public void A_second_request_replaces_the_first_whose_caller_hears_nothing_more()
    {
        var first = new List<int>();
        _rig.Ads.showRewardBaseAd(first.Add, AdPlacements.Wheel);
        // The first request used up the loaded video. Without this refill, Ask would report
        // Failure at once and replace nothing.
        _rig.Sdk.Fill(AdFormat.Rewarded);
        Ask();
        _rig.Sdk.Display(AdFormat.Rewarded);
        _rig.Sdk.Reward();
        _rig.Sdk.Hide(AdFormat.Rewarded);

        // The first caller is dropped silently: it does not even receive a failure.
        Assert.Empty(first);
        Assert.Equal([Constants.VideoPlayStarts, Constants.Success], _statuses);
    }

    [Fact]
    public void A_reward_that_arrives_when_no_caller_waits_still_releases_the_hold_but_counts_nothing()
    {
        // The hold is set by hand because no request was made. Were the reward ignored for lack of
        // a caller, interstitials would stay blocked.
        Globals.blockInterstitialAds = true;
        _rig.Sdk.Reward();
        Assert.False(Globals.blockInterstitialAds);
        Assert.Equal([EvtType.OnRvClosed], _rig.Events);
        Assert.Empty(_rig.Quests.Reports);
        Assert.Equal(0, Globals.rv);
    }

    [Fact]
    public void A_dismissed_interstitial_counts_as_shown_restarts_the_pacing_and_loads_the_next()
    {
        Globals.tapsSinceLastINT = 12;
        _rig.H.Prefs.SetInt(PrefsKeys.LevelSinceLastAd, 3);
        _rig.Ads.showInterstitial(AdPlacements.NewBlockOpen);
        _rig.Sdk.Display(AdFormat.Interstitial);
        // Time passes while the ad is on screen, so the dates compared with Now below are those of
        // the dismissal and not of the display.
        _rig.Wait(4);
        _rig.Sdk.Hide(AdFormat.Interstitial);

        Assert.Equal(1, Globals.ints);
        Assert.Equal(1, Globals.userSession.intShow);
        Assert.Equal(0, Globals.tapsSinceLastINT);
        Assert.Equal(0, _rig.H.Prefs.GetInt(PrefsKeys.LevelSinceLastAd, -1));
        Assert.Equal(_rig.Now, Globals.lastIntShownDT);
        Assert.Equal(_rig.Now, _rig.H.Prefs.GetDate(PrefsKeys.LastINTDt, default));
        Assert.Contains("INT", _rig.H.Analytics.Events);
        Assert.False(Globals.blockInterstitialAds);
        Assert.Equal([EvtType.OnInterstitialClosed], _rig.Events);
        Assert.Single(_rig.Sdk.CallsOf("LoadInterstitial"));
        Assert.False(_rig.Allows(AdPlacements.NewBlockOpen)); // the next one waits its interval
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_holds_nothing_back_and_asks_for_the_next()
    {
        _rig.Ads.showInterstitial(AdPlacements.PausedScreen);
        Assert.True(Globals.blockInterstitialAds);
        _rig.Sdk.FailDisplay(AdFormat.Interstitial);

        Assert.False(Globals.blockInterstitialAds);
        // No hide was fired, so the failure itself has to ask for the next ad.
        Assert.Single(_rig.Sdk.CallsOf("LoadInterstitial"));
        Assert.Equal(0, Globals.ints);
    }
}
