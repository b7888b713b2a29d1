using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Services;

namespace Tarvell.Monetization;

/// <summary>
/// Starts the install-attribution service and takes its results into the profile's attribution
/// fields (network, campaign, site id, the service's install id), which are uploaded with the
/// profile and read by the ad pacing.
/// </summary>
public sealed class AppsFlyerInit : IAttributionCallbacks
{
    private readonly IAttributionService _sdk;
    private readonly Func<AppManager> _app;

    public AppsFlyerInit(IAttributionService sdk, Func<AppManager> app, string devkey)
    {
        _sdk = sdk;
        _app = app;
        this.devkey = devkey;
    }

    public static AppsFlyerInit? instance { get; set; }

    /// <summary>The attribution account's developer key (a setting).</summary>
    public string devkey { get; }

    public string appID { get; private set; } = "";

    public void init()
    {
        appID = "";
        _sdk.Init(devkey, appID, this);
        _sdk.SetCustomerUserId(Globals.userProfile?.userId ?? "");
        _sdk.Start();
    }

    public void onConversionDataSuccess(string conversionData)
    {
        GameLog.Log("onConversionDataSuccess: " + conversionData);
        _sdk.Log("onConversionDataSuccess", conversionData);
        if (TakeAttribution(conversionData) is { } profile)
            GameLog.Log("User App Conversion Attribution Details, Network: " + profile.network + ", Campaign: " + profile.campaign + ", Site Id: " + profile.siteId);
    }

    public void onAppOpenAttribution(string attributionData)
    {
        GameLog.Log("onAppOpenAttribution: " + attributionData);
        _sdk.Log("onAppOpenAttribution", attributionData);
        if (TakeAttribution(attributionData) is not { } profile) return;
        _sdk.SetCustomerUserId(profile.userId ?? "");
        GameLog.Log("User App Open Attribution Details, Network: " + profile.network + ", Campaign: " + profile.campaign + ", Site Id: " + profile.siteId);
    }

    public void onConversionDataFail(string error) => _sdk.Log("onConversionDataFail", error);

    public void onAppOpenAttributionFailure(string error) => _sdk.Log("onAppOpenAttributionFailure", error);

    /// <summary>
    /// Reads every field first and writes them into the profile together, so data that fail half
    /// way (no "af_status", a value that is not a text) leave the profile as it was. Returns the
    /// saved profile, or null when nothing changed.
    /// </summary>
    private UserProfile? TakeAttribution(string data)
    {
        try
        {
            if (!Json.TryParse(data, out var token) || token is not JObject values)
                throw new FormatException("the data are not a JSON object");
            string status = Text(values, "af_status") ?? throw new FormatException("the data have no af_status");
            var profile = Globals.userProfile ?? throw new InvalidOperationException("no profile is loaded");
            string? network, campaign, siteId;
            if (status != "Organic")
            {
                network = Text(values, "media_source") ?? profile.network;
                campaign = Text(values, "campaign") ?? profile.campaign;
                siteId = Text(values, "af_siteid") ?? profile.siteId;
            }
            else
            {
                (network, campaign, siteId) = (status, "", "");
            }
            string afId = _sdk.InstallId;
            (profile.network, profile.campaign, profile.siteId, profile.afId) = (network, campaign, siteId, afId);
            _app().updateUserProfile(profile, true);
            return profile;
        }
        catch (Exception e)
        {
            GameLog.Log(e.StackTrace ?? e.Message);
            return null;
        }
    }

    /// <summary>The text under <paramref name="key"/>, null when the key is absent; any other kind of value is refused.</summary>
    private static string? Text(JObject values, string key)
    {
        if (!values.TryGetValue(key, StringComparison.Ordinal, out var token)) return null;
        return token.Type == JTokenType.String ? (string?)token : throw new FormatException(key + " is not a text");
    }
}
