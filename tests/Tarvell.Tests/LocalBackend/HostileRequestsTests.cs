/*
 * Sends malformed, oversized and unauthorised requests to a real tool process, then checks the
 * status, that the tool still answers, and that the data it keeps reads the same. The tests of
 * HostileRequestsTests share one RunningTool through the class fixture, so what one test stores is
 * still there for the next. Post covers what an ordinary HTTP client can send, and
 * RunningTool.RawStatus the byte sequences it cannot. ToolStopTests starts a tool of its own,
 * because stopping the shared one would take it from the other tests.
 */
using System.Net;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Tarvell.Tests.LocalBackend;

/// <summary>
/// Hostile requests against the running tool: each gets its refusal, the tool goes on serving,
/// and what it stores is the same afterwards.
/// </summary>
public sealed class HostileRequestsTests : IClassFixture<RunningTool>, IAsyncLifetime
{
    /// <summary>
    /// The social id must belong to an entry in the fixture's accounts array, or First in
    /// VictimToken throws.
    /// </summary>
    private const string Victim = "p001-076ab009", VictimSocialId = "fb-10001";
    private const string Holder = "platform-holder", HolderAccount = "apple-holder-secret-1";
    private readonly RunningTool _tool;
    private readonly HttpClient _http = new();

    public HostileRequestsTests(RunningTool tool) => _tool = tool;

    /// <summary>
    /// xUnit runs this before every test case, so the holder is uploaded to the shared tool again
    /// and again; the same values each time leave the same profile behind.
    /// </summary>
    public async Task InitializeAsync() =>
        await Post("SaveUserProfile", new JObject { ["userId"] = Holder, ["loginType"] = "APPLE", ["emailId"] = HolderAccount, ["pushDeviceToken"] = "push-of-holder", ["stars"] = 7 },
            Holder, loginType: "APPLE", emailId: HolderAccount);

    /// <summary>
    /// Closes only this case's client. The tool belongs to the fixture and lives until the last
    /// test of the class is done.
    /// </summary>
    public Task DisposeAsync()
    {
        _http.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The token is read from the fixture file at each use, so it follows the fixture when that
    /// changes.
    /// </summary>
    private static string VictimToken =>
        (string)JObject.Parse(File.ReadAllText(Tarvell.LocalBackend.Routed.World.FixturePath))["accounts"]!.First(a => (string?)a["id"] == VictimSocialId)["token"]!;

    /// <summary>
    /// The defaults describe a caller who proves nothing: no token, and "NA" for login type and
    /// email. Null data goes out as an empty field.
    /// </summary>
    private async Task<(int Http, string Body)> Post(string subType, JToken? data, string userId, string token = "", string loginType = "NA", string emailId = "NA",
        string facebookId = "", string manager = "userProfileMgr")
    {
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["data"] = data?.ToString() ?? "", ["apiSubType"] = subType, ["userId"] = userId, ["firstName"] = "PWNED", ["country"] = "Canada",
            ["loginType"] = loginType, ["fbAccessToken"] = token, ["facebookId"] = facebookId, ["emailId"] = emailId, ["appId"] = "pell",
        });
        // PostAsync does not throw on a 4xx answer, so a refusal comes back as a plain number for
        // the caller to compare.
        var reply = await _http.PostAsync(_tool.RootUrl + "api/" + manager, form);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>What the tool keeps about the victim and the platform account's holder, read through the calls that may read it.</summary>
    private async Task<string> Stored() => string.Join("\n",
        (await Post("GetUserProfileByFBId", null, "observer", VictimToken)).Body,
        (await Post("GetSysGift", null, Victim, VictimToken, manager: "miscMgr")).Body,
        (await Post("GetGifts", new JObject { ["type"] = 200210 }, Victim, VictimToken, manager: "giftMgr")).Body,
        (await Post("GetUserProfileByAppleId", null, "observer", loginType: "APPLE", emailId: HolderAccount)).Body);

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    private static byte[] WithBody(string head, int bodyBytes)
    {
        var bytes = new byte[Encoding.ASCII.GetByteCount(head) + bodyBytes];
        Encoding.ASCII.GetBytes(head, bytes);
        // The body starts at head.Length, which is right only while the head is pure ASCII, one
        // byte a character.
        bytes.AsSpan(head.Length).Fill((byte)'a');
        return bytes;
    }

    /// <summary>
    /// The names must match the InlineData texts below exactly; an unknown one throws. The 10 MB
    /// header never gets its closing blank line, so its refusal has to come before the head is
    /// complete. The 40 MB request states its true length, 40 * 1024 * 1024 = 41943040, so size is
    /// the only thing wrong with it. A qty of 1e20 lies above the largest 64-bit integer, about
    /// 9.2e18.
    /// </summary>
    private Task<int> Hostile(string name) => name switch
    {
        "request line without a path" => _tool.RawStatus(Ascii("GET\r\n\r\n")),
        "header without a colon" => _tool.RawStatus(Ascii("GET /geo HTTP/1.1\r\nHost: x\r\nno colon here\r\n\r\n")),
        "chunk size that is not hex" => _tool.RawStatus(Ascii("POST /api/userProfileMgr HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\nabc\r\n0\r\n\r\n")),
        "10 MB header" => _tool.RawStatus(WithBody("GET /geo HTTP/1.1\r\nHost: x\r\nX-Big: ", 10 * 1024 * 1024)),
        "40 MB body" => _tool.RawStatus(WithBody("POST /api/userProfileMgr HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 41943040\r\n\r\n", 40 * 1024 * 1024)),
        "another player's userId" => Status(Post("SaveUserProfile", new JObject { ["userId"] = Victim, ["firstName"] = "PWNED", ["stars"] = 99999 }, Victim)),
        "social id without its token" => Status(Post("GetOwnLeaderBoard", new JObject { ["lbType"] = 10, ["maxScore"] = "999999999999" }, Victim, loginType: "FB", facebookId: VictimSocialId, manager: "leaderBoardMgr")),
        "server gift of a social account without its token" => Status(Post("AvailSysGift", null, Victim, loginType: "FB", facebookId: VictimSocialId, manager: "miscMgr")),
        "platform account's profile without its id" => Status(Post("SaveUserProfile", new JObject { ["userId"] = Holder, ["stars"] = 99999 }, Holder)),
        "gift qty 1e20" => Status(Post("UserGiftHandler", JToken.Parse("[{\"_id\":\"g-1\",\"toUserId\":\"" + Victim + "\",\"qty\":1e20,\"status\":210}]"), "intruder", manager: "giftMgr")),
        "gift qty -5" => Status(Post("UserGiftHandler", JToken.Parse("[{\"_id\":\"g-2\",\"toUserId\":\"" + Victim + "\",\"qty\":-5,\"status\":210}]"), "intruder", manager: "giftMgr")),
        "profile with -5 diamonds" => Status(Post("SaveUserProfile", new JObject { ["userId"] = "intruder", ["stars"] = -5 }, "intruder")),
        _ => throw new ArgumentException(name),
    };

    private static async Task<int> Status(Task<(int Http, string Body)> call) => (await call).Http;

    /// <summary>
    /// The expected codes keep the reasons apart: 400 for text that cannot be parsed or an amount
    /// out of range, 431 and 413 for size, 403 when the caller does not prove to be the account it
    /// names.
    /// </summary>
    [Theory]
    [InlineData("request line without a path", 400)]
    [InlineData("header without a colon", 400)]
    [InlineData("chunk size that is not hex", 400)]
    [InlineData("10 MB header", 431)]
    [InlineData("40 MB body", 413)]
    [InlineData("another player's userId", 403)]
    [InlineData("social id without its token", 403)]
    [InlineData("server gift of a social account without its token", 403)]
    [InlineData("platform account's profile without its id", 403)]
    [InlineData("gift qty 1e20", 400)]
    [InlineData("gift qty -5", 400)]
    [InlineData("profile with -5 diamonds", 400)]
    public async Task A_hostile_request_is_refused_and_the_tool_serves_on_with_nothing_changed(string name, int expected)
    {
        // Taken anew in each case and compared with itself later, so the cases can run in any
        // order on the shared tool.
        var before = await Stored();

        var status = await Hostile(name);

        Assert.True(expected == status, $"{name}: {status}");
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(_tool.RootUrl + "geo")).StatusCode);
        Assert.Equal(before, await Stored());
        // Output grows over the shared tool's whole life, so a crash message from an earlier case
        // fails this check too.
        Assert.DoesNotContain("Unhandled exception", _tool.Output);
    }

    [Fact]
    public async Task Naming_another_platform_account_gives_its_holder_without_the_push_token_and_a_guess_gives_nothing()
    {
        // The caller's userId is not the holder's, so the row can only be found by the platform
        // account in emailId.
        var named = await Post("GetUserProfileByAppleId", null, "someone", loginType: "APPLE", emailId: HolderAccount);
        var guessed = await Post("GetUserProfileByAppleId", null, "someone", loginType: "APPLE", emailId: "apple-holder-secret-2");

        var holder = (JObject)((JArray)JObject.Parse(named.Body)["data"]!).Single();
        // The indexer gives null only for a missing key, since a JSON null would be a JValue; the
        // push token stored by InitializeAsync must therefore be left out altogether.
        Assert.Equal((Holder, null), ((string?)holder["userId"], holder["pushDeviceToken"]));
        Assert.Empty((JArray)JObject.Parse(guessed.Body)["data"]!);
    }

    [Fact]
    public async Task A_slow_drip_of_headers_is_cut_off_while_others_are_served()
    {
        // Left unawaited so that it runs during the next request. The 240 bytes with 100 ms after
        // each would take 24 seconds, longer than the 20 seconds RawStatus reads, so a 408 is seen
        // only if the server gives up early.
        var drip = _tool.RawStatus(Ascii("GET /geo HTTP/1.1\r\nHost: x\r\nX-Slow: " + new string('a', 200) + "\r\n\r\n"), pause: TimeSpan.FromMilliseconds(100));

        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(_tool.RootUrl + "geo")).StatusCode);
        Assert.Equal(408, await drip);
    }

    [Fact]
    public async Task A_forged_log_line_in_a_user_id_stays_escaped_in_the_tools_log()
    {
        await Post("GetSysGift", null, "caller-x\n00:00:00.000 1200 miscMgr/GetSysGift user=forged -> 100", manager: "miscMgr");
        // Allows for a log line that reaches the file shortly after the reply.
        await Task.Delay(100);

        var lines = File.ReadAllLines(_tool.LogFile);
        Assert.DoesNotContain(lines, l => l.StartsWith("00:00:00.000", StringComparison.Ordinal));
        // The verbatim string looks for a literal backslash and u000a. It also proves that the
        // call was logged, without which the check above would pass on an empty log.
        Assert.Contains(lines, l => l.Contains(@"user=caller-x\u000a00:00:00.000", StringComparison.Ordinal));
    }
}

/// <summary>The tool's stop as CI makes it.</summary>
public sealed class ToolStopTests
{
    [Fact]
    public async Task At_sigterm_the_tool_stops_with_status_zero_and_says_so()
    {
        using var tool = new RunningTool();
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(tool.RootUrl + "geo")).StatusCode);

        // Terminate kills a tool that outlasts its wait, and that gives another exit status, so
        // zero means the tool ended by itself.
        Assert.Equal(0, tool.Terminate());
        // Read only after Terminate, which waits until the redirected output has been read to its
        // end.
        Assert.Contains("local-backend: stopped", tool.Output);
        Assert.DoesNotContain("Unhandled exception", tool.Output);
    }
}
