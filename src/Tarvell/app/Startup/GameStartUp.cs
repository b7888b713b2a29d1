using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Game;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Screens.Themes;
using Tarvell.Services;
using Tarvell.Services.Simulated;
using Tarvell.Social;

namespace Tarvell.App;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>How the game is put together for one run.</summary>
public sealed class GameStartUpOptions
{
    public required string DataFolder { get; init; }
    public string ExecutableFolder { get; init; } = AppContext.BaseDirectory;
    public IClock Clock { get; init; } = SystemClock.Instance;

    /// <summary>Launched with <c>--developer</c>: developer ids may switch developer tools on.</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>The IP-country service; by default the real one over HTTPS.</summary>
    public ICountryLookup? CountryLookup { get; init; }

    public Func<bool> IsOnline { get; init; } = Utillites.isInternetAvailable;

    /// <summary>Keep the diagnostic log on past start-up (tests read it); players run without it.</summary>
    public bool KeepLogOn { get; init; }

    /// <summary>Seeds the board's draws (replays, tests); by default every game draws differently.</summary>
    public int? BoardSeed { get; init; }

    /// <summary>Hands a link to the system; hosts that give only <see cref="OpenUrl"/> have it forwarded there.</summary>
    public ILinkLauncher? LinkLauncher { get; init; }

    public Action<string> OpenUrl { get; init; } = _ => { };

    /// <summary>The daily quests the game reports progress to; by default the game's own.</summary>
    public IDailyQuests? DailyQuests { get; init; }

    /// <summary>
    /// Collects the heap start-up left, a second after Home first shows. Only the game's own process
    /// sets it: a host that shares its process (tests) keeps its heap to itself.
    /// </summary>
    public Action? CollectStartUpGarbage { get; init; }
}

/// <summary>
/// The wiring of one run: settings, the data folder, the preferences store, the database set-up,
/// the services, the application core (made on first use by the splash), the persistent scheduler,
/// the scenes and the window's life-cycle notices.
/// </summary>
public sealed class GameStartUp
{
    public const string PreferencesFileName = "prefs.json";

    private GameStartUp(Engine engine, GameStartUpOptions options, PreferencesStore prefs)
    {
        Engine = engine;
        Options = options;
        Prefs = prefs;
    }

    public Engine Engine { get; }
    public GameStartUpOptions Options { get; }
    public PreferencesStore Prefs { get; }
    public SchedulerManager Scheduler { get; private set; } = null!;
    public AdsManager Ads { get; private set; } = null!;

    /// <summary>The desktop's ad network, its cards and banner drawn on a node above every scene.</summary>
    public SimulatedAdNetwork AdNetwork { get; private set; } = null!;

    /// <summary>The desktop's header-bidding partner beside that network.</summary>
    public SimulatedHeaderBidding Bidding { get; private set; } = null!;

    public IDailyQuests Quests { get; private set; } = null!;
    public NativeEventManager Lifecycle { get; private set; } = null!;
    public FirstHomeFrame FirstHome { get; private set; } = null!;
    public StartUpGarbage? StartUpGarbage { get; private set; }

    /// <summary>Where the frame loop's caught failures go (the window turns the catching on).</summary>
    public CaughtFailures Failures { get; private set; } = null!;

    /// <summary>The run's saves that the disk refused; the first one is told to the player.</summary>
    public SaveFailures? SaveFailures { get; private set; }

    /// <summary>Where downloaded pictures become sprites; the window sets its target once open.</summary>
    public PictureSink Pictures { get; } = new();

    /// <summary>Off-screen pictures of share panels; the window sets its target once open.</summary>
    public ForwardingNodeCapture NodeCapture { get; } = new();

    /// <summary>Puts a shared text on the clipboard; the window sets it once open.</summary>
    public Action<string>? CopyToClipboard { get; set; }

    public LocalSocialNetwork Social { get; private set; } = null!;

    /// <summary>The desktop's platform-account sign-in (the setting "localPlatformAccount").</summary>
    public LocalPlatformSignIn PlatformSignIn { get; } = new(() => AppSettings.Current.localPlatformAccount);

    /// <summary>The run's platform-account sign-in manager, a persistent node.</summary>
    public AppleSigninManager AppleSignIn { get; private set; } = null!;
    public ShareOutbox Shares { get; private set; } = null!;
    public ShareNoteStrip ShareNote { get; private set; } = null!;

    /// <summary>Every link of the run opens here; one that cannot open says so in the note strip.</summary>
    public LinkOpener Links { get; private set; } = null!;

    /// <summary>Problems met while reading the settings files.</summary>
    public List<string> SettingsProblems { get; } = new();

    public static GameStartUp Wire(Engine engine, GameStartUpOptions options)
    {
        var run = Prepare(engine, options);
        run.Install();
        return run;
    }

    /// <summary>
    /// The half of the wiring that reads files and makes services but leaves the engine's tree and
    /// scenes alone, so it may run on another thread while the window opens.
    /// </summary>
    public static GameStartUp Prepare(Engine engine, GameStartUpOptions options)
    {
        DataFolder.Path = options.DataFolder;
        try
        {
            Directory.CreateDirectory(DataFolder.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still plays; the database falls back to memory and Home says so.
            GameLog.Log("Data folder cannot be created: " + DataFolder.Path + ": " + e.Message);
        }
        PreferencesStore prefs;
        using (engine.StartUp.Begin("preferences"))
            prefs = new PreferencesStore(Path.Combine(DataFolder.Path, PreferencesFileName));
        foreach (var dropped in prefs.DroppedValues)
            GameLog.Log("Preferences: dropped " + dropped);
        if (prefs.SetAsidePath is { } aside)
            GameLog.Log("Preferences file kept as " + aside + (prefs.DroppedValues.Count == 0 ? " (unreadable; starting empty)" : ""));
        var run = new GameStartUp(engine, options, prefs);
        run.PrepareServices();
        return run;
    }

    private StartUpDatabase _database = null!;

    private void PrepareServices()
    {
        var clock = Options.Clock;
        using var services = Engine.StartUp.Begin("settings and services");
        AppSettings.Current = AppSettings.Load(Options.ExecutableFolder, DataFolder.Path, SettingsProblems);
        foreach (var problem in SettingsProblems)
            GameLog.Log(problem);

        DatabaseManager.UseInstance(null);
        DatabaseManager.Setup = new DatabaseSetup
        {
            DataFolder = DataFolder.Path,
            ShippedFile = Path.Combine(Options.ExecutableFolder, Constants.DatabaseName),
            Preferences = Prefs,
            Clock = clock,
        };
        _database = new StartUpDatabase();
        PrepareSocial(clock);
        ImageCacheManager.instance = new ImageCacheManager(Prefs, clock, DataFolder.ImagesFolder(DataFolder.Path), GameLog.Log);
        KorvoClient.Current = BackendClient(_database);
        PictureService.instance = new PictureService(ImageCacheManager.instance.Folder,
            new HttpPictureDownloader(Engine.MainThread), Utillites.PictureCodec, Pictures);

        Scheduler = new SchedulerManager(clock, GameLog.Log);
        SchedulerManager.instance = Scheduler;
        var crash = new DesktopCrashReporter(DataFolder.Path, clock);
        var quests = new Monetization.DailyQuestManager(Prefs, clock, crash.RecordException);
        Monetization.DailyQuestManager.Install(() => quests);
        Quests = Options.DailyQuests ?? quests;
        var analytics = new DesktopAnalytics(DataFolder.Path, clock, Engine.MainThread);
        var attribution = new DesktopAttribution(DataFolder.Path, Prefs, clock, Engine.MainThread);
        PrepareAds(analytics, attribution);
        InstallAppManager(new GameDatabase(), analytics, attribution, crash);
        Lifecycle = new NativeEventManager(() => Engine.Scenes.CurrentName, () => AppManager.instance);
        NativeEventManager.instance = Lifecycle;
    }

    /// <summary>
    /// The ad policy on the mediation wrapper, on the simulated network chosen by "adNetwork"
    /// ("none": it starts and never fills), with attribution started once mediation is ready.
    /// </summary>
    private void PrepareAds(IAnalyticsService analytics, IAttributionService attribution)
    {
        var settings = AppSettings.Current;
        var stage = new SimulatedAdStage();
        AdNetwork = new SimulatedAdNetwork(stage, fills: settings.adNetwork != AdNetworks.None);
        Bidding = new SimulatedHeaderBidding(stage.Timers);
        AppsFlyerInit.instance = new AppsFlyerInit(attribution, () => AppManager.instance, settings.appsFlyerDevKey);
        var wrapper = new ApplovinManager(new AdWrapperServices
        {
            Mediation = AdNetwork,
            Bidding = Bidding,
            Scheduler = Scheduler,
            Clock = Options.Clock,
            Prefs = Prefs,
            Analytics = analytics,
            Attribution = attribution,
            App = () => AppManager.instance,
            AttributionStart = AppsFlyerInit.instance,
            Accounts = AdAccounts.From(settings),
        });
        ApplovinManager.instance = wrapper;
        Ads = new AdsManager(wrapper, Options.Clock, Prefs, () => AppManager.instance, Options.IsOnline, Quests);
        AdsManager.instance = Ads;
    }

    /// <summary>The half that puts the persistent objects on the stage and registers the scenes (main thread).</summary>
    public void Install()
    {
        Engine.FailureCaught += Failures.Report;
        Engine.Scenes.FallbackScene = SplashScript.HomeScene;
        Engine.AddPersistent(new SchedulerNode(Scheduler));
        Engine.AddPersistent(AdNetwork.Stage);
        AppleSignIn = Engine.AddPersistent(new AppleSigninManager(PlatformSignIn, () => AppManager.instance));
        ThemeManager.Install(Engine, Prefs, evt => AppManager.instance.logAnalyticsEvents(evt, false));
        FirstHome = Engine.AddPersistent(new FirstHomeFrame(SplashScript.HomeScene));
        if (Options.CollectStartUpGarbage is { } collect)
            StartUpGarbage = Engine.AddPersistent(new StartUpGarbage(FirstHome, collect));
        Engine.AddPersistent(new UnsavedProgressNotice(SplashScript.HomeScene, GameScene.Name,
            () => DatabaseManager.CannotSaveReason, () => SaveFailures?.FirstReason));
        Engine.AddPersistent(new DamagedDataNotice(SplashScript.HomeScene, () => DatabaseManager.DamagedAtStart));
        Engine.AddPersistent(new DevTools.BoardDevKeys(ResetMilestonesForTests));
        SplashScene.Register(Engine, () => new SplashSetup
        {
            Prefs = Prefs,
            Versions = _database,
            Scheduler = Scheduler,
            Clock = Options.Clock,
            Urls = Links,
            Banner = Ads,
            LoadTheme = ThemeManager.LoadTheme,
        });
        if (!Engine.Scenes.IsRegistered(SplashScript.HomeScene))
            GameHomeSetup.Register(Engine, Prefs, Options.Clock, Ads, Quests, Links);
        if (!Engine.Scenes.IsRegistered(GameScene.Name))
            GameSceneWiring.Register(Engine, Prefs, Options.Clock, Ads, Quests, Links, BoardConfigOrDefaults,
                Options.BoardSeed is { } seed ? () => seed : null);
        Engine.Scenes.Loaded += StopMusicAwayFromTheGame;
    }

    private string? _sceneBefore;

    /// <summary>Music plays only in a game; leaving the game scene asks the sound object again, so it stops.</summary>
    private void StopMusicAwayFromTheGame(string scene)
    {
        if (_sceneBefore == GameScene.Name && scene != GameScene.Name)
            EventBusManager.publishEvent(EvtType.MusicSettingChange);
        _sceneBefore = scene;
    }

    /// <summary>The board's test cases count every milestone as new; a database that cannot be written only loses that.</summary>
    private static void ResetMilestonesForTests()
    {
        try
        {
            AppManager.instance.ResetMilestones();
        }
        catch (Exception e) when (SaveFailures.IsStorageFailure(e))
        {
            GameLog.Log("Milestones could not be reset: " + e.Message);
        }
    }

    /// <summary>The board's tunables from configuration; an unreadable configuration gives the defaults, not a dead PLAY button.</summary>
    private static BoardConfig BoardConfigOrDefaults()
    {
        try
        {
            return BoardConfig.FromGlobals(AppManager.instance.isFeatureAvailable, AppManager.instance.GetFeaturesConfig);
        }
        catch (Exception e) when (SaveFailures.IsStorageFailure(e))
        {
            GameLog.Log("Board configuration unreadable, defaults used: " + e.Message);
            return BoardConfig.FromGlobals(_ => false, _ => null);
        }
    }

    /// <summary>The share sheet, the social network and what the social features reach.</summary>
    private void PrepareSocial(IClock clock)
    {
        ShareNote = new ShareNoteStrip(() => Engine.Scenes.CurrentRoot);
        Shares = new ShareOutbox(DataFolder.Path, clock, text => CopyToClipboard?.Invoke(text), ShareNote.Show);
        Links = new LinkOpener(Options.LinkLauncher ?? new ForwardingLinkLauncher(Options.OpenUrl), Options.ExecutableFolder,
            ShareNote.Show, Engine.MainThread);
        Social = new LocalSocialNetwork(DataFolder.Path, () => AppSettings.Current.localSocialAccount, Engine.MainThread, Shares);
        SocialServices.Current = new SocialServices { Social = Social, Sheet = Shares, NodeCapture = NodeCapture };
    }

    private KorvoClient? BackendClient(StartUpDatabase database)
    {
        var settings = AppSettings.Current;
        if (settings.KorvoAPIServerURL.Length == 0)
            return null; // no backend: every call ends offline at once
        return new KorvoClient(
            new BackendOptions { ApiBaseUrl = settings.KorvoAPIServerURL, ContentServerUrl = settings.KorvoContentServer },
            Engine.MainThread, new LiveProfileBackendStore(database), Prefs,
            new GlobalsReplyHooks
            {
                RemoteConfigsStored = () => AppManager.instance.setupRemoteConfigs(),
                DailyRewardMonth = row => AppManager.instance.HandleDailyRewardResponseFromCloud(row),
            },
            identity: () => RequestIdentity.FromGlobals(Social));
    }

    private void InstallAppManager(GameDatabase database, IAnalyticsService analytics, IAttributionService attribution, DesktopCrashReporter crash)
    {
        var clock = Options.Clock;
        Failures = new CaughtFailures(crash);
        SaveFailures = new SaveFailures(crash);
        Prefs.SaveFailed += e => SaveFailures.Report("preferences", e);
        var services = new AppServices
        {
            Clock = clock,
            Prefs = Prefs,
            Database = database,
            Backend = new KorvoBackendCalls(),
            Analytics = analytics,
            Attribution = attribution,
            Crash = crash,
            SaveFailures = SaveFailures,
            Ads = Ads,
            IsOnline = Options.IsOnline,
            GameTime = Engine.Time,
            Social = Social,
            Quests = Quests,
            Urls = Links,
        };
        var startUp = new StartUpServices
        {
            Ads = Ads,
            Push = new PushNotificationsManager(new DesktopPushMessaging(), Prefs, () => AppManager.instance),
            CountryLookup = Options.CountryLookup ?? new HttpCountryLookup(Engine.MainThread),
            ImageCache = ImageCacheManager.instance,
            DeveloperMode = Options.DeveloperMode,
        };
        bool keepLog = Options.KeepLogOn;
        AppManager.Install(() =>
        {
            using var opening = Engine.StartUp.Begin("database open and upgrade");
            var app = new AppManager(services) { StartUp = startUp };
            if (!keepLog)
                GameLog.Enabled = false;
            try
            {
                DatabaseManager.instance.UpgradeDB();
            }
            catch (Exception e)
            {
                // Start-up goes on; each step that needs the database fails on its own and is handled there.
                services.Crash.RecordException(e);
                GameLog.Log("Database could not be opened or upgraded: " + e.Message);
            }
            return app;
        });
    }

    /// <summary>The window's pause, resume and close notices.</summary>
    public void Attach(AppLifecycle lifecycle)
    {
        lifecycle.PauseChanged += Lifecycle.OnApplicationPause;
        lifecycle.Quitting += Lifecycle.OnApplicationQuit;
    }

}
