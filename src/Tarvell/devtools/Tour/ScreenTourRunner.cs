using System.Globalization;
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.DevTools.Tour;

/// <summary>What the run asked for: every screen into a folder, or one screen (or flow) left open.</summary>
public sealed class ScreenTourOptions
{
    /// <summary><c>--screen-tour DIR</c>: pictures of every screen type into DIR.</summary>
    public string? TourFolder { get; init; }

    /// <summary>Where flow pictures go (<c>--flow-shots DIR</c>); by default the folder above <see cref="TourFolder"/>.</summary>
    public string? FlowFolder { get; init; }

    /// <summary><c>--open-screen NAME</c>: a screen type's name, or a flow's name.</summary>
    public string? OpenScreen { get; init; }

    /// <summary><c>--tour-only NAME,NAME</c>: the tour takes only these screen types and flows (and writes no <c>.none</c>).</summary>
    public IReadOnlySet<string>? Only { get; init; }

    public static ScreenTourOptions? Parse(IReadOnlyList<string> args)
    {
        string? tour = null, flows = null, open = null, only = null;
        for (var i = 0; i + 1 < args.Count; i++)
        {
            switch (args[i])
            {
                case "--screen-tour": tour = args[++i]; break;
                case "--flow-shots": flows = args[++i]; break;
                case "--open-screen": open = args[++i]; break;
                case "--tour-only": only = args[++i]; break;
            }
        }
        if (args.Contains("--open-settings")) open ??= nameof(ScreenType.Settings);
        if (tour == null && open == null) return null;
        return new ScreenTourOptions
        {
            TourFolder = tour,
            FlowFolder = flows ?? (tour != null ? System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(tour)) : null),
            OpenScreen = tour == null ? open : null,
            Only = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal),
        };
    }
}

/// <summary>
/// Walks the screen table once Home stands: each screen on a freshly loaded scene, pushed through
/// the scene's own stack with its sample record, its entry transition run to the end, pictured;
/// then each flow. A type with no screen gets its reason in a <c>.none</c> file. The game quits at
/// the end; <see cref="Failures"/> says whether every screen opened as registered.
/// </summary>
public sealed class ScreenTourRunner : Node
{
    /// <summary>What a type no tour sample or reason was registered for gets; the game's own tour leaves none.</summary>
    public const string UnregisteredReason = "unregistered: the tour has no sample or reason for this type";
    private const float HomeTimeout = 20f;

    private readonly ScreenTourTable _table;
    private readonly ScreenTourOptions _options;
    private readonly TourContext _context;
    private readonly IScreenCapture? _capture;
    private readonly Action<string> _report;
    private readonly List<string> _failures = new();
    private bool _boardSeeded;
    private int _writing;
    private bool _shown;

    /// <param name="capture">Null without a window: everything runs but no picture is written.</param>
    public ScreenTourRunner(ScreenTourTable table, ScreenTourOptions options, Engine.Core.Engine engine, IPreferences prefs,
        IScreenCapture? capture, Action<string>? report = null) : base(nameof(ScreenTourRunner))
    {
        _table = table;
        _options = options;
        _capture = capture;
        _report = report ?? Console.WriteLine;
        _context = new TourContext(engine, prefs);
        _failures.AddRange(table.Problems);
    }

    public IReadOnlyList<string> Failures => _failures;
    public bool Finished { get; private set; }

    /// <summary>Pictures written (or, without a window, that would have been), by file name.</summary>
    public List<string> Pictures { get; } = new();

    /// <summary>The <c>.none</c> files written, by type.</summary>
    public Dictionary<ScreenType, string> NoneWritten { get; } = new();

    protected override void OnStart() => this.StartRoutine(Run());

    private IEnumerable<Wait> Run()
    {
        var started = _context.Engine.Time.UnscaledTime;
        while (_context.Engine.Scenes.CurrentName != HomeScene.Name)
        {
            if (_context.Engine.Time.UnscaledTime - started > HomeTimeout)
            {
                _report("screen-tour: start-up did not reach Home; loading it");
                _context.Engine.Scenes.Load(HomeScene.Name);
            }
            yield return Wait.NextFrame;
        }
        yield return Wait.ForFrames(2);

        foreach (var step in _options.OpenScreen is { } one ? OpenOne(one) : WholeTour())
            yield return step;
    }

    private IEnumerable<Wait> OpenOne(string name)
    {
        if (Enum.TryParse<ScreenType>(name, ignoreCase: false, out var type) && _table.Screens.TryGetValue(type, out var screen))
        {
            foreach (var step in Show(screen)) yield return step;
        }
        else if (_table.Flows.TryGetValue(name, out var flow))
        {
            foreach (var step in RunFlow(flow)) yield return step;
        }
        else
        {
            var why = _table.NoScreen.TryGetValue(type, out var reason) ? reason : "no screen or flow of that name";
            Fail($"--open-screen {name}: {why}");
        }
        Finished = true;
    }

    private IEnumerable<Wait> WholeTour()
    {
        var folder = _options.TourFolder!;
        Directory.CreateDirectory(folder);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var type in Enum.GetValues<ScreenType>())
        {
            if (!Wanted(type.ToString())) continue;
            if (_table.Screens.TryGetValue(type, out var screen))
            {
                _context.Engine.FastForward = !screen.RealTime;
                foreach (var step in Show(screen)) yield return step;
                if (!_shown) continue;
                foreach (var step in Picture(System.IO.Path.Combine(folder, type + ".png"))) yield return step;
            }
            else
            {
                WriteNone(folder, type, _table.NoScreen.GetValueOrDefault(type, UnregisteredReason));
            }
        }
        if (_options.FlowFolder is { } flowFolder)
        {
            Directory.CreateDirectory(flowFolder);
            foreach (var flow in _table.Flows.Values.Where(f => _options.Only is null ? !f.OnlyWhenNamed : Wanted(f.Name)).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                _context.Engine.FastForward = !flow.RealTime;
                foreach (var step in RunFlow(flow)) yield return step;
                foreach (var step in Picture(System.IO.Path.Combine(flowFolder, "smoke-" + flow.Name + ".png"))) yield return step;
            }
        }
        yield return Wait.Until(() => _writing == 0);
        _context.Engine.FastForward = false;
        var unregistered = NoneWritten.Where(n => n.Value == UnregisteredReason).Select(n => n.Key.ToString()).ToList();
        _report(string.Create(CultureInfo.InvariantCulture,
            $"screen-tour: {Pictures.Count} pictures, {NoneWritten.Count} without a screen ({unregistered.Count} unregistered), {_failures.Count} failures"));
        // What each picture costs in real time, to see how far the tour is from the smoke's limit.
        _report(string.Create(CultureInfo.InvariantCulture,
            $"screen-tour: {clock.Elapsed.TotalSeconds:F1} s after start-up, {clock.Elapsed.TotalMilliseconds / Math.Max(1, Pictures.Count):F0} ms a picture"));
        if (unregistered.Count > 0) _report("screen-tour: unregistered: " + string.Join(", ", unregistered));
        foreach (var failure in _failures) _report("screen-tour: FAILED " + failure);
        Finished = true;
        _context.Engine.RequestQuit();
    }

    private bool Wanted(string name) => _options.Only is not { } only || only.Contains(name);

    private void WriteNone(string folder, ScreenType type, string why)
    {
        File.WriteAllText(System.IO.Path.Combine(folder, type + ".none"), why + "\n");
        NoneWritten[type] = why;
    }

    private IEnumerable<Wait> FreshScene(TourScene scene)
    {
        if (scene == TourScene.Board)
        {
            SeedBoard();
            HoldStartPopUps();
        }
        _context.Engine.Scenes.Load(scene == TourScene.Board ? GameScene.Name : HomeScene.Name);
        // One frame starts the scene's nodes, the next lets their first updates run.
        yield return Wait.ForFrames(2);
        // The game in progress is pictured as played, not behind its tap-to-start overlay.
        if (scene == TourScene.Board && Game.GameUIManager.instance is { IsStartScreenShown: true } hud)
        {
            hud.onStartScreenTap();
            hud.startScreen.KillTweens(complete: true);
        }
    }

    /// <summary>The game scene opens straight onto the sample game: no daily reward or promotion is due as it starts.</summary>
    private void HoldStartPopUps()
    {
        var now = _context.Engine.Clock.Now;
        _context.Prefs.SetDate(PrefsKeys.LastPopUpDt, now);
        _context.Prefs.SetDate(PrefsKeys.DRPopUp, now.AddDays(1));
    }

    /// <summary>The first board of the tour is the sample game; later loads restore what it left.</summary>
    private void SeedBoard()
    {
        if (_boardSeeded) return;
        _boardSeeded = true;
        if (Globals.userProfile is { } profile)
            profile.savedGame = TourBoard.SampleSavedGame;
        // The sample game is a returning player's: past the tutorial.
        _context.Prefs.SetInt(PrefsKeys.TutorialState, (int)Game.TutorialState.Finished);
    }

    private IEnumerable<Wait> Show(TourScreen screen)
    {
        _shown = false;
        foreach (var step in FreshScene(screen.Scene)) yield return step;
        var stack = ScreensManager.instance;
        if (stack == null)
        {
            Fail($"{screen.Type}: the {screen.Scene} scene has no screen stack");
            yield break;
        }
        object? record = null;
        try
        {
            screen.Prepare?.Invoke(_context);
            if (screen.Template != null && !stack.HasTemplate(screen.Type)) stack.AddTemplate(screen.Template);
            record = screen.Record();
            stack.pushScreen(screen.Type, record);
        }
        catch (Exception e)
        {
            Fail($"{screen.Type}: {e.GetType().Name}: {e.Message}");
            yield break;
        }
        if (stack.NodeOf(screen.Type) is not { } node || !stack.screenStack.Any(o => o.Name == screen.Type.ToString()))
        {
            Fail($"{screen.Type}: did not open over {screen.Scene}");
            yield break;
        }
        if (RecordTypeOf(node) is { } expected && record?.GetType() != expected)
            Fail($"{screen.Type}: sample record is {record?.GetType().Name ?? "null"}, the screen takes {expected.Name}");
        // The entry transition is the stack's business, not the picture's: run it to its end.
        node.KillTweens(complete: true);
        _shown = true;
        yield return Wait.ForUnscaledSeconds(screen.Settle);
    }

    private IEnumerable<Wait> RunFlow(TourFlow flow)
    {
        foreach (var step in FreshScene(flow.Scene)) yield return step;
        IEnumerator<Wait>? script = null;
        try
        {
            script = flow.Script(_context).GetEnumerator();
        }
        catch (Exception e)
        {
            Fail($"flow {flow.Name}: {e.GetType().Name}: {e.Message}");
        }
        while (script != null)
        {
            bool more;
            try
            {
                more = script.MoveNext();
            }
            catch (Exception e)
            {
                Fail($"flow {flow.Name}: {e.GetType().Name}: {e.Message}");
                more = false;
            }
            if (!more) break;
            yield return script.Current;
        }
        script?.Dispose();
    }

    /// <summary>
    /// Asks for the picture at the end of this frame and goes on: the file is written while the
    /// next screens are taken, and the tour waits for every write before it reports.
    /// </summary>
    private IEnumerable<Wait> Picture(string path)
    {
        Pictures.Add(System.IO.Path.GetFileName(path));
        if (_capture == null) yield break;
        _writing++;
        _capture.Capture(path, null, ok =>
        {
            _writing--;
            if (!ok) Fail("could not write " + path);
        });
        // The frame that draws the screen as it stands now is the one pictured.
        yield return Wait.NextFrame;
    }

    private void Fail(string what)
    {
        _failures.Add(what);
        GameLog.Log("screen-tour: " + what);
    }

    /// <summary>The record type a screen's <c>Init</c> accepts, where the screen says.</summary>
    private static Type? RecordTypeOf(Node node)
    {
        for (var t = node.GetType(); t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ScreenBase<>))
                return t.GetGenericArguments()[0];
        return null;
    }
}
