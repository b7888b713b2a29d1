using Tarvell.Data;
using Tarvell.Services;

namespace Tarvell.App;

// Achievements on the platform's games service. No screen reports any yet; these are the entry
// points for the games-service sign-in and for buttons.
public sealed partial class AppManager
{
    public void ReportAchievement(string achievementId, double progress) =>
        _games.ReportProgress(achievementId, progress, success => GameLog.Log(string.Format(
            success ? "Successfully reported achievement {0}" : "Failed to report achievement {0}", achievementId)));

    /// <summary>The player's achievements came in: the game's fixed one is reported complete, then the service's screen shows.</summary>
    public void ProcessLoadedAchievements(IReadOnlyList<PlatformAchievement> achievements)
    {
        _games.ReportProgress(AppSettings.Current.achievementId, 100, success =>
            GameLog.Log(success ? "Successfully reported achievement progress" : "Failed to report achievement"));
        _games.ShowAchievementsUI();
    }

    /// <summary>The games-service sign-in's result; nothing depends on it.</summary>
    public void ProcessAuthentication(bool success) { }
}
