using System.Diagnostics;

namespace Tarvell.Engine.Rendering;

/// <summary>Collects per-frame work times (and allocations) and reports their median.</summary>
public sealed class FrameTimer
{
    private readonly double[] _samples;
    private readonly long[] _allocations;
    private int _count;
    private long _start;
    private long _allocatedAtStart;

    public FrameTimer(int capacity = 4096)
    {
        _samples = new double[capacity];
        _allocations = new long[capacity];
    }

    public int Count => _count;

    /// <summary>The most recent time measured with Begin/End.</summary>
    public double Last { get; private set; }

    public void Begin()
    {
        _pausedMs = 0;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    private double _pausedMs;
    private long _pauseStart;

    /// <summary>Leaves out what follows (the driver's part of a frame) until <see cref="Resume"/>.</summary>
    public void Pause() => _pauseStart = Stopwatch.GetTimestamp();

    public void Resume() => _pausedMs += Stopwatch.GetElapsedTime(_pauseStart).TotalMilliseconds;

    public void End()
    {
        var elapsed = Stopwatch.GetElapsedTime(_start).TotalMilliseconds - _pausedMs;
        _pausedMs = 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        Last = elapsed;
        if (_count == _samples.Length) return;
        _samples[_count] = elapsed;
        _allocations[_count] = allocated;
        _count++;
    }

    /// <summary>Adds a time measured elsewhere.</summary>
    public void Record(double milliseconds)
    {
        if (_count == _samples.Length) return;
        _samples[_count] = milliseconds;
        _allocations[_count] = 0;
        _count++;
    }

    /// <summary>Drops what was collected (after the warm-up frames).</summary>
    public void Reset() => _count = 0;

    public double Percentile(double fraction)
    {
        if (_count == 0) return 0;
        var sorted = _samples.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Round(fraction * (_count - 1)), 0, _count - 1)];
    }

    public double Median => Percentile(0.5);

    /// <summary>Bytes allocated on the main thread, summed over the measured frames.</summary>
    public long AllocatedBytes
    {
        get
        {
            long total = 0;
            for (var i = 0; i < _count; i++) total += _allocations[i];
            return total;
        }
    }
}
