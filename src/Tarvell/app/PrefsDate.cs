using System.Globalization;
using Tarvell.Engine.Core;

namespace Tarvell.App;

/// <summary>
/// Dates in the preferences store: the decimal text of <see cref="DateTime.ToBinary"/>. A local
/// time is kept as its universal instant with the top bit set (a negative number), so it reads back
/// as the same instant in whatever zone the device is in by then; a date of unspecified kind keeps
/// its plain ticks.
/// </summary>
public static class PrefsDate
{
    private const long LocalFlag = unchecked((long)0x8000000000000000);
    private const long KindMask = unchecked((long)0xC000000000000000);
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    private const long TicksCeiling = 0x4000000000000000;

    public static string Encode(DateTime value) =>
        value.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date; a text that is not such a number throws <see cref="FormatException"/>.</summary>
    public static DateTime Decode(string text) => Decode(text, TimeZoneInfo.Local);

    /// <summary>As <see cref="Decode(string)"/>, with local values shown in <paramref name="zone"/>.</summary>
    public static DateTime Decode(string text, TimeZoneInfo zone)
    {
        long data = long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if ((data & KindMask) != LocalFlag)
            return DateTime.FromBinary(data);

        long utcTicks = data & TicksMask;
        // Instants just before year 1 wrap around the ceiling when encoded.
        if (utcTicks > TicksCeiling - TimeSpan.TicksPerDay)
            utcTicks -= TicksCeiling;
        utcTicks = Math.Clamp(utcTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        var local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(utcTicks, DateTimeKind.Utc), zone);
        return DateTime.SpecifyKind(local, DateTimeKind.Local);
    }

    public static bool HasDate(this IPreferences prefs, string key) => prefs.HasKey(key);

    /// <summary>The stored date, or <paramref name="whenMissing"/> when the key is absent.</summary>
    public static DateTime GetDate(this IPreferences prefs, string key, DateTime whenMissing) =>
        prefs.HasKey(key) ? Decode(prefs.GetString(key)) : whenMissing;

    public static void SetDate(this IPreferences prefs, string key, DateTime value) =>
        prefs.SetString(key, Encode(value));
}
