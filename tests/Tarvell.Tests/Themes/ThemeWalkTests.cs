/*
 * Walks through the app in a single test: splash, Home, theme list, wallpaper list, then Play.
 * GameStartUp.Wire sets up the engine, and the test moves on by tapping widgets and stepping the
 * host. After each choice it compares ThemeManager with the prefs, which have to agree. The wiring
 * touches process-wide state, so that state is reset before the walk and again in Dispose.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Screens.Themes;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;
using Xunit;

namespace Tarvell.Tests.Themes;

/// <summary>A player picks a theme from Home through the real wiring, headless, on a fresh data folder.</summary>
[Collection(GlobalState.Name)]
public sealed class ThemeWalkTests : IDisposable
{
    /// <summary>
    /// A new GUID in the name gives each run an empty folder, so no stored theme or wallpaper from
    /// an earlier run can be picked up.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-themes-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Puts the shared statics back first and deletes the folder last. An IOException is swallowed,
    /// so a file still in use, or a folder that was never created, does not fail the test.
    /// </summary>
    public void Dispose()
    {
        ScreensManager.instance?.Stop();
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        Globals.ResetToDefaults(SystemClock.Instance);
        ThemeManager.ResetForTests();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Home_themes_pick_a_theme_and_a_wallpaper_then_play_keeps_the_choice()
    {
        ScreensManager.instance?.Stop();
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        ThemeManager.ResetForTests();
        var host = new HeadlessHost();
        var game = GameStartUp.Wire(host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder, CountryLookup = new NoCountryLookup(), IsOnline = () => false, KeepLogOn = true,
            OpenUrl = _ => { },
        });
        // Play needs a scene to land on; a bare node is enough to see what survives the change.
        host.Engine.Scenes.Register("Game", _ => new Node("Game"));
        host.LoadScene(SplashScene.Name);
        // Stops as soon as Home is current. The limit of 600 frames turns a start that never gets
        // there into a failed assertion instead of an endless loop.
        for (var frame = 0; frame < 600 && host.Engine.Scenes.CurrentName != HomeScene.Name; frame++) host.Step();
        host.StepSeconds(1.5f);
        Assert.Equal((701, 701), (ThemeManager.CurrentTheme.themeId, game.Prefs.GetInt("themeId")));

        host.Tap("BtnThemes");
        host.StepSeconds(1.2f);
        var themes = host.Find<ThemeSelector>("ThemeSelector")!;
        Assert.All(themes.themeItems.SelectMany(r => r.previewBlocks), p => Assert.InRange(p.ValueExp, 1, 13));
        host.Tap(themes.themeItems[3].btnSelect);
        host.Step();
        Assert.Equal((704, 704), (ThemeManager.CurrentTheme.themeId, game.Prefs.GetInt("themeId")));

        host.Tap(themes.btnWallpapers);
        host.StepSeconds(1.2f);
        var wallpapers = host.Find<BackgroundSelectorScreen>("BackgroundSelectorScreen")!;
        // Entry 1 is wallpaper 0, as entry 0 means none. The first Back applies it and closes this
        // screen; the second closes the theme list, leaving the stack empty.
        host.Tap(wallpapers.itemsList[1].btn);
        host.Back();
        host.StepSeconds(0.5f);
        Assert.Equal((0, Wallpapers.All[0]), (game.Prefs.GetInt("WallpaperId", -1), ThemeManager.getGameWallpaper()));
        host.Back();
        host.StepSeconds(0.5f);
        Assert.Equal(0, ScreensManager.instance!.stackCount);

        host.Tap("PlayButton");
        host.Step();
        Assert.Equal("Game", host.Engine.Scenes.CurrentName);
        // The manager found in the Game scene is the same object as before, so the theme was
        // carried over and not loaded by a new one.
        Assert.Same(ThemeManager.Instance, host.Find<ThemeManager>("ThemeManager"));
        Assert.Equal(704, ThemeManager.CurrentTheme.themeId);
    }
}
