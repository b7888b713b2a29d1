/*
 * Holds the progress of one tween and writes its value to a node, a coloured or fillable target,
 * or a setter. The runner calls Advance each frame, which spends any delay, runs Begin once to fix
 * the start value, steps over finished loops and has Apply ease between From and To. Paths are
 * measured in Begin and then looked up by distance, so SetPath must have filled the points before
 * that. Once Advance returns true the runner retires the tween, and Reset later readies the same
 * object for reuse.
 */
using System.Numerics;

namespace Tarvell.Engine.Core;

internal enum TweenKind : byte
{
    /// <summary>
    /// A kind that changes a node property needs a case in both Read and Apply: without one, Read
    /// gives zero and Apply writes nothing. Call has no case in Apply because it only waits out its
    /// Duration.
    /// </summary>
    Move, MoveX, MoveY, MoveWorld, Scale, Rotate, Fade, Colour, Fill, Value, Path, Shake, Call,
}

/// <summary>One running tween. Pooled by the runner; handles check the generation.</summary>
internal sealed class TweenState
{
    private const int PathSamplesPerSegment = 16;

    // Sixty frames of 1/60 s must make one second despite float rounding.
    private const float TimeEpsilon = 1e-5f;

    /// <summary>
    /// Goes up when the runner retires the tween and again in Reset; it is not zeroed, so a handle
    /// from an earlier use stays out of date.
    /// </summary>
    public int Generation;
    public bool Live;
    public TweenKind Kind;
    public Node? Owner;
    public IColoured? Coloured;
    public IFillable? Fillable;
    public Action<float>? Setter;
    public Action? Completed;

    public float Duration;
    public float DelayLeft;
    /// <summary>
    /// Time within the current loop, not since the tween began.
    /// </summary>
    public float Elapsed;
    public int Loops = 1;
    public int LoopIndex;
    public LoopType LoopType;
    public Ease Ease;
    public float EaseA = float.NaN;
    public float EaseP = float.NaN;
    public bool Relative;
    public bool IgnoreTimeScale;
    public bool Started;
    public int Seed;

    public Vector4 From;
    /// <summary>
    /// With Relative set this is an offset until Begin adds From to it.
    /// </summary>
    public Vector4 To;
    public bool HasFrom;

    // Path: points[0] = start, then (c1, c2, end) per segment; cumulative arc lengths per sample.
    public Vector2[] PathPoints = Array.Empty<Vector2>();
    public int PathPointCount;
    public float[] PathLengths = Array.Empty<float>();
    public bool PathWorld;

    /// <summary>
    /// The runner's Rent sets only Live, Kind, Owner, Duration, Ease and Seed, so other fields must
    /// return to their defaults here or they leak into the next tween. The path arrays stay
    /// allocated for reuse.
    /// </summary>
    public void Reset()
    {
        Generation++;
        Live = false;
        Owner = null; Coloured = null; Fillable = null; Setter = null; Completed = null;
        Duration = 0; DelayLeft = 0; Elapsed = 0; Loops = 1; LoopIndex = 0; LoopType = LoopType.Restart;
        Ease = Ease.OutQuad; EaseA = float.NaN; EaseP = float.NaN;
        Relative = false; IgnoreTimeScale = false; Started = false; Seed = 0;
        From = default; To = default; HasFrom = false;
        PathPointCount = 0; PathWorld = false;
    }

    /// <summary>Advances by one frame; true when the tween finished and should be released.</summary>
    public bool Advance(float dt, float unscaledDt)
    {
        float d = IgnoreTimeScale ? unscaledDt : dt;
        if (DelayLeft > 0f)
        {
            DelayLeft -= d;
            if (DelayLeft > TimeEpsilon) return false;
            if (DelayLeft > 0f) DelayLeft = 0f;
            // Time past the end of the delay counts towards the tween: 0.10 s left and a 0.16 s
            // frame give 0.06 s of movement.
            d = -DelayLeft;
            DelayLeft = 0f;
        }
        if (!Started) Begin();
        if (!Live) return true;

        Elapsed += d;
        if (Duration <= 0f)
        {
            FinishAtEnd();
            return true;
        }
        // A long frame may cross several loops: with Duration 0.5, Elapsed 1.2 and 3 loops, two
        // are stepped over, Elapsed ends at 0.2 and Apply gets 0.4. A negative Loops does not
        // reach the finishing branch.
        while (Elapsed >= Duration - TimeEpsilon)
        {
            if (Loops >= 0 && LoopIndex + 1 >= Loops)
            {
                FinishAtEnd();
                return true;
            }
            // TimeEpsilon can end a loop slightly early, which would otherwise leave Elapsed just
            // below zero.
            Elapsed = MathF.Max(0f, Elapsed - Duration);
            NextLoop();
        }
        Apply(Elapsed / Duration);
        return false;
    }

    /// <summary>Jumps to the end of the last loop (for endless tweens: the end of the current one).</summary>
    public void FinishAtEnd()
    {
        if (!Started) Begin();
        // The remaining loops are stepped through because the end value depends on them:
        // Incremental shifts From and To each time, and Yoyo with an even count ends back at From.
        if (Loops > 0)
            while (LoopIndex + 1 < Loops) NextLoop();
        Apply(1f);
    }

    private void NextLoop()
    {
        LoopIndex++;
        if (LoopType == LoopType.Incremental)
        {
            // A turn from 0 to 90 goes on from 90 to 180. Paths ignore From and To, so their loops
            // repeat the same curve.
            var change = To - From;
            From = To;
            To += change;
        }
    }

    /// <summary>
    /// Runs after the delay, so the start value is the one the target has at that moment, not when
    /// the tween was created.
    /// </summary>
    private void Begin()
    {
        Started = true;
        if (Kind == TweenKind.Path)
        {
            PathPoints[0] = PathWorld ? Owner!.WorldPosition : Owner!.Position;
            MeasurePath();
            return;
        }
        if (Kind == TweenKind.Call || Kind == TweenKind.Value) return;
        var current = Read();
        if (!HasFrom) From = current;
        if (Relative) To = From + To;
        // From keeps the resting position that the shake offsets are added to.
        if (Kind == TweenKind.Shake) To = From;
    }

    private Vector4 Read()
    {
        var n = Owner!;
        return Kind switch
        {
            TweenKind.Move or TweenKind.MoveX or TweenKind.MoveY or TweenKind.Shake => new Vector4(n.Position, 0, 0),
            TweenKind.MoveWorld => new Vector4(n.WorldPosition, 0, 0),
            TweenKind.Scale => new Vector4(n.Scale, 0, 0),
            TweenKind.Rotate => new Vector4(n.Rotation, 0, 0, 0),
            TweenKind.Fade => new Vector4(n.Alpha, 0, 0, 0),
            TweenKind.Colour => ToVector(Coloured!.Colour),
            TweenKind.Fill => new Vector4(Fillable!.FillAmount, 0, 0, 0),
            _ => default,
        };
    }

    private void Apply(float t)
    {
        bool backwards = LoopType == LoopType.Yoyo && (LoopIndex & 1) == 1;
        // Time is reversed before easing, so a backward loop retraces the forward one exactly.
        float e = Easing.Evaluate(Ease, backwards ? 1f - t : t, EaseA, EaseP);
        var v = From + (To - From) * e;
        var n = Owner;
        switch (Kind)
        {
            case TweenKind.Move: n!.Position = new Vector2(v.X, v.Y); break;
            // The other axis is read afresh, so MoveX and MoveY can run on one node together.
            case TweenKind.MoveX: n!.Position = new Vector2(v.X, n.Position.Y); break;
            case TweenKind.MoveY: n!.Position = new Vector2(n.Position.X, v.Y); break;
            case TweenKind.MoveWorld: n!.WorldPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Scale: n!.Scale = new Vector2(v.X, v.Y); break;
            case TweenKind.Rotate: n!.Rotation = v.X; break;
            case TweenKind.Fade: n!.Alpha = v.X; break;
            case TweenKind.Colour: Coloured!.Colour = new Colour(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.Fill: Fillable!.FillAmount = v.X; break;
            case TweenKind.Value: Setter!(v.X); break;
            case TweenKind.Path:
                var p = PathAt(e);
                if (PathWorld) n!.WorldPosition = p; else n!.Position = p;
                break;
            case TweenKind.Shake:
                float s = backwards ? 1f - t : t;
                n!.Position = new Vector2(
                    From.X + Easing.Shake(s, EaseA, EaseP, Seed),
                    From.Y + Easing.Shake(s, EaseA, EaseP, Seed + 7919));
                break;
        }
    }

    public static Vector4 ToVector(Colour c) => new(c.R, c.G, c.B, c.A);

    // ---- cubic Bezier path, travelled at even speed along its length ----

    /// <summary>The path starts wherever the node is when the tween begins (after its delay).</summary>
    public void SetPath(ReadOnlySpan<Vector2> controlsAndEnds, bool world)
    {
        // Points beyond a multiple of three are dropped: 7 given points make 2 segments and a
        // count of 7, with slot 0 left for Begin to fill.
        int segments = controlsAndEnds.Length / 3;
        int count = 1 + segments * 3;
        if (PathPoints.Length < count) PathPoints = new Vector2[count];
        controlsAndEnds[..(segments * 3)].CopyTo(PathPoints.AsSpan(1));
        PathPointCount = count;
        PathWorld = world;
    }

    private void MeasurePath()
    {
        int segments = (PathPointCount - 1) / 3;
        if (segments == 0) return;
        var start = PathPoints[0];
        int samples = segments * PathSamplesPerSegment + 1;
        if (PathLengths.Length < samples) PathLengths = new float[samples];
        PathLengths[0] = 0f;
        var prev = start;
        // Sums straight distances between neighbouring samples, 33 of them for 2 segments, so the
        // lengths never decrease and PathAt can search them.
        for (int i = 1; i < samples; i++)
        {
            var p = PointOnSegments((float)i / PathSamplesPerSegment);
            PathLengths[i] = PathLengths[i - 1] + Vector2.Distance(prev, p);
            prev = p;
        }
    }

    private Vector2 PathAt(float fraction)
    {
        int segments = (PathPointCount - 1) / 3;
        if (segments == 0) return PathPoints[0];
        int samples = segments * PathSamplesPerSegment + 1;
        float total = PathLengths[samples - 1];
        if (total <= 0f) return PathPoints[PathPointCount - 1];
        // Clamping holds an easing that overshoots at the ends of the path.
        float target = Math.Clamp(fraction, 0f, 1f) * total;
        int lo = 0, hi = samples - 1;
        // Narrows to the two neighbouring samples around the target length; the fraction between
        // them then gives the curve parameter, so lo 5 and f 0.5 become 5.5 / 16 = 0.34375
        // segments.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (PathLengths[mid] < target) lo = mid; else hi = mid;
        }
        float span = PathLengths[hi] - PathLengths[lo];
        float f = span <= 0f ? 0f : (target - PathLengths[lo]) / span;
        return PointOnSegments((lo + f) / PathSamplesPerSegment);
    }

    /// <summary>Point at a parameter measured in segments (1.5 = half way along the second).</summary>
    private Vector2 PointOnSegments(float u)
    {
        int segments = (PathPointCount - 1) / 3;
        // The very end belongs to the last segment: u = 2 with 2 segments gives seg 1 and t = 1,
        // not a read past the points.
        int seg = Math.Min((int)u, segments - 1);
        float t = u - seg;
        int b = seg * 3;
        var p0 = PathPoints[b]; var p1 = PathPoints[b + 1]; var p2 = PathPoints[b + 2]; var p3 = PathPoints[b + 3];
        float m = 1f - t;
        return m * m * m * p0 + 3f * m * m * t * p1 + 3f * m * t * t * p2 + t * t * t * p3;
    }
}
