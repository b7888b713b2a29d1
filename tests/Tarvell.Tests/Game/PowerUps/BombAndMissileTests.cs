/*
 * Drives the bomb and missile overlays through a headless game rig and checks what they clear,
 * when, and at what charge. A test opens a rig on a written board, starts the power-up by calling
 * the board's click handler, steps frames until the overlay takes input, then taps or drags and
 * compares the block matrix, the rules and the recorded charges. Timing is read from the host's
 * clock, so the results depend on stepped frames and not on real time. The rig is kept in a field
 * so that disposal reaches it after the test.
 */
using System.Numerics;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Board.View.PowerUps;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Game.PowerUps;

public sealed class BombAndMissileTests : IDisposable
{
    // Six rows with no equal neighbours (a full seventh would end the game).
    private static readonly string[] Full7x5 =
    [
        "3 5 6 7 8",
        "2 4 5 6 7",
        "6 3 4 5 6",
        "5 7 3 4 5",
        "4 6 7 3 4",
        "3 5 6 7 3",
        ". . . . .",
    ];

    /// <summary>
    /// Stays null in tests that open no rig, such as the one for the blast square, so disposal has
    /// to allow for that.
    /// </summary>
    private PowerUpRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Stores the rig for disposal as well as returning it. A second call within one test would
    /// overwrite the first rig and leave it undisposed.
    /// </summary>
    private PowerUpRig Open(string[] rows, Action<GameRig>? before = null) => _rig = new PowerUpRig(rows, current: 1, stars: 2000, before: before);

    /// <summary>
    /// The square is three by three, centred on the hit cell and pushed back inside the matrix. Row
    /// 7 would start at 6, but is held at 5 so that rows 5 to 7 fit; column 4 is held at 2 in the
    /// same way, and row or column 0 at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(0, 3, 0, 2)]
    [InlineData(0, 4, 0, 2)]
    [InlineData(1, 0, 0, 0)]
    [InlineData(1, 1, 0, 0)]
    [InlineData(1, 3, 0, 2)]
    [InlineData(1, 4, 0, 2)]
    [InlineData(6, 0, 5, 0)]
    [InlineData(6, 1, 5, 0)]
    [InlineData(6, 3, 5, 2)]
    [InlineData(6, 4, 5, 2)]
    [InlineData(7, 0, 5, 0)]
    [InlineData(7, 1, 5, 0)]
    [InlineData(7, 3, 5, 2)]
    [InlineData(7, 4, 5, 2)]
    public void TheBlastSquareStaysInsideTheMatrix(int row, int col, int top, int left) =>
        Assert.Equal((top, left), PowerUpBomb.AreaOf(row, col));

    [Fact]
    public void ATappedCornerBlockLosesTheSquareInsideTheBoardAndTheCellsAreEmptyBeforeTheBoardHears()
    {
        var rig = Open(Full7x5);
        var bomb = rig.Overlays.bomb;
        rig.Board.onPowerUpBombClick();
        rig.Step(20);
        rig.Tap(0, 4);
        var tapped = rig.Game.Host.Time.Time;

        // Flight 0.35 s, aim 1 s, then the blast; the cells empty 0.264 s after it, the overlay closes at its end.
        var time = rig.Game.Host.Time;
        // -1 means not seen yet. The frame limit turns a cell that never empties into a failed
        // assertion instead of an endless loop.
        double blast = -1, cleared = -1;
        for (var frame = 0; frame < 240 && cleared < 0; frame++)
        {
            rig.Step();
            // The bomb jumping to its parking place is the visible sign of the blast. The first
            // such frame is kept, since the bomb may stay parked for many frames after it.
            if (blast < 0 && bomb.bomb.Position == PowerUpOverlay.PanelParking)
                blast = time.Time;
            if (rig.Board.blockMatrix[0, 4] is null)
                cleared = time.Time;
        }
        Assert.Equal(1.35, blast - tapped, 0.05);
        Assert.Equal(PowerUpBomb.ClearDelay, cleared - blast, 0.02);
        for (var r = 0; r < 3; r++)
            for (var c = 2; c < 5; c++)
                Assert.Null(rig.Board.blockMatrix[r, c]);
        // (0, 1) is just left of the square and (3, 4) just below it, so these two catch a blast
        // that reaches one cell too far.
        Assert.NotNull(rig.Board.blockMatrix[0, 1]);
        Assert.NotNull(rig.Board.blockMatrix[3, 4]);
        // The cells are already empty here while the overlay is open and nothing is charged; the
        // charge must follow the closing, not the blast.
        Assert.True(bomb.IsOpen);
        Assert.Empty(rig.Charges());
        rig.Settle();

        Assert.Single(rig.Charges(), c => c.Name == "Bomb");
        Assert.Equal(1, bomb.Closes);
        Assert.Equal(rig.Rules(), rig.Shown());
    }

    /// <summary>Drags the bomb so that it is let go at <paramref name="bombAt"/> (the bomb floats 1.5 world units over the finger).</summary>
    private static void DragBombTo(PowerUpRig rig, Vector2 bombAt)
    {
        var bomb = rig.Overlays.bomb;
        // The finger has to aim below the wanted spot by the bomb's own offset, because the
        // overlay judges the bomb's position and not the finger's.
        var finger = bombAt - new Vector2(0f, bomb.yOffset * BoardLayout.WorldUnit);
        rig.Game.Host.Drag(HeadlessHost.CentreOf(bomb.bomb), finger, steps: 8);
    }

    /// <summary>
    /// The limit itself still counts as a hit: 0.8 of a cell is used, 0.81 is not.
    /// </summary>
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0.81f, false)]
    public void ABombLetGoWithinPointEightOfACellGoesOffAndJustBeyondClosesUnusedAndFree(float distance, bool used)
    {
        var rig = Open(Full7x5);
        rig.Board.onPowerUpBombClick();
        rig.Step(20);
        // A cell in the last column is taken so that the sideways offset leads away from the
        // board; toward a neighbour, 0.81 would simply be near another cell.
        var cell = rig.Board.getBlockTargetPosition(0, 4);

        DragBombTo(rig, cell + new Vector2(distance * BoardLayout.WorldUnit, 0f));
        rig.Settle();

        Assert.Equal(used ? 1 : 0, rig.Charges().Count);
        // Both outcomes close the overlay once; the charge is what tells a used bomb from an
        // unused one.
        Assert.Equal(1, rig.Overlays.bomb.Closes);
        Assert.Equal(used ? 5 : 8, rig.Board.Rules[0, 4]);   // used: the 5 of row 3 moved up into the cleared square
    }

    [Fact]
    public void OnEqualDistancesTheCellFirstInRowMajorOrderIsTaken()
    {
        var rig = Open(Full7x5);
        // Both points lie exactly halfway between two cells. In row-major order (3, 1) comes
        // before (3, 2) and before (4, 1), so it must win both ties; a comparison that let a later
        // equal distance replace the earlier one would fail here.
        var between = (rig.Board.getBlockTargetPosition(3, 1) + rig.Board.getBlockTargetPosition(3, 2)) / 2f;
        var below = (rig.Board.getBlockTargetPosition(3, 1) + rig.Board.getBlockTargetPosition(4, 1)) / 2f;

        Assert.True(rig.Overlays.bomb.NearestCell(between, out var r1, out var c1));
        Assert.True(rig.Overlays.bomb.NearestCell(below, out var r2, out var c2));

        Assert.Equal((3, 1), (r1, c1));
        Assert.Equal((3, 1), (r2, c2));
    }

    [Fact]
    public void ABombLetGoOverAnEmptySquareCountsAsUsed()
    {
        var rig = Open(["3 5 6 7 8", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        rig.Board.onPowerUpBombClick();
        rig.Step(20);

        // Around (5, 2) the square covers rows 4 to 6 and columns 1 to 3, all empty on this board,
        // yet the drop is near a cell and is therefore charged.
        DragBombTo(rig, rig.Board.getBlockTargetPosition(5, 2));
        rig.Settle();

        Assert.Single(rig.Charges());
        Assert.Equal((5, 2), rig.Overlays.bomb.HitCell);
    }

    [Fact]
    public void AMissileInALaneOfSixTappedAtRowThreeFadesOutwardAtItsStagger()
    {
        var rig = Open(["3 . . . .", "4 . . . .", "5 . . . .", "6 . . . .", "7 . . . .", "8 . . . .", ". . . . ."]);
        var missile = rig.Overlays.missile;
        // A demo counter of 2 means both showings are spent, so no demo panel comes up over the
        // board. It has to be set before the opening that reads it.
        rig.Prefs(PrefsKeys.MissileDemoVideo, 2);
        rig.Board.onPowerUpBlockMissileClick();
        rig.Step(20);
        rig.Tap(3, 0);
        rig.Seconds(0.6f);

        var delays = Delays(missile);
        // The tapped block goes first, then the lane downward from it, then upward, at 0.2 s per
        // block away from the tap. Row 0 is three blocks off and so waits 0.6 s.
        Assert.Equal([((3, 0), 0f), ((4, 0), 0.2f), ((5, 0), 0.4f), ((2, 0), 0.2f), ((1, 0), 0.4f), ((0, 0), 0.6f)], delays);
        rig.Settle();
        Assert.All(rig.Rules(), exp => Assert.Equal(0, exp));
        Assert.Single(rig.Charges(), c => c.Name == "Missile");
    }

    [Fact]
    public void EmptyCellsAddNoDelayAlongTheRow()
    {
        var rig = Open([". 3 . 5 6", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        rig.Prefs(PrefsKeys.MissileDemoVideo, 2);
        rig.Board.onPowerUpBlockMissileClick();
        rig.Step(20);
        rig.Tap(0, 1);
        rig.Seconds(0.6f);

        // The gap at column 2 is skipped: column 3 waits 0.2 s and column 4 0.4 s, where counting
        // cells would give 0.4 and 0.6.
        Assert.Equal([((0, 1), 0f), ((0, 3), 0.2f), ((0, 4), 0.4f)], Delays(rig.Overlays.missile));
    }

    [Fact]
    public void AMissileAtTheTopLeftCornerFiresOnlyDownAndRight()
    {
        var rig = Open(Full7x5);
        rig.Prefs(PrefsKeys.MissileDemoVideo, 2);
        rig.Board.onPowerUpBlockMissileClick();
        rig.Step(20);
        rig.Tap(0, 0);
        // The rockets' times count cells and not blocks: six rows below at 0.2 s make 1.2 although
        // the last of them is empty, and four columns to the right make 0.8. Up and left have
        // nowhere to go and stay at 0.
        rig.Seconds(0.6f);

        // Index 0 flies down, 1 right, 2 up, 3 left.
        Assert.Equal([1.2f, 0.8f, 0f, 0f], rig.Overlays.missile.RocketSeconds.Select(s => MathF.Round(s, 3)));
    }

    /// <summary>
    /// Pairs cells and delays by index. Rounding to three decimals keeps float error out of the
    /// exact comparison with the expected list.
    /// </summary>
    private static List<((int, int), float)> Delays(PowerUpMissile missile)
    {
        var list = new List<((int, int), float)>();
        for (var i = 0; i < missile.ShotCells.Length; i++)
            list.Add((missile.ShotCells[i], MathF.Round(missile.ShotDelays[i], 3)));
        return list;
    }
}
