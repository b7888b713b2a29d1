/*
 * Tests the undo button and the hand that points at the hammer when the board fills up. Open
 * prepares the undo flag, the install date and the stored hint count before the scene opens, as
 * the tests depend on all three. The undo tests shoot once, with or without a merge, and check
 * whether the shot can be taken back. The hint tests shoot on a nearly full board and follow the
 * hand's loop counter and the count kept in the preferences.
 */
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;

namespace Tarvell.Tests.Game.PowerUps;

public sealed class UndoAndHintTests : IDisposable
{
    private PowerUpRig? _rig;

    public void Dispose() => _rig?.Dispose();

    private PowerUpRig Open(string[] rows, int current, int hammerDemo = 0) =>
        _rig = new PowerUpRig(rows, current: current, stars: 5000, before: g =>
        {
            Globals.isUndoFeatureActive = true;
            // Dated back on the game's own clock, so the undo's waiting time after install has
            // passed.
            g.App.Prefs.SetDate(PrefsKeys.InstallDt, g.App.Clock.Now.AddDays(-1));
            g.App.Prefs.SetInt(PrefsKeys.HammerDemo, hammerDemo);
        });

    private static readonly string[] Small = ["3 5 6 7 8", "2 4 . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."];

    [Fact]
    public void AShotThatMergedNothingCanBeTakenBackForItsPrice()
    {
        var rig = Open(Small, current: 1);
        var hud = rig.Game.Hud;
        var slotBefore = rig.Board.Rules.SlotExp;
        // The 2 comes to rest at row 1 of lane 2, under a 64 and beside a 16, so nothing merges.
        rig.Game.Shoot(2);
        rig.Settle();
        rig.Seconds(0.6f);
        // The value that moved up when the 2 was shot. The undo makes the 2 current again, so this
        // value has to go back to the slot, as asserted below.
        var replaced = rig.Board.Rules.CurrentExp;

        Assert.True(hud.btnPowerUpUndo.Interactable);
        Assert.Equal(1f, hud.btnPowerUpUndoCvsGrp.Alpha, 0.02f);
        // The icon takes the background colour of the block that was shot, exponent 1. Comparing
        // bytes leaves out differences too small to show.
        Assert.Equal(BlockView.BackgroundOf(1).ToBytes(), hud.PowerUps.undo.icon.Colour.ToBytes());

        hud.btnPowerUpUndo.Press();
        rig.Step(10);
        Assert.True(rig.Board.isPowerUpActive);
        // The undo is booked while it still plays, unlike the overlays, which charge as they
        // close.
        Assert.Single(rig.Charges(), c => c.Name == "Undo");
        rig.Settle();

        Assert.False(rig.Board.isPowerUpActive);
        Assert.Equal(0, rig.Board.Rules[1, 2]);
        Assert.Equal(1, rig.Board.Rules.CurrentExp);
        Assert.Equal(1, rig.Board.CurrentBlock!.Exp);
        Assert.Equal(replaced, rig.Board.Rules.SlotExp);
        Assert.NotEqual(0, slotBefore);
        Assert.False(hud.btnPowerUpUndo.Interactable);
        Assert.Equal(rig.Rules(), rig.Shown());
    }

    [Fact]
    public void AShotThatMergedOffersNoUndo()
    {
        var rig = Open(Small, current: 2);
        rig.Game.Shoot(0);   // the 4 lands under the 4 of lane 0 and they merge
        rig.Settle();
        rig.Seconds(0.6f);

        Assert.False(rig.Game.Hud.btnPowerUpUndo.Interactable);
        // Calls the board's handler directly, past the disabled button, to show that the board
        // itself refuses as well.
        rig.Board.onPowerUpUndoClick();
        rig.Step(5);
        Assert.False(rig.Board.isPowerUpActive);
        Assert.Empty(rig.Charges());
    }

    // 27 blocks in the play rows, no equal neighbours; the 2 shot into lane 4 merges with nothing.
    private static readonly string[] NearlyFull =
    [
        "3 5 6 7 8",
        "2 4 5 6 7",
        "6 3 4 5 6",
        "5 7 3 4 5",
        "4 6 7 3 4",
        "3 5 6 . 3",
        ". . . . .",
    ];

    /// <summary>
    /// animLoopCount is 1 during the first loop and 2 during the second, and stands at 3 once the
    /// hand has stopped by itself. The stored count goes up by one only when the counter has passed
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, 0)]     // stopped by a tap in its first loop: not counted
    [InlineData(4.6f, 2, 1)]     // in its second loop
    [InlineData(9f, 3, 1)]       // ran both loops
    public void AFillingBoardShowsTheHammerHandOnceAndCountsItWhenMoreThanOneLoopBegan(float tapAfter, int loops, int counted)
    {
        var rig = Open(NearlyFull, current: 1);
        var hand = rig.Game.Hud.hammerDemoManager;
        var heard = new List<int>();
        rig.Game.Shoot(4);
        rig.Settle();
        Assert.True(hand.isAnimRunning);
        Assert.Same(rig.Game.Hud.btnPowerUpDestroy, hand.mainObject.Parent);

        rig.Seconds(tapAfter);
        // In the 9 s case the hand has already stopped, so no tap is made.
        if (hand.isAnimRunning)
            rig.Game.Host.Tap(300, 940);   // anywhere, here the top edge
        Assert.False(hand.isAnimRunning);
        Assert.Equal(loops, hand.animLoopCount);
        Assert.Equal(counted, rig.Game.App.Prefs.GetInt(PrefsKeys.HammerDemo, 0));

        // Once per scene: the next filling move shows nothing.
        rig.Game.Shoot(3);
        rig.Settle();
        Assert.False(hand.isAnimRunning);
    }

    [Fact]
    public void APlayerWhoSawTheHintTwiceNeverSeesItAgain()
    {
        // The board and the shot are those of the test above, so the stored count of 2 is what
        // keeps the hand away.
        var rig = Open(NearlyFull, current: 1, hammerDemo: 2);
        rig.Game.Shoot(4);
        rig.Settle();

        Assert.False(rig.Game.Hud.hammerDemoManager.isAnimRunning);
        Assert.False(rig.Game.Hud.canShowHammerDemo);
    }
}
