using System.Reflection;
using System.Runtime.ExceptionServices;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Startup;

/// <summary>
/// The splash scene on a headless engine with a fake clock, in-memory stores, recording services,
/// a version table and a country service the test answers by hand.
/// </summary>
public sealed class SplashHarness : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Local);

    public readonly ManualClock Clock = new(Start);
    public readonly FakePrefs Prefs = new();
    public readonly BreakableDatabase Db = new();
    public readonly FakeVersions Versions = new();
    public readonly HeldCountryLookup Lookup = new();
    public readonly RecordingAdService Ads = new();
    public readonly RecordingBackendCalls Backend;
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingCrashReporter Crash = new();
    public readonly List<string> Log = new();
    public readonly List<string> OpenedUrls = new();
    public readonly HeadlessHost Host;
    public readonly SchedulerManager Scheduler;
    public bool Online = true;
    public bool DeveloperMode;
    public int AppManagersMade;

    public SplashHarness()
    {
        Globals.ResetToDefaults(Clock);
        UIGlobals.ResetToDefaults();
        AppSettings.Current = new AppSettings();
        GameLog.Enabled = true;
        GameLog.Sink = line => { lock (Log) Log.Add(line); };
        Backend = new RecordingBackendCalls(Clock);
        Host = new HeadlessHost(Clock);
        Scheduler = new SchedulerManager(Clock, GameLog.Log);
        Host.Engine.AddPersistent(new SchedulerNode(Scheduler));
        AppManager.Install(MakeAppManager);

        var engine = Host.Engine;
        SplashScene.Register(engine, () => new SplashSetup
        {
            Prefs = Prefs, Versions = Versions, Scheduler = Scheduler, Clock = Clock, OpenUrl = OpenedUrls.Add, Banner = Ads,
        });
        // A bare home: these tests are about how the splash leaves, not about the home screen.
        engine.Scenes.Register(SplashScript.HomeScene, _ => new Node(SplashScript.HomeScene));
        Lifecycle = new NativeEventManager(() => engine.Scenes.CurrentName, () => AppManager.instance);
    }

    public NativeEventManager Lifecycle { get; }

    /// <summary>Ends the scene, so its screen stack lets go of the one-stack-per-scene slot.</summary>
    public void Dispose()
    {
        Host.Engine.Scenes.CurrentRoot?.Destroy();
        GameLog.Enabled = true;
        GameLog.Sink = line => Console.Error.WriteLine(line);
    }

    /// <summary>Runs as the application core is made, e.g. to break one of its steps.</summary>
    public Action<AppManager>? OnAppManagerMade { get; set; }

    private AppManager MakeAppManager()
    {
        AppManagersMade++;
        var app = new AppManager(new AppServices
        {
            Clock = Clock, Prefs = Prefs, Database = Db.Port, Backend = Backend, Analytics = Analytics,
            Attribution = new RecordingAttribution(), Crash = Crash, IsOnline = () => Online,
        })
        {
            StartUp = new StartUpServices { Ads = Ads, CountryLookup = Lookup, DeveloperMode = DeveloperMode },
        };
        OnAppManagerMade?.Invoke(app);
        return app;
    }

    public string? Scene => Host.Engine.Scenes.CurrentName;
    public SplashScript Splash => Host.Find<SplashScript>(nameof(SplashScript))!;
    public UserProfile Profile => Globals.userProfile!;

    public const float Frame = 0.1f;

    /// <summary>Game time since the splash was loaded, in frames of <see cref="Frame"/>.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Loads the splash and runs its first frame, in which start-up runs.</summary>
    public void StartSplash()
    {
        Host.LoadScene(SplashScene.Name);
        Elapsed = 0f;
        StepFrame();
    }

    public void StepFrame()
    {
        Host.Step(1, Frame);
        Elapsed += Frame;
    }

    /// <summary>Puts the configuration row that switches the country lookup on.</summary>
    public void EnableCountryLookup(string address = "https://geo.example.com/v1/lookup?key=secret") =>
        Db.Put(FeaturesTypes.IPBasedLocation, tag1: address);

    /// <summary>A stored profile, as a returning player has.</summary>
    public UserProfile StoreProfile(string country = "Germany", string userId = "player-1")
    {
        var profile = new UserProfile();
        profile.populateDefaultValues(Prefs, Clock);
        profile.userId = userId;
        profile.country = country;
        Db.SaveUserProfile(profile);
        Globals.userProfile = null;
        return profile;
    }

    /// <summary>Steps frames until the scene changes or <paramref name="seconds"/> more pass; returns <see cref="Elapsed"/>.</summary>
    public float StepUntilSceneChanges(float seconds = 10f)
    {
        var from = Scene;
        float until = Elapsed + seconds;
        while (Elapsed < until - 1e-4f && Scene == from)
            StepFrame();
        return Elapsed;
    }
}

public sealed class FakeVersions : IVersionRows
{
    public readonly List<AppVersions> Rows = new();
    public bool Throws;

    public AppVersions? GetAppVersionByVer(string ver) =>
        Throws ? throw new InvalidOperationException("no such table: AppVersions") : Rows.FirstOrDefault(r => r.ver == ver);

    public AppVersions? GetNewAppVersion(string thisAppVer) =>
        Rows.Where(r => r.isFUReq < 0 && string.CompareOrdinal(r.ver, thisAppVer) > 0)
            .OrderByDescending(r => r.ver, StringComparer.Ordinal).FirstOrDefault();
}

/// <summary>A country service that keeps each request until the test answers it.</summary>
public sealed class HeldCountryLookup : ICountryLookup
{
    public readonly List<(Uri Address, Action<string?> Reply)> Requests = new();

    public void Fetch(Uri address, Action<string?> onReply) => Requests.Add((address, onReply));

    public void Answer(string? body, int index = 0) => Requests[index].Reply(body);

    public static string Reply(string country, string region = "") =>
        "{\"geolocation_data\": {\"country_name\": \"" + country + "\", \"region_name\": \"" + region + "\"}}";
}

/// <summary>Ads that record each call, in order, with the session state at the time.</summary>
public sealed class RecordingAdService : IAdService
{
    public readonly List<string> Calls = new();
    public bool InitThrows;

    public void initAppLovin()
    {
        Calls.Add("init");
        if (InitThrows) throw new InvalidOperationException("ad service refused to start");
    }

    public void updateApplovinConsent() => Calls.Add("consent");
    public void showBanner() => Calls.Add("banner:show");
    public void hideBanner() => Calls.Add("banner:hide");
    public void showInterstitial(string placement) => Calls.Add("interstitial:" + placement);
    public void ResetInterstitialOnBG() => Calls.Add($"reset(intShow={Globals.userSession.intShow}, sDt={Globals.userSession.sDt:HH:mm:ss})");
}

/// <summary>
/// The in-memory database with a switch that breaks reading the profile, as a damaged table would.
/// The application core sees it through <see cref="Port"/>, which hands every other call on as it is.
/// </summary>
public sealed class BreakableDatabase
{
    public readonly FakeAppDatabase Inner = new();
    public bool FailOnProfileRead;

    public BreakableDatabase()
    {
        var port = DispatchProxy.Create<IAppDatabase, Forwarder>();
        ((Forwarder)(object)port).Owner = this;
        Port = port;
    }

    public IAppDatabase Port { get; }

    public int ProfileSaves => Inner.ProfileSaves;

    public FeaturesConfig Put(int type, int status = 100, string? tag1 = null) => Inner.Put(type, status, tag1);

    public void SaveUserProfile(UserProfile userProfile) => Inner.SaveUserProfile(userProfile);

    public class Forwarder : DispatchProxy
    {
        internal BreakableDatabase Owner = null!;

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method!.Name == nameof(IAppDatabase.GetUserProfile) && Owner.FailOnProfileRead)
                throw new InvalidOperationException("database disk image is malformed");
            try
            {
                return method.Invoke(Owner.Inner, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Throw(e.InnerException);
                throw;
            }
        }
    }
}
