/*
 * Breadcrumbs and exceptions are appended as they arrive to one shared log, each line led by the
 * user id last set, or null before that.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Services;

/// <summary>Crash reports on the desktop: JSON lines in "crash.log" in the data folder.</summary>
public sealed class DesktopCrashReporter : ICrashReporter
{
    public const string FileName = "crash.log";

    private readonly JsonLinesLog _log;
    private string? _userId;

    public DesktopCrashReporter(string dataFolder, IClock clock) =>
        _log = new JsonLinesLog(Path.Combine(dataFolder, FileName), clock);

    public void SetUserId(string userId) => _userId = userId;

    public void Log(string message) => _log.Append([new("user", _userId), new("log", message)]);

    /// <summary>
    /// The exception is flattened to texts; one that was never thrown has no stack trace, so
    /// "stack" is null.
    /// </summary>
    public void RecordException(Exception exception) =>
        _log.Append(
        [
            new("user", _userId),
            new("exception", exception.GetType().FullName),
            new("message", exception.Message),
            new("stack", exception.StackTrace),
        ]);
}
