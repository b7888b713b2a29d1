using System.Numerics;

namespace Tarvell.Engine.Core;

/// <summary>
/// The frame loop. Each frame: route input, run posted main-thread work, update nodes, advance
/// tweens, advance routines, late update and the back key, then apply a requested scene load.
/// Rendering is the window's business after <see cref="RunFrame"/>.
/// </summary>
public sealed class Engine
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;
    public const float DefaultFrameDelta = 1f / 60f;

    private readonly List<Node> _frameNodes = new();
    private readonly List<Node> _backOrder = new();
    private Node? _focused;

    public Engine(IClock? clock = null)
    {
        Clock = clock ?? SystemClock.Instance;
        Stage = new Node("Stage") { Size = new Vector2(DesignWidth, DesignHeight) };
        Stage.MarkAsStage(this);
        Pointer = new PointerRouter(Stage);
        Scenes = new SceneDirector(this);
        _reportTween = e => ReportFailure(e, "tween");
        _reportRoutine = e => ReportFailure(e, "routine");
        _reportWork = e => ReportFailure(e, "main-thread work");
        _reportNotice = e => ReportFailure(e, "life-cycle notice");
        Lifecycle.PauseChanged += paused =>
        {
            if (paused) Pointer.Release();
        };
    }

    /// <summary>The root of everything drawn: the current scene's root, then persistent nodes above it.</summary>
    public Node Stage { get; }

    public GameTime Time { get; } = new();
    public IClock Clock { get; }
    public MainThreadQueue MainThread { get; } = new();
    public InputQueue Input { get; } = new();
    public PointerRouter Pointer { get; }
    public SceneDirector Scenes { get; }
    public TweenRunner Tweens { get; } = new();
    public RoutineRunner Routines { get; } = new();
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Where this run's start-up went, phase by phase, until the game calls it finished.</summary>
    public StartUpTimeline StartUp { get; } = new();

    /// <summary>
    /// On: the window runs frames back to back, each advancing <see cref="DefaultFrameDelta"/>, and
    /// draws only the frames something pictures. For tools that want the game as it stands after
    /// some game time, not the wait for it (the screen tour); wall-clock time and network replies do
    /// not speed up with it.
    /// </summary>
    public bool FastForward { get; set; }

    public bool InFrame { get; private set; }
    public bool BackPressedThisFrame { get; private set; }

    /// <summary>The back key when no node took it.</summary>
    public event Action? BackKey;

    /// <summary>A key other than back pressed while no field has the focus (shortcuts, developer keys).</summary>
    public event Action<Key>? KeyPressed;

    /// <summary>Raised when the game should stop: the window closed or game code asked to quit.</summary>
    public event Action? QuitRequested;

    /// <summary>Pause, resume and quit notices. The window raises them; a pause also drops any press.</summary>
    public AppLifecycle Lifecycle { get; } = new();

    /// <summary>
    /// Off (the default, and the headless host's): a throwing callback ends the frame with its
    /// exception, so tests see every fault. On (the window): each failure goes to
    /// <see cref="FailureCaught"/> and the frame goes on with the next callback, as a game engine
    /// keeps running past an exception in one script; a scene whose build throws leaves the
    /// previous scene in place.
    /// </summary>
    public bool CatchFailures
    {
        get => _catchFailures;
        set
        {
            _catchFailures = value;
            Tweens.Contain = value ? _reportTween : null;
            Routines.Contain = value ? _reportRoutine : null;
            MainThread.Contain = value ? _reportWork : null;
            Lifecycle.Contain = value ? _reportNotice : null;
        }
    }

    /// <summary>A failure that <see cref="CatchFailures"/> kept from ending the game, with where it happened.</summary>
    public event Action<Exception, string>? FailureCaught;

    private bool _catchFailures;
    private readonly Action<Exception> _reportTween, _reportRoutine, _reportWork, _reportNotice;

    /// <summary>Hands a caught failure on; a listener that throws in turn must not undo the barrier.</summary>
    public void ReportFailure(Exception failure, string where)
    {
        try
        {
            FailureCaught?.Invoke(failure, where);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>The system is short of memory.</summary>
    public event Action? LowMemory;

    public void NotifyLowMemory() => LowMemory?.Invoke();

    /// <summary>The node that receives typed text and keys (an input field), or null.</summary>
    public Node? FocusedNode => _focused;

    public void SetFocus(Node? node)
    {
        if (node == _focused) return;
        var old = _focused;
        _focused = node;
        old?.OnFocusLost();
    }

    public void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>Keeps a node across scene loads (sound controller, theme manager...).</summary>
    public T AddPersistent<T>(T node) where T : Node
    {
        node.SetParent(Stage, keepWorldPosition: node.Parent != null);
        return node;
    }

    public void RunFrame(float unscaledDelta = DefaultFrameDelta)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame is not re-entrant.");
        InFrame = true;
        try
        {
            Time.Advance(unscaledDelta);
            RouteInput();
            MainThread.RunPending();
            float dt = Time.DeltaTime;

            CollectActive(Stage, _frameNodes, NodeHooks.Frame);
            int version = _treeVersion;
            for (int i = 0; i < _frameNodes.Count; i++)
            {
                var n = _frameNodes[i];
                if (_treeVersion != version && !IsLive(n)) continue;
                try
                {
                    if (!n.Started)
                    {
                        n.Started = true;
                        if ((n.Hooks & NodeHooks.Start) != 0)
                        {
                            n.OnStart();
                            if (_treeVersion != version && !IsLive(n)) continue;
                        }
                    }
                    if ((n.Hooks & NodeHooks.Update) != 0) n.OnUpdate(dt);
                }
                catch (Exception e) when (_catchFailures)
                {
                    ReportFailure(e, "update of " + n.Name);
                }
            }

            AdvanceAnimations(dt);

            version = _treeVersion;
            for (int i = 0; i < _frameNodes.Count; i++)
            {
                var n = _frameNodes[i];
                if ((n.Hooks & NodeHooks.LateUpdate) == 0 || !n.Started) continue;
                if (_treeVersion != version && !IsLive(n)) continue;
                try { n.OnLateUpdate(dt); }
                catch (Exception e) when (_catchFailures) { ReportFailure(e, "late update of " + n.Name); }
            }
            if (BackPressedThisFrame) DispatchBackKey();
        }
        finally
        {
            _frameNodes.Clear();
            InFrame = false;
        }
        Scenes.ApplyPending();
    }

    private void AdvanceAnimations(float dt)
    {
        Tweens.Advance(dt, Time.UnscaledDeltaTime);
        Routines.Advance(dt, Time.UnscaledDeltaTime);
    }

    private void RouteInput()
    {
        Pointer.BeginFrame();
        BackPressedThisFrame = false;
        var items = Input.TakeAll();
        for (int i = 0; i < items.Count; i++)
        {
            try { Route(items[i]); }
            catch (Exception e) when (_catchFailures) { ReportFailure(e, "input"); }
        }
        items.Clear();
    }

    private void Route(InputQueue.Item it)
    {
        switch (it.Kind)
        {
            case InputQueue.Kind.Down:
                Pointer.Down(it.Position);
                if (_focused != null && !IsWithin(Pointer.PressedNode, _focused)) SetFocus(null);
                break;
            case InputQueue.Kind.Move: Pointer.Move(it.Position); break;
            case InputQueue.Kind.Up: Pointer.Up(it.Position); break;
            case InputQueue.Kind.Key:
                if (it.Key == Key.Back) BackPressedThisFrame = true;
                else if (IsLive(_focused)) _focused!.OnKeyDown(it.Key);
                else KeyPressed?.Invoke(it.Key);
                break;
            case InputQueue.Kind.Text:
                if (IsLive(_focused)) _focused!.OnTextInput(it.Char);
                break;
        }
    }

    private void DispatchBackKey()
    {
        CollectActive(Stage, _backOrder, NodeHooks.BackKey);
        try
        {
            for (int i = _backOrder.Count - 1; i >= 0; i--)
            {
                var n = _backOrder[i];
                try
                {
                    if (IsLive(n) && n.OnBackKey()) return;
                }
                catch (Exception e) when (_catchFailures)
                {
                    // The node meant to take the key; nobody else gets it this time.
                    ReportFailure(e, "back key of " + n.Name);
                    return;
                }
            }
        }
        finally
        {
            _backOrder.Clear();
        }
        try { BackKey?.Invoke(); }
        catch (Exception e) when (_catchFailures) { ReportFailure(e, "back key"); }
    }

    internal void ForgetNode(Node node)
    {
        if (_focused == node) _focused = null;
        Tweens.ForgetOwner(node);
        Routines.ForgetOwner(node);
    }

    private bool IsLive(Node? n) => n != null && n.Engine == this && n.ActiveInHierarchy;

    private static bool IsWithin(Node? n, Node ancestor)
    {
        for (; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Pre-order (draw order) list of the active nodes that override one of <paramref name="hooks"/>.</summary>
    private static void CollectActive(Node n, List<Node> into, NodeHooks hooks)
    {
        if (!n.Active || n.IsDestroyed) return;
        if ((n.Hooks & hooks) != 0) into.Add(n);
        for (int i = 0; i < n.ChildCount; i++) CollectActive(n.GetChild(i), into, hooks);
    }

    // Bumped whenever activity or membership changes, so the frame loop re-checks a node it
    // collected earlier only when something may have changed since.
    private int _treeVersion;

    internal void TreeChanged() => _treeVersion++;
}
