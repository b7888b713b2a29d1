using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;

namespace Tarvell.Board.View;

/// <summary>Where the board keeps the game in progress and reads the player's scores.</summary>
public interface IGameStore
{
    /// <summary>The saved game text, empty when there is none.</summary>
    string SavedGame { get; }
    BigInteger Score { get; }
    BigInteger BestScore { get; }
    int Diamonds { get; }

    /// <summary>Keeps the game in progress; <paramref name="onServer"/> also uploads it when a backend is configured.</summary>
    void Save(string savedGame, BigInteger score, bool onServer);
    /// <summary>Raises the best score to <paramref name="score"/> when it beats it and keeps the best; a game that ends keeps its record.</summary>
    void KeepBestScore(BigInteger score);
    void DeleteSavedGame();
    /// <summary>A saved game that could not be read: reported and dropped, so the next start is clean.</summary>
    void DiscardDamaged(string reason);
    /// <summary>The board whose settled game every other write of the store pairs with its score, until <see cref="Unfollow"/>.</summary>
    void Follow(IGameInProgress game);
    void Unfollow(IGameInProgress game);
}

/// <summary>A store in memory, for tests and for playing without a profile.</summary>
public sealed class MemoryGameStore : IGameStore
{
    public string SavedGame { get; set; } = "";
    public BigInteger Score { get; set; }
    public BigInteger BestScore { get; set; }
    public int Diamonds { get; set; }
    public int Saves { get; private set; }
    public int Uploads { get; private set; }

    public void Save(string savedGame, BigInteger score, bool onServer)
    {
        SavedGame = savedGame;
        Score = score;
        if (score > BestScore)
            BestScore = score;
        Saves++;
        if (onServer)
            Uploads++;
    }

    public void KeepBestScore(BigInteger score)
    {
        if (score > BestScore)
            BestScore = score;
    }

    public void DeleteSavedGame()
    {
        SavedGame = "";
        Score = 0;
    }

    public string? DamageReason { get; private set; }

    public void DiscardDamaged(string reason)
    {
        DamageReason = reason;
        SavedGame = "";
    }

    // Nothing else writes this store's game.
    public void Follow(IGameInProgress game)
    {
    }

    public void Unfollow(IGameInProgress game)
    {
    }
}

/// <summary>The player's profile as the store: saved locally through the application core.</summary>
public sealed class ProfileGameStore : IGameStore
{
    private static UserProfile? Profile => Globals.userProfile;

    public string SavedGame => Profile?.savedGame ?? "";
    public BigInteger Score => Parse(Profile?.score);
    public BigInteger BestScore => Parse(Profile?.maxScore);
    public int Diamonds => Profile?.stars ?? 0;

    public void Save(string savedGame, BigInteger score, bool onServer)
    {
        if (Profile is not { } profile)
            return;
        profile.savedGame = savedGame;
        profile.score = UserProfile.ScoreText(score);
        if (score > Parse(profile.maxScore))
            profile.maxScore = UserProfile.ScoreText(score);
        // The tally is only known once a chain has read it; until then the stored one stands.
        if (Globals.userBlocksCollected is { } tally)
            profile.blocks = Json.Serialize(tally);
        AppManager.instance.updateUserProfile(profile, onServer);
    }

    /// <summary>
    /// Stores the best score alone: play raises it in memory as the score counts up, ahead of any save,
    /// and the rest of the profile must not be written with it, or the stored game would come back
    /// with a score it has not earned.
    /// </summary>
    public void KeepBestScore(BigInteger score)
    {
        if (Profile is not { } profile)
            return;
        if (score > Parse(profile.maxScore))
            profile.maxScore = UserProfile.ScoreText(score);
        AppManager.instance.SaveBestScore(profile);
    }

    public void DeleteSavedGame() => AppManager.instance.deleteSavedGame();

    public void DiscardDamaged(string reason)
    {
        AppManager.instance.logAnalyticsEvents("LGE", true);
        GameLog.Log("Exception in loading Saved Game: " + reason);
        if (Profile is not { } profile)
            return;
        profile.savedGame = "";
        AppManager.instance.updateUserProfile(profile, false);
    }

    public void Follow(IGameInProgress game) => AppManager.instance.GameInProgress = game;

    // A board that goes after the next one came keeps its successor followed.
    public void Unfollow(IGameInProgress game)
    {
        if (ReferenceEquals(AppManager.instance.GameInProgress, game))
            AppManager.instance.GameInProgress = null;
    }

    private static BigInteger Parse(string? text) =>
        BigInteger.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : BigInteger.Zero;
}
