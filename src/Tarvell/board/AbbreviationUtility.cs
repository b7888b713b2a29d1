using System.Globalization;
using System.Numerics;

namespace Tarvell.Board;

/// <summary>The two switches that change how numbers are shortened (set from remote configuration and A/B tests).</summary>
/// <param name="BlockNumberCorrection">Round the leading figure of a block value down to a power of two.</param>
/// <param name="NewTexts">Use the newer suffix list (a, b, c ... instead of T, Q, Qi ...) and the narrower spacing.</param>
public readonly record struct AbbreviationStyle(bool BlockNumberCorrection, bool NewTexts);

/// <summary>Turns block values and scores into the short texts every screen shows.</summary>
public static class AbbreviationUtility
{
    public const int ScoreTextLength = 128;
    public const string NarrowSpacer = "<space=.07em>";
    public const string WideSpacer = "<space=.15em>";
    public const string InfinityText = "∞";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Suffix of 1000^i, first texts.</summary>
    public static readonly IReadOnlyList<string> abbreviations = BuildSuffixes(
        ["", "K", "M", "B", "T", "Q", "Qi", "Sx", "Sp", "Oc", "N", "D"]);

    /// <summary>Suffix of 1000^i, new texts.</summary>
    public static readonly IReadOnlyList<string> abbreviations_B = BuildSuffixes(
        ["", "K", "M", "B", "a", "b", "c", "d", "e", "f", "g", "h"]);

    /// <summary>The switches in force; the application core sets them, every call reads them.</summary>
    public static AbbreviationStyle Style { get; set; }

    private static string[] BuildSuffixes(string[] head)
    {
        var list = new List<string>(108);
        list.AddRange(head);
        list.AddRange(["i", "j", "k", "L"]); // capital L: a lone "l" reads like a 1
        for (var c = 'm'; c <= 'z'; c++)
            list.Add(c.ToString());
        foreach (var first in "abc")
            for (var c = 'a'; c <= 'z'; c++)
                list.Add(string.Concat(first, c));
        return list.ToArray();
    }

    public static string ScoreBigIntToString(BigInteger score) =>
        score.ToString(Invariant).PadLeft(ScoreTextLength, '0');

    /// <summary>The text of a block of that exponent: the infinity sign at the cap, else its abbreviated value.</summary>
    public static string BlockValueText(int exp) => BlockValueText(exp, Style);

    public static string BlockValueText(int exp, AbbreviationStyle style) =>
        exp >= BoardRules.InfinityExp ? InfinityText : AbbreviateNumber(Math.Pow(2, exp), style);

    public static string AbbreviateNumber(double value) => AbbreviateNumber(value, Style);

    public static string AbbreviateNumber(double value, AbbreviationStyle style) =>
        Abbreviate(value, style, correct: true, NarrowSpacer);

    public static string AbbreviateNumberForEvents(double value) => AbbreviateNumberForEvents(value, Style);

    public static string AbbreviateNumberForEvents(double value, AbbreviationStyle style) =>
        Abbreviate(value, style, correct: true, spacer: "");

    public static string AbbreviateNumberInSideText(double value) => AbbreviateNumberInSideText(value, Style);

    public static string AbbreviateNumberInSideText(double value, AbbreviationStyle style) =>
        Abbreviate(value, style, correct: true, style.NewTexts ? "" : NarrowSpacer);

    public static string AbbreviateNumberForShareText(double value) => AbbreviateNumberForShareText(value, Style);

    public static string AbbreviateNumberForShareText(double value, AbbreviationStyle style) =>
        Abbreviate(value, style, correct: false, spacer: "");

    private static string Abbreviate(double value, AbbreviationStyle style, bool correct, string spacer)
    {
        if (value < 10000)
            return value.ToString(Invariant);
        var index = 0;
        while (value >= 1000)
        {
            value /= 1000;
            index++;
        }
        if (correct && style.BlockNumberCorrection)
            value = CorrectBlockNum((int)Math.Floor(value));
        var suffixes = style.NewTexts ? abbreviations_B : abbreviations;
        return Math.Floor(value).ToString("F0", Invariant) + spacer + suffixes[index];
    }

    /// <summary>Rounds 2..1023 down to a power of two; every other number is returned as it is.</summary>
    public static int CorrectBlockNum(int num)
    {
        if (num < 2 || num > 1023)
            return num;
        return 1 << BitOperations.Log2((uint)num);
    }

    /// <summary>Parses a stored score text; a text that is not a decimal integer throws.</summary>
    public static string AbbreviateScore(string score, int noOfDigits) => AbbreviateScore(score, noOfDigits, Style);

    public static string AbbreviateScore(string score, int noOfDigits, AbbreviationStyle style) =>
        AbbreviateScore(BigInteger.Parse(score, NumberStyles.Integer, Invariant), noOfDigits, style);

    public static string AbbreviateScore(BigInteger value, int noOfDigits) => AbbreviateScore(value, noOfDigits, Style);

    public static string AbbreviateScore(BigInteger value, int noOfDigits, AbbreviationStyle style)
    {
        var room = Math.Max(64, 2 * noOfDigits + 32);
        Span<char> text = room <= 256 ? stackalloc char[room] : new char[room];
        if (!TryAbbreviateScore(value, noOfDigits, style, text, out var written))
            throw new InvalidOperationException("A score text outgrew its room.");
        return new string(text[..written]);
    }

    /// <summary>
    /// The text of <see cref="AbbreviateScore(BigInteger, int, AbbreviationStyle)"/> written into
    /// <paramref name="destination"/>: the counters of play show it without making a string.
    /// False when it does not fit.
    /// </summary>
    public static bool TryAbbreviateScore(BigInteger value, int noOfDigits, Span<char> destination, out int written) =>
        TryAbbreviateScore(value, noOfDigits, Style, destination, out written);

    public static bool TryAbbreviateScore(BigInteger value, int noOfDigits, AbbreviationStyle style, Span<char> destination, out int written)
    {
        var limit = DigitsLimit(noOfDigits);
        if (value < limit)
            return value.TryFormat(destination, out written, "n0", Invariant);
        var index = 0;
        while (value >= limit)
        {
            value /= 1000;
            index++;
        }
        var (spacer, suffixes) = style.NewTexts ? (NarrowSpacer, abbreviations_B) : (WideSpacer, abbreviations);
        var suffix = suffixes[index];
        if (!value.TryFormat(destination, out written, "n0", Invariant) || written + spacer.Length + suffix.Length > destination.Length)
            return false;
        spacer.CopyTo(destination[written..]);
        written += spacer.Length;
        suffix.CopyTo(destination[written..]);
        written += suffix.Length;
        return true;
    }

    /// <summary>
    /// The same text for a score kept in place: shortened on a copy of its words, so the counters of
    /// play write even the largest scores without allocating.
    /// </summary>
    public static bool TryAbbreviateScore(ScoreKeeper score, int noOfDigits, Span<char> destination, out int written) =>
        TryAbbreviateScore(score, noOfDigits, Style, destination, out written);

    public static bool TryAbbreviateScore(ScoreKeeper score, int noOfDigits, AbbreviationStyle style, Span<char> destination, out int written)
    {
        var limit = DigitsLimit(noOfDigits);
        if (limit.IsZero || limit > ulong.MaxValue)
            return TryAbbreviateScore(score.Value, noOfDigits, style, destination, out written);
        var below = (ulong)limit;
        if (score.CompareTo(below) < 0)
        {
            score.TryGetUInt64(out var small);
            return small.TryFormat(destination, out written, "n0", Invariant);
        }
        var value = _shortened ??= new ScoreKeeper();
        value.CopyFrom(score);
        var index = 0;
        while (value.CompareTo(below) >= 0)
        {
            value.DivideBy(1000);
            index++;
        }
        value.TryGetUInt64(out var head);
        var (spacer, suffixes) = style.NewTexts ? (NarrowSpacer, abbreviations_B) : (WideSpacer, abbreviations);
        var suffix = suffixes[index];
        if (!head.TryFormat(destination, out written, "n0", Invariant) || written + spacer.Length + suffix.Length > destination.Length)
            return false;
        spacer.CopyTo(destination[written..]);
        written += spacer.Length;
        suffix.CopyTo(destination[written..]);
        written += suffix.Length;
        return true;
    }

    [ThreadStatic]
    private static ScoreKeeper? _shortened;

    private static readonly BigInteger?[] DigitsLimits = new BigInteger?[32];

    /// <summary>10^digits as the counters have always computed it (through a double), made once per count.</summary>
    private static BigInteger DigitsLimit(int digits)
    {
        if (digits is < 0 or >= 32)
            return new BigInteger(Math.Pow(10, digits));
        return DigitsLimits[digits] ??= new BigInteger(Math.Pow(10, digits));
    }
}
