/*
 * Builds the environment the daily screens' tests run in, on the real application core with fake
 * edges. The constructor prepares clock, preferences and features, installs the core globally and
 * creates the quest manager and host. A test then loads either Home or a small board scene, and
 * Services wires the same quests, videos and wheel stops into both. Taps and steps go through
 * Host, and results are read from Stack, Profile and the recording lists. Dispose must run,
 * because the profile and application manager are global.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.App;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.Monetization;

/// <summary>
/// The Home scene on the real application core (fake clock, in-memory stores, recording services)
/// with the daily screens in its stack, rewarded videos the test finishes by hand, and a wheel that
/// stops where the test says.
/// </summary>
internal sealed class DailyHarness : IDisposable
{
    public readonly AppHarness Core;
    public readonly HeadlessHost Host;
    public readonly DailyQuestManager Quests;
    public readonly ScriptedVideos Videos = new();
    public readonly List<string> Loads = new();
    public readonly List<Exception> Reported = new();
    public readonly QueuedRandom WheelStops = new();
    public readonly RecordingUrlOpener Urls = new();
    /// <summary>
    /// Read through a lambda whenever the settings ask, so it may be replaced while Home is open.
    /// PlatformCode is copied as the scene is built, so set it before StartHome.
    /// </summary>
    public AppSettings Links = new();
    public int PlatformCode = 200;

    public DailyHarness(DateTime? start = null, Random? random = null)
    {
        Core = new AppHarness(random: random);
        // The clock is set before anything reads it: the install date written next is counted back
        // 20 days from this moment. Without a start the harness keeps the clock AppHarness came
        // with.
        if (start is { } at) Core.Clock.Set(at);
        Core.Prefs.SetDate(PrefsKeys.InstallDt, Core.Clock.Now.AddDays(-20));
        Core.Db.Put(FeaturesTypes.DAILY_QUEST);
        AppManager.Install(() => Core.App);
        Quests = new DailyQuestManager(Core.Prefs, Core.Clock, Reported.Add);
        Host = new HeadlessHost(Core.Clock);
    }

    public ManualClock Clock => Core.Clock;
    public UserProfile Profile => Globals.userProfile!;

    /// <summary>
    /// Forwards to the fake ads, and the services ask for it through lambdas, so a test can flip it
    /// while a screen is open.
    /// </summary>
    public bool VideoReady
    {
        get => Core.Ads.VideoReady;
        set => Core.Ads.VideoReady = value;
    }

    public DailyServices Services(bool inGame = false, Func<DiamondTarget?>? hud = null) => new()
    {
        rules = new AppDailyRules(),
        quests = Quests,
        isRewardedVideoAvailable = () => VideoReady,
        showRewardedVideo = Videos.Show,
        clock = Clock,
        prefs = Core.Prefs,
        random = WheelStops,
        inGame = inGame,
        hudDiamonds = hud ?? (() => null),
    };

    /// <summary>
    /// Registers the scene before loading it, then runs one frame. Screens that open by themselves
    /// may still follow; use StartHomeSettled when they would be in the way.
    /// </summary>
    public HomeUIManager StartHome()
    {
        Host.Engine.Scenes.Register(HomeScene.Name, _ => HomeScene.Build(new HomeSceneSetup
        {
            prefs = Core.Prefs,
            home = new HomeServices
            {
                rules = new AppHomeRules(), quests = Quests, isRewardedVideoAvailable = () => VideoReady, clock = Clock, prefs = Core.Prefs,
                loadScene = Loads.Add,
            },
            settings = new SettingsServices
            {
                prefs = Core.Prefs, urls = Urls, privacy = new FakePrivacy(), isPrivacyApplied = () => false,
                setAdsMuted = _ => { }, deleteSavedGame = () => { }, gameOver = (_, _) => { }, reloadScene = () => { },
                appSettings = () => Links, platformCode = PlatformCode,
            },
            banner = new AdsBannerStrip(() => Host.Engine.Scenes.CurrentRoot),
            isAddFree = () => Globals.userProfile?.isAddFree ?? -100,
            daily = Services(),
            play = Fakes.TestPlayServices.Make(Core.Prefs, Clock, Loads.Add, Quests),
        }));
        Host.LoadScene(HomeScene.Name);
        Host.Step();
        return Home;
    }

    /// <summary>
    /// Looked up in the current scene on every call, so it needs Home to be loaded.
    /// </summary>
    public HomeUIManager Home => Host.Find<HomeUIManager>("HomeUIManager")!;

    /// <summary>Starts Home and closes whatever opened by itself (the daily reward, a special offer).</summary>
    public HomeUIManager StartHomeSettled()
    {
        StartHome();
        // Long enough for the screens that open by themselves to appear, so that CloseAll finds
        // them.
        Host.StepSeconds(1.2f);
        CloseAll();
        return Home;
    }

    /// <summary>
    /// Each Back is followed by 0.4 seconds for the closing animation. It gives up after ten tries,
    /// so a screen that ignores Back cannot loop forever, and a caller that needs an empty stack
    /// should check for it.
    /// </summary>
    public void CloseAll()
    {
        for (int i = 0; i < 10 && Stack.stackCount > 0; i++)
        {
            Host.Back();
            Host.StepSeconds(0.4f);
        }
    }

    /// <summary>A scene like the game's: a head-up display's diamonds (when asked for) over a screen stack with the daily screens.</summary>
    public DiamondTarget StartBoardScene(bool withHud)
    {
        // Filled in by the scene factory, which runs during LoadScene, so the value returned at
        // the end is the built one. The lambda given to Services captures the variable rather than
        // its value, and therefore sees it too.
        DiamondTarget hud = default;
        Host.Engine.Scenes.Register("Game", _ =>
        {
            var root = new Node("Game") { Size = ScreenCanvas.Size };
            var icon = root.Add(DiamondLook.Make("coinImage", 70f));
            icon.Position = new System.Numerics.Vector2(380f, 860f);
            // The 300 is fixed text matching the starting balance; it is not read from the
            // profile.
            var text = root.Add(new Label("coinText", "300") { Size = new System.Numerics.Vector2(200f, 70f), Position = new System.Numerics.Vector2(250f, 860f) });
            hud = new DiamondTarget(icon, text);
            var canvas = new Node("Canvas") { Size = ScreenCanvas.Size };
            root.Add(new ScreensManagerNode(new ScreenSceneSetup
            {
                canvas = canvas, prefs = Core.Prefs,
                banner = new BannerRule(new AdsBannerStrip(() => Host.Engine.Scenes.CurrentRoot), () => -100),
                templates = DailyScreens.Templates(Services(inGame: true, hud: withHud ? () => hud : null)),
            }));
            root.Add(canvas);
            return root;
        });
        Host.LoadScene("Game");
        Host.Step();
        return hud;
    }
    public ScreensManager Stack => ScreensManager.instance!;

    /// <summary>
    /// Gives null both when no such screen is found and when the node is of another class, so a
    /// wrong type argument looks like a closed screen.
    /// </summary>
    public T? Screen<T>(ScreenType type) where T : class => Stack.NodeOf(type) as T;

    public void Dispose()
    {
        // The scene is destroyed while this test's globals are still in place. The reset then puts
        // the system clock back, so the next test does not inherit the fake one.
        Host.Engine.Scenes.CurrentRoot?.Destroy();
        Globals.ResetToDefaults(SystemClock.Instance);
    }
}

/// <summary>A random source whose next draws the test sets.</summary>
internal sealed class QueuedRandom : Tarvell.Board.IRandomSource
{
    /// <summary>
    /// The queue takes the name Next, which is why the interface method is implemented explicitly.
    /// Draws come from the queue first, then from Fallback, and are not limited to maxExclusive, so
    /// queue values the wheel can use.
    /// </summary>
    public readonly Queue<int> Next = new();
    public int Fallback { get; set; }

    int Tarvell.Board.IRandomSource.Next(int maxExclusive) => Next.Count > 0 ? Next.Dequeue() : Fallback;
}
