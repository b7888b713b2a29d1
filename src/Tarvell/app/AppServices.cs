using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.App;

/// <summary>Everything <see cref="AppManager"/> reaches outside itself, handed in at start-up.</summary>
public sealed class AppServices
{
    public required IClock Clock { get; init; }
    public required IPreferences Prefs { get; init; }
    public required IAppDatabase Database { get; init; }
    public required IBackendCalls Backend { get; init; }
    public required IAnalyticsService Analytics { get; init; }
    public required IAttributionService Attribution { get; init; }
    public required ICrashReporter Crash { get; init; }

    /// <summary>The run's failed saves (shared with the preferences, so the player hears of the first one); a core of its own when null.</summary>
    public SaveFailures? SaveFailures { get; init; }
    public IAdsStatus Ads { get; init; } = new NoAds();
    public ISocialSdk Social { get; init; } = new OfflineSocialSdk();
    public Func<bool> IsOnline { get; init; } = Utillites.isInternetAvailable;

    /// <summary>A block value as event names show it ("Block_Open_" + this).</summary>
    public Func<double, string> AbbreviateForEvents { get; init; } = AbbreviationUtility.AbbreviateNumberForEvents;

    public GameTime? GameTime { get; init; }

    /// <summary>Chance in the game's rules outside the board (A/B groups, gift amounts).</summary>
    public Random Random { get; init; } = Random.Shared;

    /// <summary>The scheduler of keyed delayed actions; the one of the run unless a test brings its own.</summary>
    public SchedulerManager? Scheduler { get; init; }

    /// <summary>The daily quests, which roll anew when another player signs in or out.</summary>
    public IDailyQuests Quests { get; init; } = new IgnoredDailyQuests();

    /// <summary>The platform-account sign-in of the run, once it has started; none until then.</summary>
    public Func<Tarvell.Social.IAppleSignIn?> AppleSignIn { get; init; } = () => Tarvell.Social.AppleSigninManager.instance;

    /// <summary>The platform's games service (achievements).</summary>
    public IGamesService Games { get; init; } = new LoggingGamesService(GameLog.Log);

    /// <summary>Opens web pages with the system (the maker's social page).</summary>
    public IUrlOpener Urls { get; init; } = new PolicyUrlOpener(_ => { }, GameLog.Log);

    /// <summary>The store's price text for a product id, or null when the store has not told one.</summary>
    public Func<string, string?> LocalizedPrice { get; init; } = _ => null;
}

/// <summary>Daily quests for a core that keeps none (tests of other rules): every report is dropped.</summary>
public sealed class IgnoredDailyQuests : IDailyQuests
{
    public void init(int maxBlockExp) { }
    public bool isAnyDailyQuestCompleted() => false;
    public void updateDailyQuestData(int type, int count) { }
    public void resetMaxBlock(int exp) { }
    public void saveDailyQuestData() { }
    public void onFBEvent() { }
}
