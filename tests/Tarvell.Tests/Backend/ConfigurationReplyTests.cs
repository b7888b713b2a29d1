/*
 * Covers how a configuration reply is read, stored and applied. `Fetch` sends one such call
 * against recording doubles, and the tests look at the saved rows, the preferences and the hook
 * calls. The order they require is to read the whole reply first, then save the rows, and only
 * then write the server time and call the hooks. A failure at either of the first two steps must
 * therefore leave the later ones untouched.
 */
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Backend;

public class ConfigurationReplyTests
{
    /// <summary>
    /// `tag1` is raw JSON, so text needs its own quotes and an object goes in bare. The default is
    /// an empty JSON string.
    /// </summary>
    private static string Row(int type, string tag1 = "\"\"", string extra = "") =>
        $"{{\"type\":{type},\"title\":\"t{type}\",\"status\":100,\"tag1\":{tag1},\"tag2\":\"msg\",\"tag3\":\"2026\",\"tag4\":\"1\",\"tag5\":null," +
        $"\"dt\":\"2026-01-02 03:04:05\",\"isDel\":0,\"updatedAt\":\"2026-01-02 03:04:05\",\"createdAt\":\"2025-12-01 00:00:00\"," +
        $"\"ts\":1767323045,\"actDt\":\"2026-01-01 00:00:00\",\"minVersion\":200,\"os\":\"android\"{extra}}}";

    /// <summary>
    /// The harness is returned still running, because the tests read its store and hooks
    /// afterwards; each caller must dispose it.
    /// </summary>
    private static async Task<(BackendHarness Backend, SeenCallback Callback)> Fetch(string dataJson)
    {
        var backend = BackendHarness.Start();
        backend.Server.Enqueue(FakeReply.Envelope(100, dataJson));
        var seen = await backend.CallAsync(Constants.GetConfigs, "configMgr", "GetConfigs",
            "{\"updatedAt\":\"2001-01-01 00:00:00\",\"onlyDR\":0}");
        return (backend, Assert.Single(seen));
    }

    [Fact]
    public async Task Server_time_and_daily_reward_months_are_stored_and_handed_on()
    {
        var (backend, callback) = await Fetch(
            $"[{Row(-1, "\"2026-12-27 10:11:12\"")},{Row(201599)},{Row(201600, "{\"DailyReward\":[{\"id\":1,\"itemQty\":5,\"itemOrder\":1}]}")}]");
        await using var _ = backend;

        // An accepted configuration reply carries no result to the callback; its rows go to the
        // store instead.
        Assert.Equal((100, null, true), (callback.Status, callback.Result, callback.ServerReportedSuccess));
        Assert.Equal([-1, 201599, 201600], backend.Store.SavedRows.Select(r => r.type));
        var serverTime = new DateTime(2026, 12, 27, 10, 11, 12);
        Assert.Equal(PreferenceDate.ToText(serverTime), backend.Prefs.GetString("ServerDateTime"));
        Assert.Equal([serverTime], backend.Hooks.ServerTimes);
        Assert.Equal([201600], backend.Hooks.DailyRewardRows);
        // Applying the configurations has to come last, after the server time and the daily reward
        // row were handed on, and the next check allows it only once per reply, not once per row.
        Assert.Equal("setupRemoteConfigs", backend.Hooks.Calls[^1]);
        Assert.Single(backend.Hooks.Calls, c => c == "setupRemoteConfigs");
    }

    [Fact]
    public async Task Every_field_of_a_row_is_copied()
    {
        var (backend, _) = await Fetch($"[{Row(810, "30")}]");
        await using var __ = backend;

        var row = Assert.Single(backend.Store.SavedRows);
        // A null tag becomes an empty string. `dt` and `actDt` are parsed into dates, while
        // `updatedAt` and `createdAt` stay as the text that was sent.
        Assert.Equal(
            (810, "t810", 100, "30", "msg", "2026", "1", "", new DateTime(2026, 1, 2, 3, 4, 5), 0,
                "2026-01-02 03:04:05", "2025-12-01 00:00:00", 1767323045L, new DateTime(2026, 1, 1), 200, "android"),
            (row.type, row.title, row.status, row.tag1, row.tag2, row.tag3, row.tag4, row.tag5, row.dt, row.isDel,
                row.updatedAt, row.createdAt, row.ts, row.actDt, row.minVersion, row.os));
    }

    [Fact]
    public async Task Tags_arrive_as_text_or_compact_json()
    {
        var row = "{\"type\":5,\"status\":100,\"tag1\":[ {\"a\": 1} ],\"tag2\":30,\"tag3\":true,\"tag4\":\"[1, 2]\",\"tag5\":null," +
                  "\"dt\":\"2026-01-02 03:04:05\",\"actDt\":\"2026-01-01 00:00:00\"}";
        var (backend, _) = await Fetch($"[{row}]");
        await using var __ = backend;

        var stored = Assert.Single(backend.Store.SavedRows);
        // Arrays lose their spaces, the number 30 becomes "30" and true becomes "True". A string
        // holding "[1, 2]" keeps its quotes and inner space, whereas plain text such as "msg" in
        // the test above is stored without quotes.
        Assert.Equal(("[{\"a\":1}]", "30", "True", "\"[1, 2]\"", ""), (stored.tag1, stored.tag2, stored.tag3, stored.tag4, stored.tag5));
    }

    /// <summary>
    /// In the list cases a good row comes before the broken one, so storing or applying rows while
    /// reading would leave a trace. The `Replace` calls each spoil one field of an otherwise good
    /// row: the date they look for occurs only in `actDt`, so `dt` stays valid.
    /// </summary>
    public static TheoryData<string, string> BrokenReplies => new()
    {
        { "last row has a word for its type", $"[{Row(-1, "\"2026-12-27 10:11:12\"")},{Row(201600)},{{\"type\":\"x\"}}]" },
        { "server time row without a date", $"[{Row(5)},{Row(-1, "\"soon\"")}]" },
        { "a row that is not a record", $"[{Row(5)},7]" },
        { "a row with a date that is no date", $"[{Row(5)},{Row(6).Replace("\"2026-01-01 00:00:00\"", "\"later\"")}]" },
        { "data is a record, not a list", Row(5) },
        { "a row without its type", $"[{Row(5)},{Row(6).Replace("\"type\":6,", "")}]" },
        { "a row without its status", $"[{Row(5)},{Row(6).Replace("\"status\":100,", "")}]" },
        { "a row whose status is null", $"[{Row(5)},{Row(6).Replace("\"status\":100,", "\"status\":null,")}]" },
    };

    [Theory]
    [MemberData(nameof(BrokenReplies))]
    public async Task A_reply_broken_anywhere_stores_no_row_and_applies_nothing(string because, string dataJson)
    {
        var (backend, callback) = await Fetch(dataJson);
        await using var _ = backend;

        Assert.True(callback.Status == -100, because);
        Assert.Empty(backend.Store.Calls);
        Assert.Empty(backend.Hooks.Calls);
        // The first case opens with a valid server time, which must not reach the preferences when
        // a later row fails.
        Assert.Empty(backend.Prefs.Values);
    }

    [Fact]
    public async Task A_store_failure_stops_before_the_configuration_is_applied()
    {
        var backend = BackendHarness.Start();
        await using var _ = backend;
        backend.Server.Enqueue(FakeReply.Envelope(100, $"[{Row(-1, "\"2026-12-27 10:11:12\"")},{Row(1)},{Row(2)}]"));
        // Set before the request is sent, which is why this test builds its own harness instead of
        // using `Fetch`.
        backend.Store.FailOn = nameof(IBackendStore.SaveFeaturesConfigs);
        var statuses = new List<int>();

        var request = new KorvoHttpRequest(backend.Client, (s, _) => statuses.Add(s), Constants.GetConfigs, "configMgr", "GetConfigs", "{}");
        await backend.FinishAsync(request);

        Assert.Equal([-100], statuses);
        // Row -1 would normally reach the server time hook and the preferences; both stay empty
        // because saving comes first.
        Assert.Empty(backend.Hooks.Calls);
        Assert.Empty(backend.Prefs.Values);
    }
}
