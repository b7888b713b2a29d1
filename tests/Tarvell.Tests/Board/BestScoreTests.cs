/*
 * Plays out the end of a game on a GameRig and reads the stored profile back, to show that the
 * score becomes the best only when it is higher and that the saved game is cleared. Each test
 * opens a profile holding a board that is already lost, lets the scene run, leaves the game and
 * then looks at the database or the crown text.
 */
using System.Numerics;
using Tarvell.Board;
using Tarvell.Game;
using Tarvell.Screens;
using Tarvell.Tests.Game;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

/// <summary>A game that ends keeps its score as the player's best, in the stored profile.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class BestScoreTests : IDisposable
{
    /// <summary>
    /// Seven full rows in which no two neighbours are equal, and no 4 in the bottom row for the
    /// current 4 to merge with, so the rules report the game over as soon as the board opens.
    /// </summary>
    private static readonly string EndedBoard = Json(
        Cells(["9 8 9 8 9", "8 9 8 9 8", "9 8 9 8 9", "8 7 8 9 8", "7 5 7 5 7", "6 7 6 7 6", "1 2 1 2 3"]),
        current: 4, maxExp: 9);

    private readonly GameRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string> WaysToLeaveAnEndedGame => new() { "new game", "quit", "back" };

    /// <summary>The out-of-moves offer declined and the end confirmed: the game-over screen ends the game.</summary>
    private GameOverScreen EndThroughTheScreens()
    {
        // The order matters: Back declines the offer, and only after the wait is the confirming
        // dialog on top to have its first button pressed. TopAs then hands over the game-over
        // screen.
        Assert.IsType<PowerUpDestroyDialog>(_rig.Top);
        _rig.Back();
        _rig.Seconds(0.6f);
        _rig.TopAs<ChoiceDialogSmallTwoBtns>().buttons[0].Press();
        _rig.Seconds(1.2f);
        return _rig.TopAs<GameOverScreen>();
    }

    [Theory]
    [MemberData(nameof(WaysToLeaveAnEndedGame))]
    public void AnEndedGameStoresItsScoreAsTheBestAndClearsTheSavedGame(string leave)
    {
        _rig.WithProfile(EndedBoard, score: 7008, best: 60).Open();
        _rig.Seconds(0.5f);
        Assert.True(_rig.Board.Rules.IsGameOver);

        switch (leave)
        {
            case "new game": EndThroughTheScreens().onBtnPlay(); break;
            // Quitting skips the dialogs, so the score has to be stored without the game-over
            // screen having been reached.
            case "quit": _rig.Host.Quit(); break;
            case "back":
                EndThroughTheScreens();
                _rig.Back();
                break;
        }
        _rig.Seconds(0.5f);

        var stored = _rig.App.Db.GetUserProfile()!;
        Assert.Equal(7008, GameRig.Parse(stored.maxScore));
        Assert.Equal(BigInteger.Zero, GameRig.Parse(stored.score));
        Assert.Equal("", stored.savedGame);
    }

    [Fact]
    public void TheNewGameShowsTheKeptBest()
    {
        _rig.WithProfile(EndedBoard, score: 7008, best: 60).Open();
        _rig.Seconds(0.5f);

        EndThroughTheScreens().onBtnPlay();
        _rig.Seconds(0.5f);

        Assert.Equal(0, _rig.Board.Rules.OccupiedPlayCells());
        Assert.Equal(AbbreviationUtility.AbbreviateScore(7008, 6), _rig.Hud.crownText.Text);
    }

    [Fact]
    public void AHigherBestFromAnEarlierGameIsNotLowered()
    {
        _rig.WithProfile(EndedBoard, score: 500, best: 9000).Open();
        _rig.Seconds(0.5f);

        EndThroughTheScreens().onBtnPlay();
        _rig.Seconds(0.5f);

        Assert.Equal(9000, GameRig.Parse(_rig.App.Db.GetUserProfile()!.maxScore));
    }
}
