namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    /// <summary>The active milestone of exponent <paramref name="exp"/>, or null.</summary>
    public MilestoneDef? GetMileStoneDefById(int exp) =>
        dbConn.Query<MilestoneDef>("SELECT * FROM MilestoneDef where status>0 and blockExp = ?", exp).FirstOrDefault();

    /// <summary>The active milestone with the smallest exponent above <paramref name="exp"/>, or null.</summary>
    public MilestoneDef? GetNextMileStoneDef(int exp) =>
        dbConn.Query<MilestoneDef>("SELECT * FROM MilestoneDef where status>0 and blockExp > ? order by blockExp limit 1", exp).FirstOrDefault();

    public void SaveMileStone(MilestoneDef obj) => dbConn.InsertOrReplace(obj);

    /// <summary>The next exponent's milestone counts as offered and taken.</summary>
    public void UnlockNextMileStone(int exp) =>
        dbConn.Execute("update MilestoneDef set offers =1, availed=1 where blockExp=?", exp + 1);

    /// <summary>Every milestone can be offered again (each game end).</summary>
    public void ResetMilestones() => dbConn.Execute("update MilestoneDef set offers =0, availed=0");
}
