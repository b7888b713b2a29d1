/*
 * Compares ScoreKeeper, which sums powers of two, with the same arithmetic on BigInteger. Fixed
 * lists aim at carries and size limits, while generated sequences mix additions, copies,
 * divisions, sets and resets and look at the result along the way. The last test covers reading a
 * score from text, where BigInteger.TryParse with plain digits decides what must be accepted.
 */
using System.Numerics;
using CsCheck;
using Tarvell.Board;

namespace Tarvell.Tests.Board;

public class ScoreKeeperTests
{
    /// <summary>
    /// Two 2^31 make 2^32, the first value past 32 bits. In the third list each power equals the
    /// sum so far, so every addition carries and the end is 2^96. In the fourth the first two make
    /// 2^63, already one more than a long can hold.
    /// </summary>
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
        // The limit is that of a signed long: 2^63 no longer counts as fitting, although an
        // unsigned word could hold it.
        Assert.Equal(expected <= long.MaxValue, score.FitsIn64Bits);
    }

    [Fact]
    public void Reading_between_additions_and_resets_always_gives_the_current_sum()
    {
        // Reads in between catch a value kept from before a change; resets catch words left behind.
        Gen.Int[0, 700].Array[0, 40].Array[1, 4].Sample(games =>
        {
            // One keeper serves all the games of a sample, so anything Reset leaves behind shows
            // in the next sum.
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
                    // Reading only after exponents divisible by 3 leaves some additions right
                    // after a read and lets others pile up unread.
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
        // 2^4999 twice is 2^5000, and with the first 2^5000 that makes 2^5001, so the carry also
        // goes past the highest bit set before.
        var score = new ScoreKeeper();
        score.AddPowerOfTwo(5000);
        score.AddPowerOfTwo(4999);
        score.AddPowerOfTwo(4999);

        Assert.Equal(BigInteger.One << 5001, score.Value);
    }

    /// <summary>
    /// Sequences of what play does with scores (merges, waves added, copies, the count-up's fifth,
    /// loads and stored texts), each checked against the same arithmetic on <see cref="BigInteger"/>.
    /// </summary>
    [Fact]
    public void Every_operation_agrees_with_the_same_arithmetic_on_big_integers()
    {
        // Draws an operation, an exponent and a small number. The small number starts at 1 because
        // it is also used as a divisor.
        var step = Gen.Select(Gen.Int[0, 6], Gen.Int[0, 700], Gen.Int[1, 1_000_000]);
        step.Array[1, 30].Sample(steps =>
        {
            // The keeper a is mirrored by x and b by y; each operation must change both sides
            // alike.
            var a = new ScoreKeeper();
            var b = new ScoreKeeper();
            BigInteger x = 0, y = 0;
            foreach (var (op, exp, small) in steps)
            {
                switch (op)
                {
                    case 0:
                        a.AddPowerOfTwo(exp);
                        x += BigInteger.One << exp;
                        break;
                    case 1:
                        b.AddPowerOfTwo(exp);
                        // y has to grow before it is added to x, because b already holds the new
                        // power when a takes it in.
                        y += BigInteger.One << exp;
                        a.Add(b);
                        x += y;
                        break;
                    case 2:
                        // DivideBy leaves the quotient in the keeper and returns the remainder, so
                        // the expected remainder is taken from x before x is divided.
                        Assert.Equal((uint)(x % small), a.DivideBy((uint)small));
                        x /= small;
                        break;
                    case 3:
                        b.CopyFrom(a);
                        y = x;
                        // Changing b right after the copy shows whether the two keepers share
                        // storage: a would then differ from x below.
                        b.AddPowerOfTwo(exp);
                        y += BigInteger.One << exp;
                        break;
                    case 4:
                        // Can fall below zero, for example 2^3 - 10 = -2; a keeper holds no
                        // negative score and stores 0 instead.
                        x = (BigInteger.One << exp) - small;
                        a.Set(x);
                        if (x.Sign < 0)
                            x = 0;
                        break;
                    case 5:
                        // Writes the current value as stored text and reads it back, so x stays as
                        // it is.
                        Assert.True(a.TrySetDecimal(UserProfileText(x)));
                        break;
                    default:
                        b.Reset();
                        y = 0;
                        break;
                }
                Assert.Equal(x, a.Value);
                Assert.Equal(y, b.Value);
                Assert.Equal(x.IsZero, a.IsZero);
                Assert.Equal(x.CompareTo(y), a.CompareTo(b));
                Assert.Equal(x.CompareTo(y), a.CompareTo(y));
                Assert.Equal(0, a.CompareTo(x));
                // When x is 0 this compares with -1, so a negative number must count as smaller
                // than an empty score.
                Assert.Equal(1, a.CompareTo(x - 1));
                Assert.Equal(-1, a.CompareTo(x + 1));
                var low = (ulong)(uint)small;
                Assert.Equal(x.CompareTo(low), a.CompareTo(low));
                // This limit is the full unsigned range, twice that of FitsIn64Bits; the word is
                // only checked when the call succeeds.
                Assert.Equal(x <= ulong.MaxValue, a.TryGetUInt64(out var word));
                if (x <= ulong.MaxValue)
                    Assert.Equal((ulong)x, word);
            }
        });
    }

    /// <summary>The profile's stored score text: the number padded with zeros to 128 digits.</summary>
    private static string UserProfileText(BigInteger value) => Tarvell.Data.UserProfile.ScoreText(value);

    /// <summary>
    /// No row states a result, since the parser in the test supplies it. Signs, spaces and
    /// separators are refused, leading zeros are read, and 4294967296 and 18446744073709551616 are
    /// 2^32 and 2^64, the first values past one and two 32-bit words.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12a")]
    [InlineData("-5")]
    [InlineData("+5")]
    [InlineData(" 5")]
    [InlineData("5 ")]
    [InlineData("1,000")]
    [InlineData("0000123")]
    [InlineData("4294967296")]
    [InlineData("18446744073709551616")]
    [InlineData("00000000000000000000000000000000000000000000000000000000000000000000000000001606938044258990275541962092341162602522202993782792835301376")]
    public void A_score_text_reads_as_the_stored_scores_have_always_been_parsed(string text)
    {
        var readable = BigInteger.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var expected);
        // Starts at 777 so that a refused text must visibly set the score to zero and not just
        // leave it alone.
        var score = new ScoreKeeper(777);

        Assert.Equal(readable, score.TrySetDecimal(text));
        Assert.Equal(readable ? expected : BigInteger.Zero, score.Value);
    }
}
