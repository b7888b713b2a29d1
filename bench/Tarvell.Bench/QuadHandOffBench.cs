using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Tarvell.Engine.Rendering;

namespace Tarvell.Bench;

/// <summary>
/// Handing a frame's quads to the driver (upload and draw calls), per quad: the busy scene's count,
/// 12-pixel quads in rows over the window, each frame presented before the next is filled. Needs a
/// display (xvfb-run with LIBGL_ALWAYS_SOFTWARE=1); under Mesa's software renderer the draw call
/// includes its triangle set-up and binning, which run on the calling thread.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 60)]
public class QuadHandOffBench
{
    private const int Quads = 3375;
    private QuadBatch _batch = null!;
    private UiAtlas _atlas = null!;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bench");
        _atlas = new UiAtlas();
        _atlas.Upload();
        _batch = new QuadBatch();
        Raylib.BeginDrawing();
    }

    [IterationSetup]
    public void NextFrame()
    {
        Raylib.EndDrawing();
        Raylib.BeginDrawing();
        _batch.BeginFrame(new QuadBatch.FrameClear(Color.Black, new Color(28, 32, 48, 255), 0, 0, 540, 960, 540, 960));
        _batch.SetClip(true, 0, 0, 540, 960);
        var white = _atlas.White;
        const int perRow = 45;
        for (var q = 0; q < Quads; q++)
        {
            var x = q % perRow * 12f;
            var y = q / perRow * 12.8f;
            var tint = new Color((byte)(q * 37), (byte)(q * 91), (byte)(q * 53), (byte)255);
            _batch.Quad(white.Texture, new Vector2(x, y), new Vector2(x, y + 12f), new Vector2(x + 12f, y + 12f), new Vector2(x + 12f, y),
                white.U0, white.V0, white.U1, white.V1, tint, tint, tint, tint);
        }
    }

    [Benchmark(OperationsPerInvoke = Quads)]
    public void HandOff() => _batch.Flush();

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.EndDrawing();
        _batch.Dispose();
        _atlas.Dispose();
        Raylib.CloseWindow();
    }
}
