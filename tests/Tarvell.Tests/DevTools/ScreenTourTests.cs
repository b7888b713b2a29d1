/*
 * Runs the screen tour on a headless host with the real game wiring, offline and in a temporary
 * folder. StartTour resets the static state, wires the game, adds the runner and loads the splash
 * scene; RunTour also steps frames until the runner finishes. Captures are replaced by recorders,
 * so picture names are checked in memory while the .none explanations are read from disk. The
 * tests cover the game's own table, faulty registrations, fast-forward with delayed writes, and
 * leaving one screen open.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.DevTools;

/// <summary>The screen tour on the game's own wiring, headless, with a capture that records what it was asked to picture.</summary>
[Collection(GlobalState.Name)]
public sealed class ScreenTourTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-tour-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // Undoes the static state the wired game leaves behind. The log sink especially must be
        // replaced, or later tests would keep writing into this instance's list.
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        GameLog.Sink = line => Console.Error.WriteLine(line);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class RecordingCapture : IScreenCapture
    {
        public readonly List<string> Paths = new();

        public void Capture(string path, Rect? designRect, Action<bool>? done = null)
        {
            Paths.Add(Path.GetFileName(path));
            // Answers within the call, so the tour never has a write outstanding; HeldCapture
            // covers the delayed case.
            done?.Invoke(true);
        }
    }

    /// <summary>Holds every write until the test says how it went, as a slow disk or encoder would.</summary>
    private sealed class HeldCapture : IScreenCapture
    {
        /// <summary>
        /// The callbacks are kept uncalled, so each picture counts as unwritten until the test
        /// invokes its Done.
        /// </summary>
        public readonly List<(string Name, Action<bool>? Done)> Held = new();

        public void Capture(string path, Rect? designRect, Action<bool>? done = null) => Held.Add((Path.GetFileName(path), done));
    }

    private (HeadlessHost Host, ScreenTourRunner Tour, RecordingCapture Capture) RunTour(ScreenTourTable table, string? open = null)
    {
        var capture = new RecordingCapture();
        var (host, tour) = StartTour(table, capture, open);
        // The limit of 20000 frames makes a stuck tour fail at the assertion below rather than
        // hang the run.
        for (var frame = 0; frame < 20000 && !tour.Finished; frame++)
            host.Step();
        Assert.True(tour.Finished, "the tour did not finish");
        return (host, tour, capture);
    }

    private (HeadlessHost Host, ScreenTourRunner Tour) StartTour(ScreenTourTable table, IScreenCapture capture, string? open = null)
    {
        // The statics are cleared before wiring, so that the game starts from defaults and not
        // from what an earlier test left.
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        GameLog.Enabled = true;
        GameLog.Sink = line => { lock (_log) _log.Add(line); };
        var host = new HeadlessHost();
        var game = GameStartUp.Wire(host.Engine, new GameStartUpOptions
        {
            DataFolder = Path.Combine(_folder, "data"), CountryLookup = new NoCountryLookup(), IsOnline = () => false, KeepLogOn = true,
        });
        // Without a named screen the tour pictures everything into the folders; with one it gets
        // no folders and only opens that screen.
        var options = open == null
            ? new ScreenTourOptions { TourFolder = Path.Combine(_folder, "screens"), FlowFolder = _folder }
            : new ScreenTourOptions { OpenScreen = open };
        // Added before the splash scene loads, so the runner is there from the game's first frame.
        var tour = host.Engine.AddPersistent(new ScreenTourRunner(table, options, host.Engine, game.Prefs, capture, report: _log.Add));
        host.LoadScene(SplashScene.Name);
        return (host, tour);
    }

    [Fact]
    public void The_game_s_tour_pictures_or_explains_every_screen_type_and_opens_each_as_registered()
    {
        var (_, tour, capture) = RunTour(ScreenTourTable.Collect());

        Assert.Empty(tour.Failures);
        var screens = Path.Combine(_folder, "screens");
        // Goes through the enum and not the table, so a newly added screen type is checked without
        // touching this test.
        foreach (var type in Enum.GetValues<ScreenType>())
        {
            var pictured = capture.Paths.Contains(type + ".png");
            var none = File.Exists(Path.Combine(screens, type + ".none"));
            // Exclusive or: a type with both a picture and a .none file fails just like a type
            // with neither.
            Assert.True(pictured ^ none, $"{type}: pictured {pictured}, .none {none}");
            if (none) Assert.Single(File.ReadAllLines(Path.Combine(screens, type + ".none")), line => line.Length > 0);
        }
        // Every type has its own sample or reason: none is left to the tour's fallback.
        Assert.DoesNotContain(ScreenTourRunner.UnregisteredReason, tour.NoneWritten.Values);
        Assert.Contains("smoke-settings-music-off.png", capture.Paths);
        Assert.Contains("smoke-rewarded.png", capture.Paths);
        Assert.Equal("no screen by design: the number is kept so the others stay fixed\n",
            File.ReadAllText(Path.Combine(screens, nameof(ScreenType.PublicPolicy) + ".none")));
    }

    [Fact]
    public void A_sample_that_does_not_open_its_screen_fails_the_tour()
    {
        var table = new ScreenTourTable();
        table.Screen(ScreenType.InfoDialog, () => new SettingsData());                     // the wrong record
        table.Screen(ScreenType.NextGoalScreen, () => null, TourScene.Board);                // no template anywhere
        table.Screen(ScreenType.Settings, () => throw new InvalidOperationException("boom")); // a sample that throws
        table.None(ScreenType.Settings, "twice");                                            // a clash

        var (_, tour, capture) = RunTour(table);

        Assert.Contains(tour.Failures, f => f.StartsWith("InfoDialog: sample record is SettingsData"));
        Assert.Contains(tour.Failures, f => f == "NextGoalScreen: did not open over Board");
        // Settings was registered twice, with a throwing sample and then as none. The clash is
        // reported, yet the first registration still runs, so both failures appear.
        Assert.Contains(tour.Failures, f => f.StartsWith("Settings: InvalidOperationException: boom"));
        Assert.Contains(tour.Failures, f => f == "Settings is registered twice");
        Assert.DoesNotContain("NextGoalScreen.png", capture.Paths);
        // GameOverScreen is absent from this table, so the tour must write its fallback reason for
        // it.
        Assert.Equal(ScreenTourRunner.UnregisteredReason + "\n", File.ReadAllText(Path.Combine(_folder, "screens", "GameOverScreen.none")));
    }

    [Fact]
    public void The_tour_fast_forwards_all_but_what_waits_on_the_world_and_reports_only_once_every_picture_is_written()
    {
        // Each prepare step and flow notes the engine's mode at the moment it runs, keyed by its
        // own name.
        var fastForward = new Dictionary<string, bool>();
        var table = new ScreenTourTable();
        table.Screen(ScreenType.InfoDialog, () => new InfoData { title = "FAST" }, prepare: ctx => fastForward["InfoDialog"] = ctx.Engine.FastForward);
        table.Screen(ScreenType.Settings, () => new SettingsData(), prepare: ctx => fastForward["Settings"] = ctx.Engine.FastForward, realTime: true);
        table.Flow("fast", TourScene.Board, ctx => fastForward["fast"] = ctx.Engine.FastForward);
        table.Flow("clock", TourScene.Home, ctx => fastForward["clock"] = ctx.Engine.FastForward, realTime: true);
        var capture = new HeldCapture();

        var (host, tour) = StartTour(table, capture);
        // Stops as soon as all four pictures are requested; the 30 further frames give the tour a
        // chance to finish too early, which the checks below would catch.
        for (var frame = 0; frame < 3000 && capture.Held.Count < 4; frame++)
            host.Step();
        host.Step(30);

        // Every picture was asked for without waiting for the one before to be written.
        Assert.Equal(["Settings.png", "InfoDialog.png", "smoke-clock.png", "smoke-fast.png"], capture.Held.Select(h => h.Name));
        // The two entries registered with realTime run at normal speed, while the other two are
        // fast-forwarded.
        Assert.Equal(new Dictionary<string, bool> { ["InfoDialog"] = true, ["Settings"] = false, ["fast"] = true, ["clock"] = false }, fastForward);
        Assert.False(tour.Finished);
        Assert.DoesNotContain(_log, line => line.StartsWith("screen-tour: 4 pictures"));

        // The first held picture is Settings.png, so failing it must give exactly one failure with
        // that file's path, although all four still count as pictures.
        capture.Held[0].Done!(false);
        foreach (var (_, done) in capture.Held.Skip(1)) done!(true);
        host.Step(2);

        Assert.True(tour.Finished);
        // Fast-forward must be off again once the tour is over, or the game would go on running at
        // that speed.
        Assert.False(host.Engine.FastForward);
        Assert.Equal("could not write " + Path.Combine(_folder, "screens", "Settings.png"), Assert.Single(tour.Failures));
        Assert.Contains(_log, line => line.StartsWith("screen-tour: 4 pictures, ") && line.EndsWith(", 1 failures"));
    }

    [Fact]
    public void Open_screen_leaves_the_named_screen_open_over_a_running_board()
    {
        // Starts as true, so the false expected below can only come from the prepare step having
        // run in real time.
        var fastForward = true;
        var table = new ScreenTourTable();
        table.Screen(ScreenType.InfoDialog, () => new InfoData { title = "ON THE BOARD" }, TourScene.Board,
            prepare: ctx => fastForward = ctx.Engine.FastForward);

        var (host, tour, capture) = RunTour(table, open: nameof(ScreenType.InfoDialog));

        // Someone watches a screen left open: it runs in real time.
        Assert.False(fastForward);
        Assert.Empty(tour.Failures);
        Assert.Empty(capture.Paths);
        Assert.Equal(Tarvell.Board.View.GameScene.Name, host.Engine.Scenes.CurrentName);
        // Exactly one entry on the stack: the tour opened the dialog and left no other screen
        // under or over it.
        Assert.Equal(nameof(ScreenType.InfoDialog), Assert.Single(ScreensManager.instance!.screenStack).Name);
        // The sample board was restored under it.
        Assert.Equal(9, host.Find<Tarvell.Board.View.GameCore>("GameCore")!.Rules.MaxExp);
    }
}
