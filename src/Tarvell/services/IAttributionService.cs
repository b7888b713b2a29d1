namespace Tarvell.Services;

/// <summary>The install-attribution service: named events with a dictionary of texts.</summary>
public interface IAttributionService
{
    bool IsStarted { get; }

    /// <summary>This install's id, made on the first start and kept across launches.</summary>
    string InstallId { get; }

    void Start(string customerUserId);

    void LogEvent(string name, IReadOnlyDictionary<string, string> values);
}
