/*
 * Sends presses, moves, keys and text through HeadlessHost and checks which node receives them.
 * Each Probe keeps a log of the events it was given, so the tests compare whole sequences and also
 * prove that other nodes heard nothing. xUnit builds a new instance of the class for each test, so
 * the host and its stage are not shared between tests.
 */
using System.Numerics;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public class PointerRoutingTests
{
    private readonly HeadlessHost _host = new();

    private Probe AddProbe(string name, float x, float y, float size = 100) => _host.Stage.Add(new Probe(name, x, y, size));

    [Fact]
    public void TheTopmostTargetTakesThePress()
    {
        // Of two siblings the one added later is on top, so above takes the press at the centre.
        var below = AddProbe("below", 0, 0, 300);
        var above = AddProbe("above", 0, 0, 100);
        _host.Tap(0, 0);
        Assert.Equal(new[] { "down", "up", "click" }, above.Log);
        Assert.Empty(below.Log);

        // 120 is past the edge of the small node, 50 from its centre, but within the 150 of the
        // large one.
        _host.Tap(120, 0);
        Assert.Equal(new[] { "down", "up", "click" }, below.Log);
    }

    [Fact]
    public void NodesThatTakeNoRaycastsOrAreInactiveAreSeenThrough()
    {
        var below = AddProbe("below", 0, 0, 300);
        var cover = AddProbe("cover", 0, 0, 300);
        // Both covering nodes were added after below and would take the tap if they were not
        // skipped.
        cover.RaycastTarget = false;
        var hidden = AddProbe("hidden", 0, 0, 300);
        hidden.Active = false;
        _host.Tap(0, 0);
        Assert.Contains("click", below.Log);
        Assert.Empty(cover.Log);
        Assert.Empty(hidden.Log);
    }

    [Fact]
    public void DragLeavingTheNodeStillGoesToItButReleaseElsewhereIsNoClick()
    {
        var button = AddProbe("button", 0, 0, 100);
        var other = AddProbe("other", 400, 0, 100);
        _host.Drag(new Vector2(0, 0), new Vector2(400, 0), steps: 4);
        // Four steps give four drags. The pressed node also gets the "up", but the release at 400
        // is off the node, so there is no click.
        Assert.Equal(new[] { "down", "drag", "drag", "drag", "drag", "up" }, button.Log);
        Assert.Empty(other.Log);
    }

    [Fact]
    public void ReleaseBackOverThePressedNodeIsAClick()
    {
        var button = AddProbe("button", 0, 0, 100);
        _host.PointerDown(0, 0);
        // Leaving the node does not end the press; what counts for the click is where the release
        // happens. Both moves are queued before one Step and still arrive as two drags.
        _host.PointerMove(300, 0);
        _host.PointerMove(10, 10);
        _host.PointerUp(10, 10);
        _host.Step();
        Assert.Equal(new[] { "down", "drag", "drag", "up", "click" }, button.Log);
    }

    [Fact]
    public void ClippingHidesChildrenOutsideTheViewport()
    {
        var view = _host.Stage.Add(new Node("view") { Size = new Vector2(200, 200), ClipsChildren = true });
        var inside = view.Add(new Probe("inside", 0, 0));
        var outside = view.Add(new Probe("outside", 0, 300));
        _host.Tap(0, 0);
        // The tap lands on the child's own rectangle, but that lies outside the 200-high view, so
        // the child must not get it.
        _host.Tap(0, 300);
        Assert.Contains("click", inside.Log);
        Assert.Empty(outside.Log);
    }

    [Fact]
    public void ADragCapturingAncestorTakesOverAPressThatBecomesADrag()
    {
        var scroll = _host.Stage.Add(new DragCaptor("scroll", 600));
        var item = scroll.Add(new Probe("item", 0, 0, 100));
        _host.Drag(new Vector2(0, 0), new Vector2(0, 200), steps: 4);
        // The item loses the press with "cancel" instead of "up", which is why it can't be
        // clicked. The scroll node gets its own "down" before the drags and the release.
        Assert.Equal(new[] { "down", "cancel" }, item.Log);
        Assert.Equal("down", scroll.Log[0]);
        Assert.Contains("drag", scroll.Log);
        Assert.Contains("up", scroll.Log);
        Assert.DoesNotContain("click", item.Log);

        item.Log.Clear();
        // The takeover ends with its press: a plain tap reaches the item again.
        _host.Tap(0, 0);
        Assert.Equal(new[] { "down", "up", "click" }, item.Log);
    }

    [Fact]
    public void AnyPressIsSeenEvenOverNothing()
    {
        int presses = 0;
        _host.Engine.Pointer.AnyPress += _ => presses++;
        _host.PointerDown(500, 900);
        _host.Step();
        // The flag covers only the frame in which the press arrived; the frame with just the
        // release reads false.
        Assert.True(_host.Engine.Pointer.AnyPressThisFrame);
        _host.PointerUp(500, 900);
        _host.Step();
        Assert.False(_host.Engine.Pointer.AnyPressThisFrame);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void ANodeDestroyedWhilePressedGetsNothingMore()
    {
        var button = AddProbe("button", 0, 0, 100);
        _host.PointerDown(0, 0);
        _host.Step();
        // The node is destroyed between press and release, so the "up" has no receiver and is
        // dropped.
        button.Destroy();
        _host.PointerUp(0, 0);
        _host.Step();
        Assert.Equal(new[] { "down" }, button.Log);
    }

    [Fact]
    public void BackKeyGoesTopmostFirstUntilTakenThenToTheEngine()
    {
        var lower = AddProbe("lower", 0, 0);
        var upper = AddProbe("upper", 0, 0);
        int unhandled = 0;
        _host.Engine.BackKey += () => unhandled++;

        // Returning true takes the key, so neither the lower node nor the engine's BackKey event
        // hears of it.
        upper.BackHandler = () => true;
        _host.Back();
        Assert.Equal(new[] { "back" }, upper.Log);
        Assert.Empty(lower.Log);
        Assert.Equal(0, unhandled);

        // Without a handler upper no longer takes the key. It passes on to lower, which does not
        // take it either, and so ends at the engine.
        upper.BackHandler = null;
        _host.Back();
        Assert.Equal(new[] { "back" }, lower.Log);
        Assert.Equal(1, unhandled);
    }

    [Fact]
    public void TextAndKeysGoToTheFocusedNodeUntilAPressElsewhere()
    {
        var field = AddProbe("field", 0, 0);
        AddProbe("elsewhere", 300, 0);
        _host.Type("ab");
        // Text typed while nothing has focus is dropped, not kept for the next focused node.
        Assert.Empty(field.Log);

        _host.Engine.SetFocus(field);
        _host.Type("ab");
        _host.PressKey(Key.Backspace);
        // This press falls on another node and takes the focus away, so the "c" typed afterwards
        // does not reach the field.
        _host.Tap(300, 0);
        _host.Type("c");
        Assert.Equal(new[] { "text:a", "text:b", "key:Backspace", "blur" }, field.Log);
    }
}
