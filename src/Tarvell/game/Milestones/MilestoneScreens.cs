using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The milestone, block-window and start-block screens of play, as rows of the game scene's screen table.</summary>
public static class MilestoneScreens
{
    public static readonly ScreenType[] Types =
    [
        ScreenType.NewMileStoneAchievedScreen, ScreenType.NewBlockUnlockScreen, ScreenType.DoubleUpScreen, ScreenType.BlockSelectionScreen,
    ];

    public static IEnumerable<PrefabClass> Templates(GameServices services)
    {
        yield return ScreenTemplates.Of(ScreenType.NewMileStoneAchievedScreen, () => new NewMileStoneAchievedScreen(services), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.NewBlockUnlockScreen, () => new NewBlockUnlockScreen(services), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.DoubleUpScreen, () => new DoubleUpScreen(services), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.BlockSelectionScreen, () => new BlockSelectionScreen(services), isSmallScreen: true);
    }

    /// <summary>
    /// The screens no code of the game opens, complete with their records so they can come back:
    /// the next-goal reward, the milestone-again doubling, the eliminated-block notice and the
    /// multi-merge tip. (The earlier new-block reward is no screen of the stack at all.)
    /// </summary>
    public static IEnumerable<PrefabClass> Dormant(Func<GameServices> services)
    {
        yield return ScreenTemplates.Of(ScreenType.NextGoalScreen, () => new NextGoalScreen(services()), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.MiniMilestoneScreen, () => new MiniMilestoneScreen(services()), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.TileEliminationScreen, () => new TileEliminationScreen(), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.MutiMergeInfoScreen, () => new MutiMergeInfoScreen(), isSmallScreen: true);
    }
}
