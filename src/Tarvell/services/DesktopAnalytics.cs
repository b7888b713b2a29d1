/*
 * Each analytics call becomes one appended line: the LogEvent overloads all pass through Write,
 * which orders the members as event, user, params. The user id is held only in memory, so events
 * logged before SetUserId carry no "user" member.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Services;

/// <summary>Analytics on the desktop: every event becomes a JSON line in "analytics.log".</summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.log";

    private readonly JsonLinesLog _log;
    private readonly IMainThread? _mainThread;
    private string? _userId;

    public DesktopAnalytics(string dataFolder, IClock clock, IMainThread? mainThread = null)
    {
        _log = new JsonLinesLog(Path.Combine(dataFolder, FileName), clock);
        _mainThread = mainThread;
    }

    /// <summary>
    /// Without a main thread the callback runs inside this call, before it returns; otherwise it is
    /// posted.
    /// </summary>
    public void CheckDependencies(Action<AnalyticsDependencyStatus> onChecked)
    {
        // Nothing to install on the desktop; the answer still arrives like a callback would.
        if (_mainThread is null)
            onChecked(AnalyticsDependencyStatus.Available);
        else
            _mainThread.Post(() => onChecked(AnalyticsDependencyStatus.Available));
    }

    public void SetUserId(string userId) => _userId = userId;

    public void LogEvent(string name) => Write(name, null);

    public void LogEvent(string name, string parameter, double value) =>
        Write(name, [new(parameter, value)]);

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Write(name, parameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList());

    private void Write(string name, List<KeyValuePair<string, object?>>? parameters)
    {
        var members = new List<KeyValuePair<string, object?>> { new("event", name) };
        if (_userId is not null)
            members.Add(new("user", _userId));
        // The pairs become a nested object, so LogEvent("a", "b", 2.5) ends in "params":{"b":2.5}.
        // Null leaves the member out, while an empty list still writes {}.
        if (parameters is not null)
            members.Add(new("params", parameters));
        _log.Append(members);
    }
}
