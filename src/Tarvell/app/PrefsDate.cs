using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.App;

/// <summary>
/// Date keys of the preferences store, in the stored form of <see cref="PreferenceDate"/>: a local
/// time is kept as its universal instant with the top bit set, so it reads back as the same instant
/// in whatever zone the device is in by then.
/// </summary>
public static class PrefsDate
{
    /// <summary>The stored date, or <paramref name="whenMissing"/> when the key is absent; a stored text
    /// that is not a date throws <see cref="FormatException"/>.</summary>
    public static DateTime GetDate(this IPreferences prefs, string key, DateTime whenMissing) =>
        prefs.HasKey(key) ? PreferenceDate.Parse(prefs.GetString(key)) : whenMissing;

    public static void SetDate(this IPreferences prefs, string key, DateTime value) =>
        prefs.SetString(key, PreferenceDate.ToText(value));
}
