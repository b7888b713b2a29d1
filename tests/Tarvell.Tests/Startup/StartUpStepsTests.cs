/*
 * Runs the game's start-up through SplashHarness and checks what it leaves in the preferences, the
 * live and stored profile, the log and the recorded requests. Settings, stored profiles and the
 * country lookup have to be prepared before StartSplash, because start-up reads them. A later
 * start is played by calling appStartUp again on the same AppManager, with the harness clock moved
 * by hand in between. Much of the state is static (Globals, UIGlobals, AppSettings.Current,
 * GameLog), so each test makes its own harness and disposes it.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Startup;

[Collection(GlobalState.Name)]
public sealed class StartUpStepsTests
{
    [Fact]
    public void A_first_launch_writes_every_default_and_a_later_launch_keeps_the_stored_values()
    {
        using var h = new SplashHarness();
        var now = SplashHarness.Start;
        h.StartSplash();

        var p = h.Prefs;
        Assert.Equal("no", p.GetString(PrefsKeys.IsAPNSRegistered));
        Assert.Equal(PrefsKeys.PopupAdFree, p.GetString(PrefsKeys.LastPopUpType));
        // HasKey together with a default of -1 tells a stored zero from a missing key, which would
        // otherwise also read as zero.
        foreach (var zero in new[] { PrefsKeys.RewardShareDone, PrefsKeys.LevelSinceLastAd, PrefsKeys.TimeSinceLastAd,
                     PrefsKeys.LevelSinceLastRV, PrefsKeys.TodayRvCount, PrefsKeys.IsReview })
            Assert.True(p.HasKey(zero) && p.GetInt(zero, -1) == 0, zero);
        // These exact comparisons hold because the harness clock stays at Start until a test
        // advances it. Some dates are stored in the past, by three days or 1000 seconds, while the
        // install date is the moment itself.
        Assert.Equal(now.AddDays(-3), p.GetDate(PrefsKeys.LastIAPDiscAvailableDt, default));
        Assert.Equal(now.AddSeconds(-1000), p.GetDate(PrefsKeys.LastTimeRVShown, default));
        Assert.Equal(now.AddDays(-3), p.GetDate(PrefsKeys.LastPopUpDt, default));
        Assert.Equal(now, p.GetDate(PrefsKeys.InstallDt, default));
        Assert.Equal(now, p.GetDate(PrefsKeys.LastINTDt, default));
        Assert.Equal(Globals.AppVersionNumeric, p.GetInt(PrefsKeys.InstallVersion));
        // Ten sessions stand stored before the first one, which then counts itself.
        Assert.Equal(11, p.GetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility));
        Assert.Single(h.Log, l => l == "New User");

        var profile = h.Profile;
        Assert.Equal(DateText.Format(now), profile.installDt);
        Assert.Equal(Globals.AppVersionNumeric, profile.installVersion);

        // Moving two days on and storing a 4 makes an overwrite visible: a default written again
        // would give a later date or a zero.
        h.Clock.Advance(TimeSpan.FromDays(2));
        p.SetInt(PrefsKeys.TodayRvCount, 4);
        // This flag makes the next call count as a new session, taking the stored count from 11 to
        // 12. The next test leaves it alone, and there the count stays as it was.
        Globals.firstTimeSession = true;   // a new process
        AppManager.instance.appStartUp(_ => { });

        Assert.Equal(now, p.GetDate(PrefsKeys.InstallDt, default));
        Assert.Equal(now, p.GetDate(PrefsKeys.LastINTDt, default));
        Assert.Equal(4, p.GetInt(PrefsKeys.TodayRvCount));
        Assert.Equal(12, p.GetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility));
        // The log holds the lines of both starts, so one match means the second start did not
        // greet a new user.
        Assert.Single(h.Log, l => l == "New User");
        Assert.Equal(profile.userId, h.Profile.userId);
    }

    [Fact]
    public void A_second_start_up_in_the_same_run_re_reads_the_profile_but_starts_no_session()
    {
        using var h = new SplashHarness();
        h.StartSplash();
        var session = Globals.userSession;
        int sessions = h.Prefs.GetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility);

        // The new profile goes straight into the inner store and the live one is dropped, so the
        // linked account can only reach the game by being read from storage.
        h.Db.Inner.SaveUserProfile(new UserProfile { userId = "linked-account", country = "Spain" });
        Globals.userProfile = null;
        // The status is checked right after the call, so the callback must have run before
        // appStartUp returns.
        int status = 0;
        AppManager.instance.appStartUp(s => status = s);

        Assert.Equal(Constants.Success, status);
        Assert.Same(session, Globals.userSession);
        Assert.Equal(sessions, h.Prefs.GetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility));
        Assert.Equal("linked-account", h.Profile.userId);
    }

    [Fact]
    public void The_first_launch_sends_one_country_lookup_and_a_failed_one_is_asked_again_later()
    {
        using var h = new SplashHarness();
        h.EnableCountryLookup();
        h.StartSplash();

        // Start-up asks, and the background calls that the first session starts would ask again.
        Assert.Single(h.Lookup.Requests);
        Assert.True(AppManager.instance.isCountryLookupPending);

        // A null reply stands for a failed lookup. It has to clear the pending flag, and the
        // country stays unknown, so the scheduler may ask again.
        h.Lookup.Answer(null);
        Assert.False(AppManager.instance.isCountryLookupPending);
        h.Clock.Advance(TimeSpan.FromSeconds(61));
        AppManager.instance.APIScheduler();
        Assert.Equal(2, h.Lookup.Requests.Count);

        h.Lookup.Answer(HeldCountryLookup.Reply("Italy"), index: 1);
        // The same 61 seconds pass before both scheduler calls, so it is the known country, not
        // the waiting time, that holds back a third request.
        h.Clock.Advance(TimeSpan.FromSeconds(61));
        AppManager.instance.APIScheduler();
        Assert.Equal(2, h.Lookup.Requests.Count);   // known now: never asked again
    }

    [Fact]
    public void A_player_whose_country_is_known_is_not_looked_up()
    {
        using var h = new SplashHarness();
        h.EnableCountryLookup();
        h.StoreProfile("Japan");
        h.StartSplash();
        Assert.Empty(h.Lookup.Requests);
    }

    /// <summary>
    /// A null in the CCPA column means the key must be absent, not zero; only the California row
    /// expects a value. Bad replies keep the unknown country by different routes: text that is not
    /// JSON is logged as a null result, while JSON without the location or the country name ends in
    /// a caught exception.
    /// </summary>
    public static TheoryData<string, string?, string, int?, string> Replies => new()
    {
        // case, reply body, country afterwards, "CCPA" afterwards, a line the log must hold
        { "a country", HeldCountryLookup.Reply("Germany", "Bavaria"), "Germany", null, "Country: Germany" },
        { "California", HeldCountryLookup.Reply("United States", "California"), "United States", 100, "State: California" },
        { "another state", HeldCountryLookup.Reply("United States", "Texas"), "United States", null, "State: Texas" },
        { "no reply", null, AppManager.UnknownCountry, null, "Ip Response is NULL " },
        { "not JSON", "<html>busy</html>", AppManager.UnknownCountry, null, "J is NULL " },
        { "no location", "{\"ip\": \"10.0.0.1\"}", AppManager.UnknownCountry, null, "Catched Exception:" },
        { "no country name", "{\"geolocation_data\": {\"region_name\": \"Ontario\"}}", AppManager.UnknownCountry, null, "Catched Exception:" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Country_lookup_reply(string _, string? body, string country, int? ccpa, string logged)
    {
        using var h = new SplashHarness();
        h.EnableCountryLookup();
        h.StartSplash();
        // Start-up may have uploaded the profile already, so only the difference from this count
        // belongs to the reply.
        int uploadsBefore = h.Backend.Of(Constants.SaveUserProfile).Count;

        h.Lookup.Answer(body);

        Assert.Equal(country, h.Profile.country);
        // The country must reach the stored profile as well as the live one, or the next launch
        // would look it up again.
        Assert.Equal(country, h.Db.Inner.GetUserProfile()!.country);
        Assert.Equal(ccpa, h.Prefs.HasKey(PrefsKeys.CCPA) ? h.Prefs.GetInt(PrefsKeys.CCPA) : null);
        // Only the start of the line is compared, which leaves the exception's own message open.
        Assert.Contains(h.Log, l => l.StartsWith(logged, StringComparison.Ordinal));
        if (country != AppManager.UnknownCountry)
            Assert.Equal(uploadsBefore + 1, h.Backend.Of(Constants.SaveUserProfile).Count);
    }

    /// <summary>
    /// Plain http is accepted for the loopback address and refused for another host. The setting is
    /// used where the configuration row is empty.
    /// </summary>
    public static TheoryData<string, string, string, string?> Addresses => new()
    {
        // case, address in the configuration row, address in the settings, address asked (null: none)
        { "https in the row", "https://geo.example.com/v1?key=k-123", "", "https://geo.example.com/v1?key=k-123" },
        { "plain http elsewhere is refused", "http://geo.example.com/v1", "", null },
        { "another scheme is refused", "ftp://geo.example.com/v1", "", null },
        { "the setting stands in for an empty row", "", "https://fallback.example.org/geo", "https://fallback.example.org/geo" },
        { "nothing configured", "", "", null },
        { "a local test service", "http://127.0.0.1:8080/geo", "", "http://127.0.0.1:8080/geo" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_https_is_asked_and_only_the_host_is_logged(string _, string rowAddress, string setting, string? asked)
    {
        using var h = new SplashHarness();
        AppSettings.Current = new AppSettings { geolocationUrl = setting };
        h.EnableCountryLookup(rowAddress);
        h.StartSplash();

        // With no request, SingleOrDefault gives an empty entry whose address is null, matching
        // the refused rows; two requests would throw. OriginalString compares the address as it
        // was configured, without normalising.
        Assert.Equal(asked, h.Lookup.Requests.SingleOrDefault().Address?.OriginalString);
        if (asked is not null)
            Assert.Contains("URL: " + new Uri(asked).Host, h.Log);
        // A path or query can carry a key, as in the first row, so nothing beyond the host may
        // reach the log.
        Assert.DoesNotContain(h.Log, l => l.Contains("k-123") || l.Contains("/v1") || l.Contains("/geo"));
    }

    [Theory]
    [InlineData("dev-7", null, true, true)]
    [InlineData("dev-7", null, false, false)]      // a listed id alone proves nothing
    [InlineData("player-1", null, true, false)]     // developer mode alone neither
    [InlineData("player-1", "dev-7", true, true)]   // the social id counts too
    public void Developer_tools_need_a_listed_id_and_developer_mode(string userId, string? socialId, bool developerMode, bool developer)
    {
        using var h = new SplashHarness { DeveloperMode = developerMode };
        AppSettings.Current = new AppSettings { developerIds = ["dev-7"] };
        var stored = h.StoreProfile(userId: userId);
        // The social id is set on the returned profile, which is then saved again. Dropping the
        // live profile makes start-up read that saved copy.
        stored.facebookId = socialId;
        h.Db.SaveUserProfile(stored);
        Globals.userProfile = null;
        h.OnAppManagerMade = _ => GameLog.Enabled = false;   // as the game does for players

        h.StartSplash();

        Assert.Equal(developer, UIGlobals.isDeveloperUser);
        // Logging was switched off when the manager was made, so finding it on here means start-up
        // recognised the developer and turned it on.
        Assert.Equal(developer, GameLog.Enabled);
    }

    [Fact]
    public void The_first_push_token_forces_a_profile_upload_and_a_later_one_does_not()
    {
        using var h = new SplashHarness();
        h.StartSplash();
        var channel = new FakePushMessaging();
        var push = new PushNotificationsManager(channel, h.Prefs, () => AppManager.instance);
        push.init();
        h.Clock.Advance(TimeSpan.FromSeconds(60));
        int before = h.Backend.Of(Constants.SaveUserProfile).Count;

        channel.DeliverToken("token-1");
        Assert.Equal(before + 1, h.Backend.Of(Constants.SaveUserProfile).Count);
        Assert.Equal("token-1", h.Profile.pushDeviceToken);
        Assert.Equal("yes", h.Prefs.GetString(PrefsKeys.IsAPNSRegistered));

        // The clock moves 60 seconds before each token, so elapsed time is not what separates the
        // upload from its absence.
        h.Clock.Advance(TimeSpan.FromSeconds(60));
        channel.DeliverToken("token-2");
        Assert.Equal(before + 1, h.Backend.Of(Constants.SaveUserProfile).Count);
        // The second token is not uploaded at once, but it must still be saved locally.
        Assert.Equal("token-2", h.Db.Inner.GetUserProfile()!.pushDeviceToken);
    }

    [Fact]
    public void A_start_up_after_sign_in_copies_the_known_push_token_into_the_profile()
    {
        using var h = new SplashHarness();
        h.StartSplash();
        // No push channel is involved here: the token waits in Globals, and start-up must both
        // copy it and change the stored "no" to "yes".
        Globals.PushDeviceToken = "known-token";
        AppManager.instance.appStartUp(_ => { });
        Assert.Equal("known-token", h.Profile.pushDeviceToken);
        Assert.Equal("yes", h.Prefs.GetString(PrefsKeys.IsAPNSRegistered));
    }
}
