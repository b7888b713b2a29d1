/*
 * Drives BoardRules through moves of the block window, the milestone and announcement dialogs, the
 * game over, the second chance and the play clock. Most tests set up a board with the fixture,
 * make a move and read the state and the events it left. The dialogs come in a fixed order: a
 * milestone has to be answered before the window announcement opens, and closing that one removes
 * the blocks that fell below the window.
 */
using Tarvell.Board;
using Tarvell.Engine.Core;
using static Tarvell.Tests.Board.BoardFixture;
using K = Tarvell.Board.BoardEventKind;

namespace Tarvell.Tests.Board;

public class WindowAndGameEndTests
{
    [Theory]
    // window low end and highest block before the merge, exponent made, window after
    [InlineData(1, 10, 11, 2)]
    [InlineData(1, 12, 13, 2)]
    [InlineData(2, 12, 13, 2)]
    [InlineData(1, 13, 14, 3)]
    [InlineData(2, 13, 14, 3)]
    [InlineData(1, 9, 10, 1)]
    [InlineData(1, 19, 20, 8)]
    [InlineData(3, 15, 16, 4)]
    [InlineData(8, 20, 20, 8)] // equalling the highest block does not move the window
    [InlineData(3, 14, 15, 3)]
    public void WindowFollowsTheExponentAMergeMakes(int winMin, int maxBefore, int made, int winMinAfter)
    {
        // Shooting a block at its equal makes exactly the wanted exponent: for 14, a 13 meets a 13
        // in lane 0.
        var rules = Rules(current: made - 1, [$"{made - 1} . . . ."], winMin: winMin, maxExp: maxBefore);

        Assert.True(rules.Shoot(0));
        Assert.Equal(made, rules[0, 0]);
        Assert.Equal((winMinAfter, winMinAfter + 5), (rules.WinMin, rules.WinMax));

        // The announcement waits behind the milestone. Declining the double-up keeps the block at
        // the exponent just made.
        if (rules.PendingDialog == BoardDialog.Milestone)
            rules.AnswerMilestone(doubleUp: false);
        var announced = OfKind(rules, K.WindowAnnounced);
        if (winMinAfter == winMin)
        {
            Assert.Empty(announced);
            Assert.Equal(BoardDialog.None, rules.PendingDialog);
        }
        else
        {
            var a = Assert.Single(announced);
            // The event carries the highest exponent that left and the new top of the window: a
            // move from 1 to 3 gives 2 and 8.
            Assert.Equal((winMinAfter - 1, winMinAfter + 5), (a.Exp, a.Exp2));
            Assert.Equal(BoardDialog.WindowAnnouncement, rules.PendingDialog);
        }
    }

    [Fact]
    public void ClosingTheAnnouncementRemovesEveryBlockThatLeftTheGame()
    {
        // The two 10s make an 11 and move the window's low end to 2, so the two 1s must go. The 3
        // below the first of them then moves up to row 0.
        var rules = Rules(current: 10, ["10 1 2 . 1", ". 3 . . ."], maxExp: 10);
        rules.Shoot(0);
        Assert.Equal(BoardDialog.Milestone, rules.PendingDialog);
        Assert.Equal(11, Assert.Single(OfKind(rules, K.MilestoneReached)).Exp);
        rules.AnswerMilestone(doubleUp: false);

        Assert.True(rules.CloseWindowAnnouncement());

        Assert.Equal(Cells("11 3 2 . ."), Snapshot(rules));
        Assert.Equal(2, OfKind(rules, K.BlockDestroyed).Length);
        Assert.Equal(BoardRules.EliminationSeconds, Assert.Single(OfKind(rules, K.RemovalDone)).Delay);
        Assert.Single(OfKind(rules, K.EliminationCompleted));
        Assert.InRange(rules.CurrentExp, 2, 7);
        Assert.InRange(rules.SlotExp, 2, 7);
    }

    [Fact]
    public void MilestoneDoubleUpStepsTheBlockUpAndScoresItsNewValue()
    {
        var rules = Rules(current: 606, ["606 9 . . ."], winMin: 1, maxExp: 606);
        rules.Shoot(0); // 607, a new highest
        var before = rules.Score;

        Assert.True(rules.AnswerMilestone(doubleUp: true));

        Assert.Equal(BoardRules.InfinityExp, rules[0, 0]);
        // The doubled block scores its full new value of 2^608, on top of the 2^607 already
        // counted for the merge.
        Assert.Equal(before + System.Numerics.BigInteger.Pow(2, 608), rules.Score);
        Assert.Equal(BoardRules.InfinityExp, rules.MaxExp);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(13, 2)]
    [InlineData(14, 3)]
    [InlineData(15, 3)]
    [InlineData(16, 4)]
    [InlineData(20, 8)]
    public void ChosenStartBlockPlacesTheWindowWithoutAnnouncement(int start, int winMin)
    {
        var game = new BoardEngine(5);
        game.NewGame(start);

        // The current block is the chosen one even when it lies above the window: start 20 gives a
        // window of 8 to 13, and only the next block is drawn from it.
        Assert.Equal((winMin, winMin + 5, start, start), (game.WinMin, game.WinMax, game.MaxExp, game.CurrentExp));
        Assert.InRange(game.NextExp, winMin, winMin + 5);
        Assert.Empty(OfKind(game.Rules, K.WindowAnnounced));
        Assert.Equal(BoardDialog.None, game.Rules.PendingDialog);
    }

    // Rows 0 to 5 of a full board without equal neighbours; row 6 comes from each case.
    private static readonly string[] FullTop =
        ["9 8 9 8 9", "8 9 8 9 8", "9 8 9 8 9", "8 7 8 9 8", "7 5 7 5 7", "6 7 6 7 6"];

    [Theory]
    [InlineData("1 2 3 4 5", 3, false)] // the 8 can land in the overflow row under the 8 and merge
    [InlineData("1 2 3 4 5", 6, true)]
    [InlineData("1 2 3 4 .", 6, false)]
    [InlineData("2 1 2 1 2", 2, false)]
    [InlineData("2 1 2 1 2", 4, true)]
    public void GameIsOverWhenThePlayCellsAreFullAndNoLastBlockMatches(string lastRow, int current, bool over)
    {
        // A full board still takes a shot that matches a lane's last block: a current 3 fits under
        // the 3 in lane 2, while a 6 matches none of 1 2 3 4 5 and ends the game unless a cell is
        // free.
        var rules = Rules(current, [.. FullTop, lastRow], maxExp: 9);

        Assert.Equal(over, rules.IsGameOver);
        Assert.Equal(over, OfKind(rules, K.GameOver).Length == 1);
        Assert.Equal(!over, Enumerable.Range(0, 5).Any(rules.IsPlacementPossible));
    }

    [Fact]
    public void SecondChanceRemovesTheFifteenLowestTiesInRowMajorOrder()
    {
        // The current 4 matches no last block, so the game is over as soon as it is set up.
        var rules = Rules(4, [.. FullTop, "1 2 1 2 3"], maxExp: 9);
        Assert.True(rules.IsGameOver);

        Assert.True(rules.TakeSecondChance());

        // The order of the events is the order of removal: lowest exponent first, and equal ones
        // by row and then column.
        var removed = OfKind(rules, K.BlockShrunk).Select(e => (e.Row, e.Col)).ToArray();
        Assert.Equal(new[]
        {
            (6, 0), (6, 2), (6, 1), (6, 3), (6, 4),         // 1, 1, 2, 2, 3
            (4, 1), (4, 3), (5, 0), (5, 2), (5, 4),         // the 5s, then the 6s
            (3, 1), (4, 0), (4, 2), (4, 4), (5, 1),         // five of the six 7s; (5, 3) stays
        }, removed);
        Assert.Equal(BoardRules.ShrinkSeconds, Assert.Single(OfKind(rules, K.RemovalDone)).Delay);
        Assert.False(rules.IsGameOver);
        Assert.Equal(7, rules[4, 3]); // the 7 that stayed moved up into its lane's gap
        Assert.Single(OfKind(rules, K.CycleCompleted));
        Assert.True(rules.AcceptsShots);
    }

    [Fact]
    public void SecondChanceOnlyAfterAGameOver()
    {
        // The lane is far from full, so the call is refused and the board stays as it was.
        var rules = Rules(1, ["3 . . . ."], maxExp: 9);
        Assert.False(rules.TakeSecondChance());
        Assert.Equal(3, rules[0, 0]);
    }

    [Fact]
    public void PlayTimeStopsAtTheGameOverAndGoesOnAfterASecondChance()
    {
        // Time passes only through Advance, and each TickPlayTime brings the play time up to the
        // clock.
        var clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0));
        var rules = new BoardRules(BoardConfig.Default, new SeededRandom(1), clock: clock);
        var json = Json(Cells([.. FullTop, "1 2 1 2 3"]), current: 4, maxExp: 9, time: 100);
        Assert.True(rules.LoadSavedGame(json, out _));
        Assert.True(rules.IsGameOver);

        clock.Advance(TimeSpan.FromSeconds(30));
        rules.TickPlayTime();
        // The 30 s after the game over are not counted.
        Assert.Equal(100, rules.PlayTime);

        rules.TakeSecondChance();
        clock.Advance(TimeSpan.FromSeconds(2));
        rules.TickPlayTime();
        // 100 + 2: the second chance counts from its own moment on and does not catch up on the 30
        // s before it.
        Assert.Equal(102, rules.PlayTime, 3);

        rules.Pause();
        clock.Advance(TimeSpan.FromSeconds(50));
        // A tick during the pause must add nothing, and Resume must not add the 50 s later: only
        // the one second after it counts, which gives 103.
        rules.TickPlayTime();
        rules.Resume();
        clock.Advance(TimeSpan.FromSeconds(1));
        rules.TickPlayTime();
        Assert.Equal(103, rules.PlayTime, 3);
    }
}
