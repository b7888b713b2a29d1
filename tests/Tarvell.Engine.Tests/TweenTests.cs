/*
 * Checks tweens, which change a node's properties over time, and the handles that configure and
 * kill them. Each test starts tweens on nodes of a headless stage and then steps frames of 1/60 s,
 * so a duration of 0.5 s is 30 frames. Step counts often run slightly past the end to absorb float
 * rounding. The tests cover end values, loops, killing, callbacks, time scale and the reuse of
 * tween slots.
 */
using System.Numerics;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public class TweenTests
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new();

    private Node Add(string name = "n") => _host.Stage.Add(new Node(name));

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void AMoveReachesItsTargetExactlyAndCompletesOnce()
    {
        var n = Add();
        int completions = 0;
        n.MoveTo(new Vector2(100, 50), 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // 15 frames are 0.25 s, half the duration, and with linear easing that is half the way:
        // (50, 25).
        _host.Step(15);
        Near(new Vector2(50, 25), n.Position, 0.5f);
        _host.Step(30);
        Assert.Equal(new Vector2(100, 50), n.Position);
        Assert.Equal(1, completions);
        Assert.False(n.HasTweens());
    }

    [Fact]
    public void StartValuesAreReadWhenTheDelayEnds()
    {
        var n = Add();
        n.MoveXTo(100, 0.2f).SetDelay(0.5f).SetEase(Ease.Linear);
        _host.Step(10);
        // Moved during the delay, which lasts 30 frames. The tween must start from this 60, not
        // from the 0 at the time of the call, and must leave Y alone because it drives only X.
        n.Position = new Vector2(60, 7);
        _host.Step(20);
        Assert.InRange(n.Position.X, 60f, 100f);
        Assert.Equal(7f, n.Position.Y);
        // The 0.2 s move takes 12 frames, so the 42 steps in all match delay plus duration.
        _host.Step(12);
        Assert.Equal(100f, n.Position.X);
    }

    [Fact]
    public void KillWithoutCompletingLeavesTheValueAndSkipsTheCallback()
    {
        var n = Add();
        bool done = false;
        n.ScaleTo(3f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        // Halfway from scale 1 to 3 is about 2, which is what the range below expects.
        _host.Step(30);
        Assert.Equal(1, n.KillTweens());
        var left = n.Scale;
        _host.Step(60);
        Assert.Equal(left, n.Scale);
        Assert.InRange(left.X, 1.9f, 2.1f);
        Assert.False(done);
    }

    [Fact]
    public void KillWithCompletingJumpsToTheEndAndRunsTheCallback()
    {
        var n = Add();
        bool done = false;
        n.FadeTo(0f, 1f).SetDelay(5f).OnComplete(() => done = true);
        // Still deep inside the five-second delay, so completing must work on a tween that has not
        // begun to change its value.
        _host.Step(3);
        n.KillTweens(complete: true);
        Assert.Equal(0f, n.Alpha);
        Assert.True(done);
    }

    [Fact]
    public void KillingTargetsOnlyTouchesThatTargetsTweens()
    {
        var screen = Add("screen");
        var child = screen.Add(new Node("child"));
        var other = Add("other");
        screen.MoveXTo(100, 1f);
        child.MoveXTo(100, 1f);
        other.MoveXTo(100, 1f);
        Assert.Equal(1, screen.KillTweens());
        Assert.True(child.HasTweens());
        // The screen's own tween is already gone, so the one counted here is the child's.
        Assert.Equal(1, screen.KillTweens(includeDescendants: true));
        Assert.True(other.HasTweens());
        _host.Step(61);
        Assert.Equal(100f, other.Position.X);
    }

    [Fact]
    public void ALoopKilledMidWayStopsWhereItIsWithoutCompleting()
    {
        var n = Add();
        int completions = 0;
        n.MoveXTo(100, 0.5f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo).OnComplete(() => completions++);
        _host.Step(45); // 0.75 s: half way back in the second (backward) loop
        Assert.InRange(n.Position.X, 45f, 55f);
        var at = n.Position;
        n.KillTweens();
        // Four loops of 30 frames would have had 75 frames left, so 120 are enough to expose a
        // tween that was still alive.
        _host.Step(120);
        Assert.Equal(at, n.Position);
        Assert.Equal(0, completions);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 100f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 100f)]
    [InlineData(LoopType.Incremental, 3, 300f)]
    public void FiniteLoopsEndWhereTheirTypeSays(LoopType type, int loops, float endX)
    {
        var n = Add();
        int completions = 0;
        n.MoveXTo(100, 0.25f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        // Each loop of 0.25 s takes 15 frames, with five spare. From 0, Restart ends each loop at
        // 100, Yoyo ends at 0 after an even number of loops and at 100 after an odd one, and
        // Incremental adds 100 a loop, so three give 300.
        _host.Step(loops * 15 + 5);
        Assert.Equal(endX, n.Position.X, 3);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 100f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Incremental, 3, 300f)]
    public void CompletingAFiniteLoopEarlyLandsOnTheSameEnd(LoopType type, int loops, float endX)
    {
        var n = Add();
        n.MoveXTo(100, 0.25f).SetLoops(loops, type);
        _host.Step(5);
        // Five frames in, the first loop is still running, so the end has to be worked out from
        // the loop type and count, not from the current loop alone.
        n.KillTweens(complete: true);
        Assert.Equal(endX, n.Position.X, 3);
    }

    [Fact]
    public void AnEndlessSpinKeepsTurningAtEvenSpeed()
    {
        var n = Add();
        n.SpinForever(-360f, 10f);
        _host.Step(60 * 25, 1f / 60f);
        // 360 degrees in 10 s is 36 a second, so 25 s give -900. The angle is not wrapped into a
        // single turn.
        Assert.Equal(-900f, n.Rotation, 0);
        Assert.True(n.HasTweens());
    }

    [Fact]
    public void RelativeTweensAddToTheStartValue()
    {
        var n = Add();
        n.Rotation = 30;
        n.Position = new Vector2(10, 10);
        n.RotateBy(-20f, 0.1f);
        n.MoveBy(new Vector2(5, -5), 0.1f);
        // The 0.1 s tweens need six frames. They end at 30 - 20 = 10 degrees and (10 + 5, 10 - 5)
        // = (15, 5).
        _host.Step(10);
        Assert.Equal(10f, n.Rotation, 3);
        Assert.Equal(new Vector2(15, 5), n.Position);
    }

    [Fact]
    public void PunchRotationSwingsAndReturnsToTheStart()
    {
        var n = Add();
        n.Rotation = 5f;
        float extreme = 0f;
        n.RotateBy(-20f, 0.6f).SetEase(Ease.Punch);
        // The swing ends where it began, so the lowest angle has to be sampled every frame.
        // Falling below -5 from a start of 5 means a swing of more than 10 degrees.
        for (int i = 0; i < 40; i++) { _host.Step(); extreme = MathF.Min(extreme, n.Rotation); }
        Assert.True(extreme < -5f);
        Assert.Equal(5f, n.Rotation, 3);
    }

    [Fact]
    public void ShakeJittersAndSettlesOnTheStart()
    {
        var n = Add();
        n.Position = new Vector2(100, 100);
        n.ShakePosition(0.5f, 20f);
        float widest = 0f;
        // The shake lasts 30 frames. Its widest offset is tracked on the way, because the final
        // position alone would not show that the node moved.
        for (int i = 0; i < 35; i++) { _host.Step(); widest = MathF.Max(widest, Vector2.Distance(n.Position, new Vector2(100, 100))); }
        Assert.InRange(widest, 3f, 30f);
        Assert.Equal(new Vector2(100, 100), n.Position);
    }

    [Fact]
    public void ABezierPathEndsOnItsEndAndPassesNearItsMiddle()
    {
        var n = Add();
        // A symmetric arch from (0,0) to (200,0) whose top is at y = 75.
        n.MoveAlongPath(new[] { new Vector2(0, 100), new Vector2(200, 100), new Vector2(200, 0) }, 1f).SetEase(Ease.Linear);
        // At the halfway point of a cubic curve the two control points weigh 3/8 each and the end
        // 1/8: x = 75 + 25 = 100 and y = 37.5 + 37.5 = 75.
        _host.Step(30);
        Near(new Vector2(100, 75), n.Position, 2f);
        _host.Step(31);
        Near(new Vector2(200, 0), n.Position, 1e-3f);
    }

    [Fact]
    public void ColourFillAndValueTweensReachTheirEnds()
    {
        var img = _host.Stage.Add(new Tinted());
        // Starts outside the range 10 to 20, so the final 20 can only come from the callback.
        float value = -1f;
        img.ColourTo(new Colour(1, 0, 0, 0.5f), 0.2f);
        img.FillTo(0.25f, 0.2f);
        img.TweenValue(10f, 20f, 0.2f, v => value = v);
        _host.Step(13);
        Assert.Equal(new Colour(1, 0, 0, 0.5f), img.Colour);
        Assert.Equal(0.25f, img.FillAmount);
        Assert.Equal(20f, value);
    }

    [Fact]
    public void DelayedCallsCountGameTimeAndStandStillAtZeroTimeScale()
    {
        var n = Add();
        var fired = new List<string>();
        n.DelayedCall(1f, () => fired.Add("game"));
        n.DelayedCall(1f, () => fired.Add("unscaled")).SetIgnoreTimeScale();
        _host.Time.TimeScale = 0f;
        _host.Step(120);
        Assert.Equal(new[] { "unscaled" }, fired);

        _host.Time.TimeScale = 2f;
        // At double speed one game second takes 30 frames. 29 are not enough, which also shows
        // that the 120 frames at zero scale added nothing.
        _host.Step(29);
        Assert.Equal(new[] { "unscaled" }, fired);
        _host.Step(2);
        Assert.Equal(new[] { "unscaled", "game" }, fired);
    }

    [Fact]
    public void DestroyingTheOwnerStopsItsTweensAndDelayedCalls()
    {
        var n = Add();
        bool fired = false;
        n.MoveXTo(100, 1f);
        n.DelayedCall(0.1f, () => fired = true);
        n.Destroy();
        _host.Step(30);
        Assert.False(fired);
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void AStaleHandleCannotTouchTheTweenThatReusedItsSlot()
    {
        var a = Add("a");
        var b = Add("b");
        var first = a.MoveXTo(10, 0.05f);
        // The first tween lasts three frames, so it has ended and its slot is free before the
        // second one is made.
        _host.Step(5);
        Assert.False(first.IsActive);
        var second = b.MoveXTo(100, 0.5f).SetEase(Ease.Linear);
        // Both calls go through the old handle and must do nothing. A kill would leave b short of
        // 100, and endless loops would keep the second tween active.
        first.Kill();
        first.SetLoops(-1);
        _host.Step(31);
        Assert.False(second.IsActive);
        Assert.Equal(100f, b.Position.X);
    }

    [Fact]
    public void ACompletionCanStartTheNextStepOnTheSameNode()
    {
        var dot = Add();
        int steps = 0;
        // The two functions start each other from their completion callbacks. Completions 1 to 4
        // alternate between shrinking and growing, and the fifth, a shrink, finds steps at 5 and
        // stops, after about 30 frames.
        void Shrink() => dot.ScaleTo(0.2f, 0.1f).OnComplete(() => { steps++; if (steps < 4) Grow(); });
        void Grow() => dot.ScaleTo(1f, 0.1f).OnComplete(() => { steps++; Shrink(); });
        Shrink();
        _host.Step(40);
        Assert.Equal(5, steps);
        Assert.False(dot.HasTweens());
    }

    [Fact]
    public void AThrowingCallbackDoesNotStopTheOtherTweens()
    {
        var a = Add("a");
        var b = Add("b");
        // The delay is shorter than one frame, so the callback throws within the first step while
        // b's tween is under way.
        a.DelayedCall(0.01f, () => throw new InvalidOperationException("boom"));
        b.MoveXTo(50, 0.1f);
        Assert.Throws<InvalidOperationException>(() => _host.Step());
        _host.Step(10);
        Assert.Equal(50f, b.Position.X);
    }

    [Fact]
    public void TweensNeedANodeOnTheStage()
    {
        // This node is never added to the stage, so starting a tween on it must throw.
        var loose = new Node("loose");
        Assert.Throws<InvalidOperationException>(() => loose.MoveXTo(1, 1));
    }

    private sealed class Tinted : Node, IColoured, IFillable
    {
        public Colour Colour { get; set; } = Colour.White;
        public float FillAmount { get; set; } = 1f;
    }
}
