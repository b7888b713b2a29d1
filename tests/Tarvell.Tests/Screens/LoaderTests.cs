/*
 * Checks the loading screen and its pulsing dots by stepping a headless scene and reading the
 * dots' scale at chosen moments. Two tests push the real loader onto a screen stack and leave it
 * with Back, to see which pop callback runs and how often. The other two drive a
 * DotsLoaderController directly on a panel of their own, without the stack. A restart of the
 * animation is recognised by a dot that is no longer smaller than before.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

[Collection(GlobalState.Name)]
public sealed class LoaderTests : IDisposable
{
    /// <summary>
    /// Just the loader is real here; the other two types are probes that write to the scene's log.
    /// The loader's template has its animation off, which is why it stands at X 0 without a slide.
    /// </summary>
    private readonly StackScene _scene = new(log => new[]
    {
        ScreenTemplates.Of(ScreenType.Settings, () => new ProbeScreen(ScreenType.Settings, log)),
        ScreenTemplates.Of(ScreenType.InfoDialog, () => new ProbeScreen(ScreenType.InfoDialog, log), isSmallScreen: true),
        ScreenTemplates.Of(ScreenType.Loader, () => new Loader(), animationOff: true),
    });

    public LoaderTests() => ClickRecorder.Install(_scene.Log);

    public void Dispose()
    {
        _scene.StackNode.Destroy();
        SoundController.ForgetInstance();
    }

    [Fact]
    public void Backing_out_of_the_loader_calls_the_callback_once_and_removes_it()
    {
        int calls = 0;
        _scene.Stack.pushScreen(ScreenType.Loader, new LoaderData { onPop = () => calls++ });
        _scene.Host.StepSeconds(0.4f);
        var loader = _scene.Screen<Loader>(ScreenType.Loader);
        Assert.Equal(0f, loader.Position.X); // shown after its short wait, without a slide

        _scene.Host.Back();
        // The second Back meets an empty stack and must not run the callback again.
        _scene.Host.Back();

        Assert.Equal(1, calls);
        Assert.Equal(0, _scene.Stack.stackCount);
        Assert.False(loader.isScreenLoaderStarted);
    }

    [Fact]
    public void A_second_init_of_a_running_loader_replaces_its_callback_without_restarting_the_dots()
    {
        var calls = new List<string>();
        _scene.Stack.pushScreen(ScreenType.Loader, new LoaderData { onPop = () => calls.Add("first") });
        var loader = _scene.Screen<Loader>(ScreenType.Loader);
        // Half a second leaves the first dot partly shrunk, so one more step makes it smaller,
        // while a restart would put it back near full size.
        _scene.Host.StepSeconds(0.5f);
        var scaleBefore = loader.ScreenLoaderDots[0].Scale;

        loader.Init(new LoaderData { onPop = () => calls.Add("second") });
        _scene.Host.Step();
        _scene.Host.Back();

        Assert.True(loader.ScreenLoaderDots[0].Scale.X < scaleBefore.X, "the dot went back to full size");
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void The_dots_pulse_one_after_another_every_1_4_seconds()
    {
        var dots = Enumerable.Range(0, 3).Select(i => new Image($"d{i}")).ToList();
        var panel = _scene.StackNode.Parent!.Add(new Node("Panel"));
        foreach (var dot in dots) panel.Add(dot);
        var controller = new DotsLoaderController(panel, dots);

        controller.showLoader();
        // The readings fall 0.7, 2.1 and 2.8 seconds after the start, where the first dot is
        // small, full and small again. At 0.7 seconds the second dot is still between the
        // extremes, which shows the delay between dots.
        _scene.Host.StepSeconds(0.7f);
        float firstAtSmall = dots[0].Scale.X, secondMidway = dots[1].Scale.X;
        _scene.Host.StepSeconds(1.4f);
        float firstGrown = dots[0].Scale.X;
        _scene.Host.StepSeconds(0.7f);

        Assert.Equal(0.2f, firstAtSmall, 2);
        Assert.InRange(secondMidway, 0.3f, 0.9f);
        Assert.Equal(1f, firstGrown, 2);
        Assert.Equal(0.2f, dots[0].Scale.X, 2); // and small again 1.4 s after its last low
    }

    [Fact]
    public void Showing_the_dots_twice_runs_one_animation_and_hiding_hidden_dots_only_hides_them()
    {
        var dots = new List<Image> { new("d0") };
        var panel = _scene.StackNode.Parent!.Add(new Node("Panel") { Active = false });
        panel.Add(dots[0]);
        var controller = new DotsLoaderController(panel, dots);

        controller.showLoader();
        _scene.Host.StepSeconds(0.3f);
        var midway = dots[0].Scale;
        // Called while the dot is still shrinking: a second animation or a restart would show in
        // the scale after the next step.
        controller.showLoader();
        _scene.Host.Step();
        Assert.True(dots[0].Scale.X < midway.X, "the animation started over");

        controller.hideLoader();
        // Hiding again must leave the panel inactive and the started flag false, without throwing.
        controller.hideLoader();
        Assert.False(panel.Active);
        Assert.False(controller.isScreenLoaderStarted);
    }
}
