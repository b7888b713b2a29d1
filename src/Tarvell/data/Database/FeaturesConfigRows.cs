using SQLite;
using SQLitePCL;

namespace Tarvell.Data;

/// <summary>Configuration rows written in bulk: one statement prepared once and stepped per row.</summary>
internal static class FeaturesConfigRows
{
    public const string Columns = "type, title, status, tag1, tag2, tag3, tag4, tag5, dt, isDel, updatedAt, createdAt, ts, actDt, minVersion, os";

    // SQLITE_TRANSIENT: SQLite copies the text before the call returns.
    private static readonly IntPtr Transient = new(-1);

    /// <summary>Writes every row; the caller holds the transaction. <paramref name="beforeEach"/> may throw to refuse a write.</summary>
    public static void InsertAll(SQLiteConnection conn, IReadOnlyList<FeaturesConfig> rows, Action? beforeEach = null)
    {
        var insert = SQLite3.Prepare2(conn.Handle,
            "INSERT OR REPLACE INTO FeaturesConfig (" + Columns + ") VALUES (?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?)");
        try
        {
            foreach (var row in rows)
            {
                beforeEach?.Invoke();
                Bind(insert, row);
                var result = SQLite3.Step(insert);
                if (result != SQLite3.Result.Done)
                    throw SQLiteException.New(result, SQLite3.GetErrmsg(conn.Handle));
                SQLite3.Reset(insert);
            }
        }
        finally
        {
            SQLite3.Finalize(insert);
        }
    }

    private static void Bind(sqlite3_stmt insert, FeaturesConfig row)
    {
        SQLite3.BindInt(insert, 1, row.type);
        BindText(insert, 2, row.title);
        SQLite3.BindInt(insert, 3, row.status);
        BindText(insert, 4, row.tag1);
        BindText(insert, 5, row.tag2);
        BindText(insert, 6, row.tag3);
        BindText(insert, 7, row.tag4);
        BindText(insert, 8, row.tag5);
        BindText(insert, 9, DateText.Format(row.dt));
        SQLite3.BindInt(insert, 10, row.isDel);
        BindText(insert, 11, row.updatedAt);
        BindText(insert, 12, row.createdAt);
        SQLite3.BindInt64(insert, 13, row.ts);
        BindText(insert, 14, DateText.Format(row.actDt));
        SQLite3.BindInt(insert, 15, row.minVersion);
        BindText(insert, 16, row.os);
    }

    private static void BindText(sqlite3_stmt insert, int index, string? text)
    {
        if (text is null)
            SQLite3.BindNull(insert, index);
        else
            SQLite3.BindText(insert, index, text, -1, Transient);
    }
}

/// <summary>
/// A large reply's configuration rows written, off the main thread, into a file of their own in the
/// temporary folder, so that the main thread stores them with one native copy. Disposing deletes it.
/// </summary>
public sealed class StagedConfigRows : IDisposable
{
    /// <summary>Fewer rows than this are stored directly: they take the main thread no time worth moving.</summary>
    public const int FromRows = 500;

    private StagedConfigRows(string path) => Path = path;

    public string Path { get; }

    /// <summary>The staged rows, or null when they are too few to stage or the file cannot be written (they are then stored directly).</summary>
    public static StagedConfigRows? TryWrite(IReadOnlyList<FeaturesConfig> rows)
    {
        if (rows.Count < FromRows)
            return null;
        var staged = new StagedConfigRows(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarvell-config-" + Guid.NewGuid().ToString("N") + ".sqlite"));
        try
        {
            using var conn = DatabaseManager.Open(staged.Path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
            conn.ExecuteScalar<string>("PRAGMA journal_mode=OFF");
            conn.CreateTable<FeaturesConfig>();
            conn.RunInTransaction(() => FeaturesConfigRows.InsertAll(conn, rows));
            return staged;
        }
        catch (Exception e) when (e is SQLiteException or IOException or UnauthorizedAccessException)
        {
            GameLog.Log("Configuration rows could not be staged (" + e.Message + "); they are stored directly");
            staged.Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        try { File.Delete(Path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
