using Newtonsoft.Json.Linq;
using Tarvell.Data;

namespace Tarvell.App;

// Start-up: preference defaults, the profile, local configuration, the country lookup, the first
// session, remote configuration, the picture cache and developer users.
public sealed partial class AppManager
{
    public const string UnknownCountry = "UnKnown";

    /// <summary>Pending callbacks of the sign-in flows, which run start-up again.</summary>
    public static StatusCallBackDelegate? statusCallBack;
    public static CallBackDelegate? respCallBack;

    private bool _countryLookupPending;

    public StartUpServices StartUp { get; set; } = new();

    /// <summary>A country lookup was sent and has not answered yet.</summary>
    public bool isCountryLookupPending => _countryLookupPending;

    /// <summary>A country may still arrive: a lookup is out, or the fetch that may bring its address is.</summary>
    public bool isCountryAnswerComing => _countryLookupPending || isConfigFetchPending;

    /// <summary>
    /// Runs every start-up step in order and reports 100, or -100 when a step failed. A failed
    /// start still leaves a profile in place, so the game can go on as a guest.
    /// </summary>
    public void appStartUp(StatusCallBackDelegate statusCallBack)
    {
        int status = Constants.Success;
        try
        {
            CreatePlayerPrefs();
            setupUserProfile();
            StartUp.Ads?.initAppLovin();
            setupLocalConfigs();
            if (Globals.userProfile?.country == UnknownCountry && _isOnline())
                getIPLocation();
            RegisterForPushNotifications();
            if (Globals.firstTimeSession)
            {
                syncUserSession(false);
                userSessionStarts();
                Globals.firstTimeSession = false;
            }
            setupRemoteConfigs();
            StartUp.ImageCache?.checkAndUpdateImagesStorage();
            UIGlobals.isDeveloperUser = isDeveloper();
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in appStartUp = " + e + "\n" + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
            _crash.RecordException(e);
            GuestProfile.EnsureOne(_prefs, _clock);
            status = Constants.Failure;
        }
        // Outside the try: a callback that throws is not reported as a failed start-up and called again.
        statusCallBack(status);
    }

    /// <summary>Writes the default of every start-up preference the store does not hold yet.</summary>
    public void CreatePlayerPrefs()
    {
        var now = Now;
        // A stored date that cannot be read counts as missing here too, so it gets its default.
        foreach (var date in new[] { PrefsKeys.LastIAPDiscAvailableDt, PrefsKeys.LastTimeRVShown, PrefsKeys.LastPopUpDt, PrefsKeys.InstallDt, PrefsKeys.LastINTDt })
            _prefs.GetDate(date, now);
        SetIfMissing(PrefsKeys.IsAPNSRegistered, () => _prefs.SetString(PrefsKeys.IsAPNSRegistered, "no"));
        SetIfMissing(PrefsKeys.SessionSinceLastIAPDiscAvailibility, () => _prefs.SetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility, 10));
        SetIfMissing(PrefsKeys.LastIAPDiscAvailableDt, () => _prefs.SetDate(PrefsKeys.LastIAPDiscAvailableDt, now.AddDays(-3)));
        SetIfMissing(PrefsKeys.RewardShareDone, () => _prefs.SetInt(PrefsKeys.RewardShareDone, 0));
        foreach (var counter in new[] { PrefsKeys.LevelSinceLastAd, PrefsKeys.TimeSinceLastAd, PrefsKeys.LevelSinceLastRV, PrefsKeys.TodayRvCount })
            SetIfMissing(counter, () => _prefs.SetInt(counter, 0));
        SetIfMissing(PrefsKeys.LastTimeRVShown, () => _prefs.SetDate(PrefsKeys.LastTimeRVShown, now.AddSeconds(-1000)));
        SetIfMissing(PrefsKeys.IsReview, () => _prefs.SetInt(PrefsKeys.IsReview, 0));
        SetIfMissing(PrefsKeys.LastPopUpDt, () => _prefs.SetDate(PrefsKeys.LastPopUpDt, now.AddDays(-3)));
        SetIfMissing(PrefsKeys.LastPopUpType, () => _prefs.SetString(PrefsKeys.LastPopUpType, PrefsKeys.PopupAdFree));
        SetIfMissing(PrefsKeys.InstallDt, () =>
        {
            _prefs.SetDate(PrefsKeys.InstallDt, now);
            _prefs.SetInt(PrefsKeys.InstallVersion, Globals.AppVersionNumeric);
            GameLog.Log("New User");
        });
        SetIfMissing(PrefsKeys.LastINTDt, () => _prefs.SetDate(PrefsKeys.LastINTDt, now));
        _prefs.Save();
    }

    private void SetIfMissing(string key, Action write)
    {
        if (!_prefs.HasKey(key))
            write();
    }

    /// <summary>Stamps the running version and the install facts into the profile and saves it.</summary>
    public void setupLocalConfigs()
    {
        try
        {
            var profile = Globals.userProfile ?? throw new InvalidOperationException("no profile to configure");
            profile.appVersion = Globals.AppVersionNumeric;
            profile.installVersion = _prefs.GetInt(PrefsKeys.InstallVersion, 0);
            profile.installDt = DateText.Format(_prefs.GetDate(PrefsKeys.InstallDt, Now));
            updateUserProfile(profile, false);
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
        }
    }

    // The background calls ask again while the country is still unknown.
    partial void OnCountryUnknownWhileOnline() => getIPLocation();

    /// <summary>
    /// Asks the IP-address service for the player's country, when the configuration row for it
    /// exists. Only one lookup is out at a time, so the start-up and the background calls that
    /// follow it at once do not both ask.
    /// </summary>
    public void getIPLocation()
    {
        var row = GetFeaturesConfig(FeaturesTypes.IPBasedLocation);
        if (row is null || _countryLookupPending)
            return;
        var address = string.IsNullOrWhiteSpace(row.tag1) ? AppSettings.Current.geolocationUrl : row.tag1.Trim();
        if (!AppSettings.IsAllowedAddress(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            GameLog.Log("Country lookup skipped: the address is not https");
            return;
        }
        // The address may carry a key in its query; only the host is worth a log line.
        GameLog.Log("URL: " + uri.Host);
        _countryLookupPending = true;
        StartUp.CountryLookup.Fetch(uri, reply =>
        {
            _countryLookupPending = false;
            getIPLocationCallback(reply);
        });
    }

    /// <summary>Takes the country (and for the United States the state) from the service's reply.</summary>
    public void getIPLocationCallback(string? response)
    {
        try
        {
            if (response is null)
            {
                GameLog.Log("Ip Response is NULL ");
                return;
            }
            if (!Json.TryParse(response, out var token) || token is not JObject reply)
            {
                GameLog.Log("J is NULL ");
                return;
            }
            var data = reply["geolocation_data"] as JObject ?? throw new FormatException("the reply has no geolocation_data");
            var country = data.Value<string>("country_name");
            if (string.IsNullOrEmpty(country))
                throw new FormatException("the reply names no country");
            GameLog.Log("Country: " + country);

            var profile = Globals.userProfile ?? _db.GetUserProfile() ?? throw new InvalidOperationException("no profile");
            profile.country = country;
            updateUserProfile(profile, true);

            if (country == "United States")
            {
                var region = data.Value<string>("region_name");
                if (region == "California")
                    _prefs.SetInt(PrefsKeys.CCPA, 100);
                GameLog.Log("State: " + region);
            }
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
        }
    }

    /// <summary>Starts the push channel once; a token already known goes into the profile instead.</summary>
    public void RegisterForPushNotifications()
    {
        if (Globals.PushDeviceToken is null)
        {
            StartUp.Push?.init();
            return;
        }
        if (Globals.userProfile is { } profile)
            profile.pushDeviceToken = Globals.PushDeviceToken;
        _prefs.SetString(PrefsKeys.IsAPNSRegistered, "yes");
    }

    /// <summary>
    /// A developer is a listed id AND a launch in developer mode: an id alone proves nothing. Only
    /// then is the diagnostic log switched on.
    /// </summary>
    public bool isDeveloper()
    {
        try
        {
            if (!StartUp.DeveloperMode || Globals.userProfile is not { } profile)
                return false;
            var ids = UIGlobals.developerIds;
            bool listed = (!string.IsNullOrEmpty(profile.userId) && ids.Contains(profile.userId))
                || (!string.IsNullOrEmpty(profile.facebookId) && ids.Contains(profile.facebookId));
            if (listed)
                GameLog.Enabled = true;
            return listed;
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
            return false;
        }
    }

    /// <summary>Privacy rules apply: a Californian player, the ad service says so, or an EU country.</summary>
    public bool isPrivacyApplied()
    {
        if (_prefs.HasKey(PrefsKeys.CCPA) || Globals.isMaxConsentApply)
            return true;
        var country = Globals.userProfile?.country;
        return country is not null && Texts.euCountriesList.Split(',').Contains(country, StringComparer.Ordinal);
    }

    /// <summary>The scheduled theme event, about 15 s after start.</summary>
    public void gameStartThemeEvt() =>
        logAnalyticsEvents("StartTheme_" + Globals.gameSettings.selectedThemeId.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
}
