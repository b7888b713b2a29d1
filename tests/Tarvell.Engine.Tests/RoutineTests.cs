/*
 * Checks routines, the step sequences a node runs, by driving a headless host frame by frame and
 * comparing what the steps write to the shared _log. StartRoutine runs a sequence to its first
 * wait at once, and each Step then advances one frame of 1/60 s, so waits in seconds are checked
 * by counting frames. The first tests cover waiting, stopping and errors. The later ones pass a
 * finished Routine back as reuse, where the step object has to be rewound with Begin before it is
 * started again.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public class RoutineTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    private Node Add() => _host.Stage.Add(new Node("owner"));

    [Fact]
    public void RunsToItsFirstWaitAtOnceThenWaitsGameSeconds()
    {
        var owner = Add();
        owner.StartRoutine(Seconds());
        Assert.Equal(new[] { "begin" }, _log);
        // 59 frames fall just short of one second and the 60th reaches it, so the pair of checks
        // fixes the exact frame of resumption.
        _host.Step(59);
        Assert.Equal(new[] { "begin" }, _log);
        _host.Step(1);
        Assert.Equal(new[] { "begin", "after 1s" }, _log);

        IEnumerable<Wait> Seconds()
        {
            _log.Add("begin");
            yield return Tarvell.Engine.Core.Wait.ForSeconds(1f);
            _log.Add("after 1s");
        }
    }

    [Fact]
    public void SecondsOfGameTimeStandStillAtZeroTimeScaleButUnscaledOnesRun()
    {
        var owner = Add();
        owner.StartRoutine(After(Tarvell.Engine.Core.Wait.ForSeconds(0.5f), "game"));
        owner.StartRoutine(After(Tarvell.Engine.Core.Wait.ForUnscaledSeconds(0.5f), "real"));
        _host.Time.TimeScale = 0f;
        // 60 frames are a full second of real time, twice what "real" waits for, while the game
        // clock gains nothing.
        _host.Step(60);
        Assert.Equal(new[] { "real" }, _log);
        _host.Time.TimeScale = 1f;
        // Half a second is 30 frames and the 31st is slack for float rounding. The frames spent at
        // zero scale must not count towards it.
        _host.Step(31);
        Assert.Equal(new[] { "real", "game" }, _log);
    }

    [Fact]
    public void FramesAndConditionsAreCountedFromTheNextFrame()
    {
        var owner = Add();
        bool open = false;
        owner.StartRoutine(Frames());
        // The frame in which the routine starts is not counted, so two steps leave ForFrames(3)
        // waiting and the third ends it.
        _host.Step(2);
        Assert.Empty(_log);
        _host.Step();
        Assert.Equal(new[] { "3 frames" }, _log);
        _host.Step(5);
        Assert.Single(_log);
        // The lambda captures the variable itself, so it sees this change, but the routine resumes
        // only when the next step asks the condition again.
        open = true;
        _host.Step();
        Assert.Equal(new[] { "3 frames", "open" }, _log);

        IEnumerable<Wait> Frames()
        {
            yield return Tarvell.Engine.Core.Wait.ForFrames(3);
            _log.Add("3 frames");
            yield return Tarvell.Engine.Core.Wait.Until(() => open);
            _log.Add("open");
        }
    }

    [Fact]
    public void DestroyingOrDeactivatingTheOwnerStopsItsRoutines()
    {
        var a = Add();
        var b = Add();
        var ra = a.StartRoutine(After(Tarvell.Engine.Core.Wait.ForFrames(2), "a"));
        var rb = b.StartRoutine(After(Tarvell.Engine.Core.Wait.ForFrames(2), "b"));
        a.Destroy();
        b.Active = false;
        _host.Step();
        // Switching the node back on shows that deactivation ended the routine and did not merely
        // pause it: five more frames would otherwise let "b" through.
        b.Active = true;
        _host.Step(5);
        Assert.Empty(_log);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
    }

    [Fact]
    public void AStoppedRoutineRunsItsFinallyBlocks()
    {
        var owner = Add();
        var r = owner.StartRoutine(WithCleanup());
        _host.Step();
        // The iterator is suspended inside its try block, so ending it early runs the finally
        // block. The log is checked without another step, so the cleanup must happen within Stop
        // itself.
        r.Stop();
        Assert.Equal(new[] { "cleanup" }, _log);
        _host.Step(3);
        Assert.Equal(new[] { "cleanup" }, _log);

        IEnumerable<Wait> WithCleanup()
        {
            try { while (true) yield return Tarvell.Engine.Core.Wait.NextFrame; }
            finally { _log.Add("cleanup"); }
        }
    }

    [Fact]
    public void ARoutineCanWaitForAnother()
    {
        var owner = Add();
        var inner = owner.StartRoutine(After(Tarvell.Engine.Core.Wait.ForSeconds(0.25f), "inner"));
        owner.StartRoutine(Outer());
        // The inner wait of 0.25 s takes 15 frames, which leaves five for the outer routine to
        // notice that it has ended.
        _host.Step(20);
        Assert.Equal(new[] { "inner", "outer" }, _log);

        IEnumerable<Wait> Outer()
        {
            yield return Tarvell.Engine.Core.Wait.For(inner);
            _log.Add("outer");
        }
    }

    [Fact]
    public void AThrowingRoutineStopsAloneAndTheErrorSurfaces()
    {
        var owner = Add();
        owner.StartRoutine(Boom());
        var ok = owner.StartRoutine(After(Tarvell.Engine.Core.Wait.ForFrames(2), "ok"));
        // Boom throws in the first frame and is listed before "ok". As "ok" still finishes on the
        // second step, its two-frame wait must have counted the frame that threw.
        Assert.Throws<InvalidOperationException>(() => _host.Step());
        _host.Step();
        Assert.Equal(new[] { "ok" }, _log);

        static IEnumerable<Wait> Boom()
        {
            yield return Tarvell.Engine.Core.Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// The caller builds the wait and the iterator only yields it, so one helper serves each kind
    /// of wait. The text is logged only if the wait runs out, so an empty log means the routine was
    /// stopped first.
    /// </summary>
    private IEnumerable<Wait> After(Wait wait, string then)
    {
        yield return wait;
        _log.Add(then);
    }

    /// <summary>Counts its steps: runs one wait, then ends; rewound by <see cref="Begin"/>.</summary>
    private sealed class TwoSteps : IEnumerator<Wait>
    {
        private int _step;
        public int Steps;
        public Wait Current => Tarvell.Engine.Core.Wait.ForFrames(1);
        object System.Collections.IEnumerator.Current => Current;
        public void Begin() => _step = 0;
        /// <summary>
        /// The first call finds _step at 0 and returns true, and the next finds 1 and returns
        /// false. Later calls stay false until Begin sets _step back to 0.
        /// </summary>
        public bool MoveNext()
        {
            Steps++;
            return _step++ == 0;
        }
        public void Reset() => Begin();
        public void Dispose() { }
    }

    [Fact]
    public void AFinishedRoutineIsStartedAgainOnTheSameObjectAndARunningOneIsNot()
    {
        var owner = Add();
        var steps = new TwoSteps();
        var first = owner.StartRoutine(steps, reuse: null);
        // Still running: a second start gets a routine of its own.
        var other = owner.StartRoutine(new TwoSteps(), reuse: first);
        Assert.NotSame(first, other);
        // The start takes the first MoveNext and the next frame takes the second, which ends the
        // routine. The other step is to spare.
        _host.Step(2);
        Assert.False(first.IsRunning);

        // Without this rewind MoveNext would return false straight away and the restarted routine
        // would not be running.
        steps.Begin();
        var again = owner.StartRoutine(steps, reuse: first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        // An owner's count of routines stays right: stopping them all leaves none running.
        owner.StopRoutines();
        Assert.False(again.IsRunning);
        Assert.Equal(0, _host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void ARoutineEndedEarlierInTheSameFrameIsNotStartedAgainOnItsObject()
    {
        var owner = Add();
        var ticks = 0;
        var ended = owner.StartRoutine(new TwoSteps(), reuse: null);
        Routine? restarted = null;
        // Listed after the one that ends: in the frame it ends, this one starts a ticking routine on its object.
        owner.StartRoutine(Restart());
        _host.Step();
        Assert.False(ended.IsRunning);
        Assert.NotSame(ended, restarted);

        _host.Step(5);
        // One tick when it started, then one a frame: a routine listed twice would tick twice a frame.
        Assert.Equal(6, ticks);

        IEnumerable<Wait> Restart()
        {
            yield return Tarvell.Engine.Core.Wait.NextFrame;
            // The routine in ended is listed first, so it has already finished in this frame when
            // this line runs. Its object may still have a place in the list being walked, so the
            // start has to return a different one.
            restarted = owner.StartRoutine(Ticking().GetEnumerator(), reuse: ended);
        }

        IEnumerable<Wait> Ticking()
        {
            while (true)
            {
                ticks++;
                yield return Tarvell.Engine.Core.Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void StartingARoutineAgainOnItsObjectAllocatesNothing()
    {
        var owner = Add();
        var steps = new TwoSteps();
        var routine = owner.StartRoutine(steps, reuse: null);
        // One whole run before measuring keeps one-time costs, such as JIT compilation and
        // first-time list growth, out of the count.
        _host.Step(3);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            steps.Begin();
            routine = owner.StartRoutine(steps, reuse: routine);
            _host.Step(3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>"tick 1" .. "tick N" a frame apart, then "end"; its own count starts over after the end.</summary>
    private sealed class Ticks(List<string> log, int count) : RewindableSteps
    {
        private int _n;

        /// <summary>
        /// Returning false ends the run. The count goes back to 0 before that, so a run after Begin
        /// logs "tick 1" again; wait is assigned first because an out parameter needs a value on
        /// both paths.
        /// </summary>
        protected override bool Step(out Wait wait)
        {
            wait = Tarvell.Engine.Core.Wait.NextFrame;
            if (_n == count)
            {
                _n = 0;
                log.Add("end");
                return false;
            }
            log.Add($"tick {++_n}");
            return true;
        }
    }

    [Fact]
    public void RewindableStepsStayEndedUntilRewoundAndThenRunAgainFromTheStart()
    {
        var owner = Add();
        var steps = new Ticks(_log, 2);
        var routine = owner.StartRoutine(steps, reuse: null);
        _host.Step(5);
        Assert.Equal(new[] { "tick 1", "tick 2", "end" }, _log);
        // Ended: asked again, it takes no step.
        Assert.False(steps.MoveNext());
        Assert.Equal(3, _log.Count);

        steps.Begin();
        owner.StartRoutine(steps, reuse: routine);
        _host.Step(5);
        Assert.Equal(new[] { "tick 1", "tick 2", "end", "tick 1", "tick 2", "end" }, _log);
    }
}
