using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.App;
using Tarvell.Tests.Fakes;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.Game;

/// <summary>
/// The "Game" scene as the game composes it (stack, head-up display, board, screens) on a real
/// application core over in-memory stores and a fake clock, with the in-game ads fake, recording
/// quests and share sheet. Frames advance the clock with them.
/// </summary>
public sealed class GameRig : IDisposable
{
    public readonly AppHarness App;
    public readonly HeadlessHost Host;
    public readonly FakeGameAds Ads = new();
    public readonly RecordingQuests Quests = new();
    public readonly RecordingShareSheet Shares = new();
    public readonly List<string> Loaded = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tarvell-game-" + Guid.NewGuid().ToString("N"));

    /// <param name="tutorialState">The stored "TutorialState" (past the tutorial, as most in-game tests assume); null: a new player, with none stored.</param>
    /// <param name="daily">The daily and diamond screens of play; by default the game's own over this rig's stores.</param>
    /// <param name="pacing">The pop-up and offer rules (the application core's by default).</param>
    /// <param name="forcedLeaderboard">The forced leaderboard's rules and fetch (the application core's by default).</param>
    /// <param name="store">Where the board keeps the game (the profile by default).</param>
    public GameRig(Func<BoardConfig>? config = null, int seed = 11, int? tutorialState = (int)TutorialState.Finished,
        Func<GameRig, DailyServices>? daily = null, IPlayPacingRules? pacing = null, ForcedLeaderboardRules? forcedLeaderboard = null,
        Func<IGameStore>? store = null)
    {
        App = new AppHarness();
        if (tutorialState is { } stored)
            App.Prefs.SetInt(PrefsKeys.TutorialState, stored);
        // The scene opens straight onto its game: no daily reward or promotion is due as it starts
        // (tests of those script the pacing rules).
        App.Prefs.SetDate(PrefsKeys.DRPopUp, App.Clock.Now.AddDays(1));
        App.Prefs.SetDate(PrefsKeys.LastPopUpDt, App.Clock.Now);
        AppManager.Install(() => App.App);
        SchedulerManager.instance = App.Scheduler;
        Globals.userProfile = App.Db.GetUserProfile();
        Host = new HeadlessHost(App.Clock);
        Host.Engine.AddPersistent(new SchedulerNode(App.Scheduler));
        Host.Engine.Scenes.Register(HomeScene.Name, _ => new Node(HomeScene.Name));
        Host.Engine.Scenes.Loaded += Loaded.Add;
        Services = new GameServices
        {
            rules = new AppGameRules(),
            prefs = App.Prefs,
            clock = App.Clock,
            ads = Ads,
            videos = Ads,
            quests = Quests,
            setAdsMuted = Ads.SetMuted,
            loadScene = Host.Engine.Scenes.Load,
            shareSheet = Shares,
            dataFolder = Folder,
            pictureCodec = new CountingCodec(),
            schedule = App.Scheduler.addNewEvent,
            tutorialState = () => tutorialState ?? (int)TutorialState.Step0,
            deviceModel = () => DeviceModelName,
            isOnline = () => IsOnline,
            pacing = pacing ?? new AppPlayPacingRules(),
            forcedLeaderboard = forcedLeaderboard is null ? ForcedLeaderboardRules.FromApp : () => forcedLeaderboard,
        };
        InGameScene.Register(Host.Engine, () => new GameSceneSetup
        {
            game = Services,
            banner = Ads,
            isAddFree = () => Globals.userProfile?.isAddFree ?? BannerRule.NotAdFree,
            config = config ?? (() => BoardConfig.Default),
            store = store ?? (() => new ProfileGameStore()),
            seed = () => seed,
            reports = new AppBoardReports(),
            settings = new SettingsServices
            {
                prefs = App.Prefs,
                urls = new RecordingUrlOpener(),
                privacy = new FakePrivacy(),
                isPrivacyApplied = () => false,
                setAdsMuted = Ads.SetMuted,
                deleteSavedGame = App.App.deleteSavedGame,
                gameOver = App.App.GameOver,
                reloadScene = () => Host.Engine.Scenes.Load(GameScene.Name),
            },
            monetization = new MonetizationServices
            {
                rules = new AppMonetizationRules(),
                prefs = App.Prefs,
                urls = new RecordingUrlOpener(),
                clock = App.Clock,
                banner = Ads,
            },
            // By default the diamond flights of play are the real ones, landing on the display's counter.
            daily = daily?.Invoke(this) ?? DailySetup.Services(App.Prefs, App.Clock, Ads, new DailyQuestManager(App.Prefs, App.Clock, _ => { }), inGame: true,
                hudDiamonds: () => GameUIManager.instance is { } hud ? new DiamondTarget(hud.coinImage, hud.coinText) : null),
        });
    }

    /// <summary>The model name the game's screens read (a phone's, in tests that need one).</summary>
    public string DeviceModelName { get; set; } = "Desktop test";

    /// <summary>Whether the game's screens see a network.</summary>
    public bool IsOnline { get; set; } = true;

    public GameServices Services { get; }
    public UserProfile Profile => Globals.userProfile!;
    public GameUIManager Hud => GameUIManager.instance!;
    public GameCore Board => GameCore.Instance!;
    public ScreensManager Stack => ScreensManager.instance!;
    public string? Scene => Host.Engine.Scenes.CurrentName;

    /// <summary>The screen on top of the stack, if any.</summary>
    public Node? Top => (ScreensManager.instance?.screenStack.LastOrDefault() as NodeScreenObject)?.Node;

    /// <summary>The profile's game and scores before the scene loads.</summary>
    public GameRig WithProfile(string savedGame = "", BigInteger? score = null, BigInteger? best = null, int maxExp = 1, int stars = 300)
    {
        var profile = Profile;
        profile.savedGame = savedGame;
        profile.score = UserProfile.ScoreText(score ?? 0);
        profile.maxScore = UserProfile.ScoreText(best ?? 0);
        profile.maxExp = maxExp;
        profile.stars = stars;
        App.App.updateUserProfile(profile, false);
        return this;
    }

    public GameRig Open()
    {
        Host.LoadScene(GameScene.Name);
        Step(2);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            App.Clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
            Host.Step();
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Frames until the board takes shots (or <paramref name="until"/> holds), at most 20 s.</summary>
    public void StepUntilIdle(Func<bool>? until = null)
    {
        for (var i = 0; i < 1200; i++)
        {
            if (until?.Invoke() ?? (Board.InputsEnabled || Board.Rules.IsGameOver))
                return;
            Step();
        }
    }

    /// <summary>The tap-to-start overlay is tapped away.</summary>
    public void TapToStart()
    {
        Host.Tap(Hud.startScreen);
        Seconds(0.4f);
    }

    public void Shoot(int lane)
    {
        Assert.True(Board.TryShoot(lane), $"lane {lane} took no shot");
        StepUntilIdle(() => !Board.IsReplaying);
    }

    /// <summary>The top screen's back action.</summary>
    public void Back()
    {
        Host.Back();
        Step();
    }

    public T TopAs<T>() where T : Node => Assert.IsType<T>(Top);

    public static BigInteger Parse(string? text) => BigInteger.Parse(text!, CultureInfo.InvariantCulture);

    public void Dispose()
    {
        // The scene leaves the stage, so nothing of it goes on hearing the event bus in the next test.
        if (Scene == GameScene.Name)
            Host.LoadScene(HomeScene.Name);
        SoundController.ForgetInstance();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Writes share pictures as small files and counts them.</summary>
    public sealed class CountingCodec : IPictureCodec
    {
        public int Written { get; private set; }

        public RgbaPicture? Decode(byte[] file) => null;
        public byte[]? EncodePng(RgbaPicture picture) => null;

        public bool WriteJpeg(RgbaPicture picture, string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [0xFF, 0xD8, 0xFF]);
            Written++;
            return true;
        }
    }
}
