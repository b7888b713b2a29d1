using System.Globalization;
using SQLite;
using SQLitePCL;

namespace Tarvell.Data;

/// <summary>The data folder cannot be made: nothing can be saved this run.</summary>
public sealed class DataFolderException(string folder, Exception inner)
    : IOException("The data folder " + folder + " cannot be created: " + inner.Message, inner)
{
    public string Folder { get; } = folder;
}

/// <summary>A working file start-up found damaged and set aside, and the profile it still gave (null: none).</summary>
public sealed record DamagedDatabase(string Damage, string SetAsideAs, UserProfile? KeptProfile);

// What happens when the working file is damaged, tables are missing, or no file can be had at all.
public sealed partial class DatabaseManager
{
    /// <summary>
    /// The game's database: the working file, made sound at start-up, or when no file can be had
    /// (no data folder, an unwritable one) a copy of the shipped database in memory, so the game
    /// still plays and only saving is lost.
    /// </summary>
    internal static DatabaseManager OpenForGame(DatabaseSetup setup)
    {
        try
        {
            return new DatabaseManager(setup);
        }
        catch (Exception e) when (e is SQLiteException or IOException or UnauthorizedAccessException)
        {
            var reason = e is DataFolderException
                ? "the game's data folder cannot be created"
                : "the game cannot open or write its database file";
            GameLog.Log("Database unavailable in " + setup.DataFolder + " (" + e.Message + "): playing on a copy in memory, progress is not saved");
            return new DatabaseManager(setup, reason);
        }
    }

    /// <summary>The database in memory: the shipped rows, and the player's profile when the working file still gives it.</summary>
    private DatabaseManager(DatabaseSetup setup, string inMemoryBecause)
    {
        _setup = setup;
        _prefs = setup.Preferences;
        _clock = setup.Clock;
        InMemoryBecause = inMemoryBecause;
        WorkingPath = Path.Combine(setup.DataFolder, Constants.DatabaseName);
        VersionCopyPath = setup.ShippedFile;
        dbConn = Open(":memory:", SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        if (File.Exists(setup.ShippedFile))
        {
            newDBConn = Open(setup.ShippedFile, SQLiteOpenFlags.ReadOnly);
            CopyInto(newDBConn, dbConn);
        }
        CreateTables();
        PutBack(File.Exists(WorkingPath) ? ReadProfiles(WorkingPath) : []);
    }

    private static void CopyInto(SQLiteConnection from, SQLiteConnection to)
    {
        var backup = raw.sqlite3_backup_init(to.Handle, "main", from.Handle, "main");
        try
        {
            var rc = raw.sqlite3_backup_step(backup, -1);
            if (rc != raw.SQLITE_DONE)
                throw SQLiteException.New((SQLite3.Result)rc, "copying the shipped database into memory failed");
        }
        finally
        {
            raw.sqlite3_backup_finish(backup);
        }
    }

    /// <summary>
    /// A working file that cannot be opened or fails SQLite's quick check is moved aside (with its
    /// write-ahead log) as "db.sqlite.damaged-&lt;stamp&gt;", never deleted, so that a new file can be
    /// made from the shipped one. Returns the profile rows still readable from it.
    /// </summary>
    private List<UserProfile> SetAsideIfDamaged(string path)
    {
        var damage = Damage(path);
        if (damage is null)
            return [];
        var aside = path + ".damaged-" + _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".damaged-" + _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n;
        if (Directory.Exists(path))
            Directory.Move(path, aside);
        else
            File.Move(path, aside);
        // A log left beside a new file would be replayed into it.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        GameLog.Log("Database damaged (" + damage + "): moved aside as " + aside + "; a new one is made from the shipped file");
        var profiles = File.Exists(aside) ? ReadProfiles(aside) : [];
        GameLog.Log(profiles.Count > 0
            ? "Profile " + profiles[0].userId + " recovered from the damaged database"
            : "No profile could be recovered from the damaged database");
        SetAside = new DamagedDatabase(damage, aside, profiles.FirstOrDefault());
        return profiles;
    }

    /// <summary>Why the file at <paramref name="path"/> is no usable database, or null when it is one (or is not there).</summary>
    internal static string? Damage(string path)
    {
        if (Directory.Exists(path))
            return "a folder stands in its place";
        if (!File.Exists(path))
            return null;
        if (new FileInfo(path).Length == 0)
            return "the file is empty";
        try
        {
            // Read-write, so a journal left by a killed process is rolled back first; a read-only file opens read-only.
            using var check = Open(path, SQLiteOpenFlags.ReadWrite);
            var result = check.QueryScalars<string>("PRAGMA quick_check");
            return result is ["ok"] ? null : "quick check: " + string.Join("; ", result.Take(3));
        }
        catch (SQLiteException e) when (e.Result is SQLite3.Result.Corrupt or SQLite3.Result.NonDBFile or SQLite3.Result.CannotOpen)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The profile rows a file still gives, read without writing to it; none when it gives nothing.
    /// Each way is tried in turn: as it is; with the schema taken as written, which reads the rows of
    /// a file cut short or broken elsewhere; from a copy with its log in a temporary folder, for a
    /// folder that takes no files or a file SQLite will only open to write; and as it stands on disk.
    /// </summary>
    private static List<UserProfile> ReadProfiles(string path)
    {
        Exception? last = null;
        foreach (var read in ProfileReads)
        {
            try
            {
                return read(path);
            }
            catch (Exception e) when (e is SQLiteException or IOException or UnauthorizedAccessException or FormatException or InvalidCastException)
            {
                last = e;
            }
        }
        GameLog.Log("Profile not readable from " + path + ": " + last!.Message);
        return [];
    }

    private static readonly Func<string, List<UserProfile>>[] ProfileReads =
    [
        path => ReadProfile(path, schemaAsWritten: false),
        path => ReadProfile(path, schemaAsWritten: true),
        ReadProfileFromCopy,
        path => ReadProfile("file:" + Uri.EscapeDataString(path).Replace("%2F", "/") + "?immutable=1", schemaAsWritten: true),
    ];

    private const SQLiteOpenFlags OpenUri = (SQLiteOpenFlags)0x40;

    private static List<UserProfile> ReadProfile(string path, bool schemaAsWritten)
    {
        using var old = Open(path, SQLiteOpenFlags.ReadOnly | OpenUri);
        if (schemaAsWritten)
            old.Execute("PRAGMA writable_schema=ON");
        return old.Query<UserProfile>("SELECT * FROM UserProfile LIMIT 1");
    }

    private static List<UserProfile> ReadProfileFromCopy(string path)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarvell-read-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var copy = Path.Combine(folder, Constants.DatabaseName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal"))
                File.Copy(path + "-wal", copy + "-wal");
            return ReadProfile(copy, schemaAsWritten: true);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private void PutBack(List<UserProfile> profiles)
    {
        foreach (var profile in profiles)
            dbConn.InsertOrReplace(profile);
    }

    /// <summary>Tables that hold shipped rows, with the query that reads them from the per-version copy.</summary>
    private static readonly (string Table, Func<DatabaseManager, int> Restore)[] ShippedTables =
    [
        ("FeaturesConfig", m => m.RestoreRows<FeaturesConfig>("SELECT * FROM FeaturesConfig order by type")),
        ("IAPProductDef", m => m.RestoreRows<IAPProductDef>("SELECT * FROM IAPProductDef order by productId")),
        ("SqlsDef", m => m.RestoreRows<SqlsDef>("SELECT * FROM SqlsDef")),
        ("AppVersions", m => m.RestoreRows<AppVersions>("SELECT * FROM AppVersions")),
        ("UserLevelDef", m => m.RestoreRows<UserLevelDef>("SELECT * FROM UserLevelDef order by id")),
        ("MilestoneDef", m =>
        {
            m.dbConn.Execute(MilestoneTableDeclaration);
            return m.RestoreRows<MilestoneDef>("SELECT * FROM MilestoneDef order by blockExp");
        }),
    ];

    private HashSet<string> MissingTables()
    {
        var present = new HashSet<string>(
            dbConn.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type = 'table'"), StringComparer.OrdinalIgnoreCase);
        var missing = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (table, _) in ShippedTables)
            if (!present.Contains(table))
                missing.Add(table);
        // Files from before the milestones made that table in their upgrade, which still has to run.
        if (missing.Contains("MilestoneDef") && GetDatabaseVersion() < 4)
            missing.Remove("MilestoneDef");
        return missing;
    }

    /// <summary>A shipped table that went missing (dropped, or never made) is made again with the shipped rows, as an upgrade would give it.</summary>
    private void RestoreMissingTables(HashSet<string> missing)
    {
        if (missing.Count == 0 || newDBConn is null)
            return;
        foreach (var (table, restore) in ShippedTables)
        {
            if (!missing.Contains(table))
                continue;
            try
            {
                var rows = 0;
                dbConn.RunInTransaction(() => rows = restore(this));
                GameLog.Log("Table " + table + " was missing: made again with " + rows + " shipped rows");
            }
            catch (SQLiteException e)
            {
                GameLog.Log("Table " + table + " was missing and could not be made again: " + e.Message);
            }
        }
    }

    private int RestoreRows<T>(string query) where T : new()
    {
        var rows = newDBConn!.Query<T>(query);
        return dbConn.InsertAll(rows, runInTransaction: false);
    }
}
