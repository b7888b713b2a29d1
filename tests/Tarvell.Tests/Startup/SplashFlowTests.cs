/*
 * Drives the splash scene frame by frame through SplashHarness and checks when it leaves and where
 * to: the home scene, the privacy screen, or nowhere when an update is forced. A test first sets
 * up stored rows, preferences and faults, then calls StartSplash, whose first frame runs start-up,
 * and then steps 0.1 s frames while answering the country lookup or the backend by hand. Set-up
 * that start-up reads must therefore come before StartSplash. The expected leaving times are
 * multiples of 0.3 s, the interval at which the splash checks whether it can go on.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Startup;

/// <summary>
/// The harness resets static state such as Globals and the GameLog sink, so these tests must not
/// overlap with others that use it; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class SplashFlowTests
{
    /// <summary>
    /// The sign of isFUReq matters: FakeVersions offers a row as a newer version only if the value
    /// is negative and its ver sorts after the running one by ordinal comparison.
    /// </summary>
    private static AppVersions Version(string ver, int isFUReq, string msg = "", string url = "") =>
        new() { ver = ver, isFUReq = isFUReq, os = "android", msgText = msg, url = url };

    /// <summary>
    /// Forcing takes both a positive isFUReq on the running version's row and a newer target row.
    /// With 1 but no "9.0.0" row, GetNewAppVersion returns null and the splash goes on to home.
    /// </summary>
    public static TheoryData<string, int?, bool, bool> UpdateCases => new()
    {
        // case, isFUReq of the running version (null: no row), a newer row exists, update forced
        { "no row for this version", null, true, false },
        { "this version needs nothing", 0, true, false },
        { "this version is a target", -100, true, false },
        { "forced, newer version known", 1, true, true },
        { "forced, but nothing newer", 1, false, false },
    };

    [Theory]
    [MemberData(nameof(UpdateCases))]
    public void Forced_update_stops_everything_only_when_a_newer_version_exists(string _, int? runningFU, bool newer, bool forced)
    {
        using var h = new SplashHarness();
        if (runningFU is { } fu) h.Versions.Rows.Add(Version(Globals.AppVersion, fu));
        if (newer) h.Versions.Rows.Add(Version("9.0.0", -100, "Please update to 9.0", "https://store.example.com/tarvell"));

        h.StartSplash();
        // Six seconds outlast the longest country wait tested here, 3.9 s, so a splash still
        // showing afterwards is being held and is not merely slow.
        h.StepUntilSceneChanges(6f);

        if (forced)
        {
            var panel = h.Host.Require(SplashScene.UpdatePanelName);
            Assert.Equal(SplashScene.Name, h.Scene);
            Assert.Equal(Status.YES, Globals.IsForceUpdateRequired);
            Assert.Equal("Please update to 9.0", h.Splash.updateMessage);
            Assert.Equal(0f, panel.Position.X, 1);
            Assert.Null(Globals.userProfile);           // no profile read
            Assert.Equal(0, h.Db.ProfileSaves);
            Assert.True(Globals.firstTimeSession);     // no session started
            Assert.Empty(h.Ads.Calls);

            // The address comes from the newer version's row; the running version's row has an
            // empty one.
            h.Host.Tap(SplashScene.UpdateButtonName);
            Assert.Equal(["https://store.example.com/tarvell"], h.OpenedUrls);
        }
        else
        {
            Assert.Equal(SplashScript.HomeScene, h.Scene);
            Assert.Equal(Status.NO, Globals.IsForceUpdateRequired);
            Assert.NotNull(Globals.userProfile);
        }
    }

    [Fact]
    public void An_unreadable_version_table_does_not_lock_the_player_out()
    {
        using var h = new SplashHarness();
        // Makes GetAppVersionByVer throw, as a missing table would; the splash must treat that as
        // no forced update.
        h.Versions.Throws = true;
        h.StartSplash();
        h.StepUntilSceneChanges();
        Assert.Equal(SplashScript.HomeScene, h.Scene);
    }

    [Fact]
    public void A_country_that_arrives_after_the_first_check_leads_on_at_the_second_check()
    {
        using var h = new SplashHarness();
        h.EnableCountryLookup();
        h.StartSplash();
        Assert.Single(h.Lookup.Requests);

        while (h.Elapsed < 0.4f) h.StepFrame();
        Assert.Equal(SplashScene.Name, h.Scene);
        // The reply lands at about 0.4 s, between the checks at 0.3 s and 0.6 s, so the splash
        // leaves at 0.6 s and not on arrival.
        h.Lookup.Answer(HeldCountryLookup.Reply("India"));

        float leftAt = h.StepUntilSceneChanges();
        Assert.Equal(0.6f, leftAt, 2);
        Assert.Equal(SplashScript.HomeScene, h.Scene);
        Assert.Equal("India", h.Profile.country);
    }

    [Fact]
    public void A_country_that_never_arrives_gives_thirteen_checks_then_home()
    {
        using var h = new SplashHarness();
        h.EnableCountryLookup();
        h.StartSplash();
        // Kept in a local because h.Splash searches for the node on each use, and timeCount is
        // read again after the scene has changed.
        var splash = h.Splash;

        while (h.Elapsed < 3.75f) h.StepFrame();
        Assert.Equal(SplashScene.Name, h.Scene);
        Assert.Equal(13, splash.timeCount);         // twelve checks made, the thirteenth is next

        float leftAt = h.StepUntilSceneChanges();
        // Thirteen checks 0.3 s apart end at 3.9 s. Elapsed is a running sum of floats, hence the
        // comparison to two decimals.
        Assert.Equal(3.9f, leftAt, 2);
        Assert.Equal(14, splash.timeCount);
        Assert.Equal(SplashScript.HomeScene, h.Scene);
        Assert.Equal(AppManager.UnknownCountry, h.Profile.country);
    }

    [Theory]
    [InlineData(false, true)]   // no lookup row: nothing to wait for
    [InlineData(true, false)]   // offline: no lookup is sent
    public void Without_a_lookup_out_the_splash_leads_on_at_the_first_check(bool lookupRow, bool online)
    {
        using var h = new SplashHarness { Online = online };
        if (lookupRow) h.EnableCountryLookup();
        h.StartSplash();
        Assert.Empty(h.Lookup.Requests);
        Assert.Equal(0.3f, h.StepUntilSceneChanges(), 2);
        Assert.Equal(SplashScript.HomeScene, h.Scene);
    }

    [Fact]
    public void A_failed_lookup_ends_the_wait_at_the_next_check()
    {
        using var h = new SplashHarness();
        h.EnableCountryLookup();
        h.StartSplash();
        while (h.Elapsed < 0.95f) h.StepFrame();
        // A null body stands for a failed request. It arrives at about 1.0 s, and the next
        // multiple of 0.3 s is 1.2 s.
        h.Lookup.Answer(null);
        Assert.Equal(1.2f, h.StepUntilSceneChanges(), 2);
    }

    /// <summary>
    /// A null time means that answer never comes. In the second case the configuration arrives at
    /// 1.0 s and the country at 2.0 s, so the seventh check, at 2.1 s, is the first to see it.
    /// </summary>
    public static TheoryData<string, bool, float?, float?, float, bool> FirstLaunchCases => new()
    {
        // case, a backend is configured, its configuration (bringing the lookup's row) answers at,
        // the country (an EU one) answers at, the splash leaves at, through the privacy screen
        { "backend, country known by the first check", true, 0.1f, 0.2f, 0.3f, true },
        { "backend, country known at 2.1 s", true, 1.0f, 2.0f, 2.1f, true },
        { "backend, the lookup never answers", true, 1.0f, null, 3.9f, false },
        { "backend, the configuration never answers", true, null, null, 3.9f, false },
        { "no backend: nothing can answer, no wait", false, null, null, 0.3f, false },
    };

    [Theory]
    [MemberData(nameof(FirstLaunchCases))]
    public void A_first_launch_waits_for_the_country_while_its_lookup_or_the_configuration_bringing_it_is_on_its_way(
        string _, bool backend, float? configAt, float? countryAt, float leavesAt, bool privacyScreen)
    {
        using var h = new SplashHarness();
        // Holds the configuration request back so that the loop below can answer it at a chosen
        // time; it must be set before start-up sends the request.
        if (backend) h.Backend.Holds.Add(Constants.GetConfigs);
        h.StartSplash();
        Assert.Empty(h.Lookup.Requests); // a first launch has no lookup row yet

        // StepUntilSceneChanges would not do here: the privacy screen opens while the splash is
        // still the current scene, so the loop also looks for that screen. The 6 s limit ends a
        // run that does neither.
        while (h.Scene == SplashScene.Name && h.Host.Find<GDPRScreen>(nameof(ScreenType.GDPRScreen)) == null && h.Elapsed < 6f)
        {
            // Half a frame of tolerance picks out one frame despite float rounding. The
            // configuration has to be answered before the country, because Lookup.Answer indexes a
            // request that exists only once the lookup row is stored.
            if (configAt is { } c && Math.Abs(h.Elapsed - c) < 0.05f)
            {
                var (_, fetched) = Assert.Single(h.Backend.Held);
                h.EnableCountryLookup(); // the reply's rows are stored before its callback runs
                fetched!(Constants.Success, null);
                Assert.Single(h.Lookup.Requests); // asked at once, not at the next background run
            }
            if (countryAt is { } at && Math.Abs(h.Elapsed - at) < 0.05f)
                h.Lookup.Answer(HeldCountryLookup.Reply("Germany"));
            h.StepFrame();
        }

        Assert.Equal(leavesAt, h.Elapsed, 2);
        Assert.Equal(privacyScreen, h.Host.Find<GDPRScreen>(nameof(ScreenType.GDPRScreen)) != null);
        Assert.Equal(privacyScreen ? SplashScene.Name : SplashScript.HomeScene, h.Scene);
        Assert.DoesNotContain(h.Ads.Calls, call => call.StartsWith("interstitial", StringComparison.Ordinal) || call == "banner:show");
    }

    /// <summary>
    /// The screen shows when PrivacyDone is not stored, the country is known, and at least one of
    /// three holds: an EU country spelt exactly, CCPA, or the ad service's consent flag. An unknown
    /// country hides it even when both flags are set.
    /// </summary>
    public static TheoryData<string, bool, string, bool, bool, bool> PrivacyCases => new()
    {
        // case, "PrivacyDone" stored, country, "CCPA" stored, ad service says consent applies, screen shown
        { "EU player, never asked", false, "Germany", false, false, true },
        { "EU player, already accepted", true, "Germany", false, false, false },
        { "player outside the EU", false, "India", false, false, false },
        { "Californian player", false, "United States", true, false, true },
        { "ad service says consent applies", false, "India", false, true, true },
        { "country still unknown", false, AppManager.UnknownCountry, true, true, false },
        { "country names match exactly", false, "germany", false, false, false },
        { "accepted before, every rule applies", true, "Germany", true, true, false },
        { "accepted before, outside the EU with CCPA", true, "India", true, false, false },
        { "outside the EU, no rule applies", false, "India", false, false, false },
        { "outside the EU, CCPA and consent both apply", false, "India", true, true, true },
        { "EU player whose country is not known yet", false, AppManager.UnknownCountry, false, false, false },
    };

    [Theory]
    [MemberData(nameof(PrivacyCases))]
    public void Privacy_screen_decision(string _, bool privacyDone, string country, bool ccpa, bool maxConsent, bool shown)
    {
        using var h = new SplashHarness();
        // StoreProfile also clears Globals.userProfile, so start-up has to read the country back
        // from the database.
        h.StoreProfile(country);
        if (privacyDone) h.Prefs.SetInt(PrefsKeys.PrivacyDone, 100);
        if (ccpa) h.Prefs.SetInt(PrefsKeys.CCPA, 100);
        // Set after the harness is built, since its constructor resets Globals.
        Globals.isMaxConsentApply = maxConsent;

        h.StartSplash();
        h.StepUntilSceneChanges(5f);

        if (shown)
        {
            Assert.Equal(SplashScene.Name, h.Scene);
            Assert.NotNull(h.Host.Find<GDPRScreen>(nameof(ScreenType.GDPRScreen)));
        }
        else
        {
            Assert.Equal(SplashScript.HomeScene, h.Scene);
        }
    }

    [Fact]
    public void Accepting_the_privacy_screen_records_it_passes_consent_and_goes_home_and_later_starts_skip_it()
    {
        using var h = new SplashHarness();
        h.StoreProfile("France");
        h.StartSplash();
        h.StepUntilSceneChanges(5f);
        Assert.Equal(SplashScene.Name, h.Scene);

        h.Host.Back();                                  // the screen is left only by accepting
        Assert.Equal(SplashScene.Name, h.Scene);
        h.Host.Tap(GDPRScreen.AcceptButtonName);

        Assert.Equal(SplashScript.HomeScene, h.Scene);
        Assert.Equal(100, h.Prefs.GetInt(PrefsKeys.PrivacyDone));
        Assert.Equal(1, h.Ads.Calls.Count(c => c == "consent"));

        // The same harness keeps its Prefs, so this second start finds PrivacyDone stored, as a
        // relaunch would.
        h.StartSplash();
        h.StepUntilSceneChanges(5f);
        Assert.Equal(SplashScript.HomeScene, h.Scene);
    }

    /// <summary>
    /// These names must match the switch in the test below; one that matches no case breaks
    /// nothing, and the Failure assertion then fails.
    /// </summary>
    public static TheoryData<string> FailingSteps => new() { "ad start-up", "profile read", "application core" };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_failing_start_up_step_still_reaches_home_with_a_profile(string failing)
    {
        using var h = new SplashHarness();
        switch (failing)
        {
            case "ad start-up": h.Ads.InitThrows = true; break;
            case "profile read": h.Db.FailOnProfileRead = true; break;
            // Throws inside the factory that makes the AppManager, before a caller has an instance
            // to use.
            case "application core": h.OnAppManagerMade = _ => throw new IOException("database is locked"); break;
        }

        h.StartSplash();
        Assert.Equal(Constants.Failure, h.Splash.StartUpStatus);
        h.StepUntilSceneChanges();

        Assert.Equal(SplashScript.HomeScene, h.Scene);
        Assert.NotNull(Globals.userProfile);
        Assert.Equal(AppManager.UnknownCountry, h.Profile.country);
        Assert.Contains(h.Log, l => l.StartsWith("App Startup failed") || l.StartsWith("App start-up failed"));
        // With no AppManager made, its appStartUp cannot run and log its own exception, so that
        // case is left out.
        if (failing != "application core")
            Assert.Contains(h.Log, l => l.StartsWith("Exception in appStartUp = "));
    }

    [Fact]
    public void A_throwing_start_up_callback_is_not_called_again_as_a_failure()
    {
        using var h = new SplashHarness();
        h.StartSplash();
        var reports = new List<int>();
        // The callback throws on the success report. Were it called inside the guarded part of
        // start-up, the catch would report again and the list would hold a second status.
        Assert.Throws<InvalidOperationException>(() =>
            AppManager.instance.appStartUp(status => { reports.Add(status); throw new InvalidOperationException("caller broke"); }));
        Assert.Equal([Constants.Success], reports);
    }

    [Fact]
    public void The_theme_event_is_logged_once_about_fifteen_seconds_after_start()
    {
        using var h = new SplashHarness();
        h.StartSplash();
        h.StepUntilSceneChanges();
        string expected = "StartTheme_" + Globals.gameSettings.selectedThemeId;

        // The scheduler is a node in the engine and gets its turn in stepped frames, so each clock
        // advance is followed by some.
        h.Clock.Advance(TimeSpan.FromSeconds(14));
        h.Host.StepSeconds(1.1f);
        Assert.DoesNotContain(expected, Globals.firebasePendingEvtList ?? []);

        h.Clock.Advance(TimeSpan.FromSeconds(2));
        h.Host.StepSeconds(3.1f);
        // Another thirty seconds would bring a second entry if the event repeated.
        h.Clock.Advance(TimeSpan.FromSeconds(30));
        h.Host.StepSeconds(2.1f);
        Assert.Single(Globals.firebasePendingEvtList!, e => e == expected);
    }
}
