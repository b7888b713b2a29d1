/*
 * Tests two pooled board effects on a headless stage: the trails that run from absorbed blocks to
 * their anchor, and the effects that fade destroyed blocks out. Both pools grow when too few
 * members are free, and take members back once their time is over.
 */
using System.Numerics;
using Tarvell.Board.View;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Board;

[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public class MergeTrailsTests
{
    [Theory]
    [InlineData(2, 2, 2, 1, -90f)] // left of the anchor
    [InlineData(2, 2, 2, 3, 90f)]  // right of it
    [InlineData(2, 2, 3, 2, 0f)]   // below: the trail points down
    [InlineData(2, 2, 1, 2, 180f)] // above
    public void TrailLiesOnTheSideTheBlockCameFrom(int anchorRow, int anchorCol, int row, int col, float degrees) =>
        Assert.Equal(degrees, MergeTrails.RotationFor(anchorRow, anchorCol, row, col));

    [Fact]
    public void PoolCreatesOnlyTheMissingTrailsAndFreesThemAfterTheirMove()
    {
        var host = new HeadlessHost();
        var trails = host.Stage.Add(new MergeTrails());
        host.Step();
        // Leaves one free trail, so the run of three below has to create two.
        trails.EnsureFree(1);
        Assert.Equal(1, trails.Count);

        trails.Run(Vector2.Zero, 1, 1, 4, [(1, 0, 3), (1, 2, 3), (2, 1, 3)]);
        host.Step();

        Assert.Equal(3, trails.Count); // two new ones beside the free one
        Assert.Equal(0, trails.FreeCount);
        // The extra 0.05 s keeps the check clear of the exact end of the move.
        host.StepSeconds(MergeTrails.MoveSeconds + 0.05f);
        Assert.Equal(3, trails.FreeCount);
        trails.Run(Vector2.Zero, 1, 1, 4, [(1, 0, 3)]);
        Assert.Equal(3, trails.Count);
    }
}

/// <summary>
/// The effects here report back through a callback, which must not come before EffectSeconds have
/// passed.
/// </summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public class DestroyEffectsTests
{
    [Fact]
    public void EachBlockGetsItsOwnEffectAndIsReportedWhenItEnds()
    {
        var host = new HeadlessHost();
        var effects = host.Stage.Add(new DestroyEffects());
        var a = host.Stage.Add(new Node("a"));
        var b = host.Stage.Add(new Node("b"));
        host.Step();
        var done = new List<Node>();

        effects.Run(a, Colour.White, done.Add);
        effects.Run(b, Colour.White, done.Add);
        host.Step();
        Assert.Equal(2, effects.Count);
        // Stops just short of the end; the next 0.1 s crosses it.
        host.StepSeconds(DestroyEffects.EffectSeconds - 0.05f);
        Assert.Empty(done);
        host.StepSeconds(0.1f);

        Assert.Equal([a, b], done);
        Assert.Equal(0f, a.Alpha, 3);
        effects.Run(a, Colour.White, done.Add);
        Assert.Equal(2, effects.Count); // a free effect is used again
    }
}
