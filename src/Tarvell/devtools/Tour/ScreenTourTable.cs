using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.DevTools.Tour;

/// <summary>Where a screen of the tour is opened.</summary>
public enum TourScene
{
    /// <summary>Over a fresh home screen.</summary>
    Home,

    /// <summary>Over a fresh "Game" scene holding a game in progress (the tour's sample board).</summary>
    Board,
}

/// <summary>
/// A set of screens for the pictures of <c>--screen-tour</c> and <c>--open-screen</c>. Every class
/// in the game's assembly that implements this (with a constructor without parameters) is found and
/// asked to register its screens; each subsystem keeps its own file of them.
/// </summary>
public interface IScreenTourSamples
{
    void Register(ScreenTourTable tour);
}

/// <summary>What a flow's script and a screen's preparation may reach while they run.</summary>
public sealed class TourContext
{
    internal TourContext(Engine.Core.Engine engine, IPreferences prefs)
    {
        Engine = engine;
        Prefs = prefs;
    }

    public Engine.Core.Engine Engine { get; }

    /// <summary>The run's preferences store (the game's own).</summary>
    public IPreferences Prefs { get; }

    /// <summary>The screen stack of the scene on screen.</summary>
    public ScreensManager? Screens => ScreensManager.instance;

    /// <summary>The board, while the scene on screen is the "Game" scene.</summary>
    public Board.View.GameCore? Board =>
        Engine.Scenes.CurrentRoot?.Find<Board.View.GameCore>("GameCore");

    public void Push(ScreenType type, object? record) => Screens?.pushScreen(type, record);
}

/// <summary>One screen of the tour.</summary>
public sealed class TourScreen
{
    internal TourScreen(ScreenType type, TourScene scene, Func<object?> record)
    {
        Type = type;
        Scene = scene;
        Record = record;
    }

    public ScreenType Type { get; }
    public TourScene Scene { get; }

    /// <summary>The sample record handed to the screen's <c>Init</c>.</summary>
    public Func<object?> Record { get; }

    /// <summary>
    /// The screen's template row, for a screen that no scene's table holds (one that is never
    /// opened in play); used only when the scene's stack has no row of its own for the type.
    /// </summary>
    public PrefabClass? Template { get; init; }

    /// <summary>Runs on the fresh scene just before the push (e.g. to set a preference the screen shows).</summary>
    public Action<TourContext>? Prepare { get; init; }

    /// <summary>Seconds of unscaled game time between the end of the entry transition and the picture.</summary>
    public float Settle { get; init; } = ScreenTourTable.DefaultSettle;

    /// <summary>
    /// The picture depends on the wall clock or on replies from outside (network, worker threads), so
    /// the settle passes in real time; other screens are fast-forwarded through it.
    /// </summary>
    public bool RealTime { get; init; }
}

/// <summary>A flow caught mid-way: its script runs on a fresh scene, and the picture is taken when it ends.</summary>
public sealed class TourFlow
{
    internal TourFlow(string name, TourScene scene, Func<TourContext, IEnumerable<Wait>> script)
    {
        Name = name;
        Scene = scene;
        Script = script;
    }

    /// <summary>The picture is <c>smoke-&lt;Name&gt;.png</c>.</summary>
    public string Name { get; }
    public TourScene Scene { get; }

    /// <summary>
    /// Yields waits in unscaled game time (<see cref="Wait.ForUnscaledSeconds"/>) or frames; a paused
    /// game does not stop the tour. The tour fast-forwards them unless <see cref="RealTime"/>.
    /// </summary>
    public Func<TourContext, IEnumerable<Wait>> Script { get; }

    /// <summary>Runs only when named (<c>--tour-only</c>, <c>--open-screen</c>): flows that need a backend the whole tour does not have.</summary>
    public bool OnlyWhenNamed { get; init; }

    /// <summary>
    /// The script waits on the wall clock or on replies from outside, so its frames run in real time;
    /// a flow that needs a backend always does.
    /// </summary>
    public bool RealTime { get; init; }
}

/// <summary>
/// Every screen type with its sample, or with the reason it has no picture; plus the flows.
/// Registering one type twice is a mistake the tour reports rather than a silent override.
/// </summary>
public sealed class ScreenTourTable
{
    public const float DefaultSettle = 0.35f;

    private readonly Dictionary<ScreenType, TourScreen> _screens = new();
    private readonly Dictionary<ScreenType, string> _none = new();
    private readonly Dictionary<string, TourFlow> _flows = new(StringComparer.Ordinal);
    private readonly List<string> _problems = new();

    /// <summary>Registrations that clashed or made no sense; the tour fails on them.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public IReadOnlyDictionary<ScreenType, TourScreen> Screens => _screens;
    public IReadOnlyDictionary<ScreenType, string> NoScreen => _none;
    public IReadOnlyDictionary<string, TourFlow> Flows => _flows;

    /// <summary>A screen opened over Home, or over the sample board with <paramref name="scene"/> = Board.</summary>
    public TourScreen Screen(ScreenType type, Func<object?> record, TourScene scene = TourScene.Home,
        PrefabClass? template = null, Action<TourContext>? prepare = null, float settle = DefaultSettle, bool realTime = false)
    {
        var entry = new TourScreen(type, scene, record) { Template = template, Prepare = prepare, Settle = settle, RealTime = realTime };
        if (Taken(type)) return entry;
        _screens[type] = entry;
        return entry;
    }

    /// <summary>A type with no screen: <c>&lt;Type&gt;.none</c> holds <paramref name="why"/> (one line).</summary>
    public void None(ScreenType type, string why)
    {
        if (Taken(type)) return;
        _none[type] = why.ReplaceLineEndings(" ").Trim();
    }

    /// <summary>A picture of a flow mid-way, <c>smoke-&lt;name&gt;.png</c>, taken when the script ends.</summary>
    public void Flow(string name, TourScene scene, Func<TourContext, IEnumerable<Wait>> script, bool onlyWhenNamed = false, bool realTime = false)
    {
        if (!IsFileSafe(name)) { _problems.Add($"flow name '{name}' must be letters, digits, '-' or '_'"); return; }
        var flow = new TourFlow(name, scene, script) { OnlyWhenNamed = onlyWhenNamed, RealTime = realTime || onlyWhenNamed };
        if (!_flows.TryAdd(name, flow))
            _problems.Add($"flow '{name}' is registered twice");
    }

    /// <summary>A flow that runs one step, waits <paramref name="seconds"/> of unscaled game time and is pictured.</summary>
    public void Flow(string name, TourScene scene, Action<TourContext> start, float seconds = DefaultSettle, bool realTime = false) =>
        Flow(name, scene, context => OneStep(context, start, seconds), realTime: realTime);

    private static IEnumerable<Wait> OneStep(TourContext context, Action<TourContext> start, float seconds)
    {
        start(context);
        yield return Wait.ForUnscaledSeconds(seconds);
    }

    private bool Taken(ScreenType type)
    {
        if (!_screens.ContainsKey(type) && !_none.ContainsKey(type)) return false;
        _problems.Add($"{type} is registered twice");
        return true;
    }

    private static bool IsFileSafe(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The table of every <see cref="IScreenTourSamples"/> in the game.</summary>
    public static ScreenTourTable Collect()
    {
        var table = new ScreenTourTable();
        var sources = typeof(ScreenTourTable).Assembly.GetTypes()
            .Where(t => typeof(IScreenTourSamples).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var source in sources)
        {
            if (source.GetConstructor(Type.EmptyTypes) is null) { table._problems.Add(source.Name + " needs a constructor without parameters"); continue; }
            ((IScreenTourSamples)Activator.CreateInstance(source)!).Register(table);
        }
        return table;
    }
}
