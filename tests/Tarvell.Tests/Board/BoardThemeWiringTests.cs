/*
 * Drives the game from Home to the board and checks that the chosen theme colours the frame and
 * the three counters over it. One theme is picked before the board opens and another during play,
 * with the same colour check after each. Themes and globals are static state, so Dispose puts them
 * back for the tests that follow.
 */
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens.Themes;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Board;

/// <summary>The theme on the board in the game as it ships: the frame and the head-up display's counters over it.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class BoardThemeWiringTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the fresh GUID gives each one its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-board-theme-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ThemeManager.ResetForTests();
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        // A folder that was never created or is still held open raises an IOException, which must
        // not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // One dark and one light theme, chosen on Home before Play, then another chosen during play.
    [Theory]
    [InlineData(702, 705)]
    [InlineData(705, 703)]
    public void The_counters_over_the_board_wear_the_themes_text_colour_from_the_start_and_after_a_change(int chosenOnHome, int chosenInPlay)
    {
        using var game = new RealGame(_folder).PastTheTutorial().ToHome();
        ThemeManager.OnThemeChanged(chosenOnHome);
        var board = game.ToBoard();
        var hud = GameUIManager.instance!;

        void AssertWear(int themeId)
        {
            var theme = BoardLooks.ThemeById(themeId);
            Assert.Equal(theme.gameBgColor.ToColour(), board.Frame.background.Colour);
            Assert.Equal(theme.boardColor.ToColour(), board.Frame.boardImage.Colour);
            foreach (var counter in new[] { hud.scoreText, hud.crownText, hud.coinText })
                Assert.Equal(theme.textColor.ToColour(), counter.Colour);
        }

        AssertWear(chosenOnHome);
        // If both themes had the same text colour, counters that ignored the change would still
        // pass the second check.
        Assert.NotEqual(BoardLooks.ThemeById(chosenOnHome).textColor, BoardLooks.ThemeById(chosenInPlay).textColor);
        ThemeManager.OnThemeChanged(chosenInPlay);
        game.Host.Step();
        AssertWear(chosenInPlay);
    }
}
