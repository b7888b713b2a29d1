using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.Board;
using Tarvell.Data;

namespace Tarvell.App;

// Remote configuration, the server-call throttles and the scene hooks.
public sealed partial class AppManager
{
    /// <summary>Seconds between two runs of <see cref="APIScheduler"/>.</summary>
    public const int APISchedulerGapSec = 60;

    public const string SceneSplash = "SPLASH";
    public const string SceneGameEnd = "GAME_END";

    public FeaturesConfig? GetFeaturesConfig(int type) => _db.GetFeaturesConfig(type);

    /// <summary>The row exists, is switched on and its activation time has passed.</summary>
    public bool isFeatureAvailable(int type)
    {
        var row = GetFeaturesConfig(type);
        return row is not null && row.status > 0 && Now > row.actDt;
    }

    /// <summary>
    /// The throttle of a server call: true when its row (status exactly 100) allows a call now,
    /// <c>tag1</c> minutes after the last one, and the device is online; the row is then stamped.
    /// Without a row only the configuration fetch may go.
    /// </summary>
    public bool doCallAPI(int fcType)
    {
        var row = GetFeaturesConfig(fcType);
        if (row is null)
            return fcType == FeaturesTypes.FeaturesConfig;
        int minutes = TagInt.Parse(row.tag1);
        if (row.status != 100 || Now <= row.dt.AddMinutes(minutes) || !_isOnline())
            return false;
        row.dt = Now;
        _db.SaveFeaturesConfig(row);
        return true;
    }

    /// <summary>The background calls, at most once every minute of the process.</summary>
    public void APIScheduler()
    {
        if (Now < Globals.lastAPISchRunDT.AddSeconds(APISchedulerGapSec))
            return;
        Globals.lastAPISchRunDT = Now;
        getFeaturesConfigFromCloud(false);
        if (Globals.userProfile?.country == "UnKnown" && _isOnline())
            OnCountryUnknownWhileOnline();
        _prefs.Save();
    }

    /// <summary>The country look-up by IP address belongs to start-up; it plugs in here.</summary>
    partial void OnCountryUnknownWhileOnline();

    public void getFeaturesConfigFromCloud(bool onlyFetchDailyRewards)
    {
        if (!doCallAPI(FeaturesTypes.FeaturesConfig))
            return;
        var watermark = _db.GetFeaturesConfigMaxTs()?.updatedAt ?? DateText.DefaultDateTime;
        var body = new JObject
        {
            ["updatedAt"] = watermark,
            ["onlyDR"] = onlyFetchDailyRewards ? "True" : "False",
        };
        _configFetchPending = true;
        _backend.Send(OnConfigFetched, Constants.GetConfigs, "configMgr", GetName(new { Constants.GetConfigs }),
            body.ToString(Formatting.Indented));
    }

    /// <summary>A configuration fetch was sent and has not answered yet.</summary>
    public bool isConfigFetchPending => _configFetchPending;

    private bool _configFetchPending;

    /// <summary>
    /// The first fetch is what brings the country lookup's row: a player whose country is still
    /// unknown is looked up as soon as its address is known, not a minute later.
    /// </summary>
    private void OnConfigFetched(int status, object? result)
    {
        _configFetchPending = false;
        if (Globals.userProfile?.country == UnknownCountry && _isOnline())
            getIPLocation();
    }

    /// <summary>Copies the stored configuration rows into the global settings.</summary>
    public void setupRemoteConfigs()
    {
        try
        {
            ApplyRemoteConfigs();
            if (Globals.userProfile is { installVersion: > 204 })
                Globals.isNewBlockTextAbbreviation = true;
        }
        catch (Exception e)
        {
            // The settings already copied keep their new values; the rest (and the version rule) wait for the next fetch.
            GameLog.LogException(e);
        }
        AbbreviationUtilityStyleFromGlobals();
    }

    private static void AbbreviationUtilityStyleFromGlobals() =>
        AbbreviationUtility.Style = new AbbreviationStyle(Globals.blockNumberCorrection, Globals.isNewBlockTextAbbreviation);

    private void ApplyRemoteConfigs()
    {
        if (GetFeaturesConfig(FeaturesTypes.INTERSTITIAL_ADS_Def1) is { } def1)
        {
            Globals.adBreakMinMergeCount = TagInt.Parse(def1.tag5);
            int interval = TagInt.Parse(def1.tag1);
            Globals.adIntvlPlayTime = interval;
            Globals.adIntvlHomeScreen = interval;
            Globals.adIntvNewBlockOpen = interval;
            Globals.adIntvlPausedScreen = interval;
            Globals.adAfterInstallSec = TagInt.Parse(def1.tag2);
            Globals.adAfterBGSec = TagInt.Parse(def1.tag3);
            Globals.adBreakIntvl = TagInt.Parse(def1.tag4);
        }
        if (GetFeaturesConfig(FeaturesTypes.INTERSTITIAL_ADS_Def2) is { } def2)
        {
            Globals.minTapsForADBreak = TagInt.Parse(def2.tag1);
            Globals.tapsSinceLastINTExpireTime = TagInt.Parse(def2.tag2);
            Globals.adBreakTimeDecPerExp = TagInt.Parse(def2.tag3);
            Globals.progressiveAdsMaxExp = TagInt.Parse(def2.tag4);
            Globals.adAfterAppFG = TagInt.Parse(def2.tag5);
        }

        int wallpaper = 100, swap = 100, continueOnRV = -100, topBanner = -100, adaptiveBanner = -100;
        int numberCorrection = -100, abbreviation = -100;

        if (GetFeaturesConfig(FeaturesTypes.ColorThemes) is { } themes)
            wallpaper = TagInt.Parse(themes.tag5);
        if (GetFeaturesConfig(FeaturesTypes.POWER_UPS) is { } powerUps)
        {
            Globals.openSwapXMinsAfterInstall = TagInt.Parse(powerUps.tag2);
            Globals.openUndoXMinsAfterInstall = TagInt.Parse(powerUps.tag3);
            swap = TagInt.Parse(powerUps.tag4);
            // tag5 (an undo switch?) is sent but nothing is driven by it yet.
        }
        if (GetFeaturesConfig(FeaturesTypes.PowerUpCosts) is { } costs)
        {
            Globals.hammerCostInc = TagInt.Parse(costs.tag1);
            Globals.swapCostInc = TagInt.Parse(costs.tag2);
            Globals.undoCostInc = TagInt.Parse(costs.tag3);
        }
        if (GetFeaturesConfig(FeaturesTypes.REWARDED_ADS) is { } rewarded)
            continueOnRV = TagInt.Parse(rewarded.tag2);
        if (GetFeaturesConfig(FeaturesTypes.BANNERS_ADS) is { } banners)
        {
            topBanner = TagInt.Parse(banners.tag1);
            adaptiveBanner = TagInt.Parse(banners.tag2);
        }
        if (GetFeaturesConfig(FeaturesTypes.BlockAbbreviation) is { } abbreviations)
        {
            numberCorrection = TagInt.Parse(abbreviations.tag1);
            abbreviation = TagInt.Parse(abbreviations.tag2);
        }

        Globals.isSwapFeatureActive = swap > 0;
        Globals.isWallpaperFeatureActive = wallpaper > 0;
        Globals.doContinueGameOnRV = continueOnRV > 0;
        Globals.isTopBanner = topBanner > 0;
        Globals.isAdaptivebanner = adaptiveBanner > 0;
        if (isFeatureAvailable(FeaturesTypes.BlockAbbreviation))
        {
            Globals.blockNumberCorrection = numberCorrection > 0;
            Globals.isNewBlockTextAbbreviation = abbreviation > 0;
        }
    }

    /// <summary>The head-up display's video button: row 0 with <c>tag4</c> above 0.</summary>
    public bool doShowRVInGame() => TagInt.Parse(GetFeaturesConfig(FeaturesTypes.REWARDED_ADS)?.tag4) > 0;

    /// <summary>The free-use marks on the power-up buttons: row 0 with <c>tag5</c> above 0.</summary>
    public bool doShowFreeOnShop() => TagInt.Parse(GetFeaturesConfig(FeaturesTypes.REWARDED_ADS)?.tag5) > 0;

    /// <summary>Records the scene; the splash and the end of a game also do their bookkeeping.</summary>
    public void currentScene(string sceneName)
    {
        Globals.CurrentScene = sceneName;
        switch (sceneName)
        {
            case SceneSplash:
                StartSocialSdk();
                if (GetFeaturesConfig(FeaturesTypes.ZindleFbProfile) is { } zindle)
                    Globals.zindleProfile = new UserProfile { userId = zindle.tag1, facebookId = zindle.tag2, firstName = zindle.tag3 };
                break;
            case SceneGameEnd:
                StartSocialSdk();
                if (_prefs.HasKey(PrefsKeys.ServerDateTime))
                    Globals.ServerDateTime = _prefs.GetDate(PrefsKeys.ServerDateTime, Globals.ServerDateTime);
                runSqls();
                APIScheduler();
                break;
        }
    }

    /// <summary>
    /// Runs the maintenance scripts of the local <c>SqlsDef</c> table, which ship with the game.
    /// Only those rows are ever run: SQL arriving from the network (configuration tags) is never
    /// executed here.
    /// </summary>
    public void runSqls()
    {
        foreach (var script in _db.GetSqlsDef())
        {
            if (!string.IsNullOrWhiteSpace(script.sqlText))
                _db.ExecuteSql(script.sqlText);
        }
    }

    private void StartSocialSdk()
    {
        if (_social.IsInitialized)
            _social.ActivateApp();
        else
            _social.Init(InitCallback, OnHideUnity);
    }

    /// <summary>The social network finished starting.</summary>
    public void InitCallback()
    {
        if (_social.IsInitialized)
            _social.ActivateApp();
        else
            GameLog.Log("Failed to Initialize the Facebook SDK");
    }

    /// <summary>The social network's screen covers the game (false) or has gone (true): game time stops meanwhile.</summary>
    public void OnHideUnity(bool isGameShown)
    {
        if (GameTime is not null)
            GameTime.TimeScale = isGameShown ? 1 : 0;
    }
}
