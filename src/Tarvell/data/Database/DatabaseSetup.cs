using Tarvell.Engine.Core;

namespace Tarvell.Data;

/// <summary>Where the database files live and what the database manager needs from the rest of the game.</summary>
public sealed class DatabaseSetup
{
    /// <summary>The data folder that holds "db.sqlite" and the per-version copies.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The database shipped beside the executable (built from the SQL seed).</summary>
    public required string ShippedFile { get; init; }

    /// <summary>The upgrade reads old preference values; the sign-out clean-up rewrites the store.</summary>
    public required IPreferences Preferences { get; init; }

    public IClock Clock { get; init; } = SystemClock.Instance;

    /// <summary>Names the per-version copy: this text followed by ".sqlite".</summary>
    public string AppVersion { get; init; } = Globals.AppVersion;

    /// <summary>Called with each upgrade step's bound before the step runs; tests throw here to break an upgrade.</summary>
    internal Action<int>? BeforeUpgradeStep { get; init; }

    /// <summary>The running game: the data folder of the platform and the shipped file beside the executable.</summary>
    public static DatabaseSetup ForGame(IPreferences preferences, IClock? clock = null) => new()
    {
        DataFolder = Data.DataFolder.Path,
        ShippedFile = Path.Combine(AppContext.BaseDirectory, Constants.DatabaseName),
        Preferences = preferences,
        Clock = clock ?? SystemClock.Instance,
    };
}

/// <summary>The result row of "PRAGMA user_version".</summary>
public class DatabaseVersion
{
    public int user_version { get; set; }
}
