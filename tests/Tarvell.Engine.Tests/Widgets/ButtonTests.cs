/*
 * Checks when a button counts as pressed and when it reports a click, using simulated pointer
 * input. Pointer calls are followed by a Step, which lets the engine handle them before the test
 * looks. AddButton gives each button its own click list, so tests with overlapping buttons can
 * tell which one was hit.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Tests.Widgets;

public class ButtonTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The button is 200 by 100 around its position, so one at the origin covers x from -100 to
    /// 100. Without a parent it goes straight on the stage.
    /// </summary>
    private (Button Button, List<string> Clicks) AddButton(string name, Vector2 at, Node? parent = null)
    {
        var clicks = new List<string>();
        var button = (parent ?? _host.Stage).Add(new Button(name) { Position = at, Size = new Vector2(200, 100) });
        button.Clicked += () => clicks.Add(name);
        return (button, clicks);
    }

    [Fact]
    public void ReleaseOverThePressedButtonClicksOnce()
    {
        var (button, clicks) = AddButton("ok", Vector2.Zero);
        _host.PointerDown(10, 10);
        _host.Step();
        Assert.True(button.IsPressed);
        Assert.Empty(clicks);
        _host.PointerUp(10, 10);
        _host.Step();
        Assert.Equal(["ok"], clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void DraggingOffLooksReleasedAndReleasingElsewhereIsNoClick()
    {
        var (button, clicks) = AddButton("ok", Vector2.Zero);
        _host.PointerDown(0, 0);
        _host.Step();
        // x = 400 is well outside the button, whose right edge is at 100.
        _host.PointerMove(400, 0);
        _host.Step();
        Assert.False(button.IsPressed);
        _host.PointerUp(400, 0);
        _host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void AButtonThatIsNotInteractableNeitherClicksNorLooksPressed()
    {
        var (button, clicks) = AddButton("ok", Vector2.Zero);
        button.Interactable = false;
        _host.PointerDown(0, 0);
        _host.Step();
        Assert.False(button.IsPressed);
        _host.PointerUp(0, 0);
        _host.Step();
        // Pressing from code must respect Interactable as well, not only pointer input.
        button.Press();
        Assert.Empty(clicks);
        Assert.True(button.DrawColour.A < button.Colour.A);

        button.Interactable = true;
        _host.Tap(button);
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void TheTopmostOfOverlappingButtonsTakesTheClick()
    {
        var (_, below) = AddButton("below", Vector2.Zero);
        var (_, above) = AddButton("above", new Vector2(50, 0));
        // The buttons cover x from -100 to 100 and from -50 to 150. Both contain 20, where the one
        // added later wins, while -80 lies only in the lower one.
        _host.Tap(20, 0);
        Assert.Equal(["above"], above);
        Assert.Empty(below);
        _host.Tap(-80, 0);
        Assert.Equal(["below"], below);
    }

    [Fact]
    public void AButtonInAScrollViewClicksOnATapButADragScrollsInstead()
    {
        var view = _host.Stage.Add(new ScrollView("list", 400, 400));
        view.Content.Size = new Vector2(400, 2000);
        var (button, clicks) = AddButton("row", new Vector2(0, -100), view.Content);
        var centre = HeadlessHost.CentreOf(button);

        _host.Tap(centre);
        Assert.Equal(["row"], clicks);

        _host.Drag(centre, centre + new Vector2(0, 150), steps: 6);
        // Still the single click from the earlier tap: the drag began on the button but was taken
        // over by the scroll view.
        Assert.Single(clicks);
        Assert.False(button.IsPressed);
        Assert.True(view.ScrollPosition.Y > 100, $"scrolled only {view.ScrollPosition.Y}");
    }
}
