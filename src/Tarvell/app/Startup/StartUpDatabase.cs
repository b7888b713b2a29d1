using Tarvell.Data;
using Tarvell.Data.Backend;

namespace Tarvell.App;

/// <summary>
/// The version rows of the forced-update check and what backend replies store, on the game's one
/// database. Each call goes to <see cref="DatabaseManager.instance"/>, so the database is opened by
/// its first real use, as start-up expects.
/// </summary>
public sealed class StartUpDatabase : IVersionRows, IBackendStore
{
    private static DatabaseManager Db => DatabaseManager.instance;

    public AppVersions? GetAppVersionByVer(string ver) => Db.GetAppVersionByVer(ver);
    public AppVersions? GetNewAppVersion(string thisAppVer) => Db.GetNewAppVersion(thisAppVer);

    public void UpdateUserProfile(UserProfile userProfile) => Db.UpdateUserProfile(userProfile);
    public void SaveFeaturesConfigs(IReadOnlyList<FeaturesConfig> rows, StagedConfigRows? staged = null) => Db.SaveFeaturesConfigs(rows, staged);
    public void ReplaceIAPProducts(IEnumerable<IAPProductDef> products) => Db.ReplaceIAPProducts(products);
    public void cleanUpDB() => Db.cleanUpDB();
}
