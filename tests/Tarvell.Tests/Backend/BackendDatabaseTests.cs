/*
 * Runs backend replies through the real client into a database file and checks what ends up there.
 * Each test starts a harness whose store is the scratch database's manager, queues one reply on
 * the fake server, makes the call, then reads the tables or compares dumps taken before and after.
 * The hooks note daily reward rows and count how often configurations are applied. xUnit creates
 * the class anew for each test, so those counters begin at zero and the scratch database is set up
 * and disposed each time.
 */
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.Data;
using Tarvell.Tests.Database;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Backend;

/// <summary>Replies stored through the real database manager into a real database file.</summary>
[Collection(GlobalState.Name)]
public sealed class BackendDatabaseTests : IDisposable
{
    private readonly DatabaseScratch _scratch = new();
    private readonly DatabaseManager _db;
    private readonly List<int> _dailyRewardMonths = new();
    private int _configsApplied;

    public BackendDatabaseTests() => _db = _scratch.Start();

    public void Dispose() => _scratch.Dispose();

    private BackendHarness Start() => BackendHarness.Start(store: _db, hooks: new GlobalsReplyHooks
    {
        DailyRewardMonth = row => _dailyRewardMonths.Add(row.type),
        RemoteConfigsStored = () => _configsApplied++,
    });

    /// <summary>
    /// `tag1` is spliced in as raw JSON, so a caller passes text with its own quotes ("\"x\"") and
    /// an object without them.
    /// </summary>
    private static string Row(int type, string tag1) =>
        $"{{\"type\":{type},\"title\":\"t\",\"status\":100,\"tag1\":{tag1},\"dt\":\"2026-01-02 03:04:05\"," +
        $"\"updatedAt\":\"2026-01-02 03:04:05\",\"actDt\":\"2026-01-01 00:00:00\",\"minVersion\":0,\"os\":\"android\"}}";

    [Fact]
    public async Task Server_time_and_month_rows_land_in_the_database_the_cache_and_the_globals()
    {
        await using var backend = Start();
        var month = "{\"DailyReward\":[{\"id\":1,\"itemQty\":5,\"itemOrder\":1}]}";
        backend.Server.Enqueue(FakeReply.Envelope(100,
            $"[{Row(-1, "\"2026-12-27 10:11:12\"")},{Row(201599, "\"x\"")},{Row(201600, month)}]"));

        var seen = await backend.CallAsync(Constants.GetConfigs, "configMgr", "GetConfigs", "{}");

        Assert.Equal((100, true), (seen[0].Status, seen[0].ServerReportedSuccess));
        var serverTime = new DateTime(2026, 12, 27, 10, 11, 12);
        Assert.Equal("2026-12-27 10:11:12", _db.dbConn.Find<FeaturesConfig>(-1).tag1);
        Assert.Equal("x", _db.dbConn.Find<FeaturesConfig>(201599).tag1);
        Assert.Equal("{\"DailyReward\":[{\"id\":1,\"itemQty\":5,\"itemOrder\":1}]}", _db.dbConn.Find<FeaturesConfig>(201600).tag1);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), _db.dbConn.Find<FeaturesConfig>(201600).dt);
        Assert.NotNull(_db.GetFeaturesConfig(201600));
        Assert.Equal(serverTime, Globals.ServerDateTime);
        Assert.Equal(PreferenceDate.ToText(serverTime), backend.Prefs.GetString("ServerDateTime"));
        // Row 201599 was stored above but does not reach the daily reward hook; only 201600 does.
        Assert.Equal([201600], _dailyRewardMonths);
        Assert.Equal(1, _configsApplied);
    }

    [Fact]
    public async Task A_configuration_reply_broken_in_its_last_row_leaves_the_database_as_it_was()
    {
        await using var backend = Start();
        var before = DatabaseDump.Of(_scratch.WorkingPath);
        // The first two rows are good and the third has an array where its type number belongs.
        // Saving row by row would therefore show up as a changed dump.
        backend.Server.Enqueue(FakeReply.Envelope(100, $"[{Row(-1, "\"2026-12-27 10:11:12\"")},{Row(201600, "{}")},{{\"type\":[]}}]"));

        var seen = await backend.CallAsync(Constants.GetConfigs, "configMgr", "GetConfigs", "{}");

        Assert.Equal(-100, seen[0].Status);
        Assert.Equal(before, DatabaseDump.Of(_scratch.WorkingPath));
        Assert.Empty(_dailyRewardMonths);
        Assert.Equal(0, _configsApplied);
    }

    [Fact]
    public async Task The_product_list_replaces_the_shipped_products()
    {
        await using var backend = Start();
        // Without shipped products to begin with, the final check could not tell replacing from
        // adding.
        Assert.NotEmpty(_db.dbConn.Table<IAPProductDef>().ToList());
        backend.Server.Enqueue(FakeReply.Envelope(100,
            "[{\"productId\":\"pell90\",\"price\":\"$1\",\"qty\":10,\"type\":10,\"iapOrder\":2},{\"productId\":\"pell91\",\"price\":\"$2\",\"qty\":20,\"type\":10,\"iapOrder\":1}]"));

        await backend.CallAsync(Constants.GetIAP, "IAPMgr", "GetIAP", null);

        // Sorted by id because the replies list pell91 first by `iapOrder`; the check concerns
        // which products remain, not their order.
        Assert.Equal(["pell90", "pell91"], _db.dbConn.Table<IAPProductDef>().ToList().Select(p => p.productId).Order());
    }

    /// <summary>
    /// Three replies that must not wipe the table: no products at all, a second row whose quantity
    /// is a word, and two rows sharing one product id. In the last two the first row is good, so a
    /// partial replacement would change the dump.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[{\"productId\":\"pell90\",\"qty\":10},{\"productId\":\"pell91\",\"qty\":\"lots\"}]")]
    [InlineData("[{\"productId\":\"pell90\",\"qty\":10},{\"productId\":\"pell90\",\"qty\":11}]")]
    public async Task An_empty_or_bad_product_list_leaves_the_stored_products(string dataJson)
    {
        await using var backend = Start();
        var before = DatabaseDump.Of(_scratch.WorkingPath);
        backend.Server.Enqueue(FakeReply.Envelope(100, dataJson));

        await backend.CallAsync(Constants.GetIAP, "IAPMgr", "GetIAP", null);

        Assert.Equal(before, DatabaseDump.Of(_scratch.WorkingPath));
    }
}
