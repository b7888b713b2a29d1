using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarvell.Data;

/// <summary>
/// Addresses, pages, vendor keys and developer ids, read from settings.json beside the executable
/// and then from the same file in the data folder (whose keys win). An empty server address means
/// the game plays offline.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "settings.json";

    public string KorvoAPIServerURL { get; set; } = "";
    public string KorvoContentServer { get; set; } = "";
    /// <summary>Fallback IP-country lookup address when the configuration row carries none.</summary>
    public string geolocationUrl { get; set; } = "";
    /// <summary>Base of the social network's picture addresses (ends in "/").</summary>
    public string graphBaseUrl { get; set; } = "";

    public string privacyPolicyUrl { get; set; } = "";
    public string termsUrl { get; set; } = "";
    public string playStoreAppUrl { get; set; } = "";
    public string appStoreAppUrl { get; set; } = "";
    public string appleAppId { get; set; } = "";
    public string storeRedirectUrl { get; set; } = "";
    public string url_facebook { get; set; } = "";
    public string url_instagram { get; set; } = "";
    public string url_twitter { get; set; } = "";
    public string app_facebook_android { get; set; } = "";
    public string app_facebook_ios { get; set; } = "";
    public string app_instagram { get; set; } = "";
    public string app_twitter { get; set; } = "";
    public string supportMail { get; set; } = "";

    /// <summary>The maker's web host of the share pages ("/pell/native/", "/pell/fb/") and of uploaded pictures ("/images/").</summary>
    public string shareWebHost { get; set; } = "";

    /// <summary>The one test identity the desktop's social network stand-in signs in; none means nobody can.</summary>
    public LocalSocialAccount? localSocialAccount { get; set; }

    /// <summary>The one platform account the desktop's platform sign-in stand-in offers; none means the platform has no such service.</summary>
    public LocalPlatformAccount? localPlatformAccount { get; set; }

    /// <summary>The achievement the games service is told is complete when the player's achievements are loaded.</summary>
    public string achievementId { get; set; } = "";

    public string appsFlyerDevKey { get; set; } = "";

    /// <summary>Which ad network serves the game's ads: "simulated" or "none" (see <see cref="AdNetworks"/>).</summary>
    public string adNetwork { get; set; } = AdNetworks.Simulated;

    // The maker's ad accounts: the mediation service's key and ad units, the bidding partner's key and slots.
    public string adMediationSdkKey { get; set; } = "";
    public string adUnitBanner { get; set; } = "";
    public string adUnitInterstitial { get; set; } = "";
    public string adUnitRewarded { get; set; } = "";
    public string headerBiddingAppKey { get; set; } = "";
    public string headerBiddingSlotLargeBanner { get; set; } = "";
    public string headerBiddingSlotBanner { get; set; } = "";
    public string headerBiddingSlotInterstitial { get; set; } = "";
    public string headerBiddingSlotRewarded { get; set; } = "";
    public string TestUserID { get; set; } = "";
    public List<string> developerIds { get; set; } = new();

    /// <summary>The settings in use; start-up replaces it with the loaded file.</summary>
    public static AppSettings Current { get; set; } = new();

    private static readonly string[] AddressKeys =
    [
        nameof(KorvoAPIServerURL), nameof(KorvoContentServer), nameof(geolocationUrl), nameof(graphBaseUrl),
        nameof(privacyPolicyUrl), nameof(termsUrl), nameof(playStoreAppUrl), nameof(appStoreAppUrl),
        nameof(storeRedirectUrl), nameof(url_facebook), nameof(url_instagram), nameof(url_twitter),
        nameof(shareWebHost),
    ];

    /// <summary>Pages that may also name a document shipped beside the executable.</summary>
    private static readonly string[] DocumentKeys = [nameof(privacyPolicyUrl), nameof(termsUrl)];

    /// <summary>
    /// Loads the two files (either may be missing). Problems (unreadable file, rejected address)
    /// are reported through <paramref name="problems"/> and leave the affected value at its default.
    /// </summary>
    public static AppSettings Load(string executableFolder, string dataFolder, ICollection<string>? problems = null)
    {
        var merged = new JObject();
        foreach (var folder in new[] { executableFolder, dataFolder })
        {
            var file = Path.Combine(folder, FileName);
            if (!File.Exists(file))
                continue;
            if (Json.TryParse(ReadOrNull(file), out var token) && token is JObject obj)
            {
                DropBadValues(obj, file, problems);
                merged.Merge(obj, new JsonMergeSettings { MergeArrayHandling = MergeArrayHandling.Replace });
            }
            else
                problems?.Add($"{file}: not a JSON object, ignored");
        }
        return FromJson(merged, problems);
    }

    /// <summary>
    /// A value of the wrong kind costs its own key only: it is removed before the files are merged,
    /// so the other keys, and the same key from the executable's file, still count.
    /// </summary>
    private static void DropBadValues(JObject values, string file, ICollection<string>? problems)
    {
        foreach (var entry in values.Properties().ToList())
        {
            var property = typeof(AppSettings).GetProperty(entry.Name,
                System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase);
            if (property is null || !property.CanWrite)
                continue;
            try
            {
                entry.Value.ToObject(property.PropertyType, Json.Serializer);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException)
            {
                problems?.Add($"{file}: {entry.Name} is not a valid value ({e.Message}); ignored");
                entry.Remove();
            }
        }
    }

    public static AppSettings FromJson(JObject values, ICollection<string>? problems = null)
    {
        AppSettings settings;
        try
        {
            settings = values.ToObject<AppSettings>(Json.Serializer) ?? new AppSettings();
        }
        catch (JsonException e)
        {
            problems?.Add("settings: " + e.Message);
            settings = new AppSettings();
        }
        settings.Normalise(problems);
        return settings;
    }

    private void Normalise(ICollection<string>? problems)
    {
        foreach (var key in AddressKeys)
        {
            var property = typeof(AppSettings).GetProperty(key)!;
            var value = ((string?)property.GetValue(this))?.Trim() ?? "";
            if (value.Length > 0 && !IsAllowedAddress(value) && !(DocumentKeys.Contains(key) && ShippedDocument.IsReference(value)))
            {
                problems?.Add($"settings: {key} must be an https address (http only for this computer){(DocumentKeys.Contains(key) ? " or a file beside the game" : "")}; ignored");
                value = "";
            }
            property.SetValue(this, value);
        }
        if (KorvoAPIServerURL.Length > 0 && !KorvoAPIServerURL.EndsWith('/'))
            KorvoAPIServerURL += "/";
        if (graphBaseUrl.Length > 0 && !graphBaseUrl.EndsWith('/'))
            graphBaseUrl += "/";
        shareWebHost = shareWebHost.TrimEnd('/');
        developerIds = developerIds.Where(id => !string.IsNullOrWhiteSpace(id)).ToList();
        var network = (adNetwork ?? "").Trim().ToLowerInvariant();
        if (network is not (AdNetworks.Simulated or AdNetworks.None))
        {
            problems?.Add($"settings: adNetwork \"{adNetwork}\" is not \"{AdNetworks.Simulated}\" or \"{AdNetworks.None}\"; \"{AdNetworks.Simulated}\" is used");
            network = AdNetworks.Simulated;
        }
        adNetwork = network;
        if (localSocialAccount is { } account && (string.IsNullOrWhiteSpace(account.id) || string.IsNullOrEmpty(account.token)))
        {
            problems?.Add("settings: localSocialAccount needs an id and a token; ignored");
            localSocialAccount = null;
        }
        NormalisePlatformAccount(problems);
    }

    private void NormalisePlatformAccount(ICollection<string>? problems)
    {
        if (localPlatformAccount is not { } platform)
            return;
        if (string.IsNullOrWhiteSpace(platform.userId))
        {
            problems?.Add("settings: localPlatformAccount needs a userId; ignored");
            localPlatformAccount = null;
            return;
        }
        var state = LocalPlatformAccount.States.FirstOrDefault(name => string.Equals(name, platform.credentialState?.Trim(), StringComparison.OrdinalIgnoreCase));
        if (state is null)
        {
            problems?.Add($"settings: localPlatformAccount credentialState \"{platform.credentialState}\" is not {string.Join(", ", LocalPlatformAccount.States)}; {LocalPlatformAccount.Authorized} is used");
            state = LocalPlatformAccount.Authorized;
        }
        platform.credentialState = state;
    }

    /// <summary>https anywhere; plain http only to this computer (a local test server).</summary>
    public static bool IsAllowedAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return false;
        if (uri.Scheme == Uri.UriSchemeHttps)
            return true;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }

    private static string? ReadOrNull(string file)
    {
        try
        {
            return File.ReadAllText(file);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>The values of the "adNetwork" setting.</summary>
public static class AdNetworks
{
    /// <summary>Ads that fill and show as labelled cards: every ad path of the game runs.</summary>
    public const string Simulated = "simulated";

    /// <summary>A network that starts and never fills: no banner, no interstitial, no video.</summary>
    public const string None = "none";
}

/// <summary>The desktop social network's test identity: who signs in, with which token and friends.</summary>
public sealed class LocalSocialAccount
{
    public string id { get; set; } = "";
    public string name { get; set; } = "";
    public string token { get; set; } = "";
    public List<string> friends { get; set; } = new();
}

/// <summary>The desktop platform sign-in's account: its id, the full name it gives, and what a credential check answers.</summary>
public sealed class LocalPlatformAccount
{
    public const string Authorized = "Authorized";

    /// <summary>The states a credential check can answer, as the platform names them.</summary>
    public static readonly IReadOnlyList<string> States = [Authorized, "Revoked", "NotFound", "Transferred"];

    public string userId { get; set; } = "";
    public string? fullName { get; set; }
    public string credentialState { get; set; } = Authorized;
}
