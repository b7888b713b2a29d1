using System.Globalization;

namespace Tarvell.Data;

/// <summary>
/// The date texts of rows and messages ("yyyy-MM-dd HH:mm:ss", always invariant culture, so a
/// Turkish or German desktop writes the same text as any other).
/// </summary>
public static class DateText
{
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";
    public const string DayFormat = "yyyy-MM-dd";
    public const string DefaultDateTime = "2001-01-01 00:00:00";
    public const string DefaultDay = "2001-01-01";

    public static string Format(DateTime value) => value.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    public static string FormatDay(DateTime value) => value.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads "yyyy-MM-dd HH:mm:ss" or "yyyy-MM-dd" (a day alone means its midnight).</summary>
    public static bool TryParse(string? text, out DateTime value) =>
        DateTime.TryParseExact(text?.Trim(), [DateTimeFormat, DayFormat], CultureInfo.InvariantCulture,
            DateTimeStyles.None, out value);

    public static DateTime ParseOr(string? text, DateTime fallback) => TryParse(text, out var v) ? v : fallback;
}

/// <summary>
/// Dates in the preferences store: the decimal text of <see cref="DateTime.ToBinary"/> (ticks and
/// kind; local times are negative numbers).
/// </summary>
public static class PreferenceDate
{
    public static string ToText(DateTime value) => value.ToBinary().ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary))
            return false;
        try
        {
            value = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Reads a stored date; throws <see cref="FormatException"/> when the value is not one.</summary>
    public static DateTime Parse(string? text) =>
        TryParse(text, out var v) ? v : throw new FormatException($"Not a stored date: '{text}'");
}
