/*
 * Builds an AppManager whose clock, stores, connection and outside services are fakes that a test
 * can set and read. The constructor resets the shared statics, creates the fakes that need the
 * clock, hands them all to AppManager and, if asked, stores a default profile. Later changes to
 * Online, StorePrices or the clock reach the app, because it holds the same objects or reads
 * through delegates. A second harness resets the statics under the first, so work with one at a
 * time.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.App;

/// <summary>An application core on a fake clock with in-memory stores and recording services.</summary>
public sealed class AppHarness
{
    /// <summary>
    /// Nine in the morning local time, so a test can move an hour or so without crossing midnight,
    /// where the daily rules change their answer.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Local);

    public readonly ManualClock Clock = new(Start);
    public readonly FakePrefs Prefs = new();
    public readonly FakeAppDatabase Db = new();
    /// <summary>
    /// Created even when a test supplies its own backend; it then records only the calls that
    /// backend passes on.
    /// </summary>
    public readonly RecordingBackendCalls Backend;
    public readonly IBackendCalls SentThrough;
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingAttribution Attribution = new();
    public readonly RecordingCrashReporter Crash = new();
    public readonly FakeAds Ads = new();
    public readonly FakeSocial Social = new();
    public readonly RecordingQuests Quests = new();
    internal readonly Tarvell.Tests.Screens.RecordingUrlOpener Urls = new();
    public readonly List<string> Log = new();
    public bool Online = true;
    public readonly AppManager App;

    public readonly SchedulerManager Scheduler;

    /// <summary>
    /// The factories receive a harness that is still being built: backend runs before Scheduler and
    /// App are set, social before App is set, so they may keep the reference but must not use those
    /// yet. A given random takes precedence over seed.
    /// </summary>
    public AppHarness(bool withProfile = true, Func<AppHarness, IBackendCalls>? backend = null, int seed = 1,
        Func<AppHarness, ISocialSdk>? social = null, Random? random = null)
    {
        Globals.ResetToDefaults(Clock);
        UIGlobals.ResetToDefaults();
        Tarvell.Board.AbbreviationUtility.Style = default;
        GameLog.Sink = line => { lock (Log) Log.Add(line); };
        Backend = new RecordingBackendCalls(Clock);
        SentThrough = backend?.Invoke(this) ?? Backend;
        Scheduler = new SchedulerManager(Clock, line => { lock (Log) Log.Add(line); });
        App = new AppManager(new AppServices
        {
            Clock = Clock,
            Prefs = Prefs,
            Database = Db,
            Backend = SentThrough,
            Analytics = Analytics,
            Attribution = Attribution,
            Crash = Crash,
            Ads = Ads,
            Social = social?.Invoke(this) ?? Social,
            IsOnline = () => Online,
            Random = random ?? new Random(seed),
            Scheduler = Scheduler,
            Quests = Quests,
            Urls = Urls,
            LocalizedPrice = id => StorePrices.TryGetValue(id, out var p) ? p : null,
        });
        // The profile is saved after AppManager is built, so the AppManager constructor runs
        // against a store without one.
        if (withProfile)
        {
            var profile = new UserProfile();
            profile.populateDefaultValues(Prefs, Clock);
            Db.SaveUserProfile(profile);
        }
    }

    public UserProfile Profile => Globals.userProfile!;

    /// <summary>
    /// Read at each price lookup, so a test can add prices at any time; an id without an entry
    /// gives null.
    /// </summary>
    public readonly Dictionary<string, string> StorePrices = new();

    public void Advance(double seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    public sealed class FakeAds : IAdsStatus
    {
        public bool IsMediationInitialised { get; set; }
        public bool VideoReady { get; set; }
        public int ConsentPasses { get; private set; }
        public void updateApplovinConsent() => ConsentPasses++;
        public bool isRewardedVideoAvailable() => VideoReady;
    }

    public sealed class FakeSocial : ISocialSdk
    {
        public bool IsInitialized { get; set; }
        public bool IsLoggedIn { get; set; }
        public string AccessToken { get; set; } = "";
        public int Inits { get; private set; }
        public int Activations { get; private set; }
        public Action<bool>? HideUnity { get; private set; }

        public void Init(Action onInit, Action<bool> onHideUnity)
        {
            // IsInitialized is set before onInit runs, so the callback already finds the service
            // ready. The whole exchange happens inside the call.
            Inits++;
            HideUnity = onHideUnity;
            IsInitialized = true;
            onInit();
        }

        public void ActivateApp() => Activations++;

        public SocialAccessToken? CurrentAccessToken => IsLoggedIn ? new SocialAccessToken("fb-1", AccessToken, []) : null;

        /// <summary>
        /// Answers at once but leaves IsLoggedIn alone; a test that needs a signed-in player sets
        /// that property itself, and CurrentAccessToken then stops being null.
        /// </summary>
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done) =>
            done(new SocialLoginResult(true, null));

        public void LogOut() => IsLoggedIn = false;

        public void GraphGet(string query, Action<SocialGraphResult> done) => done(new SocialGraphResult(null, "fake"));

        public void ShareLink(Uri link, Action<string> done) => done("");
    }
}
