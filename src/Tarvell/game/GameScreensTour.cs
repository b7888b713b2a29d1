using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The tour's pictures of the game scene: the pause and game-over screens and the board with its display.</summary>
public sealed class GameScreensTour : IScreenTourSamples
{
    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.PauseScreen, () => new PauseScreenData(), TourScene.Board);
        tour.Screen(ScreenType.GameOverScreen, () => new GameOverScreenData { playTime = 12, score = 48_612 }, TourScene.Board,
            prepare: KeepTheSampleGame, settle: 1.4f);

        tour.Flow("hud", TourScene.Board, PlayAChain);
        tour.Flow("start-overlay", TourScene.Board, _ => GameUIManager.instance?.showStartScreen(), seconds: 0.8f);
    }

    /// <summary>
    /// The game-over screen ends the game it is shown over; the tour's sample game comes back for the
    /// scenes pictured after it.
    /// </summary>
    private static void KeepTheSampleGame(TourContext context)
    {
        if (Globals.userProfile is not { } profile)
            return;
        var saved = profile.savedGame;
        var scenes = context.Engine.Scenes;
        void Restore(string _)
        {
            scenes.Loaded -= Restore;
            profile.savedGame = saved;
        }
        scenes.Loaded += Restore;
    }

    /// <summary>A chain on the sample board, pictured while the praise and the count-up play.</summary>
    private static IEnumerable<Wait> PlayAChain(TourContext context)
    {
        foreach (var lane in new[] { 2, 4 })
        {
            context.Board?.TryShoot(lane);
            yield return Wait.ForUnscaledSeconds(1.1f);
        }
    }
}
