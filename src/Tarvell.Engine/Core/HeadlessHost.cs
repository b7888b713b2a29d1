using System.Numerics;

namespace Tarvell.Engine.Core;

/// <summary>
/// Drives the engine without a window: step frames with a chosen delta, send pointer and key events
/// at design coordinates, find nodes by name.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Unlike a window, the headless host never clamps a long frame: Step(1, 5f) moves 5 s.</summary>
    public HeadlessHost(IClock? clock = null) : this(new Engine(clock)) { }

    public HeadlessHost(Engine engine)
    {
        Engine = engine;
        Engine.Time.MaxDelta = float.PositiveInfinity;
    }

    public Engine Engine { get; }
    public Node Stage => Engine.Stage;
    public GameTime Time => Engine.Time;

    public void Step(int frames = 1, float delta = Engine.DefaultFrameDelta)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(delta);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time passed.</summary>
    public void StepSeconds(float seconds, float delta = Engine.DefaultFrameDelta)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        Step(Math.Max(frames, 0), delta);
    }

    public void LoadScene(string name)
    {
        Engine.Scenes.Load(name);
    }

    // Events are queued and routed by the next frame; the helpers below step for you.

    public void PointerDown(float x, float y) => Engine.Input.PointerDown(new Vector2(x, y));
    public void PointerMove(float x, float y) => Engine.Input.PointerMove(new Vector2(x, y));
    public void PointerUp(float x, float y) => Engine.Input.PointerUp(new Vector2(x, y));

    /// <summary>Press and release at one point, one frame each.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        Step();
        PointerUp(x, y);
        Step();
    }

    public void Tap(Vector2 p) => Tap(p.X, p.Y);

    /// <summary>Taps the centre of a node's rectangle on the canvas.</summary>
    public void Tap(Node node) => Tap(CentreOf(node));

    public void Tap(string nodeName) => Tap(Require(nodeName));

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Engine.Input.PointerDown(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Engine.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Engine.Input.PointerUp(to);
        Step();
    }

    public void PressKey(Key key)
    {
        Engine.Input.KeyDown(key);
        Step();
    }

    public void Back() => PressKey(Key.Back);

    public void Type(string text)
    {
        Engine.Input.Text(text);
        Step();
    }

    public void Pause() => Engine.Lifecycle.NotifyPause(true);
    public void Resume() => Engine.Lifecycle.NotifyPause(false);
    public void Quit() => Engine.Lifecycle.NotifyQuit();

    public Node? Find(string name) => Stage.Find(name);
    public T? Find<T>(string name) where T : Node => Stage.Find<T>(name);
    public Node? FindPath(string path) => Stage.FindPath(path);

    public Node Require(string name) =>
        Stage.Find(name) ?? throw new InvalidOperationException($"No node named '{name}' on the stage.");

    public static Vector2 CentreOf(Node node) => node.LocalToWorld(node.LocalRect.Center);
}
