using System.Numerics;

namespace Tarvell.Engine.Core;

/// <summary>
/// Tweens started from the node they animate, which owns them: they stop when it is destroyed and
/// <see cref="KillTweens"/> stops them. The node must be on an engine's stage. Start values are
/// read when a tween begins, after its delay. The default easing is the runner's (out-quad).
/// </summary>
public static class NodeTweens
{
    private static TweenRunner Runner(Node n) =>
        n.Engine?.Tweens ?? throw new InvalidOperationException($"{n} is not on the stage; tweens run only on live nodes.");

    private static Vector4 V(Vector2 v) => new(v, 0f, 0f);
    private static Vector4 V(float x) => new(x, 0f, 0f, 0f);

    public static Tween MoveTo(this Node n, Vector2 to, float duration) => Runner(n).Start(TweenKind.Move, n, V(to), duration);
    public static Tween MoveBy(this Node n, Vector2 by, float duration) => n.MoveTo(by, duration).SetRelative();
    public static Tween MoveXTo(this Node n, float x, float duration) => Runner(n).Start(TweenKind.MoveX, n, V(x), duration);
    public static Tween MoveYTo(this Node n, float y, float duration) => Runner(n).Start(TweenKind.MoveY, n, new Vector4(0f, y, 0f, 0f), duration);

    /// <summary>Moves the node's canvas position (for moves the game gives in world coordinates).</summary>
    public static Tween MoveWorldTo(this Node n, Vector2 to, float duration) => Runner(n).Start(TweenKind.MoveWorld, n, V(to), duration);

    public static Tween ScaleTo(this Node n, Vector2 to, float duration) => Runner(n).Start(TweenKind.Scale, n, V(to), duration);
    public static Tween ScaleTo(this Node n, float to, float duration) => n.ScaleTo(new Vector2(to, to), duration);

    /// <summary>Turns to an angle in degrees, the long way if that is where the numbers lead.</summary>
    public static Tween RotateTo(this Node n, float degrees, float duration) => Runner(n).Start(TweenKind.Rotate, n, V(degrees), duration);

    /// <summary>Turns by an angle; with endless incremental loops it keeps turning.</summary>
    public static Tween RotateBy(this Node n, float degrees, float duration) => n.RotateTo(degrees, duration).SetRelative();

    /// <summary>Turns by <paramref name="degreesPerLoop"/> every <paramref name="secondsPerLoop"/>, for ever, at even speed.</summary>
    public static Tween SpinForever(this Node n, float degreesPerLoop, float secondsPerLoop) =>
        n.RotateBy(degreesPerLoop, secondsPerLoop).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

    /// <summary>Tweens the group alpha.</summary>
    public static Tween FadeTo(this Node n, float alpha, float duration) => Runner(n).Start(TweenKind.Fade, n, V(alpha), duration);

    public static Tween ColourTo<T>(this T n, Colour to, float duration) where T : Node, IColoured
    {
        var t = Runner(n).Start(TweenKind.Colour, n, TweenState.ToVector(to), duration);
        n.Engine!.Tweens.StateOf(t).Coloured = n;
        return t;
    }

    public static Tween FillTo<T>(this T n, float amount, float duration) where T : Node, IFillable
    {
        var t = Runner(n).Start(TweenKind.Fill, n, V(amount), duration);
        n.Engine!.Tweens.StateOf(t).Fillable = n;
        return t;
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="setter"/>.</summary>
    public static Tween TweenValue(this Node owner, float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Runner(owner).Start(TweenKind.Value, owner, V(to), duration);
        var s = owner.Engine!.Tweens.StateOf(t);
        s.From = V(from);
        s.HasFrom = true;
        s.Setter = setter;
        return t;
    }

    /// <summary>
    /// Moves along cubic Bezier segments from wherever the node is when the tween begins, at even
    /// speed. <paramref name="controlsAndEnds"/> holds (control 1, control 2, end) per segment.
    /// </summary>
    public static Tween MoveAlongPath(this Node n, ReadOnlySpan<Vector2> controlsAndEnds, float duration, bool world = false)
    {
        if (controlsAndEnds.Length < 3 || controlsAndEnds.Length % 3 != 0)
            throw new ArgumentException("A path needs (control 1, control 2, end) per segment.", nameof(controlsAndEnds));
        var t = Runner(n).Start(TweenKind.Path, n, default, duration);
        n.Engine!.Tweens.StateOf(t).SetPath(controlsAndEnds, world);
        return t;
    }

    /// <summary>Jitters the local position by up to <paramref name="strength"/> units and settles back.</summary>
    public static Tween ShakePosition(this Node n, float duration, float strength, float vibrato = 10f)
    {
        var t = Runner(n).Start(TweenKind.Shake, n, default, duration);
        var s = n.Engine!.Tweens.StateOf(t);
        s.EaseA = strength;
        s.EaseP = vibrato;
        return t;
    }

    /// <summary>A callback after <paramref name="seconds"/> of game time; killed with the node's tweens.</summary>
    public static Tween DelayedCall(this Node owner, float seconds, Action action) => Runner(owner).Call(owner, seconds, action);

    /// <summary>Stops this node's tweens (and its subtree's with <paramref name="includeDescendants"/>); completing runs their callbacks.</summary>
    public static int KillTweens(this Node n, bool complete = false, bool includeDescendants = false) =>
        n.Engine?.Tweens.KillOwnedBy(n, complete, includeDescendants) ?? 0;

    public static bool HasTweens(this Node n) => n.OwnedTweens > 0;
}
