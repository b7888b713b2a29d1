using Newtonsoft.Json.Linq;
using Tarvell.LocalBackend.Routed;
using Tarvell.LocalBackend.Server;

namespace Tarvell.Tests.LocalBackend;

/// <summary>The local backend's profile look-ups and server gift over real sockets.</summary>
public sealed class ProfileRoutesTests : IAsyncLifetime
{
    private const string Account = "apple-000123";
    private readonly List<string> _log = new();
    private readonly HttpClient _http = new();
    private LocalBackendServer _server = null!;
    private World _world = null!;

    public Task InitializeAsync()
    {
        _world = World.Load();
        _server = new LocalBackendServer(RoutedBackend.Standard(_world, line => { lock (_log) _log.Add(line); }));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    private async Task<JObject> Call(string manager, string subType, JToken? data, string userId = "caller-1",
        string loginType = "NA", string emailId = "NA")
    {
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["data"] = data?.ToString() ?? "", ["apiSubType"] = subType, ["userId"] = userId, ["firstName"] = "Guest 1767000000",
            ["country"] = "Canada", ["maxExp"] = "5", ["loginType"] = loginType, ["emailId"] = emailId, ["fbAccessToken"] = "", ["appId"] = "pell",
        });
        var reply = await _http.PostAsync(_server.BaseUrl + manager, form);
        return JObject.Parse(await reply.Content.ReadAsStringAsync());
    }

    private static int Status(JObject envelope) => (int)envelope["status"]!;

    [Fact]
    public async Task Another_players_profile_comes_by_id_without_their_sign_in_or_push_identity()
    {
        var known = _world.Players.First(p => (string?)p["facebookId"] is not null);
        known["emailId"] = "apple-fixture-1";
        known["pushDeviceToken"] = "push-1";

        var found = (JArray)(await Call("userProfileMgr", "GetUserProfile", new JObject { ["userId"] = known["userId"] }))["data"]!;
        var unknown = await Call("userProfileMgr", "GetUserProfile", new JObject { ["userId"] = "nobody" });
        var unnamed = await Call("userProfileMgr", "GetUserProfile", new JObject());

        var shown = (JObject)found.Single();
        Assert.Equal(((string?)known["firstName"], (string?)known["facebookId"]), ((string?)shown["firstName"], (string?)shown["facebookId"]));
        Assert.Null(shown["emailId"]);
        Assert.Null(shown["pushDeviceToken"]);
        Assert.Empty((JArray)unknown["data"]!);
        Assert.NotEqual(100, Status(unnamed));
    }

    [Fact]
    public async Task A_platform_account_finds_the_profile_that_uploaded_it_and_none_before()
    {
        var before = await Call("userProfileMgr", "GetUserProfileByAppleId", null, loginType: "APPLE", emailId: Account);
        Assert.Empty((JArray)before["data"]!);

        var upload = new JObject { ["userId"] = "caller-1", ["firstName"] = "Ada", ["loginType"] = "APPLE", ["emailId"] = Account, ["stars"] = 900 };
        Assert.Equal(100, Status(await Call("userProfileMgr", "SaveUserProfile", upload, loginType: "APPLE", emailId: Account)));
        var onAnotherDevice = await Call("userProfileMgr", "GetUserProfileByAppleId", null, userId: "new-guest", loginType: "APPLE", emailId: Account);

        var holder = (JObject)((JArray)onAnotherDevice["data"]!).Single();
        Assert.Equal(("caller-1", 900), ((string?)holder["userId"], (int)holder["stars"]!));
        Assert.Contains(_log, l => l.Contains("1100 userProfileMgr/GetUserProfileByAppleId account=" + Account + " -> 100 rows=1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("NA", "NA")]
    [InlineData("APPLE", "NA")]
    [InlineData("APPLE", "12345")]
    [InlineData("FB", Account)]
    public async Task A_platform_look_up_without_a_platform_account_is_refused(string loginType, string emailId)
    {
        var reply = await Call("userProfileMgr", "GetUserProfileByAppleId", null, loginType: loginType, emailId: emailId);

        Assert.NotEqual(100, Status(reply));
    }

    [Fact]
    public async Task Every_new_player_has_fifty_diamonds_waiting_which_only_the_first_claim_takes()
    {
        Assert.Equal(50, (int)(await Call("miscMgr", "GetSysGift", null))["data"]!);
        Assert.Equal(100, (int)(await Call("miscMgr", "AvailSysGift", null))["data"]!);
        Assert.Equal(0, (int)(await Call("miscMgr", "AvailSysGift", null))["data"]!);
        Assert.Equal(0, (int)(await Call("miscMgr", "GetSysGift", null))["data"]!);
        Assert.Equal(50, (int)(await Call("miscMgr", "GetSysGift", null, userId: "caller-2"))["data"]!);
        Assert.NotEqual(100, Status(await Call("miscMgr", "AvailSysGift", null, userId: "NA")));
    }

    [Fact]
    public void The_game_settings_name_the_platform_account_of_the_fixture()
    {
        var settings = GameSettingsFile.For(_server, _world);

        var platform = (JObject)settings["localPlatformAccount"]!;
        Assert.Equal(((string?)_world.TestPlatformAccount!["userId"], "Authorized"), ((string?)platform["userId"], (string?)platform["credentialState"]));
        Assert.True(((string)platform["userId"]!).Length > 5);
    }
}
