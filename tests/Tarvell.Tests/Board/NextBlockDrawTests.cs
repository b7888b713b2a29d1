/*
 * Checks how the next block is drawn by weight and how that shows in whole games. The weight tests
 * build NextBlockWeights over a scripted number source, so each draw is known and the recorded
 * bound reveals the total weight in force. The table tests settle which weights win: a level's
 * table over a remote row, and a sound remote row over the default. The last two tests play a
 * seeded BoardEngine instead, where draws must stay in the window and the seed must fix the whole
 * game.
 */
using Tarvell.Board;

namespace Tarvell.Tests.Board;

public class NextBlockDrawTests
{
    /// <summary>Hands out the given numbers in turn and remembers the bounds it was asked for.</summary>
    private sealed class ScriptedRandom(params int[] values) : IRandomSource
    {
        private int _next;
        public List<int> Bounds { get; } = [];

        public int Next(int maxExclusive)
        {
            Bounds.Add(maxExclusive);
            // The modulo starts the script over, so a single value serves any number of draws.
            return values[_next++ % values.Length];
        }
    }

    private static NextBlockWeights Weights(IRandomSource random, string? remote = null, int level = 0) =>
        new(BoardConfig.Default with { RemoteWeights = remote, BlockProbLevel = level }, random);

    /// <summary>
    /// The default weights 100, 96, 92, 88, 84, 80 have running sums 100, 196, 288, 376, 460, 540.
    /// A draw of 195 is below 196 and gives index 1, while 196 itself moves on to index 2; 539 is
    /// the largest draw a bound of 540 allows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)] // 100 is not below the first weight 100
    [InlineData(195, 1)]
    [InlineData(196, 2)]
    [InlineData(459, 4)]
    [InlineData(460, 5)]
    [InlineData(539, 5)]
    public void DrawFallsIntoTheWeightWhoseRunningSumFirstExceedsIt(int r, int index)
    {
        var random = new ScriptedRandom(r);
        Assert.Equal(index, Weights(random).getWeightedRandomIdx());
        Assert.Equal(540, random.Bounds[0]);
    }

    [Fact]
    public void OnlyTheValueDrawnLastIsHalved()
    {
        var random = new ScriptedRandom(0, 200, 0);
        var weights = Weights(random);

        Assert.Equal(0, weights.getWeightedRandomIdx());
        Assert.Equal([50, 96, 92, 88, 84, 80], weights.DrawWeights.ToArray());
        Assert.Equal(490, weights.TotalWeight);

        Assert.Equal(2, weights.getWeightedRandomIdx()); // 200 falls past 50 + 96 into index 2
        // Halving starts from the base table again: index 0 is back at 100 and 92 becomes 46, so
        // the total is 540 - 46 = 494.
        Assert.Equal([100, 96, 46, 88, 84, 80], weights.DrawWeights.ToArray());
        Assert.Equal(494, weights.TotalWeight);
        Assert.Equal([540, 490], random.Bounds);
    }

    [Theory]
    [InlineData(1, new[] { 100, 93, 86, 79, 72, 65 })]
    [InlineData(2, new[] { 100, 96, 92, 88, 84, 80 })]
    [InlineData(3, new[] { 100, 100, 100, 100, 100, 100 })]
    public void AbLevelTablesReplaceEvenARemoteTable(int level, int[] expected)
    {
        // The remote row is sound and sums to 60, so a level that gave way to it would show in
        // both asserts.
        var weights = Weights(new ScriptedRandom(0), remote: "10,10,10,10,10,10", level: level);
        Assert.Equal(expected, weights.BaseWeights.ToArray());
        Assert.Equal(expected.Sum(), weights.TotalWeight);
    }

    [Fact]
    public void SoundRemoteRowReplacesTheDefaultTable()
    {
        var weights = Weights(new ScriptedRandom(0), remote: "60, 50,40,30,20,10");
        Assert.Equal([60, 50, 40, 30, 20, 10], weights.BaseWeights.ToArray());
        Assert.Equal(210, weights.TotalWeight);
    }

    /// <summary>
    /// The rows fail on count, on an entry that is not a number, on a negative weight, on a total
    /// of zero, on a total past the int range (over 4,000,000,000) and on an empty last entry.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,2,3,4,5")]
    [InlineData("1,2,3,4,5,6,7")]
    [InlineData("100,96,x,88,84,80")]
    [InlineData("100,96,-92,88,84,80")]
    [InlineData("0,0,0,0,0,0")]
    [InlineData("2000000000,2000000000,1,1,1,1")]
    [InlineData("100,96,92,88,84,")]
    public void BadRemoteRowLeavesTheDefaultTableAndTheLevelInForce(string remote)
    {
        var plain = Weights(new ScriptedRandom(0), remote);
        Assert.Equal([100, 96, 92, 88, 84, 80], plain.BaseWeights.ToArray());
        Assert.Equal(540, plain.TotalWeight);

        var levelled = Weights(new ScriptedRandom(0), remote, level: 1);
        Assert.Equal([100, 93, 86, 79, 72, 65], levelled.BaseWeights.ToArray());
    }

    [Fact]
    public void DrawnBlocksStayInsideTheWindow()
    {
        var game = new BoardEngine(3);
        // The loop must stop at a game over: no lane takes a block then, and First would throw.
        for (var i = 0; i < 200 && !game.IsGameOver; i++)
        {
            Assert.True(game.Shoot(Enumerable.Range(0, 5).First(game.Rules.IsPlacementPossible)));
            Assert.InRange(game.NextExp, game.WinMin, game.WinMax);
        }
    }

    [Fact]
    public void SameSeedGivesTheSameGame()
    {
        static string Play(int seed)
        {
            var game = new BoardEngine(seed);
            // Walks the lanes 0, 2, 4, 1, 3 over and over. The result of Shoot is ignored, so a
            // refused shot simply counts as a turn in both runs.
            for (var i = 0; i < 60; i++)
                game.Shoot(i * 7 % 5);
            return game.SaveGame() + game.Score;
        }
        Assert.Equal(Play(42), Play(42));
        Assert.NotEqual(Play(42), Play(43));
    }
}
