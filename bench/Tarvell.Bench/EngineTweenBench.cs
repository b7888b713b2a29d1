/*
 * Measures one engine frame under a steady tween load. Setup hangs one inner node on each of 200
 * panels, starts five looping tweens on it and runs the engine in. TweenFrame then advances that
 * same engine by 1/60 s per call, so animation state carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvell.Engine.Core;

namespace Tarvell.Bench;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>One frame of the engine with 200 nodes and 1,000 endless tweens running on them.</summary>
[MemoryDiagnoser]
public class EngineTweenBench
{
    private Engine _engine = null!;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new ManualClock(new DateTime(2026, 1, 1)));
        var root = _engine.Stage.Add(new Node("root"));
        for (int i = 0; i < 200; i++)
        {
            var panel = root.Add(new Node("panel" + i) { Size = new Vector2(100, 100), RaycastTarget = true });
            var n = panel.Add(new Node("n" + i) { Size = new Vector2(50, 50) });
            n.MoveTo(new Vector2(i, 300), 1.3f).SetLoops(-1, LoopType.Yoyo);
            n.ScaleTo(1.5f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
            n.SpinForever(360f, 2f);
            n.FadeTo(0.2f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            n.TweenValue(0f, 1f, 1.1f, v => _sink = v).SetEase(Ease.OutElastic).SetLoops(-1);
        }
        // About two seconds, longer than the slowest yoyo leg (1.3 s), so those tweens have turned
        // round before measuring starts.
        for (int i = 0; i < 120; i++) _engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void TweenFrame() => _engine.RunFrame(1f / 60f);

    public float Sink => _sink;
}
