using System.Globalization;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Services;

namespace Tarvell.Monetization;

// The banner, the two full-screen formats with their loads and retries, the service's callbacks
// and the revenue of each impression.
public sealed partial class ApplovinManager
{
    public const string BidResponseKey = "amazon_ad_response";
    public const string BidErrorKey = "amazon_ad_error";

    /// <summary>Asks for a banner bid (the size by device) and creates the banner with its answer.</summary>
    public void loadAmazonAds()
    {
        try
        {
            bool tablet = _sdk.IsTablet();
            _bidding.RequestBannerBid(tablet ? 728 : 320, tablet ? 90 : 50, tablet ? _accounts.LargeBannerSlot : _accounts.BannerSlot,
                bid =>
                {
                    _sdk.SetLocalExtraParameter(AdFormat.Banner, _accounts.BannerUnit, BidResponseKey, bid);
                    createBannerAds();
                },
                error =>
                {
                    _sdk.SetLocalExtraParameter(AdFormat.Banner, _accounts.BannerUnit, BidErrorKey, error);
                    createBannerAds();
                });
        }
        catch (Exception e)
        {
            LogError(e);
            if (!_bannerCreated) createBannerAds();
        }
    }

    public void createBannerAds()
    {
        _sdk.CreateBanner(_accounts.BannerUnit, Globals.isTopBanner ? BannerPosition.TopCenter : BannerPosition.BottomCenter);
        _sdk.SetBannerExtraParameter(_accounts.BannerUnit, "adaptive_banner", Globals.isAdaptivebanner ? "true" : "false");
        _sdk.SetBannerBackgroundColor(_accounts.BannerUnit, Colour.Clear);
        _bannerCreated = true;
        // A show asked for before the banner existed still counts.
        if (_bannerWanted) _sdk.ShowBanner(_accounts.BannerUnit);
    }

    public void showBanner()
    {
        _bannerWanted = true;
        if (_bannerCreated) _sdk.ShowBanner(_accounts.BannerUnit);
    }

    public void hideBanner()
    {
        _bannerWanted = false;
        if (_bannerCreated) _sdk.HideBanner(_accounts.BannerUnit);
    }

    public void reInitBannerAd()
    {
        _sdk.DestroyBanner(_accounts.BannerUnit);
        _bannerCreated = false;
        createBannerAds();
    }

    private void InitializeInterstitial()
    {
        if (IsFirstINTLoad)
        {
            IsFirstINTLoad = false;
            RequestFirstVideoBid(AdFormat.Interstitial, _accounts.InterstitialUnit, _accounts.InterstitialSlot, LoadInterstitial);
        }
        else LoadInterstitial();
        _scheduler.addNewEvent(requestInterstitial, RequestCheckSec, true, "requestInterstitial");
    }

    private void InitializeRewardedAds()
    {
        if (IsFirstRVLoad)
        {
            IsFirstRVLoad = false;
            RequestFirstVideoBid(AdFormat.Rewarded, _accounts.RewardedUnit, _accounts.RewardedSlot, LoadRewardedAd);
        }
        else LoadRewardedAd();
        _scheduler.addNewEvent(requestRewardedVideo, RequestCheckSec, true, "requestRewardedVideo");
    }

    /// <summary>The first load of a format waits for the partner's bid, or its refusal.</summary>
    private void RequestFirstVideoBid(AdFormat format, string unit, string slot, Action load) =>
        _bidding.RequestVideoBid(320, 480, slot,
            bid =>
            {
                _sdk.SetLocalExtraParameter(format, unit, BidResponseKey, bid);
                load();
            },
            error =>
            {
                _sdk.SetLocalExtraParameter(format, unit, BidErrorKey, error);
                load();
            });

    public void LoadInterstitial()
    {
        _sdk.LoadInterstitial(_accounts.InterstitialUnit);
        Globals.IS_INT_REQUESTED = true;
        Globals.INT_REQUEST_DT = Now;
    }

    public void LoadRewardedAd()
    {
        isReward = false;
        _sdk.LoadRewardedAd(_accounts.RewardedUnit);
        Globals.IS_RV_REQUESTED = true;
        Globals.RV_REQUEST_DT = Now;
    }

    /// <summary>
    /// Every 30 s: a load that never answered is asked again once it is over 180 s old. Not while a
    /// card is up: the one on screen is not loaded any more, and its close loads the next.
    /// </summary>
    public void requestInterstitial()
    {
        if (!_fullScreenUp && Now > Globals.INT_REQUEST_DT.AddSeconds(StaleRequestSec) && !isInterstitialLoaded()) LoadInterstitial();
    }

    public void requestRewardedVideo()
    {
        if (!_fullScreenUp && Now > Globals.RV_REQUEST_DT.AddSeconds(StaleRequestSec) && !isRVLoaded()) LoadRewardedAd();
    }

    /// <summary>A full-screen ad was asked for and has not closed (or failed to show) yet.</summary>
    public bool isFullScreenAdShowing => _fullScreenUp;

    public bool isInterstitialLoaded() => _sdk.IsInitialized && _sdk.IsInterstitialReady(_accounts.InterstitialUnit);

    public bool isRVLoaded() => _sdk.IsInitialized && _sdk.IsRewardedAdReady(_accounts.RewardedUnit);

    public void showInterstitial(string placement)
    {
        if (_fullScreenUp)
        {
            Log("An ad is on screen: no interstitial is asked for under it");
            return;
        }
        if (!isInterstitialLoaded())
        {
            Log("Interstitial is not ready to show");
            return;
        }
        Globals.blockInterstitialAds = true;
        _fullScreenUp = true;
        _sdk.ShowInterstitial(_accounts.InterstitialUnit, placement);
    }

    public void showRV(string placement)
    {
        if (!isRVLoaded()) return;
        Globals.blockInterstitialAds = true;
        _fullScreenUp = true;
        isReward = false;
        _sdk.ShowRewardedAd(_accounts.RewardedUnit, placement);
        _attribution.LogEvent("RV_" + placement, _app().createAFEvent());
    }

    private void OnAdLoaded(AdFormat format, AdInfo info)
    {
        if (format == AdFormat.Rewarded && Policy?.isRewardedVideoAvailable() == true)
            EventBusManager.publishEvent(EvtType.VideoAdLoaded);
    }

    private void OnAdLoadFailed(AdFormat format, string adUnitId, AdError error)
    {
        Log(format + " failed to load: " + error);
        // The scheduler keeps one action per key: failures in a row leave a single retry.
        if (format == AdFormat.Interstitial) _scheduler.addNewEvent(LoadInterstitial, RetrySec, false, "LoadInterstitial");
        else if (format == AdFormat.Rewarded) _scheduler.addNewEvent(LoadRewardedAd, RetrySec, false, "LoadRewardedAd");
    }

    private void OnAdDisplayFailed(AdFormat format, AdInfo info, AdError error)
    {
        Log(format + " failed to show: " + error);
        if (format == AdFormat.Banner) return;
        // Nothing is on screen, so nothing may stay held back for it.
        _fullScreenUp = false;
        Globals.blockInterstitialAds = false;
        if (format == AdFormat.Interstitial)
        {
            LoadInterstitial();
            return;
        }
        Policy?.OnRewardedAdFailedToStart();
        LoadRewardedAd();
    }

    private void OnAdDisplayed(AdFormat format, AdInfo info)
    {
        if (format == AdFormat.Rewarded) Policy?.onRewardedVideoShown();
        // Counted when the card is on screen, not when it was asked for.
        else if (format == AdFormat.Interstitial) _app().logAnalyticsEvents("INT_" + info.Placement, true);
    }

    private void OnRewardReceived(AdInfo info)
    {
        isReward = true;
        Policy?.onRewardedVideoClosed(true);
    }

    private void OnAdHidden(AdFormat format, AdInfo info)
    {
        if (format != AdFormat.Banner) _fullScreenUp = false;
        if (format == AdFormat.Interstitial)
        {
            Policy?.onInterstitialShown();
            Policy?.onInterstitialClosed();
            LoadInterstitial();
        }
        else if (format == AdFormat.Rewarded)
        {
            if (!isReward) Policy?.onRewardedVideoClosed(false);
            LoadRewardedAd();
        }
    }

    /// <summary>
    /// Reports the impression and adds its revenue to the profile. Numbers are read and written in
    /// the invariant culture, so the stored total survives any language setting.
    /// </summary>
    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        double revenue = adInfo.Revenue;
        _analytics.LogEvent("custom_ad_impression",
        [
            new("ad_platform", "AppLovin"),
            new("ad_source", adInfo.NetworkName == "Google AdMob" ? "admob" : adInfo.NetworkName),
            new("ad_unit_name", adUnitId),
            new("ad_format", FormatName(adInfo.Format)),
            new("value", revenue),
            new("currency", "USD"),
        ]);
        if (adInfo.Format == AdFormat.Banner) Globals.bnr += 1;
        if (Globals.userProfile is not { } profile) return;
        var previous = profile.adRev;
        double total = StoredRevenue(previous) + revenue;
        profile.adRev = Math.Round(total, 6, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        _app().updateUserProfile(profile, false);
        Log("Previous Rev UP: " + previous + ", impRev:" + revenue.ToString(CultureInfo.InvariantCulture)
            + ", newTotalRev:" + total.ToString(CultureInfo.InvariantCulture) + ", UP Ad Rev: " + profile.adRev);
    }

    /// <summary>The stored total; exponents ("5.2E-05") are fine, text that is not a number counts as 0.</summary>
    public static double StoredRevenue(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : 0;

    private static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "BANNER",
        AdFormat.Interstitial => "INTER",
        _ => "REWARDED",
    };
}
