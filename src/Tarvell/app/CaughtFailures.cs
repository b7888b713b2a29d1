using Tarvell.Data;
using Tarvell.Services;

namespace Tarvell.App;

/// <summary>
/// What the frame loop caught and kept from ending the game: written to the game log and the crash
/// reporter with its stack trace. Each distinct failure goes out once, so a callback that breaks
/// every frame does not fill the disk.
/// </summary>
public sealed class CaughtFailures(ICrashReporter crash)
{
    /// <summary>The crash reporter's line before each report; the smoke run looks for it.</summary>
    public const string Breadcrumb = "Caught in ";

    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public void Report(Exception failure, string where)
    {
        if (!_seen.Add(where + "\n" + failure.GetType().FullName + "\n" + failure.StackTrace))
            return;
        GameLog.Log("Exception in " + where + " = " + failure);
        crash.Log(Breadcrumb + where);
        crash.RecordException(failure);
    }
}
