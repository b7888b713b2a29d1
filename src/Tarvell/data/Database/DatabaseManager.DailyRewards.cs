/*
 * Daily reward rows are written in batches and read back by id, by month or by time taken, each
 * read querying the table directly.
 */
using System.Globalization;

namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    /// <summary>Insert-or-replace of each row, in list order, all or nothing.</summary>
    public void SaveDailyRewardDef(List<DailyRewardDef> objList) => dbConn.RunInTransaction(() =>
    {
        foreach (var row in objList)
            dbConn.InsertOrReplace(row);
    });

    public DailyRewardDef? GetDailyRewardById(int id) =>
        dbConn.Query<DailyRewardDef>("SELECT * FROM DailyRewardDef where id = ?", id).FirstOrDefault();

    public List<DailyRewardDef> GetDailyRewardForMonth(int year, int monthNo) =>
        dbConn.Query<DailyRewardDef>("SELECT * FROM DailyRewardDef where year = ? and monthNo=? order by itemOrder asc", year, monthNo);

    /// <summary>A reward taken since local midnight, or null.</summary>
    public DailyRewardDef? GetAvailedDailyRewardToday()
    {
        // The bound is text, so the invariant culture keeps its year and digits the same on every
        // device: at 14:30 on 5 March 2024 it is "2024-03-05 00:00:00".
        var midnight = _clock.Now.ToString("yyyy-MM-dd 00:00:00", CultureInfo.InvariantCulture);
        // A row whose availedDt is NULL fails the comparison and is skipped.
        return dbConn.Query<DailyRewardDef>("SELECT * FROM DailyRewardDef where availedDt >= ?", midnight).FirstOrDefault();
    }
}
