using SQLite;

namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    /// <summary>
    /// Shipped milestones into the working table: a row the player already has keeps its offers,
    /// availed count, double-up cost and status and takes the shipped reward and message; a new one
    /// is added. A failure undoes the copy and is logged.
    /// </summary>
    public void CopyContent(int ExistingDatabaseVersion = 0) => Guarded("Copy Content Issue: ", () =>
    {
        var shipped = ShippedRows().Query<MilestoneDef>("SELECT * FROM MilestoneDef order by blockExp");
        var workingByExp = dbConn.Query<MilestoneDef>("SELECT * FROM MilestoneDef").ToDictionary(m => m.blockExp);
        foreach (var row in shipped)
        {
            if (!workingByExp.TryGetValue(row.blockExp, out var working))
            {
                dbConn.Insert(row);
                continue;
            }
            working.reward = row.reward;
            working.offerMsg = row.offerMsg;
            dbConn.Update(working);
        }
    });

    /// <summary>The working configuration rows become exactly the shipped ones.</summary>
    public void CopyConfigs() => Guarded("", () =>
    {
        GameLog.Log("Copy Configs called ");
        GameLog.Log("Getting New Configs from new db");
        var shipped = GetFeaturesConfigsFromNewDb();
        if (shipped.Count == 0)
            return;
        GameLog.Log("Start deleting old configs");
        dbConn.DeleteAll<FeaturesConfig>();
        GameLog.Log("Old configs Deletion done ");
        GameLog.Log("Start Copying new configs");
        dbConn.InsertAll(shipped, runInTransaction: false);
        GameLog.Log("Copying new configs done ");
    });

    /// <summary>The product table is made anew from the shipped products.</summary>
    public void CopyIAPProductDef() => Guarded("", () =>
    {
        GameLog.Log("Copy IAPProductDef called ");
        var shipped = GetIAPProductDefFromNewDb();
        if (shipped.Count == 0)
            return;
        dbConn.DropTable<IAPProductDef>();
        dbConn.CreateTable<IAPProductDef>();
        dbConn.InsertAll(shipped, runInTransaction: false);
    });

    public void CopyUserLevelDef() => Guarded("", () =>
    {
        GameLog.Log("CopyUserLevelDef called ");
        GameLog.Log("Getting New UserLevelDef from new db");
        var shipped = GetUserLevelDef();
        if (shipped.Count == 0)
            return;
        GameLog.Log("Start deleting old UserLevelDef");
        dbConn.DeleteAll<UserLevelDef>();
        GameLog.Log("Old UserLevelDef Deletion done ");
        GameLog.Log("Start Copying new UserLevelDef");
        dbConn.InsertAll(shipped, runInTransaction: false);
        GameLog.Log("Copying new UserLevelDef done ");
    });

    public List<FeaturesConfig> GetFeaturesConfigsFromNewDb() =>
        ShippedRows().Query<FeaturesConfig>("SELECT * FROM FeaturesConfig order by type");

    public List<IAPProductDef> GetIAPProductDefFromNewDb() =>
        ShippedRows().Query<IAPProductDef>("SELECT * FROM IAPProductDef order by productId");

    public List<UserLevelDef> GetUserLevelDef() =>
        ShippedRows().Query<UserLevelDef>("SELECT * FROM UserLevelDef order by id");

    private SQLiteConnection ShippedRows() =>
        newDBConn ?? throw new InvalidOperationException("The per-version copy is closed once the upgrade has run.");
}
