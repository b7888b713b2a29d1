using System.Diagnostics;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Frames on screen per second and the longest wait between two of them, over every frame
/// presented since <see cref="Restart"/> (not a sample): a hitch shows even when the median hides it.
/// </summary>
public sealed class FramePace
{
    private readonly Func<long> _now;
    private long _started;
    private long _last;
    private long _longest;

    public FramePace(Func<long>? now = null) => _now = now ?? Stopwatch.GetTimestamp;

    public int Frames { get; private set; }

    public void Restart()
    {
        _started = _last = _now();
        _longest = 0;
        Frames = 0;
    }

    public void Presented()
    {
        var now = _now();
        _longest = Math.Max(_longest, now - _last);
        _last = now;
        Frames++;
    }

    public double FramesPerSecond => _last > _started ? Frames / Seconds(_last - _started) : 0;

    public double LongestMilliseconds => Seconds(_longest) * 1000.0;

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
}
