/*
 * Checks the lookup from a screen's class name to its ScreenType.
 */
using Tarvell.Screens;

namespace Tarvell.Tests.Screens;

public class ScreenClassNamesTests
{
    [Theory]
    [InlineData("InfoDialog", ScreenType.InfoDialog)]
    [InlineData("Settings", ScreenType.Settings)]
    [InlineData("DiamondsColletionScreen", ScreenType.DiamondsColletionScreen)] // not 32
    [InlineData("DailyGiftScreen", ScreenType.DailyGiftScreen)]                 // not 43
    [InlineData("DoubleUpScreen", ScreenType.DoubleUpScreen)]
    public void A_scene_screen_is_known_by_its_class(string className, ScreenType expected)
    {
        // The names are exact, including the spelling of DiamondsColletionScreen, so renaming a
        // class would break its lookup.
        Assert.Equal(expected, ScreenClassNames.TypeForClassName(className));
    }

    [Theory]
    [InlineData("LeaderBoardScreen")]
    [InlineData("DeveloperVibrationScreen")]
    [InlineData("ThemeSelector")]
    [InlineData("BlockSelectionScreen")]
    [InlineData("DevDialogsTestScreen")]
    public void Some_screens_are_never_taken_from_the_scene(string className)
    {
        // These give null instead of a type, even LeaderBoardScreen, for which ScreenType has a
        // LeaderBoard value.
        Assert.Null(ScreenClassNames.TypeForClassName(className));
    }
}
