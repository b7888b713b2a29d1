using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The tour's pictures of the milestone, block-window and start-block screens, and of the dormant ones.</summary>
public sealed class MilestoneScreensTour : IScreenTourSamples
{
    private static MilestoneDef Sample(int exp) =>
        new() { blockExp = exp, reward = exp + 20, duCost = 250, offerMsg = "Double it up and jump ahead!", status = 100 };

    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.NewMileStoneAchievedScreen,
            () => new NewMileStoneAchievedScreenData { newBlockExp = 11, milestoneObj = Sample(11), doShowInter = true }, TourScene.Board, settle: 2.7f);
        tour.Screen(ScreenType.NewBlockUnlockScreen,
            () => new NewBlockUnlockScreenData { eliminatedBlockExp = 3, addedBockExp = 10 }, TourScene.Board, settle: 1.2f);
        tour.Flow("block-window-page2", TourScene.Board, SecondPage);
        tour.Screen(ScreenType.DoubleUpScreen,
            () => new DoubleUpScreenData { blockExp = 11, isMaxDU = true, milestoneObj = Sample(11) }, TourScene.Board, settle: 2.2f);
        tour.Screen(ScreenType.BlockSelectionScreen, HeadStartChoice, TourScene.Board, settle: 1.2f);

        tour.Screen(ScreenType.NextGoalScreen,
            () => new NextGoalScreenData { blockExp = 11, nextBlockValue = 12, milestoneObj = Sample(11) }, TourScene.Board, settle: 1f,
            template: Dormant(ScreenType.NextGoalScreen));
        tour.Screen(ScreenType.MiniMilestoneScreen,
            () => new MiniMilestoneScreenData { blockExp = 11, milestoneObj = Sample(11) }, TourScene.Board, settle: 1.6f,
            template: Dormant(ScreenType.MiniMilestoneScreen));
        tour.Screen(ScreenType.TileEliminationScreen,
            () => new TileEliminationScreenData { eliminatedBlockExp = 3, nextBlockExp = 11 }, TourScene.Board, settle: 0.8f,
            template: Dormant(ScreenType.TileEliminationScreen));
        tour.Screen(ScreenType.MutiMergeInfoScreen, () => new MutiMergeInfoScreenData(), TourScene.Board, settle: 0.8f,
            template: Dormant(ScreenType.MutiMergeInfoScreen));

        tour.None(ScreenType.NewBlockAchvScreen,
            "no screen of the stack by design: the earlier new-block reward offers the screen operations without being a screen; see smoke-new-block-achv.png");
        tour.Flow("new-block-achv", TourScene.Board, EarlierReward);
    }

    private static object HeadStartChoice()
    {
        var (exps, costs) = HeadStart.For(25);
        return new BlockSelectionScreenData { blocksExp = exps, blocksCost = costs };
    }

    /// <summary>A dormant screen's row, made with the services of the game scene it is pictured in.</summary>
    private static PrefabClass Dormant(ScreenType type) =>
        MilestoneScreens.Dormant(() => GameUIManager.instance?.Services ?? throw new InvalidOperationException("the dormant screens are pictured in the game scene"))
            .First(row => row.type == type);

    private static IEnumerable<Wait> SecondPage(TourContext ctx)
    {
        ctx.Push(ScreenType.NewBlockUnlockScreen, new NewBlockUnlockScreenData { eliminatedBlockExp = 3, addedBockExp = 10 });
        yield return Wait.ForUnscaledSeconds(1.2f);
        (ctx.Screens?.NodeOf(ScreenType.NewBlockUnlockScreen) as NewBlockUnlockScreen)?.OnBtnOk1Click();
        yield return Wait.ForUnscaledSeconds(1.8f);
    }

    /// <summary>The earlier reward opened on its own over the board, its block flown in from the board.</summary>
    private static IEnumerable<Wait> EarlierReward(TourContext ctx)
    {
        var canvas = ctx.Engine.Scenes.CurrentRoot?.Find("Canvas");
        if (canvas == null || GameUIManager.instance is not { } hud)
            yield break;
        var screen = canvas.Add(new NewBlockAchvScreen(hud.Services));
        screen.Init(new NewBlockAchvScreenData
        {
            newBlock = ctx.Board?.blockMatrix[0, 0], newBlockExp = 10, milestoneObj = Sample(10), doShowInter = false,
        });
        yield return Wait.ForUnscaledSeconds(2.7f);
    }
}
