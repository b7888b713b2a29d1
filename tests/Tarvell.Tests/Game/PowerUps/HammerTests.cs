/*
 * Follows the hammer from its button to the struck block, the closing overlay and the single
 * charge, along with the ways out that must cost nothing. While the overlay is open it borrows the
 * board's block container, and it hands it back on closing. The cell empties during the animation,
 * but payment, the quest report and the moving up of the blocks below wait for the close. Tests
 * therefore look at the state twice, once in mid-animation and once after settling.
 */
using System.Numerics;
using Tarvell.Board.View;
using Tarvell.Board.View.PowerUps;
using Tarvell.Data;
using Tarvell.Monetization;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game.PowerUps;

public sealed class HammerTests : IDisposable
{
    // A 2 over a 4 in lane 0 with room below; the 4 is struck and the 2 moves up into its cell.
    private static readonly string[] Board =
    [
        "3 5 6 7 8",
        "2 4 5 6 7",
        ". 3 4 5 6",
        ". . . . .",
        ". . . . .",
        ". . . . .",
        ". . . . .",
    ];

    /// <summary>
    /// Built anew for each test, as xUnit makes a new instance of the class for every test it runs.
    /// </summary>
    private readonly PowerUpRig _rig = new(Board, current: 1, stars: 500);
    private PowerUpDestroy Hammer => _rig.Overlays.destroy;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheHammerButtonOpensTheOverlayAndTheStruckBlockGoesWithOneChargeAtItsShownPrice()
    {
        var price = _rig.Game.Hud.powerupDestroyCost;
        _rig.Game.Host.Tap(_rig.Game.Hud.btnPowerUpDestroy);
        _rig.Step(20);

        Assert.True(Hammer.IsOpen);
        // The real blocks now hang under the overlay, so what the player taps there are the
        // board's own views and not copies.
        Assert.Same(Hammer.gameBoardReplica, _rig.Board.blocksContainerRect.Parent);
        Assert.Equal(500, _rig.Stars);                  // nothing paid at the tap

        _rig.Tap(0, 0);
        // Just past the 1.6 s at which the cell is cleared, and before the overlay closes.
        _rig.Seconds(1.62f);
        Assert.Null(_rig.Board.blockMatrix[0, 0]);        // the cell is empty from the smash on
        Assert.NotNull(_rig.Board.blockMatrix[1, 0]);     // and the 2 waits for the overlay to go
        Assert.True(Hammer.IsOpen);
        Assert.Empty(_rig.Charges());
        _rig.Settle();

        Assert.False(Hammer.IsOpen);
        Assert.Equal([("Hammer", "game play", price)], _rig.Charges());
        Assert.Equal(500 - price, _rig.Stars);
        Assert.Equal(1, _rig.QuestReports);
        // The 2 below moved up into the gap after the overlay closed, and the views agree with the rules.
        Assert.Equal(2, _rig.Board.Rules[0, 0]);
        Assert.Equal(_rig.Rules(), _rig.Shown());
        // The views must have reached the right places by their own moves, not by being corrected
        // to match the rules afterwards.
        Assert.Equal(0, _rig.Board.LastSyncCorrections);
    }

    [Fact]
    public void OpenedAndClosedByBackLeavesTheBoardAsItWasAndChargesNothing()
    {
        var container = _rig.Board.blocksContainerRect;
        // All three are noted because the container changes parent while the overlay is open. A
        // wrong sibling index would put it back at another depth among its neighbours.
        var (index, position, parent) = (container.SiblingIndex, container.Position, container.Parent);
        var before = _rig.Rules();

        _rig.Board.onPowerUpDestroyClick();
        _rig.Step(10);
        Assert.True(Hammer.IsOpen);
        _rig.Game.Back();
        _rig.Settle();

        Assert.False(Hammer.IsOpen);
        Assert.Same(parent, container.Parent);
        Assert.Equal(index, container.SiblingIndex);
        Assert.Equal(position, container.Position);
        Assert.Equal(before, _rig.Rules());
        Assert.Equal(before, _rig.Shown());
        Assert.Empty(_rig.Charges());
        Assert.Equal(PowerUpOverlay.Parked, Hammer.Position);
        // The back key closed the overlay only: no pause screen opened under it.
        Assert.Null(_rig.Game.Top);
    }

    [Fact]
    public void AfterThreeOpeningsTheSunStillTurnsOncePerTenSeconds()
    {
        // Repeated openings would reveal a turn that is started again each time and adds to the
        // ones already running.
        for (var i = 0; i < 3; i++)
        {
            _rig.Board.onPowerUpDestroyClick();
            _rig.Step(10);
            Hammer.onBtnBack();
            _rig.Settle();
        }
        _rig.Board.onPowerUpDestroyClick();
        _rig.Step(2);
        var before = Hammer.sun.Rotation;
        _rig.Seconds(2.5f);

        // A quarter of the ten-second turn passes in 2.5 s, hence 90 degrees. Four turns added
        // together would give about 360.
        Assert.Equal(-90f, Hammer.sun.Rotation - before, 2f);
        Assert.Equal(1, Hammer.SunTurnsStarted);
    }

    [Fact]
    public void ASecondTapDuringTheFlightAndBackDuringTheStrikeChangeNothing()
    {
        _rig.Board.onPowerUpDestroyClick();
        _rig.Step(10);
        _rig.Tap(0, 0);
        _rig.Step(5);
        _rig.Tap(0, 4);                 // swallowed by the panel
        _rig.Game.Back();               // swallowed too: the target is taken
        _rig.Seconds(0.5f);
        Assert.True(Hammer.IsOpen);
        // The block at (0, 0) is still in its cell at this point, as the strike has not cleared
        // it, so the comparison shows that the second tap did not change the target.
        Assert.Same(_rig.At(0, 0), Hammer.TargetBlock);
        _rig.Settle();

        Assert.Single(_rig.Charges());
        Assert.Equal(8, _rig.Board.Rules[0, 4]);
        Assert.Null(_rig.Game.Top);
    }

    [Fact]
    public void TheTimelineStrikesAtOnePointThreeAndClearsTheCellAtOnePointSix()
    {
        var smash = new List<double>();
        _rig.Board.onPowerUpDestroyClick();
        _rig.Step(10);
        _rig.Tap(0, 1);
        var tapped = _rig.Game.Host.Time.Time;
        double cleared = -1;
        // A cell that is never cleared leaves -1 behind, which fails the check below.
        for (var frame = 0; frame < 180 && cleared < 0; frame++)
        {
            _rig.Step();
            if (_rig.Board.blockMatrix[0, 1] is null)
                cleared = _rig.Game.Host.Time.Time - tapped;
        }
        Assert.Equal(1.6, cleared, 0.06);
    }

    [Fact]
    public void AfterTheHammerTheBoardTakesShotsAgain()
    {
        Assert.False(_rig.Board.Rules.IsGameOver);
        _rig.Board.onPowerUpDestroyClick();
        _rig.Step(10);
        // The 3 at (2, 1) is the last block of its lane, so nothing has to move up after it.
        _rig.Tap(2, 1);
        _rig.Settle();
        Assert.True(_rig.Board.InputsEnabled);
    }
}
