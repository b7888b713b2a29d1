using Tarvell.DevTools.Tour;
using Tarvell.Game;
using Tarvell.Screens;

namespace Tarvell.Social.Sharing;

/// <summary>The share dialog over a game in progress, with the best score the display shows.</summary>
public sealed class GameShareTour : IScreenTourSamples
{
    public void Register(ScreenTourTable tour) =>
        tour.Screen(ScreenType.GameShareDialog, () => new GameShareScreenData { bestScore = GameUIManager.instance?.crownText.Text ?? "0" },
            TourScene.Board, settle: 0.8f);
}
