using System.Numerics;

namespace Tarvell.Board.View;

/// <summary>
/// What the board tells the head-up display, each at the moment its playback shows it to the
/// player (not when the rules settled it). The display answers through the board's hooks:
/// <see cref="GameCore.onNewBlockSelectionAtStartup"/>, <see cref="GameCore.onMilestoneDialogPop"/>,
/// <see cref="GameCore.onMilestoneDialogNA"/>, <see cref="GameCore.onWinExpWinPop"/> and
/// <see cref="GameCore.onSecondChanceAvailed"/>. A board without a listener answers them itself.
/// </summary>
public interface IGameCoreListener
{
    /// <summary>A saved game is on the board.</summary>
    void onSavedGameLoaded();

    /// <summary>A new game is set up and waits for its start block.</summary>
    void onNewGameStart();

    /// <summary>The game's highest block is now <paramref name="maxExp"/> (reached, equalled, or set by a start block or load).</summary>
    void onMaxBlockExpUpdate(int maxExp);

    /// <summary>A merge wave, or a double-up, added this much to the score (the board reuses the number after the call).</summary>
    void updateUserProgress(ScoreKeeper scoreAdded);

    /// <summary>The diamonds may have changed (a double-up on the board).</summary>
    void updateUserCoins();

    /// <summary>A move's chain ended with merges and nothing else to report.</summary>
    /// <param name="lastBlock">Where the chain's last anchor stands, on the canvas.</param>
    void OnMergeCompletion(int mergeCount, bool isCombo, Vector2 lastBlock, BlockView? mergedBlock);

    /// <summary>A merge made a block as high as the game's highest or higher; the board waits for the milestone answer.</summary>
    void OnMilestoneAchieved(bool expWinUpdateDialogPending, int currentExp, int nextGoalExp, int mergeCount, bool isCombo,
        Vector2 lastBlock, BlockView? mergedBlock);

    /// <summary>The value window rose; the board waits for the block-unlock screen to close.</summary>
    void OnExpWindowUpdate(int eliminatedBlockExp, int newBlockExp);

    /// <summary>The blocks below the window are gone.</summary>
    void onEliminationCompleted();

    /// <summary>No move is left.</summary>
    void OnGameOver();

    /// <summary>The board is filling up: time to show what a power-up does.</summary>
    void showPowerUpDemo();

    // A power-up has acted (its overlay closed as used; the undo as it starts): the display charges it.
    void onPowerUpDestroyAvailed() { }
    void onPowerUpSwapAvailed() { }
    void onPowerUpBombAvailed() { }
    void onPowerUp2xAvailed() { }
    void onPowerUpMissileAvailed() { }
    void onPowerUpUndoAvailed() { }
}
