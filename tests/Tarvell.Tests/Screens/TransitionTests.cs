/*
 * Pushes screens onto a StackScene, steps its host through simulated time and reads node positions
 * and scales between steps. Probe screens stand for a full-size screen and a small one, and a real
 * two-button dialog shows how its panel and dim behave separately. Another test runs a tween on a
 * node outside the stack while a screen closes. The tweens advance with the steps, so the stepped
 * durations decide which moment of a transition is checked.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Screens;

using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

[Collection(GlobalState.Name)]
public sealed class TransitionTests : IDisposable
{
    /// <summary>
    /// Settings lacks the isSmallScreen flag and is expected to slide; the two templates that set
    /// it are expected to grow in place.
    /// </summary>
    private readonly StackScene _scene = new(log => new[]
    {
        ScreenTemplates.Of(ScreenType.Settings, () => new ProbeScreen(ScreenType.Settings, log)),
        ScreenTemplates.Of(ScreenType.InfoDialog, () => new ProbeScreen(ScreenType.InfoDialog, log), isSmallScreen: true),
        ScreenTemplates.Of(ScreenType.ChoiceDialogSmallTwoBtns, () => new ChoiceDialogSmallTwoBtns(), isSmallScreen: true),
    });

    public void Dispose() => _scene.StackNode.Destroy();

    [Fact]
    public void A_full_screen_slides_in_from_1200_to_0_in_a_second_with_an_elastic_overshoot()
    {
        _scene.Stack.pushScreen(ScreenType.Settings, new ProbeData("", null));
        var screen = _scene.Stack.NodeOf(ScreenType.Settings)!;
        Assert.Equal(1200f, screen.Position.X);

        // The final position alone can't show an overshoot, so the lowest x of the 60 frames is
        // kept; it must go below 0 before x settles there.
        float least = float.MaxValue;
        for (int frame = 0; frame < 60; frame++)
        {
            _scene.Host.Step();
            least = MathF.Min(least, screen.Position.X);
        }

        Assert.True(least < 0f, $"no overshoot, least x {least}");
        Assert.Equal(0f, screen.Position.X, 2);
    }

    [Fact]
    public void A_dialog_grows_from_nothing_in_place_and_slides_out_when_closed()
    {
        _scene.Stack.pushScreen(ScreenType.InfoDialog, new ProbeData("", null));
        var dialog = _scene.Stack.NodeOf(ScreenType.InfoDialog)!;
        Assert.True(dialog.Scale.X <= TransitionManager.dialogStartScale, $"starts at {dialog.Scale.X}");
        Assert.Equal(0f, dialog.Position.X);

        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(1f, dialog.Scale.X, 3);

        _scene.Stack.popScreen(ScreenType.InfoDialog);
        _scene.Host.StepSeconds(0.27f);
        Assert.Equal(1200f, dialog.Position.X, 2);
    }

    [Fact]
    public void A_dialog_s_dim_covers_the_window_from_its_first_frame_while_only_its_panel_grows()
    {
        _scene.Stack.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
        {
            title = "ARE YOU SURE?", message = "Your progress will be lost.",
            buttonTexts = ["YES", "NO"], buttonColors = [ButtonColor.Green, ButtonColor.Red], buttonCallbacks = [null, null],
        });
        var screen = (ChoiceDialogSmallTwoBtns)_scene.Stack.NodeOf(ScreenType.ChoiceDialogSmallTwoBtns)!;
        var dim = screen.FindChild("Backdrop")!;

        // The seconds add up, so the samples fall at 0, 0.15 and 0.65 seconds. The middle range is
        // wide because the panel may be part grown or overshooting.
        foreach (var (seconds, least, most) in new[] { (0f, 0f, 0.01f), (0.15f, 0.3f, 1.2f), (0.5f, 0.999f, 1.001f) })
        {
            _scene.Host.StepSeconds(seconds);
            Assert.InRange(screen.dialog.WorldScale.X, least, most);
            Assert.Equal(Vector2.One, dim.WorldScale);
            Assert.Equal(ScreenCanvas.Size, dim.Size);
            Assert.Equal(Vector2.Zero, dim.WorldPosition - screen.WorldPosition);
        }
    }

    [Fact]
    public void Closing_a_screen_leaves_the_tweens_of_other_nodes_running()
    {
        // Added beside the stack node, not under it. Its one-second tween is 0.2 seconds in when
        // Settings closes, and must still reach 500.
        var other = _scene.StackNode.Parent!.Add(new Node("Other"));
        other.MoveXTo(500f, 1f);
        _scene.Stack.pushScreen(ScreenType.Settings, new ProbeData("", null));
        _scene.Host.StepSeconds(0.2f);

        _scene.Stack.popScreen(ScreenType.Settings);
        _scene.Host.StepSeconds(1f);

        Assert.Equal(500f, other.Position.X, 2);
    }
}
