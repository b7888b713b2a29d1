/*
 * Plays a new player's first session in one headless run: splash, home, settings, help, themes, a
 * game and home again. Each step taps a control or calls its handler, lets the slide or scene
 * change finish, then checks the stack count, a stored preference or the current scene. The steps
 * build on each other, since the theme chosen in the selector must later be worn by the board. The
 * run uses global state, so the test resets it before wiring and again on disposal.
 */
using Tarvell.App;
using Tarvell.Screens.Themes;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Screens;

/// <summary>A new player's first steps through the real wiring, headless, on a fresh data folder.</summary>
[Collection(GlobalState.Name)]
public sealed class NewPlayerWalkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-walk-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _opened = new();

    /// <summary>
    /// The shared instances are released before the folder is deleted. An IOException on deletion
    /// is swallowed, so a file still in use does not fail the test.
    /// </summary>
    public void Dispose()
    {
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        Globals.ResetToDefaults(SystemClock.Instance);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Splash_home_settings_back_help_themes_play_and_home_again_without_a_fault()
    {
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        var host = new HeadlessHost();
        var game = GameStartUp.Wire(host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder, CountryLookup = new NoCountryLookup(), IsOnline = () => false, KeepLogOn = true,
            OpenUrl = _opened.Add,
        });
        host.LoadScene(SplashScene.Name);
        // Stops as soon as home is the current scene, after 600 frames at most; if the splash
        // hangs, the lookup of the home screen below fails.
        for (int frame = 0; frame < 600 && host.Engine.Scenes.CurrentName != HomeScene.Name; frame++) host.Step();
        host.StepSeconds(1.5f);
        var home = host.Find<HomeUIManager>("HomeUIManager");
        Assert.NotNull(home);
        Assert.Equal("300", home!.diaText.Text); // a new profile's diamonds

        host.Tap("BtnSettings");
        host.StepSeconds(1.1f);
        var settings = host.Find<Settings>("Settings")!;
        Assert.Equal(1, ScreensManager.instance!.stackCount);
        host.Tap(settings.Find("SoundSliderButton")!);
        // The default of -1 tells a stored 0 (sound off) from a key that was not written at all.
        Assert.Equal(0, game.Prefs.GetInt(Utillites.SoundsKey, -1));
        // Help opens on top of settings, so the stack holds two screens and takes two Backs to
        // empty.
        settings.onSettingsItemClick(settings.Row(SettingsItem.SettingsItemType.PlayHelp));
        host.StepSeconds(0.6f);
        Assert.Equal(2, ScreensManager.instance.stackCount);
        host.Back();
        host.StepSeconds(0.3f);
        host.Back();
        host.StepSeconds(0.3f);
        Assert.Equal(0, ScreensManager.instance.stackCount);

        host.Tap("BtnThemes");
        host.StepSeconds(1.2f);
        var themes = host.Find<ThemeSelector>("ThemeSelector")!;
        // Theme 703 is followed through the whole chain: the stored preference, the current theme
        // once the game runs, and the look of the board's blocks and surfaces.
        var passion = themes.themeItems.First(item => item.themeId == 703);
        host.Tap(passion.btnSelect);
        host.Back();
        host.StepSeconds(0.5f);
        Assert.Equal(0, ScreensManager.instance.stackCount);
        Assert.Equal(703, game.Prefs.GetInt(Utillites.ThemeIdKey));

        host.Tap("PlayButton");
        host.StepSeconds(2f);
        Assert.Equal("Game", host.Engine.Scenes.CurrentName);
        Assert.Equal(703, ThemeManager.CurrentTheme.themeId);
        var board = host.Find<Tarvell.Board.View.GameCore>("GameCore")!;
        var passionTheme = Tarvell.Tests.Board.BoardLooks.ThemeById(703);
        Tarvell.Tests.Board.BoardLooks.AssertBlocksWear(board, passionTheme);
        Tarvell.Tests.Board.BoardLooks.AssertSurfacesWear(board, passionTheme);

        // Home is loaded straight from the running game, to show that it can be built a second
        // time in the same session.
        host.LoadScene(HomeScene.Name);
        host.StepSeconds(1.5f);
        Assert.NotNull(host.Find<HomeUIManager>("HomeUIManager"));
    }
}
