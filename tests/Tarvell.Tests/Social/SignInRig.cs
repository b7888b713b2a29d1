using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Tests.App;
using Tarvell.Tests.Database;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Social;

/// <summary>
/// The application core on the real database in a scratch folder, with a scripted social network
/// and backend calls the test answers: what sign-in and sign-out leave in rows and preferences.
/// </summary>
internal sealed class SignInRig : IDisposable
{
    public readonly DatabaseScratch Scratch = new();
    public readonly ScriptedSocial Social = new();
    public readonly HeldBackendCalls Backend = new();
    public readonly CountingQuests Quests = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingAttribution Attribution = new();
    public readonly RecordingCrashReporter Crash = new();
    public readonly DatabaseManager Db;
    public readonly AppManager App;
    public bool Online = true;
    public readonly List<int> Heard = new();

    public SignInRig()
    {
        UIGlobals.ResetToDefaults();
        Db = Scratch.Start();
        DatabaseManager.UseInstance(Db);
        App = new AppManager(new AppServices
        {
            Clock = Scratch.Clock,
            Prefs = Scratch.Prefs,
            Database = new GameDatabase(() => Db),
            Backend = Backend,
            Analytics = Analytics,
            Attribution = Attribution,
            Crash = Crash,
            Social = Social,
            IsOnline = () => Online,
            Quests = Quests,
            Scheduler = new SchedulerManager(Scratch.Clock, _ => { }),
        });
        AppManager.Install(() => App);
        // Start-up's own uploads and fetches are not what these tests look at.
        Backend.AnswerAtOnce[Constants.GetConfigs] = HeldBackendCalls.Refused;
        Backend.AnswerAtOnce[Constants.saveUserSession] = HeldBackendCalls.Refused;
        App.appStartUp(_ => { });
    }

    public IPreferences Prefs => Scratch.Prefs;
    public UserProfile Profile => Globals.userProfile!;
    public int ProfileRows => Db.dbConn.Table<UserProfile>().Count();

    public void Link() => App.linkFacebookUser(Heard.Add);

    public void Logout() => App.FacebookLogout(Heard.Add);

    public void Dispose()
    {
        DatabaseManager.UseInstance(null);
        AppManager.statusCallBack = null;
        Scratch.Dispose();
    }
}
