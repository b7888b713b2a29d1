using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Tarvell.LocalBackend.Routed;

/// <summary>
/// The numbers a caller sends, read so that a value out of range is a refusal and never an
/// overflow: numbers are whole and within the game's int range, counts and amounts are not below
/// 0, scores are digits only, no longer than the game keeps them.
/// </summary>
public static class Quantities
{
    /// <summary>As many digits as the game's profile keeps of a score.</summary>
    public const int MaxScoreDigits = 128;

    /// <summary>A whole number in int range, from a JSON number or its text; null otherwise.</summary>
    public static int? Whole(JToken? token) => token switch
    {
        JValue { Type: JTokenType.Integer } v => v.Value is long n && n is >= int.MinValue and <= int.MaxValue ? (int)n : null,
        JValue { Type: JTokenType.String } v => int.TryParse((string?)v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null,
        _ => null,
    };

    /// <summary>A count or an amount: a whole number from 0 up; null otherwise.</summary>
    public static int? Amount(JToken? token) => Whole(token) is >= 0 and var n ? n : null;

    /// <summary>Empty (no score yet) or decimal digits only, within <see cref="MaxScoreDigits"/>.</summary>
    public static bool IsScore(string? text) =>
        text is null || (text.Length <= MaxScoreDigits && text.All(char.IsAsciiDigit));

    /// <summary>The profile's counts of things a player holds or has reached: never below 0.</summary>
    public static readonly IReadOnlyList<string> ProfileAmounts = ["stars", "hammer", "swap", "undo", "du", "bomb", "x2", "missile", "exp", "maxExp", "drCount"];

    /// <summary>What is wrong with an uploaded profile's numbers, or null: each a whole number in int range, amounts from 0, scores digits.</summary>
    public static string? FaultOfProfile(JObject profile)
    {
        foreach (var (name, value) in profile)
        {
            if (value is JValue { Type: JTokenType.Integer or JTokenType.Float } && Whole(value) is null)
                return name + " is out of range";
        }
        foreach (var amount in ProfileAmounts)
        {
            if (profile[amount] is JValue { Type: not JTokenType.Null } value && Amount(value) is null)
                return amount + " is out of range";
        }
        foreach (var score in new[] { "score", "maxScore", "totScore" })
        {
            if (profile[score] is JValue { Type: not JTokenType.Null } value && !IsScore(value.ToString(CultureInfo.InvariantCulture)))
                return score + " is not a score";
        }
        return null;
    }
}
