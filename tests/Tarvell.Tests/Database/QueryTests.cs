/*
 * Checks the manager's look-ups and small updates: shop products, milestones, daily rewards, app
 * versions and stored scripts. Each test starts from a new copy of the shipped database, so some
 * rely on rows that come with it, such as pell2 or version 1.0.0, while others clear a table first
 * and insert only their own. The static globals are shared, and the collection keeps tests that
 * use them from running side by side.
 */
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Database;

[Collection(GlobalState.Name)]
public class QueryTests : IDisposable
{
    private readonly DatabaseScratch _scratch = new();
    private readonly DatabaseManager _db;

    public QueryTests() => _db = _scratch.Start();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// The starter pack is offered below 300 and disappears at 300, for players with and without
    /// ads alike; the ad-free product is hidden only from those who have the flag. A flag of 0 is
    /// neither value and shows both, even at 300.
    /// </summary>
    [Theory]
    [InlineData(299, Status.NO, true, true)]
    [InlineData(300, Status.NO, false, true)]
    [InlineData(299, Status.YES, true, false)]
    [InlineData(300, Status.YES, false, false)]
    // Neither flag value: treated as a player with ads, starter pack included.
    [InlineData(300, 0, true, true)]
    public void TheShopListDependsOnTheHighestBlockAndTheAdFreeFlag(int exp, int isAddFree, bool starterPack, bool adFreeProduct)
    {
        Globals.userProfile = new UserProfile { userId = "p", exp = exp, isAddFree = isAddFree };

        var list = _db.GetIAPProductList();

        Assert.Equal(starterPack, list.Any(p => p.productId == "pell2"));
        Assert.Equal(adFreeProduct, list.Any(p => p.type == IAPProductType.ADFREE));
        Assert.DoesNotContain(list, p => p.type > IAPProductType.ADFREE);
        // OrderBy is stable, so products with an equal iapOrder may come in either order without
        // failing the test.
        Assert.Equal(list.OrderBy(p => p.iapOrder).Select(p => p.productId), list.Select(p => p.productId));
        Assert.All(list, p => Assert.Equal(p.price, p.localPrice));
    }

    [Fact]
    public void ProductLookUpsFillTheShownPriceAndSubscriptionsComeNewestTypeFirst()
    {
        var offer = _db.GetIAPProductById("pell3")!;
        Assert.Equal(("pell3", "$2.99"), (offer.productId, offer.localPrice));
        // The whole string is looked up as an id; taken as part of the SQL it would match a row.
        Assert.Null(_db.GetIAPProductById("pell3' OR '1'='1"));
        Assert.Equal([31, 30], _db.GetIAPSubscriptionProductList().Select(p => p.type));
    }

    [Fact]
    public void AReplacedProductListThatFailsHalfwayKeepsTheOldList()
    {
        var before = _db.dbConn.Table<IAPProductDef>().Count();
        // The second row breaks the primary key after the first has gone in, so the old list
        // survives only if the deletion and the inserts are undone together.
        var duplicate = new[] { new IAPProductDef { productId = "pellA" }, new IAPProductDef { productId = "pellA" } };

        Assert.ThrowsAny<SQLite.SQLiteException>(() => _db.ReplaceIAPProducts(duplicate));

        Assert.Equal(before, _db.dbConn.Table<IAPProductDef>().Count());
        _db.ReplaceIAPProducts([new IAPProductDef { productId = "pellB", type = 10 }]);
        Assert.Equal("pellB", _db.dbConn.Table<IAPProductDef>().Single().productId);
    }

    /// <summary>
    /// Above means strictly above, so 13 does not find itself, and an inactive row is passed over:
    /// from 12 with 13 off, the answer is 15. With nothing above, the answer is null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11, 13, 15 }, new int[0], 12, 13)]
    [InlineData(new[] { 11, 13, 15 }, new[] { 13 }, 12, 15)]
    [InlineData(new[] { 11 }, new int[0], 12, null)]
    [InlineData(new[] { 11, 13 }, new int[0], 13, null)]
    public void TheNextMilestoneIsTheNearestActiveOneAbove(int[] rows, int[] inactive, int exp, int? expected)
    {
        WithMilestones(rows, inactive);

        Assert.Equal(expected, _db.GetNextMileStoneDef(exp)?.blockExp);
    }

    [Fact]
    public void UnlockingTheNextMilestoneMarksOnlyTheNextExponent()
    {
        WithMilestones([12, 13], []);

        _db.UnlockNextMileStone(12);

        Assert.Equal((0, 0), Offers(12));
        Assert.Equal((1, 1), Offers(13));
        _db.ResetMilestones();
        Assert.Equal((0, 0), Offers(13));
    }

    [Theory]
    [InlineData("2026-03-09 23:59:59", false)]
    [InlineData("2026-03-10 00:00:00", true)]
    [InlineData("2026-03-10 07:59:00", true)]
    public void TheRewardTakenTodayCountsFromLocalMidnight(string availedDt, bool found)
    {
        // Five seconds past midnight: 23:59:59 is only six seconds back but belongs to yesterday.
        // 07:59 lies after this moment and still counts, since what decides is the start of the
        // day.
        _scratch.Clock.Set(new DateTime(2026, 3, 10, 0, 0, 5));
        _db.SaveDailyRewardDef([new DailyRewardDef { id = 1, year = 2026, monthNo = 3, itemOrder = 1, isAvailed = Status.YES, availedDt = availedDt }]);

        Assert.Equal(found, _db.GetAvailedDailyRewardToday() is not null);
    }

    [Fact]
    public void AMonthsRewardsComeInTheirOrder()
    {
        _db.SaveDailyRewardDef(
        [
            new DailyRewardDef { id = 3, year = 2026, monthNo = 3, itemOrder = 2 },
            new DailyRewardDef { id = 1, year = 2026, monthNo = 3, itemOrder = 1 },
            new DailyRewardDef { id = 9, year = 2026, monthNo = 4, itemOrder = 1 },
        ]);

        Assert.Equal([1, 3], _db.GetDailyRewardForMonth(2026, 3).Select(r => r.id));
        Assert.Equal(4, _db.GetDailyRewardById(9)!.monthNo);
        Assert.Null(_db.GetDailyRewardById(2));
    }

    [Theory]
    [InlineData("2.6.7", "2.10.0")]
    [InlineData("2.9.9", "2.10.0")]
    [InlineData("2.10.0", null)]
    [InlineData("1.0.0", "2.10.0")]
    public void TheNewestVersionToUpdateToIsFoundByNumberPartByPart(string current, string? expected)
    {
        // Removes the shipped versions, so that only the rows below decide. Compared as text,
        // 2.9.9 would stand above 2.10.0; by number 10 is greater than 9. Rows 3.0.0 and 4.0.0 are
        // passed over for their isFUReq and 9.0.0i for its platform.
        _db.dbConn.DeleteAll<AppVersions>();
        foreach (var (ver, fu) in new[] { ("2.6.8", -1), ("2.7.0", -1), ("2.10.0", -1), ("3.0.0", 0), ("4.0.0", 100) })
            _db.dbConn.Insert(new AppVersions { ver = ver, os = "android", isFUReq = fu });
        _db.dbConn.Insert(new AppVersions { ver = "9.0.0i", os = "ios", isFUReq = -1 });

        Assert.Equal(expected, _db.GetNewAppVersion(current)?.ver);
    }

    [Fact]
    public void AVersionWithoutARowHasNone()
    {
        Assert.Null(_db.GetAppVersionByVer("7.7.7"));
        Assert.Equal(-100, _db.GetAppVersionByVer("1.0.0")!.isFUReq);
    }

    [Fact]
    public void StoredScriptsRunInTextOrderAndABrokenOneIsOnlyLogged()
    {
        // sqlOrder is text, so "10" sorts before "9". Row c would come first but has status 0 and
        // is left out.
        _db.dbConn.Insert(new SqlsDef { id = "a", sqlOrder = "10", status = 100, sqlText = "x" });
        _db.dbConn.Insert(new SqlsDef { id = "b", sqlOrder = "9", status = 100, sqlText = "y" });
        _db.dbConn.Insert(new SqlsDef { id = "c", sqlOrder = "1", status = 0, sqlText = "z" });

        Assert.Equal(["a", "b"], _db.GetSqlsDef().Select(s => s.id));
        _db.ExecuteSql("delete from nowhere");
        Assert.Contains(_scratch.Log, l => l.StartsWith("Execute sql error = "));
    }

    private void WithMilestones(int[] rows, int[] inactive)
    {
        // Clears the shipped rows, so a test sees only the exponents it names, with offers and
        // availed still at 0.
        _db.dbConn.Execute("DELETE FROM MilestoneDef");
        foreach (var exp in rows)
            _db.SaveMileStone(new MilestoneDef { blockExp = exp, reward = 30, duCost = 100, offerMsg = "m", status = inactive.Contains(exp) ? 0 : 100 });
    }

    private (int, int) Offers(int exp)
    {
        var m = _db.dbConn.Find<MilestoneDef>(exp);
        return (m.offers, m.availed);
    }
}
