using Tarvell.Screens;

namespace Tarvell.DevTools;

/// <summary>The developer screens as rows of a scene's screen table.</summary>
public static class DevToolsScreens
{
    /// <summary>Every scene from which the developer panel opens registers them with this one call.</summary>
    public static IEnumerable<PrefabClass> Templates(DevToolsServices services)
    {
        yield return ScreenTemplates.Of(ScreenType.DeveloperOptionScreen, () => new DeveloperOptionScreen(services));
        yield return ScreenTemplates.Of(ScreenType.DeveloperSoundScreen, () => new DeveloperSoundScreen(services));
        yield return ScreenTemplates.Of(ScreenType.DeveloperVibrationScreen, () => new DeveloperVibrationScreen(services));
        yield return ScreenTemplates.Of(ScreenType.DeveloperInputDialog, () => new DeveloperInputDialog(), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.DevDialogsTestScreen, () => new DevDialogsTestScreen(services));
        yield return ScreenTemplates.Of(ScreenType.DevDBScreen, () => new DevDBScreen(services));
    }
}
