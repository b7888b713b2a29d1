using Tarvell.DevTools;
using Tarvell.Engine.Core;
using Tarvell.Engine.Rendering;

namespace Tarvell;



public static class Program
{
    public static int Main(string[] args)
    {
        var options = WindowOptions.Parse(args);
        var engine = new Tarvell.Engine.Core.Engine();
        WidgetGalleryScene.Register(engine);

        using var window = GameWindow.Open(engine, options);
        if (window == null) return 1;
        engine.Scenes.Load(options.MeasurePerformance ? WidgetGalleryScene.StressName : WidgetGalleryScene.Name);
        return window.Run();
    }
}
