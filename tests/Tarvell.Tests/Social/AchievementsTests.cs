/*
 * Drives achievement reports through an AppHarness and judges them by the log lines that contain
 * "achievement". One test sends a single report with its percentage. The other hands in a loaded
 * list and expects the configured achievement at 100 percent before the request for the screen.
 */
using Tarvell.Data;
using Tarvell.Services;
using Tarvell.Tests.App;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Social;

/// <summary>Achievements on the desktop's games service, which logs each report and takes it.</summary>
[Collection(GlobalState.Name)]
public sealed class AchievementsTests : IDisposable
{
    /// <summary>
    /// AppSettings.Current is static, so a test's settings would otherwise carry over into later
    /// tests.
    /// </summary>
    public void Dispose() => AppSettings.Current = new AppSettings();

    [Fact]
    public void A_report_reaches_the_games_service_and_its_result_is_logged()
    {
        var h = new AppHarness();

        h.App.ReportAchievement("ach_block_2048", 50);

        Assert.Equal(["Games service: achievement ach_block_2048 at 50%", "Successfully reported achievement ach_block_2048"],
            h.Log.Where(l => l.Contains("achievement")));
    }

    [Fact]
    public void Loaded_achievements_complete_the_fixed_one_of_the_settings_then_show_the_service_screen()
    {
        var h = new AppHarness();
        AppSettings.Current = new AppSettings { achievementId = "ach_welcome" };

        // ach_other is the sole loaded entry, so ach_welcome in the log must come from the
        // settings.
        h.App.ProcessLoadedAchievements([new PlatformAchievement("ach_other", 10)]);

        Assert.Equal(["Games service: achievement ach_welcome at 100%", "Successfully reported achievement progress",
            "Games service: the achievements screen is not on this platform"], h.Log.Where(l => l.Contains("achievement")));
    }
}
