namespace Tarvell.Screens.Themes;

/// <summary>The template rows of the two theme screens, for a scene's screen stack.</summary>
public static class ThemeScreens
{
    public static IEnumerable<PrefabClass> Templates(Func<Random>? random = null)
    {
        yield return ScreenTemplates.Of(ScreenType.ThemeSelector, () => new ThemeSelector(random?.Invoke()));
        yield return ScreenTemplates.Of(ScreenType.BackgroundSelectorScreen, () => new BackgroundSelectorScreen());
    }
}
