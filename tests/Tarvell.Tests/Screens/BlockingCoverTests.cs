using Tarvell.Engine.Core;
using Tarvell.Screens;

using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

[Collection(GlobalState.Name)]
public sealed class BlockingCoverTests : IDisposable
{
    private readonly StackScene _scene = new(log => new[]
    {
        ScreenTemplates.Of(ScreenType.Settings, () => new ProbeScreen(ScreenType.Settings, log)),
        ScreenTemplates.Of(ScreenType.InfoDialog, () => new ProbeScreen(ScreenType.InfoDialog, log), isSmallScreen: true),
    }, () => new BlockingScreen());

    public void Dispose() => _scene.StackNode.Destroy();

    [Fact]
    public void The_cover_says_why_and_stays_in_front_of_anything_that_comes_later()
    {
        _scene.Stack.pushScreen(ScreenType.Settings, new ProbeData("", null));
        _scene.Host.StepSeconds(1.1f);

        _scene.Stack.showGameBlockScreen();
        var cover = _scene.Host.Find<BlockingScreen>("BlockingScreen")!;
        var canvas = cover.Parent!;
        canvas.Add(new Node("Toast"));
        _scene.Stack.pushScreen(ScreenType.InfoDialog, new ProbeData("", null));
        _scene.Host.Step();

        Assert.StartsWith("Your game data has been deleted", cover.msg.Text);
        Assert.Equal(System.Numerics.Vector2.Zero, cover.Position);
        Assert.Equal(canvas.ChildCount - 1, cover.SiblingIndex);
        Assert.Null(_scene.Stack.NodeOf(ScreenType.InfoDialog));
    }

    [Fact]
    public void Under_the_cover_the_back_key_reaches_no_screen()
    {
        var calls = 0;
        _scene.Stack.pushScreen(ScreenType.Settings, new ProbeData("", () => calls++));
        _scene.Host.StepSeconds(1.1f);
        _scene.Stack.showGameBlockScreen();

        _scene.Host.Back();

        Assert.Equal(0, calls);
        Assert.Equal(1, _scene.Stack.stackCount);
    }

    [Fact]
    public void A_scene_that_starts_after_the_deletion_opens_on_the_cover()
    {
        _scene.Stack.showGameBlockScreen();

        _scene.Host.LoadScene("Home");
        _scene.Host.Step();

        var cover = _scene.Host.Find<BlockingScreen>("BlockingScreen");
        Assert.NotNull(cover);
        Assert.Equal(0f, cover!.Position.X);
        Assert.True(_scene.Stack.IsBlocked);
    }
}
