using System.Numerics;
using CsCheck;
using Tarvell.Board;

namespace Tarvell.Tests.Board;

public class ScoreKeeperTests
{
    public static TheoryData<string, int[]> Sums => new()
    {
        // because, exponents added in order
        { "small values", [1, 1, 3, 5] },
        { "a carry out of the lowest word", [31, 31] },
        { "a carry running through full words", [0, .. Enumerable.Range(0, 96)] },
        { "past 64 bits", [62, 62, 63, 63] },
        { "the infinity block and beyond", [608, 608, 612, 200, 0] },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void The_score_is_the_exact_sum_of_the_powers_added(string because, int[] exponents)
    {
        var score = new ScoreKeeper();
        var expected = BigInteger.Zero;
        foreach (var e in exponents)
        {
            score.AddPowerOfTwo(e);
            expected += BigInteger.One << e;
        }
        Assert.True(expected == score.Value, because);
        Assert.Equal(expected <= long.MaxValue, score.FitsIn64Bits);
    }

    [Fact]
    public void Reading_between_additions_and_resets_always_gives_the_current_sum()
    {
        // Reads in between catch a value kept from before a change; resets catch words left behind.
        Gen.Int[0, 700].Array[0, 40].Array[1, 4].Sample(games =>
        {
            var score = new ScoreKeeper();
            foreach (var game in games)
            {
                score.Reset();
                Assert.Equal(BigInteger.Zero, score.Value);
                var expected = BigInteger.Zero;
                foreach (var e in game)
                {
                    score.AddPowerOfTwo(e);
                    expected += BigInteger.One << e;
                    if (e % 3 == 0)
                        Assert.Equal(expected, score.Value);
                }
                Assert.Equal(expected, score.Value);
                Assert.Equal(expected <= long.MaxValue, score.FitsIn64Bits);
            }
        });
    }

    [Fact]
    public void A_sum_beyond_the_first_room_still_adds_up()
    {
        var score = new ScoreKeeper();
        score.AddPowerOfTwo(5000);
        score.AddPowerOfTwo(4999);
        score.AddPowerOfTwo(4999);

        Assert.Equal(BigInteger.One << 5001, score.Value);
    }
}
