/*
 * Checks that LiveProfileBackendStore keeps the profile object the game already holds: when the
 * wrapped store swaps Globals.userProfile for a freshly read one, the fresh values must end up in
 * the old object, and the fresh object stays only when there was none before.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.App;

[Collection(GlobalState.Name)]
public class LiveProfileBackendStoreTests
{
    /// <summary>Answers the upload echo the way the database does: a fresh read becomes the current profile.</summary>
    private sealed class RereadingStore(UserProfile row) : IBackendStore
    {
        /// <summary>
        /// The JSON round trip builds a new object on each call, so the Assert.Same below passes
        /// only if the wrapper puts the earlier object back.
        /// </summary>
        public void UpdateUserProfile(UserProfile userProfile) => Globals.userProfile = Json.DeserializeOrNull<UserProfile>(Json.Serialize(row));
        public void SaveFeaturesConfigs(IReadOnlyList<FeaturesConfig> rows, StagedConfigRows? staged = null) { }
        public void ReplaceIAPProducts(IEnumerable<IAPProductDef> products) { }
        public void cleanUpDB() { }
    }

    [Fact]
    public void TheUploadEchoRefreshesTheLiveProfileInPlace()
    {
        var harness = new AppHarness();
        var live = harness.Profile;
        var row = harness.Db.GetUserProfile()!;
        row.stars = 777;
        var store = new LiveProfileBackendStore(new RereadingStore(row));

        // The 5000 passed in must lose to the 777 of the row, as the echo decides.
        store.UpdateUserProfile(new UserProfile { userId = row.userId, stars = 5000 });

        Assert.Same(live, Globals.userProfile);
        Assert.Equal(777, live.stars);
    }

    [Fact]
    public void WithoutALiveProfileTheFreshOneIsKept()
    {
        _ = new AppHarness(withProfile: false);
        var store = new LiveProfileBackendStore(new RereadingStore(new UserProfile { userId = "u", stars = 12 }));

        store.UpdateUserProfile(new UserProfile());

        Assert.Equal(12, Globals.userProfile!.stars);
    }
}
