/*
 * Connects a ScreensManager to one scene's node tree. The node builds the manager in its
 * constructor, starts it in OnStart, drives it from OnLateUpdate and stops it in OnDestroyed. In
 * the other direction it is the manager's IScreenStage: through that interface the manager finds
 * screens under the setup's canvas, puts new ones there, runs transitions and delayed steps, and
 * reloads the scene. Screens cross the interface as IScreenObject and are unwrapped from
 * NodeScreenObject to reach their nodes.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Screens;

/// <summary>What a scene hands its screen stack.</summary>
public sealed class ScreenSceneSetup
{
    public required Node canvas { get; init; }
    public required IPreferences prefs { get; init; }
    public required BannerRule banner { get; init; }
    public IEnumerable<PrefabClass> templates { get; init; } = Array.Empty<PrefabClass>();
    public ScreenStackSettings settings { get; init; } = new();

    /// <summary>Builds the data-deleted cover; the node must be an <see cref="IBlockingCover"/>.</summary>
    public Func<Node?>? blockingScreenTemplate { get; init; }
}

/// <summary>
/// The scene object named "ScreensManager": runs the scene's stack with the frame loop, routes the
/// back key to it and owns its delayed steps, which end with the scene.
/// </summary>
public sealed class ScreensManagerNode : Node, IScreenStage
{
    private readonly ScreenSceneSetup _setup;

    public ScreensManagerNode(ScreenSceneSetup setup) : base("ScreensManager")
    {
        // Must be set before the manager is built: the manager receives this node as its stage,
        // and the stage methods read _setup.
        _setup = setup;
        Manager = new ScreensManager(this, setup.prefs, setup.banner, setup.templates, setup.settings, GameLog.Log);
    }

    public ScreensManager Manager { get; }

    protected override void OnStart()
    {
        // A manager that refuses to start takes its node with it, so a scene is not left with a
        // stage whose manager is not running.
        if (!Manager.Start()) Destroy();
    }

    protected override void OnLateUpdate(float deltaTime) => Manager.LateUpdate();

    protected override bool OnBackKey()
    {
        // An empty stack, a locked one and a blocked one leave the key unhandled, so during a
        // locked wait, such as the one Settings sets up, back cannot close the loader.
        if (Manager.stackCount == 0 || Manager.isScreenLocked || Manager.IsBlocked) return false;
        Manager.OnBackKey();
        return true;
    }

    protected override void OnDestroyed()
    {
        Manager.Stop();
        base.OnDestroyed();
    }

    float IScreenStage.ScreenWidth => ScreenCanvas.Size.X;

    object? IScreenStage.Runner => Engine;

    IEnumerable<(IScreenObject Obj, string ClassName)> IScreenStage.SceneScreens()
    {
        var found = new List<(IScreenObject, string)>();
        Collect(_setup.canvas, found);
        return found;
    }

    /// <summary>
    /// Walks depth first and lists a parent before its children. An inactive node hides its whole
    /// subtree, while a screen is still searched for screens nested inside it. The starting node
    /// itself is not listed.
    /// </summary>
    private static void Collect(Node node, List<(IScreenObject, string)> into)
    {
        foreach (var child in node.Children)
        {
            if (!child.Active) continue;
            if (child is IScreen) into.Add((new NodeScreenObject(child), child.GetType().Name));
            Collect(child, into);
        }
    }

    void IScreenStage.Adopt(IScreenObject obj)
    {
        if (obj is not NodeScreenObject { Node: var node }) return;
        node.SetParent(_setup.canvas, keepWorldPosition: false);
        node.Scale = Vector2.One;
    }

    IBlockingCover? IScreenStage.CreateBlockingCover()
    {
        // No template, or a template that returns null, means no cover, and the caller gets null.
        if (_setup.blockingScreenTemplate?.Invoke() is not { } node) return null;
        node.Name = "BlockingScreen";
        node.SetParent(_setup.canvas, keepWorldPosition: false);
        node.Scale = Vector2.One;
        node.Position = new Vector2(1600f, 0f);
        return node as IBlockingCover;
    }

    void IScreenStage.After(float seconds, Action action) => this.DelayedCall(seconds, action);

    void IScreenStage.PushIn(IScreenObject obj, Action onComplete) => TransitionManager.pushIn(NodeOf(obj), onComplete);
    void IScreenStage.PushInDialog(IScreenObject obj, Action onComplete) => TransitionManager.pushInDialog(NodeOf(obj), onComplete);
    void IScreenStage.PopOut(IScreenObject obj) => TransitionManager.popOut(NodeOf(obj));
    void IScreenStage.SetPositions(float onScreenY, float offScreenX) => TransitionManager.setPosForDevice(onScreenY, offScreenX);

    void IScreenStage.ReloadScene()
    {
        // Does nothing while the node has no engine or no scene name is current.
        if (Engine is { Scenes.CurrentName: { } scene } engine) engine.Scenes.Load(scene);
    }

    private static Node? NodeOf(IScreenObject obj) => (obj as NodeScreenObject)?.Node;
}
