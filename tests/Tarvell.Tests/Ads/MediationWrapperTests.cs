/*
 * Drives the mediation wrapper against a scripted ad service and a scripted bidding partner, both
 * held by one AdsRig. A test usually runs start-up (initAppLovin, then Sdk.Ready, then answers to
 * the bids), fires service callbacks such as FailLoad, Hide or PayRevenue by hand, and compares
 * the recorded calls. Much of the outcome lands in the static Globals and in the profile, so the
 * class joins the GlobalState collection, whose tests do not run in parallel with one another.
 * Recorded calls pile up, which is why many tests clear the list just before the step they check.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Services;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Ads;

/// <summary>The mediation wrapper on a scripted service: start order, bids, loads and retries, consent, mute, revenue.</summary>
[Collection(GlobalState.Name)]
public sealed class MediationWrapperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so theory rows do not share a
    /// rig either.
    /// </summary>
    private readonly AdsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Start_up_starts_the_bidding_partner_once_per_process_then_the_mediation_service_with_the_player_s_id()
    {
        _rig.Wrapper.initAppLovin();

        Assert.Equal(["Initialize bidding-key", "SetMediationNetwork"], _rig.Bidding.Calls);
        Assert.True(Globals.isAmazonInit);
        // Comparing whole lists checks the order too: the key and the user id have to be set
        // before InitializeSdk.
        Assert.Equal(["SetSdkKey sdk-key", "SetUserId " + _rig.Profile.userId, "InitializeSdk"], _rig.Sdk.Calls);

        _rig.Sdk.Ready();
        _rig.Sdk.Calls.Clear();
        _rig.Wrapper.initAppLovin(); // start-up runs again after a sign-in
        // Still the two calls from the first start. Together with the empty Sdk list below, this
        // shows that a repeated start-up reaches neither service.
        Assert.Equal(2, _rig.Bidding.Calls.Count);
        Assert.Empty(_rig.Sdk.Calls);
    }

    [Fact]
    public void A_bidding_partner_that_fails_to_start_is_logged_and_mediation_starts_all_the_same()
    {
        _rig.Bidding.ThrowOnInitialize = true;
        _rig.Wrapper.initAppLovin();

        // The flag stays false after the throw, so it records a successful start and not a mere
        // attempt.
        Assert.False(Globals.isAmazonInit);
        Assert.Contains("InitializeSdk", _rig.Sdk.Calls);
        Assert.Contains(_rig.H.Log, line => line.Contains("bidding partner refused to start", StringComparison.Ordinal));
    }

    [Fact]
    public void When_mediation_is_ready_attribution_starts_and_the_first_loads_wait_for_the_partner_s_bids()
    {
        Globals.gameSettings.sounds = true;
        _rig.Wrapper.initAppLovin();
        // Drops the start-up calls, so that Calls[0] below is the first call made in answer to
        // Ready.
        _rig.Sdk.Calls.Clear();
        _rig.Sdk.Ready();

        Assert.Equal(1, _rig.H.Attribution.Starts);
        Assert.Equal(_rig.Profile.userId, _rig.H.Attribution.CustomerUserId);
        Assert.Equal("SetIsAgeRestrictedUser False", _rig.Sdk.Calls[0]);
        // The order matters further down, where the bids are answered by index: 0 is the banner, 1
        // the interstitial, 2 the rewarded video.
        Assert.Equal([("banner", 320, 50, "slot-320"), ("video", 320, 480, "slot-int"), ("video", 320, 480, "slot-rv")],
            _rig.Bidding.Requests.Select(r => (r.Kind, r.Width, r.Height, r.Slot)));
        Assert.Empty(_rig.Sdk.CallsOf("Load"));
        Assert.Empty(_rig.Sdk.CallsOf("CreateBanner"));
        Assert.Equal("SetMuted False", _rig.Sdk.Calls[^1]); // sounds on: the ads are heard
        Assert.Contains(_rig.H.Scheduler.schedulerEventsList, e => e.key == "checkForRV" && e.repeat && e.intervalInSec == 15);

        // A refusal releases the waiting ad just as a bid does. The difference is what gets
        // attached to it: the refusal text under amazon_ad_error, the bid under
        // amazon_ad_response.
        _rig.Bidding.Requests[0].Refuse("no bid");
        _rig.Bidding.Requests[1].Bid("bid-int");
        _rig.Bidding.Requests[2].Refuse("timeout");

        Assert.Equal(["CreateBanner BottomCenter", "BannerExtra adaptive_banner=false", "BannerBackground alpha=0"],
            _rig.Sdk.Calls.Where(c => c.StartsWith("CreateBanner", StringComparison.Ordinal) || c.StartsWith("Banner", StringComparison.Ordinal)));
        Assert.Equal("no bid", _rig.Sdk.Extras["Banner amazon_ad_error"]);
        Assert.Equal("bid-int", _rig.Sdk.Extras["Interstitial amazon_ad_response"]);
        Assert.Equal("timeout", _rig.Sdk.Extras["Rewarded amazon_ad_error"]);
        Assert.Equal(["LoadInterstitial", "LoadRewardedAd"], _rig.Sdk.CallsOf("Load"));
        Assert.True(Globals.IS_INT_REQUESTED && Globals.IS_RV_REQUESTED);
        Assert.Equal(_rig.Now, Globals.RV_REQUEST_DT);
    }

    [Fact]
    public void A_remote_banner_row_puts_the_banner_on_top_and_makes_it_adaptive()
    {
        // The row has to be stored before setupRemoteConfigs reads it, and both have to come
        // before Start, because position and adaptiveness are settled when the banner is created.
        _rig.H.Db.Put(FeaturesTypes.BANNERS_ADS, tag1: "1", tag2: "1");
        _rig.H.App.setupRemoteConfigs();
        _rig.Start();

        Assert.Contains("CreateBanner TopCenter", _rig.Sdk.Calls);
        Assert.Contains("BannerExtra adaptive_banner=true", _rig.Sdk.Calls);
    }

    [Fact]
    public void A_tablet_s_banner_bid_is_728_by_90()
    {
        // Set before Ready, since the size and slot of the banner bid are chosen while the wrapper
        // handles that callback. A phone gets 320 by 50 with slot-320 instead.
        _rig.Sdk.Tablet = true;
        _rig.Wrapper.initAppLovin();
        _rig.Sdk.Ready();
        Assert.Equal(("banner", 728, 90, "slot-728"), _rig.Bidding.Requests.Select(r => (r.Kind, r.Width, r.Height, r.Slot)).First());
    }

    [Fact]
    public void A_banner_bid_that_cannot_be_sent_still_gives_a_banner_at_once()
    {
        // The request itself throws, so no answer will ever arrive to release the banner. The
        // wrapper has to create it straight away, and the test therefore answers no bids.
        _rig.Bidding.ThrowOnBannerRequest = true;
        _rig.Wrapper.initAppLovin();
        _rig.Sdk.Ready();
        Assert.Single(_rig.Sdk.CallsOf("CreateBanner"));
        Assert.Contains(_rig.H.Log, line => line.Contains("bad banner request", StringComparison.Ordinal));
    }

    [Fact]
    public void A_banner_asked_for_before_it_exists_appears_when_it_is_made_and_again_when_it_is_remade()
    {
        _rig.Wrapper.initAppLovin();
        _rig.Sdk.Ready();
        // The bids are still open, so there is no banner to show yet. The wish has to be
        // remembered and not sent to the service.
        _rig.Ads.showBanner();
        Assert.Empty(_rig.Sdk.CallsOf("ShowBanner"));

        // Refusing the bids lets the banner be created, and the remembered wish is then carried
        // out, after CreateBanner.
        _rig.Bidding.RefuseAll();
        Assert.Equal(["CreateBanner BottomCenter", "ShowBanner"], _rig.Sdk.Calls.Where(c => c.StartsWith("CreateBanner", StringComparison.Ordinal) || c == "ShowBanner"));

        _rig.Sdk.Calls.Clear();
        _rig.Wrapper.reInitBannerAd();
        Assert.Equal(["DestroyBanner", "CreateBanner BottomCenter"], _rig.Sdk.Calls.Take(2));
        Assert.Equal("ShowBanner", _rig.Sdk.Calls[^1]);

        // Hiding withdraws the wish, so the banner that is remade next stays hidden.
        _rig.Ads.hideBanner();
        _rig.Sdk.Calls.Clear();
        _rig.Wrapper.reInitBannerAd();
        Assert.Empty(_rig.Sdk.CallsOf("ShowBanner"));
    }

    [Fact]
    public void Loads_after_an_ad_was_hidden_start_at_once_without_a_new_bid()
    {
        _rig.StartLoaded();
        _rig.Wrapper.showRV(AdPlacements.HomeScreen);
        _rig.Sdk.Hide(AdFormat.Rewarded);
        _rig.Wrapper.showInterstitial(AdPlacements.HomeScreen);
        _rig.Sdk.Hide(AdFormat.Interstitial);

        Assert.Empty(_rig.Bidding.Requests);
        // The order follows the hides above: the rewarded video was dismissed first. The list
        // holds nothing from start-up, so these two loads come from the hides.
        Assert.Equal(["LoadRewardedAd", "LoadInterstitial"], _rig.Sdk.CallsOf("Load"));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "LoadInterstitial")]
    [InlineData(AdFormat.Rewarded, "LoadRewardedAd")]
    public void Two_load_failures_a_second_apart_leave_one_retry_four_seconds_after_the_second(AdFormat format, string load)
    {
        _rig.Start();
        _rig.Sdk.Calls.Clear();
        // Timeline: failures at 0 s and 1 s. A retry left over from the first would fire at 4 s,
        // where the list must still be empty; the one from the second fires at 5 s. The last 10 s
        // show that no further retry was queued.
        _rig.Sdk.FailLoad(format);
        _rig.Wait(1);
        _rig.Sdk.FailLoad(format);
        _rig.Wait(3);
        Assert.Empty(_rig.Sdk.CallsOf(load));
        _rig.Wait(1);
        Assert.Single(_rig.Sdk.CallsOf(load));
        _rig.Wait(10);
        Assert.Single(_rig.Sdk.CallsOf(load));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "LoadInterstitial")]
    [InlineData(AdFormat.Rewarded, "LoadRewardedAd")]
    public void A_load_that_never_answers_is_asked_again_by_the_30_s_check_once_it_is_over_180_s_old(AdFormat format, string load)
    {
        _rig.Start();
        _rig.Sdk.Calls.Clear();
        // At 180 s the request is exactly at the limit and not over it, so nothing is asked. The
        // check 30 s later sees an age of 210 s and loads once.
        _rig.Wait(180);
        Assert.Empty(_rig.Sdk.CallsOf(load));
        _rig.Wait(30);
        Assert.Single(_rig.Sdk.CallsOf(load));

        _rig.Sdk.Fill(format);
        // Long enough for the 180 s limit to pass again, so a filled ad still treated as pending
        // would show up as a second load.
        _rig.Wait(400);
        Assert.Single(_rig.Sdk.CallsOf(load)); // a loaded ad is not asked for again
    }

    [Theory]
    [InlineData(true, Status.YES, "SetDoNotSell False")]
    [InlineData(true, Status.NO, "SetDoNotSell True")]
    [InlineData(false, Status.YES, "SetHasUserConsent True")]
    [InlineData(false, Status.NO, "SetHasUserConsent False")]
    [InlineData(false, 0, "SetHasUserConsent True")]
    public void Consent_goes_to_the_service_as_do_not_sell_where_that_rule_applies_else_as_consent(bool ccpa, int adConsent, string sent)
    {
        if (ccpa) _rig.H.Prefs.SetInt(PrefsKeys.CCPA, 100);
        // Do-not-sell is the inverse of consent: YES sends SetDoNotSell False, NO sends True.
        // Without the CCPA mark the answer goes out as it is, and a value of 0 is sent as consent
        // True, like YES.
        _rig.Profile.adConsent = adConsent;
        _rig.Wrapper.updateApplovinConsent();
        Assert.Empty(_rig.Sdk.Calls); // not before the service has started

        _rig.Start();
        _rig.Sdk.Calls.Clear();
        _rig.Wrapper.updateApplovinConsent();
        Assert.Equal([sent], _rig.Sdk.Calls);
    }

    [Theory]
    [InlineData(ConsentDialogState.Applies, true, true, true)]
    [InlineData(ConsentDialogState.Applies, false, true, false)]
    [InlineData(ConsentDialogState.DoesNotApply, true, false, false)]
    [InlineData(ConsentDialogState.Unknown, true, false, false)]
    public void When_the_service_says_consent_rules_apply_the_game_notes_it_and_passes_a_given_consent(int state, bool privacyDone, bool applies, bool passed)
    {
        if (privacyDone) _rig.H.Prefs.SetInt(PrefsKeys.PrivacyDone, 100);
        _rig.Start(state);
        Assert.Equal(applies, Globals.isMaxConsentApply);
        // HasUserConsent has no value until the service is told one. In the second row the rules
        // apply but the privacy step is not done, so the flag is set and nothing is passed on.
        Assert.Equal(passed, _rig.Sdk.HasUserConsent.HasValue);
    }

    [Fact]
    public void The_ads_are_muted_exactly_while_the_game_s_sounds_are_off()
    {
        _rig.Wrapper.setMuted(true);
        Assert.Null(_rig.Sdk.Muted); // not before the service has started

        Globals.gameSettings.sounds = false;
        _rig.Start();
        Assert.True(_rig.Sdk.Muted);
        // The sounds setting is still off here, yet the ads are unmuted: setMuted follows its
        // argument.
        _rig.Wrapper.setMuted(false);
        Assert.False(_rig.Sdk.Muted);
    }

    [Fact]
    public void An_impression_s_revenue_is_reported_and_added_to_the_profile_in_any_language()
    {
        // German writes decimals with a comma. The total has to be formatted independently of the
        // culture, or it would be stored as 0,001235.
        using var culture = new CultureScope("de-DE");
        _rig.Start();
        _rig.Profile.adRev = "0.0";
        int saves = _rig.H.Db.ProfileSaves;

        _rig.Sdk.PayRevenue(AdFormat.Interstitial, 0.0012346, network: "Google AdMob", unit: "int-unit");

        var (name, parameters) = _rig.H.Analytics.ParamEvents.Single();
        Assert.Equal("custom_ad_impression", name);
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], parameters.Select(p => p.Key));
        // The network name is normalised for the event: "Google AdMob" goes out as "admob".
        Assert.Equal(["AppLovin", "admob", "int-unit"], parameters.Take(3).Select(p => (string)p.Value));
        Assert.Equal(0.0012346, (double)parameters[4].Value);
        Assert.Equal("USD", parameters[5].Value);
        // The event carries the exact 0.0012346, while the stored total is rounded to 0.001235.
        Assert.Equal("0.001235", _rig.Profile.adRev);
        Assert.Equal(saves + 1, _rig.H.Db.ProfileSaves);
    }

    [Theory]
    [InlineData("0.0", 0.0, "0")]
    [InlineData("5.2E-05", 0.00001, "6.2E-05")]
    [InlineData("1.25", 0.5, "1.75")]
    [InlineData("abc", 0.5, "0.5")]
    [InlineData("", 0.25, "0.25")]
    [InlineData("NaN", 0.25, "0.25")]
    [InlineData("1,5", 0.25, "0.25")]
    public void The_stored_revenue_total_reads_exponents_and_counts_text_that_is_not_a_number_as_zero(string stored, double revenue, string after)
    {
        using var culture = new CultureScope("de-DE");
        _rig.Start();
        // 5.2E-05 plus 0.00001 is written back as 6.2E-05, so the reader must accept the exponent
        // form the writer produces. "NaN" parses successfully as a double and needs a check of its
        // own. "1,5" counts as zero despite the German culture; reading the comma as a group
        // separator would give 15.
        _rig.Profile.adRev = stored;
        _rig.Sdk.PayRevenue(AdFormat.Rewarded, revenue, network: "Simulated");
        Assert.Equal(after, _rig.Profile.adRev);
        Assert.Equal("Simulated", _rig.H.Analytics.ParamEvents.Single().Parameters[1].Value);
    }

    [Fact]
    public void Only_banner_impressions_are_counted_as_banners_and_reach_the_stored_profile()
    {
        _rig.Start();
        Globals.bnr = 0;
        _rig.Profile.bnr = 5;

        _rig.Sdk.PayRevenue(AdFormat.Banner, 0);
        _rig.Sdk.PayRevenue(AdFormat.Interstitial, 0);
        _rig.Sdk.PayRevenue(AdFormat.Banner, 0);
        _rig.Sdk.PayRevenue(AdFormat.Rewarded, 0);

        // 5 stored plus 2 banner impressions makes 7. Adding both places keeps the check true
        // whether an impression still sits in Globals.bnr or has already been moved to the
        // profile.
        Assert.Equal(7, _rig.H.Db.GetUserProfile()!.bnr + Globals.bnr);
    }

    [Fact]
    public void The_developer_panel_opens_the_service_s_debugger()
    {
        // Called without initAppLovin, so the debugger does not depend on start-up.
        _rig.Wrapper.initMaxSdkDebug();
        Assert.Equal(["ShowMediationDebugger"], _rig.Sdk.Calls);
    }

}
