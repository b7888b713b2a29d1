/*
 * Drives the theme list and the wallpaper list on a screen stack in a headless host. The
 * constructor resets the static theme state, hooks up fake prefs, an event list and a publish
 * counter, and builds the stack scene. Tests open a screen through OpenThemes or OpenWallpapers,
 * tap or call its handlers, step the host, and compare what the rows show with what was stored,
 * logged and published. Previews are also tested without a screen, through the static
 * PreviewExponents. Time moves only when a test steps the host, so closing and scrolling need
 * steps before they can be checked.
 */
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Screens.Themes;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;
using Tarvell.Tests.Screens;
using Xunit;

namespace Tarvell.Tests.Themes;

[Collection(GlobalState.Name)]
public sealed class ThemeScreenTests : IDisposable
{
    private readonly FakePrefs _prefs = new();
    private readonly List<string> _events = new();
    private readonly StackScene _scene;
    private int _published;

    public ThemeScreenTests()
    {
        Globals.ResetToDefaults(SystemClock.Instance);
        Globals.gameSettings.selectedThemeId = 701;
        ThemeManager.ResetForTests();
        ThemeManager.Preferences = _prefs;
        ThemeManager.LogAnalyticsEvent = _events.Add;
        ThemeManager.PublishThemeChange = () => _published++;
        // A scene left running by an earlier test would keep the stack to itself.
        ScreensManager.instance?.Stop();
        // The fixed seed makes the preview blocks come out the same on each run.
        _scene = new StackScene(_ => ThemeScreens.Templates(() => new Random(7)));
    }

    public void Dispose()
    {
        // Confirms that the current stack is still the one this test built, so its results were
        // not taken from another. The node is destroyed before the theme state is reset.
        Assert.Same(_scene.Stack, ScreensManager.instance);
        _scene.StackNode.Destroy();
        ThemeManager.ResetForTests();
    }

    /// <summary>
    /// Pushes the list and runs 1.5 seconds of host time, so the opening is over before a test taps
    /// anything. onPop is the caller's callback for the way back.
    /// </summary>
    private ThemeSelector OpenThemes(int winMin = 1, Action? onPop = null)
    {
        _scene.Stack.pushScreen(ScreenType.ThemeSelector, new ThemeSelectorData { winMin = winMin, onPop = onPop });
        _scene.Host.StepSeconds(1.5f);
        return _scene.Screen<ThemeSelector>(ScreenType.ThemeSelector);
    }

    private BackgroundSelectorScreen OpenWallpapers()
    {
        _scene.Stack.pushScreen(ScreenType.BackgroundSelectorScreen, new BackgroundSelectorData());
        _scene.Host.StepSeconds(1.5f);
        return _scene.Screen<BackgroundSelectorScreen>(ScreenType.BackgroundSelectorScreen);
    }

    /// <summary>
    /// Counts marked frames by colour rather than trusting currentBGIndex, so a mark left behind on
    /// another row is noticed.
    /// </summary>
    private static int SelectedFrames(BackgroundSelectorScreen screen) =>
        screen.itemsList.Count(i => i.selectorImage.Colour == BackgroundSelectorScreen.SelectedFrame);

    /// <summary>
    /// The window is winMin to winMin + 12, cut off at 1 below and 606 above. 20 gives 20 to 32; 0
    /// gives 0 to 12, which becomes 1 to 12; 596 would reach 608 but stops at 606.
    /// </summary>
    [Theory]
    //          winMin lowest highest
    [InlineData(1, 1, 13)]
    [InlineData(0, 1, 12)]
    [InlineData(20, 20, 32)]
    [InlineData(596, 596, 606)]
    public void Previews_are_nine_distinct_exponents_from_the_window(int winMin, int lowest, int highest)
    {
        var random = new Random(3);
        var seen = new HashSet<int>();
        for (var round = 0; round < 200; round++)
        {
            var exps = ThemeSelector.PreviewExponents(winMin, random);
            Assert.Equal(9, exps.Count);
            Assert.Equal(9, exps.Distinct().Count());
            Assert.All(exps, e => Assert.InRange(e, lowest, highest));
            seen.UnionWith(exps);
        }
        // The range check alone would also pass for a window that is too narrow. The union over
        // 200 rounds shows that each exponent, both ends included, can really come up.
        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), seen.Order());
    }

    /// <summary>
    /// The window ends at 606, so 600 leaves seven exponents (600 to 606) and 606 leaves one. 607
    /// starts past the end and still yields one. Drawing until nine distinct values turned up would
    /// never finish here.
    /// </summary>
    [Theory]
    [InlineData(600, 7)]
    [InlineData(606, 1)]
    [InlineData(607, 1)]
    public void A_window_too_narrow_for_nine_gives_what_it_holds_instead_of_hanging(int winMin, int count)
    {
        var exps = ThemeSelector.PreviewExponents(winMin, new Random(1));
        Assert.Equal(count, exps.Count);
        Assert.All(exps, e => Assert.InRange(e, 1, 608));
    }

    [Fact]
    public void The_list_shows_every_theme_in_its_own_colours_and_marks_the_one_in_use()
    {
        Globals.gameSettings.selectedThemeId = 704;
        ThemeManager.LoadTheme();
        var screen = OpenThemes();
        var rows = screen.themeItems;
        Assert.Equal(new[] { 701, 702, 703, 704, 705 }, rows.Select(r => r.themeId));
        Assert.Equal(new[] { "SELECT", "SELECT", "SELECT", "IN USE", "SELECT" }, rows.Select(r => r.btnSelectLabel.Text));
        var cloud = ThemeManager.GameColorThemes.themes.Single(t => t.themeId == 704);
        Assert.Equal((cloud.boardColor.ToColour(), "CLOUD 9", cloud.textColor.ToColour(), cloud.outlineColor.ToColour()),
            (rows[3].background.Colour, rows[3].txtName.Text, rows[3].txtName.Colour, rows[3].separator.Colour));
        foreach (var preview in rows[3].previewBlocks)
        {
            Assert.InRange(preview.ValueExp, 1, 13);
            // The preview takes its colour from the row's own theme, at index exponent - 1. The
            // number on it has alpha 0, so only the coloured block is seen.
            Assert.Equal(cloud.blockThemes[preview.ValueExp - 1].bgColor.ToColour(), preview.bgImage.Colour);
            Assert.Equal(0f, preview.valueText.Colour.A);
        }
    }

    [Fact]
    public void Picking_a_theme_applies_it_at_once_and_only_once_however_often_the_list_was_opened()
    {
        ThemeManager.CurrentWallpaperId = 2;
        var popped = 0;
        // The list is opened, closed and opened again before the tap. A handler added once more at
        // each opening would answer the tap twice and show up as a second event, a second publish
        // or extra rows.
        var screen = OpenThemes(onPop: () => popped++);
        screen.OnBtnBack();
        _scene.Host.StepSeconds(1f);
        screen = OpenThemes(onPop: () => popped++);
        Assert.Equal(5, screen.themeItems.Count);

        _scene.Host.Tap(screen.themeItems[2].btnSelect);
        _scene.Host.Step();

        Assert.Equal(new[] { "Theme_703" }, _events);
        Assert.Equal(1, _published);
        Assert.Equal((703, 703, -1), (ThemeManager.CurrentTheme.themeId, _prefs.GetInt("themeId"), ThemeManager.CurrentWallpaperId));
        Assert.Equal(new[] { "SELECT", "SELECT", "IN USE", "SELECT", "SELECT" }, screen.themeItems.Select(r => r.btnSelectLabel.Text));
        // The one call comes from the first closing. Picking a theme neither closes the list nor
        // runs the callback.
        Assert.Equal(1, popped);
    }

    [Fact]
    public void Back_closes_the_list_after_the_callers_callback()
    {
        var open = new List<bool>();
        // The callback notes whether the screen was still on the stack when it ran. True means it
        // came before the pop, so a caller must not expect the list to be gone by then.
        var screen = OpenThemes(onPop: () => open.Add(_scene.Stack.stackCount == 1));
        screen.OnBtnBack();
        _scene.Host.StepSeconds(1f);
        Assert.Equal(new[] { true }, open);
        Assert.Equal(0, _scene.Stack.stackCount);
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_wallpaper_button_follows_the_feature_switch_and_opens_the_wallpapers(bool active)
    {
        Globals.isWallpaperFeatureActive = active;
        var screen = OpenThemes();
        Assert.Equal(active, screen.btnWallpapers.Active);
        if (!active) return;
        _scene.Host.Tap(screen.btnWallpapers);
        _scene.Host.StepSeconds(1.5f);
        // The wallpaper screen goes on top of the theme list, which stays open underneath and is
        // what Back returns to.
        Assert.Equal(2, _scene.Stack.stackCount);
        Assert.NotNull(_scene.Stack.NodeOf(ScreenType.BackgroundSelectorScreen));
    }

    [Fact]
    public void A_record_of_another_type_leaves_the_list_as_it_was()
    {
        var screen = OpenThemes();
        var before = screen.themeItems[0].previewBlocks.Select(p => p.ValueExp).ToList();
        // Previews are drawn at random, so a record that was accepted by mistake would show up as
        // a new set of exponents.
        screen.Init(new BackgroundSelectorData());
        Assert.Equal(before, screen.themeItems[0].previewBlocks.Select(p => p.ValueExp));
    }

    [Fact]
    public void The_wallpaper_screen_offers_none_then_every_wallpaper()
    {
        Globals.gameSettings.selectedThemeId = 705;
        ThemeManager.LoadTheme();
        var screen = OpenWallpapers();
        Assert.Equal(Wallpapers.All.Count + 1, screen.itemsList.Count);
        Assert.Same(screen.defaultItem, screen.itemsList[0]);
        // The first entry stands for no wallpaper: it has no sprite and shows the background
        // colour of the current theme. The rest are shifted by one, so entry i carries wallpaper i
        // - 1.
        Assert.Equal((null, ThemeManager.CurrentTheme.gameBgColor.ToColour()), (screen.itemsList[0].background.Sprite, screen.itemsList[0].background.Colour));
        for (var i = 1; i < screen.itemsList.Count; i++)
            Assert.Equal((Wallpapers.All[i - 1].SpriteKey, Colour.White), (screen.itemsList[i].background.Sprite, screen.itemsList[i].background.Colour));
    }

    /// <summary>
    /// A stored id from 0 to 7 marks entry id + 1, as entry 0 is the one for no wallpaper. Anything
    /// outside that range marks entry 0.
    /// </summary>
    [Theory]
    //          stored  marked
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(7, 8)]
    [InlineData(8, 0)]
    [InlineData(99, 0)]
    [InlineData(-5, 0)]
    public void Exactly_one_frame_is_marked_and_a_stored_id_outside_the_set_marks_none(int stored, int marked)
    {
        // A first visit moves the mark from entry 2 to entry 5 and cancels. If the next opening
        // did not clear the old frames, more than one would be counted.
        _prefs.SetInt("WallpaperId", 1);
        var screen = OpenWallpapers();
        screen.onSelectionClick(5);
        screen.onBtnCancel();
        _scene.Host.StepSeconds(1f);

        _prefs.SetInt("WallpaperId", stored);
        screen = OpenWallpapers();
        Assert.Equal(marked, screen.currentBGIndex);
        Assert.Equal(1, SelectedFrames(screen));
        Assert.Equal(BackgroundSelectorScreen.SelectedFrame, screen.itemsList[marked].selectorImage.Colour);
    }

    /// <summary>
    /// Entry 3, for wallpaper 2, scrolls by three entry heights with their gaps. Wallpaper 0 is
    /// entry 1, yet the list stays at the top for it.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 0f)]
    [InlineData(2, 3 * (BackgroundSelectorItem.Height + BackgroundSelectorScreen.ItemGap))]
    public void The_list_scrolls_to_the_marked_wallpaper_after_a_moment(int stored, float scrolled)
    {
        _prefs.SetInt("WallpaperId", stored);
        // Pushed by hand because OpenWallpapers would step 1.5 seconds, past the moment of
        // interest: no scrolling after 0.1 seconds, all of it done by 0.3.
        _scene.Stack.pushScreen(ScreenType.BackgroundSelectorScreen, new BackgroundSelectorData());
        var screen = _scene.Screen<BackgroundSelectorScreen>(ScreenType.BackgroundSelectorScreen);
        _scene.Host.StepSeconds(0.1f);
        Assert.Equal(0f, screen.list.ScrollPosition.Y);
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(scrolled, screen.list.ScrollPosition.Y, 1);
    }

    [Fact]
    public void A_tap_only_marks_back_applies_even_unchanged_and_cancel_sends_nothing()
    {
        _prefs.SetInt("WallpaperId", 4);
        var screen = OpenWallpapers();
        // Cancel leaves without logging or storing. Back, tried next, applies the marked wallpaper
        // even when it is the stored one, so Wallpaper_4 is logged without a change.
        screen.onBtnCancel();
        _scene.Host.StepSeconds(1f);
        Assert.Empty(_events);
        Assert.Equal(4, ThemeManager.CurrentWallpaperId);

        screen = OpenWallpapers();
        screen.OnBtnBack();
        _scene.Host.StepSeconds(1f);
        Assert.Equal(new[] { "Wallpaper_4" }, _events);

        screen = OpenWallpapers();
        // With wallpaper 4 stored the list opens scrolled down; it goes back to the top so that
        // the tap can reach entry 1.
        screen.list.ScrollPosition = System.Numerics.Vector2.Zero;
        _scene.Host.Tap(screen.itemsList[1].btn);
        _scene.Host.Step();
        // The mark has moved to entry 1, but the wallpaper in use is still 4: a tap changes
        // nothing outside the screen until Back.
        Assert.Equal((1, 1, 4), (screen.currentBGIndex, SelectedFrames(screen), ThemeManager.CurrentWallpaperId));
        screen.OnBtnBack();
        _scene.Host.StepSeconds(1f);
        Assert.Equal(new[] { "Wallpaper_4", "Wallpaper_0" }, _events);
        Assert.Equal((0, 2, 0), (ThemeManager.CurrentWallpaperId, _published, _scene.Stack.stackCount));
    }

    [Fact]
    public void Choosing_none_sends_minus_one()
    {
        _prefs.SetInt("WallpaperId", 3);
        var screen = OpenWallpapers();
        // Entry 0 turns into id -1 on the way out. There is no step after OnBtnBack, so the choice
        // has to be applied within the call itself, not when the screen has closed.
        screen.onSelectionClick(0);
        screen.OnBtnBack();
        Assert.Equal(new[] { "Wallpaper_-1" }, _events);
        Assert.Null(ThemeManager.getGameWallpaper());
    }
}
