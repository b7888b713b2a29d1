using SQLite;

namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    /// <summary>
    /// Makes sure the seven mapped tables exist with every column their records have. A failure is
    /// logged and leaves the later tables as they are.
    /// </summary>
    public void CreateTables()
    {
        try
        {
            dbConn.CreateTable<FeaturesConfig>();
            dbConn.CreateTable<IAPProductDef>();
            dbConn.CreateTable<UserProfile>();
            dbConn.CreateTable<SqlsDef>();
            dbConn.CreateTable<AppVersions>();
            dbConn.CreateTable<UserLevelDef>();
            dbConn.CreateTable<DailyRewardDef>();
        }
        catch (SQLiteException e)
        {
            GameLog.Log("ERROR : BaseDbManager, createTables() =" + e.Message);
        }
    }

    public int GetDatabaseVersion() =>
        dbConn.Query<DatabaseVersion>("PRAGMA user_version").FirstOrDefault()?.user_version ?? 0;

    public void UpdateDatabaseVersion(int user_version) =>
        dbConn.Execute("PRAGMA user_version=" + user_version.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Adds a column; a failure (as a rule the column is there already) is only logged.</summary>
    public void AddTableColumn(string tableName, string fieldName, string fieldType)
    {
        try
        {
            dbConn.Execute("Alter Table " + tableName + " add column " + fieldName + " " + fieldType);
        }
        catch (SQLiteException e)
        {
            GameLog.Log(e.Message);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside a savepoint of the open transaction: on failure its changes
    /// are undone, the message logged with <paramref name="failurePrefix"/>, and the caller goes on.
    /// </summary>
    private void Guarded(string failurePrefix, Action work)
    {
        dbConn.Execute("SAVEPOINT guarded");
        try
        {
            work();
            dbConn.Execute("RELEASE guarded");
        }
        catch (Exception e)
        {
            dbConn.Execute("ROLLBACK TO guarded");
            dbConn.Execute("RELEASE guarded");
            GameLog.Log(failurePrefix + e.Message);
        }
    }
}
