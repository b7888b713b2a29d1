/*
 * Checks the two static helpers of PraiseTexts, the choice of a word and the counter's x position,
 * and then plays two shows on a headless host. The helpers need no stage; the shows get theirs
 * from Stage, which adds the texts and steps once before Play is called. The shows set no style,
 * so their times hold for the one in force when they start.
 */
using System.Numerics;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Board;

[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public class PraiseTextsTests
{
    /// <summary>
    /// Clamps to the last allowed value: 99 picks the last entry of any list up to 100 long, 0 the
    /// first.
    /// </summary>
    private sealed class FixedRandom(int value) : IRandomSource
    {
        public int Next(int maxExclusive) => Math.Min(value, maxExclusive - 1);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(9, 3)]
    public void LongerChainsDrawFromHigherTiers(int merges, int tier)
    {
        // An index of Count - 1 shows that the draw was bounded by the size of the chosen tier and
        // not of another.
        var (t, index) = PraiseTexts.PickWord(merges, new FixedRandom(99));
        Assert.Equal(tier, t);
        Assert.Equal(PraiseTexts.Words[tier].Count - 1, index);
    }

    [Theory]
    [InlineData(348f, 258f)]   // right edge: 90 to the left
    [InlineData(-348f, -258f)] // left edge: 90 to the right
    [InlineData(174f, 174f)]
    [InlineData(0f, 0f)]
    public void ComboCounterKeepsClearOfTheEdges(float blockX, float expected) =>
        Assert.Equal(expected, PraiseTexts.ComboX(blockX, 540f, 280f));

    private static (HeadlessHost Host, PraiseTexts Praise) Stage()
    {
        var host = new HeadlessHost();
        var praise = host.Stage.Add(new PraiseTexts(new FixedRandom(0)));
        host.Step();
        return (host, praise);
    }

    [Fact]
    public void ShortChainShowsOnlyTheCounterAndParksAfterItFades()
    {
        var (host, praise) = Stage();

        praise.Play(new Vector2(0, 200), 3, new Vector2(174, 100), doShowAnim: false);
        host.Step();

        Assert.Equal("连击 x3", praise.ComboText);
        Assert.False(praise.IsParked);
        // The counter must outlast 0.6 s and be gone by 0.75 s, with no word in between, as 3 is
        // below the minimum of 5.
        host.StepSeconds(0.6f);
        Assert.False(praise.IsParked);
        Assert.False(praise.WordShown);
        host.StepSeconds(0.15f);
        Assert.True(praise.IsParked);
    }

    [Fact]
    public void ChainFromTheMinimumCountShowsAPraiseWordThenParks()
    {
        var (host, praise) = Stage();

        praise.Play(new Vector2(0, 200), 5, new Vector2(0, 100), doShowAnim: false);
        host.StepSeconds(0.8f);

        Assert.Equal("Great !", praise.PraiseWord);
        Assert.True(praise.WordShown);
        host.StepSeconds(2.5f);
        Assert.True(praise.IsParked);
    }
}
