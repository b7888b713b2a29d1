/*
 * Drives the running game by tapping its buttons and stepping frames, then checks what the profile
 * screen does to the rest of the game. The tests build a RealGame on a temporary folder, bring it
 * to Home, and let frames pass after a tap before reading the outcome. Screens are looked up
 * through ScreensManager.instance and the player through Globals, which is static state, so the
 * class sits in the GlobalState collection.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Social;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Social;

/// <summary>The profile in the game's own wiring, offline: from Home, from the pause screen, and its test exception.</summary>
[Collection(GlobalState.Name)]
public sealed class ProfileWalkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tarvell-profile-walk-").FullName;

    /// <summary>
    /// Two tests switch on the static UIGlobals.isDeveloperUser, while the Home test expects the
    /// developer button to be hidden, so the defaults are restored after each test.
    /// </summary>
    public void Dispose()
    {
        UIGlobals.ResetToDefaults();
        // A file that is still held open must not turn a passed test into a failed one; other
        // kinds of exception still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The second of frames gives the screen time to open; a missing node or one of another type
    /// fails here, before a caller uses it.
    /// </summary>
    private static Profile OpenFromHome(RealGame game)
    {
        game.Host.Tap("BtnProfile");
        game.Host.StepSeconds(1f);
        return Assert.IsType<Profile>(ScreensManager.instance!.NodeOf(ScreenType.Profile));
    }

    [Fact]
    public void The_test_exception_reaches_the_crash_report_through_the_frame_loops_barrier_and_play_goes_on()
    {
        // With catchFailures on, the exception raised by the tap is logged and reported instead of
        // escaping from the step, so the test can carry on.
        using var game = new RealGame(_folder, catchFailures: true).ToHome();
        UIGlobals.isDeveloperUser = true;
        var profile = OpenFromHome(game);
        game.Host.Tap(profile.devMainBtn);
        game.Host.Step(2);

        game.Host.Tap(profile.btnTestException);
        game.Host.Step(2);

        // The report file holds one JSON object per line: breadcrumbs carry "log", and a caught
        // failure carries "exception", which must occur exactly once.
        var crash = File.ReadAllLines(Path.Combine(_folder, DesktopCrashReporter.FileName)).Select(JObject.Parse).ToList();
        Assert.Contains(crash, r => (string?)r["log"] == CaughtFailures.Breadcrumb + "input");
        var report = Assert.Single(crash, r => r["exception"] != null);
        Assert.Equal(typeof(TestException).FullName, (string?)report["exception"]);
        Assert.Equal("Test exception from the profile screen: crash collection enabled, app version " + Globals.AppVersion, (string?)report["message"]);
        Assert.Single(game.Log, l => l.StartsWith("Exception in input = ", StringComparison.Ordinal));

        game.Host.Back();
        game.Host.StepSeconds(1f);
        Assert.Equal(0, ScreensManager.instance!.stackCount);
        game.ToBoard();
        Assert.Equal(2, game.PlayShots(2));
    }

    [Fact]
    public void Home_opens_the_own_profile_and_refreshes_itself_when_it_closes()
    {
        using var game = new RealGame(_folder).ToHome();
        var home = game.Host.Find<HomeUIManager>("HomeUIManager")!;

        var profile = OpenFromHome(game);
        Assert.Equal(Globals.userProfile!.userId, profile.m_userId);
        Assert.Equal(Globals.userProfile.firstName, profile.nameInput.Text);
        Assert.False(profile.devMainBtn.Active);
        // The balance changes behind Home's back, so the label can read "4,321" only if Home reads
        // the profile again on closing.
        Globals.userProfile.stars = 4321;
        game.Host.Back();
        game.Host.StepSeconds(1f);

        Assert.Equal("4,321", home.diaText.Text);
        Assert.True(profile.IsDestroyed);
    }

    [Fact]
    public void From_the_pause_screen_a_developers_chosen_pieces_go_to_the_running_board()
    {
        using var game = new RealGame(_folder).ToHome();
        UIGlobals.isDeveloperUser = true;
        var board = game.ToBoard();
        ScreensManager.instance!.pushScreen(ScreenType.PauseScreen, new PauseScreenData());
        game.Host.StepSeconds(1f);
        var pause = (PauseScreen)ScreensManager.instance.NodeOf(ScreenType.PauseScreen)!;

        game.Host.Tap(pause.btnProfile);
        game.Host.StepSeconds(1f);
        var profile = Assert.IsType<Profile>(ScreensManager.instance.NodeOf(ScreenType.Profile));
        game.Host.Tap(profile.devMainBtn);
        game.Host.Step(2);
        game.Host.Tap(profile.devPanel.Find("BtnDevChoosePieces")!);
        game.Host.StepSeconds(1f);
        var input = (InputDialogSmall)ScreensManager.instance.NodeOf(ScreenType.InputDialogSmall)!;
        input.inputField.Text = "3,4,5";
        input.onBtnOkClick();
        game.Host.StepSeconds(1f);

        // The typed text "3,4,5" has become three numbers on the board that was already running
        // before the pause.
        Assert.Equal([3, 4, 5], board.Rules.DeveloperBlockList);
        Assert.DoesNotContain(ScreensManager.instance.screenStack, s => s.Name == nameof(ScreenType.Profile));
    }
}
