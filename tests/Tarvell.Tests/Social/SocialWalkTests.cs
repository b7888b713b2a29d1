/*
 * Plays the leaderboard, sign-in, gifts, sign-out and invite flows through the real start-up
 * against a local backend server. Before each test InitializeAsync clears the global state, wires
 * the game to a new data folder and steps it to the home scene, so each test starts as a new guest
 * at home. The tests tap buttons or call their handlers, then step the host until a condition on
 * the screens holds, since replies come in real time while animations follow the stepped clock.
 * They check the screens, and also the server's log, its world and the files in the data folder.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.LocalBackend.Routed;
using Tarvell.LocalBackend.Server;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Social.Gifts;
using Tarvell.Social.LeaderBoards;
using Tarvell.Social.SignIn;
using Tarvell.Tests.Data;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.Social;

/// <summary>
/// The social screens as a player meets them: the game's own start-up and services, in a fresh
/// data folder, against the local backend tool over sockets with its fixture's world.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class SocialWalkTests : IAsyncLifetime
{
    private LocalBackendWalk _backend = null!;
    private HeadlessHost _host = null!;
    private GameStartUp _game = null!;

    public Task InitializeAsync()
    {
        _backend = new LocalBackendWalk("walk");
        // The database, globals and log sink are static, so what an earlier test left there has to
        // go before Wire builds the game.
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        GameLog.Sink = _ => { };
        _host = new HeadlessHost();
        _game = GameStartUp.Wire(_host.Engine, new GameStartUpOptions { DataFolder = _backend.Folder, IsOnline = () => true });
        _host.LoadScene(SplashScene.Name);
        // The splash goes on to home by itself once it is stepped; the half second after it lets
        // home settle before the first tap.
        StepUntil(() => _host.Engine.Scenes.CurrentName == SplashScript.HomeScene);
        _host.StepSeconds(0.5f);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private ScreensManager Stack => ScreensManager.instance!;
    /// <summary>
    /// Looked up at each read, so after a reload it gives the new scene's object. Keep it in a
    /// local to compare the old one with the new.
    /// </summary>
    private HomeUIManager Home => _host.Find<HomeUIManager>("HomeUIManager")!;
    private LeaderBoardScreen Board => (LeaderBoardScreen)Stack.NodeOf(ScreenType.LeaderBoard)!;
    private bool IsOpen(ScreenType type) => Stack.IsOpen(type);
    private ScreenType? Top => Stack.TopType();

    private void StepUntil(Func<bool> done, double seconds = 15) => _backend.StepUntil(_host, done, seconds);

    /// <summary>Home's leaderboard button, then its first list; the guest's nickname prompt is closed.</summary>
    private LeaderBoardScreen OpenLeaderboard()
    {
        _host.Tap("BtnLeaderboard");
        // The screen opens before its list has come, so the list's own flag and the loader are
        // waited for too.
        StepUntil(() => IsOpen(ScreenType.LeaderBoard) && Board.isOneTimeLoaded && !IsOpen(ScreenType.Loader));
        _host.StepSeconds(0.5f);
        // Back is pressed only when the prompt is on top; without this check it would act on the
        // leaderboard itself.
        if (Top == ScreenType.NameAndAvatarSelectionScreen)
        {
            _host.Back();
            _host.StepSeconds(0.5f);
        }
        return Board;
    }

    /// <summary>
    /// It can tell only that nothing is pending, not which list is shown, so it belongs right after
    /// the action that sends a request.
    /// </summary>
    private void WaitForList(LeaderBoardScreen board) => StepUntil(() => !board.waitingForResponse && !IsOpen(ScreenType.Loader));

    [Fact]
    public void The_guest_climbs_through_the_boards_and_back_out()
    {
        var board = OpenLeaderboard();

        // The league around the new guest: everyone shown is ahead of it.
        Assert.False(board.isTop100Lb);
        // The guest's own row comes last here, which the checks on rows[^1] rely on.
        var rows = board.userRankItemsAllItems;
        Assert.Equal(RankRowKind.Own, rows[^1].Kind);
        Assert.Contains(rows, r => r.blocksAheadText.Text == "BLOCKS\nAHEAD");
        Assert.Equal("YOU", rows[^1].userNameText.Text);

        // The league's top list holds the guest: all rows at once, snapped to and pinned.
        board.onBtnByTop100Click();
        WaitForList(board);
        _host.StepSeconds(0.5f);
        var list = board.lvLeaderboard;
        // The full count is there after half a second. The global list below stands at 20 first
        // and reaches 100 only after more stepping.
        Assert.Equal(51, list.itemIndex);
        Assert.True(list.showUserStickyScore);
        Assert.True(list.scrollRect.ScrollPosition.Y > 0f);
        _host.Back();

        // The global top hundred leaves the guest out: batches, then the own-rank bar.
        board.onBtnGlobalClick();
        WaitForList(board);
        board.onBtnByTop100Click();
        WaitForList(board);
        Assert.Equal(20, list.itemIndex);
        // The guest's own rank is waited for apart from the list, and the bar's text is read only
        // after it has come.
        StepUntil(() => !board.waitingForOwnRank);
        _host.StepSeconds(2.5f);
        Assert.Equal(100, list.itemIndex);
        Assert.StartsWith("Rank:\n", board.userLB.indexText!.Text);
        // "Rank:\n" is six characters long, so "Rank:\n137" leaves "137" to parse. The lower bound
        // of 101 is the first rank outside the top hundred.
        Assert.InRange(int.Parse(board.userLB.indexText.Text[6..]), 101, 200);
        Assert.Equal(LeaderBoardScreen.OwnRankBarY, board.userLB.Position.Y, 1);

        // The first Back leaves only the top list and keeps the Global tab lit; the second closes
        // the screen.
        _host.Back();
        Assert.True(IsOpen(ScreenType.LeaderBoard));
        Assert.Same(board.btnGlobal, board.HighlightedTab);
        _host.Back();
        _host.StepSeconds(0.5f);
        Assert.False(IsOpen(ScreenType.LeaderBoard));
        // The server adds to this log from its own threads, and a line added during the search
        // would break the enumeration.
        lock (_backend.ServerLog)
            Assert.Contains(_backend.ServerLog, l => l.Contains("1058 leaderBoardMgr/GetLeaderBoard", StringComparison.Ordinal) && l.Contains("-> 100 rows=", StringComparison.Ordinal));
    }

    [Fact]
    public void The_friends_tab_signs_the_guest_in_welcomes_it_and_shows_the_friends_board()
    {
        var board = OpenLeaderboard();
        // Taken before the sign-in, to show at the end that the guest's account was linked and not
        // replaced by another.
        var guestId = Globals.userProfile!.userId;

        board.onBtnFriendsClick();
        _host.StepSeconds(0.5f);
        Assert.Equal(ScreenType.FBScreen, Top);
        _host.Tap(((FBScreen)Stack.NodeOf(ScreenType.FBScreen)!).btnLogin);
        StepUntil(() => Top == ScreenType.InfoDialog);
        var welcome = (InfoDialog)Stack.NodeOf(ScreenType.InfoDialog)!;
        Assert.Equal("Welcome\nRobin Vale\n", welcome.infoText.Text);
        // The friends list is awaited only after the welcome is closed, as the dialog lies over
        // the board.
        welcome.onBtnOk();
        WaitForList(board);
        _host.StepSeconds(0.3f);

        Assert.Same(board.btnFriends, board.HighlightedTab);
        // One row for each friend of the test account and one for the player.
        Assert.Equal(_backend.World.TestAccount!.Friends.Count + 1, board.lvLeaderboard.itemIndex);
        Assert.Equal((guestId, "fb-20001", LoginTypes.Facebook), (Globals.userProfile!.userId, Globals.userProfile.facebookId, Globals.userProfile.loginType));
    }

    [Fact]
    public void The_gifts_inbox_pays_its_two_gifts_on_accept_all()
    {
        var before = Globals.userProfile!.stars;
        // The screen's template has to be on the stack before pushScreen can open that type.
        Stack.AddTemplate(SocialScreens.Gifts());
        Stack.pushScreen(ScreenType.GiftsManager, new GiftData());
        var gifts = (GiftsManager)Stack.NodeOf(ScreenType.GiftsManager)!;
        StepUntil(() => gifts.topScreen == GiftsManager.TopScreen.InboxGifts && !IsOpen(ScreenType.Loader));

        // Two gifts and one request for a gift. Accepting all takes the gifts alone, so the counts
        // end at 0 and 1.
        Assert.Equal((2, 1), (gifts.receiveGiftCount, gifts.receiveRequestGiftCount));
        _host.StepSeconds(1f); // the screen's entry ends
        _host.Tap(gifts.btnGiftsAction2);
        StepUntil(() => Top == ScreenType.InfoDialog);

        // The two gifts together bring 20 stars, and the profile in memory and the one in the
        // database must agree on it.
        Assert.Equal(before + 20, Globals.userProfile!.stars);
        Assert.Equal(before + 20, DatabaseManager.instance.GetUserProfile()!.stars);
        ((InfoDialog)Stack.NodeOf(ScreenType.InfoDialog)!).onBtnOk();
        // The inbox is brought up to date after the dialog, so the counts are read only once no
        // reply is pending.
        StepUntil(() => !gifts.waitingForResponse && !IsOpen(ScreenType.Loader));
        Assert.Equal((0, 1), (gifts.receiveGiftCount, gifts.receiveRequestGiftCount));
    }

    [Fact]
    public void Signing_out_makes_a_new_guest_and_home_starts_over()
    {
        var board = OpenLeaderboard();
        board.onBtnFriendsClick();
        _host.StepSeconds(0.5f);
        _host.Tap(((FBScreen)Stack.NodeOf(ScreenType.FBScreen)!).btnLogin);
        StepUntil(() => Top == ScreenType.InfoDialog);
        ((InfoDialog)Stack.NodeOf(ScreenType.InfoDialog)!).onBtnOk();
        WaitForList(board);
        _host.Back();
        _host.StepSeconds(1f);
        // Both are kept from before the sign-out, because it replaces the profile and the home
        // scene that these reads go through.
        var signedIn = Globals.userProfile!.userId;
        var home = Home;

        // As the profile screen does: the sign-out, then home checks who is playing.
        Stack.pushScreen(ScreenType.FBScreen, new FBScreenData { fbAction = FBAction.Logout, onPop = _ => home.updateCurrentScreen() });
        StepUntil(() => !_game.Social.IsLoggedIn);
        _host.StepSeconds(2.5f);

        Assert.NotEqual(signedIn, Globals.userProfile!.userId);
        Assert.StartsWith("Guest ", Globals.userProfile.firstName);
        Assert.NotSame(home, Home); // the home scene was loaded anew for the new guest
        Assert.Equal(SplashScript.HomeScene, _host.Engine.Scenes.CurrentName);
        // Read straight from the server's world under the old id, since the game itself now holds
        // only the new guest.
        Assert.Equal("Robin Vale", (string?)_backend.World.Player(signedIn!)!["firstName"]); // the last upload landed first
    }

    [Fact]
    public void The_forced_leaderboard_in_play_asks_the_backend_for_the_league_and_opens_on_that_list()
    {
        // A player past the tutorial whose forced leaderboard is due (its 48 hours are up).
        _game.Prefs.SetInt(PrefsKeys.TutorialState, (int)Tarvell.Game.TutorialState.Finished);
        // 49 hours back is one hour past the limit, so the time the test takes cannot matter. It
        // is set before play starts.
        _game.Prefs.SetDate(PrefsKeys.LbPopupDtKey, DateTime.Now.AddHours(-49));
        _host.Tap("PlayButton");
        StepUntil(() => _host.Engine.Scenes.CurrentName == Tarvell.Board.View.GameScene.Name && Tarvell.Game.GameUIManager.instance != null);
        _host.StepSeconds(1f);
        // Closes whatever opened on entering play, from the top down, so that no screen covers the
        // board when the merges are reported.
        while (Stack.stackCount > 0)
        {
            ((Tarvell.Screens.IScreen)((NodeScreenObject)Stack.screenStack[^1]).Node).OnBtnBack();
            _host.StepSeconds(0.5f);
        }
        var hud = Tarvell.Game.GameUIManager.instance!;
        Assert.True(UIGlobals.lbPopupPending);
        // Counts the league's requests in the server's log, under the lock its threads share.
        // Comparing with an earlier count leaves out requests made before this point.
        int LeagueRequests() { lock (_backend.ServerLog) return _backend.ServerLog.Count(l => l.Contains("1058 leaderBoardMgr/GetLeaderBoard", StringComparison.Ordinal) && l.Contains("lbType=5 ", StringComparison.Ordinal)); }
        var before = LeagueRequests();

        // Chains of three as the board reports them: the sixth merge fetches the league.
        hud.checkAndShowPopUps(3);
        // The merges add up: 3 + 3 makes six here, and the 6 reported further down makes twelve.
        hud.checkAndShowPopUps(3);
        StepUntil(() => !hud.lBPopupManager.waitingForResp);
        // Exactly one request for the two reports, so the first three merges asked for nothing.
        Assert.Equal(before + 1, LeagueRequests());
        var league = hud.lBPopupManager.leaderBoardList;
        Assert.NotNull(league);
        Assert.Contains(league!, e => e.userId == Globals.userProfile!.userId);

        // The twelfth starts the leaderboard step; its tap opens the list already fetched, asking nothing more.
        Assert.True(hud.checkAndShowPopUps(6));
        _host.StepSeconds(0.5f);
        _host.Tap(hud.tutorialManager!.lbDuplicate!);
        _host.StepSeconds(1.5f);
        var board = Board;
        // The same object, not an equal one, which proves that the list was handed over and not
        // fetched again.
        Assert.Same(league, board.ShownRecord!.lbList);
        Assert.False(IsOpen(ScreenType.Loader));
        Assert.Equal(before + 1, LeagueRequests());
        // Opening the list uses up the pending popup, so it does not come due again in this game.
        Assert.False(UIGlobals.lbPopupPending);
    }

    [Fact]
    public void The_friends_board_s_invite_shares_the_game_s_page_with_its_title_and_words()
    {
        // Set on the live settings after start-up, so the share must read the address when the
        // invite is tapped.
        AppSettings.Current.storeRedirectUrl = "https://tarvell.example/pell/index.html"; // the maker's page, a setting
        var board = OpenLeaderboard();
        board.onBtnFriendsClick();
        _host.StepSeconds(0.5f);
        _host.Tap(((FBScreen)Stack.NodeOf(ScreenType.FBScreen)!).btnLogin);
        StepUntil(() => Top == ScreenType.InfoDialog);
        ((InfoDialog)Stack.NodeOf(ScreenType.InfoDialog)!).onBtnOk();
        WaitForList(board);
        _host.StepSeconds(0.5f);
        Assert.True(board.btnInvite.Active);

        _host.Tap(board.btnInvite);
        _host.StepSeconds(0.3f);

        // Sharing writes a text file to the outbox folder. Assert.Single returns its path and
        // fails if there is none or more than one.
        var entry = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_backend.Folder, Tarvell.Services.ShareOutbox.FolderName), "*.txt")));
        Assert.Contains("Title: " + LeaderBoardScreen.InviteTitle, entry);
        Assert.Contains("Link: https://tarvell.example/pell/index.html", entry);
        Assert.Contains(LeaderBoardScreen.InviteDescription, entry);
    }
}
