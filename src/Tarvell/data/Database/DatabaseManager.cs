using SQLite;
using Tarvell.Engine.Core;

namespace Tarvell.Data;

/// <summary>
/// Owns the game's SQLite database: puts the working file in place from the shipped one, keeps its
/// tables complete, upgrades old files, and runs every query the game makes. Main thread only.
/// </summary>
public sealed partial class DatabaseManager : IDisposable
{
    private static DatabaseManager? _instance;

    /// <summary>What the first use of <see cref="instance"/> opens; the start-up wiring sets it.</summary>
    public static DatabaseSetup? Setup { get; set; }

    public static DatabaseManager instance =>
        _instance ??= OpenForGame(Setup ?? throw new InvalidOperationException(
            "DatabaseManager.Setup must be set before the database is first used."));

    /// <summary>Why progress is not being saved this run (the database is in memory), or null; never opens it.</summary>
    public static string? CannotSaveReason => _instance?.InMemoryBecause;

    /// <summary>The working file this run's start-up found damaged and set aside, or null; never opens the database.</summary>
    public static DamagedDatabase? DamagedAtStart => _instance?.SetAside;

    /// <summary>Makes <paramref name="manager"/> the one instance (closing any earlier one); null forgets it.</summary>
    public static void UseInstance(DatabaseManager? manager)
    {
        if (!ReferenceEquals(_instance, manager))
            _instance?.Dispose();
        _instance = manager;
    }

    private readonly DatabaseSetup _setup;
    private readonly IPreferences _prefs;
    private readonly IClock _clock;

    /// <summary>The working file, open for the whole run.</summary>
    public SQLiteConnection dbConn { get; }

    /// <summary>The untouched per-version copy, open from construction to the end of <see cref="UpgradeDB"/>.</summary>
    public SQLiteConnection? newDBConn { get; private set; }

    public string WorkingPath { get; }
    public string VersionCopyPath { get; }

    /// <summary>Set when the working file could not be had and the game plays on a database in memory: why.</summary>
    public string? InMemoryBecause { get; }

    /// <summary>Set when start-up found the working file damaged and moved it aside.</summary>
    public DamagedDatabase? SetAside { get; private set; }

    public DatabaseManager(DatabaseSetup setup)
    {
        _setup = setup;
        _prefs = setup.Preferences;
        _clock = setup.Clock;
        try
        {
            Directory.CreateDirectory(setup.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(setup.DataFolder, e);
        }

        WorkingPath = Path.Combine(setup.DataFolder, Constants.DatabaseName);
        GameLog.Log("File Path: " + WorkingPath);
        var recovered = SetAsideIfDamaged(WorkingPath);
        if (!File.Exists(WorkingPath))
        {
            GameLog.Log("Database not in Persistent path");
            CopyShippedFile(WorkingPath);
            GameLog.Log("Database written");
        }

        VersionCopyPath = Path.Combine(setup.DataFolder, setup.AppVersion + ".sqlite");
        GameLog.Log("New File Path: " + VersionCopyPath);
        if (!File.Exists(VersionCopyPath))
            CopyShippedFile(VersionCopyPath);

        dbConn = OpenWorking(WorkingPath);
        try
        {
            var missing = MissingTables();
            CreateTables();
            // The copy is only ever read.
            newDBConn = Open(VersionCopyPath, SQLiteOpenFlags.ReadOnly);
            RestoreMissingTables(missing);
            PutBack(recovered);
        }
        catch
        {
            newDBConn?.Close();
            dbConn.Close();
            throw;
        }
    }

    /// <summary>
    /// Write-ahead log: a commit is one append to the log, and a process killed at any moment leaves
    /// the last committed state readable. NORMAL sync keeps saves quick; only a power cut can lose the
    /// newest commits, never the file.
    /// </summary>
    internal static SQLiteConnection OpenWorking(string path)
    {
        var conn = Open(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        try
        {
            conn.ExecuteScalar<string>("PRAGMA journal_mode=WAL");
            conn.Execute("PRAGMA synchronous=NORMAL");
        }
        catch (SQLiteException e) when (e.Result == SQLite3.Result.ReadOnly)
        {
            // A file the game may only read still plays; its saves fail and are reported one by one.
            GameLog.Log("Database is read-only: " + e.Message);
        }
        catch
        {
            conn.Close();
            throw;
        }
        return conn;
    }

    internal static SQLiteConnection Open(string path, SQLiteOpenFlags flags) => new(new SQLiteConnectionString(
        path, flags, storeDateTimeAsTicks: false, key: null, preKeyAction: null, postKeyAction: null,
        vfsName: null, dateTimeStringFormat: DateText.DateTimeFormat, storeTimeSpanAsTicks: true));

    /// <summary>
    /// A whole-file copy of the shipped database, written beside the target and renamed into place,
    /// so an interrupted copy never leaves a partial database that the next start would take as real.
    /// A missing shipped file gives an empty database, whose tables the opening then creates.
    /// </summary>
    private void CopyShippedFile(string target)
    {
        var temp = target + ".part";
        if (File.Exists(_setup.ShippedFile))
            File.Copy(_setup.ShippedFile, temp, overwrite: true);
        else
        {
            GameLog.Log("Shipped database missing: " + _setup.ShippedFile);
            File.WriteAllBytes(temp, []);
        }
        using (var stream = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite))
            stream.Flush(flushToDisk: true);
        File.Move(temp, target, overwrite: true);
    }

    public void Dispose()
    {
        _profileReader?.Dispose();
        _profileReader = null;
        newDBConn?.Close();
        newDBConn = null;
        dbConn.Close();
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }
}
