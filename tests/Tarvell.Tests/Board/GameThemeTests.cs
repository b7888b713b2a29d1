/*
 * Checks that a board on screen repaints itself when ThemeManager is told of a new theme or
 * wallpaper, that a wallpaper chosen beforehand shows on loading, and that a board the player has
 * left stops reacting. Start puts a fixed saved game in the memory store, loads the game scene on
 * a headless host and returns its GameCore. The tests then call ThemeManager and compare node
 * colours and sprites with the theme looked up by id. ThemeManager and Globals hold static state,
 * so the constructor and Dispose reset it around the tests, and the class joins the global-state
 * collection.
 */
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens.Themes;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

/// <summary>The board follows theme and wallpaper choices live, while a game is on screen.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class GameThemeTests : IDisposable
{
    private readonly HeadlessHost _host = new(new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0)));
    private readonly MemoryGameStore _store = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from the default theme,
    /// which several tests use as the "before" look.
    /// </summary>
    public GameThemeTests()
    {
        ThemeManager.ResetForTests();
        Globals.gameSettings.selectedThemeId = ThemeManager.defaultThemeId;
    }

    /// <summary>
    /// Undoes the static theme and settings choices, which would otherwise leak into the next test
    /// of the collection.
    /// </summary>
    public void Dispose()
    {
        ThemeManager.ResetForTests();
        Globals.ResetToDefaults(SystemClock.Instance);
    }

    /// <summary>
    /// The save has to be in the store before the scene loads, because the board is built from it.
    /// The half second of frames lets loading finish before the core is looked up.
    /// </summary>
    private GameCore Start()
    {
        _store.SavedGame = Json(Cells(["3 5 7 9 11", "2 4 6 0 0", "0 0 0 0 0", "0 0 0 0 0", "0 0 0 0 0", "0 0 0 0 0", "0 0 0 0 0"]),
            current: 2, next: 3, maxExp: 11);
        GameScene.Register(_host.Engine, () => BoardConfig.Default, () => _store, () => 11);
        _host.LoadScene(GameScene.Name);
        _host.StepSeconds(0.5f);
        return _host.Find<GameCore>("GameCore")!;
    }

    private Image Background(GameCore core) => (Image)core.FindChild("Background")!;

    [Theory]
    [InlineData(702)]
    [InlineData(703)]
    [InlineData(705)]
    public void A_new_theme_recolours_blocks_lanes_and_background_at_once(int themeId)
    {
        var core = Start();
        BoardLooks.AssertBlocksWear(core, BoardLooks.ThemeById(ThemeManager.defaultThemeId));
        BoardLooks.AssertSurfacesWear(core, BoardLooks.ThemeById(ThemeManager.defaultThemeId));

        // No frame is stepped between this call and the checks below, so the repaint has to happen
        // inside the call itself.
        ThemeManager.OnThemeChanged(themeId);

        var theme = BoardLooks.ThemeById(themeId);
        // Guards the test: if both themes had the same background colour, a board that ignored the
        // change could still pass.
        Assert.NotEqual(BoardLooks.ThemeById(ThemeManager.defaultThemeId).gameBgColor, theme.gameBgColor);
        BoardLooks.AssertBlocksWear(core, theme);
        BoardLooks.AssertSurfacesWear(core, theme);
    }

    [Fact]
    public void A_chosen_wallpaper_shows_untinted_behind_the_board_until_a_theme_drops_it()
    {
        var core = Start();

        // The id is an index into Wallpapers.All. White is the neutral tint, so the picture keeps
        // its own colours, while the blocks go on wearing the theme.
        ThemeManager.OnWallpaperChanged(2);
        Assert.Equal(Wallpapers.All[2].SpriteKey, Background(core).Sprite);
        Assert.Equal(Colour.White, Background(core).Colour);
        BoardLooks.AssertBlocksWear(core, BoardLooks.ThemeById(ThemeManager.defaultThemeId));

        ThemeManager.OnWallpaperChanged(ThemeManager.NoWallpaper);
        BoardLooks.AssertSurfacesWear(core, BoardLooks.ThemeById(ThemeManager.defaultThemeId));

        // Puts a wallpaper back first, so that the theme change has one to drop; the surfaces must
        // then wear theme 704 rather than the wallpaper look.
        ThemeManager.OnWallpaperChanged(0);
        ThemeManager.OnThemeChanged(704);
        BoardLooks.AssertSurfacesWear(core, BoardLooks.ThemeById(704));
    }

    [Fact]
    public void A_game_opened_with_a_wallpaper_chosen_shows_it_from_the_first_frame()
    {
        // Set before any board exists, so no change notice can reach the board: it has to read the
        // choice while it loads.
        ThemeManager.CurrentWallpaperId = Wallpapers.All.Count - 1;
        var core = Start();
        Assert.Equal(Wallpapers.All[^1].SpriteKey, Background(core).Sprite);
        Assert.Equal(Colour.White, Background(core).Colour);
    }

    [Fact]
    public void A_left_board_no_longer_listens_to_theme_changes()
    {
        var core = Start();
        // Fetched before leaving, because the test needs the old node after its scene is gone. If
        // the board were still subscribed, this node would take the background colour of theme
        // 703, which differs from the default.
        var background = Background(core);
        _host.Engine.Scenes.Register("Elsewhere", _ => new Node("Elsewhere"));
        _host.LoadScene("Elsewhere");
        _host.Step();

        ThemeManager.OnThemeChanged(703);

        Assert.True(core.IsDestroyed);
        Assert.Equal(BoardLooks.ThemeById(ThemeManager.defaultThemeId).gameBgColor.ToColour(), background.Colour);
    }

    private static readonly Colour Clear = new(0f, 0f, 0f, 0f);

    [Theory]
    [InlineData(701)]
    [InlineData(702)]
    [InlineData(704)]
    [InlineData(705)]
    public void The_frame_dock_borders_buttons_and_top_bar_wear_the_theme(int themeId)
    {
        var core = Start();
        ThemeManager.OnThemeChanged(themeId);
        var theme = BoardLooks.ThemeById(themeId);
        var frame = core.Frame;

        Assert.Equal(theme.gameBgColor.ToColour(), frame.background.Colour);
        Assert.Equal(theme.gameBgColor.ToColour(), frame.dockBg.Colour);
        Assert.Equal(theme.gameBgColor.ToColour(), frame.dropMenuBg.Colour);
        Assert.Equal(theme.boardColor.ToColour(), frame.boardImage.Colour);
        Assert.All(frame.boardBorders, b => Assert.Equal(theme.boardBorderColor.ToColour(), b.Colour));
        Assert.All(frame.buttonBgImages, b => Assert.Equal(theme.buttonBgColor.ToColour(), b.Colour));
        // Alpha is zeroed on both sides, so the outlines are compared by red, green and blue alone
        // and may have an opacity of their own.
        Assert.All(frame.outlines, o => Assert.Equal(theme.outlineColor.ToColour() with { A = 0 }, o.Colour with { A = 0 }));
        Assert.All(frame.texts, t => Assert.Equal(theme.textColor.ToColour(), t.Colour));
        var looks = new ThemeManager();
        // Of the ids tested here, 704 and 705 take the light top bar sprite, and 701 and 702 the
        // dark one.
        var top = themeId is 704 or 705 ? looks.lightThemeDiaBGSprite : looks.darkThemeDiaBGSprite;
        Assert.Equal(top.SpriteKey, frame.diaBG.Sprite);
        Assert.Equal(top.Colour.ToColour(), frame.bestScoreBG.Colour);
        Assert.All(core.blockLaneObjs, lane => Assert.Equal(theme.laneHighlightAlpha, lane.highlightAlpha));
    }

    [Fact]
    public void With_a_wallpaper_the_background_is_white_and_the_dock_and_board_are_see_through()
    {
        var core = Start();
        ThemeManager.OnWallpaperChanged(1);

        Assert.Equal(Colour.White, core.Frame.background.Colour);
        Assert.Equal(Clear, core.Frame.dockBg.Colour);
        Assert.Equal(Clear, core.Frame.boardImage.Colour);
        // The top bar keeps the theme's plain colour over the wallpaper.
        Assert.Equal(BoardLooks.ThemeById(ThemeManager.defaultThemeId).gameBgColor.ToColour(), core.Frame.dropMenuBg.Colour);
    }

    [Fact]
    public void A_theme_without_a_lane_highlight_opacity_lights_lanes_at_one_half()
    {
        var core = Start();
        // Zero counts as "no opacity given". ApplyTheme has to run after this edit to carry the
        // value to the lanes, and lane 2 then lights at the fallback of 0.5 instead of staying
        // invisible.
        ThemeManager.CurrentTheme.laneHighlightAlpha = 0f;

        core.ApplyTheme();
        core.UpdateLaneHighlight(2, isDrag: true);

        Assert.Equal(0.5f, core.blockLaneObjs[2].highlightAlpha);
    }
}
