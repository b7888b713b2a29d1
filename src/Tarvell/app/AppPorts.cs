using Tarvell.Data;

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

    void ResetMilestones();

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

/// <summary>The social network's SDK as far as the application core starts it and reads its sign-in.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The current access token; only meaningful while <see cref="IsLoggedIn"/>.</summary>
    string AccessToken { get; }

    /// <summary>Starts the SDK; <paramref name="onInit"/> follows, and <paramref name="onHideUnity"/>
    /// whenever its screen covers (false) or uncovers (true) the game.</summary>
    void Init(Action onInit, Action<bool> onHideUnity);

    /// <summary>Reports that the app was activated.</summary>
    void ActivateApp();
}

/// <summary>No ad service yet: never initialised, consent goes nowhere.</summary>
public sealed class NoAds : IAdsStatus
{
    public bool IsMediationInitialised => false;
    public void updateApplovinConsent() { }
    public bool isRewardedVideoAvailable() => false;
}

/// <summary>No social network on this desktop build: it starts, and nobody is ever signed in.</summary>
public sealed class OfflineSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;
    public string AccessToken => "";
    public int Activations { get; private set; }

    public void Init(Action onInit, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        onInit();
    }

    public void ActivateApp() => Activations++;
}
