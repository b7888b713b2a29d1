using Tarvell.Data;
using Tarvell.Data.Backend;

namespace Tarvell.App;

/// <summary>The database operations the application core calls, named as the database manager names them.</summary>
public interface IAppDatabase
{
    /// <summary>The cached configuration row of that type (the cached object itself), or null.</summary>
    FeaturesConfig? GetFeaturesConfig(int type);

    /// <summary>Insert-or-replace of the row, then the cache is reloaded.</summary>
    void SaveFeaturesConfig(FeaturesConfig row);

    /// <summary>The row with the newest <c>updatedAt</c> not later than this time tomorrow, or null.</summary>
    FeaturesConfig? GetFeaturesConfigMaxTs();

    UserProfile? GetUserProfile();

    /// <summary>Writes the row and leaves a freshly read copy in <see cref="Globals.userProfile"/>.</summary>
    void SaveUserProfile(UserProfile userProfile);

    /// <summary>Raises that player's stored best score (never lowers it); the rest of the row stays as stored.</summary>
    void SaveBestScore(string? userId, string? maxScore);

    void ResetMilestones();

    /// <summary>Social sign-in: every throttled call becomes due and the purchase bookkeeping is forgotten.</summary>
    void CleanLocalDataBaseOnFBLogin();

    /// <summary>Social sign-out: the player's preferences, profile, milestones and daily rewards go; device keys stay.</summary>
    void CleanLocalDataBaseOnFBLogout();

    /// <summary>The backend's profile replaces every local profile row.</summary>
    void SyncUserDetailAsPerCloudProfile(UserProfile userProfile);

    /// <summary>The stored scripts with status above 0, in <c>sqlOrder</c> order (as text).</summary>
    List<SqlsDef> GetSqlsDef();

    /// <summary>Runs one statement; a failure is logged, not thrown.</summary>
    void ExecuteSql(string sql);

    /// <summary>True when a server-sent condition returns a row; it may only read, anything else is false.</summary>
    bool RunBoolSql(string sql);

    MilestoneDef? GetMileStoneDefById(int exp);

    /// <summary>The active milestone with the smallest block exponent above <paramref name="exp"/>.</summary>
    MilestoneDef? GetNextMileStoneDef(int exp);

    void SaveMileStone(MilestoneDef obj);

    /// <summary>The milestone of the next exponent counts as offered and taken.</summary>
    void UnlockNextMileStone(int exp);

    List<IAPProductDef> GetIAPProductList();

    List<IAPProductDef> GetIAPSubscriptionProductList();

    IAPProductDef? GetIAPProductById(string productId);

    List<DailyRewardDef> GetDailyRewardForMonth(int year, int monthNo);

    void SaveDailyRewardDef(List<DailyRewardDef> objList);

    DailyRewardDef? GetAvailedDailyRewardToday();
}

/// <summary>Sends one backend call: API number, manager path, sub-type name and JSON body.</summary>
public interface IBackendCalls
{
    void Send(CallBackDelegate? callback, int api, string managerPath, string subType, string? body);

    /// <summary>
    /// The same call for a caller that must act only on reported success (credits, links, shares).
    /// The real client knows; a stand-in that only has the plain callback counts 100 with a result
    /// as success.
    /// </summary>
    void Send(KorvoReplyDelegate onReply, int api, string managerPath, string subType, string? body) =>
        Send((status, result) => onReply(new KorvoReply(status, result, status == Constants.Success && result != null)),
            api, managerPath, subType, body);
}

/// <summary>What the application core needs of the ad services.</summary>
public interface IAdsStatus
{
    /// <summary>The ad mediation service has finished its start (the attribution service starts from there).</summary>
    bool IsMediationInitialised { get; }

    /// <summary>Hands the profile's ad consent to the ad mediation service.</summary>
    void updateApplovinConsent();

    /// <summary>A rewarded video may be offered now.</summary>
    bool isRewardedVideoAvailable();
}

/// <summary>The social network's SDK: its start, sign-in, token, graph requests and link share.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The current access token's text; only meaningful while <see cref="IsLoggedIn"/>.</summary>
    string AccessToken { get; }

    /// <summary>The signed-in token with its user id and granted permissions; null when signed out.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>Starts the SDK; <paramref name="onInit"/> follows, and <paramref name="onHideUnity"/>
    /// whenever its screen covers (false) or uncovers (true) the game.</summary>
    void Init(Action onInit, Action<bool> onHideUnity);

    /// <summary>Reports that the app was activated.</summary>
    void ActivateApp();

    /// <summary>Signs in asking for <paramref name="permissions"/>; <paramref name="done"/> follows on the
    /// main thread, after which <see cref="IsLoggedIn"/> tells whether it worked.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done);

    void LogOut();

    /// <summary>A graph GET such as "me?fields=name"; the reply text (or an error) follows on the main thread.</summary>
    void GraphGet(string query, Action<SocialGraphResult> done);

    /// <summary>Shares a link on the network; the SDK's result text follows. Nothing tells whether the player posted it.</summary>
    void ShareLink(Uri link, Action<string> done);

    /// <summary>A share in one of the network's dialog modes with the texts its dialog shows; by default a plain link share.</summary>
    void Share(SocialShare share, Action<string> done)
    {
        if (share.Link is { } link) ShareLink(link, done);
        else done("{\"error\":\"no link to share\"}");
    }
}

/// <summary>A signed-in token: whose it is, its text and what it may read.</summary>
public sealed record SocialAccessToken(string UserId, string TokenString, IReadOnlyList<string> Permissions);

/// <summary>How a sign-in ended; whether the player is signed in is read from the SDK afterwards.</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error);

/// <summary>A graph reply: its raw text, or an error when there is none.</summary>
public sealed record SocialGraphResult(string? RawResult, string? Error);

/// <summary>No ad service yet: never initialised, consent goes nowhere.</summary>
public sealed class NoAds : IAdsStatus
{
    public bool IsMediationInitialised => false;
    public void updateApplovinConsent() { }
    public bool isRewardedVideoAvailable() => false;
}

/// <summary>No social network: it starts, and nobody is ever signed in.</summary>
public sealed class OfflineSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;
    public string AccessToken => "";
    public SocialAccessToken? CurrentAccessToken => null;
    public int Activations { get; private set; }

    public void Init(Action onInit, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        onInit();
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done) =>
        done(new SocialLoginResult(false, "no social network"));

    public void LogOut() { }

    public void GraphGet(string query, Action<SocialGraphResult> done) => done(new SocialGraphResult(null, "not logged in"));

    public void ShareLink(Uri link, Action<string> done) => done("{\"error\":\"not logged in\"}");
}
