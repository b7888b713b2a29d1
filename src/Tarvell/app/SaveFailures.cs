using SQLite;
using Tarvell.Data;
using Tarvell.Services;

namespace Tarvell.App;

/// <summary>
/// Saves that could not be written (a read-only file, a full disk): reported to the game log and
/// the crash reporter once per kind of failure, since a broken disk fails every save the same way.
/// The caller goes on with what it holds in memory and the next save tries again.
/// </summary>
public sealed class SaveFailures(ICrashReporter crash)
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Failures of the disk or the database file, as opposed to faults in the game's own code.</summary>
    public static bool IsStorageFailure(Exception e) =>
        e is SQLiteException or IOException or UnauthorizedAccessException;

    /// <summary>Reports <paramref name="failure"/> unless one of its kind was reported for <paramref name="what"/> already.</summary>
    public void Report(string what, Exception failure)
    {
        var kind = failure is SQLiteException sqlite ? sqlite.Result.ToString() : failure.GetType().Name;
        if (!_reported.Add(what + ": " + kind))
            return;
        GameLog.Log("Could not save the " + what + " (" + kind + "): " + failure.Message);
        crash.Log("Save failed: " + what + " (" + kind + ")");
        crash.RecordException(failure);
    }
}
