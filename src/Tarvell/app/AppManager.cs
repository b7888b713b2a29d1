using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Services;

namespace Tarvell.App;

/// <summary>
/// The game's rules outside the board: remote configuration and call throttles, sessions and
/// profile uploads, analytics. One instance for the run, made on first use from what the host
/// installed; tests make their own. State shared with the rest of the game lives in
/// <see cref="Globals"/>. Split by concern over the AppManager.*.cs files.
/// </summary>
public sealed partial class AppManager
{
    private static AppManager? _instance;
    private static Func<AppManager>? _factory;

    private readonly IClock _clock;
    private readonly IPreferences _prefs;
    private readonly IAppDatabase _db;
    private readonly IBackendCalls _backend;
    private readonly IAnalyticsService _analytics;
    private readonly IAttributionService _attribution;
    private readonly ICrashReporter _crash;
    private readonly IAdsStatus _ads;
    private readonly ISocialSdk _social;
    private readonly Func<bool> _isOnline;
    private readonly Func<double, string> _abbreviateForEvents;
    private readonly Random _random;
    private readonly SchedulerManager? _scheduler;
    private readonly Func<string, string?> _localizedPrice;
    private readonly Screens.IDailyQuests _quests;
    private readonly Func<Tarvell.Social.IAppleSignIn?> _appleSignIn;
    private readonly IGamesService _games;
    private readonly IUrlOpener _urls;

    public AppManager(AppServices services)
    {
        _clock = services.Clock;
        _prefs = services.Prefs;
        _db = services.Database;
        _backend = services.Backend;
        _analytics = services.Analytics;
        _attribution = services.Attribution;
        _crash = services.Crash;
        _saveFailureReports = services.SaveFailures;
        _ads = services.Ads;
        _social = services.Social;
        _isOnline = services.IsOnline;
        _abbreviateForEvents = services.AbbreviateForEvents;
        _random = services.Random;
        _scheduler = services.Scheduler;
        _localizedPrice = services.LocalizedPrice;
        _quests = services.Quests;
        _appleSignIn = services.AppleSignIn;
        _games = services.Games;
        _urls = services.Urls;
        GameTime = services.GameTime;
    }

    /// <summary>The application core of the run, made by the installed factory on first use.</summary>
    public static AppManager instance =>
        _instance ??= (_factory ?? throw new InvalidOperationException("AppManager.Install was not called at start-up"))();

    /// <summary>Start-up tells how the instance is to be made; nothing is made until first use.</summary>
    public static void Install(Func<AppManager> factory)
    {
        _factory = factory;
        _instance = null;
    }

    /// <summary>The frame loop's time, so the social sign-in can freeze the game; null headless.</summary>
    public GameTime? GameTime { get; set; }

    /// <summary>The callback of fire-and-forget backend calls.</summary>
    public static void EmptyMethod(int status, object? result) { }

    /// <summary>The name of the first member of <paramref name="item"/>: GetName(new { Constants.GetConfigs }) is "GetConfigs".</summary>
    public static string GetName<T>(T item) where T : class =>
        typeof(T).GetProperties()[0].Name;

    private DateTime Now => _clock.Now;

    private SchedulerManager Scheduler => _scheduler ?? SchedulerManager.instance;
}
