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
    /// <summary>
    /// The stored date, or <paramref name="whenMissing"/> when the key is absent. A stored text that is
    /// not a date counts as missing: it is reported and deleted, so every reader after this one sees
    /// the key as absent and the report comes once.
    /// </summary>
    public static DateTime GetDate(this IPreferences prefs, string key, DateTime whenMissing)
    {
        if (!prefs.HasKey(key))
            return whenMissing;
        var text = prefs.GetString(key);
        if (PreferenceDate.TryParse(text, out var date))
            return date;
        GameLog.Log($"Preferences: dropped unreadable date '{key}' ('{Shortened(text)}'); it counts as missing");
        prefs.DeleteKey(key);
        return whenMissing;
    }

    private static string Shortened(string text) => text.Length <= 40 ? text : text[..40] + "...";

    public static void SetDate(this IPreferences prefs, string key, DateTime value) =>
        prefs.SetString(key, PreferenceDate.ToText(value));
}
