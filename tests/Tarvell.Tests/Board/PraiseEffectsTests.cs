/*
 * Plays praise shows on a headless host and steps its time to check what each style shows, when,
 * and when it parks. The Play helper sets the static style, starts the show and steps once; the
 * tests then advance by seconds and read the state of the one PraiseTexts on the stage. Because
 * the style is static, the class belongs to the global-state collection, and Dispose sets the
 * shared animation type back to 0 after each test.
 */
using System.Numerics;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Board;

[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class PraiseEffectsTests : IDisposable
{
    /// <summary>
    /// Always picks the first word of a tier, which is what lets the tests name the word they
    /// expect.
    /// </summary>
    private sealed class FirstWord : IRandomSource
    {
        public int Next(int maxExclusive) => 0;
    }

    private readonly HeadlessHost _host = new();
    private readonly PraiseTexts _praise;
    private static readonly Vector2 Centre = new(0, 200);
    private static readonly Vector2 LastBlock = new(0, 100);

    public PraiseEffectsTests()
    {
        _praise = _host.Stage.Add(new PraiseTexts(new FirstWord()));
        _host.Step();
    }

    public void Dispose() => UIGlobals.mergeTextAnimType = 0;

    /// <summary>
    /// The style has to be set before the show starts, since Play takes no style of its own. The
    /// step afterwards lets the show's first frame run before a test looks at it.
    /// </summary>
    private void Play(PraiseStyle style, int merges, bool enable = true, bool doShowAnim = false)
    {
        PraiseTexts.Style = style;
        _praise.Play(Centre, merges, LastBlock, doShowAnim, enable);
        _host.Step();
    }

    /// <summary>
    /// Each row brackets the parking moment: still shown at the first time, parked by the second.
    /// Both count from the start of the show, so the second step advances only the difference, for
    /// example 0.75 - 0.6 = 0.15 s. Chains of 3 show the counter alone, chains of 5 add a word.
    /// </summary>
    [Theory]
    [InlineData(PraiseStyle.Green, 3, true, 0.6f, 0.75f)]  // counter only: in, hold, down to 0.3
    [InlineData(PraiseStyle.Green, 5, true, 1.75f, 1.95f)] // the word's last fade, then 0.3 s
    [InlineData(PraiseStyle.Yellow, 3, true, 0.6f, 0.7f)]  // counter in 0.25, hold 0.25, out 0.133
    [InlineData(PraiseStyle.Yellow, 5, true, 2.9f, 3.1f)]  // then the slowed word
    [InlineData(PraiseStyle.Moving, 3, true, 0.6f, 0.7f)]
    [InlineData(PraiseStyle.Moving, 5, true, 2.4f, 2.6f)]  // rise, hold, dip, exit
    public void EachStyleParksOnItsOwnTiming(PraiseStyle style, int merges, bool enable, float stillShownAt, float parkedBy)
    {
        Play(style, merges, enable);

        Assert.False(_praise.IsParked);
        _host.StepSeconds(stillShownAt);
        Assert.False(_praise.IsParked);
        _host.StepSeconds(parkedBy - stillShownAt);
        Assert.True(_praise.IsParked);
    }

    [Theory]
    [InlineData(PraiseStyle.Yellow, false)] // the display's praise switch is off
    [InlineData((PraiseStyle)3, true)]      // no such style
    public void NothingIsShownWhenTheStyleHasNothingToShow(PraiseStyle style, bool enable)
    {
        Play(style, 6, enable);

        // Ten looks over 2 s also catch a word that would come in late, after the time a counter
        // takes.
        for (var i = 0; i < 10; i++)
        {
            _host.StepSeconds(0.2f);
            Assert.True(_praise.IsParked);
            Assert.False(_praise.WordShown);
        }
    }

    [Fact]
    public void TheYellowWordComesAfterTheCounterWithSparks()
    {
        Play(PraiseStyle.Yellow, 5);
        _host.StepSeconds(0.4f);
        Assert.Equal("连击 x5", _praise.ComboText);
        Assert.False(_praise.WordShown);

        // Now 0.9 s into the show: the counter has gone by 0.7 s and the word has taken over.
        _host.StepSeconds(0.5f);

        Assert.Equal("Great !", _praise.PraiseWord);
        Assert.True(_praise.WordShown);
        Assert.True(_praise.ParticleCount > 0);
    }

    [Fact]
    public void TheYellowStyleSlowsTheSharedTimingsForEveryLaterShow()
    {
        // The yellow show stretches all three timings by 1.98: 0.133336 becomes 0.264, 0.300006
        // becomes 0.594 and 0.466676 becomes 0.924.
        Assert.Equal((0.133336f, 0.300006f, 0.466676f), _praise.Timings);
        Play(PraiseStyle.Yellow, 3);
        _host.StepSeconds(0.8f);
        Assert.Equal((0.264f, 0.594f, 0.924f), _praise.Timings);

        // The default style's counter now holds longer: 0.264 + 0.594 + 0.233 s.
        Play(PraiseStyle.Green, 3);
        // The slowed counter ends at about 1.09 s, between the two looks at 0.9 s and 1.2 s. With
        // the first timings it would end near 0.67 s and already be parked at the first look.
        _host.StepSeconds(0.9f);
        Assert.False(_praise.IsParked);
        _host.StepSeconds(0.3f);
        Assert.True(_praise.IsParked);
    }

    [Fact]
    public void TheMovingWordRisesFromBelowInCapitalsDipsAndLeavesUpwards()
    {
        Play(PraiseStyle.Moving, 5);
        _host.StepSeconds(0.5f);
        Assert.Equal("GREAT", _praise.PraiseWord);
        // The word waits 1000 below its resting height of 200, that is at -800, and does not count
        // as shown there. The last argument compares to one decimal.
        Assert.Equal(Centre.Y - 1000, _praise.MovingWordY, 1);
        Assert.False(_praise.WordShown);

        _host.StepSeconds(0.7f); // risen at 1.13 s
        Assert.Equal(200f, _praise.MovingWordY, 1);
        Assert.True(_praise.WordShown);
        _host.StepSeconds(1.0f); // dipped by 2.17 s, leaving
        Assert.InRange(_praise.MovingWordY, 0f, 200f);
    }

    [Fact]
    public void TheDefaultWordBringsAGreenBurstThatLeavesNothingBehind()
    {
        Play(PraiseStyle.Green, 5);
        _host.StepSeconds(0.95f);
        Assert.False(_praise.BurstRunning);

        _host.StepSeconds(0.1f);
        Assert.True(_praise.BurstRunning);
        // Waits 2/60 s for each glint frame plus 0.05 s of slack, so the wait follows the length
        // of the frame table.
        _host.StepSeconds(EffectFrames.Glint.Length * 2 / 60f + 0.05f);

        Assert.False(_praise.BurstRunning);
        // A burst that has stopped could still leave its last frame on screen, so the image's
        // alpha is checked too.
        Assert.Equal(0f, _host.Find<Tarvell.Engine.Core.Widgets.Image>("GreenBurst")!.Colour.A);
    }

    [Fact]
    public void ANewChainDuringAShowStartsOverAtTheNewPlace()
    {
        // A moving show of 5 lasts over 2.4 s, so at 0.3 s the second Play surely interrupts it.
        Play(PraiseStyle.Moving, 5);
        _host.StepSeconds(0.3f);

        var elsewhere = new Vector2(0, 500);
        PraiseTexts.Style = PraiseStyle.Moving;
        // Called directly because the helper always plays at Centre. A chain of 7 also draws from
        // a higher tier, so place, counter and word must all change.
        _praise.Play(elsewhere, 7, LastBlock, doShowAnim: false);
        _host.Step();

        Assert.Equal(elsewhere, _praise.Position);
        Assert.Equal("连击 x7", _praise.ComboText);
        Assert.Equal("INCREDIBLE", _praise.PraiseWord);
    }
}
