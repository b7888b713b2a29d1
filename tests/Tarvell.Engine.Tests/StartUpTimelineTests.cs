/*
 * Checks the start-up timeline, which records named phases as time spans, and the process age. A
 * hand-set Clock makes the spans exact, while a headless host shows which scene loads are recorded
 * before and after Finish.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public class StartUpTimelineTests
{
    private sealed class Clock
    {
        public TimeSpan Now;
        public TimeSpan Read() => Now;
        public void Is(int milliseconds) => Now = TimeSpan.FromMilliseconds(milliseconds);
    }

    [Fact]
    public void OverlappingPhasesKeepTheirOwnSpansAndAreReportedInTheOrderTheyBegan()
    {
        var clock = new Clock();
        // The timeline gets the Read method, not a value, so each later change of Now is seen when
        // a phase begins or ends.
        var timeline = new StartUpTimeline(clock.Read);
        clock.Is(60);
        // Record notes a phase that has just ended and began at time zero, hence the span 0 to 60.
        timeline.Record("runtime");
        var window = timeline.Begin("window");
        clock.Is(70);
        var files = timeline.Begin("files");
        clock.Is(200);
        files.Dispose();
        clock.Is(260);
        window.Dispose();

        Assert.Equal(
            [("runtime", 0, 60), ("window", 60, 260), ("files", 70, 200)],
            timeline.Spans.Select(s => (s.Name, (int)s.Start.TotalMilliseconds, (int)s.End.TotalMilliseconds)));
        var lines = timeline.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^startup: window +60 - +260 ms \(200 ms\)$", lines[1]);
    }

    [Fact]
    public void PhasesFromSeveralThreadsAreAllKept()
    {
        var timeline = new StartUpTimeline(() => TimeSpan.Zero);
        Parallel.For(0, 200, i =>
        {
            using var phase = timeline.Begin("phase " + i);
        });
        // Each phase has its own name, so an entry lost or overwritten by a race would bring the
        // distinct count below 200.
        Assert.Equal(200, timeline.Spans.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void AFinishedTimelineKeepsNothingMoreSoScenesLoadedInPlayDoNotPileUp()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Splash", _ => new Node("Splash"));
        host.Engine.Scenes.Register("Home", _ => new Node("Home"));
        host.Engine.Scenes.Register("Game", _ => new Node("Game"));
        host.LoadScene("Splash");
        host.LoadScene("Home");
        var open = host.Engine.StartUp.Begin("still open when start-up ends");
        host.Engine.StartUp.Finish();
        // This phase ends after Finish, so it must not appear among the spans, just like the two
        // scenes loaded below.
        open.Dispose();
        host.LoadScene("Game");
        host.LoadScene("Home");

        Assert.Equal(["scene Splash built", "scene Home built"], host.Engine.StartUp.Spans.Select(s => s.Name));
    }

    [Fact]
    public void TheProcessAgeGrowsWithTheClockAndIsPositive()
    {
        var first = ProcessAge.Now();
        Thread.Sleep(20);
        var second = ProcessAge.Now();
        Assert.True(first > TimeSpan.Zero);
        // The lower bound sits under the 20 ms sleep to allow for coarse timers, and the upper one
        // is wide for a busy machine.
        Assert.InRange((second - first).TotalMilliseconds, 15, 5000);
    }
}
