/*
 * Sends leaderboard requests from the application core through KorvoBackendCalls to a fake server,
 * and checks the fields that go out and what the caller hears. InitializeAsync starts the backend
 * harness first, because the calls and the social network are built on it, and then the app on top
 * of them. A test passes Answer as the callback and awaits Settle, which runs the social callbacks
 * and waits for the request. Where a failure needs no server, the test builds an AppHarness of its
 * own.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Services;
using Tarvell.Tests.App;
using Tarvell.Tests.Backend;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Social;

/// <summary>Leaderboard requests through the real client to a fake backend, with the desktop's social network.</summary>
[Collection(GlobalState.Name)]
public sealed class LeaderBoardRequestTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tarvell-lb-").FullName;
    private BackendHarness _backend = null!;
    private KorvoBackendCalls _calls = null!;
    private LocalSocialNetwork _social = null!;
    private AppHarness _app = null!;
    /// <summary>
    /// Null means there is nobody to sign in as, so a sign-in is refused. The social network reads
    /// this field through a lambda, so SignIn still takes effect after setup.
    /// </summary>
    private LocalSocialAccount? _account;
    /// <summary>
    /// Outcomes in the order they came, so a test can also see that a callback ran just once.
    /// </summary>
    private readonly List<(int Status, object? Result)> _answers = new();

    public Task InitializeAsync()
    {
        _backend = BackendHarness.Start();
        _calls = new KorvoBackendCalls(() => _backend.Client);
        _social = new LocalSocialNetwork(_folder, () => _account, _backend.MainThread, new RecordingShareSheet());
        _app = new AppHarness(backend: _ => _calls, social: _ => _social);
        _app.App.setupUserProfile();
        // The leading zeros must reach the server unchanged; a score turned into a number on the
        // way would lose them.
        _app.Profile.maxScore = "0000123456";
        _app.Profile.facebookId = "own";
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    private void Answer(int status, object? result) => _answers.Add((status, result));

    /// <summary>
    /// Only sets up the account. The player is signed in when the test or the app then asks the
    /// social network for it.
    /// </summary>
    private void SignIn(params string[] friends)
    {
        _account = new LocalSocialAccount { id = "own", name = "Ada", token = "tok", friends = friends.ToList() };
    }

    /// <summary>Runs the posted social callbacks, then waits for the backend call they sent.</summary>
    private async Task<RecordedRequest?> Settle()
    {
        // Pumped twice, so that a callback posted while the first round ran, such as the step
        // after a sign-in, is run as well.
        _backend.MainThread.Pump();
        _backend.MainThread.Pump();
        // Stays null when the request ended before the backend, for example after a refused
        // sign-in, and then there is nothing to wait for.
        if (_calls.LastRequest is { } request)
        {
            await _backend.FinishAsync(request);
            return _backend.Server.Received.LastOrDefault();
        }
        return null;
    }

    [Theory]
    [InlineData(LeaderBoardTypes.GLOBAL)]
    [InlineData(LeaderBoardTypes.GROUP)]      // the forced leaderboard pop-up's list
    [InlineData(LeaderBoardTypes.RELATIVE_COUNTRY)]
    public async Task A_list_sends_its_kind_and_the_best_score_with_a_null_game_id(int kind)
    {
        _backend.Server.Enqueue(FakeReply.Envelope(100, "[{\"userId\":\"u1\",\"rank\":1,\"score\":\"99\",\"type\":10}]"));

        _app.App.getLeaderBoard(null, kind, Answer);
        var request = await Settle();

        Assert.Equal("/api/leaderBoardMgr", request!.Path);
        Assert.Equal("GetLeaderBoard", request.Field("apiSubType"));
        // Compared as exact text: this fixes the order of the fields, requires lbId to be written
        // as null and not left out, and allows no fbIds for these kinds.
        Assert.Equal("{\"lbId\":null,\"lbType\":" + kind + ",\"maxScore\":\"0000123456\"}", request.Field("data"));
        var (status, result) = Assert.Single(_answers);
        Assert.Equal(100, status);
        Assert.Equal("u1", Assert.Single(Assert.IsType<List<LeaderBoard>>(result)).userId);
    }

    /// <summary>
    /// The player's own id leads the list, so somebody without friends still sends "own". The count
    /// leaves it out: "own,A,B" is three ids but two friends.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B" }, "own,A,B", 2)]
    [InlineData(new string[0], "own", 0)]
    public async Task The_friends_list_sends_the_own_id_and_the_friends_ids(string[] friends, string fbIds, int count)
    {
        SignIn(friends);
        // Signed in beforehand with the friends permission, so the request goes straight on to
        // reading the friends.
        _social.LogInWithReadPermissions(AppManager.FriendsReadPermissions, _ => { });
        _backend.MainThread.Pump();

        _app.App.getLeaderBoard(null, LeaderBoardTypes.FRIENDS, Answer);
        var request = await Settle();

        var body = JObject.Parse(request!.Field("data")!);
        Assert.Equal(["lbId", "lbType", "maxScore", "fbIds"], body.Properties().Select(p => p.Name));
        Assert.Equal(20, (int)body["lbType"]!);
        Assert.Equal(fbIds, (string?)body["fbIds"]);
        Assert.Equal(count, _app.App.getFriendsCount());
        Assert.Equal(100, Assert.Single(_answers).Status);
    }

    [Fact]
    public async Task Without_the_friends_permission_the_player_is_asked_to_sign_in_again_first()
    {
        SignIn("A");
        // Signed in, but without the friends permission, which is the state the request has to
        // repair by itself.
        _social.LogInWithReadPermissions(["public_profile"], _ => { });
        _backend.MainThread.Pump();
        Assert.False(_app.App.doesFbUserHasTheFriendsPermission());

        _app.App.getLeaderBoard(null, LeaderBoardTypes.FRIENDS, Answer);
        var request = await Settle();

        Assert.True(_app.App.doesFbUserHasTheFriendsPermission());
        Assert.Equal("own,A", (string?)JObject.Parse(request!.Field("data")!)["fbIds"]);
    }

    [Fact]
    public async Task A_refused_sign_in_answers_the_friends_request_with_a_failure()
    {
        // No account was set, so the sign-in this request asks for is refused.
        _app.App.getLeaderBoard(null, LeaderBoardTypes.FRIENDS, Answer);
        await Settle();

        Assert.Equal([(-100, (object?)null)], _answers);
        Assert.Empty(_backend.Server.Received);
    }

    [Fact]
    public void A_friends_reply_without_a_list_answers_with_a_failure()
    {
        var app = new AppHarness();
        // Being signed in takes the request past the sign-in step, so the failure comes from the
        // friends list itself.
        app.Social.IsLoggedIn = true;   // its graph replies are errors

        app.App.getLeaderBoard(null, LeaderBoardTypes.FRIENDS, Answer);

        Assert.Equal([(-100, (object?)null)], _answers);
        Assert.Empty(app.Backend.Calls);
    }

    [Fact]
    public async Task The_own_entry_is_the_last_of_the_list_and_an_empty_list_gives_none()
    {
        // None of the three ids is the player's, so "c" can only have been picked for its place at
        // the end.
        _backend.Server.Enqueue(FakeReply.Envelope(100, "[{\"userId\":\"a\"},{\"userId\":\"b\"},{\"userId\":\"c\",\"rank\":7}]"));
        _app.App.getOwnLeaderBoard(null, LeaderBoardTypes.FRIENDS, Answer);
        var request = await Settle();
        _backend.Server.Enqueue(FakeReply.Envelope(100, "[]"));
        // An empty list is still a success: the caller hears 100 with a null result and must be
        // ready for that pair.
        _app.App.getOwnLeaderBoard(null, LeaderBoardTypes.COUNTRY, Answer);
        await Settle();

        Assert.Equal("GetOwnLeaderBoard", request!.Field("apiSubType"));
        Assert.Equal(20, (int)JObject.Parse(request.Field("data")!)["lbType"]!); // no friends detour here
        Assert.Equal("c", Assert.IsType<LeaderBoard>(_answers[0].Result).userId);
        Assert.Equal((100, (object?)null), _answers[1]);
    }

    [Fact]
    public void Offline_the_caller_hears_a_failure_at_once()
    {
        // A client factory that returns null is how being offline looks to the calls. Nothing is
        // pumped or awaited below, so the failure must have come before getLeaderBoard returned.
        var offline = new KorvoBackendCalls(() => null);
        var app = new AppHarness(backend: _ => offline, social: _ => _social);

        app.App.getLeaderBoard(null, LeaderBoardTypes.GROUP, Answer);

        Assert.Equal([(-100, (object?)null)], _answers);
    }
}
