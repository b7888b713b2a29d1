using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tarvell.Engine.Core;

/// <summary>
/// Where start-up goes: named phases with their start and end, measured from the start of the
/// process. Phases may run on several threads at once (files are read while the window opens), so
/// each is a span of its own rather than a step of one sequence. Once finished it keeps nothing
/// more, so scenes loaded in play do not pile up.
/// </summary>
public sealed class StartUpTimeline
{
    private readonly object _lock = new();
    private readonly List<Span> _spans = new();
    private readonly Func<TimeSpan> _sinceStart;

    public StartUpTimeline(Func<TimeSpan>? sinceStart = null) => _sinceStart = sinceStart ?? ProcessAge.Now;

    public readonly record struct Span(string Name, TimeSpan Start, TimeSpan End)
    {
        public TimeSpan Length => End - Start;
    }

    /// <summary>Starts a phase; disposing the result ends it.</summary>
    public Measure Begin(string name) => new(this, name, _sinceStart());

    /// <summary>A phase that ends now, begun at <paramref name="start"/> (the process start when none is given).</summary>
    public void Record(string name, TimeSpan? start = null) => Add(new Span(name, start ?? TimeSpan.Zero, _sinceStart()));

    public TimeSpan Now => _sinceStart();

    public IReadOnlyList<Span> Spans
    {
        get { lock (_lock) return _spans.OrderBy(s => s.Start).ThenBy(s => s.End).ToList(); }
    }

    /// <summary>One line per phase, in the order they began: "startup: NAME START-END ms (LENGTH ms)".</summary>
    public string Report()
    {
        var text = new StringBuilder();
        foreach (var span in Spans)
            text.Append(CultureInfo.InvariantCulture,
                $"startup: {span.Name,-28} {span.Start.TotalMilliseconds,6:F0} - {span.End.TotalMilliseconds,6:F0} ms ({span.Length.TotalMilliseconds:F0} ms)\n");
        return text.ToString();
    }

    /// <summary>Start-up is over: later phases (scenes loaded in play) are not kept.</summary>
    public void Finish()
    {
        lock (_lock) _finished = true;
    }

    private bool _finished;

    private void Add(Span span)
    {
        lock (_lock)
        {
            if (!_finished) _spans.Add(span);
        }
    }

    public readonly struct Measure : IDisposable
    {
        private readonly StartUpTimeline _timeline;
        private readonly string _name;
        private readonly TimeSpan _start;

        internal Measure(StartUpTimeline timeline, string name, TimeSpan start)
        {
            _timeline = timeline;
            _name = name;
            _start = start;
        }

        public void Dispose() => _timeline?.Add(new Span(_name, _start, _timeline._sinceStart()));
    }
}

/// <summary>The time since the operating system started this process.</summary>
public static class ProcessAge
{
    // The start time is read once; later readings add the high-resolution clock to it.
    private static readonly Lazy<(long Stamp, TimeSpan Age)> Anchor = new(() =>
    {
        using var self = Process.GetCurrentProcess();
        var stamp = Stopwatch.GetTimestamp();
        return (stamp, DateTime.Now - self.StartTime);
    });

    public static TimeSpan Now()
    {
        var (stamp, age) = Anchor.Value;
        return age + Stopwatch.GetElapsedTime(stamp);
    }
}
