using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens.Themes;
using Tarvell.Tests.Startup;
using Xunit;

namespace Tarvell.Tests.Themes;

/// <summary>The board's texts in the chosen theme, through the game's own wiring on a fresh data folder.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class BoardThemeTextTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-theme-text-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        ThemeManager.ResetForTests();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(ThemeManager.defaultThemeId, false)]
    [InlineData(704, false)]   // a light theme: white prices would vanish on its pale dock
    [InlineData(704, true)]    // chosen during play, from the pause screen's themes
    public void Power_up_prices_wear_the_theme_text_colour_like_the_counters(int themeId, bool chosenDuringPlay)
    {
        using var game = new RealGame(_folder).PastTheTutorial();
        game.ToHome();
        if (!chosenDuringPlay) ThemeManager.OnThemeChanged(themeId);
        game.ToBoard();
        if (chosenDuringPlay) ThemeManager.OnThemeChanged(themeId);
        game.Host.Step(2);

        var hud = GameUIManager.instance!;
        var expected = ThemeManager.CurrentTheme.textColor.ToColour();
        Assert.Equal(themeId, ThemeManager.CurrentTheme.themeId);
        Assert.Equal(expected, hud.coinText.Colour);
        Assert.All(hud.PowerUps.All, item => Assert.Equal(expected, item.price.Colour));
    }
}
