using SQLite;
using System.Globalization;

namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    /// <summary>The cached row of <paramref name="type"/> (the cached object itself), or null.</summary>
    public FeaturesConfig? GetFeaturesConfig(int type)
    {
        if (Globals.fc.Count == 0)
            LoadConfigCache();
        return Globals.fc.FirstOrDefault(row => row.type == type);
    }

    /// <summary>Insert-or-replace of the row, then the cache is reloaded from the table.</summary>
    public void SaveFeaturesConfig(FeaturesConfig obj)
    {
        dbConn.InsertOrReplace(obj);
        LoadConfigCache();
    }

    /// <summary>
    /// Insert-or-replace of a reply's rows in one transaction, then one update of the cache: a reply
    /// stores whole or not at all, and its cost grows with its length, not its square. Rows already
    /// written off the main thread (<paramref name="staged"/>) are copied in by one native statement.
    /// </summary>
    public void SaveFeaturesConfigs(IReadOnlyList<FeaturesConfig> rows, StagedConfigRows? staged = null)
    {
        if (staged is null)
            dbConn.RunInTransaction(() => FeaturesConfigRows.InsertAll(dbConn, rows, ThrowIfWriteRefused));
        else
            CopyIn(staged);
        UpdateConfigCache(rows);
    }

    private void CopyIn(StagedConfigRows staged)
    {
        // SQLite attaches only outside a transaction.
        dbConn.Execute("ATTACH DATABASE ? AS incoming", staged.Path);
        try
        {
            dbConn.RunInTransaction(() =>
            {
                ThrowIfWriteRefused();
                dbConn.Execute("INSERT OR REPLACE INTO main.FeaturesConfig (" + FeaturesConfigRows.Columns + ") SELECT "
                    + FeaturesConfigRows.Columns + " FROM incoming.FeaturesConfig");
            });
        }
        finally
        {
            dbConn.Execute("DETACH DATABASE incoming");
        }
    }

    /// <summary>The cache as a reload would make it, from the rows just stored rather than a read of the whole table.</summary>
    private void UpdateConfigCache(IReadOnlyList<FeaturesConfig> rows)
    {
        if (Globals.fc.Count == 0)
        {
            LoadConfigCache();
            return;
        }
        var byType = new Dictionary<int, FeaturesConfig>(Globals.fc.Count + rows.Count);
        foreach (var row in Globals.fc)
            byType[row.type] = row;
        foreach (var row in rows)
        {
            if (Globals.AppVersionNumeric >= row.minVersion)
                byType[row.type] = row;
            else
                byType.Remove(row.type);
        }
        Globals.fc = byType.Values.OrderBy(row => row.type).ToList();
    }

    /// <summary>The row with the newest <c>updatedAt</c> not more than a day ahead: the next fetch's watermark.</summary>
    public FeaturesConfig? GetFeaturesConfigMaxTs()
    {
        var limit = DateText.Format(_clock.Now.AddDays(1));
        return dbConn.Query<FeaturesConfig>(
            "SELECT * FROM FeaturesConfig where updatedAt <= ? order by updatedAt desc limit 1", limit).FirstOrDefault();
    }

    /// <summary>Every stored row the running version may use becomes the cache.</summary>
    public void LoadConfigCache() =>
        Globals.fc = dbConn.Query<FeaturesConfig>(
            "SELECT * FROM FeaturesConfig where  ? >=minVersion", Globals.AppVersionNumeric);
}
