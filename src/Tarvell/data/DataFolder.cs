namespace Tarvell.Data;

/// <summary>Where the game keeps its database, preferences, picture cache and logs.</summary>
public static class DataFolder
{
    private static string? _path;

    /// <summary>The folder in use; set it (tests, command line) to move everything elsewhere.</summary>
    public static string Path
    {
        get => _path ??= Resolve(Environment.GetEnvironmentVariable);
        set => _path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>$XDG_DATA_HOME/Tarvell, else ~/.local/share/Tarvell; the platform's local app data elsewhere.</summary>
    public static string Resolve(Func<string, string?> environment)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = environment("XDG_DATA_HOME");
            // The base-directory rules say a relative value is to be ignored.
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, Constants.AppName);
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", Constants.AppName);
        }
        return System.IO.Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Constants.AppName);
    }

    /// <summary>The picture cache folder inside <paramref name="dataFolder"/>.</summary>
    public static string ImagesFolder(string dataFolder) => System.IO.Path.Combine(dataFolder, "Images");
}
