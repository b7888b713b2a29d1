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
    /// Insert-or-replace of a reply's rows in one transaction, then one cache reload: a reply stores
    /// whole or not at all, and its cost grows with its length, not its square.
    /// </summary>
    public void SaveFeaturesConfigs(IReadOnlyList<FeaturesConfig> rows)
    {
        dbConn.RunInTransaction(() =>
        {
            foreach (var row in rows)
            {
                ThrowIfWriteRefused();
                dbConn.InsertOrReplace(row);
            }
        });
        LoadConfigCache();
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
