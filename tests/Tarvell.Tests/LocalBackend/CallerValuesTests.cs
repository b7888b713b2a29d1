/*
 * Checks how the local backend handles values that callers choose: numbers out of range, a newline
 * in a user id, and requests for other players' profiles. Each test gets its own backend with one
 * stored player, caller-1. Refusals are judged by comparing the stored players and gifts as text
 * before and after the call, while the log and privacy tests read the backend's log lines and
 * replies directly.
 */
using Newtonsoft.Json.Linq;

namespace Tarvell.Tests.LocalBackend;

/// <summary>What callers send the local backend that it must not take: numbers out of range, lines forged into its log, other players' secrets asked for.</summary>
public sealed class CallerValuesTests : IAsyncLifetime
{
    private RoutedBackendRig _rig = null!;

    public async Task InitializeAsync()
    {
        _rig = new RoutedBackendRig();
        // Gives caller-1 valid stars and a best score, so that a refused profile has stored values
        // it could have overwritten.
        await _rig.Call("userProfileMgr", "SaveUserProfile", new JObject { ["userId"] = "caller-1", ["stars"] = 10, ["maxScore"] = "5" });
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// All players and gifts as one text, so a record that was added, removed or changed anywhere
    /// makes the comparison fail.
    /// </summary>
    private string Stored() => string.Join("\n", _rig.World.Players.Select(p => p.ToString())) + "\n" + string.Join("\n", _rig.World.Gifts.Select(g => g.ToString()));

    /// <summary>
    /// The payloads are raw JSON text because the spelling of a number matters: Newtonsoft reads
    /// 1e20 as a floating-point value but the same amount written whole as a big integer, and both
    /// must be refused. Best scores travel as strings and are tried in that form.
    /// </summary>
    public static TheoryData<string, string, string, string> OutOfRange => new()
    {
        { "a gift of 1e20 diamonds", "giftMgr", "UserGiftHandler", "[{\"_id\":\"g-1\",\"toUserId\":\"p001-076ab009\",\"qty\":1e20,\"status\":210}]" },
        { "a gift of 10^20 diamonds written whole", "giftMgr", "UserGiftHandler", "[{\"_id\":\"g-1\",\"toUserId\":\"p001-076ab009\",\"qty\":100000000000000000000,\"status\":210}]" },
        { "a gift of -5 diamonds", "giftMgr", "UserGiftHandler", "[{\"_id\":\"g-1\",\"toUserId\":\"p001-076ab009\",\"qty\":-5,\"status\":210}]" },
        { "a gift status beyond int", "giftMgr", "UserGiftHandler", "[{\"_id\":\"g-1\",\"toUserId\":\"p001-076ab009\",\"qty\":5,\"status\":1e20}]" },
        { "a profile with -1 diamonds", "userProfileMgr", "SaveUserProfile", "{\"userId\":\"caller-1\",\"stars\":-1}" },
        { "a profile with 1e20 diamonds", "userProfileMgr", "SaveUserProfile", "{\"userId\":\"caller-1\",\"stars\":1e20}" },
        { "a profile with a negative best score", "userProfileMgr", "SaveUserProfile", "{\"userId\":\"caller-1\",\"maxScore\":\"-5\"}" },
        { "a profile with a best score longer than the game keeps", "userProfileMgr", "SaveUserProfile", "{\"userId\":\"caller-1\",\"maxScore\":\"" + new string('9', 129) + "\"}" },
        { "a leaderboard join with a score of 1e20", "leaderBoardMgr", "GetLeaderBoard", "{\"lbType\":10,\"maxScore\":\"1e20\"}" },
        { "a leaderboard kind beyond int", "leaderBoardMgr", "GetOwnLeaderBoard", "{\"lbType\":1e20,\"maxScore\":\"5\"}" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public async Task A_number_out_of_range_is_a_400_refusal_and_changes_nothing(string why, string manager, string subType, string data)
    {
        var before = Stored();

        var (http, envelope) = await _rig.Exchange(manager, subType, JToken.Parse(data));

        Assert.True(http == 400, why + ": HTTP " + http);
        // The refusal shows twice, as the HTTP code and as the status inside the envelope.
        Assert.Equal(400, (int)envelope["status"]!);
        Assert.Equal(before, Stored());
    }

    [Fact]
    public async Task A_new_players_refused_first_call_leaves_no_welcome_behind_and_the_next_call_gets_it()
    {
        // The backend has not seen fresh-1 before, so this refused call is also the player's first
        // contact.
        var refused = await _rig.Exchange("giftMgr", "UserGiftHandler", JToken.Parse("[{\"_id\":\"g-9\",\"toUserId\":\"caller-1\",\"qty\":1e20,\"status\":210}]"), userId: "fresh-1");

        Assert.Equal(400, refused.Http);
        Assert.DoesNotContain(_rig.World.Gifts, g => (string?)g["toUserId"] == "fresh-1");
        // A new player is welcomed with three gifts. Fewer here would mean that the refused call
        // had used up the welcome, more that it was given twice.
        Assert.Equal(3, ((JArray)(await _rig.Call("giftMgr", "GetGifts", new JObject { ["type"] = 200210 }, userId: "fresh-1"))["data"]!).Count);
    }

    [Fact]
    public async Task A_callers_newline_stays_inside_its_own_log_line()
    {
        // Everything after the newline has the shape of a complete log entry, so written raw it
        // would read as a second call by another user.
        var forged = "caller-1\n00:00:00.000 1200 miscMgr/GetSysGift user=forged -> 100";

        await _rig.Call("miscMgr", "GetSysGift", null, userId: forged);

        string[] lines;
        // The backend can still be adding lines while the test reads, so the list is copied under
        // its lock and examined afterwards.
        lock (_rig.Log) lines = _rig.Log.ToArray();
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        Assert.Contains(lines, l => l.Contains(@"user=caller-1\u000a00:00:00.000", StringComparison.Ordinal));
    }

    [Fact]
    public async Task No_reply_about_another_player_carries_their_platform_id_or_push_token()
    {
        var test = _rig.World.TestAccount!;
        // Every stored player is given both values directly in the world; otherwise a reply could
        // lack them simply because there was nothing to leave out.
        foreach (var player in _rig.World.Players)
        {
            player["emailId"] = "apple-secret-" + player["userId"];
            player["pushDeviceToken"] = "push-" + player["userId"];
        }
        await _rig.Call("userProfileMgr", "SaveUserProfile", new JObject { ["userId"] = "holder", ["loginType"] = "APPLE", ["emailId"] = "apple-holder-1", ["pushDeviceToken"] = "push-holder" },
            userId: "holder", loginType: "APPLE", emailId: "apple-holder-1");

        var another = await _rig.Call("userProfileMgr", "GetUserProfile", new JObject { ["userId"] = "p001-076ab009" });
        var friends = await _rig.Call("userProfileMgr", "GetFrndsProfile", null, token: test.Token);
        // The caller has a different user id but names the holder's platform id, as a player does
        // on a second device, and so gets the holder's profile as their own.
        var onAnotherDevice = await _rig.Call("userProfileMgr", "GetUserProfileByAppleId", null, userId: "new-guest", loginType: "APPLE", emailId: "apple-holder-1");
        var board = await _rig.Call("leaderBoardMgr", "GetLeaderBoard", new JObject { ["lbType"] = 10, ["maxScore"] = "5" });

        // The single requested profile comes first in the joined list, which the check on element
        // 0 below relies on.
        var aboutOthers = ((JArray)another["data"]!).Concat((JArray)friends["data"]!).Concat((JArray)board["data"]!).Cast<JObject>().ToList();
        // Keeps the next assertion from passing on an empty or nearly empty list.
        Assert.True(aboutOthers.Count > 100);
        // An indexer on a JObject gives null only for a missing key, so both keys have to be
        // absent; a key present with a JSON null would fail.
        Assert.All(aboutOthers, p => Assert.Null(p["emailId"] ?? p["pushDeviceToken"]));
        Assert.Equal("Nia Lund", (string?)aboutOthers[0]["firstName"]);
        var own = (JObject)((JArray)onAnotherDevice["data"]!).Single();
        // Even the owner's reply holds back the push token, while the platform id the caller
        // already named is returned.
        Assert.Equal(("holder", "apple-holder-1", null), ((string?)own["userId"], (string?)own["emailId"], own["pushDeviceToken"]));
    }
}
