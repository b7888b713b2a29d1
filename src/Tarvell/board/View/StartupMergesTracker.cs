using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View;

/// <summary>
/// The easy start on the board of one game scene: the cover that keeps touches off the board while
/// the tutorial hands over, the opening board of 2s, and the count of the first merge chains.
/// </summary>
public sealed class StartupMergesTracker : Node
{
    public const string StartupMergesDoneEvent = "StartupMergesDone";
    public static readonly Vector2 Parking = new(9000f, 0f);

    private readonly GameCore _core;
    private readonly EasyStart _easyStart;
    private readonly Action<string> _logEvent;
    private readonly Action _onFinished;

    /// <param name="logEvent">The analytics event at the end of the easy start (not sent for attribution).</param>
    public StartupMergesTracker(GameCore core, EasyStart easyStart, Action<string> logEvent) : base("StartupMergesTracker")
    {
        _core = core;
        _easyStart = easyStart;
        _logEvent = logEvent;
        _onFinished = () => _logEvent(StartupMergesDoneEvent);
        Size = ScreenSize;
        blockScreen = Add(new Image("BlockScreen") { Size = ScreenSize, Colour = Colour.Clear, RaycastTarget = true, Position = Parking });
        instance = this;
        _easyStart.Reload();
        _easyStart.Finished += _onFinished;
    }

    private static Vector2 ScreenSize => new(Tarvell.Engine.Core.Engine.DesignWidth, Tarvell.Engine.Core.Engine.DesignHeight);

    public static StartupMergesTracker? instance { get; private set; }

    /// <summary>Covers the board while it stands at the origin.</summary>
    public Image blockScreen { get; }

    public bool IsBlocking => blockScreen.Position == Vector2.Zero;

    public EasyStart EasyStart => _easyStart;

    public void enableBlockScreen()
    {
        _core.disableInputs();
        blockScreen.Position = Vector2.Zero;
    }

    public void disableBlockScreen()
    {
        _core.enableInputs();
        blockScreen.Position = Parking;
    }

    /// <summary>The tutorial's set-up is over: the easy start begins on its opening board.</summary>
    public void onTutorialEnd()
    {
        _easyStart.OnTutorialEnd();
        _core.generatePreLoadedBlocks();
    }

    /// <summary>One merge chain (or a new highest block) while the easy start runs.</summary>
    public void trackStartupMerges() => _easyStart.TrackMerges();

    protected override void OnDestroyed()
    {
        _easyStart.Finished -= _onFinished;
        if (instance == this)
            instance = null;
        base.OnDestroyed();
    }
}
