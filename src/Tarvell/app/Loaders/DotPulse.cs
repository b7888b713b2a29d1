/*
 * Runs the pulse as a loop of tween callbacks: Start shrinks each dot after its delay, then Shrink
 * and Grow call each other through OnComplete. Neither checks isScreenLoaderStarted, so Stop
 * depends on KillTweens to break the loop.
 */
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.App;

/// <summary>
/// The waiting dots: each pulses between full and small size every 1.4 s, the next one 0.35 s
/// behind. It touches only the dots' own tweens.
/// </summary>
public sealed class DotPulse
{
    public const float time = 0.7f;
    public const float addDelay = 0.35f;
    /// <summary>
    /// A scale, not a position: the small size, one fifth of full.
    /// </summary>
    public const float startPos = 0.2f;

    private readonly IReadOnlyList<Image> _dots;

    public DotPulse(IReadOnlyList<Image> dots) => _dots = dots;

    public bool isScreenLoaderStarted { get; private set; }
    public Colour orgColor { get; private set; }

    public void Start()
    {
        // With no dots the flag stays false, so an empty pulse does not count as running.
        if (_dots.Count == 0) return;
        isScreenLoaderStarted = true;
        orgColor = _dots[0].Colour;
        for (int i = 0; i < _dots.Count; i++)
        {
            var dot = _dots[i];
            float delay = i * addDelay;
            dot.KillTweens();
            dot.Scale = System.Numerics.Vector2.One;
            dot.Colour = orgColor;
            dot.Alpha = 0.8f;
            dot.FadeTo(1f, time).SetDelay(delay);
            dot.ScaleTo(startPos, time).SetDelay(delay).OnComplete(() => Shrink(dot));
        }
    }

    private void Shrink(Image dot)
    {
        // On the first pass Start has already brought the scale to 0.2, so only the fade shows.
        dot.KillTweens();
        dot.FadeTo(0.2f, time);
        dot.ScaleTo(startPos, time).OnComplete(() => Grow(dot));
    }

    private void Grow(Image dot)
    {
        dot.KillTweens();
        dot.FadeTo(1f, time);
        dot.ScaleTo(1f, time).OnComplete(() => Shrink(dot));
    }

    public void Stop()
    {
        if (isScreenLoaderStarted)
            foreach (var dot in _dots) dot.KillTweens();
        isScreenLoaderStarted = false;
    }
}
