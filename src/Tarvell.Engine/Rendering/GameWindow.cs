using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// The desktop window around an <see cref="Engine"/>: feeds it the mouse and keyboard in design
/// coordinates, runs its frames at 60 per second, draws its tree letterboxed, and turns
/// minimise, focus loss and close into the pause, resume and quit notices.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly WindowOptions _options;
    private readonly Action<string> _log;
    private volatile bool _quitAsked;
    private readonly List<PosixSignalRegistration> _signals = new();
    private bool _wasFocused;
    private bool _pointerDown;
    private Vector2 _lastPointer;

    private GameWindow(Core.Engine engine, WindowOptions options, Action<string> log)
    {
        Engine = engine;
        _options = options;
        _log = log;
    }

    public Core.Engine Engine { get; }
    /// <summary>The engine's own notices: game code listens there, so the window must speak there too.</summary>
    public AppLifecycle Lifecycle => Engine.Lifecycle;
    public ISoundOutput Sound { get; private set; } = new SilentSoundOutput();
    public ScreenCapture Capture { get; } = new();
    /// <summary>Pictures of node trees drawn alone, off screen (share pictures).</summary>
    public OffscreenCapture NodeCapture { get; } = new();
    public SpriteLibrary Sprites { get; } = new();
    public FontAtlas Font { get; private set; } = null!;
    public UiAtlas Atlas { get; private set; } = null!;
    public ShapeTextures Shapes { get; private set; } = null!;
    public NodeRenderer Renderer { get; private set; } = null!;
    public IconAtlas Icons { get; private set; } = null!;
    public FrameTimer Timer { get; } = new();
    /// <summary>The update part of <see cref="Timer"/>'s time alone.</summary>
    public FrameTimer UpdateTimer { get; } = new();
    private readonly FrameTimer _walk = new();
    private readonly FrameTimer _gameWork = new();
    private readonly FrameTimer _upload = new();
    private readonly FrameTimer _driver = new();
    private readonly FramePace _pace = new();
    public Colour Background { get; set; } = new(0.11f, 0.12f, 0.18f);
    public Colour Bars { get; set; } = Colour.Black;

    /// <summary>
    /// Opens the window, the font and the audio device. Returns null (after logging why) when no
    /// window can be opened, e.g. without a display.
    /// </summary>
    public static GameWindow? Open(Core.Engine engine, WindowOptions options, Action<string>? log = null) =>
        Open(engine, options, log, DisplayProbe.CanOpen);

    /// <param name="displayProbe">Whether a display answers; a test passes one that says yes, as a display that then refuses would.</param>
    internal static GameWindow? Open(Core.Engine engine, WindowOptions options, Action<string>? log, Func<bool> displayProbe)
    {
        log ??= Console.Error.WriteLine;
        if (!displayProbe())
        {
            log(WindowOpenWatch.NoWindowMessage);
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: raylib would otherwise wait for events while minimised, so a minimise would
        // never pause (and save) the game, and a close box used meanwhile would do nothing.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        MesaGlThread.AskFor();
        // Finding and rasterising the font needs no window: it runs while the window opens.
        var font = Task.Run(() =>
        {
            using var fonts = engine.StartUp.Begin("font files and glyphs");
            return PreparedFont.Find(new FontLocator(), log);
        });
        WindowOpenWatch.Begin(log);
        using (engine.StartUp.Begin("window"))
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        WindowOpenWatch.End();
        if (!Raylib.IsWindowReady())
        {
            log(WindowOpenWatch.NoWindowMessage);
            return null;
        }
        Raylib.SetWindowMinSize(135, 240);
        Raylib.SetTargetFPS(options.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key

        // A player's game logs a broken callback and goes on; only tests want every fault to stop them.
        engine.CatchFailures = true;
        var window = new GameWindow(engine, options, log);
        window.Start(font.GetAwaiter().GetResult());
        return window;
    }

    private void Start(PreparedFont font)
    {
        var fonts = Engine.StartUp.Begin("atlas and renderer");
        Atlas = new UiAtlas();
        Shapes = new ShapeTextures(Atlas);
        Font = new FontAtlas(font, Atlas, _log);
        Engine.TextMeasurer = new RaylibTextMeasurer(Font);
        Renderer = new NodeRenderer(Atlas, Shapes, Font, Sprites);
        Icons = new IconAtlas(_options.IconFontPath, Atlas, _log);
        Renderer.Icons = Icons;
        fonts.Dispose();
        using (Engine.StartUp.Begin("audio device"))
            Sound = RaylibSoundOutput.Open(_log, _options.Developer);
        Engine.QuitRequested += () => _quitAsked = true;
        // Ctrl+C in a terminal or a polite kill closes the game as the window's close box does,
        // so the quit notice still runs and the game can save.
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, AskToQuit));
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskToQuit));
        _wasFocused = Raylib.IsWindowFocused();
    }

    private void AskToQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        _quitAsked = true;
    }

    /// <summary>Runs frames until the window is closed or the game quits; returns the exit code.</summary>
    public int Run()
    {
        var started = Raylib.GetTime();
        var warmUpFrames = 60;
        while (true)
        {
            if (Raylib.WindowShouldClose() || _quitAsked) break;
            var quitting = _options.QuitAfterSeconds > 0 && Raylib.GetTime() - started >= _options.QuitAfterSeconds;

            var minimised = ReportFocus();
            if (minimised)
            {
                if (quitting) break;
                RunMinimised();
                continue;
            }
            var fast = PaceFrames();
            if (_options.MeasurePerformance) { Timer.Begin(); UpdateTimer.Begin(); }
            FeedInput();
            Engine.RunFrame(fast ? Core.Engine.DefaultFrameDelta : Raylib.GetFrameTime());
            if (_options.MeasurePerformance) UpdateTimer.End();
            (Sound as RaylibSoundOutput)?.Update();
            Font.RefreshIfNeeded();

            if (_options.MeasurePerformance) Timer.Pause();
            if (NodeCapture.HasRequests)
            {
                try { NodeCapture.TakePending(Renderer); }
                catch (Exception e) when (Engine.CatchFailures) { Engine.ReportFailure(e, "off-screen picture"); }
            }
            Capture.ReportWritten();
            if (fast && !quitting && !Capture.HasRequests)
            {
                // Nobody looks at these frames: drawing them would only pace the run by the renderer.
                Raylib.PollInputEvents();
                continue;
            }
            Raylib.BeginDrawing();
            var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (_options.MeasurePerformance) Timer.Resume();
            // The clear is the driver's part of the frame: the renderer does it with the first quads.
            try { Renderer.Draw(Engine.Stage, box, Background, Bars); }
            catch (Exception e) when (Engine.CatchFailures) { Engine.ReportFailure(e, "drawing"); }
            if (_options.MeasurePerformance)
            {
                Timer.End();
                _gameWork.Record(Timer.Last - Renderer.DriverMilliseconds);
                _walk.Record(Renderer.WalkMilliseconds);
                _upload.Record(Renderer.UploadMilliseconds);
                _driver.Record(Renderer.DriverMilliseconds);
                if (warmUpFrames > 0 && --warmUpFrames == 0)
                {
                    Timer.Reset(); UpdateTimer.Reset(); _walk.Reset(); _gameWork.Reset(); _upload.Reset(); _driver.Reset();
                    _cpuAtWarmUp = ProcessCpuMilliseconds();
                    _pace.Restart();
                }
            }
            if (quitting && _options.ScreenshotPath != null)
                Capture.Capture(_options.ScreenshotPath, null, ok => _log(ok ? "screenshot: " + _options.ScreenshotPath : "screenshot: could not write " + _options.ScreenshotPath));
            Capture.TakePending(box);
            Raylib.EndDrawing();
            if (_presented != null) TellPresented();
            if (_options.MeasurePerformance && warmUpFrames == 0) _pace.Presented();
            if (quitting) break;
        }
        Capture.FinishWriting();
        var cpu = ProcessCpuMilliseconds() - _cpuAtWarmUp;
        Lifecycle.NotifyQuit();
        if (_options.MeasurePerformance) ReportPerformance(cpu);
        return 0;
    }

    private Action? _presented;

    /// <summary>Runs once, just after the next frame is on screen.</summary>
    public void NextPresented(Action action) => _presented += action;

    private void TellPresented()
    {
        var presented = _presented;
        _presented = null;
        presented?.Invoke();
    }

    private bool _unpaced;

    /// <summary>Whether this frame is fast-forwarded; the frame-rate cap is lifted for as long as it is.</summary>
    private bool PaceFrames()
    {
        var fast = Engine.FastForward;
        if (fast != _unpaced)
        {
            _unpaced = fast;
            Raylib.SetTargetFPS(fast ? 0 : _options.TargetFps);
        }
        return fast;
    }

    /// <summary>Puts text on the system clipboard.</summary>
    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    /// <summary>
    /// The game's own work is the engine frame, building the quads and copying them to the driver;
    /// the driver's handling of the draw call (software rasterising set-up under Mesa) and the
    /// present are counted apart.
    /// </summary>
    private void ReportPerformance(double processCpuMilliseconds)
    {
        var frames = Math.Max(1, _gameWork.Count);
        Console.WriteLine(
            $"perf: frames={_gameWork.Count} game_work_median_ms={_gameWork.Median:F3} game_work_p95_ms={_gameWork.Percentile(0.95):F3} " +
            $"update_median_ms={UpdateTimer.Median:F3} build_median_ms={_walk.Median:F3} upload_median_ms={_upload.Median:F3} " +
            $"driver_draw_median_ms={_driver.Median:F3} frame_work_median_ms={Timer.Median:F3} " +
            $"quads={Renderer.QuadCount} skipped_quads={Renderer.SkippedQuads} still_quads={Renderer.StillQuads} draw_calls={Renderer.DrawCalls} allocated_bytes={Timer.AllocatedBytes} " +
            $"process_cpu_per_frame_ms={processCpuMilliseconds / frames:F3} fps={_pace.FramesPerSecond:F1} longest_frame_ms={_pace.LongestMilliseconds:F1}");
    }

    private double _cpuAtWarmUp;

    /// <summary>CPU time of every thread of the process (the driver's too); on Linux read from /proc/self/stat.</summary>
    private static double ProcessCpuMilliseconds()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>Frames per second while minimised: enough to hear the close box and posted replies.</summary>
    public const int MinimisedFps = 10;

    /// <summary>
    /// Minimised or unfocused is a pause; the pause is reported only after focus was once had.
    /// Returns whether the window is minimised.
    /// </summary>
    private bool ReportFocus()
    {
        var minimised = Raylib.IsWindowMinimized();
        var focused = Raylib.IsWindowFocused() && !minimised;
        if (focused) _wasFocused = true;
        if (_wasFocused && focused == Lifecycle.IsPaused && !Lifecycle.HasQuit)
        {
            if (!focused) Engine.Pointer.Release();
            _log(focused ? "window: resumed" : minimised ? "window: paused (minimised)" : "window: paused (focus lost)");
            Lifecycle.NotifyPause(!focused);
        }
        return minimised;
    }

    /// <summary>
    /// A minimised frame: the engine runs (replies, timers, the pause's save) but nothing is drawn,
    /// at a low rate. Ending the frame still polls the window, so a close is seen at once.
    /// </summary>
    private void RunMinimised()
    {
        Raylib.SetTargetFPS(MinimisedFps);
        Engine.RunFrame(Raylib.GetFrameTime());
        (Sound as RaylibSoundOutput)?.Update();
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        if (!Raylib.IsWindowMinimized())
            Raylib.SetTargetFPS(_unpaced ? 0 : _options.TargetFps);
    }

    private Action<Key>? _keyDown;

    private void FeedInput()
    {
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var pointer = box.ToDesign(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Engine.Input.PointerDown(pointer);
            _pointerDown = true;
        }
        else if (_pointerDown && pointer != _lastPointer)
        {
            Engine.Input.PointerMove(pointer);
        }
        if (_pointerDown && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            Engine.Input.PointerUp(pointer);
            _pointerDown = false;
        }
        _lastPointer = pointer;

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) ScrollUnder(pointer, wheel);

        _keyDown ??= Engine.Input.KeyDown;  // made once: a method group would be a new delegate every frame
        KeyPresses.Feed(() => (KeyboardKey)Raylib.GetKeyPressed(), k => Raylib.IsKeyPressedRepeat(k), _keyDown);

        Span<char> chars = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(codepoint)) continue;
            var rune = new Rune(codepoint);
            var length = rune.EncodeToUtf16(chars);
            Engine.Input.Text(chars[..length]);
        }
    }

    /// <summary>The mouse wheel scrolls the innermost scroll view under the pointer.</summary>
    private void ScrollUnder(Vector2 pointer, float wheel)
    {
        for (var node = Engine.Pointer.Raycast(pointer); node != null; node = node.Parent)
        {
            if (node is not ScrollView view) continue;
            view.ScrollBy(new Vector2(0f, -wheel * WheelStep));
            return;
        }
    }

    private const float WheelStep = 120f;

    public void Dispose()
    {
        foreach (var signal in _signals) signal.Dispose();
        _signals.Clear();
        (Sound as IDisposable)?.Dispose();
        Sprites.Dispose();
        NodeCapture.Dispose();
        Renderer?.Dispose();
        Atlas?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
