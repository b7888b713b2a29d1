/*
 * Passes the application core's database operations on to the DatabaseManager that the manager
 * delegate returns, adding no checks, caching or error handling of its own. The delegate runs
 * again on each call, so no manager is held between calls and two calls in a row may reach
 * different ones. Arguments, results, nulls and exceptions go through unchanged, so the rules for
 * a missing row or a bad argument are the manager's. A new operation needs a member in
 * IAppDatabase and a forwarder here.
 */
using Tarvell.Data;

namespace Tarvell.App;

/// <summary>The application core's database operations on the game's database manager.</summary>
public sealed class GameDatabase(Func<DatabaseManager> manager) : IAppDatabase
{
    /// <summary>
    /// The lambda reads DatabaseManager.instance at each operation and not at construction, so
    /// building this object does not touch the manager, and a later change of instance is picked up
    /// by the next call.
    /// </summary>
    public GameDatabase() : this(() => DatabaseManager.instance)
    {
    }

    public FeaturesConfig? GetFeaturesConfig(int type) => manager().GetFeaturesConfig(type);
    public void SaveFeaturesConfig(FeaturesConfig row) => manager().SaveFeaturesConfig(row);
    public FeaturesConfig? GetFeaturesConfigMaxTs() => manager().GetFeaturesConfigMaxTs();
    public UserProfile? GetUserProfile() => manager().GetUserProfile();
    public void SaveUserProfile(UserProfile userProfile) => manager().SaveUserProfile(userProfile);
    public void SaveBestScore(string? userId, string? maxScore) => manager().SaveBestScore(userId, maxScore);
    public void ResetMilestones() => manager().ResetMilestones();
    public void CleanLocalDataBaseOnFBLogin() => manager().CleanLocalDataBaseOnFBLogin();
    public void CleanLocalDataBaseOnFBLogout() => manager().CleanLocalDataBaseOnFBLogout();
    public void SyncUserDetailAsPerCloudProfile(UserProfile userProfile) => manager().SyncUserDetailAsPerCloudProfile(userProfile);
    public List<SqlsDef> GetSqlsDef() => manager().GetSqlsDef();
    public void ExecuteSql(string sql) => manager().ExecuteSql(sql);
    public bool RunBoolSql(string sql) => manager().RunBoolSql(sql);
    public MilestoneDef? GetMileStoneDefById(int exp) => manager().GetMileStoneDefById(exp);
    public MilestoneDef? GetNextMileStoneDef(int exp) => manager().GetNextMileStoneDef(exp);
    public void SaveMileStone(MilestoneDef obj) => manager().SaveMileStone(obj);
    public void UnlockNextMileStone(int exp) => manager().UnlockNextMileStone(exp);
    public List<IAPProductDef> GetIAPProductList() => manager().GetIAPProductList();
    public List<IAPProductDef> GetIAPSubscriptionProductList() => manager().GetIAPSubscriptionProductList();
    public IAPProductDef? GetIAPProductById(string productId) => manager().GetIAPProductById(productId);
    public List<DailyRewardDef> GetDailyRewardForMonth(int year, int monthNo) => manager().GetDailyRewardForMonth(year, monthNo);
    public void SaveDailyRewardDef(List<DailyRewardDef> objList) => manager().SaveDailyRewardDef(objList);
    public DailyRewardDef? GetAvailedDailyRewardToday() => manager().GetAvailedDailyRewardToday();
}
