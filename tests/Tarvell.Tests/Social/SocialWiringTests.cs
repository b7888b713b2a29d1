/*
 * Checks how the real start-up joins the social network, the backend requests, sharing and the
 * picture cache. Launch writes the settings file, resets the global state, wires the game and
 * steps it to home; each test calls it first, and a second call in one test acts as the next run
 * on the same folder. A FakeBackend records the requests, which the tests read back field by
 * field. Sign-ins and shares are followed by a step of the host, so that their results arrive
 * before they are checked.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Services;
using Tarvell.Social;
using Tarvell.Social.Sharing;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Social;

/// <summary>The social features as the game wires them: the real start-up, a fake backend, files in a fresh data folder.</summary>
[Collection(GlobalState.Name)]
public sealed class SocialWiringTests : IAsyncLifetime
{
    /// <summary>
    /// Only a name at this point; Launch creates the folder. The new GUID keeps tests apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-social-" + Guid.NewGuid().ToString("N"));
    private readonly FakeBackend _server = new();
    private HeadlessHost _host = null!;
    private GameStartUp _game = null!;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        LocalBackendWalk.PutBackGlobals();
        await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Launch(bool withAccount = true)
    {
        // Does nothing if the folder exists, so a second launch finds the files the first one
        // saved.
        Directory.CreateDirectory(_folder);
        var settings = new JObject
        {
            ["KorvoAPIServerURL"] = _server.BaseUrl,
            ["KorvoContentServer"] = _server.UploadUrl,
            ["shareWebHost"] = "https://share.example",
            ["storeRedirectUrl"] = "https://share.example/pell/index.html",
        };
        // Without an account the key is left out altogether, and a login then ends with an error.
        if (withAccount)
            settings["localSocialAccount"] = new JObject { ["id"] = "fb-ada", ["name"] = "Ada", ["token"] = "tok-1", ["friends"] = new JArray("fb-bo", "fb-cy") };
        File.WriteAllText(Path.Combine(_folder, AppSettings.FileName), settings.ToString());
        // Drops what the previous run held in memory, so that a second launch can know only what
        // was written to the folder.
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        GameLog.Sink = _ => { };
        _host = new HeadlessHost();
        _game = GameStartUp.Wire(_host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder,
            CountryLookup = new NoCountryLookup(),
            IsOnline = () => true,
        });
        _host.LoadScene(SplashScene.Name);
        // Bounded by frames and not by time: after 600 frames the loop gives up and the check
        // below names the scene it stopped in.
        for (var frame = 0; frame < 600 && _host.Engine.Scenes.CurrentName != SplashScript.HomeScene; frame++)
            _host.Step();
        Assert.Equal(SplashScript.HomeScene, _host.Engine.Scenes.CurrentName);
    }

    private void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException();
            _host.Step();
            // The reply comes from the server in real time, so the loop must not use up its steps
            // without pause.
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The latest request of that kind; it throws when none has arrived, so wait for the request or
    /// its answer first.
    /// </summary>
    private RecordedRequest Sent(string subType) => _server.Received.Last(r => r.Field("apiSubType") == subType);

    [Fact]
    public void A_signed_in_player_asks_for_the_friends_list_with_the_networks_token_and_friends()
    {
        Launch();
        _game.Social.LogInWithReadPermissions(["public_profile"], _ => { });
        _host.Step();
        // Only the network's login ran here, not the game's own sign-in flow, so the profile's id
        // is set by hand to match it.
        Globals.userProfile!.facebookId = "fb-ada";
        var answers = new List<int>();

        AppManager.instance.getLeaderBoard(null, LeaderBoardTypes.FRIENDS, (status, _) => answers.Add(status));
        StepUntil(() => answers.Count > 0);

        var request = Sent("GetLeaderBoard");
        Assert.Equal(("FB", "tok-1", "fb-ada", ""), (request.Field("loginType"), request.Field("fbAccessToken"), request.Field("facebookId"), request.Field("emailId")));
        // The player's own id goes first, then the friends from the settings.
        Assert.Equal("fb-ada,fb-bo,fb-cy", (string?)JObject.Parse(request.Field("data")!)["fbIds"]);
        // Three ids were sent, but the stored count is 2, as the player is not their own friend.
        Assert.Equal(2, _game.Prefs.GetInt(PrefsKeys.FriendsCount));
    }

    [Fact]
    public void The_sign_in_lasts_into_the_next_run_and_its_file_holds_no_token()
    {
        Launch();
        _game.Social.LogInWithReadPermissions(["public_profile", "user_friends"], _ => { });
        _host.Step();

        // The same folder with fresh globals: a login that is still there can only have come from
        // disk.
        Launch();

        Assert.True(_game.Social.IsLoggedIn);
        Assert.Equal(["public_profile", "user_friends"], _game.Social.CurrentAccessToken!.Permissions);
        Assert.DoesNotContain("tok-1", File.ReadAllText(Path.Combine(_folder, LocalSocialNetwork.LoginFileName)));
    }

    [Fact]
    public void Without_the_test_identity_nobody_signs_in_and_requests_go_out_signed_out()
    {
        Launch(withAccount: false);
        SocialLoginResult? result = null;

        _game.Social.LogInWithReadPermissions(["public_profile"], r => result = r);
        _host.Step();
        AppManager.instance.getOwnLeaderBoard(null, LeaderBoardTypes.GLOBAL, (_, _) => { });
        // Waits for the request to arrive, not for its answer, because only its fields are
        // checked.
        StepUntil(() => _server.Received.Any(r => r.Field("apiSubType") == "GetOwnLeaderBoard"));

        Assert.NotNull(result!.Error);
        Assert.False(_game.Social.IsLoggedIn);
        Assert.Equal("", Sent("GetOwnLeaderBoard").Field("fbAccessToken"));
    }

    [Fact]
    public void Sharing_the_game_picture_leaves_one_outbox_entry_and_the_note()
    {
        Launch();

        GameSharePicture.Share("Checkout my New High Score.\n" + Texts.shareTextGame);
        _host.Step();

        var shares = Path.Combine(_folder, ShareOutbox.FolderName);
        var entry = File.ReadAllText(Assert.Single(Directory.GetFiles(shares, "*.txt")));
        Assert.StartsWith("Title: Tarvell", entry);
        // The link comes from storeRedirectUrl in the settings and stands on the last line, with
        // nothing after it.
        Assert.EndsWith(Texts.shareTextGame + "\nhttps://share.example/pell/index.html", entry);
        Assert.Single(Directory.GetFiles(shares, "*.jpg"));
        Assert.True(File.Exists(Path.Combine(_folder, GameSharePicture.FileName)));
        Assert.Equal(ShareOutbox.PictureNote, _game.ShareNote.Shown);
        // Just over two seconds of game time, after which the note must be gone.
        _host.StepSeconds(2.1f);
        Assert.Null(_game.ShareNote.Shown);
    }

    [Fact]
    public void Pictures_are_cached_in_the_data_folders_picture_cache()
    {
        Launch();

        Assert.Equal(Path.Combine(_folder, "Images"), PictureService.instance!.Folder);
        // Both services must use one folder, or a picture saved by one would not be found by the
        // other.
        Assert.Equal(ImageCacheManager.instance!.Folder, PictureService.instance.Folder);
    }

    [Fact]
    public void A_signed_in_new_block_share_uploads_a_png_waits_on_the_loader_and_shares_the_link()
    {
        Launch();
        // A headless host draws nothing, so the capture needs a target that supplies a picture
        // before the share starts.
        _game.NodeCapture.Target = new FakeNodeCapture();
        _game.Social.LogInWithReadPermissions(["public_profile"], _ => { });
        _host.Step();
        var userId = Globals.userProfile!.userId;
        var share = _host.Engine.Scenes.CurrentRoot!.Add(new ScreenshotShareManager());
        // Start-up has already sent requests; the count lets the search below skip them.
        var countBefore = _server.Received.Count;

        share.shareImageToFB(608);
        // Checked before any step, so the loader must go up inside the call. Its leaving the stack
        // then marks the end of the upload and the share.
        Assert.Contains(Tarvell.Screens.ScreensManager.instance!.screenStack, s => s.Screen is Loader);
        StepUntil(() => !Tarvell.Screens.ScreensManager.instance!.screenStack.Any(s => s.Screen is Loader));

        var upload = _server.Received.Skip(countBefore).Single(r => r.Path == "/uploadImage.php");
        // The upload has several kinds of parts, and only the file's part carries a file name.
        var file = upload.Parts.Single(p => p.FileName != null);
        Assert.Equal((userId + "_∞.png", "image/png"), (file.FileName, file.ContentType));
        // Read from the bytes themselves, so a picture in another format labelled image/png would
        // fail.
        Assert.Equal(Tarvell.Engine.Core.PictureHeader.Kind.Png, Tarvell.Engine.Core.PictureHeader.KindOf(file.Content));
        var entry = File.ReadAllText(Directory.GetFiles(Path.Combine(_folder, ShareOutbox.FolderName), "*.txt").Single());
        // The upload names the file with the plain sign, while the link needs it escaped: ∞ is E2
        // 88 9E in UTF-8, hence %E2%88%9E.
        Assert.Contains("Link: https://share.example/images/" + userId + "_%E2%88%9E.png", entry);
    }
}
