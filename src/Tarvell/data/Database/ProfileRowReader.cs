using SQLite;
using SQLitePCL;

namespace Tarvell.Data;

/// <summary>
/// Reads the profile row for the read-back after every save. The mapper builds its column setters
/// anew on each query, which costs most of a save; here the column list is matched once and each
/// value is set straight from the statement. Only whole numbers and texts are read this way; should
/// the record ever gain another kind of column, the mapper's own query is used instead.
/// </summary>
internal sealed class ProfileRowReader : IDisposable
{
    private readonly SQLiteConnection _conn;
    private readonly TableMapping _map;
    private readonly bool _supported;
    private string[] _names = [];
    private TableMapping.Column?[] _columns = [];

    public ProfileRowReader(SQLiteConnection conn)
    {
        _conn = conn;
        _map = conn.GetMapping<UserProfile>();
        _supported = _map.Columns.All(c => c.ColumnType == typeof(int) || c.ColumnType == typeof(string) || c.ColumnType == typeof(long));
    }

    private sqlite3_stmt? _statement;
    private string _sql = "";

    public UserProfile? First(string sql)
    {
        if (!_supported)
            return _conn.Query<UserProfile>(sql).FirstOrDefault();

        var db = _conn.Handle;
        var statement = Prepared(db, sql);
        try
        {
            var rc = raw.sqlite3_step(statement);
            if (rc == raw.SQLITE_DONE)
                return null;
            if (rc != raw.SQLITE_ROW)
                throw SQLiteException.New((SQLite3.Result)rc, raw.sqlite3_errmsg(db).utf8_to_string());
            MatchColumns(statement);
            var profile = new UserProfile();
            for (var i = 0; i < _columns.Length; i++)
            {
                var column = _columns[i];
                if (column is null || raw.sqlite3_column_type(statement, i) == raw.SQLITE_NULL)
                    continue;
                column.SetValue(profile, Value(statement, i, column.ColumnType));
            }
            return profile;
        }
        finally
        {
            // Ends the read at once; the statement stays compiled for the next save.
            raw.sqlite3_reset(statement);
        }
    }

    /// <summary>Compiling the statement costs more than running it, so it is kept (SQLite recompiles it after schema changes).</summary>
    private sqlite3_stmt Prepared(sqlite3 db, string sql)
    {
        if (_statement is not null && _sql == sql)
            return _statement;
        Dispose();
        if (raw.sqlite3_prepare_v2(db, sql, out var statement) != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw SQLiteException.New((SQLite3.Result)raw.sqlite3_errcode(db), raw.sqlite3_errmsg(db).utf8_to_string());
        }
        (_statement, _sql) = (statement, sql);
        return statement;
    }

    public void Dispose()
    {
        _statement?.Dispose();
        _statement = null;
    }

    private static object Value(sqlite3_stmt statement, int i, Type type) =>
        type == typeof(int) ? raw.sqlite3_column_int(statement, i)
        : type == typeof(long) ? raw.sqlite3_column_int64(statement, i)
        : raw.sqlite3_column_text(statement, i).utf8_to_string();

    /// <summary>Columns are matched by name, as the mapper does; the match is kept while the table keeps its shape.</summary>
    private void MatchColumns(sqlite3_stmt statement)
    {
        var count = raw.sqlite3_column_count(statement);
        var same = _names.Length == count;
        for (var i = 0; same && i < count; i++)
            same = raw.sqlite3_column_name(statement, i).utf8_to_string() == _names[i];
        if (same)
            return;
        _names = new string[count];
        _columns = new TableMapping.Column?[count];
        for (var i = 0; i < count; i++)
        {
            _names[i] = raw.sqlite3_column_name(statement, i).utf8_to_string();
            _columns[i] = _map.FindColumn(_names[i]);
        }
    }
}
