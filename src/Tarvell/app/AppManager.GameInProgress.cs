using System.Numerics;
using Tarvell.Data;

namespace Tarvell.App;

/// <summary>The game on the board, as a write of the profile must store it.</summary>
public interface IGameInProgress
{
    /// <summary>
    /// The position as the rules hold it settled, with its score; false while there is none to store
    /// (a new game waiting for its first block, a game that has ended, a board left for another player).
    /// </summary>
    bool TryReadSettled(out string savedGame, out BigInteger score);
}

// The profile row's score always belongs to the saved game written with it.
public sealed partial class AppManager
{
    /// <summary>The board of the scene in play, while there is one; it belongs to the player of that moment.</summary>
    public IGameInProgress? GameInProgress
    {
        get => _gameInProgress;
        set
        {
            _gameInProgress = value;
            _gameOwner = Globals.userProfile?.userId;
        }
    }

    private IGameInProgress? _gameInProgress;
    private string? _gameOwner;

    /// <summary>
    /// Diamonds, rewards and payments write the whole row while play runs on ahead of the last save:
    /// the row takes the settled board with its score, or, while the board has none to store, the
    /// stored game keeps the score stored with it. Otherwise a kill brings back an older board with a
    /// score it has not earned, or a payment without the board it paid for.
    /// </summary>
    private void PairScoreWithSavedGame(UserProfile profile)
    {
        // A player switched in play (a sign-in or sign-out) never takes the board of the one who left.
        if (_gameInProgress is not { } game || profile.userId != _gameOwner)
            return;
        if (game.TryReadSettled(out var savedGame, out var score))
        {
            profile.savedGame = savedGame;
            profile.score = UserProfile.ScoreText(score);
            return;
        }
        if (_db.GetUserProfile() is { } stored && stored.savedGame == profile.savedGame)
            profile.score = stored.score;
    }
}
