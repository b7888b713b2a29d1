using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens.Themes;

namespace Tarvell.Tests.Board;

/// <summary>Reads the colours the board really shows, to compare them with a theme.</summary>
internal static class BoardLooks
{
    public static Theme ThemeById(int themeId) => ThemeManager.ParseBuiltInThemes().themes.Single(t => t.themeId == themeId);

    /// <summary>Every block picture on the board (cells, dock, slot, ghost) wears <paramref name="theme"/>'s look of its value.</summary>
    public static void AssertBlocksWear(Node core, Theme theme)
    {
        var pictures = new List<Node>();
        core.FindAll("Picture", pictures);
        var shown = pictures.OfType<BlockPicture>().Where(p => p.Active).ToList();
        Assert.NotEmpty(shown);
        foreach (var picture in shown)
        {
            var look = ThemeManager.GetBlockTheme(theme, picture.ValueExp);
            AssertSameColour(look.bgColor.ToColour(), picture.bgImage.Colour);
            AssertSameColour(look.overlay1Color.ToColour(), picture.overlay1.Colour);
            AssertSameColour(look.textColor.ToColour(), picture.valueText.Colour);
        }
    }

    /// <summary>The plain background and every idle lane take <paramref name="theme"/>'s colours.</summary>
    public static void AssertSurfacesWear(Node core, Theme theme)
    {
        var background = core.FindChild("Background") as Image;
        Assert.NotNull(background);
        Assert.Null(background!.Sprite);
        Assert.Equal(theme.gameBgColor.ToColour(), background.Colour);
        for (var col = 0; col < BoardRules.Cols; col++)
            Assert.Equal(theme.laneBgColor.ToColour(), core.Find<Image>($"Lane{col}")!.Colour);
    }

    /// <summary>Alpha is left out: ghosts and appearing blocks fade, their colour does not change.</summary>
    private static void AssertSameColour(Colour expected, Colour actual) =>
        Assert.Equal(expected with { A = 0 }, actual with { A = 0 });
}
