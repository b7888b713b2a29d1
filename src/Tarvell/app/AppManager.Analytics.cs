using System.Globalization;
using Tarvell.Data;
using Tarvell.Services;

namespace Tarvell.App;

// Analytics and attribution events of the whole game.
public sealed partial class AppManager
{
    /// <summary>
    /// The twenty profile attributes sent with attribution events, in their fixed order. A failure
    /// while reading the profile (none loaded) is logged and leaves the entries gathered so far.
    /// </summary>
    public OrderedDictionary<string, string> createAFEvent()
    {
        var values = new OrderedDictionary<string, string>();
        try
        {
            var p = Globals.userProfile ?? throw new InvalidOperationException("no profile is loaded");
            values.Add("lvl", Text(p.exp));
            values.Add("cih", Text(p.stars));
            values.Add("abTest", p.abTest ?? "");
            values.Add("abTestId", p.abTestId ?? "");
            values.Add("adRev", p.adRev ?? "");
            values.Add("drCount", Text(p.drCount));
            values.Add("hammer", Text(p.hammer));
            values.Add("iapRev", p.iapRev ?? "");
            values.Add("installVersion", Text(p.installVersion));
            values.Add("ints", Text(p.ints));
            values.Add("isAddFree", Text(p.isAddFree));
            values.Add("isIAPUser", Text(p.isIAPUser));
            values.Add("maxExp", Text(p.maxExp));
            values.Add("rv", Text(p.rv));
            values.Add("swap", Text(p.swap));
            values.Add("undo", Text(p.undo));
            values.Add("du", Text(p.du));
            values.Add("bomb", Text(p.bomb));
            values.Add("missile", Text(p.missile));
            values.Add("x2", Text(p.x2));
        }
        catch (Exception e)
        {
            LogEventFailure(e);
        }
        return values;
    }

    /// <summary>Sends an analytics event (queued until the service is ready) and, when asked, its attribution copy.</summary>
    public void logAnalyticsEvents(string evt, bool logAppFlyerEvent)
    {
        try
        {
            if (logAppFlyerEvent)
                _attribution.LogEvent(evt, createAFEvent());
            if (Globals.isFirebaseInit)
                _analytics.LogEvent(evt);
            else
                saveFirebaseEvents(evt);
        }
        catch (Exception e)
        {
            LogEventFailure(e);
        }
    }

    /// <summary>An attribution event carrying the profile's attributes and then <paramref name="extras"/>, in order.</summary>
    public void logAttributionEvent(string evt, params (string Key, string Value)[] extras)
    {
        try
        {
            var values = createAFEvent();
            foreach (var (key, value) in extras)
                values[key] = value;
            _attribution.LogEvent(evt, values);
        }
        catch (Exception e)
        {
            LogEventFailure(e);
        }
    }

    /// <summary>The analytics service's own share event with one counted parameter ("Share Show", "Share Click"); sent at once, not queued.</summary>
    public void logShareEvent(string parameter)
    {
        try
        {
            _analytics.LogEvent(AnalyticsStandardEvents.Share, parameter, 1);
        }
        catch (Exception e)
        {
            LogEventFailure(e);
        }
    }

    /// <summary>The game picture went to the share sheet: the analytics share event and its attribution copy.</summary>
    public void logNativeShare() => LogShare("Native Share");

    /// <summary>
    /// The board's own share button: the same analytics event, but its attribution copy carries only
    /// where the share came from, not the player's attributes.
    /// </summary>
    public void logBoardShare() => LogShare("Native Share", new OrderedDictionary<string, string> { ["af_description"] = "Native" });

    /// <summary>A page was shared as a social-network link: the analytics share event and its attribution copy.</summary>
    public void logFacebookShare() => LogShare("Facebook Share");

    private void LogShare(string kind, OrderedDictionary<string, string>? attribution = null)
    {
        try
        {
            _analytics.LogEvent(AnalyticsStandardEvents.Share, kind, 1);
            _attribution.LogEvent("af_share", attribution ?? createAFEvent());
        }
        catch (Exception e)
        {
            LogEventFailure(e);
        }
    }

    public void saveFirebaseEvents(string evt) => (Globals.firebasePendingEvtList ??= new List<string>()).Add(evt);

    /// <summary>Sends the queued analytics events in the order they were raised.</summary>
    public void logFirebasePendingEvents()
    {
        var pending = Globals.firebasePendingEvtList;
        if (pending is null || pending.Count == 0)
            return;
        foreach (var evt in pending.ToArray())
            _analytics.LogEvent(evt);
        pending.Clear();
    }

    /// <summary>
    /// Starts analytics and crash reporting when the scene that holds <see cref="CrashlyticsInit"/>
    /// starts; the queue is flushed once the service reports itself available.
    /// </summary>
    public void StartAnalytics() => _analytics.CheckDependencies(OnAnalyticsChecked);

    private void OnAnalyticsChecked(AnalyticsDependencyStatus status)
    {
        if (status != AnalyticsDependencyStatus.Available)
        {
            GameLog.Log("Could not resolve all analytics dependencies: " + status);
            return;
        }
        if (Globals.userProfile?.userId is { } userId)
        {
            _analytics.SetUserId(userId);
            _crash.SetUserId(userId);
        }
        Globals.isFirebaseInit = true;
        logFirebasePendingEvents();
    }

    /// <summary>The daily "AppOpen" attribution event, once per calendar day after the ad services are up.</summary>
    public void HandleAppOpenEvent()
    {
        if (!_ads.IsMediationInitialised)
            return;
        if (!_prefs.HasKey(PrefsKeys.LastAppOpenDate))
            _prefs.SetDate(PrefsKeys.LastAppOpenDate, Now.AddDays(-3));
        if (_prefs.GetDate(PrefsKeys.LastAppOpenDate, Now).Date == Now.Date)
            return;
        _prefs.SetDate(PrefsKeys.LastAppOpenDate, Now);
        var values = createAFEvent();
        values["val2"] = Text(_prefs.GetInt(PrefsKeys.NoOfBlocksOpen, 0));
        _attribution.LogEvent("AppOpen", values);
    }

    /// <summary>Block exponents that have their own event: the listed ones and every multiple of 10.</summary>
    public bool doLogEventForBlock(int val) => UIGlobals.evt_blocksExp_Attr.Contains(val) || val % 10 == 0;

    /// <summary>The player's highest block of this game rose to <paramref name="newExp"/>.</summary>
    public void NewBlockUnlocked(int newExp)
    {
        var profile = Globals.userProfile;
        if (profile is null)
            return;
        int previousExp = profile.exp;
        int previousMax = profile.maxExp;
        profile.exp = newExp;
        Globals.userSession.minLvl = newExp;
        try
        {
            _prefs.SetInt(PrefsKeys.NoOfBlocksOpen, _prefs.GetInt(PrefsKeys.NoOfBlocksOpen, 0) + 1);
            if (newExp > previousMax)
                ReportNewHighest(profile, newExp, skippedOne: newExp == previousMax + 2);
            if (newExp > previousExp)
            {
                if (newExp == previousExp + 2)
                {
                    var skipped = createAFEvent();
                    skipped["lvl"] = Text(newExp - 1);
                    _attribution.LogEvent("Block_Open", skipped);
                }
                _attribution.LogEvent("Block_Open", createAFEvent());
            }
        }
        catch (Exception e)
        {
            GameLog.Log("Excep: New Block open: " + newExp + "\n" + e.StackTrace);
        }
    }

    private void ReportNewHighest(UserProfile profile, int newExp, bool skippedOne)
    {
        profile.maxExp = newExp;
        Globals.userSession.maxLvl = newExp;
        if (skippedOne && doLogEventForBlock(newExp - 1))
            logAnalyticsEvents("Block_Open_" + BlockText(newExp - 1), true);
        if (doLogEventForBlock(newExp))
            logAnalyticsEvents("Block_Open_" + BlockText(newExp), true);
        if (skippedOne)
            LevelAchieved(profile, newExp - 1);
        LevelAchieved(profile, newExp);
    }

    private void LevelAchieved(UserProfile profile, int exp) =>
        _attribution.LogEvent("af_level_achieved", new OrderedDictionary<string, string>
        {
            ["af_level"] = Text(exp),
            ["af_score"] = profile.score ?? "",
        });

    private string BlockText(int exp) => _abbreviateForEvents(Math.Pow(2, exp));

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void LogEventFailure(Exception e) =>
        GameLog.Log("Exception in logAnalyticsEvents = " + e + "\n" + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
}
