/*
 * Runs a scene of 100 nodes, each with three endless tweens and a routine, while a press is
 * dragged across it, and expects 60 such frames to allocate no managed memory on this thread.
 */
using System.Numerics;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public class FrameAllocationTests
{
    [Fact]
    public void AWarmFrameWithTweensRoutinesAndADragAllocatesNothing()
    {
        var host = new HeadlessHost();
        var root = host.Stage.Add(new Node("root"));
        float sink = 0f;
        for (int i = 0; i < 100; i++)
        {
            var n = root.Add(new Node("n" + i) { Size = new Vector2(40, 40), RaycastTarget = true, Position = new Vector2(i * 5 - 250, 0) });
            n.MoveYTo(200, 1f).SetLoops(-1, LoopType.Yoyo);
            n.SpinForever(90, 1f);
            n.TweenValue(0, 1, 0.5f, v => sink = v).SetLoops(-1);
            n.StartRoutine(Forever());
        }
        host.PointerDown(0, 0);
        // These 120 frames run before the first reading so that one-time allocations, from first
        // calls and growing buffers, do not count against the measured frames.
        host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            host.PointerMove(i, i);
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.InRange(sink, 0f, 1f);

        static IEnumerable<Wait> Forever()
        {
            while (true)
            {
                yield return Wait.ForSeconds(0.1f);
                yield return Wait.ForFrames(2);
            }
        }
    }
}
