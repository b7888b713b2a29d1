using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tarvell.DevTools;
using Tarvell.Engine.Core;
using Tarvell.Engine.Rendering;

namespace Tarvell.Bench;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>
/// The game's own work for a frame of the busy scene (500 visible blocks, labels and buttons):
/// the engine frame, and turning the tree into quads. Needs a display for the GL context
/// (run under xvfb-run with LIBGL_ALWAYS_SOFTWARE=1); the driver's part is not timed.
/// </summary>
[MemoryDiagnoser]
public class RenderFrameBench
{
    private Engine _engine = null!;
    private UiAtlas _atlas = null!;
    private NodeRenderer _renderer = null!;
    private readonly Letterbox _box = new(540, 960);

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "bench");
        _engine = new Engine(new ManualClock(new DateTime(2026, 1, 1)));
        var locator = new FontLocator();
        _atlas = new UiAtlas();
        var font = new FontAtlas(locator.FindBold(), locator.FindCjk(), _atlas);
        _engine.TextMeasurer = new RaylibTextMeasurer(font);
        _renderer = new NodeRenderer(_atlas, new ShapeTextures(_atlas), font, new SpriteLibrary());
        WidgetGalleryScene.Register(_engine);
        _engine.Scenes.Load(WidgetGalleryScene.StressName);
        for (var i = 0; i < 60; i++) BuildFrame();
    }

    [Benchmark]
    public void EngineFrame() => _engine.RunFrame(1f / 60f);

    [Benchmark]
    public void EngineFrameAndQuads()
    {
        _engine.RunFrame(1f / 60f);
        BuildFrame();
    }

    private void BuildFrame()
    {
        _renderer.Build(_engine.Stage, _box, Colour.Black, Colour.Black);
        _renderer.DiscardBuilt();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _atlas.Dispose();
        Raylib.CloseWindow();
    }
}
