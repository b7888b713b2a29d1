/*
 * Tests the swap and doubling overlays on small boards written as rows of exponents, where 3
 * stands for a block of 8. Each test opens a rig, starts the power-up through the board's click
 * handler, taps blocks and lets the board settle. It then compares the rules, the blocks shown and
 * the booked charges, since an overlay can close without a charge. Open must come before Swap,
 * which works on the rig kept in the field.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Board.View.PowerUps;

namespace Tarvell.Tests.Game.PowerUps;

public sealed class SwapAndDoublingTests : IDisposable
{
    private PowerUpRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Keeps the rig in the field so that Dispose can release it; call it once per test. The
    /// preference is written in `before`, ahead of the scene's opening.
    /// </summary>
    private PowerUpRig Open(string[] rows) =>
        _rig = new PowerUpRig(rows, current: 1, stars: 5000, before: g => g.App.Prefs.SetInt(PrefsKeys.DoubleDemoVideo, 2));

    /// <summary>
    /// The 20 frames let the overlay open before the first tap, and the 10 between the taps let the
    /// first choice register. Both cells must hold blocks, or the rig's At throws.
    /// </summary>
    private void Swap(int r1, int c1, int r2, int c2)
    {
        _rig!.Board.onPowerUpSwapClick();
        _rig.Step(20);
        _rig.Tap(r1, c1);
        _rig.Step(10);
        _rig.Tap(r2, c2);
        _rig.Settle();
    }

    [Fact]
    public void SwappingAFourAndAnEightExchangesThemChargesAndEachMergesWithItsNewNeighbours()
    {
        // The 4 goes next to the 4 of lane 1, the 8 under the 8 of lane 0.
        var rig = Open(["3 2 . . .", "2 3 . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        // After the exchange row 0 reads 2 2 and row 1 reads 3 3, so both pairs can merge and
        // fewer than the four starting blocks remain.
        Swap(1, 0, 0, 0);

        Assert.Single(rig.Charges(), c => c.Name == "Swap");
        Assert.Equal(1, rig.QuestReports);
        Assert.True(rig.Rules().Count(e => e != 0) < 4);   // they merged
        Assert.Equal(rig.Rules(), rig.Shown());
        Assert.True(rig.Board.InputsEnabled);
    }

    [Fact]
    public void SwappingTwoEightsExchangesThemOnTheBoardAndChargesNothing()
    {
        var rig = Open(["3 5 3 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        var (left, right) = (rig.At(0, 0), rig.At(0, 2));
        Swap(0, 0, 0, 2);

        // Equal values would look the same either way, so the block objects are compared: each has
        // moved to the other's cell, and the name follows the new cell.
        Assert.Same(right, rig.At(0, 0));
        Assert.Same(left, rig.At(0, 2));
        Assert.Equal("[0, 0]", right.Name);
        Assert.Empty(rig.Charges());
        // The overlay closes as after any swap, yet nothing is booked, so a close is no proof of a
        // charge.
        Assert.Equal(1, rig.Overlays.swap.Closes);
        Assert.Equal(rig.Rules(), rig.Shown());
    }

    [Fact]
    public void BackAfterOneTapHandsOverThatBlockAtItsSizeAndLeavesTheBoard()
    {
        var rig = Open(["3 5 6 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        var before = rig.Rules();
        var swap = rig.Overlays.swap;
        rig.Board.onPowerUpSwapClick();
        rig.Step(20);
        rig.Tap(0, 1);
        Assert.True(swap.marqueeAnimators[0].Play);
        Assert.Equal(rig.At(0, 1).WorldPosition, swap.marqueeAnimators[0].WorldPosition);
        Assert.False(swap.marqueeAnimators[1].Play);
        // Two frames leave the chosen block between sizes. The scale of one asserted below
        // therefore shows that Back restores it instead of the bounce having run out.
        rig.Step(2);   // mid-bounce

        rig.Game.Back();
        rig.Settle();

        Assert.Equal([rig.At(0, 1)], swap.selectedBlocks);
        Assert.Equal(Vector2.One, rig.At(0, 1).Scale);
        Assert.Equal(before, rig.Rules());
        Assert.Equal(before, rig.Shown());
        Assert.Empty(rig.Charges());
        Assert.All(swap.marqueeAnimators, m => Assert.False(m.Play));
    }

    [Fact]
    public void ABlockCannotBeChosenTwice()
    {
        var rig = Open(["3 5 6 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        rig.Board.onPowerUpSwapClick();
        rig.Step(20);
        rig.Tap(0, 1);
        rig.Step(20);
        // The second tap neither completes a swap with the block itself nor takes back the choice:
        // one block stays selected and the overlay waits.
        rig.Tap(0, 1);
        rig.Step(20);

        Assert.Single(rig.Overlays.swap.selectedBlocks);
        Assert.True(rig.Overlays.swap.IsOpen);
    }

    [Fact]
    public void BothBlocksAtTheHighestAreRefusedAndOneBelowDoublesAndMergesWithThem()
    {
        // The game's highest is 32 (two of them); the 16 between them becomes a third 32 and they merge.
        var rig = Open(["5 4 5 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        var doubling = rig.Overlays.block2x;
        // The rig derives this highest exponent from the largest cell, here 5. A 5 may not double
        // to 6, while the 4 may become 5.
        Assert.Equal(5, rig.Game.Profile.exp);
        rig.Board.onPowerUpBlock2xClick();
        rig.Step(20);

        // A refusal shows the message but takes no target and keeps the overlay open, so the same
        // overlay can still serve the tap on the 4.
        foreach (var col in new[] { 0, 2 })
        {
            rig.Tap(0, col);
            rig.Step(5);
            Assert.Equal(PowerUpBlock2x.HighestRefusal, doubling.notification.msgText.Text);
            Assert.True(doubling.IsOpen);
            Assert.False(doubling.TargetTaken);
        }
        Assert.Equal(5, rig.Board.Rules[0, 0]);

        rig.Tap(0, 1);
        rig.Settle();

        Assert.Single(rig.Charges(), c => c.Name == "Block2x");
        Assert.Equal(1, doubling.Closes);
        Assert.Equal(7, rig.Board.Rules[0, 1]);            // three 32s make a 128
        Assert.Equal(7, rig.Board.maxBlockExp);
        Assert.Equal(rig.Rules(), rig.Shown());
    }

    [Fact]
    public void BackAfterARefusalChargesNothing()
    {
        var rig = Open(["5 4 . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        rig.Board.onPowerUpBlock2xClick();
        rig.Step(20);
        rig.Tap(0, 0);
        rig.Step(5);
        rig.Game.Back();
        rig.Settle();

        Assert.Empty(rig.Charges());
        // Closes goes up on a cancelled overlay too, so the empty charge list is what shows that
        // nothing was paid.
        Assert.Equal(1, rig.Overlays.block2x.Closes);
        Assert.Equal(4, rig.Board.Rules[0, 1]);
    }
}
