using System.Runtime.ExceptionServices;

namespace Tarvell.Engine.Core;

/// <summary>What a routine waits for before it goes on. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { Frames, Seconds, UnscaledSeconds, Until, While, Routine }

    internal readonly Kind What;
    internal readonly float Seconds;
    internal readonly int Frames;
    internal readonly Func<bool>? Condition;
    internal readonly Routine? Other;

    private Wait(Kind what, float seconds = 0f, int frames = 0, Func<bool>? condition = null, Routine? other = null)
    {
        What = what; Seconds = seconds; Frames = frames; Condition = condition; Other = other;
    }

    /// <summary>The next frame (what <c>yield return default</c> also means).</summary>
    public static Wait NextFrame => default;

    public static Wait ForFrames(int frames) => new(Kind.Frames, frames: Math.Max(1, frames));

    /// <summary>Seconds of game time: stands still while the time scale is 0.</summary>
    public static Wait ForSeconds(float seconds) => new(Kind.Seconds, seconds: seconds);

    public static Wait ForUnscaledSeconds(float seconds) => new(Kind.UnscaledSeconds, seconds: seconds);

    /// <summary>Checked once a frame from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    public static Wait While(Func<bool> condition) => new(Kind.While, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    public static Wait For(Routine routine) => new(Kind.Routine, other: routine ?? throw new ArgumentNullException(nameof(routine)));
}

/// <summary>A running iterator. Owned by a node: it stops when the node is destroyed or found inactive.</summary>
public sealed class Routine
{
    private readonly RoutineRunner _runner;
    internal IEnumerator<Wait>? Body;
    internal bool Listed;
    internal Wait Current;
    internal float TimeLeft;
    internal int FramesLeft;

    internal Routine(RoutineRunner runner, Node? owner, IEnumerator<Wait> body)
    {
        _runner = runner;
        Owner = owner;
        Body = body;
    }

    public Node? Owner { get; }
    internal RoutineRunner Runner => _runner;
    public bool IsRunning => Body != null;

    public void Stop() => _runner.Stop(this);
}

/// <summary>
/// Advances routines once a frame after the tweens. A routine runs to its first wait at once when
/// started. Like the original engine's timer routines, one whose owner is not active in the
/// hierarchy at its turn is stopped, not paused.
/// </summary>
public sealed class RoutineRunner
{
    // Sixty frames of 1/60 s must make one second despite float rounding.
    private const float TimeEpsilon = 1e-5f;

    private readonly List<Routine> _running = new();
    private bool _advancing;

    /// <summary>Set while the engine catches failures: each one goes here and the other routines still run.</summary>
    internal Action<Exception>? Contain { get; set; }

    public int RunningCount => _running.Count(r => r.IsRunning);

    public Routine Start(IEnumerator<Wait> body) => Start(null, body);

    internal Routine Start(Node? owner, IEnumerator<Wait> body, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner != null && (owner.IsDestroyed || owner.Engine == null || !owner.ActiveInHierarchy))
            throw new InvalidOperationException($"{owner} is not active on the stage; it cannot run a routine.");
        Routine r;
        if (reuse is { IsRunning: false, Listed: false } && reuse.Owner == owner && reuse.Runner == this)
        {
            r = reuse;
            r.Body = body;
        }
        else
        {
            r = new Routine(this, owner, body);
        }
        if (owner != null) owner.OwnedRoutines++;
        r.Listed = true;
        _running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.Body == null) return;
        var body = r.Body;
        r.Body = null;
        if (r.Owner != null) r.Owner.OwnedRoutines--;
        body.Dispose();
    }

    public void StopOwnedBy(Node owner)
    {
        if (owner.OwnedRoutines == 0) return;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) Stop(_running[i]);
    }

    internal void ForgetOwner(Node owner) => StopOwnedBy(owner);

    internal void Advance(float dt, float unscaledDt)
    {
        if (_advancing) return;
        _advancing = true;
        ExceptionDispatchInfo? failure = null;
        int count = _running.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = _running[i];
                if (!r.IsRunning) continue;
                if (r.Owner != null && (r.Owner.Engine == null || !r.Owner.ActiveInHierarchy)) { Stop(r); continue; }
                try
                {
                    if (Ready(r, dt, unscaledDt)) Step(r);
                }
                catch (Exception e)
                {
                    if (Contain != null) Contain(e);
                    else failure ??= ExceptionDispatchInfo.Capture(e);
                    Stop(r);
                }
            }
        }
        finally
        {
            DropFinished();
            _advancing = false;
        }
        failure?.Throw();
    }

    // A finished routine leaves the list only here, so one started again mid-frame is never listed twice.
    private void DropFinished()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) _running[kept++] = r;
            else r.Listed = false;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private static bool Ready(Routine r, float dt, float unscaledDt)
    {
        switch (r.Current.What)
        {
            case Wait.Kind.Frames:
                return --r.FramesLeft <= 0;
            case Wait.Kind.Seconds:
                r.TimeLeft -= dt;
                return r.TimeLeft <= TimeEpsilon;
            case Wait.Kind.UnscaledSeconds:
                r.TimeLeft -= unscaledDt;
                return r.TimeLeft <= TimeEpsilon;
            case Wait.Kind.Until:
                return r.Current.Condition!();
            case Wait.Kind.While:
                return !r.Current.Condition!();
            case Wait.Kind.Routine:
                return !r.Current.Other!.IsRunning;
            default:
                return true;
        }
    }

    private void Step(Routine r)
    {
        var body = r.Body!;
        bool more;
        try { more = body.MoveNext(); }
        catch
        {
            Stop(r);
            throw;
        }
        if (!more || r.Body == null)
        {
            Stop(r);
            return;
        }
        r.Current = body.Current;
        r.TimeLeft = r.Current.Seconds;
        r.FramesLeft = r.Current.What == Wait.Kind.Frames ? r.Current.Frames : 1;
        // A wait that is already over (zero seconds) still lasts until the next frame.
    }
}

public static class NodeRoutines
{
    /// <summary>Starts a routine owned by this node; it runs to its first wait now.</summary>
    public static Routine StartRoutine(this Node owner, IEnumerator<Wait> body) =>
        (owner.Engine ?? throw new InvalidOperationException($"{owner} is not on the stage; it cannot run a routine."))
            .Routines.Start(owner, body);

    public static Routine StartRoutine(this Node owner, IEnumerable<Wait> body) => owner.StartRoutine(body.GetEnumerator());

    /// <summary>
    /// Starts a routine owned by this node on the object of <paramref name="reuse"/> when that one has
    /// finished (else on a new one), so a routine run again and again allocates nothing. Only for a
    /// routine whose handle nobody else keeps.
    /// </summary>
    public static Routine StartRoutine(this Node owner, IEnumerator<Wait> body, Routine? reuse) =>
        (owner.Engine ?? throw new InvalidOperationException($"{owner} is not on the stage; it cannot run a routine."))
            .Routines.Start(owner, body, reuse);

    public static void StopRoutines(this Node owner) => owner.Engine?.Routines.StopOwnedBy(owner);
}
