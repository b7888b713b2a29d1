/*
 * Tests the keyed scheduler: one-shot and repeating events, replacement, removal, failing actions
 * and changes made while a pass is running. Two measures of time work together: `Tick` adds up
 * game time to decide when a pass runs, about once a second, and the pass compares the wall clock
 * with each event's due time. `Play` drives both in quarter-second frames, and `Record` notes at
 * which second an action ran. `SchedulerNodeTests` repeats the main points on a real frame loop
 * with scene loads.
 */
using Tarvell.App;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.App;

public class SchedulerManagerTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0);
    private readonly ManualClock _clock = new(Start);
    private readonly List<string> _errors = new();
    private readonly SchedulerManager _scheduler;
    private readonly List<(string What, double At)> _runs = new();

    /// <summary>
    /// Running the first pass at time zero puts the later ones on whole seconds, which the exact
    /// times expected below depend on.
    /// </summary>
    public SchedulerManagerTests()
    {
        _scheduler = new SchedulerManager(_clock, _errors.Add);
        _scheduler.Tick(0); // the first pass, at start
    }

    private double Elapsed => (_clock.Now - Start).TotalSeconds;

    private Action Record(string what) => () => _runs.Add((what, Elapsed));

    /// <summary>Plays frames of a quarter second; the wall clock always moves, game time by the scale.</summary>
    private void Play(double seconds, double timeScale = 1)
    {
        // A quarter has an exact binary form, so the sums carry no rounding error and run times
        // can be compared for equality. The clock must move before `Tick`, or a pass would see the
        // time of the frame before.
        const double frame = 0.25;
        for (double t = 0; t < seconds; t += frame)
        {
            _clock.Advance(TimeSpan.FromSeconds(frame));
            _scheduler.Tick(frame * timeScale);
        }
    }

    private List<double> RunsOf(string what) => _runs.Where(r => r.What == what).Select(r => r.At).ToList();

    [Fact]
    public void SchedulingUnderAKeyInUseReplacesTheWaitingEvent()
    {
        _scheduler.addNewEvent(Record("first"), 5, false, "SoundSettings");
        Play(3);
        _scheduler.addNewEvent(Record("second"), 5, false, "SoundSettings");
        Play(12);

        Assert.Empty(RunsOf("first"));
        // The replacement's delay counts from when it was scheduled (3 s), not from the first one.
        Assert.Equal([8.0], RunsOf("second"));
        Assert.Empty(_scheduler.schedulerEventsList);
    }

    [Fact]
    public void AOneShotRunsOnceInTheFirstPassAtOrAfterItsDueTime()
    {
        Play(1); // a pass has just run
        _clock.Advance(TimeSpan.FromMilliseconds(10));
        _scheduler.addNewEvent(Record("shot"), 2, false, "LoadInterstitial");
        Play(20);

        var runs = RunsOf("shot");
        Assert.Single(runs);
        // Passes run at whole seconds (plus the 10 ms); due at 3.01 s it waits for the pass at 4.01 s.
        Assert.InRange(runs[0], 3.0, 4.02);
    }

    [Fact]
    public void ARepeatingEventRunsEveryIntervalAfterItsLastRun()
    {
        // The next due time is counted from the last run. The frame that ends at exactly 12
        // seconds is still played, so the fourth run is included.
        _scheduler.addNewEvent(Record("rv"), 3, true, "checkForRV");
        Play(12);

        Assert.Equal([3.0, 6.0, 9.0, 12.0], RunsOf("rv"));
    }

    [Fact]
    public void ARepeatingEventWhoseActionFailsIsRemovedAndTheOthersGoOn()
    {
        int calls = 0;
        // The exception is caught inside the pass and its message goes to the error callback with
        // "exp: " in front. The event behind it in the list still runs in that same pass, at 2
        // seconds.
        _scheduler.addNewEvent(() => { calls++; throw new InvalidOperationException("no ad network"); }, 2, true, "requestInterstitial");
        _scheduler.addNewEvent(Record("rv"), 2, true, "requestRewardedVideo");
        Play(10);

        Assert.Equal(1, calls);
        Assert.Equal(["exp: no ad network"], _errors);
        Assert.Equal([2.0, 4.0, 6.0, 8.0, 10.0], RunsOf("rv"));
        Assert.Equal(["requestRewardedVideo"], _scheduler.schedulerEventsList.Select(e => e.key));
    }

    [Fact]
    public void AnEventAddedDuringAPassIsFirstCheckedInTheNextPass()
    {
        _scheduler.addNewEvent(() =>
        {
            Record("outer")();
            // With a delay of 0 the inner event is due at once, yet it waits from the pass at 2
            // seconds to the one at 3, because a pass does not pick up events added while it runs.
            _scheduler.addNewEvent(Record("inner"), 0, false, "hideMovingStar");
        }, 2, false, "gameStartThemeEvt");
        Play(5);

        Assert.Equal([2.0], RunsOf("outer"));
        Assert.Equal([3.0], RunsOf("inner"));
    }

    [Fact]
    public void AnActionThatReschedulesItsOwnKeyKeepsTheNewEventAndDelaysNoOneElse()
    {
        _scheduler.addNewEvent(() =>
        {
            Record("lb")();
            // After the action returns, the finished one-shot has to be removed as an object and
            // not by its key, or the replacement would go with it. The new delay counts from the
            // run, so 2 + 10 gives 12 seconds. The event behind must not be skipped when the list
            // changes during the pass.
            _scheduler.addNewEvent(Record("lb again"), 10, false, "schedulerForceLBCheck");
        }, 2, false, "schedulerForceLBCheck");
        _scheduler.addNewEvent(Record("behind"), 1, true, "checkForRV");
        Play(15);

        Assert.Equal([2.0], RunsOf("lb"));
        Assert.Equal([12.0], RunsOf("lb again"));
        Assert.Equal(Enumerable.Range(1, 15).Select(i => (double)i), RunsOf("behind"));
    }

    [Fact]
    public void AZeroTimeScaleHoldsEveryEventAndMissedRunsAreNotCaughtUp()
    {
        _scheduler.addNewEvent(Record("rv"), 3, true, "checkForRV");
        _scheduler.addNewEvent(Record("sound"), 2, false, "SoundSettings");
        // The wall clock moves on by a minute while `Tick` receives only zeros, so no pass runs
        // although both events fall due. One second of game time then brings the pass at 61
        // seconds, where the repeating event runs once and not once for each missed interval.
        Play(60, timeScale: 0);

        Assert.Empty(_runs);

        Play(1);
        Assert.Equal([61.0], RunsOf("rv"));
        Assert.Equal([61.0], RunsOf("sound"));
    }

    [Fact]
    public void RemovingAKeyStopsItsEventAndAnUnknownKeyChangesNothing()
    {
        _scheduler.addNewEvent(Record("rv"), 1, true, "checkForRV");
        _scheduler.addNewEvent(Record("int"), 1, true, "requestInterstitial");
        Play(2);
        _scheduler.removeEvent("checkForRV");
        _scheduler.removeEvent("CHECKFORRV");
        _scheduler.removeEvent("nothing here");
        Play(2);

        Assert.Equal([1.0, 2.0], RunsOf("rv"));
        Assert.Equal([1.0, 2.0, 3.0, 4.0], RunsOf("int"));
    }

    [Fact]
    public void AnActionRemovingALaterEventInTheSamePassSkipsIt()
    {
        // Both events are due in the pass at 1 second. The removal takes effect within that pass,
        // so an event must be checked for still being scheduled just before its action runs.
        _scheduler.addNewEvent(() => _scheduler.removeEvent("LoadRewardedAd"), 1, false, "LoadInterstitial");
        _scheduler.addNewEvent(Record("rewarded"), 1, false, "LoadRewardedAd");
        Play(5);

        Assert.Empty(_runs);
        Assert.Empty(_scheduler.schedulerEventsList);
    }

    [Fact]
    public void ALongFrameGivesOnePassNotOnePerSecond()
    {
        _scheduler.addNewEvent(Record("rv"), 1, true, "checkForRV");
        // Ten intervals fall into a single frame. The game time left over must not be paid off in
        // further passes, so the event runs once, at 10 seconds.
        _clock.Advance(TimeSpan.FromSeconds(10));
        _scheduler.Tick(10);

        Assert.Equal([10.0], RunsOf("rv"));
    }
}

public class SchedulerNodeTests
{
    [Fact]
    public void OnTheFrameLoopTheSchedulerCountsGameTimeAndSurvivesSceneLoads()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 10, 12, 0, 0));
        var host = new HeadlessHost(clock);
        host.Engine.Scenes.Register("Home", _ => new Node("HomeRoot"));
        host.Engine.Scenes.Register("Game", _ => new Node("GameRoot"));
        host.LoadScene("Home");
        var scheduler = new SchedulerManager(clock);
        // A persistent node is kept when `LoadScene` swaps the scene root, so the scheduler and
        // its waiting events live on from Home to Game.
        host.Engine.AddPersistent(new SchedulerNode(scheduler));
        int runs = 0;
        scheduler.addNewEvent(() => runs++, 2, true, "checkForRV");

        void Play(float seconds)
        {
            // The clock is moved by hand beside each step, so wall time goes on even while the
            // time scale is 0. For 4.5 seconds this makes 18 frames.
            for (int i = 0; i < seconds * 4; i++)
            {
                clock.Advance(TimeSpan.FromSeconds(0.25));
                host.Step(1, 0.25f);
            }
        }

        Play(4.5f);
        Assert.Equal(2, runs);

        host.Time.TimeScale = 0; // the social sign-in covers the game
        Play(30);
        Assert.Equal(2, runs);

        host.Time.TimeScale = 1;
        host.LoadScene("Game");
        Play(4.5f);
        // Overdue on the wall clock, it runs at the first pass after the freeze, then every 2 s.
        Assert.Equal(5, runs);
        Assert.NotNull(host.Find("SchedulerManager"));
    }
}
