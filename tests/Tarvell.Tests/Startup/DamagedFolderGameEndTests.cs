using SQLite;
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Screens;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Startup;

public sealed partial class DamagedFolderTests
{
    /// <summary>Full but for the last cell of lane 4; the 16 shot there merges with nothing, and the 8 after it fits nowhere.</summary>
    private static readonly string OneMoveFromTheEnd = Json(
        Cells(["9 8 9 8 9", "8 9 8 9 8", "9 8 9 8 9", "8 7 8 9 8", "7 5 7 5 7", "6 7 6 7 6", "1 2 1 2 ."]),
        current: 4, next: 3, maxExp: 9);

    public static TheoryData<string> WriteRefusals => new() { "read-only db.sqlite", "disk full on write", "unwritable data folder" };

    // The end of a game writes more than a save does (the deleted game, the session, the milestones'
    // counts, the day's quests): none of it may stop the game on a disk that takes no writes.
    [Theory]
    [MemberData(nameof(WriteRefusals))]
    public void A_game_played_to_its_end_on_a_disk_that_refuses_writes_goes_on_to_the_next_game_and_quits_cleanly(string damage)
    {
        var (player, _) = FirstRun();
        var dbBefore = File.ReadAllBytes(DbPath);
        if (damage == "read-only db.sqlite") Lock(DbPath);
        if (damage == "unwritable data folder") Lock(Folder);

        using var game = new RealGame(Folder).PastTheTutorial();
        if (damage == "disk full on write")
            DatabaseManager.instance.WriteFault = () => SQLiteException.New(SQLite3.Result.Full, "database or disk is full");
        game.ToHome();
        Assert.Single(DismissNotices(game), n => n.StartsWith(UnsavedProgressNotice.Title));
        Assert.Equal(player, Globals.userProfile!.userId);
        Globals.userProfile.savedGame = OneMoveFromTheEnd;

        var board = game.ToBoard();
        game.Host.Tap(GameUIManager.instance!.startScreen);
        game.Host.StepSeconds(0.5f);
        Assert.True(board.TryShoot(4));
        game.Host.StepSeconds(1.5f);
        Assert.True(board.Rules.IsGameOver);
        var best = Globals.userProfile.MaxScoreValue;
        game.EndTheGame();

        // The next game is on the board, the best kept in play, and it plays and quits as any other.
        Assert.Equal(GameScene.Name, game.Scene);
        board = game.Host.Find<GameCore>("GameCore")!;
        Assert.False(board.Rules.IsGameOver);
        Assert.True(Globals.userProfile!.MaxScoreValue >= best);
        Assert.Equal(3, game.PlayShots(3));
        game.Quit();

        if (damage != "disk full on write")
            Assert.Equal(dbBefore, File.ReadAllBytes(DbPath));
        if (damage != "unwritable data folder")
            Assert.Contains(game.Log, l => l.StartsWith("Could not save the profile ("));
    }
}
