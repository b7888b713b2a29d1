namespace Tarvell.Services;

/// <summary>The platform's games service: achievement progress and its own achievements screen.</summary>
public interface IGamesService
{
    /// <summary>Reports <paramref name="progress"/> (0 to 100) of one achievement; <paramref name="done"/> hears whether it was taken.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> done);

    void ShowAchievementsUI();
}

/// <summary>One achievement as the games service lists the player's.</summary>
public sealed record PlatformAchievement(string Id, double PercentCompleted);

/// <summary>
/// The desktop has no games service: reports are written to the log and taken, and the
/// achievements screen is only a log line.
/// </summary>
public sealed class LoggingGamesService(Action<string> log) : IGamesService
{
    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        log(FormattableString.Invariant($"Games service: achievement {achievementId} at {progress}%"));
        done(true);
    }

    public void ShowAchievementsUI() => log("Games service: the achievements screen is not on this platform");
}
