/*
 * Turns a SQL script into a SQLite file, with exit code 0 for success, 1 for a reported failure
 * and 2 for wrong usage. Main reads the script and hands it to SeedBuilder, which works on a
 * temporary file beside the target. SQLite error codes become SeedException, which Main prints to
 * standard error.
 */
using SQLitePCL;

namespace Tarvell.SeedDb;

/// <summary>
/// Usage: Tarvell.SeedDb seed.sql out.sqlite. Runs the whole script on a new file, checks it and
/// moves it into place, so a failed run never leaves a half-built database where the game looks.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Tarvell.SeedDb <seed.sql> <out.sqlite>");
            return 2;
        }
        try
        {
            SeedBuilder.Build(File.ReadAllText(args[0]), args[1]);
            return 0;
        }
        catch (Exception e) when (e is SeedException or IOException)
        {
            Console.Error.WriteLine($"{args[0]}: error: {e.Message}");
            return 1;
        }
    }
}

public sealed class SeedException(string message) : Exception(message);

public static class SeedBuilder
{
    public static void Build(string script, string outputPath)
    {
        Batteries_V2.Init();
        var full = Path.GetFullPath(outputPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        // A leftover from a failed run would be opened with its old tables; deleting a missing
        // file does nothing.
        File.Delete(temp);
        Check(raw.sqlite3_open(temp, out var db), db, "open");
        try
        {
            // A single self-contained file: no journal or WAL left beside it.
            Exec(db, "PRAGMA journal_mode=DELETE;");
            // One transaction spans the script, so a BEGIN of its own would fail as nested.
            Exec(db, "BEGIN;");
            Exec(db, script);
            Exec(db, "COMMIT;");
            var integrity = ScalarText(db, "PRAGMA integrity_check;");
            if (integrity != "ok")
                throw new SeedException("integrity check: " + integrity);
            // VACUUM cannot run inside a transaction, so it must follow COMMIT.
            Exec(db, "VACUUM;");
        }
        finally
        {
            // Closes the file before the move; after an exception the move is skipped and the
            // target stays as it was.
            db.Dispose();
        }
        File.Move(temp, full, overwrite: true);
    }

    private static void Exec(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_exec(db, sql, null, null, out var error);
        if (rc != raw.SQLITE_OK)
            throw new SeedException(error ?? raw.sqlite3_errmsg(db).utf8_to_string());
    }

    private static string ScalarText(sqlite3 db, string sql)
    {
        Check(raw.sqlite3_prepare_v2(db, sql, out var stmt), db, sql);
        using (stmt)
        {
            // Reads the first row only; no row gives "", which Build rejects as not "ok".
            return raw.sqlite3_step(stmt) == raw.SQLITE_ROW ? raw.sqlite3_column_text(stmt, 0).utf8_to_string() : "";
        }
    }

    private static void Check(int rc, sqlite3 db, string what)
    {
        if (rc != raw.SQLITE_OK)
            throw new SeedException(what + ": " + raw.sqlite3_errmsg(db).utf8_to_string());
    }
}
