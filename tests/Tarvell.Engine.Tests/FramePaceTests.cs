/*
 * Drives FramePace with a hand-set clock in Stopwatch ticks, so the frame count, rate and longest
 * gap can be checked without real waiting.
 */
using System.Diagnostics;
using Tarvell.Engine.Rendering;

namespace Tarvell.Engine.Tests;

public class FramePaceTests
{
    [Fact]
    public void EveryFrameCountsAndTheLongestGapIsFoundEvenWhenTheMedianHidesIt()
    {
        long now = 0;
        var pace = new FramePace(() => now);
        long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

        now = Ms(5000); // whatever came before the restart does not count
        pace.Restart();
        for (var i = 0; i < 120; i++)
        {
            now += Ms(i == 70 ? 250 : 1000.0 / 60);
            pace.Presented();
        }

        Assert.Equal(120, pace.Frames);
        Assert.Equal(250, pace.LongestMilliseconds, 1);
        // The first gap starts at Restart, so 120 frames span 119 gaps of 1/60 s and one of 0.25
        // s: 120 / 2.233 is about 53.7.
        Assert.Equal(120 / (119 / 60.0 + 0.25), pace.FramesPerSecond, 1);
    }

    [Fact]
    public void NoFrameGivesNoRate()
    {
        var pace = new FramePace(() => 42);
        pace.Restart();
        Assert.Equal((0, 0.0, 0.0), (pace.Frames, pace.FramesPerSecond, pace.LongestMilliseconds));
    }
}
