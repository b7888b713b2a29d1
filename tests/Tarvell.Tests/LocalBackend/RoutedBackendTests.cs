/*
 * Exercises leaderboards, profiles, gifts, pictures and unknown routes against the fixture world,
 * through an in-process server on real sockets. Every test case builds its own RoutedBackendRig,
 * so uploads and accepted gifts do not leak between them. Call posts a request as caller-1 unless
 * told otherwise and returns the JSON envelope, and Rows takes the list out of it. Some tests also
 * read the rig's World or Log to see what was stored or written down.
 */
using System.Net;
using Newtonsoft.Json.Linq;
using Tarvell.LocalBackend.Routed;
using Tarvell.LocalBackend.Server;

namespace Tarvell.Tests.LocalBackend;

/// <summary>The local backend's routed world over real sockets: what it answers and what it refuses.</summary>
public sealed class RoutedBackendTests : IAsyncLifetime
{
    private RoutedBackendRig _rig = null!;

    public Task InitializeAsync()
    {
        _rig = new RoutedBackendRig();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    private SocialAccount Test => _rig.World.TestAccount!;

    private Task<JObject> Call(string manager, string subType, JToken? data, string userId = "caller-1", string token = "",
        string country = "Canada", string firstName = "Guest 1767000000") =>
        _rig.Call(manager, subType, data, userId, token, country, firstName);

    /// <summary>
    /// Works only for replies whose data is an array; a single object, as SaveUserProfile returns,
    /// makes the cast throw.
    /// </summary>
    private static JArray Rows(JObject envelope) => (JArray)envelope["data"]!;

    [Fact]
    public void The_fixture_holds_the_world_the_game_expects()
    {
        var players = _rig.World.Players.ToList();
        Assert.InRange(players.Count, 140, 160);
        Assert.InRange(players.Count(p => (string?)p["facebookId"] is not null), 40, 60);
        Assert.Contains(players, p => ((string?)p["firstName"])!.StartsWith("Guest ", StringComparison.Ordinal));
        // This count feeds the board test below: fifty league players and the caller make the 51
        // rows of board 5.
        Assert.Equal(50, players.Count(p => _rig.World.InLeague((string)p["userId"]!)));
        var countries = new Tarvell.Social.CountryTable();
        // A negative index means the country is missing from the game's table; the message then
        // shows which one.
        Assert.All(players, p => Assert.True(countries.IndexOf((string?)p["country"]) >= 0, (string?)p["country"]));
        // The gift test sends to the first friend, so a friend without a player in the world would
        // break it.
        Assert.All(Test.Friends, f => Assert.NotNull(_rig.World.PlayerBySocialId(f)));
        Assert.NotNull(_rig.World.GiftDefinition());
    }

    [Theory]
    [InlineData(500, 4)]     // a new caller is last of the league: three above, none below
    [InlineData(5, 51)]      // the league's top list holds the caller too
    [InlineData(10, 100)]    // the global top hundred, without the new caller
    public async Task A_caller_joins_each_board_with_the_score_it_sends(int kind, int rows)
    {
        // The score travels as zero-padded text, so "0000000" counts as 0 and puts the caller at
        // the bottom.
        var reply = await Call("leaderBoardMgr", "GetLeaderBoard", new JObject { ["lbId"] = null, ["lbType"] = kind, ["maxScore"] = "0000000" });

        var list = Rows(reply);
        Assert.Equal(rows, list.Count);
        Assert.All(list, e => Assert.Equal(kind, (int)e["type"]!));
        // Only gapless ranks are required, counted from the first row's own rank, because board
        // 500 starts three places above the caller and not at 1.
        Assert.Equal(Enumerable.Range((int)list[0]["rank"]!, list.Count), list.Select(e => (int)e["rank"]!));
        // Board 10 stops at a hundred rows, and the caller's rank of 151, checked next, is far
        // below that.
        Assert.Equal(kind != 10, list.Any(e => (string?)e["userId"] == "caller-1"));

        var own = Rows(await Call("leaderBoardMgr", "GetOwnLeaderBoard", new JObject { ["lbType"] = 10, ["maxScore"] = "0" })).Single();
        // Rank 151 means 150 players stand ahead, so adding or removing fixture players breaks
        // this line even inside the 140 to 160 allowed above.
        Assert.Equal(("caller-1", 151), ((string?)own["userId"], (int)own["rank"]!));
        Assert.Contains(_rig.Log, l => l.Contains("1058 leaderBoardMgr/GetLeaderBoard user=caller-1 lbType=" + kind + " -> 100 rows=" + rows, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_country_and_friends_boards_hold_only_their_players()
    {
        var country = Rows(await Call("leaderBoardMgr", "GetLeaderBoard", new JObject { ["lbType"] = 70, ["maxScore"] = "5" }));
        // "Canada" is what Call sends as the caller's own country by default; the board request
        // itself names none.
        Assert.All(country, e => Assert.Equal("Canada", (string?)e["country"]));

        var ids = string.Join(",", new[] { Test.Id }.Concat(Test.Friends));
        var friends = Rows(await Call("leaderBoardMgr", "GetLeaderBoard", new JObject { ["lbType"] = 20, ["maxScore"] = "5", ["fbIds"] = ids }));
        Assert.Equal(Test.Friends.Count + 1, friends.Count);
    }

    [Fact]
    public async Task The_profile_look_up_goes_by_token_and_a_kept_upload_is_found_by_it()
    {
        // An unknown token is refused, whereas a known one without a linked profile succeeds with
        // no rows.
        Assert.NotEqual(100, (int)(await Call("userProfileMgr", "GetUserProfileByFBId", null, token: "nobody's token"))["status"]!);
        Assert.Empty(Rows(await Call("userProfileMgr", "GetUserProfileByFBId", null, token: Test.Token)));

        // The upload names the account it links: kept because the caller's token is that account's.
        var upload = new JObject { ["userId"] = "caller-1", ["firstName"] = "Robin", ["facebookId"] = Test.Id, ["fbAccessToken"] = Test.Token, ["maxScore"] = "00042" };
        var echo = (JObject)(await Call("userProfileMgr", "SaveUserProfile", upload, token: Test.Token))["data"]!;
        // The score comes back as a plain number, "00042" as "42". A missing key is mapped to
        // Undefined while a JSON null would give Null, so the token must be gone from the echo
        // entirely.
        Assert.Equal(("42", JTokenType.Undefined), ((string?)echo["maxScore"], echo["fbAccessToken"]?.Type ?? JTokenType.Undefined));

        // Asked from another userId, so the match can only come from the token.
        var found = Rows(await Call("userProfileMgr", "GetUserProfileByFBId", null, userId: "another-device", token: Test.Token)).Single();
        Assert.Equal("caller-1", (string?)found["userId"]);
        Assert.DoesNotContain(_rig.Log, l => l.Contains(Test.Token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_upload_claiming_someone_elses_social_id_or_another_player_keeps_neither()
    {
        var claim = new JObject { ["userId"] = "caller-1", ["facebookId"] = Test.Id };
        var echo = (JObject)(await Call("userProfileMgr", "SaveUserProfile", claim, token: ""))["data"]!;
        // The key is still present in the echo but holds a JSON null: the claim is dropped while
        // the profile is answered.
        Assert.Equal(JTokenType.Null, echo["facebookId"]!.Type);

        // Here the data names a player other than the form's caller-1, and the whole upload is
        // refused.
        var other = await Call("userProfileMgr", "SaveUserProfile", new JObject { ["userId"] = "someone-else" });
        Assert.NotEqual(100, (int)other["status"]!);
    }

    [Fact]
    public async Task A_new_caller_finds_two_gifts_and_a_request_and_an_accepted_gift_cannot_be_taken_twice()
    {
        var inbox = Rows(await Call("giftMgr", "GetGifts", new JObject { ["type"] = 200210 }));
        // The order matters below: the two gifts (210) come first, and the request (200) is taken
        // as inbox[2].
        Assert.Equal([210, 210, 200], inbox.Select(g => (int)g["status"]!));
        Assert.Equal([10, 10], inbox.Take(2).Select(g => (int)g["qty"]!));

        // Gifts are accepted with status 910. Cloning leaves the inbox rows as they were received.
        var accept = new JArray(inbox.Take(2).Select(g => { var a = (JObject)g.DeepClone(); a["status"] = 910; return a; }));
        Assert.Equal(100, (int)(await Call("giftMgr", "UserGiftHandler", accept))["status"]!);
        // The very same array is sent again, so only the first acceptance having used up the gifts
        // can explain the refusal.
        Assert.NotEqual(100, (int)(await Call("giftMgr", "UserGiftHandler", accept))["status"]!);
        // The one row left is the request, which nobody has answered yet.
        Assert.Single(Rows(await Call("giftMgr", "GetGifts", new JObject { ["type"] = 200210 })));

        // Someone else cannot answer the caller's request.
        var answer = new JArray(((JObject)inbox[2].DeepClone()).Also(r => r["status"] = 900));
        Assert.NotEqual(100, (int)(await Call("giftMgr", "UserGiftHandler", answer, userId: "intruder"))["status"]!);
    }

    [Theory]
    [InlineData(20, "a-fresh-id", true)]
    [InlineData(26, "a-fresh-id", false)]   // more than row 60 allows (the 25 bonus or 20)
    [InlineData(0, "a-fresh-id", false)]
    public async Task A_new_gift_takes_its_sender_from_the_caller_and_no_more_diamonds_than_row_sixty(int qty, string id, bool taken)
    {
        var friend = _rig.World.PlayerBySocialId(Test.Friends[0])!;
        var gift = new JObject
        {
            ["_id"] = id, ["fromUserId"] = "forged-sender", ["fromUserName"] = "Forged", ["toUserId"] = friend["userId"], ["qty"] = qty, ["status"] = 210,
        };
        // The form says caller-1 and Robin while the gift says forged-sender and Forged, so the
        // stored gift shows which of the two was believed.
        var reply = await Call("giftMgr", "UserGiftHandler", new JArray(gift), userId: "caller-1", firstName: "Robin");

        Assert.Equal(taken, (int)reply["status"]! == 100);
        // A refused gift has no stored row to check.
        if (!taken) return;
        var stored = _rig.World.Gift(id)!;
        Assert.Equal(("caller-1", "Robin"), ((string?)stored["fromUserId"], (string?)stored["fromUserName"]));
        Assert.NotEqual(100, (int)(await Call("giftMgr", "UserGiftHandler", new JArray(gift)))["status"]!); // an id is taken once
    }

    [Fact]
    public async Task Pictures_the_look_up_and_unknown_routes()
    {
        var picture = await _rig.Http.GetByteArrayAsync(_rig.Server.RootUrl + "graph/fb-10001/picture?width=128&height=128");
        Assert.True(picture.Length > 1000);
        // Decoding proves that the bytes are a picture, which length alone would not.
        Assert.NotNull(Tarvell.Data.Utillites.PictureCodec.Decode(picture));
        Assert.Equal(WebRoutes.GeolocationReply, await _rig.Http.GetStringAsync(_rig.Server.RootUrl + "geo"));
        Assert.Equal(HttpStatusCode.NotFound, (await _rig.Http.GetAsync(_rig.Server.RootUrl + "nothing")).StatusCode);
        // An unknown call on an API path still gets a JSON envelope, with 404 inside it, where the
        // unknown path above gets a bare HTTP 404.
        Assert.Equal(404, (int)(await Call("configMgr", "NoSuchCall", null))["status"]!);
    }
}

internal static class JsonExtensions
{
    /// <summary>
    /// Changes the object it is given and returns that same object, so callers clone first if the
    /// original must stay as it is.
    /// </summary>
    public static JObject Also(this JObject value, Action<JObject> change)
    {
        change(value);
        return value;
    }
}
