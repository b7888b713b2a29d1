/*
 * Runs the hint and decoration widgets on a headless host and checks their motion against
 * worked-out times. Each test builds its nodes, directly or through a Stage helper, steps the host
 * so they are set up, starts the animation, then advances the host and reads positions, scales,
 * alphas or rotations. The expected values rest on frames of 1/60 s, and the tolerances absorb a
 * frame or so of drift. A changed duration, delay or phase order in a widget therefore means
 * working out the step lengths here again.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Game.Hints;

namespace Tarvell.Tests.Game;

public class HandAnimManager2Tests
{
    /// <summary>
    /// The button is added first because the hand takes it as TargetUIObject. One frame runs before
    /// the tuple is returned, so a test starts its hand on a stage that has already been stepped.
    /// </summary>
    private static (HeadlessHost Host, HandAnimManager2 Hand, Node Target) Stage()
    {
        var host = new HeadlessHost();
        var target = host.Stage.Add(new Button("HammerButton") { Size = new Vector2(150, 150), Position = new Vector2(-300, -700) });
        var hand = host.Stage.Add(new HandAnimManager2 { TargetUIObject = target });
        host.Step();
        return (host, hand, target);
    }

    // One loop: 1.2 s glide, then press, release, press, release a second apart (4 s in all).
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(4.6f, 2)]
    public void APressStopsTheHandAndReportsTheLoopsBegun(float pressAfter, int reported)
    {
        // A loop counts from its beginning, not its end: a press at 0.5 s lands in the glide of
        // loop 1 and reports 1, while one at 4.6 s lands early in loop 2 and reports 2.
        var (host, hand, _) = Stage();
        var heard = new List<int>();
        hand.startHandAnim(2, heard.Add);

        host.StepSeconds(pressAfter);
        host.Tap(900, 900);

        // Comparing the whole list also proves that the callback ran exactly once. The hand must
        // end hidden and back at Parking, not merely frozen where the press caught it.
        Assert.Equal([reported], heard);
        Assert.False(hand.isAnimRunning);
        Assert.False(hand.mainObject.Active);
        Assert.Equal(HandAnimManager2.Parking, hand.mainObject.Position);
    }

    [Fact]
    public void TwoLoopsRunToTheirEndAndReportThree()
    {
        // Two loops are asked for, yet the full run reports 3: the count has moved past the last
        // loop. That lets a caller tell a finished run from a press, which gives 1 or 2 here.
        var (host, hand, target) = Stage();
        var heard = new List<int>();
        hand.startHandAnim(2, heard.Add);
        Assert.Same(target, hand.mainObject.Parent);

        // 1.25 s is just past the 1.2 s glide, so the hand stands at its end position in the first
        // press, with the circle opaque. One second later, at 2.25 s, the release shows the up
        // sprite and a clear circle.
        host.StepSeconds(1.25f);
        Assert.Equal(hand.handEndPos, hand.mainObject.Position);
        Assert.Equal(HandPicture.DownSprite, hand.handImage.sprite);
        Assert.Equal(1f, hand.circleImage.Alpha);
        host.StepSeconds(1f);
        Assert.Equal(HandPicture.UpSprite, hand.handImage.sprite);
        Assert.Equal(0f, hand.circleImage.Alpha);

        // The run now stands at 1.25 + 1 + 5.9 = 8.15 s with the callback still silent. Another
        // 0.3 s makes 8.45 s, so the end of both loops has to fall between those two readings.
        host.StepSeconds(5.9f);
        Assert.Empty(heard);
        host.StepSeconds(0.3f);
        Assert.Equal([3], heard);
    }

    [Fact]
    public void ASecondStartWhileRunningNeitherRestartsNorReplacesTheCallback()
    {
        var (host, hand, _) = Stage();
        var first = new List<int>();
        var second = new List<int>();
        hand.startHandAnim(2, first.Add);
        // Half of the 1.2 s glide, so the hand is well away from both ends and a restart would
        // show as a jump back.
        host.StepSeconds(0.6f);
        var halfway = hand.mainObject.Position;

        hand.startHandAnim(5, second.Add);
        host.Step();

        Assert.NotEqual(hand.handStartPos, hand.mainObject.Position);
        // One frame of gliding may move the hand a little, hence the 10 unit allowance instead of
        // equality.
        Assert.True(Vector2.Distance(halfway, hand.mainObject.Position) < 10f);
        Assert.Equal(2, hand.noOfAnimLoop);
        // The press shows which callback survived: the first hears 1, for the loop it started, and
        // the second hears nothing.
        host.Tap(0, 0);
        Assert.Equal([1], first);
        Assert.Empty(second);
    }

    [Fact]
    public void DestroyingTheHandStopsOnlyItsOwnTweens()
    {
        var (host, hand, target) = Stage();
        var other = host.Stage.Add(new Node("Other"));
        // Five seconds is far longer than the two frames stepped below, so this tween can only be
        // inactive at the end if destroying the hand stopped it too.
        var otherTween = other.MoveTo(new Vector2(100, 0), 5f);
        hand.startHandAnim(2, null);
        host.Step();

        hand.Destroy();
        host.Step();

        Assert.True(otherTween.IsActive);
        // Starting the hand puts its mainObject under the target, so the target's child count
        // shows whether Destroy took that object away as well.
        Assert.Equal(0, target.ChildCount);
    }
}

public class FreeNotiAnimationTests
{
    /// <summary>
    /// The two conditions are passed as functions, so a test can change the answers after the badge
    /// is built. The badge is hidden here so that a later check has to be what shows it.
    /// </summary>
    private static (HeadlessHost Host, FreeNotiAnimation Badge) Stage(Func<bool> video, Func<bool> online)
    {
        var host = new HeadlessHost();
        var button = host.Stage.Add(new Button("ShopButton") { Size = new Vector2(150, 150) });
        var badge = FreeNotiAnimation.CreateBadge(button, new Vector2(50, 60), "FREE", Colour.FromBytes(230, 60, 70), video, online);
        badge.freeRect.Active = false;
        host.Step();
        return (host, badge);
    }

    [Fact]
    public void TheSwingCurvesFollowTheParabolaBothWays()
    {
        var (_, badge) = Stage(() => true, () => true);
        badge.runNotiAnim();

        Assert.Equal(16, badge.pointsPositive.Count);
        static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");
        // The points lie on y = x²: x = 8/3 gives 64/9 and x = 1/3 gives 1/9. Indexes 7 and 8 step
        // from 1/3 to -1/3, so the lowest point, x = 0, is not in the list.
        Near(new Vector2(8f / 3, 64f / 9), badge.pointsPositive[0]);
        Near(new Vector2(1f / 3, 1f / 9), badge.pointsPositive[7]);
        Near(new Vector2(-1f / 3, 1f / 9), badge.pointsPositive[8]);
        Near(new Vector2(-8f / 3, 64f / 9), badge.pointsPositive[15]);
        // The negative curve is the same sixteen points read backwards, which lets one swing end
        // where the next begins.
        for (var i = 0; i < 16; i++)
            Assert.Equal(badge.pointsPositive[15 - i], badge.pointsNegative[i]);
    }

    [Fact]
    public void ACheckWhileSwingingDoesNotRestartTheSwing()
    {
        var (host, badge) = Stage(() => true, () => true);
        Assert.True(badge.checkVideoAdAndShowFree());
        Assert.True(badge.freeRect.Active);
        host.StepSeconds(0.7f);
        var turned = badge.freeRect.Rotation;
        Assert.InRange(turned, 5f, 12f);

        Assert.True(badge.checkVideoAdAndShowFree());
        host.Step();

        // A restarted swing would fall back towards 0 degrees; a continuing one is still on its
        // way out to 15 and must have turned further.
        Assert.True(badge.freeRect.Rotation > turned);
    }

    [Fact]
    public void TheSwingGoesToOneSideThenTheOtherWithoutEnd()
    {
        var (host, badge) = Stage(() => true, () => true);
        badge.runNotiAnim();
        var turns = new List<float>();
        // At 60 frames a second the windows below cover 0 to 1.5 s, 1.5 to 2.9 s and 2.9 to 4.3 s,
        // each holding one turning point at 1.4, 2.8 or 4.2 s.
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            host.Step();
            turns.Add(badge.freeRect.Rotation);
        }
        // Out to 15 degrees by 1.4 s, over to -15 by 2.8 s, back to 15 by 4.2 s.
        Assert.Equal(15f, turns.Take(90).Max(), 0.2f);
        Assert.Equal(-15f, turns.Skip(90).Take(84).Min(), 0.2f);
        Assert.Equal(15f, turns.Skip(174).Take(84).Max(), 0.2f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LosingTheVideoOrTheNetworkStopsTheSwingInItsRestPose(bool videoLater, bool onlineLater)
    {
        // The lambdas capture these locals, so assigning them later changes what the badge reads
        // at its next check.
        bool video = true, online = true;
        var (host, badge) = Stage(() => video, () => online);
        badge.checkVideoAdAndShowFree();
        host.StepSeconds(0.5f);

        (video, online) = (videoLater, onlineLater);
        Assert.False(badge.checkVideoAdAndShowFree());
        host.StepSeconds(0.5f);

        Assert.False(badge.isAnimRunning);
        Assert.Equal(0f, badge.freeRect.Rotation);
        Assert.Equal(Vector2.Zero, badge.freeRect.Position);
        Assert.True(badge.freeRect.Active); // hiding it is the caller's
    }
}

public class DecorationTests
{
    [Fact]
    public void StarsReachFullSizeInTurnAndKeepTwinklingUntilStopped()
    {
        var host = new HeadlessHost();
        var shine = DiamondsShining.Create(host.Stage, 200f, stars: 3);
        host.Step();
        shine.startToShine();

        // Tweens begin on the next frame; each star after 0.05 + 0.1 i s, for 0.7 s.
        host.StepSeconds(0.75f + 1 / 60f);
        Assert.Equal(1f, shine.starsList[0].Scale.X, 0.03f);
        Assert.True(shine.starsList[1].Scale.X < 0.999f);
        host.StepSeconds(0.1f);
        Assert.Equal(1f, shine.starsList[1].Scale.X, 0.03f);
        host.StepSeconds(0.1f);
        Assert.Equal(1f, shine.starsList[2].Scale.X, 0.03f);
        // Star 0 is back at 0 by 0.75 + 0.7 s, then grows again.
        var smallest = (Scale: 1f, Time: 0.0);
        // These 30 frames run from about 0.97 s to 1.47 s, just enough to include the low point at
        // 1.45 s. The strict comparison keeps the time of the first frame with the smallest scale.
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            if (shine.starsList[0].Scale.X < smallest.Scale)
                smallest = (shine.starsList[0].Scale.X, host.Time.Time);
        }
        Assert.Equal(0f, smallest.Scale, 0.01f);
        Assert.Equal(1.45, smallest.Time, 0.04);

        // Stopping freezes the stars at whatever scale they have, but the glow behind them keeps
        // turning at its settled position.
        shine.stopAnim();
        var held = shine.starsList.Select(s => s.Scale.X).ToArray();
        var glow = shine.diamondBkRect.Rotation;
        host.StepSeconds(1f);
        Assert.Equal(held, shine.starsList.Select(s => s.Scale.X).ToArray());
        Assert.True(shine.diamondBkRect.Rotation > glow);
        Assert.Equal(DiamondsShining.GlowSettledPosition, shine.diamondBkRect.Position);
    }

    [Fact]
    public void ShiningTwiceKeepsTheGlowAtOneTurnPerTwentySeconds()
    {
        var host = new HeadlessHost();
        var shine = DiamondsShining.Create(host.Stage, 200f);
        host.Step();
        shine.startToShine();
        shine.startToShine();
        host.Step();
        var before = shine.diamondBkRect.Rotation;
        host.StepSeconds(5f);
        // One turn in twenty seconds is 18 degrees a second, or 90 in 5 s. Two glow tweens adding
        // up would give 180.
        Assert.Equal(90f, shine.diamondBkRect.Rotation - before, 1f);
    }

    [Fact]
    public void TheShinerTurnsClockwiseOnceEveryEightSeconds()
    {
        var host = new HeadlessHost();
        var shine = host.Stage.Add(new Node("Shine"));
        shine.Add(new shinerRotate());
        host.Step(2);
        var before = shine.Rotation;
        host.StepSeconds(2f);
        // 360 / 8 is 45 degrees a second, so 2 s make 90; the minus sign is the clockwise
        // direction.
        Assert.Equal(-90f, shine.Rotation - before, 1f);
    }

    [Fact]
    public void TheSparkleRunsItsParticlesInTurnAndStartsAfreshWhenShownAgain()
    {
        var host = new HeadlessHost();
        var holder = host.Stage.Add(new Node("Sparkle"));
        var particles = Enumerable.Range(0, 5).Select(i => holder.Add(new Image("P" + i) { Size = new Vector2(20) })).ToArray();
        var shiner = holder.Add(new Image("Shiner"));
        holder.Add(new YouParticle(particles, shiner, new Random(3)));
        host.Step();

        host.StepSeconds(1.5f);
        Assert.True(particles[0].Scale.X < 0.9f);      // particle 0 shrinks from 1 s
        Assert.Equal(1f, particles[1].Scale.X);
        host.StepSeconds(3f);
        Assert.True(particles[1].Scale.X < 0.9f);      // then particle 1, from 4 s
        host.StepSeconds(3.5f);
        Assert.True(shiner.WorldPosition.X > 100f);    // the shine sweeps with particle 2

        holder.Active = false;
        host.Step();
        // The scales are reset by hand while the holder is inactive, so any shrinking seen
        // afterwards comes from the new run. That run must again wait 1 s: nothing has moved at
        // 0.9 s, and particle 0 is shrinking by 1.4 s.
        foreach (var p in particles)
            p.Scale = Vector2.One;
        holder.Active = true;
        host.StepSeconds(0.9f);
        Assert.All(particles, p => Assert.Equal(1f, p.Scale.X));
        host.StepSeconds(0.5f);
        Assert.True(particles[0].Scale.X < 0.9f);
    }
}

public class HandMoveAndPulseTests
{
    [Fact]
    public void TheTravellingHandPlaysItsTwoLoopsOnceInTheObjectsLife()
    {
        var host = new HeadlessHost();
        var start = host.Stage.Add(new Node("Start") { Position = new Vector2(-300, 0) });
        var target = host.Stage.Add(new Node("Target") { Position = new Vector2(200, 100) });
        var hand = host.Stage.Add(new HandMoveController(start, target));
        host.Step();

        hand.showHand();
        host.StepSeconds(1.05f);
        Assert.True(hand.handImage.Active);
        host.StepSeconds(0.85f);
        // The readings fall at 1.9 s, at the target, and 2.6 s, back at the start. World positions
        // are compared so that the image's parent does not matter.
        Assert.Equal(target.WorldPosition, hand.handImage.WorldPosition);
        host.StepSeconds(0.7f);
        Assert.Equal(start.WorldPosition, hand.handImage.WorldPosition);   // back at the marker for loop 2
        host.StepSeconds(5f);
        Assert.False(hand.handImage.Active);
        Assert.Equal(-1, hand.noOfAnim);

        // The loops are spent once noOfAnim has reached -1, so a second call leaves the image
        // hidden.
        hand.showHand();
        host.StepSeconds(3f);
        Assert.False(hand.handImage.Active);
    }

    [Fact]
    public void ThePulseBrightensAndDimsUntilCancelled()
    {
        var host = new HeadlessHost();
        var glow = host.Stage.Add(new Image("Glow") { Active = false });
        var pulse = host.Stage.Add(new PowerUpPopupAnim(glow));
        host.Step();

        pulse.startAnim();
        Assert.True(glow.Active);
        Assert.Equal(new Vector2(0.7f), glow.Scale);
        var alphas = new List<float>();
        for (var frame = 0; frame < 126; frame++)
        {
            host.Step();
            alphas.Add(glow.Alpha);
        }
        // The 126 frames are 2.1 s, three legs of about 42 frames: up to 0.4, down to 0, up again.
        // Windows of 44, 43 and 39 frames each catch the end of one leg.
        Assert.Equal(0.4f, alphas.Take(44).Max(), 0.005f);
        Assert.Equal(0f, alphas.Skip(44).Take(43).Min(), 0.005f);
        Assert.Equal(0.4f, alphas.Skip(87).Max(), 0.005f);
        Assert.Equal(new Vector2(0.7f), glow.Scale);

        // No frame is stepped after the cancel: hiding the glow and dropping its tweens must
        // happen within the call.
        pulse.cancelPopAnim();
        Assert.False(glow.Active);
        Assert.False(glow.HasTweens());
    }
}
