using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.App;

/// <summary>
/// Brings the game from a cold start to the home scene: settings, the application core and its
/// database, the forced-update check, the start-up steps, a short wait for the player's country,
/// then the privacy screen or "Home". Whatever fails on the way is logged and the splash goes on;
/// only a forced update stops it.
/// </summary>
public sealed class SplashScript : Node
{
    public const string HomeScene = "Home";
    public const float CountryCheckSec = 0.3f;
    public const int MaxCountryChecks = 13;
    public const string ThemeEventKey = "gameStartThemeEvt";
    public const double ThemeEventDelaySec = 15;

    private readonly SplashSetup _setup;
    private readonly ScreensManager _screens;
    private readonly Label _updateText;
    private Routine? _countryWait;
    private AppManager? _app;
    private bool _leaving;

    public SplashScript(SplashSetup setup, ScreensManager screens, Node forcedUpdatePanel, Label updateText) : base(nameof(SplashScript))
    {
        _setup = setup;
        _screens = screens;
        ForcedUpdatePanel = forcedUpdatePanel;
        _updateText = updateText;
    }

    public Node ForcedUpdatePanel { get; }

    public string updateMessage { get; private set; } = "";

    /// <summary>The number of the current country check; starts at 1.</summary>
    public int timeCount { get; private set; } = 1;

    /// <summary>The start-up's report, 0 until it ran.</summary>
    public int StartUpStatus { get; private set; }

    protected override void OnStart()
    {
        using (Begin("player settings and theme"))
            LoadSettings();
        _app = CreateAppManager();
        // Analytics and crash reporting come up with the first scene; events logged before then wait in the queue.
        if (_app != null)
            Parent?.Add(new CrashlyticsInit(_app));
        if (checkForForceUpdate())
        {
            ShowForcedUpdate();
            return;
        }
        using (Begin("start-up steps"))
            RunStartUp();
        _countryWait = this.StartRoutine(waitForCountryCallback());
        _setup.Scheduler.addNewEvent(() => AppManager.instance.gameStartThemeEvt(), ThemeEventDelaySec, false, ThemeEventKey);
    }

    private StartUpTimeline.Measure Begin(string phase) => Engine?.StartUp.Begin(phase) ?? default;

    private void LoadSettings()
    {
        try
        {
            Utillites.loadSettings(_setup.Prefs, _setup.LoadTheme);
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
        }
    }

    /// <summary>The first use of the application core, which also opens and upgrades the database.</summary>
    private static AppManager? CreateAppManager()
    {
        AppManager app;
        try
        {
            app = AppManager.instance;
        }
        catch (Exception e)
        {
            GameLog.Log("App start-up failed: " + e);
            return null;
        }
        try
        {
            app.currentScene(AppManager.SceneSplash);
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
        }
        return app;
    }

    /// <summary>True when the running version must be updated before anything else starts.</summary>
    public bool checkForForceUpdate()
    {
        try
        {
            var running = _setup.Versions.GetAppVersionByVer(Globals.AppVersion);
            if (running is null || running.isFUReq <= 0)
                return false;
            var newer = _setup.Versions.GetNewAppVersion(Globals.AppVersion);
            if (newer is null)
                return false;
            Globals.IsForceUpdateRequired = Status.YES;
            Globals.NewAppVersion = newer;
            return true;
        }
        catch (Exception e)
        {
            // An unreadable version table must not lock the player out.
            GameLog.LogException(e);
            return false;
        }
    }

    private void ShowForcedUpdate()
    {
        _countryWait?.Stop();
        updateMessage = Globals.NewAppVersion?.msgText ?? "";
        _updateText.Text = updateMessage;
        ForcedUpdatePanel.MoveXTo(0f, 1f).SetEase(Ease.OutElastic, 0.1f, 0.5f);
    }

    /// <summary>The update panel's button: the store page of the new version.</summary>
    public void onBtnUpdateClick()
    {
        SoundController.instance?.playClickEffects();
        var url = Globals.NewAppVersion?.url;
        if (!string.IsNullOrEmpty(url) && AppSettings.IsAllowedAddress(url))
            _setup.Links.Open(url);
    }

    private void RunStartUp()
    {
        if (_app is null)
        {
            GuestProfile.EnsureOne(_setup.Prefs, _setup.Clock);
            appStartUpDoneDelegate(Constants.Failure);
            return;
        }
        try
        {
            _app.appStartUp(appStartUpDoneDelegate);
        }
        catch (Exception e)
        {
            GameLog.Log("App Startup failed: " + e.Message);
            GuestProfile.EnsureOne(_setup.Prefs, _setup.Clock);
        }
    }

    public void appStartUpDoneDelegate(int status)
    {
        StartUpStatus = status;
        if (status != Constants.Success)
            GameLog.Log("App Startup failed");
    }

    private bool CountryUnknown => Globals.userProfile is not { country: var c } || c == AppManager.UnknownCountry;

    /// <summary>
    /// Checks every 0.3 s for the country, at most 13 times. There is only something to wait for
    /// while a lookup is out or the configuration that brings its address is on its way: without
    /// either (no backend, offline, or the lookup already failed) the splash leads on at the next
    /// check rather than hold every offline start for 3.9 s.
    /// </summary>
    private IEnumerable<Wait> waitForCountryCallback()
    {
        while (true)
        {
            yield return Wait.ForSeconds(CountryCheckSec);
            bool keepWaiting = CountryUnknown && timeCount < MaxCountryChecks && (_app?.isCountryAnswerComing ?? false);
            timeCount++;
            if (keepWaiting)
                continue;
            if (!checkAndShowGDPR5Dialog())
                loadNextScene();
            yield break;
        }
    }

    /// <summary>Pushes the privacy screen when it was never accepted and privacy rules apply to this player.</summary>
    public bool checkAndShowGDPR5Dialog()
    {
        try
        {
            if (_setup.Prefs.HasKey(PrefsKeys.PrivacyDone) || CountryUnknown || _app is null || !_app.isPrivacyApplied())
                return false;
            _screens.pushScreen(ScreenType.GDPRScreen, new GDPRScreenData { acceptBtnCallback = onPrivatePolicyAccept });
            // A screen that could not be built must not leave the player on the splash.
            return _screens.stackCount > 0;
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
            return false;
        }
    }

    public void onPrivatePolicyAccept()
    {
        _setup.Prefs.SetInt(PrefsKeys.PrivacyDone, Status.YES);
        _setup.Prefs.Save();
        try
        {
            _app?.StartUp.Ads?.updateApplovinConsent();
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
        }
        loadNextScene();
    }

    public void loadNextScene()
    {
        if (_leaving || Engine is not { } engine)
            return;
        _leaving = true;
        engine.Scenes.Load(HomeScene);
    }
}

/// <summary>The profile of last resort: a new local player, so nothing downstream meets a missing profile.</summary>
public static class GuestProfile
{
    public static void EnsureOne(IPreferences prefs, IClock clock)
    {
        if (Globals.userProfile is not null)
            return;
        var guest = new UserProfile();
        guest.populateDefaultValues(prefs, clock);
        Globals.userProfile = guest;
        GameLog.Log("Playing as a guest: no profile could be read or made");
    }
}
