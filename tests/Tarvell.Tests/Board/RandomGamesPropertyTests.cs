/*
 * Plays random games and checks after each shot that the board is settled, that the score has not
 * fallen and that the saved text loads back to the same state. CsCheck draws a seed and a
 * configuration, PlayAndCheck runs the game, and CheckSettled loads each saved text into a second
 * engine that plays no shots of its own. A second class plays thousands of shots and measures that
 * they allocate nothing, with small scores and with huge ones.
 */
using System.Numerics;
using CsCheck;
using Tarvell.Board;

namespace Tarvell.Tests.Board;

public class RandomGamesPropertyTests
{
    /// <summary>
    /// Counts turns of the loop, so taking the second chance uses one up as well.
    /// </summary>
    private const int MaxShotsPerGame = 120;

    [Fact]
    public void EveryCompletedCycleLeavesASettledBoardThatSavesAndLoadsBack()
    {
        // Half the games merge whenever a lane's last block matches the current one, so they climb high
        // enough to move the window and eliminate; the others shoot anywhere and fill up fast.
        Gen.Select(Gen.Int, Gen.Bool, Gen.Int[0, 3], Gen.Bool, Gen.Bool)
            .Sample((seed, scan, level, slot, greedy) => PlayAndCheck(seed, greedy, BoardConfig.Default with
            {
                WholeBoardScanAfterChain = scan,
                BlockProbLevel = level,
                NextBlockVisible = slot,
            }), seed: "4MJsukniY779", iter: 2000, threads: 1);
    }

    private static void PlayAndCheck(int seed, bool greedy, BoardConfig config)
    {
        var game = new BoardEngine(seed, config);
        // The seed always differs from the game's, so a copy that agrees after loading owes it to
        // the text and not to an equal run of random numbers.
        var copy = new BoardEngine(seed ^ 0x5bd1e995, config);
        // Lanes come from their own generator and take no numbers from the engine's draws.
        var lanes = new Random(seed);
        var score = BigInteger.Zero;
        var secondChanceTaken = false;
        for (var shot = 0; shot < MaxShotsPerGame; shot++)
        {
            if (game.IsGameOver)
            {
                Assert.All(Enumerable.Range(0, 5), lane => Assert.False(game.Rules.IsPlacementPossible(lane)));
                // The first game over is answered with the second chance; the next one ends the
                // run.
                if (secondChanceTaken)
                    return;
                secondChanceTaken = true;
                var before = BlockCount(game);
                Assert.True(game.TakeSecondChance());
                // At most, not exactly: blocks that meet after the removal can merge and lower the
                // count further.
                Assert.True(BlockCount(game) <= before - BoardRules.SecondChanceRemovals);
                CheckSettled(game, copy, ref score);
                continue;
            }
            var lane = greedy ? MatchingLane(game) : -1;
            if (lane < 0)
                lane = lanes.Next(5);
            // Steps to the next lane, wrapping from 4 to 0, until one takes the block. It ends
            // because a game that is not over has at least one such lane.
            while (!game.Rules.IsPlacementPossible(lane))
                lane = (lane + 1) % 5;
            Assert.True(game.Shoot(lane));
            CheckSettled(game, copy, ref score);
        }
    }

    /// <summary>
    /// Turns a flat index into row and column: with five columns, index 7 is row 1, column 2.
    /// </summary>
    private static int BlockCount(BoardEngine game) =>
        Enumerable.Range(0, BoardRules.CellCount).Count(i => game[i / BoardRules.Cols, i % BoardRules.Cols] != 0);

    /// <summary>
    /// Returns the lowest lane whose last block equals the current one, or -1. An empty lane has
    /// its first free row at 0 and is passed over, as there is no row above it to read.
    /// </summary>
    private static int MatchingLane(BoardEngine game)
    {
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            var row = game.Rules.FirstFreeRow(col);
            if (row > 0 && game[row - 1, col] == game.CurrentExp)
                return col;
        }
        return -1;
    }

    /// <summary>
    /// Runs after every completed cycle. The score is passed by reference so that each call
    /// compares with the one before and then stores its own.
    /// </summary>
    private static void CheckSettled(BoardEngine game, BoardEngine copy, ref BigInteger score)
    {
        var fault = FirstFault(game);
        Assert.True(fault is null, fault);
        Assert.InRange(game.CurrentExp, game.WinMin, game.MaxExp);
        Assert.Equal(game.WinMin + 5, game.WinMax);
        Assert.True(game.Score >= score, "the score fell");
        score = game.Score;

        var saved = game.SaveGame();
        Assert.True(copy.LoadSavedGame(saved));
        Assert.Equal(saved, copy.SaveGame());
        // The saved text has no key for a game over, so the copy must work it out from the board
        // and the current block.
        Assert.Equal(game.IsGameOver, copy.IsGameOver);
    }

    /// <summary>What is wrong with a settled board, or null.</summary>
    private static string? FirstFault(BoardEngine game)
    {
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            // Row 7 only takes a block for the length of a merge and must be empty once the board
            // has settled.
            if (game[7, col] != 0)
                return $"overflow cell of lane {col} holds a block";
            // Lanes fill from row 0 without holes, so a block found after an empty cell of the
            // same lane is a fault.
            var seenGap = false;
            for (var row = 0; row < BoardRules.Rows; row++)
            {
                var exp = game[row, col];
                if (exp == 0)
                {
                    seenGap = true;
                    continue;
                }
                if (seenGap)
                    return $"lane {col} has a gap above row {row}";
                if (exp < game.WinMin || exp > game.MaxExp)
                    return $"block {exp} at ({row}, {col}) is outside {game.WinMin}..{game.MaxExp}";
                // Looking only at the next row and the next column meets each pair of neighbours
                // once; the bounds tests keep the last row and column from reading outside.
                if (row + 1 < BoardRules.Rows && game[row + 1, col] == exp)
                    return $"equal blocks at ({row}, {col}) and the cell below";
                if (col + 1 < BoardRules.Cols && game[row, col + 1] == exp)
                    return $"equal blocks at ({row}, {col}) and the cell to its right";
            }
        }
        return null;
    }
}

/// <summary>
/// The byte counter used here covers the calling thread only, which is enough because the shots run
/// on the test's own thread.
/// </summary>
public class ShotAllocationTests
{
    [Fact]
    public void ShotsDoNotAllocateWhileTheScoreFitsIn64Bits()
    {
        var game = new BoardEngine(77);
        var lanes = new Random(77);
        void Play(int shots)
        {
            for (var i = 0; i < shots; i++)
            {
                // New games start inside the measured run too, so starting one must not allocate
                // either.
                if (game.IsGameOver)
                    game.NewGame();
                var lane = lanes.Next(5);
                while (!game.Rules.IsPlacementPossible(lane))
                    lane = (lane + 1) % 5;
                game.Shoot(lane);
            }
        }
        Play(2_000); // warm up: the event buffer reaches its size

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(5_000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Confirms the premise: the score at the end of the run is still in the 64-bit range.
        Assert.True(game.Rules.ScoreFitsIn64Bits);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ShotsDoNotAllocateWithScoresPast2To200()
    {
        // Games that start at a block of 2^300 merge blocks that size from the first shots on.
        var game = new BoardEngine(78);
        game.NewGame(startExp: 300);
        var lanes = new Random(78);
        var lowest = BigInteger.One << 200;
        var shotsPastTheMark = 0;
        void Play(int shots)
        {
            for (var i = 0; i < shots; i++)
            {
                if (game.IsGameOver)
                    game.NewGame(startExp: 300);
                var lane = lanes.Next(5);
                while (!game.Rules.IsPlacementPossible(lane))
                    lane = (lane + 1) % 5;
                game.Shoot(lane);
            }
        }
        Play(2_000);

        var allocated = 0L;
        // Shots are measured one at a time so that the score can be read between two measurements.
        for (var i = 0; i < 5_000; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Play(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (game.Score > lowest) // read outside the measured shot: making the value may allocate
                shotsPastTheMark++;
        }

        // Keeps the test from passing on small scores: more than 4,000 of the 5,000 measured shots
        // must end with a score above 2^200.
        Assert.True(shotsPastTheMark > 4_000, $"only {shotsPastTheMark} shots were played past 2^200");
        Assert.Equal(0, allocated);
    }
}
