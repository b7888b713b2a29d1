/*
 * Checks what the game does when it is paused, resumed, closed or warned of low memory. Most tests
 * start a SplashHarness, bring it Home with AtHome, note the session, upload and save counts, send
 * one lifecycle call and compare. The game's state lives in static Globals and manager instances,
 * so values are noted before the call, and handlers added to the event bus are taken off again.
 * The last test uses an AdsRig instead and checks the interstitial pacing alone.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Services;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Startup;

[Collection(GlobalState.Name)]
public sealed class LifecycleTests
{
    /// <summary>
    /// The caller owns the harness and must dispose it. The feature row goes in before the splash
    /// starts, so the start already sees it.
    /// </summary>
    private static SplashHarness AtHome()
    {
        var h = new SplashHarness();
        h.Db.Put(FeaturesTypes.UserSession, tag1: "1");   // sessions are uploaded
        h.StartSplash();
        h.StepUntilSceneChanges();
        Assert.Equal(SplashScript.HomeScene, h.Scene);
        return h;
    }

    /// <summary>
    /// The start may upload sessions of its own, so tests compare this count before and after
    /// instead of expecting a fixed number.
    /// </summary>
    private static int SessionUploads(SplashHarness h) => h.Backend.Of(Constants.saveUserSession).Count;

    [Fact]
    public void Pause_and_resume_are_ignored_while_the_splash_is_shown()
    {
        using var h = new SplashHarness();
        h.Db.Put(FeaturesTypes.UserSession, tag1: "1");
        h.EnableCountryLookup();
        h.StartSplash();
        // Kept by reference: Assert.Same below fails if the resume puts a new session in its
        // place.
        var session = Globals.userSession;
        var backgroundAt = Globals.appBGDT;
        int uploads = SessionUploads(h);
        h.Ads.Calls.Clear();

        // Time has to move, or a background time wrongly set to now could equal the old one
        // unnoticed.
        h.Clock.Advance(TimeSpan.FromSeconds(30));
        h.Lifecycle.OnApplicationPause(true);
        h.Lifecycle.OnApplicationPause(false);

        Assert.Equal(backgroundAt, Globals.appBGDT);
        Assert.Same(session, Globals.userSession);
        // An end time still at its default shows that the pause did not close the session.
        Assert.Equal(default, session.eDt);
        Assert.Equal(uploads, SessionUploads(h));
        Assert.Empty(h.Ads.Calls);
    }

    [Fact]
    public void Going_to_the_background_closes_and_sends_the_session_and_writes_the_preferences()
    {
        using var h = AtHome();
        var session = Globals.userSession;
        int uploads = SessionUploads(h);
        int saves = h.Prefs.Saves;
        h.Clock.Advance(TimeSpan.FromSeconds(40));

        h.Lifecycle.OnApplicationPause(true);

        Assert.Equal(h.Clock.Now, Globals.appBGDT);
        Assert.Equal(h.Clock.Now, session.eDt);
        // The 40 seconds advanced above come back as the session's length.
        Assert.Equal(40, session.time);
        Assert.Equal(uploads + 1, SessionUploads(h));
        Assert.True(h.Prefs.Saves > saves);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coming_back_opens_a_new_session_resets_the_pacing_then_offers_the_return_interstitial(bool interstitialsBlocked)
    {
        using var h = AtHome();
        h.Lifecycle.OnApplicationPause(true);
        var old = Globals.userSession;
        // A count other than zero, so the 0 expected later can come only from a new session and
        // not from the old one carried over.
        old.intShow = 3;
        h.Clock.Advance(TimeSpan.FromMinutes(5));
        Globals.blockInterstitialAds = interstitialsBlocked;
        h.Ads.Calls.Clear();
        // The handler writes into the same list as the ads fake, so one comparison proves the
        // order of reset, interstitial and event.
        Action onReturn = () => h.Ads.Calls.Add("ReturnFromBG");
        EventBusManager.subscribe(EvtType.ReturnFromBG, onReturn);
        try
        {
            h.Lifecycle.OnApplicationPause(false);
        }
        finally
        {
            // The bus is static; a handler left on it would still be called in later tests.
            EventBusManager.unSubscribe(EvtType.ReturnFromBG, onReturn);
        }

        // intShow=0 in the reset call shows that the new session was already in place when the
        // pacing was reset, as the old one held 3. With interstitials blocked the reset still
        // happens, but neither the ad nor the event follows.
        string reset = $"reset(intShow=0, sDt={h.Clock.Now:HH:mm:ss})";
        string[] expected = interstitialsBlocked ? [reset] : [reset, "interstitial:" + AdPlacements.ReturnFromBG, "ReturnFromBG"];
        Assert.Equal(expected, h.Ads.Calls);
        Assert.NotSame(old, Globals.userSession);
        Assert.Equal(0, Globals.userSession.intShow);
        Assert.Equal(h.Clock.Now, Globals.appFGDT);
    }

    [Fact]
    public void Closing_the_window_writes_the_preferences()
    {
        using var h = AtHome();
        int saves = h.Prefs.Saves;
        h.Lifecycle.OnApplicationQuit();
        Assert.True(h.Prefs.Saves > saves);
        Assert.Contains("Applicaion going to be killed", h.Log);
    }

    [Fact]
    public void Low_memory_is_noted_by_both_listeners()
    {
        using var _ = new SplashHarness();
        var events = new NativeEventManager(() => "Home", () => AppManager.instance);
        events.ReceivedMemoryWarning("low");
        Assert.True(Globals.isMemoryWarning);
        // Cleared in between, so the second assert proves that MemoryManager sets the flag by
        // itself.
        Globals.isMemoryWarning = false;
        MemoryManager.instance.ReceivedMemoryWarning("low");
        Assert.True(Globals.isMemoryWarning);
    }

    /// <summary>
    /// The first value only tells whether an earlier check exists; its text is not used. A check
    /// from 1 to 600 seconds ago keeps the old time, 0.5 and 601 restart it.
    /// </summary>
    public static TheoryData<string?, double, bool> PacingCases => new()
    {
        // last check seconds ago (null: never), ..., "lastINTDt" restarted
        { null, 0, true },
        { "check", 0.5, true },    // under a second: the same moment, not a real check
        { "check", 1, false },
        { "check", 600, false },
        { "check", 601, true },
        { "check", -5, false },    // a check "in the future": the clock was turned back, nothing restarts
    };

    [Theory]
    [MemberData(nameof(PacingCases))]
    public void Interstitial_pacing_restarts_on_return_unless_it_was_checked_just_before(string? check, double secondsAgo, bool restarted)
    {
        using var rig = new Tarvell.Tests.Ads.AdsRig();
        var clock = rig.H.Clock;
        var prefs = rig.H.Prefs;
        // A day back, so a restarted time cannot be mistaken for the old one.
        var before = clock.Now.AddDays(-1);
        prefs.SetDate(PrefsKeys.LastINTDt, before);
        // The sign is turned: -5 seconds ago stores a check 5 seconds ahead of the clock.
        if (check is not null) prefs.SetDate(PrefsKeys.LastINTCheckDt, clock.Now.AddSeconds(-secondsAgo));

        rig.Ads.ResetInterstitialOnBG();

        Assert.Equal(restarted ? clock.Now : before, prefs.GetDate(PrefsKeys.LastINTDt, default));
        // The check time must exist afterwards even in the null case, where the test stored none.
        Assert.True(prefs.HasKey(PrefsKeys.LastINTCheckDt));
    }
}
