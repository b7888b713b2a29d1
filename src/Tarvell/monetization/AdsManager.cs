using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Monetization;

/// <summary>
/// The game's ad policy: whether the banner stands, whether an interstitial may be shown at a place
/// of the game now (one pacing rule per placement), and whether a rewarded video may be offered.
/// It holds the one pending rewarded-video callback and turns the mediation wrapper's callbacks
/// into the statuses every video screen relies on, and keeps the ad counters, dates and events.
/// </summary>
public sealed class AdsManager : IAdService, IAdsStatus, IRewardedVideos
{
    /// <summary>A check on the return from the background this recent (s) means the game only blinked away.</summary>
    public const int RecentCheckSec = 600;

    /// <summary>No rewarded video is offered to a player installed for less than this (s).</summary>
    public const int RewardedAfterInstallSec = 91;

    /// <summary>A stay in the background up to this long (s) does not start the foreground grace.</summary>
    public const int ShortBackgroundSec = 30;

    /// <summary>How much an "Offer_Wall" campaign shortens, and a paying player lengthens, the ad break (s).</summary>
    public const int BreakAdjustSec = 30;

    public const int VideoQuestType = 70;

    private readonly ApplovinManager _wrapper;
    private readonly IClock _clock;
    private readonly IPreferences _prefs;
    private readonly Func<AppManager> _app;
    private readonly Func<bool> _isOnline;
    private readonly IDailyQuests _quests;

    public AdsManager(ApplovinManager wrapper, IClock clock, IPreferences prefs, Func<AppManager> app, Func<bool> isOnline, IDailyQuests quests)
    {
        _wrapper = wrapper;
        _clock = clock;
        _prefs = prefs;
        _app = app;
        _isOnline = isOnline;
        _quests = quests;
        wrapper.Policy = this;
    }

    /// <summary>The ad policy of the run; start-up makes it.</summary>
    public static AdsManager? instance { get; set; }

    public ApplovinManager Wrapper => _wrapper;

    /// <summary>The status callback of the rewarded video now being shown; null when none.</summary>
    public StatusCallBackDelegate? statusCallBack { get; private set; }

    public bool isBnrHidden { get; private set; } = true;

    private DateTime Now => _clock.Now;
    private static UserProfile? Profile => Globals.userProfile;
    private static bool SeesAds => Profile?.isAddFree == Status.NO;

    // Start-up and consent go straight to the wrapper.
    public void initAppLovin() => _wrapper.initAppLovin();
    public void updateApplovinConsent() => _wrapper.updateApplovinConsent();
    public bool IsMediationInitialised => _wrapper.IsInitialised;

    public void showBanner()
    {
        if (!SeesAds) return;
        if (isBnrHidden) _wrapper.showBanner();
        isBnrHidden = false;
    }

    public void hideBanner()
    {
        _wrapper.hideBanner();
        isBnrHidden = true;
    }

    /// <summary>The pacing rule: may an interstitial be shown at <paramref name="placement"/> now? Stamps "lastINTCheckDt".</summary>
    public bool doShowIntersialForGame(string placement)
    {
        var now = Now;
        _prefs.SetDate(PrefsKeys.LastINTCheckDt, now);
        // A card still on screen has not stamped its show yet: the intervals would let another through.
        if (!SeesAds || _wrapper.isFullScreenAdShowing || !_wrapper.isInterstitialLoaded()) return false;
        // The system's network answer costs tens of kilobytes and a read of every interface, so it is
        // asked last, when a card is due; only a first check, which stamps the install date, asks first.
        if (!_prefs.HasKey(PrefsKeys.InstallDt) && !_isOnline()) return false;

        double installAge;
        if (_prefs.HasKey(PrefsKeys.InstallDt)) installAge = SecondsSince(PrefsKeys.InstallDt, now);
        else
        {
            _prefs.SetDate(PrefsKeys.InstallDt, now);
            installAge = 0;
        }
        if (!(installAge > Globals.adAfterInstallSec)) return false;

        var shown = Globals.lastIntShownDT;
        var due = placement switch
        {
            AdPlacements.ReturnFromBG => now > Globals.appBGDT.AddSeconds(Globals.adAfterBGSec),
            AdPlacements.OnAdBreak => ForegroundGracePassed(now) && Globals.tapsSinceLastINT >= Globals.minTapsForADBreak
                && BreakInterval() >= 1 && now > shown.AddSeconds(BreakInterval()),
            AdPlacements.OnGameOver => ForegroundGracePassed(now) && now > shown.AddSeconds(Globals.adIntvlPlayTime),
            AdPlacements.PausedScreen => ForegroundGracePassed(now) && now > shown.AddSeconds(Globals.adIntvlPausedScreen),
            AdPlacements.HomeScreen => ForegroundGracePassed(now) && now > shown.AddSeconds(Globals.adIntvlHomeScreen),
            AdPlacements.NewBlockOpen => now > shown.AddSeconds(Globals.adIntvNewBlockOpen),
            _ => false,
        };
        return due && _isOnline();
    }

    /// <summary>The ad-break interval: shorter for an "Offer_Wall" campaign, longer for a paying player.</summary>
    private static int BreakInterval()
    {
        var profile = Profile;
        if (profile?.campaign?.Contains("Offer_Wall", StringComparison.Ordinal) == true) return Globals.adBreakIntvl - BreakAdjustSec;
        if (profile?.isIAPUser >= 1) return Globals.adBreakIntvl + BreakAdjustSec;
        return Globals.adBreakIntvl;
    }

    /// <summary>
    /// Right after a real stay in the background the player gets <c>adAfterAppFG</c> seconds without
    /// these interstitials; a stay of at most 30 s does not count.
    /// </summary>
    private static bool ForegroundGracePassed(DateTime now)
    {
        bool inGrace = now < Globals.appFGDT.AddSeconds(Globals.adAfterAppFG);
        bool longStay = Globals.appFGDT > Globals.appBGDT.AddSeconds(ShortBackgroundSec);
        return !(inGrace && longStay);
    }

    public void showInterstitial(string placement)
    {
        if (SeesAds && doShowIntersialForGame(placement)) _wrapper.showInterstitial(placement);
    }

    /// <summary>An interstitial was dismissed: the counters, dates and event of a shown ad.</summary>
    public void onInterstitialShown()
    {
        var app = _app();
        app.SetLevelCompleteAdvertStatus(1);
        Globals.userSession.intShow += 1;
        Globals.ints += 1;
        _prefs.SetDate(PrefsKeys.LastINTDt, Now);
        app.logAnalyticsEvents("INT", true);
        Globals.lastIntShownDT = Now;
        Globals.tapsSinceLastINT = 0;
    }

    public void onInterstitialClosed()
    {
        Globals.blockInterstitialAds = false;
        EventBusManager.publishEvent(EvtType.OnInterstitialClosed);
    }

    /// <summary>On the return from the background: restarts the interstitial pacing unless it was checked just before.</summary>
    public void ResetInterstitialOnBG()
    {
        var now = Now;
        if (!_prefs.HasKey(PrefsKeys.LastINTCheckDt))
            _prefs.SetDate(PrefsKeys.LastINTCheckDt, now);
        else
        {
            double ago = SecondsSince(PrefsKeys.LastINTCheckDt, now);
            // A check in the future (the clock was turned back) counts as recent too.
            if (ago < 0 || (ago >= 1 && ago <= RecentCheckSec)) return;
        }
        _prefs.SetDate(PrefsKeys.LastINTDt, now);
    }

    public bool isRewardedVideoAvailable()
    {
        var now = Now;
        double installAge = _prefs.HasKey(PrefsKeys.InstallDt) ? SecondsSince(PrefsKeys.InstallDt, now) : 60;
        var app = _app();
        if (!app.isFeatureAvailable(FeaturesTypes.REWARDED_ADS)) return false;
        if (installAge < RewardedAfterInstallSec || !_wrapper.isRVLoaded()) return false;
        if ((Profile?.isIAPUser ?? Status.NO) < 1) return true;
        double gap = _prefs.HasKey(PrefsKeys.LastTimeRVShown) ? SecondsSince(PrefsKeys.LastTimeRVShown, now) : 0;
        int minimum = TagInt.Parse(app.GetFeaturesConfig(FeaturesTypes.REWARDED_ADS)?.tag3);
        return gap > minimum;
    }

    public void showRewardBaseAd(StatusCallBackDelegate callBackMethod, string placement)
    {
        statusCallBack = callBackMethod;
        if (_wrapper.isRVLoaded())
        {
            _wrapper.showRV(placement);
            return;
        }
        statusCallBack = null;
        callBackMethod(Constants.Failure);
    }

    public void onRewardedVideoShown() => statusCallBack?.Invoke(Constants.VideoPlayStarts);

    public void OnRewardedAdFailedToStart() => TakeCallback()?.Invoke(Constants.Failure);

    /// <summary>The video closed, with its reward (<paramref name="isReward"/>) or before earning it.</summary>
    public void onRewardedVideoClosed(bool isReward)
    {
        Globals.blockInterstitialAds = false;
        EventBusManager.publishEvent(EvtType.OnRvClosed);
        var callback = TakeCallback();
        if (callback is null) return;
        if (!isReward)
        {
            callback(Constants.VideoClosedBeforePlay);
            return;
        }
        setVariableOnRvFinished();
        callback(Constants.Success);
        _app().logAnalyticsEvents("RV", true);
    }

    private void setVariableOnRvFinished()
    {
        _quests.updateDailyQuestData(VideoQuestType, 1);
        _prefs.SetInt(PrefsKeys.LevelSinceLastRV, 0);
        _prefs.SetDate(PrefsKeys.LastTimeRVShown, Now);
        _app().updateTodayRvCount();
        Globals.userSession.rvShow += 1;
        Globals.rv += 1;
        // The counters are on disk before the reward this video pays.
        _prefs.Save();
    }

    /// <summary>Scheduled every 15 s: tells the video buttons when a video may be offered.</summary>
    public void checkForRV()
    {
        if (isRewardedVideoAvailable()) EventBusManager.publishEvent(EvtType.VideoAdLoaded);
    }

    // Cleared before it is called, so a callback that asks for the next video keeps that request.
    private StatusCallBackDelegate? TakeCallback()
    {
        var callback = statusCallBack;
        statusCallBack = null;
        return callback;
    }

    /// <summary>Whole seconds since the stored date (rounded to the nearest).</summary>
    private double SecondsSince(string key, DateTime now) => Math.Round((now - _prefs.GetDate(key, now)).TotalSeconds);
}
