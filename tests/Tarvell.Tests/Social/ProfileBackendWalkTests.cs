/*
 * Plays the profile end to end: each test launches the game with its own wiring, talks to the
 * local backend over sockets and checks the screen, the local database, the backend's world and
 * its log against each other. Launch resets the static state, wires a new host and runs it through
 * the splash to Home. From there Frames moves a known time and StepUntil waits for a condition,
 * which is needed wherever a reply has to come back from the backend. All of it runs on one manual
 * clock, so game time passes only when a test steps.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.LocalBackend.Routed;
using Tarvell.LocalBackend.Server;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Social.Nickname;
using Tarvell.Tests.Data;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.Social;

/// <summary>
/// The profile as a player meets it: the game's own start-up and services, a fresh data folder,
/// the local backend tool over sockets with its fixture's world, and the desktop platform account.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ProfileBackendWalkTests : IAsyncLifetime
{
    private readonly ManualClock _clock = new(new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Local));
    private readonly List<string> _gameLog = new();
    private LocalBackendWalk _backend = null!;
    private HeadlessHost _host = null!;

    public Task InitializeAsync()
    {
        _backend = new LocalBackendWalk("profile");
        Launch();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>A launch as a player's: the splash until Home, the wall clock moving with the frames.</summary>
    private void Launch()
    {
        // Static state of an earlier launch has to go before the wiring, or the new game would
        // start with the old database and player. The data folder is not cleared, so a second
        // Launch finds what the first one stored.
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(_clock);
        UIGlobals.ResetToDefaults();
        // The lock keeps the list intact if lines arrive from several threads.
        GameLog.Sink = line => { lock (_gameLog) _gameLog.Add(line); };
        _host = new HeadlessHost(_clock);
        GameStartUp.Wire(_host.Engine, new GameStartUpOptions { DataFolder = _backend.Folder, Clock = _clock, IsOnline = () => true, KeepLogOn = true });
        _host.LoadScene(SplashScene.Name);
        StepUntil(() => _host.Engine.Scenes.CurrentName == SplashScript.HomeScene);
        Frames(2.5f);
    }

    private ScreensManager Stack => ScreensManager.instance!;
    private HomeUIManager Home => _host.Find<HomeUIManager>("HomeUIManager")!;
    private bool IsOpen(ScreenType type) => Stack.IsOpen(type);
    private ScreenType? Top => Stack.TopType();
    private T TopScreen<T>() where T : Node => (T)Stack.NodeOf(Top!.Value)!;

    private void Frames(float seconds)
    {
        // Adding 0.05f over and over can land just under the target, and the 0.0001 taken off
        // keeps that rounding from adding a frame: 0.5 seconds gives 10 steps. The clock moves by
        // the same 0.05 as the frame, so timers on either agree.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f)
        {
            _clock.Advance(TimeSpan.FromSeconds(0.05));
            _host.Step(1, 0.05f);
        }
    }

    private void StepUntil(Func<bool> done, double seconds = 15) => _backend.StepUntil(_host, done, seconds, _clock);

    private Profile OpenProfile()
    {
        _host.Tap("BtnProfile");
        StepUntil(() => IsOpen(ScreenType.Profile));
        var profile = (Profile)Stack.NodeOf(ScreenType.Profile)!;
        // The two ranks and the gift arrive on their own time. A test that went on too early could
        // read an empty text or tap a hidden button.
        StepUntil(() => profile.globalRankText.Text.Length > 0 && profile.countryRankText.Text.Length > 0 && profile.giftManager.giftBtn.Active);
        Frames(0.5f);
        return profile;
    }

    private bool Heard(string line)
    {
        lock (_backend.ServerLog) return _backend.ServerLog.Any(l => l.Contains(line, StringComparison.Ordinal));
    }

    [Fact]
    public void Home_to_the_profile_its_gift_its_nickname_and_back_with_the_new_diamonds()
    {
        // The country look-up is switched on by the first configuration fetch: the next launch has it.
        Launch();
        var me = Globals.userProfile!;
        Assert.Equal("Canada", me.country);
        // Copied before the gift, since the 50 diamonds are measured against it up to the end of
        // the test.
        var stars = me.stars;

        var profile = OpenProfile();
        Assert.Equal(me.firstName, profile.nameInput.Text);
        Assert.True(int.Parse(profile.globalRankText.Text) > 100);
        Assert.InRange(int.Parse(profile.countryRankText.Text), 1, 30);
        Assert.Equal("CA", profile.flagSprite);
        Assert.Equal("CA", ((Tarvell.Engine.Core.Widgets.Label)profile.flagImages[0].FindChild("FlagCode")!).Text);
        Assert.Equal(Tarvell.Board.AbbreviationUtility.AbbreviateScore(me.maxScore!, 6), profile.bestScoreText.Text);
        // A fresh player has no tally yet, so each badge reads 0.
        Assert.All(profile.blocksUIComponents, b => Assert.Equal("0", b.value.Text));
        Assert.True(Heard("1059 leaderBoardMgr/GetOwnLeaderBoard user=" + me.userId + " lbType=70 -> 100 rows=1"));

        // The server gift: claimed once, credited, told.
        _host.Tap(profile.giftManager.giftBtn);
        StepUntil(() => Top == ScreenType.InfoDialog);
        Frames(0.6f);
        var dialog = TopScreen<InfoDialog>();
        Assert.Equal(("GIFT", "You have been rewarded with +50 diamonds"), (dialog.title!.Text, dialog.infoText.Text));
        Assert.False(profile.giftManager.giftBtn.Active);
        Assert.Equal(stars + 50, DatabaseManager.instance.GetUserProfile()!.stars);
        Assert.True(Heard("1210 miscMgr/AvailSysGift user=" + me.userId + " claimed -> 100"));
        _host.Tap(dialog.okButton);
        Frames(0.5f);

        // The nickname: saved, uploaded (past the 30 s between uploads) and shown.
        Frames(31f);
        _host.Tap(profile.pencilImage);
        StepUntil(() => Top == ScreenType.NameAndAvatarSelectionScreen);
        Frames(0.6f);
        var nickname = TopScreen<NameAndAvatarSelectionScreen>();
        nickname.inputField.Text = "Robin of the Lanes";
        // Counted before the click, so the wait below ends only with a new upload.
        var uploads = CountHeard("1061 userProfileMgr/SaveUserProfile");
        nickname.onBtnOkClick();
        // Wait for the upload itself: any other call's form already carries the new name to the tool.
        StepUntil(() => CountHeard("1061 userProfileMgr/SaveUserProfile") > uploads);
        Assert.Equal("Robin of the Lanes", _backend.World.Player(me.userId!)?["firstName"]?.ToString());
        Frames(0.5f);
        Assert.Equal("Robin of the Lanes", profile.nameInput.Text);
        // The backend's copy must hold the gift's diamonds by now, not just the new name.
        Assert.Equal(stars + 50, (int)_backend.World.Player(me.userId!)!["stars"]!);

        _host.Back();
        Frames(1f);
        Assert.False(IsOpen(ScreenType.Profile));
        // Home shows the total with thousands separators in the invariant culture, so 1250 would
        // read 1,250 on any machine.
        Assert.Equal((stars + 50).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), Home.diaText.Text);
    }

    [Fact]
    public void The_platform_sign_in_links_the_account_and_the_profile_reloads_synced()
    {
        var me = Globals.userProfile!;
        var profile = OpenProfile();
        Assert.True(profile.btnAppleLogIn.Active);
        Assert.Equal(Profile.NotSynced, profile.syncProgressText.Text);
        // Opening the profile has already asked for its two ranks. Counting from here makes the
        // wait below end with the reload's own pair.
        var ranksAsked = CountHeard("1059 leaderBoardMgr/GetOwnLeaderBoard");

        _host.Tap(profile.btnAppleLogIn);
        StepUntil(() => Top == ScreenType.InfoDialog);
        Frames(0.6f);
        var dialog = TopScreen<InfoDialog>();
        Assert.Equal(("Apple Signin", "You have successfully signed in with Apple."), (dialog.title!.Text, dialog.infoText.Text));
        // No player holds the account yet, which is the case in which the current player is kept
        // and linked.
        Assert.True(Heard("1100 userProfileMgr/GetUserProfileByAppleId holder=none -> 100 rows=0"));
        _host.Tap(dialog.okButton);
        StepUntil(() => CountHeard("1059 leaderBoardMgr/GetOwnLeaderBoard") >= ranksAsked + 2);
        Frames(0.5f);

        Assert.Equal(Profile.Synced, profile.syncProgressText.Text);
        Assert.True(profile.btnAppleLogOut.Active);
        Assert.Equal("Robin Vale", profile.nameInput.Text);
        var stored = DatabaseManager.instance.GetUserProfile()!;
        // Linking keeps the user id, sets the login type and stores the platform's user id in
        // emailId.
        Assert.Equal((me.userId, LoginTypes.Apple, (string?)_backend.World.TestPlatformAccount!["userId"]), (stored.userId, stored.loginType, stored.emailId));
    }

    private int CountHeard(string line)
    {
        // Gives the number of matching lines where Heard only tells whether there is one, so
        // callers can compare counts from before and after an action.
        lock (_backend.ServerLog) return _backend.ServerLog.Count(l => l.Contains(line, StringComparison.Ordinal));
    }
}
