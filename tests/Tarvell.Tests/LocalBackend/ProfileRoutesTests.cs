/*
 * Checks profile look-ups by player id and by platform account, the one-time server gift, and the
 * settings written for the game. Each test gets a fresh RoutedBackendRig, whose World and Log can
 * be inspected directly beside the replies. Call passes loginType and emailId on every request,
 * with "NA" when there is no sign-in. An envelope status of 100 means success; refusals are only
 * checked to be something else.
 */
using Newtonsoft.Json.Linq;
using Tarvell.LocalBackend.Routed;
using Tarvell.LocalBackend.Server;

namespace Tarvell.Tests.LocalBackend;

/// <summary>The local backend's profile look-ups and server gift over real sockets.</summary>
public sealed class ProfileRoutesTests : IAsyncLifetime
{
    private const string Account = "apple-000123";
    private RoutedBackendRig _rig = null!;

    public Task InitializeAsync()
    {
        _rig = new RoutedBackendRig();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    private Task<JObject> Call(string manager, string subType, JToken? data, string userId = "caller-1",
        string loginType = "NA", string emailId = "NA") =>
        _rig.Call(manager, subType, data, userId, loginType: loginType, emailId: emailId);

    private static int Status(JObject envelope) => (int)envelope["status"]!;

    [Fact]
    public async Task Another_players_profile_comes_by_id_without_their_sign_in_or_push_identity()
    {
        // Both private fields get a value first, because their absence from the reply would prove
        // nothing for a player who has none.
        var known = _rig.World.Players.First(p => (string?)p["facebookId"] is not null);
        known["emailId"] = "apple-fixture-1";
        known["pushDeviceToken"] = "push-1";

        var found = (JArray)(await Call("userProfileMgr", "GetUserProfile", new JObject { ["userId"] = known["userId"] }))["data"]!;
        var unknown = await Call("userProfileMgr", "GetUserProfile", new JObject { ["userId"] = "nobody" });
        // Leaving out the id differs from naming an unknown one: the first is refused, the second
        // succeeds with an empty list.
        var unnamed = await Call("userProfileMgr", "GetUserProfile", new JObject());

        var shown = (JObject)found.Single();
        // The social id stays visible to other players, unlike the two fields checked next.
        Assert.Equal(((string?)known["firstName"], (string?)known["facebookId"]), ((string?)shown["firstName"], (string?)shown["facebookId"]));
        Assert.Null(shown["emailId"]);
        Assert.Null(shown["pushDeviceToken"]);
        Assert.Empty((JArray)unknown["data"]!);
        Assert.NotEqual(100, Status(unnamed));
    }

    [Fact]
    public async Task A_platform_account_finds_the_profile_that_uploaded_it_and_none_before()
    {
        // An empty list here ties the later match to the upload and not to the fixture.
        var before = await Call("userProfileMgr", "GetUserProfileByAppleId", null, loginType: "APPLE", emailId: Account);
        Assert.Empty((JArray)before["data"]!);

        var upload = new JObject { ["userId"] = "caller-1", ["firstName"] = "Ada", ["loginType"] = "APPLE", ["emailId"] = Account, ["stars"] = 900 };
        Assert.Equal(100, Status(await Call("userProfileMgr", "SaveUserProfile", upload, loginType: "APPLE", emailId: Account)));
        // Asked under a different userId, so only the platform account can lead to caller-1.
        var onAnotherDevice = await Call("userProfileMgr", "GetUserProfileByAppleId", null, userId: "new-guest", loginType: "APPLE", emailId: Account);

        var holder = (JObject)((JArray)onAnotherDevice["data"]!).Single();
        Assert.Equal(("caller-1", 900), ((string?)holder["userId"], (int)holder["stars"]!));
        // The platform account's identifier is the holder's only secret: the log names the holder, not it.
        Assert.Contains(_rig.Log, l => l.Contains("1100 userProfileMgr/GetUserProfileByAppleId holder=caller-1 -> 100 rows=1", StringComparison.Ordinal));
        Assert.DoesNotContain(_rig.Log, l => l.Contains(Account, StringComparison.Ordinal));
    }

    /// <summary>
    /// Type and identifier must both fit: "12345" fails under APPLE, and the identifier that works
    /// in the test above fails under FB.
    /// </summary>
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
        // GetSysGift only looks, while AvailSysGift takes. The first claim answers 100 and a
        // repeat 0, both in data, and the waiting amount drops from 50 to 0.
        Assert.Equal(50, (int)(await Call("miscMgr", "GetSysGift", null))["data"]!);
        Assert.Equal(100, (int)(await Call("miscMgr", "AvailSysGift", null))["data"]!);
        Assert.Equal(0, (int)(await Call("miscMgr", "AvailSysGift", null))["data"]!);
        Assert.Equal(0, (int)(await Call("miscMgr", "GetSysGift", null))["data"]!);
        // The claim is kept per player, so a second caller still finds the full amount.
        Assert.Equal(50, (int)(await Call("miscMgr", "GetSysGift", null, userId: "caller-2"))["data"]!);
        // "NA" is no player id, so nothing can be claimed under it.
        Assert.NotEqual(100, Status(await Call("miscMgr", "AvailSysGift", null, userId: "NA")));
    }

    [Fact]
    public void The_game_settings_name_the_platform_account_of_the_fixture()
    {
        var settings = GameSettingsFile.For(_rig.Server, _rig.World);

        var platform = (JObject)settings["localPlatformAccount"]!;
        Assert.Equal(((string?)_rig.World.TestPlatformAccount!["userId"], "Authorized"), ((string?)platform["userId"], (string?)platform["credentialState"]));
        // The comparison above would also hold if both ids were missing; this line then throws,
        // and it fails for ids of five characters or fewer.
        Assert.True(((string)platform["userId"]!).Length > 5);
    }
}
