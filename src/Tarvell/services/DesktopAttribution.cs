/*
 * Init stores the receiver, and Start then settles the install id and hands one report to that
 * receiver, so Init has to come first for a report to go out. Events and log lines do not wait for
 * Start; they are appended to the log as they come.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Services;

/// <summary>
/// Attribution on the desktop: the install id lives in the preferences store and events become
/// JSON lines in "attribution.log". Nothing leaves the machine. Once started it reports this
/// install's attribution once, on the next frame: the contents of "attribution.json" in the data
/// folder when there is one (to try a campaign), else an organic install.
/// </summary>
public sealed class DesktopAttribution : IAttributionService
{
    public const string FileName = "attribution.log";
    public const string ConversionFileName = "attribution.json";
    public const string InstallIdKey = "attributionInstallId";
    public const string OrganicInstall = "{\"af_status\":\"Organic\"}";

    private readonly string _dataFolder;
    private readonly IPreferences _prefs;
    private readonly IMainThread? _mainThread;
    private readonly JsonLinesLog _log;
    private string? _customerUserId;
    private IAttributionCallbacks? _receiver;
    private bool _reported;

    public DesktopAttribution(string dataFolder, IPreferences prefs, IClock clock, IMainThread? mainThread = null)
    {
        _dataFolder = dataFolder;
        _prefs = prefs;
        _mainThread = mainThread;
        _log = new JsonLinesLog(Path.Combine(dataFolder, FileName), clock);
    }

    public bool IsStarted { get; private set; }

    public string DevKey { get; private set; } = "";

    public string InstallId
    {
        // An empty stored text counts as no id. A new one, 32 hex digits, is saved at once so that
        // later launches find the same id.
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

    public void Init(string devKey, string appId, IAttributionCallbacks receiver)
    {
        DevKey = devKey;
        _receiver = receiver;
    }

    public void SetCustomerUserId(string customerUserId) => _customerUserId = customerUserId;

    public void Start()
    {
        // Read only for its side effect: the id is created and stored if there is none yet.
        _ = InstallId;
        IsStarted = true;
        // Without a receiver _reported stays false, so a later Init and Start can still report.
        if (_reported || _receiver is not { } receiver)
            return;
        // Set before the post, so a second Start before the queued report runs cannot queue
        // another.
        _reported = true;
        if (_mainThread is null)
            ReportInstall(receiver);
        else
            _mainThread.Post(() => ReportInstall(receiver));
    }

    /// <summary>
    /// The file is read when the report runs, not when Start is called, and its text is passed on
    /// unparsed. A failed read goes to the failure callback; a missing file is a success with the
    /// organic text.
    /// </summary>
    private void ReportInstall(IAttributionCallbacks receiver)
    {
        var file = Path.Combine(_dataFolder, ConversionFileName);
        string data;
        try
        {
            data = File.Exists(file) ? File.ReadAllText(file) : OrganicInstall;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            receiver.onConversionDataFail(ConversionFileName + ": " + e.Message);
            return;
        }
        receiver.onConversionDataSuccess(data);
    }

    /// <summary>
    /// Reading InstallId here can create the id before Start. An unset user is written as null
    /// rather than left out.
    /// </summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, string> values) =>
        _log.Append(
        [
            new("event", name),
            new("install", InstallId),
            new("user", _customerUserId),
            new("values", values.ToList()),
        ]);

    public void Log(string method, string message) =>
        _log.Append([new("log", method), new("message", message)]);
}
