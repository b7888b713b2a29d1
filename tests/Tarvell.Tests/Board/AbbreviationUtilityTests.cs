/*
 * Checks how AbbreviationUtility turns block exponents, plain numbers and BigInteger scores into
 * short texts, and that the result does not change between en-US and de-DE. Tables feed the
 * theories, and the expected texts are built from the utility's own spacer constants, so a changed
 * spacer moves both sides together. WithCulture swaps the current culture around a check, and
 * Score builds inputs too long to write out. A score's string form, its form written into a span
 * and the form taken from a ScoreKeeper must agree.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.Board;

namespace Tarvell.Tests.Board;

public class AbbreviationUtilityTests
{
    private const string S = AbbreviationUtility.NarrowSpacer;
    /// <summary>
    /// Each of the three styles turns on at most one flag, so a difference between two results can
    /// be put down to that flag.
    /// </summary>
    private static readonly AbbreviationStyle First = new(BlockNumberCorrection: false, NewTexts: false);
    private static readonly AbbreviationStyle Corrected = new(BlockNumberCorrection: true, NewTexts: false);
    private static readonly AbbreviationStyle NewTexts = new(BlockNumberCorrection: false, NewTexts: true);

    /// <summary>
    /// The value is 2 to the exponent, cut by thousands without rounding: 2^16 = 65536 leaves 65,
    /// which the correction lowers to 64. 2^13 = 8192 stays whole because it is under 10000. 2^607
    /// is about 5.31 * 10^182, so 531 is left after 60 groups of three digits, while 608 already
    /// gives the infinity sign.
    /// </summary>
    public static TheoryData<string, int, bool, bool, string> BlockValues => new()
    {
        // culture, exponent, correction, new texts, expected block text
        { "en-US", 13, false, false, "8192" },
        { "de-DE", 13, false, false, "8192" },
        { "de-DE", 14, false, false, "16" + S + "K" },
        { "de-DE", 16, false, false, "65" + S + "K" },
        { "de-DE", 16, true, false, "64" + S + "K" },
        { "en-US", 17, false, false, "131" + S + "K" },
        { "en-US", 17, true, false, "128" + S + "K" },
        { "en-US", 20, false, false, "1" + S + "M" },
        { "en-US", 30, false, false, "1" + S + "B" },
        { "en-US", 40, false, false, "1" + S + "T" },
        { "en-US", 40, false, true, "1" + S + "a" },
        { "en-US", 500, false, false, "3" + S + "au" },
        { "en-US", 500, true, false, "2" + S + "au" },
        { "de-DE", 607, false, false, "531" + S + "be" },
        { "de-DE", 607, true, true, "512" + S + "be" },
        { "de-DE", 608, true, true, "∞" },
    };

    [Theory]
    [MemberData(nameof(BlockValues))]
    public void BlockTextsDoNotDependOnTheCurrentCulture(string culture, int exp, bool correction, bool newTexts, string expected)
    {
        WithCulture(culture, () =>
            Assert.Equal(expected, AbbreviationUtility.BlockValueText(exp, new AbbreviationStyle(correction, newTexts))));
    }

    [Fact]
    public void TenThousandIsTheFirstValueAbbreviated()
    {
        Assert.Equal("9999", AbbreviationUtility.AbbreviateNumber(9999, First));
        Assert.Equal("10" + S + "K", AbbreviationUtility.AbbreviateNumber(10000, First));
    }

    [Fact]
    public void EachFormKeepsItsOwnCorrectionAndSpacer()
    {
        // One value, 65536, goes through each form. The share text ignores the correction and the
        // events text obeys it, both without a spacer. The side text drops its spacer under the
        // new texts, but the plain form keeps it.
        var v = Math.Pow(2, 16);
        Assert.Equal("65K", AbbreviationUtility.AbbreviateNumberForShareText(v, Corrected));
        Assert.Equal("64K", AbbreviationUtility.AbbreviateNumberForEvents(v, Corrected));
        Assert.Equal("65" + S + "K", AbbreviationUtility.AbbreviateNumberInSideText(v, First));
        Assert.Equal("65K", AbbreviationUtility.AbbreviateNumberInSideText(v, NewTexts));
        Assert.Equal("65" + S + "K", AbbreviationUtility.AbbreviateNumber(v, NewTexts));
    }

    /// <summary>
    /// Zero, -5 and 1024 come back unchanged. Between 1 and 1023 only the highest set bit survives:
    /// 131 = 128 + 3 gives 128, and 7 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(7, 4)]
    [InlineData(131, 128)]
    [InlineData(1023, 512)]
    [InlineData(1024, 1024)]
    [InlineData(-5, -5)]
    public void CorrectionRoundsDownToAPowerOfTwoBelow1024(int num, int expected) =>
        Assert.Equal(expected, AbbreviationUtility.CorrectBlockNum(num));

    /// <summary>
    /// Groups of three digits are dropped until at most six digits are left, so 1234567 becomes
    /// 1,234 and K. 10^15 has 16 digits and loses four groups, leaving 1,000 with the suffix at
    /// index 4, which is T or a depending on the list.
    /// </summary>
    [Theory]
    [InlineData("en-US", "999999", false, "999,999")]
    [InlineData("de-DE", "999999", false, "999,999")]
    [InlineData("de-DE", "1000000", false, "1,000" + AbbreviationUtility.WideSpacer + "K")]
    [InlineData("de-DE", "1234567", false, "1,234" + AbbreviationUtility.WideSpacer + "K")]
    [InlineData("en-US", "999999999", false, "999,999" + AbbreviationUtility.WideSpacer + "K")]
    [InlineData("de-DE", "1234567", true, "1,234" + S + "K")]
    [InlineData("de-DE", "1000000000000000", true, "1,000" + S + "a")]
    [InlineData("en-US", "1000000000000000", false, "1,000" + AbbreviationUtility.WideSpacer + "T")]
    public void ScoresGroupInThreesWithCommasInAnyCulture(string culture, string score, bool newTexts, string expected)
    {
        WithCulture(culture, () =>
            Assert.Equal(expected, AbbreviationUtility.AbbreviateScore(BigInteger.Parse(score), 6, new AbbreviationStyle(true, newTexts))));
    }

    [Theory]
    [InlineData("999999", 6, false)]
    [InlineData("1234567", 6, true)]
    [InlineData("1000000000000000", 9, false)]
    public void ScoreTextsWrittenAsCharactersAreTheSameAndNeverCutShort(string score, int digits, bool newTexts)
    {
        var value = BigInteger.Parse(score);
        var style = new AbbreviationStyle(true, newTexts);
        var expected = AbbreviationUtility.AbbreviateScore(value, digits, style);
        var room = new char[64];

        Assert.True(AbbreviationUtility.TryAbbreviateScore(value, digits, style, room, out var written));
        Assert.Equal(expected, new string(room, 0, written));
        // A room one short of the text is refused, not filled with part of it.
        Assert.False(AbbreviationUtility.TryAbbreviateScore(value, digits, style, room.AsSpan(0, expected.Length - 1), out _));
    }

    private const string W = AbbreviationUtility.WideSpacer;

    /// <summary>"2^63+1" and the like: a power of ten or two, plus or minus a little.</summary>
    private static BigInteger Score(string text)
    {
        // The search starts at index 1, so a leading sign stays with the head. In "2^63+1" the
        // head is "2^63" and the tail "+1" is parsed with its sign. The text must not be empty, or
        // the start index is out of range.
        var plus = text.IndexOfAny(['+', '-'], 1);
        var head = plus < 0 ? text : text[..plus];
        var tail = plus < 0 ? BigInteger.Zero : BigInteger.Parse(text[plus..], CultureInfo.InvariantCulture);
        var hat = head.IndexOf('^');
        var value = hat < 0 ? BigInteger.Parse(head, CultureInfo.InvariantCulture)
            : BigInteger.Pow(int.Parse(head[..hat], CultureInfo.InvariantCulture), int.Parse(head[(hat + 1)..], CultureInfo.InvariantCulture));
        return value + tail;
    }

    /// <summary>
    /// 2^63+1 is 9223372036854775809, 19 digits and too large for a long. With six digits allowed
    /// five groups go and 9,223 stays; with nine allowed four go and 9,223,372 stays, so the suffix
    /// also moves back one place.
    /// </summary>
    public static TheoryData<string, int, bool, string> CounterTexts => new()
    {
        // score, digits shown, new texts, the counter's text
        { "0", 6, false, "0" },
        { "999", 9, true, "999" },
        { "2^31", 6, false, "2,147" + W + "M" },
        { "2^31", 9, true, "2,147,483" + S + "K" },
        { "2^63+1", 6, false, "9,223" + W + "Q" },
        { "2^63+1", 6, true, "9,223" + S + "b" },
        { "2^63+1", 9, false, "9,223,372" + W + "T" },
        { "2^200", 6, false, "1,606" + W + "p" },
        { "2^200", 9, true, "1,606,938" + S + "o" },
        { "2^608-1", 6, true, "1,062" + S + "be" },
        { "2^608-1", 9, false, "1,062,275" + W + "bd" },
        { "10^128-1", 6, false, "99,999" + W + "al" },
        { "10^128-1", 9, true, "99,999,999" + S + "ak" },
    };

    /// <summary>A score kept in place reads exactly as the same number always has, and keeps its value.</summary>
    [Theory]
    [MemberData(nameof(CounterTexts))]
    public void CounterTextsAreTheSameForAScoreKeptInPlace(string score, int digits, bool newTexts, string expected)
    {
        var value = Score(score);
        var style = new AbbreviationStyle(true, newTexts);
        var kept = new ScoreKeeper(value);
        var room = new char[64];

        Assert.Equal(expected, AbbreviationUtility.AbbreviateScore(value, digits, style));
        Assert.True(AbbreviationUtility.TryAbbreviateScore(kept, digits, style, room, out var written));
        Assert.Equal(expected, new string(room, 0, written));
        Assert.Equal(0, kept.CompareTo(value));   // shortened on a copy, not on the score
        Assert.False(AbbreviationUtility.TryAbbreviateScore(kept, digits, style, room.AsSpan(0, expected.Length - 1), out _));
    }

    [Fact]
    public void StoredScoreTextIsPaddedTo128DigitsAndReadsBack()
    {
        var text = AbbreviationUtility.ScoreBigIntToString(2);
        Assert.Equal(new string('0', 127) + "2", text);
        Assert.Equal("2", AbbreviationUtility.AbbreviateScore(text, 6, First));

        // 10^130 has 131 digits, more than the padded width, and is written whole instead of being
        // cut. 10^128 - 1 fills the width exactly and loses 41 groups, hence the suffix at index
        // 41 below.
        var huge = BigInteger.Pow(10, 130);
        Assert.Equal(huge.ToString(), AbbreviationUtility.ScoreBigIntToString(huge));
        // the largest stored score still finds a suffix
        Assert.EndsWith(AbbreviationUtility.abbreviations[41], AbbreviationUtility.AbbreviateScore(BigInteger.Pow(10, 128) - 1, 6, First));
    }

    [Fact]
    public void UnreadableScoreTextIsTheCallersFault() =>
        Assert.Throws<FormatException>(() => AbbreviationUtility.AbbreviateScore("12a", 6, First));

    /// <summary>
    /// The two-letter suffixes checked here sit at 30 + 26 * first + second, counting a as 0: "be"
    /// is 30 + 26 + 4 = 60 and "cz" is 30 + 52 + 25 = 107. Index 15 is a capital L, and the small
    /// letter must be absent.
    /// </summary>
    [Fact]
    public void SuffixListsDifferOnlyFromFourToEleven()
    {
        var a = AbbreviationUtility.abbreviations;
        var b = AbbreviationUtility.abbreviations_B;
        Assert.Equal(108, a.Count);
        Assert.Equal(108, b.Count);
        Assert.Equal(["T", "Q", "Qi", "Sx", "Sp", "Oc", "N", "D"], a.Skip(4).Take(8));
        Assert.Equal(["a", "b", "c", "d", "e", "f", "g", "h"], b.Skip(4).Take(8));
        Assert.Equal(a.Take(4).Concat(a.Skip(12)), b.Take(4).Concat(b.Skip(12)));
        Assert.Equal(("L", "m", "z", "aa", "be", "cz"), (a[15], a[16], a[29], a[30], a[60], a[107]));
        Assert.DoesNotContain("l", a);
    }

    /// <summary>
    /// The culture is put back in the finally block, so a failed assertion inside the check does
    /// not leave the other culture in force.
    /// </summary>
    private static void WithCulture(string name, Action check)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
            check();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
