using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The tour's pictures of the tutorial, the ad break, the on-board offer and the buttons around the board.</summary>
public sealed class TutorialScreensTour : IScreenTourSamples
{
    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.AdBreakScreen, () => new AdBreakScreenData(), TourScene.Board);
        tour.Screen(ScreenType.BlockDoubleUpSreen, () => new BlockDoubleUpSreenData { currentBlockExp = 5, doubleUpCost = 150 }, TourScene.Board,
            settle: 0.6f);
        tour.Flow("tutorial-step0", TourScene.Board, context => TutorialStep(context, 0));
        tour.Flow("tutorial-step1", TourScene.Board, context => TutorialStep(context, 1));
        tour.Flow("tutorial-step2", TourScene.Board, context => TutorialStep(context, 2));
        tour.Flow("double-up-offer", TourScene.Board, OfferCountingDown);
        tour.Flow("strip-dropdown", TourScene.Board, ctx =>
        {
            if (GameUIManager.instance is { } hud)
            {
                hud.onBtnDropMenuClick();
                hud.videoAdBtn.Active = true;
                hud.videoAdBtn.Alpha = 1f;
                hud.dailyRewardBtnNoti.Active = true;
            }
        }, seconds: 0.8f);
    }

    /// <summary>
    /// A new player's first game scene after <paramref name="shots"/> shots into the lanes the
    /// tutorial opens: the mask over its lane, the texts in, the hand on its way.
    /// </summary>
    private static IEnumerable<Wait> TutorialStep(TourContext context, int shots)
    {
        var scenes = context.Engine.Scenes;
        var stateBefore = context.Prefs.GetInt(PrefsKeys.TutorialState, (int)TutorialState.Finished);
        var savedBefore = Globals.userProfile?.savedGame;
        var bestBefore = Globals.userProfile?.maxScore;
        context.Prefs.DeleteKey(PrefsKeys.TutorialState);
        // The scenes pictured after this one are a returning player's again, with the sample game
        // (leaving the tutorial's board saved it over that game).
        // A new player has no game in progress and no best of their own (a player who has is spared the
        // tutorial); the board left behind has saved its game by now.
        void AsANewPlayer(string _)
        {
            scenes.Loaded -= AsANewPlayer;
            if (Globals.userProfile is { } sample)
            {
                sample.savedGame = "";
                sample.maxScore = UserProfile.ScoreText(2);
            }
        }
        void Restore(string _)
        {
            scenes.Loaded -= Restore;
            context.Prefs.SetInt(PrefsKeys.TutorialState, stateBefore);
            if (Globals.userProfile is not { } profile)
                return;
            if (savedBefore != null)
                profile.savedGame = savedBefore;
            profile.maxScore = bestBefore;
        }
        scenes.Loaded += AsANewPlayer;
        scenes.Load(GameScene.Name);
        yield return Wait.ForFrames(2);
        scenes.Loaded += Restore;
        for (var shot = 0; shot < shots; shot++)
        {
            yield return Wait.Until(() => TutorialShot(context));
            yield return Wait.ForUnscaledSeconds(0.5f);
        }
        yield return Wait.ForUnscaledSeconds(3.1f);
    }

    private static bool TutorialShot(TourContext context)
    {
        if (context.Board is not { tutorialManager: { TakesTouches: true } } board || !board.InputsEnabled) return false;
        for (var lane = 0; lane < BoardRules.Cols; lane++)
            if (board.IsLaneOpen(lane)) return board.TryShoot(lane);
        return false;
    }

    /// <summary>The offer on the sample board with its ring running down.</summary>
    private static IEnumerable<Wait> OfferCountingDown(TourContext context)
    {
        if (context.Board is not { } board || BlockDoubleUpController.instance is not { } offer || board.blockMatrix[1, 1] is not { } block)
            yield break;
        offer.ShowOffer(new DoubleUpOffer { isActive = true, exp = block.Exp, timerSec = 10, cost = 150 }, block);
        offer.startTimer();
        yield return Wait.ForUnscaledSeconds(2.5f);
    }
}
