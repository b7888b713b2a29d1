/*
 * Checks that an open power-up overlay lets the frame loop run without allocating managed memory.
 * Each test opens an overlay through the board and steps it past its one-off allocations. It then
 * compares the thread's allocation counter before and after 240 further frames.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Game.PowerUps;

/// <summary>An overlay in use costs the frame loop no garbage once it has warmed up.</summary>
public sealed class OverlayAllocationTests
{
    private static PowerUpRig Rig() => new(["3 5 6 7 8", "2 4 5 6 7", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."],
        before: g => g.App.Prefs.SetInt(PrefsKeys.MissileDemoVideo, 0));

    /// <summary>
    /// The counter covers the calling thread only. Whatever `each` allocates is counted too, as it
    /// runs inside the measured span, just before the step of its frame.
    /// </summary>
    private static long Allocated(PowerUpRig rig, int frames, Action<int>? each = null)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            each?.Invoke(i);
            rig.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(PowerUpTypes.HAMMER)]
    [InlineData(PowerUpTypes.SWAP)]
    [InlineData(PowerUpTypes.BOMB)]
    [InlineData(PowerUpTypes.BLOCK_2X)]
    [InlineData(PowerUpTypes.MISSILE)]
    public void AnOpenOverlayAllocatesNothingPerFrame(int type)
    {
        using var rig = Rig();
        switch (type)
        {
            case PowerUpTypes.HAMMER: rig.Board.onPowerUpDestroyClick(); break;
            case PowerUpTypes.SWAP: rig.Board.onPowerUpSwapClick(); break;
            case PowerUpTypes.BOMB: rig.Board.onPowerUpBombClick(); break;
            case PowerUpTypes.BLOCK_2X: rig.Board.onPowerUpBlock2xClick(); break;
            default: rig.Board.onPowerUpBlockMissileClick(); break;
        }
        rig.Step(20);
        // Only one block is tapped, as a second choice would carry out the swap and close the
        // overlay that the last assert needs open.
        if (type == PowerUpTypes.SWAP)
            rig.Tap(0, 1);   // a marquee runs
        rig.Step(240);       // warm-up: the idle loops have gone round

        // Long enough for the hammer's swing (1.65 s) and the swap icon's loop (1.2 s) to start again twice.
        Assert.Equal(0, Allocated(rig, 240));
        Assert.True(rig.Overlays.Of(type)!.IsOpen);
    }

    [Fact]
    public void DraggingTheBombAllocatesNothingPerFrame()
    {
        using var rig = Rig();
        rig.Board.onPowerUpBombClick();
        rig.Step(20);
        var input = rig.Game.Host.Engine.Input;
        var from = HeadlessHost.CentreOf(rig.Overlays.bomb.bomb);
        input.PointerDown(from);
        rig.Step();
        // The path repeats every 120 frames: x runs from -300 to 295 once while y runs from 100 to
        // 218 twice.
        Vector2 At(int i) => new(-300f + 5f * (i % 120), 100f + 2f * (i % 60));
        // One full round of the path as warm-up, its byte count dropped.
        Allocated(rig, 120, i => input.PointerMove(At(i)));

        Assert.Equal(0, Allocated(rig, 240, i => input.PointerMove(At(i))));
        Assert.True(rig.Overlays.bomb.isPointerDown);
    }
}
