/*
 * Checks the developer vibration page, where a haptic kind is picked from a list, tried with Test
 * and made the game's kind with Select. Choose works the real list by taps, and the tests then
 * read the result from UIGlobals.hapticType, the page's text and the recorded haptics. Choosing
 * alone changes no game state, Test only plays, and Select alone sets the kind, which outlives the
 * page but is not written to the preferences.
 */
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.DevTools;

[Collection(GlobalState.Name)]
public sealed class DeveloperVibrationScreenTests : IDisposable
{
    private readonly DevToolsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private DeveloperVibrationScreen Open() =>
        _scene.Open<DeveloperVibrationScreen>(ScreenType.DeveloperVibrationScreen, new DeveloperVibrationScreenData());

    /// <summary>Chooses a list entry the way a player does: open the list, tap the entry.</summary>
    private void Choose(DeveloperVibrationScreen screen, int index)
    {
        _scene.Tap(screen, "VibTypeDropdown");
        // The open list has to be looked up after the tap above, and its entries are named by
        // zero-based index, such as Item6 for HeavyImpact.
        _scene.Host.Tap(_scene.Host.Find("DropdownList")!.Find("Item" + index)!);
        _scene.Host.Step(2);
    }

    [Fact]
    public void The_list_holds_the_eight_kinds_in_the_service_s_order_and_does_not_start_at_the_kind_in_use()
    {
        // HeavyImpact is entry 6, so the 0 expected below shows that the page ignores the kind in
        // use when it opens.
        UIGlobals.hapticType = HapticTypes.HeavyImpact;

        var screen = Open();

        Assert.Equal(["Selection", "Success", "Warning", "Failure", "LightImpact", "MediumImpact", "HeavyImpact", "None"],
            screen.vibTypeDropdown.Options);
        Assert.Equal(0, screen.vibTypeDropdown.Value);
        Assert.Equal("", screen.vibTypeText.Text);
    }

    [Theory]
    [InlineData(0, HapticTypes.Selection)]
    [InlineData(1, HapticTypes.Success)]
    [InlineData(2, HapticTypes.Warning)]
    [InlineData(3, HapticTypes.Failure)]
    [InlineData(4, HapticTypes.LightImpact)]
    [InlineData(5, HapticTypes.MediumImpact)]
    [InlineData(6, HapticTypes.HeavyImpact)]
    [InlineData(7, HapticTypes.None)]
    public void Select_makes_the_chosen_kind_the_game_s_haptic_kind_by_name(int index, HapticTypes kind)
    {
        var screen = Open();
        Choose(screen, index);

        _scene.Tap(screen, "BtnSelect");

        // The list order is the page's own, so the index must be turned into the kind through its
        // name and not by casting the number.
        Assert.Equal(kind, UIGlobals.hapticType);
        Assert.Equal(kind.ToString(), screen.vibTypeText.Text);
    }

    [Fact]
    public void Test_plays_the_chosen_kind_even_with_vibration_off_and_changes_nothing_else()
    {
        Globals.gameSettings.vibrate = false;
        var screen = Open();
        Choose(screen, 6);

        _scene.Tap(screen, "BtnTest");

        Assert.Equal([HapticTypes.HeavyImpact], _scene.Haptics.Recent);
        // LightImpact is the kind in force before the test, so Test has not taken over entry 6.
        Assert.Equal(HapticTypes.LightImpact, UIGlobals.hapticType);
        Assert.Contains("Selected Item = 6", _scene.App.Log);
    }

    [Fact]
    public void None_plays_no_haptic_at_all()
    {
        var screen = Open();
        Choose(screen, 7);

        _scene.Tap(screen, "BtnTest");

        Assert.Equal(0, _scene.Haptics.PlayCount);
    }

    [Fact]
    public void The_choice_lasts_past_the_page_but_is_not_stored()
    {
        // Copies the entries, because comparing the live collection with itself would pass
        // whatever was written.
        var before = _scene.App.Prefs.Values.ToDictionary(p => p.Key, p => p.Value);
        var screen = Open();
        Choose(screen, 5);
        _scene.Tap(screen, "BtnSelect");
        _scene.Tap(screen, "BtnBack");
        _scene.Host.StepSeconds(1f);

        Assert.False(_scene.IsOpen(ScreenType.DeveloperVibrationScreen));
        Assert.Equal(HapticTypes.MediumImpact, UIGlobals.hapticType);
        Assert.Equal(before, _scene.App.Prefs.Values);
    }
}
