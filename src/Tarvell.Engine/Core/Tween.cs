namespace Tarvell.Engine.Core;

/// <summary>
/// Handle to a running tween. Setters chain; a handle to a tween that finished or was killed is
/// harmless (its calls do nothing), even after the runner reused the tween for another.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _generation;
    private readonly TweenRunner? _runner;

    internal Tween(TweenRunner runner, TweenState state)
    {
        _runner = runner;
        _state = state;
        _generation = state.Generation;
    }

    public bool IsActive => _state != null && _state.Generation == _generation && _state.Live;

    private TweenState? Live => IsActive ? _state : null;

    internal TweenState? State => _state;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Back: the overshoot. Elastic: the amplitude. Punch/shake: the strength.</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude)
    {
        if (Live is { } s) { s.Ease = ease; s.EaseA = overshootOrAmplitude; }
        return this;
    }

    /// <summary>Elastic: amplitude and period. Back: see <see cref="Easing.BackOvershoot"/>.</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period)
    {
        if (Live is { } s) { s.Ease = ease; s.EaseA = overshootOrAmplitude; s.EaseP = period; }
        return this;
    }

    /// <summary>An easing given with a period only (the game's "back ease-out, period 0.35").</summary>
    public Tween SetEasePeriod(Ease ease, float period)
    {
        if (Live is { } s) { s.Ease = ease; s.EaseA = float.NaN; s.EaseP = period; }
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } s && !s.Started) s.DelayLeft = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>-1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            s.LoopType = type;
            // An endless tween of no length would spin the frame loop for ever.
            if (s.Loops < 0 && s.Duration <= 0f) s.Loops = 1;
        }
        return this;
    }

    /// <summary>The end value is taken as a change from the value at the start.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } s && !s.Started) s.Relative = relative;
        return this;
    }

    /// <summary>Runs on unscaled time (keeps moving while the time scale is 0).</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } s) s.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Replaces the completion callback; it runs once, when the last loop ends or on a completing kill.</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } s) s.Completed = action;
        return this;
    }

    public void Kill(bool complete = false)
    {
        if (Live is { } s) _runner!.Kill(s, complete);
    }

    public void Complete() => Kill(complete: true);
}
