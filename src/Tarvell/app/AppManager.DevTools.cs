using Tarvell.Data;

namespace Tarvell.App;

// What the developer tools read and write in the database, through the core's own connection.
public sealed partial class AppManager
{
    /// <summary>Stores a configuration row (the cached rows are reloaded with it).</summary>
    public void SaveFeaturesConfig(FeaturesConfig row) => _db.SaveFeaturesConfig(row);

    /// <summary>The profile row as the database holds it now (not the copy in memory).</summary>
    public UserProfile? GetStoredUserProfile() => _db.GetUserProfile();

    /// <summary>Every milestone counts as never offered and never taken again.</summary>
    public void ResetMilestones() => _db.ResetMilestones();
}
