/*
 * Exercises the static theme state: which theme a load picks, what it falls back to, how theme and
 * wallpaper choices are stored and announced, and how long the manager node lives. The constructor
 * resets the globals and the manager, then plugs in fake prefs, an event list and a publish
 * counter, which the tests read back afterwards. Most cases put an id into the settings or the
 * prefs first and then call LoadTheme, because a load reads the id at the moment it runs. The last
 * two tests use a headless host and real scene loads. As the state is static, the class joins the
 * GlobalState collection, whose tests do not run side by side.
 */
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens.Themes;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;
using Xunit;

namespace Tarvell.Tests.Themes;

[Collection(GlobalState.Name)]
public sealed class ThemeManagerTests : IDisposable
{
    private readonly FakePrefs _prefs = new();
    private readonly List<string> _events = new();
    private int _published;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the event list and the counter start
    /// empty. The hooks go in after the reset, so nothing the reset does can undo them.
    /// </summary>
    public ThemeManagerTests()
    {
        Globals.ResetToDefaults(SystemClock.Instance);
        ThemeManager.ResetForTests();
        ThemeManager.Preferences = _prefs;
        ThemeManager.LogAnalyticsEvent = _events.Add;
        ThemeManager.PublishThemeChange = () => _published++;
    }

    public void Dispose() => ThemeManager.ResetForTests();

    [Theory]
    [InlineData(701)]
    [InlineData(703)]
    [InlineData(705)]
    public void Loading_picks_the_selected_theme(int id)
    {
        Globals.gameSettings.selectedThemeId = id;
        ThemeManager.LoadTheme();
        Assert.Equal(id, ThemeManager.CurrentTheme.themeId);
        Assert.Equal(5, ThemeManager.GameColorThemes.themes.Count);
        // Block looks are asked for by exponent, counted from 1, but stored from index 0: exponent
        // 42 is entry 41.
        Assert.Same(ThemeManager.CurrentTheme.blockThemes[41], ThemeManager.GetBlockTheme(42));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(706)]
    [InlineData(-1)]
    public void A_stored_id_naming_no_theme_falls_back_and_stores_701(int id)
    {
        // The bad id goes into both the settings and the prefs, so finding 701 in both afterwards
        // proves that the load rewrote the two of them.
        Globals.gameSettings.selectedThemeId = id;
        _prefs.SetInt("themeId", id);
        ThemeManager.LoadTheme();
        Assert.Equal((701, 29, 701, 701), (ThemeManager.CurrentTheme.themeId, ThemeManager.CurrentTheme.boardColor.r,
            Globals.gameSettings.selectedThemeId, _prefs.GetInt("themeId")));
        Assert.Equal(608, ThemeManager.CurrentTheme.blockThemes.Count);
        // A bad id replaces only the choice; the parsed list keeps its five themes, unlike the
        // unusable texts of the next test.
        Assert.Equal(5, ThemeManager.GameColorThemes.themes.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"themes\":[]}")]
    [InlineData("not json")]
    [InlineData("{\"themes\":null}")]
    public void An_unusable_theme_list_becomes_the_fallback_alone(string text)
    {
        // 703 is a valid id in the built-in list, so ending on 701 can only come from the list
        // being unusable, not from the choice.
        Globals.gameSettings.selectedThemeId = 703;
        _prefs.SetInt("themeId", 703);
        ThemeManager.BuiltInText = () => text;
        ThemeManager.LoadTheme();
        var only = Assert.Single(ThemeManager.GameColorThemes.themes);
        Assert.Same(only, ThemeManager.CurrentTheme);
        Assert.Equal((701, "DEFAULT", 22, 608), (only.themeId, only.themeName, only.gameBgColor.r, only.blockThemes.Count));
        Assert.Equal((701, 701), (Globals.gameSettings.selectedThemeId, _prefs.GetInt("themeId")));
        Assert.Equal((254, 0, 70), (ThemeManager.GetBlockTheme(59).bgColor.r, ThemeManager.GetBlockTheme(59).bgColor.g, ThemeManager.GetBlockTheme(59).bgColor.b));
        // Both pairs fit a cycle of 17 looks that starts at exponent 43 and ends at 59. Exponent
        // 60 is 17 steps past 43 and lands on 43 again; 600 is 557 past it, and 557 = 32 * 17 +
        // 13, which gives 43 + 13 = 56.
        Assert.Equal(ThemeManager.GetBlockTheme(43), ThemeManager.GetBlockTheme(60));
        Assert.Equal(ThemeManager.GetBlockTheme(56), ThemeManager.GetBlockTheme(600));
    }

    [Fact]
    public void Every_load_parses_the_themes_anew()
    {
        ThemeManager.LoadTheme();
        var first = ThemeManager.GameColorThemes;
        ThemeManager.LoadTheme();
        Assert.NotSame(first, ThemeManager.GameColorThemes);
        // Separate objects from the parser itself mean that a change made to one list cannot show
        // up in a later one.
        Assert.NotSame(Tarvell.Data.Utillites.getColorThemes(), Tarvell.Data.Utillites.getColorThemes());
    }

    [Fact]
    public async Task The_list_parsed_on_the_pool_at_start_up_is_taken_by_the_first_load_only()
    {
        Globals.gameSettings.selectedThemeId = 704;
        // The await matters: the load has to find a finished list, and the object returned here is
        // the one it must hand on. The second load then gets a different object, so the prepared
        // list is used up by the first.
        var prepared = await ThemeManager.PrepareBuiltInThemes();

        ThemeManager.LoadTheme();
        Assert.Same(prepared, ThemeManager.GameColorThemes);
        Assert.Equal(704, ThemeManager.CurrentTheme.themeId);

        ThemeManager.LoadTheme();
        Assert.NotSame(prepared, ThemeManager.GameColorThemes);
        Assert.Equal(5, ThemeManager.GameColorThemes.themes.Count);
    }

    [Fact]
    public async Task A_swapped_theme_text_is_read_even_when_a_list_was_prepared()
    {
        await ThemeManager.PrepareBuiltInThemes();
        // The swap comes after the preparation on purpose. Were the prepared list still used, five
        // themes would come back and Assert.Single would fail.
        ThemeManager.BuiltInText = () => "not json";

        ThemeManager.LoadTheme();
        Assert.Equal("DEFAULT", Assert.Single(ThemeManager.GameColorThemes.themes).themeName);
    }

    [Fact]
    public void Block_looks_are_read_lazily_and_refuse_exponents_outside_the_board()
    {
        Globals.gameSettings.selectedThemeId = 702;
        // No LoadTheme call comes before this, so asking for a look has to load the selected theme
        // by itself. Exponents run from 1 to 608; 0 and 609 are the nearest values on either side.
        Assert.Equal(1, ThemeManager.GetBlockTheme(1).bgSpriteId);
        Assert.Throws<ArgumentOutOfRangeException>(() => ThemeManager.GetBlockTheme(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ThemeManager.GetBlockTheme(609));
    }

    [Fact]
    public void Choosing_a_theme_stores_it_drops_the_wallpaper_and_tells_the_game_once()
    {
        ThemeManager.LoadTheme();
        ThemeManager.CurrentWallpaperId = 3;
        ThemeManager.OnThemeChanged(704);
        // The default of 99 tells a stored -1 from a key that was never written. Dropping
        // wallpaper 3 is part of the theme change: it adds no wallpaper event and no second
        // publish.
        Assert.Equal((704, 704, 704, -1), (ThemeManager.CurrentTheme.themeId, Globals.gameSettings.selectedThemeId,
            _prefs.GetInt("themeId"), _prefs.GetInt("WallpaperId", 99)));
        Assert.Equal(new[] { "Theme_704" }, _events);
        Assert.Equal(1, _published);
        Assert.Equal((64, 64, 64, 255), ThemeManager.GetBlockTheme(1).textColor.Bytes);
    }

    [Theory]
    [InlineData(-1, "Wallpaper_-1")]
    [InlineData(0, "Wallpaper_0")]
    [InlineData(5, "Wallpaper_5")]
    public void Choosing_a_wallpaper_stores_it_and_tells_the_game(int id, string evt)
    {
        // A negative id means no wallpaper, yet it is stored, logged and published like any other
        // choice. The default of 99 again shows that -1 was really written.
        ThemeManager.OnWallpaperChanged(id);
        Assert.Equal((id, id, 1), (_prefs.GetInt("WallpaperId", 99), ThemeManager.CurrentWallpaperId, _published));
        Assert.Equal(new[] { evt }, _events);
        Assert.Equal(id < 0 ? null : Wallpapers.All[id], ThemeManager.getGameWallpaper());
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(8)]
    [InlineData(1000)]
    public void A_wallpaper_id_outside_the_set_shows_none(int id)
    {
        // Written straight to the prefs, as a stale stored value would be, so the check has to
        // happen on reading. 8 is the first id past the end, as the ids run from 0 to 7.
        _prefs.SetInt("WallpaperId", id);
        Assert.Null(ThemeManager.getGameWallpaper());
    }

    [Fact]
    public void The_wallpaper_defaults_to_none()
    {
        Assert.Equal(-1, ThemeManager.CurrentWallpaperId);
    }

    [Theory]
    [InlineData(701, false)]
    [InlineData(702, false)]
    [InlineData(703, false)]
    [InlineData(704, true)]
    [InlineData(705, true)]
    public void Light_themes_use_the_light_diamond_counter_backing(int id, bool light)
    {
        Globals.gameSettings.selectedThemeId = id;
        ThemeManager.LoadTheme();
        // This manager is not added to a scene; it supplies the two sprite values to compare with.
        var manager = new ThemeManager();
        Assert.Equal(light ? manager.lightThemeDiaBGSprite : manager.darkThemeDiaBGSprite, ThemeManager.getTopBGSprite());
    }

    [Fact]
    public void Settings_load_picks_up_the_stored_theme()
    {
        _prefs.SetInt("themeId", 703);
        // LoadTheme takes its id from the settings, so loadSettings has to copy the stored id
        // there before it runs the callback. In the other order the theme would not become 703.
        Utillites.loadSettings(_prefs, ThemeManager.LoadTheme);
        Assert.Equal(703, ThemeManager.CurrentTheme.themeId);
    }

    [Fact]
    public void One_manager_lives_across_scene_loads_and_a_second_gives_way()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", _ => new Node("A"));
        // Add hands back the added manager, so Parent leads back to node B, which is what the
        // scene factory must return.
        host.Engine.Scenes.Register("B", _ => new Node("B").Add(new ThemeManager()).Parent!);
        var first = ThemeManager.Install(host.Engine, _prefs);
        Assert.Same(first, ThemeManager.Install(host.Engine, _prefs));
        host.LoadScene("A");
        host.LoadScene("B");
        // The steps give the second manager time to remove itself from B before the tree is
        // searched.
        host.Step(2);
        Assert.Same(first, ThemeManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Null(host.Find("B")!.FindChild("ThemeManager"));
    }

    [Fact]
    public void The_first_manager_a_scene_brings_outlives_that_scene()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", _ => new Node("A").Add(new ThemeManager()).Parent!);
        host.Engine.Scenes.Register("B", _ => new Node("B"));
        host.LoadScene("A");
        host.Step();
        var manager = ThemeManager.Instance!;
        host.LoadScene("B");
        host.Step();
        Assert.False(manager.IsDestroyed);
        Assert.Same(manager, ThemeManager.Instance);
        // The survivor now hangs from the stage instead of node A, which is why unloading A does
        // not take it along.
        Assert.Same(host.Engine.Stage, manager.Parent);
    }
}
