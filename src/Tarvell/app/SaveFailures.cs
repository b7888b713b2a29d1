using SQLite;
using Tarvell.Data;
using Tarvell.Services;

namespace Tarvell.App;

/// <summary>
/// Saves that could not be written (a read-only file, a full disk): reported to the game log and
/// the crash reporter once per kind of failure, since a broken disk fails every save the same way.
/// The caller goes on with what it holds in memory and the next save tries again. The first
/// failure's reason is kept for the player's notice.
/// </summary>
public sealed class SaveFailures(ICrashReporter crash)
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Why the first save of the run that failed did, in the player's words; null while every save lands.</summary>
    public string? FirstReason { get; private set; }

    /// <summary>Failures of the disk or the database file, as opposed to faults in the game's own code.</summary>
    public static bool IsStorageFailure(Exception e) =>
        e is SQLiteException or IOException or UnauthorizedAccessException;

    /// <summary>Reports <paramref name="failure"/> unless one of its kind was reported for <paramref name="what"/> already.</summary>
    public void Report(string what, Exception failure)
    {
        var kind = failure is SQLiteException sqlite ? sqlite.Result.ToString() : failure.GetType().Name;
        FirstReason ??= ReasonFor(failure);
        if (!_reported.Add(what + ": " + kind))
            return;
        GameLog.Log("Could not save the " + what + " (" + kind + "): " + failure.Message);
        crash.Log("Save failed: " + what + " (" + kind + ")");
        crash.RecordException(failure);
    }

    private static string ReasonFor(Exception failure) => failure switch
    {
        SQLiteException { Result: SQLite3.Result.Full } => "the disk is full",
        SQLiteException { Result: SQLite3.Result.ReadOnly } or UnauthorizedAccessException => "the game's files cannot be written",
        IOException io when io.HResult == DiskFullHResult => "the disk is full",
        _ => "the disk refused the write (" + failure.Message.TrimEnd('.') + ")",
    };

    // ENOSPC as .NET reports it on Linux.
    private const int DiskFullHResult = 28;
}
