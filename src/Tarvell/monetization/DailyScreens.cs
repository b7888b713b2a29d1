using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The daily reward, gift, wheel, quest and diamond screens, as a scene's screen stack registers them.</summary>
public static class DailyScreens
{
    public static readonly ScreenType[] Types =
    [
        ScreenType.DailyRewardManager, ScreenType.DiamondsColletionScreen, ScreenType.DailyGiftScreen,
        ScreenType.DiamondsAnimScreen, ScreenType.FortuneWheelScreen, ScreenType.DailyQuestScreen,
    ];

    /// <summary>
    /// One template row per screen. Each is made afresh for every opening: the diamonds of the
    /// animations are hidden as they land, and the gift's boxes are spent once opened.
    /// </summary>
    public static IEnumerable<PrefabClass> Templates(DailyServices services)
    {
        yield return ScreenTemplates.Of(ScreenType.DailyRewardManager, () => new DailyRewardManager(services), destroyIt: true, isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.DiamondsColletionScreen, () => new DiamondsColletionScreen(), destroyIt: true, isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.DailyGiftScreen, () => new DailyGiftScreen(services), destroyIt: true, isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.DiamondsAnimScreen, () => new DiamondsAnimScreen(), destroyIt: true, isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.FortuneWheelScreen, () => new FortuneWheelScreen(services), destroyIt: true, isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.DailyQuestScreen, () => new DailyQuestScreen(services), destroyIt: true);
    }
}
