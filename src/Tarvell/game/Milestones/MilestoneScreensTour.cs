/*
 * Feeds the screen tour with sample openings of the reward and block-window screens, each pairing
 * a screen type with a factory for its record, a scene and a settle time. The dormant screens also
 * pass their own template row, found by type in MilestoneScreens.Dormant, and their services are
 * looked up from the running GameUIManager when the row's factory builds the screen. Page 2 of the
 * block window has no record of its own, so it is a scripted flow that presses page 1's button.
 */
using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The tour's pictures of the milestone, block-window and start-block screens, and of the dormant ones.</summary>
public sealed class MilestoneScreensTour : IScreenTourSamples
{
    /// <summary>
    /// The reward grows with the exponent: Sample(11) offers 11 + 20 = 31 diamonds, so a picture's
    /// amount can be checked against its block.
    /// </summary>
    private static MilestoneDef Sample(int exp) =>
        new() { blockExp = exp, reward = exp + 20, duCost = 250, offerMsg = "Double it up and jump ahead!", status = 100 };

    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.NewMileStoneAchievedScreen,
            () => new NewMileStoneAchievedScreenData { newBlockExp = 11, milestoneObj = Sample(11), doShowInter = true }, TourScene.Board, settle: 1.4f);
        tour.Screen(ScreenType.NewBlockUnlockScreen,
            () => new NewBlockUnlockScreenData { eliminatedBlockExp = 3, addedBockExp = 10 }, TourScene.Board, settle: 1.15f);
        // A flow and not a Screen row, because page 2 appears only after input on an open screen.
        tour.Flow("block-window-page2", TourScene.Board, SecondPage);
        tour.Screen(ScreenType.DoubleUpScreen,
            () => new DoubleUpScreenData { blockExp = 11, isMaxDU = true, milestoneObj = Sample(11) }, TourScene.Board, settle: 1f);
        tour.Screen(ScreenType.BlockSelectionScreen, HeadStartChoice, TourScene.Board, settle: 0.6f);

        tour.Screen(ScreenType.NextGoalScreen,
            () => new NextGoalScreenData { blockExp = 11, nextBlockValue = 12, milestoneObj = Sample(11) }, TourScene.Board, settle: 0.5f,
            template: Dormant(ScreenType.NextGoalScreen));
        tour.Screen(ScreenType.MiniMilestoneScreen,
            () => new MiniMilestoneScreenData { blockExp = 11, milestoneObj = Sample(11) }, TourScene.Board, settle: 0.6f,
            template: Dormant(ScreenType.MiniMilestoneScreen));
        tour.Screen(ScreenType.TileEliminationScreen,
            () => new TileEliminationScreenData { eliminatedBlockExp = 3, nextBlockExp = 11 }, TourScene.Board, settle: 0.5f,
            template: Dormant(ScreenType.TileEliminationScreen));
        tour.Screen(ScreenType.MutiMergeInfoScreen, () => new MutiMergeInfoScreenData(), TourScene.Board, settle: 0.5f,
            template: Dormant(ScreenType.MutiMergeInfoScreen));

        tour.None(ScreenType.NewBlockAchvScreen,
            "no screen of the stack by design: the earlier new-block reward offers the screen operations without being a screen");
    }

    private static object HeadStartChoice()
    {
        // Exponents and costs come from one call, so the two lists in the record belong together.
        var (exps, costs) = HeadStart.For(25);
        return new BlockSelectionScreenData { blocksExp = exps, blocksCost = costs };
    }

    /// <summary>A dormant screen's row, made with the services of the game scene it is pictured in.</summary>
    private static PrefabClass Dormant(ScreenType type) =>
        MilestoneScreens.Dormant(() => GameUIManager.instance?.Services ?? throw new InvalidOperationException("the dormant screens are pictured in the game scene"))
            .First(row => row.type == type);

    /// <summary>Page 1's button pressed at once: page 2 in place with its cross.</summary>
    private static IEnumerable<Wait> SecondPage(TourContext ctx)
    {
        // The record must be pushed before the press: if the screen cannot be found by its type,
        // the next line presses nothing and no turn to page 2 starts.
        ctx.Push(ScreenType.NewBlockUnlockScreen, new NewBlockUnlockScreenData { eliminatedBlockExp = 3, addedBockExp = 10 });
        (ctx.Screens?.NodeOf(ScreenType.NewBlockUnlockScreen) as NewBlockUnlockScreen)?.OnBtnOk1Click();
        // Outlasts the 0.4 s turn and the 0.3 s slide, leaving 1.3 s for page 2's own animation to
        // bring in the cross.
        yield return Wait.ForUnscaledSeconds(2f);
    }
}
