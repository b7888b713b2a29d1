/*
 * Starts the game headless on real files in a temporary folder and checks what the start leaves in
 * the preferences, the database, the globals and the start-up timeline. Each test goes through
 * Launch, which resets the process-wide state, wires the game and steps frames until Home is the
 * current scene. The folder outlives a launch, so a second Launch in the same test stands for a
 * restart on stored data. Query drops the game's database instance before it reads the file, so it
 * belongs after the steps that still need the running game.
 */
using System.Diagnostics;
using SQLite;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Tests.Data;
using Xunit.Abstractions;

namespace Tarvell.Tests.Startup;

/// <summary>The whole start-up as the game wires it, on real files in a fresh data folder.</summary>
[Collection(GlobalState.Name)]
public sealed class GameStartUpTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-start-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled through the log sink under a lock, and kept across launches: a test that looks at one
    /// launch alone has to clear it first.
    /// </summary>
    private readonly List<string> _log = new();

    public GameStartUpTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // The database file lies in the folder deleted below, so the game's instance is let go
        // before the delete.
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>One run of the game: a fresh process's globals, the wiring, the splash until Home.</summary>
    private (HeadlessHost Host, GameStartUp Game, TimeSpan ToHome) Launch(Action? collectStartUpGarbage = null)
    {
        // Static state outlives a launch within the test process. Without these resets a second
        // launch would see the first one's globals and could pass without reading the files.
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        GameLog.Enabled = true;
        GameLog.Sink = line => { lock (_log) _log.Add(line); };

        var watch = Stopwatch.StartNew();
        var host = new HeadlessHost();
        var game = GameStartUp.Wire(host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder,
            CountryLookup = new NoCountryLookup(),
            IsOnline = () => false,
            KeepLogOn = true,
            CollectStartUpGarbage = collectStartUpGarbage,
        });
        host.LoadScene(SplashScene.Name);
        // The limit of 600 frames turns a start that never gets to Home into a failed assertion
        // below instead of a hang.
        for (int frame = 0; frame < 600 && host.Engine.Scenes.CurrentName != SplashScript.HomeScene; frame++)
            host.Step();
        // The loop stops as soon as Home is current; this runs one more frame with Home in place
        // before its first-frame time is checked.
        host.Step();
        watch.Stop();
        Assert.Equal(SplashScript.HomeScene, host.Engine.Scenes.CurrentName);
        Assert.NotNull(game.FirstHome.Elapsed);
        return (host, game, watch.Elapsed);
    }

    private T Query<T>(Func<SQLiteConnection, T> read)
    {
        DatabaseManager.UseInstance(null); // close the game's connection first
        using var db = new SQLiteConnection(Path.Combine(_folder, Constants.DatabaseName));
        return read(db);
    }

    [Fact]
    public void A_fresh_data_folder_reaches_home_with_a_profile_row_default_preferences_and_one_session()
    {
        var (_, game, toHome) = Launch();
        _output.WriteLine($"headless start-up to the first Home frame: {toHome.TotalMilliseconds:F0} ms");

        Assert.True(File.Exists(Path.Combine(_folder, GameStartUp.PreferencesFileName)));
        var prefs = new PreferencesStore(Path.Combine(_folder, GameStartUp.PreferencesFileName));
        Assert.True(prefs.HasKey(PrefsKeys.InstallDt));
        Assert.Equal("no", prefs.GetString(PrefsKeys.IsAPNSRegistered));
        // The fallback of -1 tells a missing key from a stored 1.
        Assert.Equal(1, prefs.GetInt(PrefsKeys.Sounds, -1));
        // 11 after a first start; the second start in the reuse test finds 12.
        Assert.Equal(11, prefs.GetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility));
        Assert.NotEqual(DateTime.MinValue, Globals.userSession.sDt);
        Assert.False(Globals.firstTimeSession);
        Assert.Contains("New User", _log);

        var userId = Globals.userProfile!.userId;
        Assert.Equal(1, Query(db => db.ExecuteScalar<int>("SELECT count(*) FROM UserProfile")));
        Assert.Equal(userId, Query(db => db.ExecuteScalar<string>("SELECT userId FROM UserProfile")));
        Assert.Equal(Constants.DatabaseVersion, Query(db => db.ExecuteScalar<int>("PRAGMA user_version")));
        Assert.Empty(game.SettingsProblems);
    }

    [Fact]
    public void The_start_up_timeline_names_each_phase_in_order_and_ends_at_the_first_Home_frame()
    {
        var (host, game, _) = Launch();
        // Loaded after Home on purpose: the list below has no entry for this scene, which shows
        // that the timeline closed at Home.
        host.LoadScene(Tarvell.Board.View.GameScene.Name);

        var spans = host.Engine.StartUp.Spans;
        var names = spans.Select(s => s.Name).ToList();
        Assert.Equal(
            ["preferences", "settings and services", "scene Splash built", "player settings and theme", "database open and upgrade", "start-up steps", "scene Home built"],
            names);
        Assert.All(spans, s => Assert.True(s.End >= s.Start && s.End <= game.FirstHome.Elapsed, s.Name));
        Assert.Contains("startup: database open and upgrade", host.Engine.StartUp.Report());
    }

    [Fact]
    public void A_second_after_Home_first_shows_the_heap_start_up_left_is_collected_once_and_Home_goes_on()
    {
        var collections = 0;
        var (host, game, _) = Launch(() => collections++);
        Assert.Equal(0, collections);

        // A tenth of a second past the wait brings the collection due. The scene change and the
        // two further seconds then give a second collection the chance to show, and the count must
        // still be 1.
        host.StepSeconds(StartUpGarbage.SecondsAfterHome + 0.1f);
        host.LoadScene(Tarvell.Board.View.GameScene.Name);
        host.StepSeconds(2f);

        Assert.Equal(1, collections);
        Assert.True(game.StartUpGarbage!.Collected);
    }

    [Fact]
    public void A_host_that_does_not_ask_for_it_never_has_its_heap_collected()
    {
        var (host, game, _) = Launch();
        // Steps past the moment at which a collection would be due; with no callback passed to
        // Launch there is no collector object at all.
        host.StepSeconds(StartUpGarbage.SecondsAfterHome + 1f);
        Assert.Null(game.StartUpGarbage);
    }

    [Fact]
    public void Analytics_comes_up_with_the_first_scene_so_queued_events_go_out()
    {
        Launch();

        Assert.True(Globals.isFirebaseInit);
        Assert.Empty(Globals.firebasePendingEvtList ?? []);
    }

    [Fact]
    public void A_second_start_reuses_the_profile_and_the_preferences()
    {
        Launch();
        // Keeps the first start's profile object, since the next Launch resets the globals.
        // Matching ids afterwards must have come from the folder.
        var first = Globals.userProfile!;
        var installDt = new PreferencesStore(Path.Combine(_folder, GameStartUp.PreferencesFileName)).GetString(PrefsKeys.InstallDt);
        // Leaves just the second start's lines, or the first start's "New User" would fail the
        // check below.
        _log.Clear();

        Launch();

        Assert.Equal(first.userId, Globals.userProfile!.userId);
        Assert.Equal(first.deviceUID, Globals.userProfile.deviceUID);
        var prefs = new PreferencesStore(Path.Combine(_folder, GameStartUp.PreferencesFileName));
        Assert.Equal(installDt, prefs.GetString(PrefsKeys.InstallDt));
        // One more than the 11 of a first start, so the counter was carried on from the file and
        // not begun again.
        Assert.Equal(12, prefs.GetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility));
        Assert.DoesNotContain("New User", _log);
        Assert.Equal(1, Query(db => db.ExecuteScalar<int>("SELECT count(*) FROM UserProfile")));
    }

    [Fact]
    public void A_folder_in_place_of_the_database_is_set_aside_and_home_is_reached_with_a_stored_profile()
    {
        Directory.CreateDirectory(Path.Combine(_folder, Constants.DatabaseName));   // a folder where the file should be

        Launch();

        Assert.NotNull(Globals.userProfile);
        // Exactly one renamed folder: the obstacle is moved away, not deleted.
        Assert.Single(Directory.GetDirectories(_folder, Constants.DatabaseName + ".damaged-*"));
        Assert.Contains(_log, l => l.StartsWith("Database damaged (a folder stands in its place)"));
        Assert.DoesNotContain(_log, l => l.StartsWith("Exception in appStartUp = "));
        // Reading the row through a new connection proves that a database file now stands where
        // the folder was, and that the profile in memory was written to it.
        Assert.Equal(Globals.userProfile!.userId, Query(db => db.ExecuteScalar<string>("SELECT userId FROM UserProfile")));
    }

    [Fact]
    public void Play_on_the_home_scene_starts_a_game_on_the_board()
    {
        var (host, _, _) = Launch();
        host.Tap("PlayButton");
        host.Step(30);
        Assert.Equal(Tarvell.Board.View.GameScene.Name, host.Engine.Scenes.CurrentName);
        Assert.NotNull(host.Find("GameCore"));
    }
}
