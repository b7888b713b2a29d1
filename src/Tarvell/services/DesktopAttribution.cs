using Tarvell.Engine.Core;

namespace Tarvell.Services;

/// <summary>
/// Attribution on the desktop: the install id lives in the preferences store and events become
/// JSON lines in "attribution.log". Nothing leaves the machine.
/// </summary>
public sealed class DesktopAttribution : IAttributionService
{
    public const string FileName = "attribution.log";
    public const string InstallIdKey = "attributionInstallId";

    private readonly IPreferences _prefs;
    private readonly JsonLinesLog _log;
    private string? _customerUserId;

    public DesktopAttribution(string dataFolder, IPreferences prefs, IClock clock)
    {
        _prefs = prefs;
        _log = new JsonLinesLog(Path.Combine(dataFolder, FileName), clock);
    }

    public bool IsStarted { get; private set; }

    public string InstallId
    {
        get
        {
            var id = _prefs.GetString(InstallIdKey);
            if (id.Length > 0)
                return id;
            id = Guid.NewGuid().ToString("N");
            _prefs.SetString(InstallIdKey, id);
            _prefs.Save();
            return id;
        }
    }

    public void Start(string customerUserId)
    {
        _customerUserId = customerUserId;
        _ = InstallId;
        IsStarted = true;
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string> values) =>
        _log.Append(
        [
            new("event", name),
            new("install", InstallId),
            new("user", _customerUserId),
            new("values", values.ToList()),
        ]);
}
