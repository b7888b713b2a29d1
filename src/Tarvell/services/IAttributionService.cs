namespace Tarvell.Services;

/// <summary>
/// Where the attribution service hands its results: the install's attribution, and the
/// attribution of an app opening through a link. The data are JSON texts of key-value pairs.
/// </summary>
public interface IAttributionCallbacks
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>The install-attribution service: start-up, its results, and named events with a dictionary of texts.</summary>
public interface IAttributionService
{
    bool IsStarted { get; }

    /// <summary>This install's id, made on the first start and kept across launches.</summary>
    string InstallId { get; }

    /// <summary>Sets the service up with the account's key, the store's app id and the receiver of its results.</summary>
    void Init(string devKey, string appId, IAttributionCallbacks receiver);

    void SetCustomerUserId(string customerUserId);

    void Start();

    void LogEvent(string name, IReadOnlyDictionary<string, string> values);

    /// <summary>A line in the service's own log.</summary>
    void Log(string method, string message);
}
