namespace Tarvell.Data.Backend;

/// <summary>
/// What backend replies write into the local database. The names are the database manager's
/// own operations, so it can stand here as it is.
/// </summary>
public interface IBackendStore
{
    /// <summary>Called with the profile the backend echoes after an upload.</summary>
    void UpdateUserProfile(UserProfile userProfile);

    /// <summary>
    /// Insert-or-replace of a reply's configuration rows in one transaction, then one cache update;
    /// <paramref name="staged"/>, when there, holds the same rows already written to a file of their own.
    /// </summary>
    void SaveFeaturesConfigs(IReadOnlyList<FeaturesConfig> rows, StagedConfigRows? staged = null);

    /// <summary>Deletes every product row and inserts <paramref name="products"/>, in one transaction.</summary>
    void ReplaceIAPProducts(IEnumerable<IAPProductDef> products);

    /// <summary>The clean-up after the backend confirmed it removed the player's data.</summary>
    void cleanUpDB();
}

/// <summary>What the application core does with configuration replies.</summary>
public interface IBackendReplyHooks
{
    /// <summary>Configuration row -1 carried the server's clock.</summary>
    void ServerTimeArrived(DateTime serverTime);

    /// <summary>A stored row of a daily-reward month (type above 201599).</summary>
    void HandleDailyRewardResponseFromCloud(FeaturesConfig row);

    /// <summary>All rows of a configuration reply are stored: apply them.</summary>
    void setupRemoteConfigs();
}

/// <summary>
/// Keeps the server time in <see cref="Globals"/>; the application core plugs its daily-reward and
/// remote-configuration steps in through the two actions.
/// </summary>
public sealed class GlobalsReplyHooks : IBackendReplyHooks
{
    public Action<FeaturesConfig>? DailyRewardMonth { get; init; }
    public Action? RemoteConfigsStored { get; init; }

    public void ServerTimeArrived(DateTime serverTime) => Globals.ServerDateTime = serverTime;

    public void HandleDailyRewardResponseFromCloud(FeaturesConfig row) => DailyRewardMonth?.Invoke(row);

    public void setupRemoteConfigs() => RemoteConfigsStored?.Invoke();
}
