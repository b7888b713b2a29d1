using SQLite;
using SQLitePCL;

namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    public List<SqlsDef> GetSqlsDef() =>
        dbConn.Query<SqlsDef>("SELECT * FROM SqlsDef where status >0 order by sqlOrder");

    /// <summary>Runs one stored script on the working file; a failure is only logged.</summary>
    public void ExecuteSql(string sql)
    {
        try
        {
            dbConn.Execute(sql);
        }
        catch (SQLiteException e)
        {
            GameLog.Log("Execute sql error = " + e.Message);
        }
    }

    /// <summary>
    /// True when a condition sent by the server returns at least one row. It runs on a read-only
    /// connection of its own, must be one statement, and one that SQLite itself reports as read-only;
    /// anything else, and any failure, is false and logged. The server's text is never run on the
    /// connection that writes.
    /// </summary>
    public bool RunBoolSql(string sql)
    {
        try
        {
            using var reader = Open(WorkingPath, SQLiteOpenFlags.ReadOnly);
            reader.Execute("PRAGMA query_only=1");
            // No other database file can be reached from the condition.
            raw.sqlite3_limit(reader.Handle, raw.SQLITE_LIMIT_ATTACHED, 0);
            return ReturnsARow(reader.Handle, sql);
        }
        catch (SQLiteException e)
        {
            GameLog.Log("Execute sql error = " + e.Message);
            return false;
        }
    }

    private static bool ReturnsARow(sqlite3 db, string sql)
    {
        if (raw.sqlite3_prepare_v2(db, sql, out var statement, out var rest) != raw.SQLITE_OK)
        {
            GameLog.Log("Execute sql error = " + raw.sqlite3_errmsg(db).utf8_to_string());
            statement?.Dispose();
            return false;
        }
        using (statement)
        {
            if (statement is null || statement.IsInvalid)
                return Refuse("no statement");
            if (!string.IsNullOrWhiteSpace(rest?.Replace(";", "")))
                return Refuse("more than one statement");
            if (raw.sqlite3_stmt_readonly(statement) == 0)
                return Refuse("not a read-only statement");
            var rc = raw.sqlite3_step(statement);
            if (rc == raw.SQLITE_ROW)
                return true;
            if (rc != raw.SQLITE_DONE)
                GameLog.Log("Execute sql error = " + raw.sqlite3_errmsg(db).utf8_to_string());
            return false;
        }
    }

    private static bool Refuse(string why)
    {
        GameLog.Log("Execute sql error = refused: " + why);
        return false;
    }
}
