using Raylib_cs;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Engine.Core;
using Tarvell.Engine.Rendering;

namespace Tarvell.Bench;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>
/// A picture of the board in play that is the same on every run: a fixed seed, a fixed clock and
/// fixed frame steps, then one frame drawn as the game window draws it. For checking that a
/// change to the drawing leaves the picture as it was ("picture-board OUT.png"; needs a display).
/// </summary>
public static class BoardPicture
{
    public static int Save(string path, int seconds = 20)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "board picture");
        var engine = new Engine(new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0)));
        var atlas = new UiAtlas();
        var locator = new FontLocator();
        var font = new FontAtlas(locator.FindBold(), locator.FindCjk(), atlas);
        engine.TextMeasurer = new RaylibTextMeasurer(font);
        var renderer = new NodeRenderer(atlas, new ShapeTextures(atlas), font, new SpriteLibrary());
        GameScene.Autoplay = true;
        GameScene.Register(engine, () => BoardConfig.Default, () => new MemoryGameStore(), () => 11);
        engine.Scenes.Load(GameScene.Name);
        for (var i = 0; i < seconds * 60; i++) engine.RunFrame(1f / 60f);
        font.RefreshIfNeeded();

        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        renderer.Draw(engine.Stage, box, new Colour(0.11f, 0.12f, 0.18f), Colour.Black);
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        Console.WriteLine($"picture: {path} quads={renderer.QuadCount} skipped={renderer.SkippedQuads} shots={ScriptedShots.ShotsTaken}");
        renderer.Dispose();
        atlas.Dispose();
        Raylib.CloseWindow();
        return saved ? 0 : 1;
    }
}
