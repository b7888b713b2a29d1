using Tarvell.Tests.Fakes;
using SQLite;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Database;

/// <summary>
/// A data folder of its own for one test, with the shipped database of the build, an in-memory
/// store and a hand-moved clock. Puts the global state back before and after.
/// </summary>
internal sealed class DatabaseScratch : IDisposable
{
    public static readonly string ShippedFile = Path.Combine(AppContext.BaseDirectory, "db.sqlite");

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tarvell-db-" + Guid.NewGuid().ToString("N"));
    public readonly FakePrefs Prefs = new();
    public readonly ManualClock Clock = new(new DateTime(2026, 3, 10, 8, 0, 0));
    public readonly List<string> Log = new();
    private readonly List<DatabaseManager> _opened = new();

    public DatabaseScratch()
    {
        Directory.CreateDirectory(Folder);
        Globals.ResetToDefaults(Clock);
        GameLog.Enabled = true;
        GameLog.Sink = Log.Add;
    }

    public string WorkingPath => Path.Combine(Folder, Constants.DatabaseName);
    public string VersionCopyPath => Path.Combine(Folder, Globals.AppVersion + ".sqlite");

    public DatabaseSetup Setup(Action<int>? beforeUpgradeStep = null) => new()
    {
        DataFolder = Folder,
        ShippedFile = ShippedFile,
        Preferences = Prefs,
        Clock = Clock,
        BeforeUpgradeStep = beforeUpgradeStep,
    };

    /// <summary>A start of the game: open the files and upgrade.</summary>
    public DatabaseManager Start()
    {
        var db = Open();
        db.UpgradeDB();
        return db;
    }

    public DatabaseManager Open(Action<int>? beforeUpgradeStep = null)
    {
        var db = new DatabaseManager(Setup(beforeUpgradeStep));
        _opened.Add(db);
        return db;
    }

    /// <summary>A connection of the test's own to a file of the folder, dates as the game writes them.</summary>
    public SQLiteConnection Connect(string? path = null) => new(new SQLiteConnectionString(
        path ?? WorkingPath, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create, storeDateTimeAsTicks: false,
        key: null, preKeyAction: null, postKeyAction: null, vfsName: null,
        dateTimeStringFormat: DateText.DateTimeFormat, storeTimeSpanAsTicks: true));

    public void Dispose()
    {
        foreach (var db in _opened)
            db.Dispose();
        GameLog.Sink = line => Console.Error.WriteLine(line);
        Globals.ResetToDefaults(SystemClock.Instance);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a killed child; the temp folder is cleaned by the system.
        }
    }
}

/// <summary>Everything a database holds, as text: version, schema and every row of every table.</summary>
internal static class DatabaseDump
{
    public static string Of(SQLiteConnection conn)
    {
        var lines = new List<string> { "user_version=" + conn.ExecuteScalar<int>("PRAGMA user_version") };
        var tables = conn.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type='table' ORDER BY name");
        foreach (var table in tables)
        {
            lines.Add(conn.ExecuteScalar<string>("SELECT sql FROM sqlite_master WHERE name=?", table));
            var columns = conn.GetTableInfo(table).Select(c => $"quote(\"{c.Name}\")");
            var rows = conn.QueryScalars<string>($"SELECT {string.Join(" || '|' || ", columns)} FROM \"{table}\" ORDER BY 1");
            lines.AddRange(rows.Select(r => table + ": " + r));
        }
        return string.Join("\n", lines);
    }

    public static string Of(string path)
    {
        using var conn = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false);
        return Of(conn);
    }
}
