using System.Net.NetworkInformation;
using Tarvell.Engine.Core;

namespace Tarvell.Data;

/// <summary>Small shared operations: the player's settings in the preferences store, and a few checks.</summary>
public static class Utillites
{
    public const string MusicKey = "music";
    public const string SoundsKey = "sounds";
    public const string VibrateKey = "vibrate";
    public const string ThemeIdKey = "themeId";
    public const int DefaultThemeId = 701;

    /// <summary>
    /// Fills <c>Globals.gameSettings</c> from the store, writing the default of any missing key
    /// (music off, sounds and vibration on, theme 701), then loads the theme and flushes the store.
    /// </summary>
    public static void loadSettings(IPreferences prefs, Action? loadTheme = null)
    {
        var settings = Globals.gameSettings;
        settings.music = ReadSwitch(prefs, MusicKey, false);
        settings.sounds = ReadSwitch(prefs, SoundsKey, true);
        settings.vibrate = ReadSwitch(prefs, VibrateKey, true);

        if (prefs.HasKey(ThemeIdKey))
            settings.selectedThemeId = prefs.GetInt(ThemeIdKey);
        else
        {
            settings.selectedThemeId = DefaultThemeId;
            prefs.SetInt(ThemeIdKey, DefaultThemeId);
        }

        loadTheme?.Invoke();
        prefs.Save();
    }

    /// <summary>Writes the three switches back; the theme screens write "themeId" themselves.</summary>
    public static void saveSettings(IPreferences prefs)
    {
        var settings = Globals.gameSettings;
        prefs.SetInt(MusicKey, settings.music ? 1 : 0);
        prefs.SetInt(SoundsKey, settings.sounds ? 1 : 0);
        prefs.SetInt(VibrateKey, settings.vibrate ? 1 : 0);
        prefs.Save();
    }

    /// <summary>On exactly when the stored value is 1; a missing key takes (and stores) the default.</summary>
    private static bool ReadSwitch(IPreferences prefs, string key, bool whenMissing)
    {
        if (prefs.HasKey(key))
            return prefs.GetInt(key) == 1;
        prefs.SetInt(key, whenMissing ? 1 : 0);
        return whenMissing;
    }

    private static readonly NetworkAvailability Network = new(AnyInterfaceUp);

    /// <summary>True when some network interface other than loopback is up (an answer at most a few seconds old).</summary>
    public static bool isInternetAvailable() => Network.IsAvailable();

    private static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Only the outer shape is checked: after trimming, "{...}" or "[...]". The body is not parsed.
    /// </summary>
    public static bool IsJson(string? input)
    {
        if (input is null)
            return false;
        var text = input.Trim();
        if (text.Length < 2)
            return false;
        return (text[0] == '{' && text[^1] == '}') || (text[0] == '[' && text[^1] == ']');
    }

    /// <summary>Larger files are not read at all.</summary>
    public const long MaxPictureFileBytes = 32L * 1024 * 1024;

    /// <summary>The picture codec of the game; tests may bring another.</summary>
    public static IPictureCodec PictureCodec { get; set; } = Tarvell.Engine.Rendering.RaylibPictureCodec.Instance;

    /// <summary>
    /// The picture in the PNG or JPEG file at <paramref name="filePath"/>, or null when it is
    /// missing, too large, or cannot be decoded (logged).
    /// </summary>
    public static RgbaPicture? LoadPNG(string filePath)
    {
        if (!File.Exists(filePath))
            return null;
        if (new FileInfo(filePath).Length > MaxPictureFileBytes)
        {
            GameLog.Log("Picture could not be decoded: file is too large");
            return null;
        }
        var picture = PictureCodec.Decode(File.ReadAllBytes(filePath));
        if (picture is null)
            GameLog.Log("Picture could not be decoded: not a PNG or JPEG picture within " + PictureHeader.MaxSide + " pixels a side");
        return picture;
    }

    /// <summary>The built-in theme list, parsed anew on every call.</summary>
    public static Tarvell.Screens.Themes.ColorThemes getColorThemes() => Tarvell.Screens.Themes.ThemeManager.ParseBuiltInThemes();

    /// <summary>Whole seconds since 1970-01-01 UTC; 64-bit.</summary>
    public static long GetUnixTimestamp(IClock? clock = null) => UnixTime.Seconds((clock ?? SystemClock.Instance).UtcNow);
}
