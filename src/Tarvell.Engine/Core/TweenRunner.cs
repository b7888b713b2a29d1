using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Tarvell.Engine.Core;

/// <summary>
/// Advances every tween once a frame after node updates. Tweens are pooled and kept in one list;
/// a frame allocates nothing. Tweens started during a frame begin on the next.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _free = new();
    private int _seed;
    private bool _advancing;

    /// <summary>Set while the engine catches failures: each one goes here and the rest still run.</summary>
    internal Action<Exception>? Contain { get; set; }

    /// <summary>The easing for tweens that name none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.Live) n++;
            return n;
        }
    }

    /// <summary>A callback after <paramref name="seconds"/> of game time, owned by nobody.</summary>
    public Tween DelayedCall(float seconds, Action action) => Call(null, seconds, action);

    internal Tween Call(Node? owner, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var s = Rent(TweenKind.Call, owner, seconds);
        s.Completed = action;
        s.Ease = Ease.Linear;
        return new Tween(this, s);
    }

    internal Tween Start(TweenKind kind, Node owner, Vector4 to, float duration)
    {
        var s = Rent(kind, owner, duration);
        s.To = to;
        return new Tween(this, s);
    }

    internal TweenState StateOf(Tween t) => t.State!;

    internal TweenState Rent(TweenKind kind, Node? owner, float duration)
    {
        if (owner != null && (owner.IsDestroyed || owner.Engine == null))
            throw new InvalidOperationException($"{owner} is not on the stage; tweens run only on live nodes.");
        var s = _free.Count > 0 ? _free.Pop() : new TweenState();
        s.Live = true;
        s.Kind = kind;
        s.Owner = owner;
        s.Duration = MathF.Max(0f, duration);
        s.Ease = DefaultEase;
        s.Seed = ++_seed;
        if (owner != null) owner.OwnedTweens++;
        _active.Add(s);
        return s;
    }

    /// <summary>Kills the tweens owned by <paramref name="owner"/>, and with <paramref name="includeDescendants"/> those of its subtree.</summary>
    public int KillOwnedBy(Node owner, bool complete = false, bool includeDescendants = false)
    {
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count && i < _active.Count; i++)
        {
            var s = _active[i];
            if (!s.Live || s.Owner == null) continue;
            if (s.Owner == owner || (includeDescendants && IsBelow(s.Owner, owner)))
            {
                Kill(s, complete);
                killed++;
            }
        }
        return killed;
    }

    public bool HasTweens(Node owner) => owner.OwnedTweens > 0;

    internal void Kill(TweenState s, bool complete)
    {
        if (!s.Live) return;
        var done = complete ? s.Completed : null;
        if (complete && s.Kind != TweenKind.Call && s.Owner is { IsDestroyed: false }) s.FinishAtEnd();
        Retire(s);
        done?.Invoke();
    }

    internal void ForgetOwner(Node owner)
    {
        if (owner.OwnedTweens == 0) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Live && s.Owner == owner) Retire(s);
        }
    }

    internal void Advance(float dt, float unscaledDt)
    {
        if (_advancing) return;
        _advancing = true;
        ExceptionDispatchInfo? failure = null;
        int count = _active.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var s = _active[i];
                if (!s.Live) continue;
                bool finished;
                try { finished = s.Advance(dt, unscaledDt); }
                catch (Exception e) { Fail(e, ref failure); Retire(s); continue; }
                if (!finished) continue;
                var done = s.Completed;
                Retire(s);
                try { done?.Invoke(); }
                catch (Exception e) { Fail(e, ref failure); }
            }
        }
        finally
        {
            Compact();
            _advancing = false;
        }
        failure?.Throw();
    }

    private void Fail(Exception e, ref ExceptionDispatchInfo? first)
    {
        if (Contain != null) Contain(e);
        else first ??= ExceptionDispatchInfo.Capture(e);
    }

    private void Retire(TweenState s)
    {
        if (!s.Live) return;
        if (s.Owner != null) s.Owner.OwnedTweens--;
        s.Live = false;
        s.Generation++;
        s.Completed = null;
        s.Setter = null;
    }

    // Dead tweens go back to the pool only here, so a tween killed mid-frame is never reused
    // while the loop above still holds it.
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var s = _active[r];
            if (s.Live) _active[w++] = s;
            else { s.Reset(); _free.Push(s); }
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private static bool IsBelow(Node n, Node ancestor)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
