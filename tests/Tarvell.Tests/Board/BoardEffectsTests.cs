/*
 * Exercises the board's visual effects on a headless stage: merge trails, the smash,
 * frame-by-frame sprites, the button ripple and the break-up of a block. Each class has a small
 * set-up that adds the effect and steps once, after which the tests start it, step the host's time
 * and read frames, positions, pool counts or completion reports. Pooled effects must come back to
 * their parking position and be used again, and some tests measure that running frames allocate no
 * memory. The trail tests share the static event bus and so run in the GlobalState collection.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public class FrameStyleTrailsTests
{
    private static (HeadlessHost Host, MergeTrails Trails) Stage()
    {
        var host = new HeadlessHost();
        var trails = host.Stage.Add(new MergeTrails());
        host.Step();
        return (host, trails);
    }

    [Fact]
    public void FrameStyleTrailsRunOnTheirOwnPoolAndFreeThemselvesAfterTheirFrames()
    {
        var (host, trails) = Stage();

        // The anchor is cell (1, 1) and each listed cell beside it gets one trail. Two cells
        // therefore make two frame-style trails, while the pool of moving trails stays empty.
        trails.Run(Vector2.Zero, 1, 1, 4, [(1, 0, 3), (1, 2, 3)], frameStyle: true);
        host.Step();

        Assert.Equal((2, 0, 0), (trails.FrameStyleCount, trails.FrameStyleFreeCount, trails.Count));
        host.Step(EffectFrames.Trail.Length);
        Assert.Equal(2, trails.FrameStyleFreeCount);
        trails.Run(Vector2.Zero, 1, 1, 4, [(0, 1, 3)], frameStyle: true);
        // Both trails were free, so the third run takes one of them and the pool does not grow to
        // 3.
        Assert.Equal(2, trails.FrameStyleCount); // a free one is used again
    }

    [Fact]
    public void TheMergeStepsStopParksFrameStyleTrailsButLeavesMovingOnesToFinish()
    {
        var (host, trails) = Stage();
        trails.Run(Vector2.Zero, 1, 1, 4, [(1, 0, 3)], frameStyle: true);
        trails.Run(Vector2.Zero, 1, 1, 4, [(1, 2, 3)]);
        // Three frames leave both kinds of trail still under way when the stop is published;
        // otherwise the free counts below would not tell them apart.
        host.Step(3);

        EventBusManager.publishEvent(EvtType.StopMergeAnim);

        Assert.Equal(1, trails.FrameStyleFreeCount);
        Assert.Equal(0, trails.FreeCount);
        host.StepSeconds(MergeTrails.MoveSeconds);
        Assert.Equal(1, trails.FreeCount);
        for (var i = 0; i < trails.ChildCount; i++)
            Assert.Equal(MergeTrails.Parking, trails.GetChild(i).Position);
    }

    [Fact]
    public void RunningFrameStyleTrailsAllocateNothingPerFrame()
    {
        var (host, trails) = Stage();
        trails.Run(Vector2.Zero, 1, 1, 4, [(1, 0, 3), (1, 2, 3), (2, 1, 3)], frameStyle: true);
        // The first frames are left out of the measurement, so that one-time work at the start of
        // a run is not counted.
        host.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(10);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // No trail may have finished yet, or the zero above would have been measured over idle
        // frames.
        Assert.Equal(0, trails.FrameStyleFreeCount);
    }

    [Fact]
    public void AStoppedTrailsPoolNoLongerHearsTheStopOnceDestroyed()
    {
        var (host, trails) = Stage();
        trails.Destroy();
        host.Step();

        var bus = EventBusManager.instance.eventDictionary;
        // The bus outlives the stage, so a listener left behind would keep the destroyed trails
        // reachable and still be called. The key may be missing altogether, depending on what else
        // has subscribed, and that is accepted too.
        Assert.True(!bus.TryGetValue(EvtType.StopMergeAnim, out var listeners)
            || listeners.TrueForAll(l => l.Target != trails));
    }
}

[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public class FrameStyleMergeInTheGameTests
{
    [Fact]
    public void WithTheFastMergeOffAMergeDrawsFrameStyleTrailsThatAreAllBackWhenTheBoardIsIdle()
    {
        var host = new HeadlessHost();
        // The 3 shot into lane 0 meets the 3 already there, so a single trail is drawn and cell
        // (0, 0) ends as 4.
        var store = new MemoryGameStore { SavedGame = Json(Cells("3 . . . ."), current: 3, maxExp: 9) };
        GameScene.Register(host.Engine, () => BoardConfig.Default with { FastMergeAnimation = false }, () => store, () => 11);
        host.LoadScene(GameScene.Name);
        host.StepSeconds(0.5f);
        var core = host.Find<GameCore>("GameCore")!;

        Assert.True(core.TryShoot(0));
        host.StepSeconds(0.3f);

        // Read in the middle of the merge: the trail belongs to the frame-style pool and the
        // moving pool has created none.
        Assert.Equal(1, core.Trails.FrameStyleCount);
        Assert.Equal(0, core.Trails.Count);
        Assert.Equal(1f, core.Find("[0, 0]")!.Scale.X); // no pulse on the anchor in this style
        for (var i = 0; i < 600 && !core.InputsEnabled; i++)
            host.Step();
        Assert.Equal(1, core.Trails.FrameStyleFreeCount);
        Assert.Equal(4, core.ShownExp(0, 0));
        Assert.Equal(0, core.LastSyncCorrections);
    }
}

public class SmashAnimTests
{
    private static (HeadlessHost Host, SmashAnim Smash, Node Block) Stage()
    {
        var host = new HeadlessHost();
        // The block sits inside an offset parent and the smash directly on the stage, so equal
        // world positions require the effect to add the parent's offset: (100, 50) + (174, 348) =
        // (274, 398) relative to the stage.
        var board = host.Stage.Add(new Node("Board") { Position = new Vector2(100, 50) });
        var block = board.Add(new Node("Block") { Position = new Vector2(174, 348) });
        var smash = host.Stage.Add(new SmashAnim());
        host.Step();
        return (host, smash, block);
    }

    [Fact]
    public void SmashPlaysOverTheBlockInItsColourAndReportsAfterItsLastFrame()
    {
        var (host, smash, block) = Stage();
        var done = 0;
        var red = Colour.FromBytes(200, 40, 40);

        smash.runAnim(block, red, () => done++);

        Assert.Equal(block.WorldPosition, smash.WorldPosition);
        Assert.Equal(red, smash.BlockColour);
        Assert.True(smash.IsRunning);
        // The steps bracket the end of the run, from 0.02 s before it to 0.02 s after it.
        host.StepSeconds(SmashAnim.SecondsFor(EffectFrames.Smash.Length) - 0.02f);
        Assert.Equal(0, done);
        host.StepSeconds(0.04f);
        Assert.Equal(1, done);
        Assert.False(smash.IsRunning);
        // The last frame stays up until the overlay parks the effect.
        Assert.NotEqual(SmashAnim.Parking, smash.Position);
        smash.Park();
        Assert.Equal(SmashAnim.Parking, smash.Position);
    }

    [Fact]
    public void ASmashStartedAgainRestartsAndReportsOnlyItsOwnCompletionOnce()
    {
        var (host, smash, block) = Stage();
        var first = 0;
        var second = 0;
        smash.runAnim(block, Colour.White, () => first++);
        host.StepSeconds(0.1f);

        // The second start replaces the first callback, which is then never called, and puts the
        // block back on frame 1 before another frame has run.
        smash.runAnim(block, Colour.White, () => second++);
        Assert.Equal(1, smash.BlockFrame);
        host.StepSeconds(1f);

        Assert.Equal((0, 1), (first, second));
        // The callback is kept after the run has ended, so raising the completion by hand reports
        // again and the count goes from 1 to 2.
        smash.OnSmashAnimCompEvent();
        Assert.Equal(2, second);
    }

    /// <summary>
    /// Here the star run is cut to three frames beside the full smash run, and the constructor
    /// throws before anything can be played.
    /// </summary>
    [Fact]
    public void TooFewStarFramesAreRefused() =>
        Assert.Throws<ArgumentException>(() => new SmashAnim(EffectFrames.Smash, EffectFrames.Smash[..3]));
}

public class SpriteAnimControllerTests
{
    /// <summary>
    /// Each frame's scale is its index plus one, which lets the tests read the frame on show from
    /// the picture's scale.
    /// </summary>
    private static readonly EffectFrame[] Frames = Enumerable.Range(0, 5)
        .Select(i => new EffectFrame(ImageShape.Star, i + 1, 1f)).ToArray();

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly Node Target;
        public readonly Image Picture;
        public readonly SpriteAnimController Anim;

        public Fixture(bool startOnEnable = false, bool repeat = false)
        {
            Target = Host.Stage.Add(new Node("Target"));
            Picture = Target.Add(new Image("Picture"));
            Anim = Host.Stage.Add(new SpriteAnimController(Target, Picture, Frames)
            {
                FrameTime = 0.1f,
                StartUpDelay = 0.5f,
                RepeatDelay = 1f,
                StartOnEnable = startOnEnable,
                RepeatEnable = repeat,
            });
            // One step lets the controller be enabled, which is when StartOnEnable takes effect.
            Host.Step();
        }

        public float Frame => Picture.Scale.X - 1;
    }

    [Fact]
    public void ARunShowsEveryFrameFrameTimeApartThenRestsAndReports()
    {
        var f = new Fixture();
        var completed = 0;

        f.Anim.startAnim(() => completed++, 0.2f);
        // With a delay of 0.2 s and 0.1 s per frame, 0.21 s shows frame 0, 0.46 s is 2.6 frames in
        // and shows frame 2, and at 0.71 s the five frames are over and the last one stays up.
        f.Host.StepSeconds(0.21f);
        Assert.True(f.Anim.IsAnimRunning);
        Assert.Equal(0, f.Frame);
        f.Host.StepSeconds(0.25f);
        Assert.Equal(2, f.Frame);
        f.Host.StepSeconds(0.25f);

        Assert.Equal(4, f.Frame);
        Assert.Equal(1, completed);
        Assert.False(f.Anim.IsAnimRunning);
        f.Host.StepSeconds(3f);
        Assert.Equal(1, completed); // no repeat asked
    }

    [Fact]
    public void WithRepeatOnItRunsAgainAfterTheRepeatDelayAndStartsItselfWhenEnabled()
    {
        var f = new Fixture(startOnEnable: true, repeat: true);
        var runs = 0;
        // The run starts by itself at 0.5 s, so it is still waiting at 0.45 s, under way at 0.55 s
        // and finished at 1.05 s.
        f.Host.StepSeconds(0.45f);
        Assert.False(f.Anim.IsAnimRunning);
        f.Host.StepSeconds(0.1f);
        Assert.True(f.Anim.IsAnimRunning);
        f.Host.StepSeconds(0.5f); // five frames done
        Assert.False(f.Anim.IsAnimRunning);

        // The repeat is already due about 1 s after the first run's end, near 2.0 s. The delay of
        // 10 s given here does not move it, so the run is under way at 2.1 s and has reported by
        // 2.6 s.
        f.Anim.startAnim(() => runs++, 10f); // only stores the report for now
        f.Host.StepSeconds(1.05f);
        Assert.True(f.Anim.IsAnimRunning);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AHiddenTargetKeepsItFromStartingAndPausesItMidRun()
    {
        var f = new Fixture();
        f.Target.Active = false;
        // A start on a hidden target is refused, not put off, which is why startAnim is called
        // again once the target is active.
        f.Anim.startAnim(null, 0f);
        f.Host.StepSeconds(0.1f);
        Assert.False(f.Anim.IsAnimRunning);

        f.Target.Active = true;
        f.Anim.startAnim(null, 0f);
        f.Host.StepSeconds(0.15f);
        // At 0.15 s this is frame 1. The hidden second does not count towards the frame time, so
        // 0.12 s more brings just one further frame.
        var frame = f.Frame;
        f.Target.Active = false;
        f.Host.StepSeconds(1f);
        Assert.True(f.Anim.IsAnimRunning);
        Assert.Equal(frame, f.Frame);
        f.Target.Active = true;
        f.Host.StepSeconds(0.12f);
        Assert.Equal(frame + 1, f.Frame);
    }

    [Fact]
    public void StopShowsTheRestFrameAtOnce()
    {
        var f = new Fixture();
        f.Anim.DefaultSpriteIndex = 3;
        f.Anim.startAnim(null, 0f);
        f.Host.StepSeconds(0.15f);

        // No frame is stepped before the checks, so the rest frame must be set inside stopAnim
        // itself. The later wait shows that the stopped run does not go on.
        f.Anim.stopAnim();

        Assert.False(f.Anim.IsAnimRunning);
        Assert.Equal(3, f.Frame);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(3, f.Frame);
    }
}

public class RippleEffectControllerTests
{
    private static (HeadlessHost Host, Node Target, RippleEffectController Ripple) Stage()
    {
        var host = new HeadlessHost();
        var target = host.Stage.Add(new Node("Button"));
        var ripple = target.Add(new RippleEffectController(target, 300f));
        host.Step();
        return (host, target, ripple);
    }

    [Fact]
    public void TheRingWidensAndFadesOverTwoSecondsAndLoops()
    {
        var (host, _, ripple) = Stage();

        ripple.startAnim(0.5f);
        // The clock starts after the 0.5 s delay: at 0.45 s the ring is still at zero, at 1.55 s
        // it is about half-way through its two seconds, and at 2.55 s it is 0.05 s into the second
        // loop, small and strong again.
        host.StepSeconds(0.45f);
        Assert.Equal(0f, ripple.Ring.Scale.X);
        host.StepSeconds(1.1f);
        Assert.InRange(ripple.Ring.Scale.X, 0.5f, 0.95f);
        Assert.InRange(ripple.Ring.Colour.A, 0.05f, 0.5f);
        host.StepSeconds(1.0f); // the loop has begun again
        Assert.InRange(ripple.Ring.Scale.X, 0f, 0.6f);
        Assert.InRange(ripple.Ring.Colour.A, 0.5f, 1f);
    }

    [Fact]
    public void StartedTwiceItRunsOnceAndNotAtAllForAHiddenTarget()
    {
        var (host, target, ripple) = Stage();
        ripple.startAnim(0f);
        host.StepSeconds(1f);
        var scale = ripple.Ring.Scale.X;

        ripple.startAnim(0f);
        host.Step();
        // A restart would have put the scale back to zero; a ring that simply went on is at least
        // as wide as before.
        Assert.True(ripple.Ring.Scale.X >= scale); // not restarted

        ripple.stopAnim();
        Assert.Equal(0f, ripple.Ring.Scale.X);
        target.Active = false;
        ripple.startAnim(0f);
        Assert.False(ripple.IsAnimRunning);
    }

    [Fact]
    public void AStopDuringTheStartDelayStillLetsTheLoopBegin()
    {
        var (host, _, ripple) = Stage();
        ripple.startAnim(0.5f);
        host.StepSeconds(0.2f);

        // stopAnim clears the running flag but does not cancel the start that is still waiting.
        // The loop begins at 0.5 s, and the ring has grown by 1.2 s although IsAnimRunning stays
        // false.
        ripple.stopAnim();
        host.StepSeconds(1f);

        Assert.False(ripple.IsAnimRunning);
        Assert.True(ripple.Ring.Scale.X > 0f);
    }
}

public class BreakUpFramesTests
{
    [Fact]
    public void TheBreakUpCoversTheBlockAtNearlyThreeTimesItsSizeAndParksWhenItReports()
    {
        var host = new HeadlessHost();
        var lanes = host.Stage.Add(new Node("Lanes") { Position = new Vector2(0, 300) });
        var effects = lanes.Add(new DestroyEffects());
        var block = lanes.Add(new Node("Block") { Position = new Vector2(-174, 522) });
        host.Step();
        Node? reported = null;

        effects.Run(block, Colour.White, b => reported = b);
        host.Step();
        var effect = effects.GetChild(0);

        Assert.Equal(block.WorldPosition, effect.WorldPosition);
        // Child 0 of the pooled effect carries the picture, and its width is compared to two
        // decimals.
        Assert.Equal(BoardLayout.BlockSize * DestroyEffects.SizeToBlock, effect.GetChild(0).Size.X, 2);
        Assert.Equal(0, effects.FreeCount);
        host.StepSeconds(DestroyEffects.EffectSeconds);
        // The report passes back the same block that was handed in, and by then the effect is
        // parked and free for the next run.
        Assert.Same(block, reported);
        Assert.Equal(DestroyEffects.Parking, effect.Position);
        Assert.Equal(1, effects.FreeCount);
    }
}

public class EffectsAllocationTests
{
    [Fact]
    public void BreakUpsAndTheSmashAllocateNothingPerFrameOnceStarted()
    {
        var host = new HeadlessHost();
        var effects = host.Stage.Add(new DestroyEffects());
        var smash = host.Stage.Add(new SmashAnim());
        var a = host.Stage.Add(new Node("a"));
        var b = host.Stage.Add(new Node("b"));
        host.Step();
        for (var round = 0; round < 2; round++) // the first round warms up
        {
            effects.Run(a, Colour.White, _ => { });
            effects.Run(b, Colour.White, _ => { });
            smash.runAnim(a, Colour.White, null);
            // The first round runs 30 frames to fill the pools and get one-time work done. The
            // second steps only once, so the effects are still playing when the measurement
            // begins.
            host.Step(round == 0 ? 30 : 1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(8);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // These two checks give the zero its meaning: the smash and both break-ups were still
        // running through the eight measured frames.
        Assert.True(smash.IsRunning);
        Assert.Equal(0, effects.FreeCount);
    }
}
