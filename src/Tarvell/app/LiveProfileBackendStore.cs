using Tarvell.Data;
using Tarvell.Data.Backend;

namespace Tarvell.App;

/// <summary>
/// The backend client's stores, with the profile echo of an upload refreshing the live profile
/// object in place rather than putting a new copy in <see cref="Globals.userProfile"/> behind the
/// backs of the screens that hold the old one.
/// </summary>
public sealed class LiveProfileBackendStore(IBackendStore inner) : IBackendStore
{
    public void UpdateUserProfile(UserProfile userProfile)
    {
        var live = Globals.userProfile;
        inner.UpdateUserProfile(userProfile);
        Globals.userProfile = AppManager.KeepLive(live, Globals.userProfile);
    }

    public void SaveFeaturesConfigs(IReadOnlyList<FeaturesConfig> rows, StagedConfigRows? staged = null) => inner.SaveFeaturesConfigs(rows, staged);

    public void ReplaceIAPProducts(IEnumerable<IAPProductDef> products) => inner.ReplaceIAPProducts(products);

    public void cleanUpDB() => inner.cleanUpDB();
}
