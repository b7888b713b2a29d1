/*
 * Checks which saved game and score reach the database when `giveCurrency` saves in the middle of
 * a game. Each case first stores the pair "stored" and 100, then raises the live score to 400 and
 * gives a credit. A settled board supplies its own pair, and a board with nothing settled leaves
 * the stored pair alone.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.App;

/// <summary>A credit written while play runs ahead of the last save stores a score that belongs to the stored game.</summary>
[Collection(GlobalState.Name)]
public sealed class ScorePairingTests
{
    /// <summary>
    /// A null game means nothing is settled. The score is handed out even then, so the caller has
    /// to go by the returned bool.
    /// </summary>
    private sealed class BoardInPlay(string? settled, BigInteger score) : IGameInProgress
    {
        public bool TryReadSettled(out string savedGame, out BigInteger settledScore)
        {
            savedGame = settled ?? "";
            settledScore = score;
            return settled is not null;
        }
    }

    public enum Moment { Settled, NothingToStore, PlayerSwitched, NoBoard }

    [Theory]
    [InlineData(Moment.Settled, "settled", "250")]
    [InlineData(Moment.NothingToStore, "stored", "100")]
    [InlineData(Moment.PlayerSwitched, "stored", "400")]
    [InlineData(Moment.NoBoard, "stored", "400")]
    public void A_credit_in_play_stores_the_settled_board_with_its_score_or_keeps_the_stored_pair(Moment moment, string game, string score)
    {
        var h = new AppHarness();
        h.App.setupUserProfile();
        h.Profile.savedGame = "stored";
        h.Profile.SetScore(100);
        h.App.updateUserProfile(h.Profile, false);
        if (moment != Moment.NoBoard)
            h.App.GameInProgress = new BoardInPlay(moment == Moment.NothingToStore ? null : "settled", 250);
        // The id changes after the board was handed over, so the board no longer counts as this
        // player's. The save then acts as if there were no board and writes the live score of 400.
        if (moment == Moment.PlayerSwitched)
            h.Profile.userId = "another-player";
        // The counters run on ahead of the stored game.
        h.Profile.SetScore(400);

        h.App.giveCurrency(10);

        var stored = h.Db.GetUserProfile()!;
        Assert.Equal((game, BigInteger.Parse(score)), (stored.savedGame, BigInteger.Parse(stored.score!)));
        Assert.Equal(h.Profile.stars, stored.stars);
    }
}
