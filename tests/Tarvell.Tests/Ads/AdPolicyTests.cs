/*
 * Drives the ad rules on a fake clock: a test changes an input, such as a preference, a Globals
 * field, the profile or a remote row, and asks whether an interstitial, banner or rewarded video
 * is allowed. The constructor calls StartLoaded, so each test begins with the rules passing and
 * both full-screen ads loaded. Shows run from AdsManager through the wrapper to the scripted
 * service, whose Display, FailDisplay and Hide play the part of its callbacks. Globals is static,
 * so the class belongs to the GlobalState collection, whose tests do not run in parallel with each
 * other.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Services;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Ads;

/// <summary>The interstitial pacing, the banner and whether a rewarded video may be offered, on a fake clock.</summary>
[Collection(GlobalState.Name)]
public sealed class AdPolicyTests : IDisposable
{
    private readonly AdsRig _rig = new();

    public AdPolicyTests() => _rig.StartLoaded();

    /// <summary>
    /// The rig subscribes to a static event bus; without this its listeners would stay there for
    /// later tests.
    /// </summary>
    public void Dispose() => _rig.Dispose();

    private DateTime Now => _rig.Now;

    /// <summary>
    /// The placements that have an interstitial rule. Several tests loop over this list, so a new
    /// placement with a rule belongs here too.
    /// </summary>
    public static readonly string[] ShownPlacements =
        [AdPlacements.HomeScreen, AdPlacements.PausedScreen, AdPlacements.OnAdBreak, AdPlacements.ReturnFromBG, AdPlacements.OnGameOver, AdPlacements.NewBlockOpen];

    [Fact]
    public void With_every_condition_met_each_interstitial_placement_is_allowed_and_the_others_never_are()
    {
        foreach (var placement in ShownPlacements)
            Assert.True(_rig.Allows(placement), placement);
        foreach (var placement in new[] { AdPlacements.BlockDoubleUp, AdPlacements.OnGameReset, AdPlacements.Shop, "", "home" })
        {
            // The clock stands still, so a stamp left by the previous placement would look the
            // same. Deleting it first proves that this check wrote it.
            _rig.H.Prefs.DeleteKey(PrefsKeys.LastINTCheckDt);
            Assert.False(_rig.Allows(placement), placement);
            Assert.Equal(Now, _rig.H.Prefs.GetDate(PrefsKeys.LastINTCheckDt, default)); // the check is stamped all the same
        }
    }

    /// <summary>
    /// Each setup breaks one condition of a rig that otherwise passes. The row without a loaded
    /// interstitial uses up the loaded one by showing it through the wrapper.
    /// </summary>
    public static TheoryData<string, Action<AdsRig>> RefusedEverywhere => new()
    {
        { "an ad-free player", r => r.Profile.isAddFree = Status.YES },
        { "no interstitial loaded", r => { r.Sdk.Calls.Clear(); r.Wrapper.showInterstitial(AdPlacements.HomeScreen); } },
        { "offline", r => r.H.Online = false },
        { "installed 120.4 s ago (rounds to 120, not after 120)", r => r.H.Prefs.SetDate(PrefsKeys.InstallDt, r.Now.AddSeconds(-120.4)) },
        { "no install date (written now, age 0)", r => r.H.Prefs.DeleteKey(PrefsKeys.InstallDt) },
    };

    [Theory]
    [MemberData(nameof(RefusedEverywhere))]
    public void Every_placement_is_refused_for(string why, Action<AdsRig> setup)
    {
        // The setup runs once for all placements, so one check can affect the next: with no
        // install date the first check writes it, and the later ones are refused for an age of 0.
        setup(_rig);
        foreach (var placement in ShownPlacements)
            Assert.False(_rig.Allows(placement), why + ": " + placement);
    }

    [Fact]
    public void The_network_is_asked_only_when_a_card_is_due_and_without_one_the_due_card_is_refused()
    {
        Globals.lastIntShownDT = Now.AddSeconds(-60);
        var asks = _rig.NetworkAsks;
        // Only 60 s have passed since the last card, so the rule refuses before it reaches the
        // network question and the counter stays put.
        Assert.False(_rig.Allows(AdPlacements.HomeScreen)); // not due yet
        Assert.Equal(asks, _rig.NetworkAsks);

        Globals.lastIntShownDT = Now.AddSeconds(-600);
        _rig.H.Online = false;
        Assert.False(_rig.Allows(AdPlacements.HomeScreen));
        _rig.H.Online = true;
        Assert.True(_rig.Allows(AdPlacements.HomeScreen));
        // Two asks: the due check while offline and the one while online. The check that was not
        // due added none.
        Assert.Equal(asks + 2, _rig.NetworkAsks);
    }

    [Fact]
    public void Offline_at_the_first_check_the_install_date_waits_for_a_network()
    {
        _rig.H.Prefs.DeleteKey(PrefsKeys.InstallDt);
        _rig.H.Online = false;
        Assert.False(_rig.Allows(AdPlacements.HomeScreen));
        // The network condition comes before the write, so the install age starts to count at the
        // first check made online.
        Assert.False(_rig.H.Prefs.HasKey(PrefsKeys.InstallDt));
    }

    [Fact]
    public void An_install_age_that_rounds_above_the_limit_passes_and_a_missing_install_date_is_written()
    {
        // 120.6 rounds to 121, which is above the limit of 120.
        _rig.H.Prefs.SetDate(PrefsKeys.InstallDt, Now.AddSeconds(-120.6));
        Assert.True(_rig.Allows(AdPlacements.HomeScreen));

        _rig.H.Prefs.DeleteKey(PrefsKeys.InstallDt);
        // The answer is ignored because the call matters here for what it writes; the refusal
        // itself is a row of RefusedEverywhere.
        _rig.Allows(AdPlacements.HomeScreen);
        Assert.Equal(Now, _rig.H.Prefs.GetDate(PrefsKeys.InstallDt, default));
    }

    /// <summary>
    /// A row sets only what it tests, since the rig's last interstitial is a day old. The break
    /// rows fit a step of 30 s either way from the ad break interval: 180 gives 150 for an offer
    /// wall campaign and 210 for a paying player. With an interval of 30 the offer wall is left
    /// with 0, which allows no break at all. The campaign is matched by a part of its text, as
    /// "US_Offer_Wall_2" shows.
    /// </summary>
    public static TheoryData<string, Action<AdsRig>, string, bool> Cases => new()
    {
        // "after" is strict: exactly the interval is not yet after it.
        { "last interstitial 120 s ago", r => Globals.lastIntShownDT = r.Now.AddSeconds(-120), AdPlacements.HomeScreen, false },
        { "last interstitial 121 s ago", r => Globals.lastIntShownDT = r.Now.AddSeconds(-121), AdPlacements.HomeScreen, true },
        { "game over 120 s after", r => Globals.lastIntShownDT = r.Now.AddSeconds(-120), AdPlacements.OnGameOver, false },
        { "pause 121 s after", r => Globals.lastIntShownDT = r.Now.AddSeconds(-121), AdPlacements.PausedScreen, true },
        { "new block 120 s after", r => Globals.lastIntShownDT = r.Now.AddSeconds(-120), AdPlacements.NewBlockOpen, false },
        { "background 180 s ago", r => Globals.appBGDT = r.Now.AddSeconds(-180), AdPlacements.ReturnFromBG, false },
        { "background 181 s ago", r => Globals.appBGDT = r.Now.AddSeconds(-181), AdPlacements.ReturnFromBG, true },
        { "background: the last interstitial does not count", r => Globals.lastIntShownDT = r.Now, AdPlacements.ReturnFromBG, true },
        // Ad breaks: 180 s, 150 s for an "Offer_Wall" campaign, 210 s for a paying player.
        { "break 180 s after", r => Globals.lastIntShownDT = r.Now.AddSeconds(-180), AdPlacements.OnAdBreak, false },
        { "break 181 s after", r => Globals.lastIntShownDT = r.Now.AddSeconds(-181), AdPlacements.OnAdBreak, true },
        { "offer wall, 150 s after", r => { r.Profile.campaign = "US_Offer_Wall_2"; Globals.lastIntShownDT = r.Now.AddSeconds(-150); }, AdPlacements.OnAdBreak, false },
        { "offer wall, 151 s after", r => { r.Profile.campaign = "US_Offer_Wall_2"; Globals.lastIntShownDT = r.Now.AddSeconds(-151); }, AdPlacements.OnAdBreak, true },
        { "paying, 210 s after", r => { r.Profile.isIAPUser = 1; Globals.lastIntShownDT = r.Now.AddSeconds(-210); }, AdPlacements.OnAdBreak, false },
        { "paying, 211 s after", r => { r.Profile.isIAPUser = 1; Globals.lastIntShownDT = r.Now.AddSeconds(-211); }, AdPlacements.OnAdBreak, true },
        { "offer wall with a 30 s break: no breaks at all", r => { Globals.adBreakIntvl = 30; r.Profile.campaign = "Offer_Wall"; }, AdPlacements.OnAdBreak, false },
        { "a 30 s break otherwise", r => Globals.adBreakIntvl = 30, AdPlacements.OnAdBreak, true },
        { "4 shots of 5 needed", r => { Globals.minTapsForADBreak = 5; Globals.tapsSinceLastINT = 4; }, AdPlacements.OnAdBreak, false },
        { "5 shots of 5 needed", r => { Globals.minTapsForADBreak = 5; Globals.tapsSinceLastINT = 5; }, AdPlacements.OnAdBreak, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pacing(string why, Action<AdsRig> setup, string placement, bool allowed)
    {
        setup(_rig);
        // Assert.Equal takes no message, so the comparison goes through Assert.True to name the
        // failing row.
        Assert.True(allowed == _rig.Allows(placement), why);
    }

    [Theory]
    [InlineData(AdPlacements.OnAdBreak, false)]
    [InlineData(AdPlacements.OnGameOver, false)]
    [InlineData(AdPlacements.PausedScreen, false)]
    [InlineData(AdPlacements.HomeScreen, false)]
    [InlineData(AdPlacements.NewBlockOpen, true)]
    [InlineData(AdPlacements.ReturnFromBG, true)]
    public void Right_after_a_long_stay_in_the_background_only_the_new_block_and_return_interstitials_may_show(string placement, bool allowed)
    {
        Globals.appBGDT = Now.AddSeconds(-300);
        Globals.appFGDT = Now.AddSeconds(-10); // 290 s away, back 10 s ago, inside the 30 s grace
        Assert.Equal(allowed, _rig.Allows(placement));

        Globals.appFGDT = Now.AddSeconds(-31); // the grace is over
        // The return placement passes as well, because 300 s since leaving is more than the 180 s
        // it needs.
        Assert.True(_rig.Allows(placement));

        Globals.appBGDT = Now.AddSeconds(-40);
        Globals.appFGDT = Now.AddSeconds(-10); // a 30 s stay is no real stay: no grace
        // The return placement is left out because 40 s since leaving is below its own 180 s, so
        // it would be refused for that and say nothing about the grace.
        if (placement != AdPlacements.ReturnFromBG) Assert.True(_rig.Allows(placement));
    }

    [Fact]
    public void A_remote_row_with_an_empty_interval_allows_the_screen_placements_at_once_and_leaves_no_ad_break()
    {
        _rig.H.Db.Put(FeaturesTypes.INTERSTITIAL_ADS_Def1, tag1: "", tag2: "120", tag3: "180", tag4: "0");
        // The row takes effect only when the configuration is read again, so this call must follow
        // the Put.
        _rig.H.App.setupRemoteConfigs();
        // One second would fail any normal interval, so a placement that is allowed now has no
        // wait at all.
        Globals.lastIntShownDT = Now.AddSeconds(-1);

        foreach (var placement in new[] { AdPlacements.HomeScreen, AdPlacements.OnGameOver, AdPlacements.PausedScreen, AdPlacements.NewBlockOpen })
            Assert.True(_rig.Allows(placement), placement);
        // The same row turns ad breaks off instead of removing their wait, like the offer wall
        // case with an interval of 30.
        Assert.False(_rig.Allows(AdPlacements.OnAdBreak));
    }

    [Fact]
    public void Show_interstitial_asks_the_wrapper_only_when_the_rule_allows_and_holds_back_pop_ups_while_it_shows()
    {
        Globals.lastIntShownDT = Now.AddSeconds(-10);
        _rig.Ads.showInterstitial(AdPlacements.OnGameOver);
        // Ten seconds is inside the interval, so the request stops at the policy and the service
        // hears nothing.
        Assert.Empty(_rig.Sdk.CallsOf("ShowInterstitial"));

        Globals.lastIntShownDT = Now.AddDays(-1);
        _rig.Ads.showInterstitial(AdPlacements.OnGameOver);
        Assert.Equal(["ShowInterstitial GameOver"], _rig.Sdk.CallsOf("ShowInterstitial"));
        // The hold begins with the request and not with the display, so it also covers the time in
        // which the card is still opening.
        Assert.True(Globals.blockInterstitialAds);
        Assert.DoesNotContain("INT_GameOver", _rig.H.Analytics.Events); // asked for, not shown yet
        _rig.Sdk.Display(AdFormat.Interstitial, AdPlacements.OnGameOver);
        Assert.Contains("INT_GameOver", _rig.H.Analytics.Events);
    }

    [Fact]
    public void While_a_card_is_up_nothing_asks_for_another_and_the_hold_stays_until_it_closes()
    {
        Globals.lastIntShownDT = Now.AddDays(-1);
        _rig.Ads.showInterstitial(AdPlacements.OnGameOver);
        _rig.Sdk.Display(AdFormat.Interstitial, AdPlacements.OnGameOver);
        _rig.Sdk.Fill(AdFormat.Interstitial); // even with another ad ready

        // Time moves past the stale-request limit and the periodic check then runs. A check that
        // took the open card for a lost request would drop the hold or load another ad.
        _rig.H.Advance(Tarvell.Monetization.ApplovinManager.StaleRequestSec + 40);
        _rig.H.Scheduler.Tick(Tarvell.Monetization.ApplovinManager.RequestCheckSec);
        _rig.Wrapper.requestInterstitial();
        foreach (var placement in ShownPlacements) Assert.False(_rig.Allows(placement), placement);
        _rig.Ads.showInterstitial(AdPlacements.OnAdBreak);
        // Calling the wrapper directly skips the policy, so this shows that the wrapper refuses a
        // second card by itself.
        _rig.Wrapper.showInterstitial(AdPlacements.OnAdBreak);

        Assert.Equal(["ShowInterstitial GameOver"], _rig.Sdk.CallsOf("ShowInterstitial"));
        // StartLoaded cleared the recorded calls, so an empty list means that neither the timer,
        // the explicit request nor the second show led to a load.
        Assert.Empty(_rig.Sdk.CallsOf("LoadInterstitial"));
        Assert.True(Globals.blockInterstitialAds);
        Assert.Equal(["INT_GameOver"], _rig.H.Analytics.Events.Where(e => e.StartsWith("INT_", StringComparison.Ordinal)));

        _rig.Sdk.Hide(AdFormat.Interstitial);
        Assert.False(Globals.blockInterstitialAds);
        Assert.Single(_rig.Sdk.CallsOf("LoadInterstitial")); // the close loads the next one
    }

    [Fact]
    public void A_card_that_fails_to_show_releases_the_hold_and_logs_no_show()
    {
        Globals.lastIntShownDT = Now.AddDays(-1);
        _rig.Ads.showInterstitial(AdPlacements.OnGameOver);
        // A card that never opened will not report a close, so the failure has to release the
        // hold; otherwise it would stay set.
        _rig.Sdk.FailDisplay(AdFormat.Interstitial);

        Assert.False(Globals.blockInterstitialAds);
        Assert.False(_rig.Wrapper.isFullScreenAdShowing);
        Assert.DoesNotContain(_rig.H.Analytics.Events, e => e.StartsWith("INT_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_banner_shows_once_until_hidden_and_never_for_an_ad_free_player()
    {
        _rig.Ads.showBanner();
        _rig.Ads.showBanner();
        _rig.Ads.hideBanner();
        _rig.Ads.showBanner();
        // The second show adds no call because the banner is already up, and hiding it lets the
        // next show through. Shows and hides are filtered together to keep their order.
        Assert.Equal(["ShowBanner", "HideBanner", "ShowBanner"], _rig.Sdk.Calls.Where(c => c is "ShowBanner" or "HideBanner"));

        _rig.Ads.hideBanner();
        _rig.Sdk.Calls.Clear();
        _rig.Profile.isAddFree = Status.YES;
        _rig.Ads.showBanner();
        Assert.Empty(_rig.Sdk.CallsOf("ShowBanner"));
        Assert.True(_rig.Ads.isBnrHidden);
    }

    /// <summary>
    /// The install age is rounded as for interstitials, but the limit is 90 s: 90.4 becomes 90 and
    /// is refused, 90.6 becomes 91 and passes. The minimum gap between videos holds back paying
    /// players only, and being ad-free does not matter.
    /// </summary>
    public static TheoryData<string, Action<AdsRig>, bool> VideoCases => new()
    {
        { "a free player, installed a day ago", _ => { }, true },
        { "installed 90 s ago", r => r.H.Prefs.SetDate(PrefsKeys.InstallDt, r.Now.AddSeconds(-90)), false },
        { "installed 90.4 s ago", r => r.H.Prefs.SetDate(PrefsKeys.InstallDt, r.Now.AddSeconds(-90.4)), false },
        { "installed 90.6 s ago", r => r.H.Prefs.SetDate(PrefsKeys.InstallDt, r.Now.AddSeconds(-90.6)), true },
        { "no install date", r => r.H.Prefs.DeleteKey(PrefsKeys.InstallDt), false },
        { "videos switched off remotely", r => r.H.Db.Put(FeaturesTypes.REWARDED_ADS, status: -100), false },
        { "no videos row", r => r.H.Db.Remove(FeaturesTypes.REWARDED_ADS), false },
        { "no video loaded", r => r.Wrapper.showRV(AdPlacements.HomeScreen), false },
        { "an ad-free player", r => r.Profile.isAddFree = Status.YES, true },
        { "paying, 600 s minimum, last video 600 s ago", r => PayingWithGap(r, 600), false },
        { "paying, 600 s minimum, last video 601 s ago", r => PayingWithGap(r, 601), true },
        { "free, 600 s minimum, last video 10 s ago", r => { PayingWithGap(r, 10); r.Profile.isIAPUser = 0; }, true },
    };

    /// <summary>
    /// Makes the player a paying one with a minimum gap of 600 s, carried by tag3. A row for a free
    /// player must reset isIAPUser after this call, not before it.
    /// </summary>
    private static void PayingWithGap(AdsRig rig, int secondsSinceLastVideo)
    {
        rig.Profile.isIAPUser = 1;
        rig.H.Db.Put(FeaturesTypes.REWARDED_ADS, tag1: "", tag3: "600");
        rig.H.Prefs.SetDate(PrefsKeys.LastTimeRVShown, rig.Now.AddSeconds(-secondsSinceLastVideo));
    }

    [Theory]
    [MemberData(nameof(VideoCases))]
    public void A_rewarded_video_is_offered_for(string why, Action<AdsRig> setup, bool offered)
    {
        setup(_rig);
        Assert.True(offered == _rig.Ads.isRewardedVideoAvailable(), why);
    }

    [Fact]
    public void The_offer_poll_tells_the_video_buttons_only_while_a_video_may_be_offered()
    {
        // Wait runs a scheduler pass each second; 15 s covers exactly one poll, hence a single
        // event.
        _rig.Wait(15);
        Assert.Equal([EvtType.VideoAdLoaded], _rig.Events);

        _rig.Events.Clear();
        // The install age is at most 15 s at the next poll, below the 90 s limit, so the poll
        // stays silent.
        _rig.H.Prefs.SetDate(PrefsKeys.InstallDt, Now);
        _rig.Wait(15);
        Assert.Empty(_rig.Events);
    }

    [Fact]
    public void An_ad_free_player_still_gets_rewarded_videos()
    {
        _rig.Profile.isAddFree = Status.YES;
        var statuses = new List<int>();
        _rig.Ads.showRewardBaseAd(statuses.Add, AdPlacements.Shop);
        // The ad-free flag that stops banners and interstitials must not stop this request on its
        // way to the service.
        Assert.Equal(["ShowRewardedAd Shop"], _rig.Sdk.CallsOf("ShowRewardedAd"));
    }
}
