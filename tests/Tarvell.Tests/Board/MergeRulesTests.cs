/*
 * Pins down how BoardRules resolves a shot: where the block lands, which block of an equal group
 * absorbs the others, how waves follow one another, and what is scored and reported. The tests
 * build a board with the fixture's Rules, call Shoot with a lane, and compare the cells, the score
 * and the recorded events. Two tests go through LoadSavedGame instead, which queues the loaded
 * blocks and so starts merges at several places at once. Events come out in order with delays, so
 * their sequence is part of what is checked.
 */
using System.Numerics;
using Tarvell.Board;
using static Tarvell.Tests.Board.BoardFixture;
using K = Tarvell.Board.BoardEventKind;

namespace Tarvell.Tests.Board;

/// <summary>
/// Cells hold exponents: 3 stands for a block of 8, and a dot or 0 is an empty cell. Row 0 is the
/// top, and shots stack downwards from it. A centre that absorbs n equal blocks rises by n, and the
/// score grows by two to the power of the new exponent.
/// </summary>
public class MergeRulesTests
{
    [Fact]
    public void ShotUnderAnEqualBlockDisappearsIntoTheUpperBlock()
    {
        var rules = Rules(current: 3, ["3 . . . .", ". . . . ."], maxExp: 10);

        Assert.True(rules.Shoot(0));

        Assert.Equal(4, rules[0, 0]);
        Assert.Equal(0, rules[1, 0]);
        Assert.Equal(new BigInteger(16), rules.Score);
        var merge = Assert.Single(OfKind(rules, K.Merged));
        // Exp is the exponent before the merge, Exp2 the one after it, and Count the number of
        // blocks absorbed: 3 absorbs one and becomes 4, worth 16.
        Assert.Equal((0, 0, 3, 4, 1), (merge.Row, merge.Col, merge.Exp, merge.Exp2, merge.Count));
        var absorbed = Assert.Single(OfKind(rules, K.Absorbed));
        Assert.Equal((1, 0), (absorbed.Row, absorbed.Col));
        // The upper block is already at its final place, so nothing has to move.
        Assert.Empty(OfKind(rules, K.Moved));
    }

    /// <summary>
    /// The shot lands at (1,1), under the 4 and beside the 2. With no equal block above, the shot's
    /// own cell is the centre: 2 + 1 = 3, which scores 8.
    /// </summary>
    [Fact]
    public void HorizontalPairMergesIntoTheEvaluatedBlock()
    {
        var rules = Rules(current: 2, ["5 4 . . .", "2 . . . ."], maxExp: 10);

        Assert.True(rules.Shoot(1));

        Assert.Equal(Cells("5 4 . . .", ". 3 . . ."), Snapshot(rules));
        Assert.Equal(new BigInteger(8), rules.Score);
    }

    /// <summary>
    /// The shot at (1,1) has two equal neighbours and the 2 above it has one, so the shot is the
    /// centre, unlike a shot with a single equal block above. The merge empties (0,1), and the
    /// result then moves up.
    /// </summary>
    [Fact]
    public void ShotWithEqualBlocksAboveAndLeftTakesTwoStepsAndMovesUp()
    {
        var rules = Rules(current: 2, ["9 2 . . .", "2 . . . ."], maxExp: 10);

        Assert.True(rules.Shoot(1));

        // anchor exponent 2 + 2 absorbed = 4; the score is 2^(2 + 2) taken before the move up
        Assert.Equal(Cells("9 4 . . ."), Snapshot(rules));
        Assert.Equal(new BigInteger(16), rules.Score);
        var moved = Assert.Single(OfKind(rules, K.Moved));
        Assert.Equal((1, 1, 0), (moved.Row, moved.Col, moved.Row2));
    }

    [Fact]
    public void ShotSurroundedOnThreeSidesAbsorbsAllThree()
    {
        var rules = Rules(current: 2, ["9 2 9 . .", "2 . 2 . ."], maxExp: 10);

        Assert.True(rules.Shoot(1));

        // 2 plus three absorbed blocks gives 5, scoring 32. It is read at row 0 because the merged
        // block moves up into the cell emptied above it.
        Assert.Equal(5, rules[0, 1]);
        Assert.Equal(new BigInteger(32), rules.Score);
    }

    [Fact]
    public void NeighbourWithMoreEqualNeighboursBecomesTheCentre()
    {
        // Wave 1: 5+5 into the upper 5, 2+2 into the upper 2 (now a 3). The lane closes up and the new 3
        // touches only the 3 above it, which touches two more 3s: that block is the centre of wave 2.
        var rules = new BoardRules(BoardConfig.Default, new SeededRandom(1));
        var json = Json(Cells("9 5 9 . .", "3 5 3 . .", "8 3 8 . .", ". 2 . . .", ". 2 . . ."), current: 1, maxExp: 9);

        Assert.True(rules.LoadSavedGame(json, out _));

        var merges = OfKind(rules, K.Merged);
        Assert.Equal((1, 1, 3, 6, 3), (merges[2].Row, merges[2].Col, merges[2].Exp, merges[2].Exp2, merges[2].Count));
        Assert.Equal((0, 1, 6, 7, 1), (merges[3].Row, merges[3].Col, merges[3].Exp, merges[3].Exp2, merges[3].Count));
        Assert.Equal(Cells("9 7 9 . .", "8 . 8 . ."), Snapshot(rules));
        // In order: 5+5 makes a 6 (64), 2+2 makes a 3 (8), the centre 3 absorbs three and becomes
        // 6 (64), and that meets the 6 above and makes a 7 (128).
        Assert.Equal(new BigInteger(64 + 8 + 64 + 128), rules.Score);
    }

    [Fact]
    public void LaterMergeOfAWaveSeesTheEarlierMerge()
    {
        var rules = new BoardRules(BoardConfig.Default, new SeededRandom(1));
        // Loading queues every block in row-major order; (0,0)+(0,1) merge first, then (1,0) meets the new 2.
        var json = Json(Cells("1 1 3 . .", "2 5 . . .", "2 4 . . ."), current: 1, maxExp: 5);

        Assert.True(rules.LoadSavedGame(json, out _));

        var merges = OfKind(rules, K.Merged);
        Assert.Equal(2, merges.Length);
        Assert.Equal((0, 0, 1, 2, 1), (merges[0].Row, merges[0].Col, merges[0].Exp, merges[0].Exp2, merges[0].Count));
        // By now (0,0) is a 2, so the block at (1,0) has equal neighbours above and below. It
        // absorbs both and becomes 4 within the same wave. Judged on the loaded board, it would
        // have found just the one below.
        Assert.Equal((1, 0, 2, 4, 2), (merges[1].Row, merges[1].Col, merges[1].Exp, merges[1].Exp2, merges[1].Count));
        Assert.Single(OfKind(rules, K.WaveCompleted));
        Assert.Equal(Cells("4 5 3 . .", ". 4 . . ."), Snapshot(rules));
        Assert.Equal(new BigInteger(4 + 16), rules.Score);
    }

    /// <summary>
    /// The shot lands at (0,1) and takes the 1 beside it, making a 2. Lane 0 closes up, which
    /// brings its 2 to (0,0), next to the new one, and the second wave makes a 3.
    /// </summary>
    [Fact]
    public void TwoWaveChainReportsEachStepWithItsDelay()
    {
        var rules = Rules(current: 1, ["1 . . . .", "2 . . . ."], maxExp: 10);

        Assert.True(rules.Shoot(1));

        Assert.Equal(Cells(". 3 . . ."), Snapshot(rules));
        Assert.Equal(new BigInteger(4 + 8), rules.Score);
        // Drops the two kinds that say nothing about the steps of the chain. All others are
        // compared in exact order, so an extra event breaks this test.
        var sequence = rules.Events.ToArray()
            .Where(e => e.Kind is not (K.CurrentBlockDrawn or K.MaxBlockUpdated))
            .Select(e => (e.Kind, e.Delay)).ToArray();
        Assert.Equal(new (K, float)[]
        {
            (K.Placed, BoardRules.FlightSeconds(0)), (K.UndoWithdrawn, 0),
            (K.Merged, 0), (K.Absorbed, 0), (K.WaveCompleted, 0.35f),
            (K.Moved, 0), (K.Compacted, 0.16f),
            (K.Merged, 0), (K.Absorbed, 0), (K.WaveCompleted, 0.35f),
            (K.CycleCompleted, 0), (K.ChainCompleted, 0),
        }, sequence);
        var chain = Assert.Single(OfKind(rules, K.ChainCompleted));
        Assert.Equal(2, chain.Count);
    }

    /// <summary>
    /// With the fast animation off, a wave holds for 0.40 s instead of 0.35 s.
    /// </summary>
    [Fact]
    public void SpriteMergeAnimationWaitsLonger()
    {
        var config = BoardConfig.Default with { FastMergeAnimation = false };
        var rules = Rules(current: 3, ["3 . . . ."], maxExp: 10, config: config);

        rules.Shoot(0);

        Assert.Equal(0.40f, Assert.Single(OfKind(rules, K.WaveCompleted)).Delay);
    }

    /// <summary>
    /// Two absorbed blocks would lift 607 to 609. The cell stops at InfinityExp, but the score
    /// still adds the full 2^609, which is why it has to be a BigInteger.
    /// </summary>
    [Fact]
    public void InfinityIsTheCapButTheScoreIsNot()
    {
        var rules = Rules(current: 607, ["9 607 9 . .", "607 . . . ."], winMin: 1, maxExp: 607);

        Assert.True(rules.Shoot(1));

        Assert.Equal(BoardRules.InfinityExp, rules[0, 1]);
        Assert.Equal(BigInteger.Pow(2, 609), rules.Score);
        Assert.False(rules.ScoreFitsIn64Bits);
    }

    [Fact]
    public void FourAbsorbedInAChainIsAComboThreeIsNot()
    {
        var three = Rules(current: 2, ["9 2 9 . .", "2 . 2 . ."], maxExp: 10);
        three.Shoot(1);
        Assert.False(three.IsCombo);

        // two absorbed into the shot, then the two 3s that move up beside it
        var four = Rules(current: 1, ["1 . 1 . .", "3 . 3 . ."], maxExp: 10);
        four.Shoot(1);
        Assert.Equal(Cells(". 5 . . ."), Snapshot(four));
        Assert.True(four.IsCombo);
        // The first wave makes 1 + 2 = 3 and the second 3 + 2 = 5, so the absorbed blocks are
        // counted over the whole chain and not per wave.
        Assert.Equal(1, Assert.Single(OfKind(four, K.CycleCompleted)).Exp);
    }

    [Fact]
    public void OverflowRowTakesAnEqualShotOnlyAndMergesUpward()
    {
        // Rows 0 to 6 are full, so a shot can only go to row 7, and it is accepted there because
        // it equals the 3 at row 6 and merges into it at once.
        string[] fullLane = ["4 9 . . .", "5 . . . .", "6 . . . .", "7 . . . .", "8 . . . .", "9 . . . .", "3 . . . ."];
        var rules = Rules(current: 3, fullLane, maxExp: 10);

        Assert.True(rules.IsPlacementPossible(0));
        Assert.True(rules.Shoot(0));
        Assert.Equal(BoardRules.FlightSeconds(7), OfKind(rules, K.Placed)[0].Delay);
        Assert.Equal(4, rules[6, 0]);
        Assert.Equal(0, rules[7, 0]);

        // A 2 matches nothing at the bottom of the lane. A refused shot must leave the board, the
        // current block and the slot as they were.
        var refused = Rules(current: 2, fullLane, maxExp: 10);
        var before = Snapshot(refused);
        var next = refused.SlotExp;
        Assert.False(refused.Shoot(0));
        Assert.Equal(before, Snapshot(refused));
        Assert.Equal((2, next), (refused.CurrentExp, refused.SlotExp));
    }

    [Fact]
    public void ShotTakesTheSlotBlockAndRefillsTheSlot()
    {
        var rules = Rules(current: 2, [". . . . ."], maxExp: 10);
        // Read before the shot, which moves this block into the current place and draws another
        // for the slot.
        var slot = rules.SlotExp;

        rules.Shoot(0);

        Assert.Equal(2, rules[0, 0]);
        Assert.Equal(slot, rules.CurrentExp);
        Assert.InRange(rules.SlotExp, rules.WinMin, rules.WinMax);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WholeBoardScanAfterAChainRunsOnlyWithItsRow(bool scan)
    {
        // The easy start's opening puts 2s in without queueing them: beside the 2 at (0,1) they form a
        // group that no pass looks at until the scan after a chain finds it.
        var rules = Rules(current: 1, [". 1 . . ."], maxExp: 10,
            config: BoardConfig.Default with { WholeBoardScanAfterChain = scan });
        rules.SetUpEasyStartBoard();
        Assert.Equal(Cells("1 1 1 . 1"), Snapshot(rules));

        // The 1 lands under (0,4) and makes a 2 there. The scan then finds the three 1s, whose
        // middle one absorbs two and becomes 3; without the scan they stay.
        rules.Shoot(4); // merges into (0,4): a chain with merges

        if (scan)
        {
            Assert.Single(OfKind(rules, K.ReEvaluationNeeded));
            Assert.Equal(Cells(". 3 . . 2"), Snapshot(rules));
        }
        else
        {
            Assert.Empty(OfKind(rules, K.ReEvaluationNeeded));
            Assert.Equal(Cells("1 1 1 . 2"), Snapshot(rules));
        }
        // One cycle is reported either way: the scan's extra merges belong to the same cycle.
        Assert.Single(OfKind(rules, K.CycleCompleted));
    }
}
