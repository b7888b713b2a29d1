/*
 * Moves a 500-high scroll view over 2000-high content, by setting its position, by pointer and by
 * wheel, and checks where it comes to rest. The offset runs from 0 at the top to 1500 at the
 * bottom, and since stage y points up, dragging the pointer upwards raises it. Gliding and
 * springing back advance with the host's frames, so those tests must step the host after release.
 * SlowDrag moves without building up speed, while the host's own Drag in a few steps makes a
 * flick.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Tests.Widgets;

public class ScrollViewTests
{
    private readonly HeadlessHost _host = new();
    private readonly ScrollView _view;

    public ScrollViewTests()
    {
        _view = _host.Stage.Add(new ScrollView("list", 400, 500));
        _view.Content.Size = new Vector2(400, 2000); // 1500 to scroll
    }

    [Theory]
    [InlineData(-100f, 0f)]
    [InlineData(700f, 700f)]
    [InlineData(5000f, 1500f)]
    public void TheScrollPositionStaysWithinTheContent(float asked, float expected)
    {
        // Asking for 5000 is cut to 1500, which puts the content at 250 + 1500 = 1750, where 250
        // is half the view's height.
        _view.ScrollPosition = new Vector2(0, asked);
        Assert.Equal(expected, _view.ScrollPosition.Y);
        // The content's top edge moves up by the offset from the view's top edge.
        Assert.Equal(250f + expected, _view.Content.Position.Y);
    }

    [Fact]
    public void ContentShorterThanTheViewDoesNotScroll()
    {
        // Content of 300 in a view of 500 leaves no range to divide by, so the normalized position
        // is fixed at 1, the top.
        _view.Content.Size = new Vector2(400, 300);
        _view.ScrollPosition = new Vector2(0, 200);
        Assert.Equal(0f, _view.ScrollPosition.Y);
        Assert.Equal(1f, _view.VerticalNormalizedPosition);
    }

    [Fact]
    public void NormalizedPositionIsOneAtTheTopAndZeroAtTheBottom()
    {
        _view.VerticalNormalizedPosition = 0f;
        Assert.Equal(1500f, _view.ScrollPosition.Y);
        // The normalized position counts from the bottom, so the offset is (1 - 0.5) * 1500 = 750.
        _view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(750f, _view.ScrollPosition.Y);
    }

    [Fact]
    public void TheContentFollowsASlowDragExactly()
    {
        _view.ScrollPosition = new Vector2(0, 500);
        // The pointer stays down, so the position is read before any release could add movement.
        SlowDrag(new Vector2(0, 0), new Vector2(0, 200), release: false);
        Assert.Equal(700f, _view.ScrollPosition.Y, 1);
    }

    [Fact]
    public void AFlickGlidesOnAfterReleaseSlowingDownUntilItStops()
    {
        _view.ScrollPosition = new Vector2(0, 200);
        _host.Drag(new Vector2(0, -200), new Vector2(0, 0), steps: 4); // 200 units in 4 frames: a fast flick
        var released = _view.ScrollPosition.Y;
        Assert.True(_view.Velocity.Y > 1000f, $"velocity {_view.Velocity.Y}");

        _host.Step(10);
        var afterTen = _view.ScrollPosition.Y;
        Assert.True(afterTen > released + 50f, "keeps moving after release");
        var speedAfterTen = _view.Velocity.Y;

        _host.Step(10);
        Assert.True(_view.Velocity.Y < speedAfterTen, "slows down");

        _host.StepSeconds(6f);
        Assert.Equal(0f, _view.Velocity.Y);
        // The glide may not turn back above where it was after ten frames, nor pass the bottom.
        Assert.InRange(_view.ScrollPosition.Y, afterTen, 1500f);
    }

    [Fact]
    public void WithoutInertiaTheContentStopsOnRelease()
    {
        _view.Inertia = false;
        _view.ScrollPosition = new Vector2(0, 200);
        _host.Drag(new Vector2(0, -200), new Vector2(0, 0), steps: 4);
        var released = _view.ScrollPosition.Y;
        _host.Step(30);
        Assert.Equal(released, _view.ScrollPosition.Y);
    }

    [Fact]
    public void PullingPastTheTopStretchesLessThanThePullAndSpringsBack()
    {
        SlowDrag(new Vector2(0, 0), new Vector2(0, -300), release: false);
        // Pulling below the top edge makes the offset negative, so its sign is turned to get the
        // stretch.
        var stretched = -_view.ScrollPosition.Y;
        Assert.InRange(stretched, 1f, 299f);

        _host.PointerUp(0, -300);
        _host.StepSeconds(1.5f);
        Assert.Equal(0f, _view.ScrollPosition.Y, 1);
    }

    [Fact]
    public void AClampedViewNeverLeavesItsEnds()
    {
        _view.Movement = ScrollMovement.Clamped;
        // Checked while the pointer is still down, so the end holds during the drag and not only
        // after it.
        SlowDrag(new Vector2(0, 0), new Vector2(0, -300), release: false);
        Assert.Equal(0f, _view.ScrollPosition.Y);
        _host.PointerUp(0, -300);
        _host.Step();

        _view.ScrollPosition = new Vector2(0, 1400);
        // Dragging up 300 from 1400 would reach 1700, and the speed gained would carry it further,
        // but both must stop at 1500.
        _host.Drag(new Vector2(0, -200), new Vector2(0, 100), steps: 3);
        _host.StepSeconds(3f);
        Assert.Equal(1500f, _view.ScrollPosition.Y);
    }

    [Fact]
    public void TheWheelScrollsWithinTheEndsAndReportsTheChange()
    {
        var heard = new List<Vector2>();
        _view.ValueChanged += heard.Add;
        _view.ScrollBy(new Vector2(0, 400));
        _view.ScrollBy(new Vector2(0, -1000));
        _view.ScrollBy(new Vector2(0, -10)); // already at the top: no change, no report
        // The second call asks for 400 - 1000 = -600 and reports the clamped 0, not the position
        // asked for.
        Assert.Equal([new Vector2(0, 400), Vector2.Zero], heard);
    }

    /// <summary>Moves in small steps with many frames between, so no speed builds up.</summary>
    private void SlowDrag(Vector2 from, Vector2 to, bool release = true)
    {
        _host.PointerDown(from.X, from.Y);
        _host.Step();
        const int steps = 20;
        // Counting from 1 to 20 leaves out the start, already pressed, and makes the last move
        // land exactly on the end point.
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            _host.PointerMove(p.X, p.Y);
            _host.Step(3);
        }
        // The caller now owns the pressed pointer and must lift it before expecting a spring back.
        if (!release) return;
        _host.PointerUp(to.X, to.Y);
        _host.Step();
    }
}
