using System.Globalization;
using System.Numerics;
using SQLite;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Startup;

/// <summary>
/// A player's first game, so it is always their best, played to its end and then abandoned as a
/// killed process leaves it: the best score it reached must already be in the file, and nothing else
/// of the row may have moved with it.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class EndedGameBestScoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-ended-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> Moments => new()
    {
        // Sent to the background on the shot that ends the game, before its playback shows the end.
        "paused on the last shot",
        // The end on screen: the out-of-moves offer or the game-over screen waits for the player.
        "end screen up",
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_best_score_of_a_game_that_ended_is_stored_before_anything_else_happens(string moment)
    {
        var (game, core, final, before) = FirstGameEndedBetweenSaves();
        using var _ = game;

        if (moment == "paused on the last shot")
            game.Host.Pause();
        else
            for (var frame = 0; frame < 600 && ScreensManager.instance is not { stackCount: > 0 }; frame++)
                game.Host.Step();
        Assert.True(moment != "end screen up" || ScreensManager.instance is { stackCount: > 0 }, "no end screen came up");

        // What a process killed here leaves in the file.
        var after = StoredRow();
        Assert.Equal(final, after.Best);
        // The ended game is not stored, and the stored one keeps its own score, not the ended game's.
        Assert.Equal(before.Score, after.Score);
        Assert.Equal(before.SavedGame, after.SavedGame);

        // The next start shows it as the best.
        using var next = new RealGame(_folder).ToHome();
        Assert.Equal(UserProfile.ScoreText(final), Globals.userProfile!.maxScore);
    }

    /// <summary>
    /// A new player's first game played to its end. Now and then the periodic save falls on the last
    /// shot and has already stored the end, which leaves nothing to show: such a game is played again
    /// on a fresh folder.
    /// </summary>
    private (RealGame Game, GameCore Core, BigInteger Final, (BigInteger Best, string? Score, string? SavedGame) Before) FirstGameEndedBetweenSaves()
    {
        for (var attempt = 0; ; attempt++)
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
            var game = new RealGame(_folder).ToHome();
            GameLog.Enabled = false;
            var core = game.ToBoard();
            for (var shot = 0; shot < 2000 && !core.Rules.IsGameOver; shot++)
                game.PlayShots(1);
            Assert.True(core.Rules.IsGameOver, "the first game did not end");
            var final = core.committedScore;
            var before = StoredRow();
            if (before.Best < final)
                return (game, core, final, before);
            game.Dispose();
            Assert.True(attempt < 5, $"every first game's end was already stored (best {before.Best}, game {final}): nothing to show");
        }
    }

    private (BigInteger Best, string? Score, string? SavedGame) StoredRow()
    {
        using var db = new SQLiteConnection(Path.Combine(_folder, Constants.DatabaseName), SQLiteOpenFlags.ReadOnly);
        var row = db.Query<UserProfile>("SELECT * FROM UserProfile").Single();
        return (BigInteger.Parse(row.maxScore!, NumberStyles.None, CultureInfo.InvariantCulture), row.score, row.savedGame);
    }
}
