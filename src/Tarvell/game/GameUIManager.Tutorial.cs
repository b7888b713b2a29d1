using Tarvell.Board.View;
using Tarvell.Game.Tutorial;

namespace Tarvell.Game;

/// <summary>The display's side of the tutorial and the easy start that follows it.</summary>
public sealed partial class GameUIManager
{
    private bool _tutorialFinished;

    /// <summary>The scene's tutorial and easy start.</summary>
    public TutorialManager? tutorialManager { get; private set; }
    public StartupMergesTracker? startupMergesTracker { get; private set; }

    /// <summary>Joins the scene's tutorial and easy start to this display (as the scene is built).</summary>
    public void Attach(TutorialManager tutorial, StartupMergesTracker tracker)
    {
        tutorialManager = tutorial;
        startupMergesTracker = tracker;
        // The buttons around the board are made with the scene, before anything starts.
        _ = Strip;
        tutorial.board = board;
        board.tutorialManager = tutorial;
        tutorial.startupMerges = tracker;
        tutorial.onTutorialFinished = onTutorialFinished;
        tutorial.lbBtnRect = () => btnLeaderboard;
        tutorial.lBPopupManager = lBPopupManager;
    }

    partial void trackStartupMerges() => startupMergesTracker?.trackStartupMerges();
}
