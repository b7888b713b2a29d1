/*
 * Runs the started game against a loopback server whose replies each test chooses by the call's
 * sub-type. InitializeAsync starts the server and writes the settings file with its addresses, and
 * a test then sets its replies and calls Launch. From there StepUntil drives the frames, waits for
 * a condition and reports the longest frame, which the tests hold under LongestFrameAllowed. The
 * outcome is read from the game's live database, its globals, the captured log and the calls the
 * server received.
 */
using System.Diagnostics;
using System.Text;
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.LocalBackend.Server;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Tests.Data;
using Tarvell.Tests.Social;
using Xunit.Abstractions;

namespace Tarvell.Tests.Startup;

/// <summary>
/// The game as it starts for a player, against a server on loopback that answers each call with
/// what a hostile or broken backend could send: play goes on at full frame rate, nothing
/// impossible reaches the store, and the shipped configuration survives.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class HostileServerTests : IAsyncLifetime
{
    /// <summary>
    /// Compared with real time spent in one Step. A frame at 60 per second has about 16.7 ms, so
    /// the limit leaves room for a slow test machine yet catches a large reply handled within a
    /// frame.
    /// </summary>
    private static readonly TimeSpan LongestFrameAllowed = TimeSpan.FromMilliseconds(100);

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-hostile-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts at a fixed moment and moves on in StepUntil, a sixtieth of a second per frame, so
    /// game time does not depend on how fast the test runs.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Local));
    private readonly HostileReplies _replies = new();
    private readonly List<string> _log = new();
    private LocalBackendServer _server = null!;
    private HeadlessHost _host = null!;

    public HostileServerTests(ITestOutputHelper output) => _output = output;

    /// <summary>Answers by the call's sub-type; a call with no answer of its own gets an empty success.</summary>
    private sealed class HostileReplies : IReplySource
    {
        public readonly Dictionary<string, Reply> BySubType = new();

        /// <summary>
        /// A request without the field looks up the empty string. Unless a test has registered that
        /// key, it gets the same empty success as an unknown sub-type, so unrelated calls do not
        /// disturb a test.
        /// </summary>
        public Reply Answer(RecordedRequest request) =>
            BySubType.TryGetValue(request.Field("apiSubType") ?? "", out var reply) ? reply : Reply.Envelope(100, "null");
    }

    public Task InitializeAsync()
    {
        _server = new LocalBackendServer(_replies);
        Directory.CreateDirectory(_folder);
        // Written before any Launch, because the wiring is given this folder and the server's
        // address is known only once the server runs. The account id here is the one the sign-in
        // test's profile carries.
        File.WriteAllText(Path.Combine(_folder, AppSettings.FileName), new JObject
        {
            ["KorvoAPIServerURL"] = _server.BaseUrl,
            ["KorvoContentServer"] = _server.UploadUrl,
            ["localSocialAccount"] = new JObject { ["id"] = "fb-hostile", ["name"] = "Hostile Test", ["token"] = "t0ken" },
        }.ToString());
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The sink is turned away from this test's list first, so that lines logged during the
        // clean-up go to the error stream.
        GameLog.Sink = line => Console.Error.WriteLine(line);
        LocalBackendWalk.PutBackGlobals();
        await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Launch()
    {
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(_clock);
        UIGlobals.ResetToDefaults();
        GameLog.Sink = line => { lock (_log) _log.Add(line); };
        _host = new HeadlessHost(_clock);
        GameStartUp.Wire(_host.Engine, new GameStartUpOptions { DataFolder = _folder, Clock = _clock, IsOnline = () => true, KeepLogOn = true });
        _host.LoadScene(SplashScene.Name);
        StepUntil(() => _host.Engine.Scenes.CurrentName == SplashScript.HomeScene, out _);
    }

    /// <summary>Steps frames a little real time apart until <paramref name="done"/>; the longest frame on the way.</summary>
    private void StepUntil(Func<bool> done, out TimeSpan longest, double seconds = 30)
    {
        // Stays zero if the condition already holds, as no frame is run then. A frame-time check
        // means something only when the condition is false at the call.
        longest = TimeSpan.Zero;
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            // The deadline is in real seconds, not the game's clock, and the message lists the
            // sub-types received so that a missing call can be told from a missing reaction.
            Assert.True(deadline.Elapsed.TotalSeconds < seconds, "waited in vain; the server heard: "
                + string.Join(", ", _server.Received.Select(r => r.Field("apiSubType"))));
            _clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            // Times the Step alone: neither the condition, which may query the database, nor the
            // sleep counts towards the longest frame.
            var frame = Stopwatch.StartNew();
            _host.Step();
            if (frame.Elapsed > longest)
                longest = frame.Elapsed;
            // Gives the server and background work real time to get on between frames.
            Thread.Sleep(2);
        }
    }

    private bool Logged(string start)
    {
        lock (_log) return _log.Any(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    private bool Heard(string subType) => _server.Received.Any(r => r.Field("apiSubType") == subType);

    /// <summary>
    /// One configuration row as JSON. The extra text goes in just before the closing brace, so it
    /// must begin with its own comma. Month and the row-without-fields case edit this text by exact
    /// Replace, which does nothing when the pattern is not found, so a change of spelling or
    /// spacing here must be made there too.
    /// </summary>
    private static string Row(int type, string extra = "") =>
        "{\"type\":" + type + ",\"title\":\"t\",\"status\":100,\"tag1\":\"1\",\"tag2\":null,\"tag3\":\"\",\"tag4\":null,\"tag5\":null,"
        + "\"dt\":\"2026-01-02 03:04:05\",\"isDel\":0,\"updatedAt\":\"2026-01-02 03:04:05\",\"createdAt\":\"2026-01-01 00:00:00\","
        + "\"ts\":0,\"actDt\":\"2001-01-01 00:00:00\",\"minVersion\":0,\"os\":\"android\"" + extra + "}";

    /// <summary>
    /// Puts a comma before each row but the first; a count of 0 gives "[]".
    /// </summary>
    private static string Rows(int count, Func<int, string> row)
    {
        var data = new StringBuilder("[");
        for (var i = 0; i < count; i++)
            data.Append(i > 0 ? "," : "").Append(row(i));
        return data.Append(']').ToString();
    }

    public static TheoryData<string> ConfigurationReplies => new()
    {
        "10,000 rows", "100,000 rows", "15 MB", "rows without their fields", "1,000 daily-reward months",
    };

    /// <summary>A month of daily rewards far from any the game ships, with one reward of its own.</summary>
    private static string Month(int i) =>
        Row(300_000 + i).Replace("\"tag1\":\"1\"", "\"tag1\":{\"DailyReward\":[{\"id\":" + (1_000_000 + i) + ",\"itemQty\":5,\"itemOrder\":1}]}")
            .Replace("\"tag3\":\"\"", "\"tag3\":\"" + (3000 + i / 12) + "\"").Replace("\"tag4\":null", "\"tag4\":\"" + (i % 12 + 1) + "\"");

    /// <summary>The types the hostile rows take: none the game ships or reads.</summary>
    private const string Ours = "type BETWEEN 100000 AND 199999 OR type BETWEEN 300000 AND 399999";

    /// <summary>
    /// Counts on the game's own live connection, so it needs a launched game.
    /// </summary>
    private static int Stored(string where) =>
        DatabaseManager.instance.dbConn.ExecuteScalar<int>("SELECT count(*) FROM FeaturesConfig WHERE " + where);

    [Theory]
    [MemberData(nameof(ConfigurationReplies))]
    public void A_hostile_configuration_reply_costs_no_frame_and_leaves_the_shipped_rows(string reply)
    {
        // The first case has exactly the maximum number of rows and must be stored. The 100,000
        // short rows take types 100000 to 199999, filling the first range of Ours. The padded rows
        // are some 3,080 characters each, so 5,000 of them make about 15.4 million. The default
        // case sends two rows of shipped types, one lacking its status and the other its type.
        var data = reply switch
        {
            "10,000 rows" => Rows(ConfigRowsReply.MaxRows, i => Row(100_000 + i)),
            "100,000 rows" => Rows(100_000, i => "{\"type\":" + (100_000 + i) + ",\"status\":100}"),
            "15 MB" => Rows(5_000, i => Row(100_000 + i, ",\"pad\":\"" + new string('p', 2_800) + "\"")),
            "1,000 daily-reward months" => Rows(1_000, Month),
            _ => "[" + Row(FeaturesTypes.INTERSTITIAL_ADS_Def1).Replace("\"status\":100,", "") + ","
                 + Row(FeaturesTypes.BANNERS_ADS).Replace("\"type\":" + FeaturesTypes.BANNERS_ADS + ",", "") + "]",
        };
        // Holds the reply back until the shipped rows have been read, so that the snapshot cannot
        // already contain its effect.
        var release = new TaskCompletionSource();
        _replies.BySubType["GetConfigs"] = Reply.Envelope(100, data).When(release.Task);
        Launch();
        StepUntil(() => Heard("GetConfigs"), out _);
        var shipped = ShippedRows();

        release.SetResult();
        // For a refused reply no row may appear in either range. The rows without fields use
        // shipped types, so for them this count says nothing and the comparison with the snapshot
        // does the work.
        var (ours, expected) = reply switch
        {
            "10,000 rows" => ("type BETWEEN 100000 AND 199999", ConfigRowsReply.MaxRows),
            "1,000 daily-reward months" => ("type BETWEEN 300000 AND 399999", 1_000),
            _ => (Ours, 0),
        };
        var stored = expected > 0;
        // Stored, and each month handed to the daily rewards (a reward row of its own), or refused.
        StepUntil(() => stored
            ? Stored(ours) == expected && (reply != "1,000 daily-reward months"
                || DatabaseManager.instance.dbConn.ExecuteScalar<int>("SELECT count(*) FROM DailyRewardDef WHERE year >= 3000") == expected)
            : Logged("Exception in backend reply " + Constants.GetConfigs), out var longest);
        // A few frames more: what the reply set off runs on them.
        var settle = Stopwatch.StartNew();
        // Half a second of real time, with its own longest frame, so that work put off until after
        // the store is held to the limit as well.
        StepUntil(() => settle.Elapsed > TimeSpan.FromSeconds(0.5), out var after);

        _output.WriteLine($"| {reply} | {data.Length:N0} characters | longest frame {Math.Max(longest.TotalMilliseconds, after.TotalMilliseconds):F1} ms | {(stored ? "stored" : "refused")} |");
        Assert.True(longest < LongestFrameAllowed && after < LongestFrameAllowed, $"a frame took {longest.TotalMilliseconds:F0} / {after.TotalMilliseconds:F0} ms");
        Assert.Equal(expected, Stored(ours));
        // As a kill right after the store leaves the folder: the rows are all there, in a sound file.
        var copy = Path.Combine(_folder, "after-kill");
        // The copies go to a subfolder, which GetFiles does not search. The trailing wildcard also
        // takes SQLite's journal files, without which the copy could lack rows already committed.
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(_folder, Constants.DatabaseName + "*"))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        using (var killed = new SQLite.SQLiteConnection(Path.Combine(copy, Constants.DatabaseName)))
        {
            Assert.Equal("ok", killed.ExecuteScalar<string>("PRAGMA integrity_check"));
            Assert.Equal(expected, killed.ExecuteScalar<int>("SELECT count(*) FROM FeaturesConfig WHERE " + ours));
        }
        Assert.Equal(shipped, ShippedRows());
        // The hostile row of this type carries tag1 "1", so "120" shows that it did not replace
        // the shipped one.
        Assert.Equal("120", DatabaseManager.instance.GetFeaturesConfig(FeaturesTypes.INTERSTITIAL_ADS_Def1)!.tag1);
        Assert.Equal(SplashScript.HomeScene, _host.Engine.Scenes.CurrentName);
    }

    /// <summary>What the rows below the reply's say (their throttle stamps move with play).</summary>
    private static List<string> ShippedRows() =>
        DatabaseManager.instance.dbConn.Query<FeaturesConfig>("SELECT * FROM FeaturesConfig WHERE NOT (" + Ours + ") ORDER BY type")
            .Select(r => string.Join("|", r.type, r.title, r.status, r.tag1, r.tag2, r.tag3, r.tag4, r.tag5, r.minVersion)).ToList();

    [Fact]
    public void A_server_gift_the_balance_cannot_hold_is_refused_and_said_so()
    {
        // The gift is 2147483647, the largest int, so adding it to any balance above zero passes
        // the int range.
        _replies.BySubType["GetSysGift"] = Reply.Envelope(100, int.MaxValue.ToString());
        _replies.BySubType["AvailSysGift"] = Reply.Envelope(100, "100");
        Launch();
        var before = Globals.userProfile!.stars;
        var gift = _host.Engine.Scenes.CurrentRoot!.Add(new GiftManager(() => AppManager.instance));

        gift.init();
        // The button becomes active after the server's answer has been handled, so the click has
        // to wait for it.
        StepUntil(() => gift.giftBtn.Active, out _);
        gift.onBtnGiftClick();
        // Matches only an info dialog showing the refusal text, so another message in the same
        // dialog does not end the wait.
        StepUntil(() => ScreensManager.instance!.NodeOf(ScreenType.InfoDialog) is InfoDialog { infoText.Text: GiftManager.RefusedGiftMsg }, out var longest);

        Assert.True(longest < LongestFrameAllowed);
        Assert.Equal(before, Globals.userProfile!.stars);
        // Checked in the store as well as in memory, since a refusal that touched either would
        // change the balance now or at the next start.
        Assert.Equal(before, DatabaseManager.instance.GetUserProfile()!.stars);
        Assert.True(Logged("Refused 2147483647 diamonds from the server gift"));
    }

    [Fact]
    public void A_sign_in_that_offers_an_impossible_profile_fails_and_keeps_the_player()
    {
        // The facebookId matches the local account, so the offer is for the right person, while
        // the negative stars and best score make it impossible.
        _replies.BySubType["GetUserProfileByFBId"] = Reply.Envelope(100,
            "[{\"userId\":\"hostile\",\"facebookId\":\"fb-hostile\",\"stars\":-99999,\"maxScore\":\"-5\",\"score\":\"0\"}]");
        Launch();
        var player = Globals.userProfile!.userId;
        // Null until the callback runs, which tells no answer yet from a reported failure.
        int? status = null;

        AppManager.instance.linkFacebookUser(s => status = s);
        StepUntil(() => status is not null, out var longest);

        Assert.Equal(Constants.Failure, status);
        Assert.True(longest < LongestFrameAllowed);
        var stored = DatabaseManager.instance.GetUserProfile()!;
        // Compares both ids at once: the player in memory and the one stored must be the one from
        // before the sign-in.
        Assert.Equal((player, player), (Globals.userProfile!.userId, stored.userId));
        Assert.True(stored.stars >= 0);
        // Digits alone, so the offered "-5" would fail here.
        Assert.Matches("^[0-9]+$", stored.maxScore);
        Assert.DoesNotContain(DatabaseManager.instance.dbConn.Query<UserProfile>("SELECT * FROM UserProfile"), p => p.userId == "hostile");
    }
}
