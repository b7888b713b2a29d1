/*
 * Checks how Utillites moves the game settings between a preference store and the static
 * Globals.gameSettings, and what its JSON shape test accepts. The settings tests share that static
 * object, so each one resets Globals before loading and brings a fresh FakePrefs. Control then
 * runs through loadSettings, and in one test on through saveSettings and a second load. Belonging
 * to the GlobalState collection keeps xUnit from running this class in parallel with others in the
 * same collection.
 */
using Tarvell.Tests.Fakes;
using Tarvell.Data;

namespace Tarvell.Tests.Data;

[Collection(GlobalState.Name)]
public class SettingsPersistenceTests
{
    [Fact]
    public void First_start_reads_the_defaults_and_writes_all_four_keys()
    {
        Globals.ResetToDefaults(Tarvell.Engine.Core.SystemClock.Instance);
        var prefs = new FakePrefs();
        // Starts at a value that is no theme id, so the 701 checked below proves that the callback
        // ran, and that it ran after selectedThemeId was set.
        var themeLoadedWith = -1;

        Utillites.loadSettings(prefs, () => themeLoadedWith = Globals.gameSettings.selectedThemeId);

        var s = Globals.gameSettings;
        Assert.Equal((false, true, true, 701), (s.music, s.sounds, s.vibrate, s.selectedThemeId));
        // The fallback of -1 is neither on nor off, so a key that was not written fails here
        // instead of passing as 0.
        Assert.Equal(0, prefs.GetInt("music", -1));
        Assert.Equal(1, prefs.GetInt("sounds", -1));
        Assert.Equal(1, prefs.GetInt("vibrate", -1));
        Assert.Equal(701, prefs.GetInt("themeId", -1));
        Assert.Equal(701, themeLoadedWith);
        Assert.True(prefs.Saves > 0);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_switch_is_on_only_for_a_stored_one(int stored, bool on)
    {
        Globals.ResetToDefaults(Tarvell.Engine.Core.SystemClock.Instance);
        var prefs = new FakePrefs();
        prefs.SetInt("music", stored);
        prefs.SetInt("sounds", stored);
        prefs.SetInt("vibrate", stored);
        prefs.SetInt("themeId", 703);

        Utillites.loadSettings(prefs);

        var s = Globals.gameSettings;
        Assert.Equal((on, on, on, 703), (s.music, s.sounds, s.vibrate, s.selectedThemeId));
        // Loading leaves an odd stored value as it is: 2 reads as off, yet the store still holds
        // 2.
        Assert.Equal(stored, prefs.GetInt("music"));
    }

    [Fact]
    public void Saving_writes_the_switches_back_but_not_the_theme()
    {
        Globals.ResetToDefaults(Tarvell.Engine.Core.SystemClock.Instance);
        var prefs = new FakePrefs();
        Utillites.loadSettings(prefs);
        Globals.gameSettings.music = true;
        Globals.gameSettings.sounds = false;
        Globals.gameSettings.selectedThemeId = 705;
        var savesBefore = prefs.Saves;

        Utillites.saveSettings(prefs);

        Assert.Equal((1, 0, 1), (prefs.GetInt("music"), prefs.GetInt("sounds"), prefs.GetInt("vibrate")));
        // 705 was set in memory only, so the store still has the 701 written by the first load.
        Assert.Equal(701, prefs.GetInt("themeId"));
        Assert.True(prefs.Saves > savesBefore);

        Utillites.loadSettings(prefs);
        Assert.Equal((true, false, true), (Globals.gameSettings.music, Globals.gameSettings.sounds, Globals.gameSettings.vibrate));
    }

    /// <summary>
    /// Blanks at both ends are ignored, then the first and last characters must be a matching pair.
    /// The broken text {"a": [} therefore passes, while [1, 2} fails, and so does 42, which is
    /// valid JSON but has no brackets.
    /// </summary>
    [Theory]
    [InlineData("  [1, 2]  ", true)]
    [InlineData("{}", true)]
    [InlineData("\n{\"a\": [}\t", true)]
    [InlineData("{", false)]
    [InlineData("[1, 2}", false)]
    [InlineData("{\"a\": 1]", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("42", false)]
    public void Json_shape_test_checks_only_the_outer_pair(string? input, bool expected)
    {
        Assert.Equal(expected, Utillites.IsJson(input));
    }
}
