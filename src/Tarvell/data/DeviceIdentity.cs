using Tarvell.Engine.Core;

namespace Tarvell.Data;

/// <summary>
/// The device identity: a GUID made once and kept in the preferences store, so no hardware or
/// machine id ever leaves the computer.
/// </summary>
public static class DeviceIdentity
{
    public const string PreferenceKey = "DeviceUID";

    public static string Get(IPreferences prefs)
    {
        var stored = prefs.HasKey(PreferenceKey) ? prefs.GetString(PreferenceKey) : "";
        if (Guid.TryParse(stored, out _))
            return stored;
        var made = Guid.NewGuid().ToString();
        prefs.SetString(PreferenceKey, made);
        prefs.Save();
        return made;
    }
}
