namespace Tarvell.Services;

/// <summary>The crash reporter: breadcrumbs and caught failures, tagged with the player's id.</summary>
public interface ICrashReporter
{
    void SetUserId(string userId);

    void Log(string message);

    void RecordException(Exception exception);
}
