/*
 * Drives the developer tools end to end through the wired game, on a temporary data folder. Each
 * test first calls FirstRun, which plays one short run to create the guest and then writes a
 * developer id into the settings. Run starts a second game on the same folder and keeps it in
 * _game, which the tap, back and panel helpers all go through, so they need Run to have come
 * first. Those helpers step the headless clock after their input, and the tests then read the
 * outcome from the screen stack, the database, the preferences file, the share folder or the log.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Social;
using Tarvell.Tests.Data;
using Tarvell.Tests.Screens;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.DevTools;

/// <summary>The developer tools in the game as it is wired for a run, on a real data folder.</summary>
[Collection(GlobalState.Name)]
public sealed class DevToolsWalkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets a folder of its
    /// own and finds no guest, settings or shares left by another. Within one test the folder is
    /// shared by two games, which is how the second run finds the guest the first one made.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-devtools-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null until Run sets it. FirstRun uses a game of its own and never stores it here, so
    /// Host and the helpers built on it fail with a null reference if a test calls them before Run.
    /// </summary>
    private RealGame? _game;

    /// <summary>
    /// The game is disposed before its folder is deleted, because a file it still held open could
    /// block the deletion. An IOException from the deletion is swallowed, so a folder that cannot
    /// be removed does not turn a passed test into a failed one.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        SoundController.ForgetInstance();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A first run makes the guest; its id goes into the data folder's settings as a developer id (or not).</summary>
    private string FirstRun(bool listed, JObject? moreSettings = null)
    {
        string id;
        // The using block ends the first game before the settings are written and before Run opens
        // a second game on the same folder. The id is copied out first because it is needed after
        // that game is gone.
        using (new RealGame(_folder).ToHome())
        {
            var profile = Globals.userProfile!;
            id = profile.userId!;
            // The id needs an underscore for the A/B buttons of the options to change it. With B_1
            // stored here, the long walk can press BtnTest2 and expect B_2.
            profile.abTestId = "B_1";
            AppManager.instance.updateUserProfile(profile, false);
        }
        // A caller's object is extended in place with the developer ids. When the guest is not to
        // be listed, the list still holds one other id, so the case tested is a list without this
        // guest and not an empty list.
        var settings = moreSettings ?? new JObject();
        settings["developerIds"] = new JArray(listed ? id : "somebody-else");
        File.WriteAllText(Path.Combine(_folder, AppSettings.FileName), settings.ToString());
        return id;
    }

    /// <summary>The run as the window starts it: the game's wiring plus the sound object of the run.</summary>
    private RealGame Run(bool developerMode)
    {
        // The field is set before the remaining steps, so Dispose still ends the game if adding
        // the sound object or reaching Home throws.
        _game = new RealGame(_folder, developerMode: developerMode);
        var engine = _game.Host.Engine;
        // The scene name and the game-over state go in as functions, so they are looked up at the
        // moment they are asked for. Plain values would freeze the state from before Home was
        // reached.
        engine.AddPersistent(GameSoundSetup.Create(new SilentSoundOutput(), _game.Game.Prefs, () => engine.Scenes.CurrentName,
            () => RunningGame.IsOver(engine), _haptics));
        return _game.ToHome();
    }

    private readonly HapticsDesktop _haptics = new();

    private HeadlessHost Host => _game!.Host;
    private ScreensManager Stack => ScreensManager.instance!;
    /// <summary>
    /// Null when no screen is open over the scene, which is how the tests recognise a bare Home.
    /// </summary>
    private ScreenType? Top => Stack.TopType();
    /// <summary>
    /// The null-forgiving mark only quiets the compiler. If the screen is not on the stack the
    /// result is null, and the failure shows up in the caller's type check or next access.
    /// </summary>
    private Node ScreenOf(ScreenType type) => Stack.NodeOf(type)!;

    /// <summary>
    /// A missing button throws with its name and screen, which says more than a null reference
    /// would. The default of 1.1 seconds lets a screen finish opening or closing; callers pass less
    /// when they want to look at the result sooner.
    /// </summary>
    private void Tap(ScreenType screen, string button, float settle = 1.1f)
    {
        Host.Tap(ScreenOf(screen).Find(button) ?? throw new InvalidOperationException(button + " is not on " + screen));
        Host.StepSeconds(settle);
    }

    private void Back(float settle = 1.1f)
    {
        Host.Back();
        Host.StepSeconds(settle);
    }

    /// <summary>
    /// Goes straight to the panel's static Open and skips the profile. Open returns false for a
    /// player who is not a developer, so the first assertion also proves that access was granted.
    /// </summary>
    private void Open(DeveloperPanelButton button)
    {
        Assert.True(DeveloperPanel.Open(button));
        Host.StepSeconds(1.1f);
        Assert.Equal(button.Opens, Top);
    }

    /// <summary>Home's profile button: the player's own profile.</summary>
    private Profile OpenProfileFromHome()
    {
        Host.Tap("BtnProfile");
        Host.StepSeconds(1.1f);
        Assert.Equal(ScreenType.Profile, Top);
        return Assert.IsType<Profile>(ScreenOf(ScreenType.Profile));
    }

    /// <summary>The profile's developer button slides the panel in; its entry then opens a developer screen, the real one.</summary>
    private T FromThePanel<T>(Profile profile, DeveloperPanelButton entry) where T : Node
    {
        // Zero is the panel's slid-in position. The button is tapped only when the panel is
        // elsewhere, so one profile can be used for several entries, as the long walk does for the
        // options and then the test screens.
        if (profile.devPanel.Position != System.Numerics.Vector2.Zero)
        {
            Host.Tap(profile.devMainBtn);
            Host.Step(2);
            Assert.Equal(System.Numerics.Vector2.Zero, profile.devPanel.Position);
        }
        Host.Tap(profile.devPanel.Find(entry.Name)!);
        Host.StepSeconds(1.1f);
        Assert.Equal(entry.Opens, Top);
        // IsType accepts exactly T and no subclass, so the entry must have opened that very screen
        // class.
        return Assert.IsType<T>(ScreenOf(entry.Opens));
    }

    /// <summary>The board from Home, past its tap-to-start overlay, then its pause screen and the developer's profile button there.</summary>
    private Profile OpenProfileFromPause()
    {
        var pause = PauseTheBoard();
        Host.Tap(pause.btnProfile);
        Host.StepSeconds(1.1f);
        return Assert.IsType<Profile>(ScreenOf(ScreenType.Profile));
    }

    /// <summary>
    /// The game scene must already be the current one; this method does not go there itself. It
    /// serves both a developer, who goes on to the profile, and the test that checks the profile
    /// button is hidden from others.
    /// </summary>
    private PauseScreen PauseTheBoard()
    {
        Assert.Equal(GameScene.Name, _game!.Scene);
        Host.StepSeconds(1f);
        // The corner is tapped only while the start overlay is shown. Without that check the tap
        // would go to whatever else lies at that point, and the pause button is usable only once
        // the overlay is gone.
        if (Host.Find<GameUIManager>("GameUIManager") is { IsStartScreenShown: true })
            Host.Tap(0f, 0f);
        Host.Tap("BtnPause");
        Host.StepSeconds(1.1f);
        return Assert.IsType<PauseScreen>(ScreenOf(ScreenType.PauseScreen));
    }

    /// <summary>A panel button opens the screen of its type with the record that screen takes.</summary>
    private Node OpenSample(DevPanelSample sample)
    {
        // The sample's handler name is also the name of its button on the panel. The settle time
        // is zero so that the type and the record are checked as the screen opens, before a second
        // of running could change what it shows.
        Tap(ScreenType.DevDialogsTestScreen, sample.Handler, 0f);
        var opened = ScreenOf(sample.Type);
        // The class of the opened node must carry the same name as its screen type, so a screen
        // registered under the wrong type fails here with the handler named.
        Assert.True(opened.GetType().Name == sample.Type.ToString(), $"{sample.Handler}: {sample.Type} opened as {opened.GetType().Name}");
        // A screen that does not derive from ScreenBase<> gives null, and the record check is then
        // skipped. For the others the record shown must be of exactly the type argument of that
        // base class.
        if (RecordTypeOf(opened) is { } expected)
            Assert.True(expected == DevToolsScene.ShownRecordOf(opened)?.GetType(), $"{sample.Handler}: {sample.Type} takes {expected.Name}");
        Host.StepSeconds(1.1f);
        return opened;
    }

    /// <summary>What a sample opened closes, with anything it put on top (the sign-in's failure message), back to the panel.</summary>
    private void CloseSample(DevPanelSample sample)
    {
        // Three rounds at most, ending early once the panel is on top. A sample that refuses to
        // close therefore fails the assertion below with its name instead of looping for ever. The
        // consent screen is left through its accept button, all others through back.
        for (var i = 0; i < 3 && Top != ScreenType.DevDialogsTestScreen; i++)
        {
            if (Top == ScreenType.GDPRScreen) Tap(ScreenType.GDPRScreen, Tarvell.Monetization.GDPRScreen.AcceptButtonName);
            else Back();
        }
        Assert.True(ScreenType.DevDialogsTestScreen == Top, $"{sample.Handler}: {Top} is still open");
    }

    /// <summary>
    /// Kept apart from the other samples because closing it leaves the current scene for a new
    /// game, which would take the panel away in the middle of the loop.
    /// </summary>
    private static readonly DevPanelSample GameOverSample = DevPanelSamples.Of(nameof(DevDialogsTestScreen.OnBtnGameOver));

    /// <summary>
    /// Both conditions for a developer hold here: the guest's id is listed and the game is started
    /// in developer mode. The steps depend on each other, since each page is reached from the one
    /// before and back must return there.
    /// </summary>
    [Fact]
    public void A_listed_developer_walks_from_the_profile_through_the_options_sounds_vibration_and_every_test_screen_and_back_home()
    {
        FirstRun(listed: true);
        var game = Run(developerMode: true);
        Assert.True(UIGlobals.isDeveloperUser);
        var profile = OpenProfileFromHome();
        Assert.True(profile.devMainBtn.Active);

        FromThePanel<DeveloperOptionScreen>(profile, DeveloperPanel.Options);
        Tap(ScreenType.DeveloperOptionScreen, "BtnTest2", 0.1f);
        // Read from the database and not from the screen, so the new id must have been stored.
        // Replacing the last character of the B_1 from FirstRun gives B_2.
        Assert.Equal("B_2", DatabaseManager.instance.GetUserProfile()!.abTestId);

        Tap(ScreenType.DeveloperOptionScreen, "BtnSoundOption");
        Assert.IsType<DeveloperSoundScreen>(ScreenOf(ScreenType.DeveloperSoundScreen));
        Tap(ScreenType.DeveloperSoundScreen, "BtnClickSoundDown", 0.1f);
        Back();
        Assert.Equal(ScreenType.DeveloperOptionScreen, Top);
        // The raw file is parsed to prove that the volume reached the disk; the next check through
        // Prefs could be met from memory alone.
        var stored = JObject.Parse(File.ReadAllText(Path.Combine(_folder, GameStartUp.PreferencesFileName)));
        Assert.Contains(UIGlobals.dev_clickKey, stored.ToString());
        // One press down leaves 0.9. The fallback of -1 cannot be mistaken for a volume, so a
        // missing key would fail the check.
        Assert.Equal(0.9f, game.Game.Prefs.GetFloat(UIGlobals.dev_clickKey, -1f));

        Tap(ScreenType.DeveloperOptionScreen, "BtnVibrationOption");
        Assert.IsType<DeveloperVibrationScreen>(ScreenOf(ScreenType.DeveloperVibrationScreen));
        Tap(ScreenType.DeveloperVibrationScreen, "VibTypeDropdown", 0.1f);
        // The open list is looked up from the host and not under the dropdown. Item6 is the entry
        // that makes HeavyImpact the haptic type once BtnSelect is pressed.
        Host.Tap(Host.Find("DropdownList")!.Find("Item6")!);
        Host.Step(2);
        Tap(ScreenType.DeveloperVibrationScreen, "BtnSelect", 0.1f);
        Assert.Equal(HapticTypes.HeavyImpact, UIGlobals.hapticType);
        Back();
        Back();
        Assert.Equal(ScreenType.Profile, Top);

        FromThePanel<DevDialogsTestScreen>(profile, DeveloperPanel.TestScreens);
        // The game-over sample's close goes to a new game; the walk from the pause screen takes it.
        foreach (var sample in DevPanelSamples.All.Where(s => s != GameOverSample))
        {
            OpenSample(sample);
            CloseSample(sample);
        }
        Assert.DoesNotContain(ScreenBase<DevDialogsTestScreenData>.WrongRecordError, game.Log);
        Back();
        Assert.Equal(ScreenType.Profile, Top);
        Back();
        Assert.Null(Top);
        Assert.Equal(HomeScene.Name, game.Scene);
    }

    /// <summary>
    /// Plays the game-over sample twice, first over Home and last over a running board. Between the
    /// two, every other sample is opened from the profile that the pause screen leads to.
    /// </summary>
    [Fact]
    public void The_game_over_sample_over_home_goes_to_a_new_game_where_the_pause_screen_s_profile_opens_every_sample_as_the_real_screen()
    {
        FirstRun(listed: true);
        var game = Run(developerMode: true).PastTheTutorial();

        FromThePanel<DevDialogsTestScreen>(OpenProfileFromHome(), DeveloperPanel.TestScreens);
        Assert.IsType<GameOverScreen>(OpenSample(GameOverSample));
        // Closing the game-over sample over Home loads the game scene within these three steps.
        // OpenProfileFromPause relies on that, as it starts by asserting the scene.
        Back();
        Host.Step(3);

        var profile = OpenProfileFromPause();
        FromThePanel<DevDialogsTestScreen>(profile, DeveloperPanel.TestScreens);
        foreach (var sample in DevPanelSamples.All.Where(s => s != GameOverSample))
        {
            OpenSample(sample);
            CloseSample(sample);
        }
        Assert.IsType<GameOverScreen>(OpenSample(GameOverSample));
        // The scene has the same name before and after the close, so the name cannot show a
        // reload. Keeping the old root and asserting a different one afterwards proves that a new
        // game was really loaded.
        var scene = Host.Engine.Scenes.CurrentRoot;
        Back();
        Host.Step(3);
        Assert.Equal(GameScene.Name, game.Scene);
        Assert.NotSame(scene, Host.Engine.Scenes.CurrentRoot);
        Assert.DoesNotContain(ScreenBase<DevDialogsTestScreenData>.WrongRecordError, game.Log);
    }

    /// <summary>
    /// Climbs the base classes until it meets a constructed ScreenBase&lt;&gt; and returns its type
    /// argument, so a screen deriving from ScreenBase&lt;InfoData&gt; would give InfoData.
    /// IsGenericType is asked first because GetGenericTypeDefinition throws on a type that is not
    /// generic. Null means that no such base exists.
    /// </summary>
    private static Type? RecordTypeOf(Node screen)
    {
        for (var t = screen.GetType(); t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ScreenBase<>))
                return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Covers the three combinations in which at least one condition is missing. The fourth, with
    /// both present, is what the other tests run with.
    /// </summary>
    [Theory]
    [InlineData(false, true)]    // a listed id without --developer
    [InlineData(true, false)]    // --developer without a listed id
    [InlineData(false, false)]
    public void Without_both_the_launch_switch_and_a_listed_id_there_is_no_panel_and_the_board_keys_do_nothing(bool developerMode, bool listed)
    {
        FirstRun(listed);
        var game = Run(developerMode).PastTheTutorial();

        Assert.False(UIGlobals.isDeveloperUser);
        Assert.False(DeveloperPanel.IsShown);
        Assert.False(DeveloperPanel.Open(DeveloperPanel.Options));
        Assert.False(DeveloperPanel.Open(DeveloperPanel.TestScreens));
        // One step gives a screen that was pushed by mistake the chance to appear before the stack
        // is found empty.
        Host.Step();
        Assert.Null(Top);
        // Build still returns a node for such a player, but an inactive one.
        Assert.False(DeveloperPanel.Build().Active);

        // The profile shows neither the panel nor its button; a tap where the button stands and the entries themselves open nothing.
        var profile = OpenProfileFromHome();
        Assert.False(profile.devMainBtn.ActiveInHierarchy);
        Assert.False(profile.devPanel.ActiveInHierarchy);
        // The hidden button is aimed at by its coordinates, as a player could do, so the test
        // shows that nothing at that spot slides the panel in.
        Host.Tap(HeadlessHost.CentreOf(profile.devMainBtn));
        Host.Step(2);
        Assert.Equal(Profile.DevPanelParked, profile.devPanel.Position);
        // The handlers are called directly, past the hidden buttons, to show that they refuse by
        // themselves and do not depend on the panel being out of sight.
        profile.onBtnDevOptions();
        profile.onBtnTestScreens();
        Host.StepSeconds(1.1f);
        Assert.Equal(ScreenType.Profile, Top);
        Back();
        Assert.Null(Top);

        var board = game.ToBoard();
        var before = Tarvell.Tests.Board.BoardFixture.Snapshot(board.Rules);
        // The log already has lines from the start of the game. Remembering the count lets the
        // check below skip them and search only what was logged from the key presses on.
        var logged = game.Log.Count;
        foreach (var key in new[] { BoardDevKeys.NextBoardKey, BoardDevKeys.NextCaseKey, BoardDevKeys.DumpKey, BoardDevKeys.WeightsKey })
            Host.PressKey(key);
        Host.StepSeconds(1f);

        Assert.Equal(before, Tarvell.Tests.Board.BoardFixture.Snapshot(board.Rules));
        Assert.DoesNotContain(game.Log.Skip(logged), line => line.StartsWith("Test board") || line.StartsWith("Test case") || line.StartsWith("[\r\n"));

        // In play the pause screen offers no way to the profile either.
        Assert.False(PauseTheBoard().btnProfile.ActiveInHierarchy);
    }

    /// <summary>
    /// The board keys are pressed in an order that matters: the case key replaces the test board,
    /// and both dumps then describe the board of that case.
    /// </summary>
    [Fact]
    public void A_developer_s_board_keys_cycle_the_test_boards_run_the_cases_and_dump_to_the_log()
    {
        FirstRun(listed: true);
        var game = Run(developerMode: true);
        var board = game.ToBoard();

        Host.PressKey(BoardDevKeys.NextBoardKey);
        Host.StepSeconds(1f);
        // Cells hold exponents of two, so 13 stands for the block 8192, the value the dump further
        // down prints.
        Assert.Equal(13, board.Rules[0, 0]);
        Assert.Contains("Test board: " + BoardTestSetups.Boards[0].Name, game.Log);

        Host.PressKey(BoardDevKeys.NextCaseKey);
        Host.StepSeconds(1f);
        Assert.Equal(BoardTestSetups.Cases[0].Cells, Tarvell.Tests.Board.BoardFixture.Snapshot(board.Rules));
        Assert.Equal(1, board.Rules.MaxExp);

        // The dump is looked for straight after the key press, with no step in between, so the key
        // must be handled within PressKey itself.
        Host.PressKey(BoardDevKeys.DumpKey);
        Assert.Contains(game.Log, line => line.StartsWith("[\r\n[ \t8192,"));
        Host.PressKey(BoardDevKeys.WeightsKey);
        Assert.Contains(game.Log, line => line.StartsWith("[0] = "));

        // A screen over the board holds the keys back.
        Stack.pushScreen(ScreenType.InfoDialog, new InfoData { title = "PAUSED" });
        Host.Step();
        // The snapshot is taken with the dialog already open, so any difference afterwards could
        // only come from the key.
        var shown = Tarvell.Tests.Board.BoardFixture.Snapshot(board.Rules);
        Host.PressKey(BoardDevKeys.NextBoardKey);
        Assert.Equal(shown, Tarvell.Tests.Board.BoardFixture.Snapshot(board.Rules));
    }

    [Fact]
    public void A_developer_s_set_ups_draw_the_next_block_and_clear_the_2s_with_the_board_s_own_elimination()
    {
        FirstRun(listed: true);
        var game = Run(developerMode: true);
        var board = game.ToBoard();

        // The second test board is followed by the next block as play draws it: the slot's.
        Host.PressKey(BoardDevKeys.NextBoardKey);
        Host.StepSeconds(1f);
        // Read before the second key press, because that press makes the slot's block the current
        // one and the slot no longer tells what it held.
        var slot = board.Rules.SlotExp;
        Host.PressKey(BoardDevKeys.NextBoardKey);
        Host.StepSeconds(1f);
        Assert.Equal(slot, board.Rules.CurrentExp);

        // The third case is a new game on its board whose 2s leave 4 s later; the lanes then close up.
        for (var i = 0; i < 3; i++)
        {
            // Each press moves one case on, so three presses end at Cases[2]. The single second
            // after each is shorter than the delay before the 2s are cleared, which is why the
            // board can still be compared with the untouched case.
            Host.PressKey(BoardDevKeys.NextCaseKey);
            Host.StepSeconds(1f);
        }
        var testCase = BoardTestSetups.Cases[2];
        Assert.Equal(testCase.Cells, Tarvell.Tests.Board.BoardFixture.Snapshot(board.Rules));
        Host.StepSeconds(GameCore.TestCaseClearDelay + 3f);

        var cells = Tarvell.Tests.Board.BoardFixture.Snapshot(board.Rules);
        // Exponent 1 is the block 2, so none may be left.
        Assert.DoesNotContain(1, cells);
        Assert.True(testCase.Cells.Count(e => e != 0) > cells.Count(e => e != 0), "the 2s went");
        // The snapshot is a flat list, row by row, with a cell at row * Cols + col. Starting at
        // row 1 keeps row - 1 in range. A filled cell whose neighbour in the row before is empty
        // counts as a gap, so a lane with row 0 empty and row 1 filled would fail.
        for (var col = 0; col < BoardRules.Cols; col++)
            for (var row = 1; row < BoardRules.Rows; row++)
                Assert.False(cells[row * BoardRules.Cols + col] != 0 && cells[(row - 1) * BoardRules.Cols + col] == 0,
                    $"a gap under row {row} of lane {col}");
    }

    /// <summary>
    /// The row is stored before the options open, because the weights button does nothing without
    /// it. The board is entered only after the save, so its base weights show what a new game reads
    /// from the database.
    /// </summary>
    [Fact]
    public void Weights_edited_in_the_options_are_stored_in_row_810_and_the_next_game_draws_by_them()
    {
        FirstRun(listed: true);
        var game = Run(developerMode: true);
        DatabaseManager.instance.SaveFeaturesConfig(new FeaturesConfig { type = FeaturesTypes.PiecesProbabs, status = 100, tag2 = "100,96,92,88,84,80" });
        Open(DeveloperPanel.Options);

        Tap(ScreenType.DeveloperOptionScreen, "BtnProb");
        var dialog = (InputDialogSmall)ScreenOf(ScreenType.InputDialogSmall);
        Assert.Equal("100,96,92,88,84,80", dialog.inputField.Text);
        dialog.inputField.Text = "5,10,20,40,80,160";
        Tap(ScreenType.InputDialogSmall, "BtnSave");

        Assert.Equal("5,10,20,40,80,160", DatabaseManager.instance.GetFeaturesConfig(FeaturesTypes.PiecesProbabs)!.tag2);
        Assert.Equal(ScreenType.DeveloperOptionScreen, Top);
        Back();
        var board = game.ToBoard();
        Assert.Equal([5, 10, 20, 40, 80, 160], board.Rules.Weights.BaseWeights.ToArray());
    }

    [Fact]
    public void The_banner_switches_move_the_simulated_banner_and_the_edge_switch_reloads_the_game()
    {
        FirstRun(listed: true);
        var game = Run(developerMode: true);
        // Time has to pass before the banner is read, since Banner can be null.
        Host.StepSeconds(3f);
        Assert.False(game.Game.AdNetwork.Banner!.IsTop);
        Open(DeveloperPanel.TestScreens);

        Tap(ScreenType.DevDialogsTestScreen, nameof(DevDialogsTestScreen.OnBtnAdaptiveBannerChange), 0.1f);
        Assert.Equal("true", game.Game.AdNetwork.BannerExtra("adaptive_banner"));
        Assert.Equal(HomeScene.Name, game.Scene);

        Tap(ScreenType.DevDialogsTestScreen, nameof(DevDialogsTestScreen.OnBtnBannerPosChange), 0.1f);
        // Only the position switch reloads: the adaptive one left Home in place, while these steps
        // bring in the game scene with the banner at the top.
        Host.Step(3);
        Assert.Equal(GameScene.Name, game.Scene);
        Assert.True(game.Game.AdNetwork.Banner!.IsTop);
    }

    [Fact]
    public void The_profile_s_own_developer_rows_give_stored_diamonds_and_open_the_ad_network_s_debugger()
    {
        FirstRun(listed: true);
        var game = Run(developerMode: true);
        var profile = OpenProfileFromHome();
        Host.Tap(profile.devMainBtn);
        Host.Step(2);
        // The gift is measured against the balance before the tap, so the test does not depend on
        // what a new guest starts with. The diamonds are kept in the profile's stars.
        var stars = Globals.userProfile!.stars;
        Assert.False(game.Game.AdNetwork.Stage.IsDebuggerShown);

        Host.Tap(profile.devPanel.Find("BtnGetDiamonds")!);
        Host.Tap(profile.devPanel.Find("BtnMaxDebug")!);
        Host.Step(2);

        Assert.Equal(stars + 2500, DatabaseManager.instance.GetUserProfile()!.stars);
        Assert.True(game.Game.AdNetwork.Stage.IsDebuggerShown);
    }

    [Fact]
    public void The_bidding_test_switches_the_desktop_bidding_partner_to_logging_and_test_bids()
    {
        FirstRun(listed: true);
        var game = Run(developerMode: true);
        Open(DeveloperPanel.TestScreens);
        // Neither switch may be on beforehand and both must be on afterwards, so a button that set
        // only one of them would fail.
        Assert.False(game.Game.Bidding.Logging || game.Game.Bidding.Testing);

        Tap(ScreenType.DevDialogsTestScreen, nameof(DevDialogsTestScreen.onBtnTestAmazonAds), 0.1f);

        Assert.True(game.Game.Bidding.Logging && game.Game.Bidding.Testing);
        Assert.Contains("onBtnTestAmazonAds", game.Log);
    }

    [Fact]
    public void The_wipe_empties_the_preferences_file_and_reloads_the_game_and_leaves_the_database_as_it_was()
    {
        FirstRun(listed: true);
        var game = Run(developerMode: true);
        // Kept as text, because a profile object could be changed along with the stored one and
        // would then compare equal to itself.
        var profile = Json.Serialize(DatabaseManager.instance.GetUserProfile()!);
        var rows = DatabaseManager.instance.dbConn.ExecuteScalar<int>("select count(*) from FeaturesConfig");
        Open(DeveloperPanel.TestScreens);

        // Tapped through the host and not through Tap, so no time passes before the file is read.
        // The reload comes in the steps further down, and a restarted game could write preferences
        // again.
        Host.Tap(ScreenOf(ScreenType.DevDialogsTestScreen).Find(nameof(DevDialogsTestScreen.OnBtnDealeteAlPlayerPrefs))!);

        var file = JObject.Parse(File.ReadAllText(Path.Combine(_folder, GameStartUp.PreferencesFileName)));
        // The file groups its entries by kind, one object for each. The wipe leaves every object
        // that is there empty; the check does not ask for the kinds themselves to be gone.
        Assert.All(file.Properties(), kind => Assert.Empty(((JObject)kind.Value).Properties()));
        Assert.False(game.Game.Prefs.HasKey(PrefsKeys.InstallDt));
        Host.Step(2);
        Assert.Equal(GameScene.Name, game.Scene);
        Assert.Equal(profile, Json.Serialize(DatabaseManager.instance.GetUserProfile()!));
        Assert.Equal(rows, DatabaseManager.instance.dbConn.ExecuteScalar<int>("select count(*) from FeaturesConfig"));
    }

    [Fact]
    public void The_options_share_the_stored_saved_game_as_text_into_the_share_folder()
    {
        FirstRun(listed: true);
        Run(developerMode: true);
        var profile = Globals.userProfile!;
        profile.savedGame = "{\"maxBlockExp\":7}";
        AppManager.instance.updateUserProfile(profile, false);
        Open(DeveloperPanel.Options);

        Tap(ScreenType.DeveloperOptionScreen, "BtnShareGame", 0.1f);

        // Single requires exactly one text file in the share folder. Only the end of the entry is
        // compared, which leaves room for lines ahead of the shared text.
        var entry = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_folder, ShareOutbox.FolderName), "*.txt")));
        Assert.EndsWith("{\"maxBlockExp\":7}", entry);
        Assert.Equal("{\"maxBlockExp\":7}", DatabaseManager.instance.GetUserProfile()!.savedGame);
    }

    [Fact]
    public void The_share_test_goes_through_the_desktop_social_network_into_the_share_folder()
    {
        // The share host and the local account reach the game through the settings file, where
        // FirstRun adds the developer id to them. They have to be there before Run starts the game
        // that logs in.
        FirstRun(listed: true, new JObject
        {
            ["shareWebHost"] = "https://share.example",
            ["localSocialAccount"] = new JObject { ["id"] = "fb-ada", ["name"] = "Ada", ["token"] = "tok", ["friends"] = new JArray() },
        });
        var game = Run(developerMode: true);
        // The callback is left empty; the login is judged by IsLoggedIn after two steps.
        game.Game.Social.LogInWithReadPermissions(["public_profile"], _ => { });
        Host.Step(2);
        Assert.True(game.Game.Social.IsLoggedIn);
        Open(DeveloperPanel.TestScreens);

        // Five kinds of share follow one another, one for each tap, and the sixth tap shows that
        // the cycle begins again with the first.
        for (var i = 0; i < 6; i++)
            Tap(ScreenType.DevDialogsTestScreen, nameof(DevDialogsTestScreen.onBtnFBShareClick), 0.05f);

        // Sorting by path puts the files in the order of the taps only as long as their names sort
        // by time of writing. The expected list below relies on that.
        var shares = Directory.GetFiles(Path.Combine(_folder, ShareOutbox.FolderName), "*.txt").Order().Select(File.ReadAllText).ToList();
        Assert.Equal(6, shares.Count);
        // Each file must have exactly one line starting with Dialog, or Single throws. The range
        // cuts that prefix off, and the carriage return is trimmed because splitting at the line
        // feed alone would leave it on.
        Assert.Equal(["Automatic link share", "Feed link share", "Native link share", "Web link share", "Automatic feed post", "Automatic link share"],
            shares.Select(s => s.Split('\n').Single(l => l.StartsWith("Dialog: "))["Dialog: ".Length..].TrimEnd('\r')));
        Assert.All(shares, s => Assert.Contains("Link: https://share.example/pell/index.html", s));
        Assert.Contains("Caption: Test caption", shares[4]);
    }
}
