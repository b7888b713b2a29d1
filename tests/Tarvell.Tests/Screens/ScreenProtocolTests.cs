/*
 * Runs the screen stack inside a headless engine and checks what happens to a screen when it is
 * pushed, popped, closed with the back key or dropped by a scene load. StackScene loads a home
 * scene through HomeStack and keeps the stack node handed back by the load, together with a log,
 * preferences and banner calls. Each test gets its own StackScene with two ProbeScreen templates,
 * pushes ProbeData records and reads the results. The running stack is also reachable through the
 * static ScreensManager.instance, so the tests join the GlobalState collection and destroy their
 * stack node at the end.
 */
using Tarvell.Tests.Fakes;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;

using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

internal sealed record ProbeData(string text, Action? onPop);

internal sealed class ProbeScreen : ScreenBase<ProbeData>
{
    private readonly List<string> _log;
    public ProbeScreen(ScreenType type, List<string> log) : base(type) => _log = log;
    /// <summary>
    /// Written in Fill alone, so a push whose record is not a ProbeData leaves the text of the
    /// earlier opening here for a test to see.
    /// </summary>
    public string Shown { get; private set; } = "";
    protected override Action? CloseCallbackOf(ProbeData record) => record.onPop;
    protected override void Fill(ProbeData record) => Shown = record.text;
    public override void CleanUp() { _log.Add($"cleanup {Name}"); base.CleanUp(); }
}

/// <summary>A scene with a canvas and a stack, run by the headless engine.</summary>
internal sealed class StackScene
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Log = new();
    public readonly FakePrefs Prefs = new();
    public readonly List<string> Banner = new();
    /// <summary>
    /// Set by the callback given to HomeStack.Load, which runs again when a scene is loaded, so
    /// Stack and Screen follow the current scene rather than the first one.
    /// </summary>
    public ScreensManagerNode StackNode = null!;

    private sealed class BannerLog : IAdsBanner
    {
        private readonly List<string> _calls;
        public BannerLog(List<string> calls) => _calls = calls;
        public void showBanner() => _calls.Add("show");
        public void hideBanner() => _calls.Add("hide");
    }

    public StackScene(Func<List<string>, IEnumerable<PrefabClass>> templates, Func<Node?>? cover = null)
    {
        HomeStack.Load(Host, Prefs, new BannerLog(Banner), () => templates(Log), (stack, _) => StackNode = stack, cover);
        Host.Step();
    }

    public ScreensManager Stack => StackNode.Manager;
    public T Screen<T>(ScreenType type) where T : Node => (T)Stack.NodeOf(type)!;
}

[Collection(GlobalState.Name)]
public sealed class ScreenProtocolTests : IDisposable
{
    private readonly StackScene _scene = new(log => new[]
    {
        ScreenTemplates.Of(ScreenType.Settings, () => new ProbeScreen(ScreenType.Settings, log)),
        ScreenTemplates.Of(ScreenType.InfoDialog, () => new ProbeScreen(ScreenType.InfoDialog, log), isSmallScreen: true),
    });

    public void Dispose() => _scene.StackNode.Destroy();

    [Fact]
    public void The_back_key_runs_the_callers_callback_while_the_screen_is_still_open_then_closes_it()
    {
        var stack = _scene.Stack;
        bool openDuringCallback = false;
        stack.pushScreen(ScreenType.Settings, new ProbeData("s", () => _scene.Log.Add("settings closed")));
        stack.pushScreen(ScreenType.InfoDialog, new ProbeData("i", () =>
        {
            // Two screens were pushed, so a count of 2 here shows that the callback runs before
            // the pop.
            openDuringCallback = stack.stackCount == 2;
            _scene.Log.Add("info closed");
        }));
        _scene.Host.StepSeconds(1.1f);

        _scene.Host.Back();

        Assert.True(openDuringCallback);
        Assert.Equal(new[] { "info closed", "cleanup InfoDialog" }, _scene.Log);
        Assert.Equal(1, stack.stackCount);
    }

    [Fact]
    public void A_record_of_another_type_leaves_the_screen_as_it_was()
    {
        var stack = _scene.Stack;
        int calls = 0;
        stack.pushScreen(ScreenType.Settings, new ProbeData("first", () => calls++));
        // Popping from code closes the screen without running its callback, so calls is still 0
        // and the later back key must not bring the old callback back.
        stack.popScreen(ScreenType.Settings);

        stack.pushScreen(ScreenType.Settings, "not a probe record");
        _scene.Host.Back();

        Assert.Equal("first", _scene.Screen<ProbeScreen>(ScreenType.Settings).Shown);
        Assert.Equal(0, calls); // the callback of the earlier opening was dropped at its close
    }

    [Fact]
    public void A_new_scene_gets_a_new_empty_unlocked_stack()
    {
        _scene.Stack.pushScreen(ScreenType.Settings, new ProbeData("s", null));
        _scene.Stack.isScreenLocked = true;
        var before = _scene.Stack;

        _scene.Host.LoadScene("Home");
        _scene.Host.Step();

        Assert.NotSame(before, ScreensManager.instance);
        Assert.Same(_scene.Stack, ScreensManager.instance);
        Assert.Equal(0, _scene.Stack.stackCount);
        Assert.False(_scene.Stack.isScreenLocked);
    }

    [Fact]
    public void A_stack_left_running_by_another_engine_does_not_keep_a_new_run_from_its_own()
    {
        // The field initializer has already started a stack on its own engine, so this load
        // happens while that stack is still running.
        var other = new StackScene(_ => Array.Empty<PrefabClass>());
        try
        {
            Assert.Same(other.Stack, ScreensManager.instance);
            Assert.False(other.StackNode.IsDestroyed);
        }
        finally
        {
            other.StackNode.Destroy();
        }
    }

    [Fact]
    public void The_back_key_with_nothing_open_is_left_to_the_scene()
    {
        bool sceneGotIt = false;
        _scene.Host.Engine.BackKey += () => sceneGotIt = true;

        _scene.Host.Back();

        Assert.True(sceneGotIt);
    }
}
