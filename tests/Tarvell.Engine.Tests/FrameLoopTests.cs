/*
 * Steps the engine frame by frame, mostly through HeadlessHost, and checks what a frame does to
 * the clocks, posted work, pause notices, node updates and scenes. The update tests share one log
 * list between their nodes, so the order of entries shows the order of calls. Counter writes to
 * that list, and its OnTick callback lets a test change the tree in the middle of a frame.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public class FrameLoopTests
{
    [Fact]
    public void GameTimeFollowsTheTimeScaleWhileUnscaledTimeRuns()
    {
        var host = new HeadlessHost();
        host.Step(30, 0.02f);
        host.Time.TimeScale = 0f;
        host.Step(30, 0.02f);
        host.Time.TimeScale = 2f;
        host.Step(10, 0.02f);
        // Scaled time is 30 × 0.02 = 0.6, then nothing at scale 0, then 10 × 0.02 × 2 = 0.4.
        // Unscaled time ignores the scale: 70 × 0.02 = 1.4.
        Assert.Equal(0.6 + 0.4, host.Time.Time, 4);
        Assert.Equal(1.4, host.Time.UnscaledTime, 4);
        Assert.Equal(70, host.Time.FrameCount);
    }

    [Fact]
    public void PostedWorkRunsOnTheNextFrameInOrderAndReentrantPostsWait()
    {
        var host = new HeadlessHost();
        var ran = new List<int>();
        var done = new CountdownEvent(2);
        var t1 = new Thread(() => { host.Engine.MainThread.Post(() => ran.Add(1)); done.Signal(); });
        // Joining the thread before the next post fixes the order of the queue, so 1 must run
        // before 2.
        t1.Start(); t1.Join();
        // The inner post is made while the queue is being run, so 3 has to wait for the second
        // Step.
        host.Engine.MainThread.Post(() => { ran.Add(2); host.Engine.MainThread.Post(() => ran.Add(3)); });
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { 1, 2 }, ran);
        host.Step();
        Assert.Equal(new[] { 1, 2, 3 }, ran);
    }

    [Fact]
    public void AFailingPostedItemDoesNotLoseTheItemsAfterIt()
    {
        var host = new HeadlessHost();
        var ran = new List<int>();
        host.Engine.MainThread.Post(() => throw new InvalidOperationException("bad reply"));
        host.Engine.MainThread.Post(() => ran.Add(2));
        // With no WorkFailed handler the exception leaves Step, but only after the remaining items
        // have run, as the 2 in the list shows.
        Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal(new[] { 2 }, ran);

        var failures = new List<Exception>();
        // Once a handler is attached it receives the exception and Step returns normally.
        host.Engine.MainThread.WorkFailed += failures.Add;
        host.Engine.MainThread.Post(() => throw new InvalidOperationException("again"));
        host.Engine.MainThread.Post(() => ran.Add(3));
        host.Step();
        Assert.Single(failures);
        Assert.Equal(new[] { 2, 3 }, ran);
    }

    [Fact]
    public void AWindowClampsALongFrameButTheHeadlessHostDoesNot()
    {
        var engine = new Tarvell.Engine.Core.Engine();
        // The five-second delta is cut to MaxDelta here, while the headless host below adds all
        // five seconds.
        engine.RunFrame(5f);
        Assert.Equal(engine.Time.MaxDelta, (float)engine.Time.Time, 4);
        var host = new HeadlessHost();
        host.Step(1, 5f);
        Assert.Equal(5.0, host.Time.Time, 4);
    }

    [Fact]
    public void PauseNoticesAreReportedOnceAndDropThePress()
    {
        var host = new HeadlessHost();
        var seen = new List<bool>();
        host.Engine.Lifecycle.PauseChanged += seen.Add;
        var button = host.Stage.Add(new Probe("b"));
        host.PointerDown(0, 0);
        host.Step();
        host.Pause();
        host.Pause();
        host.Resume();
        // Pausing has already dropped the press, so this release brings neither "up" nor "click".
        host.PointerUp(0, 0);
        host.Step();
        Assert.Equal(new[] { true, false }, seen);
        Assert.Equal(new[] { "down" }, button.Log);
    }

    [Fact]
    public void UpdatesSkipInactiveNodesAndSurviveNodesDestroyedMidFrame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = host.Stage.Add(new Counter("a", log));
        var b = host.Stage.Add(new Counter("b", log));
        var c = host.Stage.Add(new Counter("c", log));
        // a is updated first and destroys b before its turn, so b gets neither OnStart nor
        // OnUpdate in this frame.
        a.OnTick = () => b.Destroy();
        c.Active = false;
        host.Step();
        Assert.Equal(new[] { "start:a", "a" }, log);
    }

    [Fact]
    public void ScenesReplaceTheOldRootAndKeepPersistentNodes()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Home", _ => new Node("HomeRoot"));
        host.Engine.Scenes.Register("Game", _ => new Node("GameRoot"));
        var sound = host.Engine.AddPersistent(new Node("SoundController"));
        host.LoadScene("Home");
        var home = host.Find("HomeRoot")!;

        var loader = home.Add(new Counter("loader", new List<string>()));
        // The load is asked for from inside an update of the very scene being replaced, and the
        // swap must be complete when Step returns.
        loader.OnTick = () => host.Engine.Scenes.Load("Game");
        host.Step();

        Assert.True(home.IsDestroyed);
        Assert.Equal("Game", host.Engine.Scenes.CurrentName);
        Assert.NotNull(host.Find("GameRoot"));
        Assert.Same(sound, host.Find("SoundController"));
        Assert.Equal(0, host.Find("GameRoot")!.SiblingIndex);
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load("Nowhere"));
    }

    [Fact]
    public void HooksOverriddenInABaseWidgetClassStillRunOnceStartedOnce()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var n = host.Stage.Add(new DerivedWidget("w", log));
        host.Step(3);
        n.Active = false;
        host.Step();
        n.Active = true;
        host.Step();
        // Three frames, one skipped while inactive, then one more make four updates. Reactivating
        // the node does not run OnStart again.
        Assert.Equal(new[] { "start:w", "w", "w", "w", "w" }, log);
    }

    [Fact]
    public void ANodeActivatedDuringAFrameIsUpdatedFromTheNext()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var late = new Counter("late", log) { Active = false };
        var first = host.Stage.Add(new Counter("first", log));
        host.Stage.Add(late);
        // late comes after first in the tree, yet being activated before its turn does not get it
        // updated in the same frame.
        first.OnTick = () => late.Active = true;
        host.Step();
        Assert.DoesNotContain("late", log);
        host.Step();
        Assert.Contains("late", log);
    }

    private class Counter(string name, List<string> log) : Node(name)
    {
        public Action? OnTick;
        protected internal override void OnStart() => log.Add("start:" + Name);
        /// <summary>
        /// The name is logged before the callback runs, so the entry stands whatever the callback
        /// does to the tree.
        /// </summary>
        protected internal override void OnUpdate(float dt) { log.Add(Name); OnTick?.Invoke(); }
    }

    private sealed class DerivedWidget(string name, List<string> log) : Counter(name, log);
}
