/*
 * Starts the program and picks one of two runs from the command line: the widget and dialog
 * galleries, or the game. In the game run, a background task prepares settings and services while
 * the calling thread opens the window, and the two meet before anything is installed or any scene
 * is loaded. Hooks on the first Home frame start the autoplay and the start-up report. The
 * window's Run then holds the thread until it ends and supplies the exit code, which a failed
 * screen tour turns into 1. PlayAllocation is started at the first Home frame and read after Run
 * for the autoplay summary.
 */
using System.Globalization;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Engine.Rendering;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.LimitArenas();
        var options = WindowOptions.Parse(args);
        options.IconFontPath = Tarvell.Screens.GameIcons.FontPath;
        var engine = new Tarvell.Engine.Core.Engine();
        engine.StartUp.Record("runtime");
        // WindowOptions.Parse skips switches it doesn't know, so --gallery, --autoplay and
        // --report-startup are looked up in args directly, by exact, case-sensitive match.
        return args.Contains("--gallery") ? RunGallery(engine, options) : RunGame(engine, options, args);
    }

    /// <summary>The widget and dialog galleries, for looking at the window's drawing on its own.</summary>
    private static int RunGallery(Tarvell.Engine.Core.Engine engine, WindowOptions options)
    {
        WidgetGalleryScene.Register(engine);
        // One preference store serves both the dialog gallery and the sound set-up, so the two see
        // the same settings.
        var galleryPrefs = new MemoryPreferences();
        DialogGalleryScene.Register(engine, galleryPrefs, WidgetGalleryScene.Name);

        using var window = GameWindow.Open(engine, options);
        if (window == null) return 1;
        engine.AddPersistent(GameSoundSetup.Create(window.Sound, galleryPrefs, () => engine.Scenes.CurrentName, () => null, new HapticsDesktop(), window.Lifecycle));
        // In the gallery, --perf also changes which scene is loaded, not only whether frames are
        // timed.
        engine.Scenes.Load(options.MeasurePerformance ? WidgetGalleryScene.StressName : WidgetGalleryScene.Name);
        return window.Run();
    }

    private static string Milliseconds(TimeSpan time) => time.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture);

    private static int RunGame(Tarvell.Engine.Core.Engine engine, WindowOptions options, string[] args)
    {
        // Settings, files and services are made while the window opens; the scenes wait for both.
        StartUpWarmUp.Start();
        var preparing = Task.Run(() => GameStartUp.Prepare(engine, new GameStartUpOptions
        {
            DataFolder = DataFolder.Path,
            DeveloperMode = args.Contains("--developer"),
            LinkLauncher = new XdgLinkLauncher(),
            CollectStartUpGarbage = StartUpGarbage.CollectAndGiveBack,
        }));

        using var window = GameWindow.Open(engine, options);
        GameStartUp game;
        // GetResult blocks until the task ends and rethrows its own exception, not an
        // AggregateException.
        using (engine.StartUp.Begin("waiting for files and services"))
            game = preparing.GetAwaiter().GetResult();
        // Checked only after the wait, so a window that failed to open does not end the run while
        // preparation is still working.
        if (window == null) return 1;
        game.Install();
        game.Pictures.Target = window.Sprites.RegisterPixels;
        game.Pictures.PaintedTarget = window.Sprites.RegisterPainted;
        Tarvell.Monetization.ShopPictures.RegisterAll(game.Pictures);
        Tarvell.Social.SocialScreens.RegisterPictures(game.Pictures);
        game.NodeCapture.Target = window.NodeCapture;
        game.CopyToClipboard = window.SetClipboardText;
        Tarvell.Screens.Themes.Wallpapers.RegisterPainted(game.Pictures);
        var play = new PlayAllocation();
        if (args.Contains("--autoplay"))
        {
            Tarvell.Board.View.GameScene.Autoplay = true;
            game.FirstHome.Reached += _ =>
            {
                // The count starts before the scene is loaded, so what the loading allocates is
                // part of the rate.
                play.Start();
                engine.Scenes.Load(Tarvell.Board.View.GameScene.Name);
            };
        }
        if (args.Contains("--report-startup"))
            game.FirstHome.Reached += elapsed =>
            {
                Console.Write(engine.StartUp.Report());
                Console.WriteLine("startup: first Home frame " + Milliseconds(elapsed) + " ms after process start");
                // The line above prints the time the event passed along; this one reads the
                // process age inside the callback, so it gives a later moment.
                window.NextPresented(() => Console.WriteLine("startup: first Home frame presented " + Milliseconds(ProcessAge.Now()) + " ms after process start"));
            };

        engine.AddPersistent(GameSoundSetup.Create(window.Sound, game.Prefs, () => engine.Scenes.CurrentName, () => Tarvell.Game.InGameScene.GameCompleted(engine), new HapticsDesktop(), window.Lifecycle));
        game.Attach(window.Lifecycle);
        var tour = ScreenTourOptions.Parse(args) is { } tourOptions
            ? engine.AddPersistent(new ScreenTourRunner(ScreenTourTable.Collect(), tourOptions, engine, game.Prefs, window.Capture))
            : null;
        engine.Scenes.Load(SplashScene.Name);
        // Baseline for the whole of Run, splash included, whereas the KB/s figure covers only the
        // time since Home.
        var gen0 = GC.CollectionCount(0);
        var code = window.Run();
        // Without a tour the pattern fails on null and the window's code stands.
        if (tour is { Failures.Count: > 0 }) code = 1;
        if (Tarvell.Board.View.GameScene.Autoplay)
            Console.WriteLine("autoplay: shots " + Tarvell.Board.View.ScriptedShots.ShotsTaken.ToString(CultureInfo.InvariantCulture)
                + ", ad cards closed " + Tarvell.Game.AutoplayDriver.AdCardsClosed.ToString(CultureInfo.InvariantCulture)
                + ", gen0 collections " + (GC.CollectionCount(0) - gen0).ToString(CultureInfo.InvariantCulture)
                + ", allocated " + play.KilobytesPerSecond().ToString("F1", CultureInfo.InvariantCulture) + " KB/s since Home");
        return code;
    }
}

/// <summary>What the process allocates per second from the first Home frame on (every thread).</summary>
internal sealed class PlayAllocation
{
    private long _bytes;
    /// <summary>
    /// Stopwatch timestamp of Start; zero means Start has not run.
    /// </summary>
    private long _started;

    public void Start()
    {
        _bytes = GC.GetTotalAllocatedBytes(precise: true);
        _started = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public double KilobytesPerSecond()
    {
        // Home was never reached, so there is no baseline to subtract.
        if (_started == 0) return 0;
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalSeconds;
        // For example, 3,072,000 bytes over 10 seconds are 3000 KB, so 300 KB/s.
        return seconds <= 0 ? 0 : (GC.GetTotalAllocatedBytes(precise: true) - _bytes) / 1024.0 / seconds;
    }
}
