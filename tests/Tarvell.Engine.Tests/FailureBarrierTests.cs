/*
 * Tests what the engine does when game code throws, with CatchFailures on and off. Barrier builds
 * a headless host that collects reports and carries a Ticker, whose frame count shows whether the
 * loop kept running. Provoke sets off one named kind of callback, and the Callbacks table pairs
 * each name with the place its report must give. The remaining tests cover scene building,
 * quitting and a failing report listener.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Tests;

/// <summary>The frame loop's barrier: on, one failing callback is reported and the game goes on; off, tests see it.</summary>
public class FailureBarrierTests
{
    /// <summary>A node that counts its frames, to show the loop went on around a failure.</summary>
    private sealed class Ticker : Node
    {
        public int Frames;
        public Ticker() : base("Ticker") { }
        protected internal override void OnUpdate(float dt) => Frames++;
    }

    /// <summary>
    /// Fails in its update, in the back key, or in neither. Its node name matters, because the
    /// expected reports contain "Thrower".
    /// </summary>
    private sealed class Thrower(string name, bool inUpdate = false, bool inBack = false) : Node(name)
    {
        protected internal override void OnUpdate(float dt)
        {
            if (inUpdate) Fail();
        }

        protected internal override bool OnBackKey()
        {
            if (inBack) Fail();
            return false;
        }
    }

    /// <summary>
    /// Must not be inlined: the barrier test looks for this method's name in the stack trace.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Fail() => throw new InvalidOperationException("broken callback");

    private static IEnumerable<Wait> FailingRoutine()
    {
        // Yields first, so the failure comes when the routine is resumed and not at its first
        // advance.
        yield return Wait.NextFrame;
        Fail();
    }

    /// <summary>
    /// The Ticker joins the stage before anything that fails, so it has its own place in the update
    /// order; a test about later nodes adds a second one.
    /// </summary>
    private static (HeadlessHost Host, List<(Exception Failure, string Where)> Reports, Ticker Ticker) Barrier()
    {
        var host = new HeadlessHost();
        host.Engine.CatchFailures = true;
        var reports = new List<(Exception, string)>();
        host.Engine.FailureCaught += (e, where) => reports.Add((e, where));
        var ticker = host.Stage.Add(new Ticker());
        return (host, reports, ticker);
    }

    /// <summary>
    /// First the name that Provoke understands, then the text expected in the report. A new
    /// callback needs both a row here and a case there.
    /// </summary>
    public static TheoryData<string, string> Callbacks => new()
    {
        { "click", "input" },
        { "update", "update of Thrower" },
        { "routine", "routine" },
        { "tween", "tween" },
        { "posted work", "main-thread work" },
        { "back key", "back key of Thrower" },
        { "pause notice", "life-cycle notice" },
    };

    private static void Provoke(HeadlessHost host, string callback)
    {
        // There is no default case: an unknown name provokes nothing, and the tests then fail for
        // want of a report or an exception.
        switch (callback)
        {
            case "click":
                var button = host.Stage.Add(new Button("Broken") { Size = new Vector2(200, 200) });
                button.Clicked += Fail;
                // The button stays at its default position, where a tap at 0, 0 hits it.
                host.Tap(0, 0);
                break;
            case "update":
                host.Stage.Add(new Thrower("Thrower", inUpdate: true));
                host.Step();
                break;
            case "routine":
                host.Stage.Add(new Node("Owner")).StartRoutine(FailingRoutine());
                // One frame would not be enough to count on, as the routine waits a frame before
                // it fails.
                host.Step(2);
                break;
            case "tween":
                host.Stage.Add(new Node("Owner")).DelayedCall(0.01f, Fail);
                host.Step(2);
                break;
            case "posted work":
                host.Engine.MainThread.Post(Fail);
                host.Step();
                break;
            case "back key":
                host.Stage.Add(new Thrower("Thrower", inBack: true));
                host.Back();
                break;
            case "pause notice":
                host.Engine.Lifecycle.PauseChanged += _ => Fail();
                host.Pause();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void With_the_barrier_on_a_throwing_callback_is_reported_once_with_its_stack_and_the_loop_goes_on(string callback, string where)
    {
        var (host, reports, ticker) = Barrier();

        Provoke(host, callback);
        // Read after Provoke, because the cases run different numbers of frames.
        var frames = ticker.Frames;
        // Three further frames show whether a failure repeats. The broken update has then thrown
        // four times, once in Provoke and three times here; the others must not throw again.
        host.Step(3);

        // Passes on an empty list, so the count below is what proves that a report came at all.
        Assert.All(reports, r =>
        {
            Assert.Equal(where, r.Where);
            Assert.Contains(nameof(Fail), r.Failure.StackTrace);
        });
        // A broken update fails every frame; everything else failed once.
        Assert.Equal(callback == "update" ? host.Time.FrameCount : 1, reports.Count);
        Assert.Equal(frames + 3, ticker.Frames);
    }

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Without_the_barrier_the_failure_reaches_the_test(string callback, string where)
    {
        // The table's second column has no use here, but the theory must accept it.
        _ = where;
        var host = new HeadlessHost();
        // Off is the default, so a test that does nothing special sees its failures.
        Assert.False(host.Engine.CatchFailures);
        // The steps belong inside, since the exception may surface from the provoking call or from
        // a later frame.
        Assert.Throws<InvalidOperationException>(() =>
        {
            Provoke(host, callback);
            host.Step(3);
        });
    }

    [Fact]
    public void A_failing_update_does_not_keep_later_nodes_from_their_update_in_the_same_frame()
    {
        var (host, _, _) = Barrier();
        host.Stage.Add(new Thrower("Thrower", inUpdate: true));
        // Added after the Thrower, so its update comes later in the frame. If the failure cut the
        // frame short, it would count fewer than four.
        var after = host.Stage.Add(new Ticker());
        host.Step(4);
        Assert.Equal(4, after.Frames);
    }

    [Fact]
    public void A_scene_whose_build_throws_leaves_the_previous_scene_in_place()
    {
        var (host, reports, _) = Barrier();
        host.Engine.Scenes.Register("Home", _ => new Node("Home"));
        host.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("bad scene"));
        host.LoadScene("Home");
        var home = host.Engine.Scenes.CurrentRoot!;

        host.LoadScene("Broken");
        host.Step();

        Assert.Equal("Home", host.Engine.Scenes.CurrentName);
        // The very same root must survive undestroyed, which means the old scene may be given up
        // only after the new one has been built.
        Assert.Same(home, host.Engine.Scenes.CurrentRoot);
        Assert.False(home.IsDestroyed);
        var report = Assert.Single(reports);
        Assert.Equal("building scene Broken", report.Where);
        Assert.Contains("bad scene", report.Failure.Message);
    }

    [Fact]
    public void A_first_scene_that_cannot_be_built_gives_way_to_the_fallback()
    {
        var (host, reports, _) = Barrier();
        host.Engine.Scenes.Register("Home", _ => new Node("Home"));
        host.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("bad scene"));
        // Applies here because no scene has been loaded yet; in the test above the previous scene
        // stays instead.
        host.Engine.Scenes.FallbackScene = "Home";

        host.LoadScene("Broken");

        Assert.Equal("Home", host.Engine.Scenes.CurrentName);
        // Only the broken build is reported; going to the fallback adds no report.
        Assert.Single(reports);
    }

    [Fact]
    public void A_scene_build_that_throws_without_the_barrier_reaches_the_caller()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("bad scene"));
        // Comes straight out of LoadScene, without a frame being stepped.
        Assert.Throws<InvalidOperationException>(() => host.LoadScene("Broken"));
    }

    [Fact]
    public void A_quit_listener_that_throws_does_not_keep_the_next_one_from_saving()
    {
        var (host, reports, _) = Barrier();
        var saved = false;
        // The failing listener is subscribed first on purpose. Raising the event in the plain way
        // would stop at its exception and never reach the second.
        host.Engine.Lifecycle.Quitting += Fail;
        host.Engine.Lifecycle.Quitting += () => saved = true;

        host.Quit();

        Assert.True(saved);
        Assert.Single(reports);
    }

    [Fact]
    public void A_listener_that_throws_on_the_report_itself_does_not_undo_the_barrier()
    {
        var (host, _, ticker) = Barrier();
        // Joins the collecting listener from Barrier, so the report itself now throws while a
        // failure is being handled.
        host.Engine.FailureCaught += (_, _) => throw new IOException("log disk full");
        host.Engine.MainThread.Post(Fail);
        host.Step(2);
        // Both frames ran to the Ticker, so neither the posted failure nor the listener's own
        // exception left the loop.
        Assert.Equal(2, ticker.Frames);
    }
}
