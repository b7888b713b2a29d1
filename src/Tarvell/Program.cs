using Tarvell.DevTools;
using Tarvell.Engine.Core;
using Tarvell.Engine.Rendering;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell;



public static class Program
{
    public static int Main(string[] args)
    {
        var options = WindowOptions.Parse(args);
        var engine = new Tarvell.Engine.Core.Engine();
        WidgetGalleryScene.Register(engine);
        var galleryPrefs = new MemoryPreferences();
        DialogGalleryScene.Register(engine, galleryPrefs, WidgetGalleryScene.Name);

        using var window = GameWindow.Open(engine, options);
        if (window == null) return 1;
        engine.AddPersistent(GameSoundSetup.Create(window.Sound, galleryPrefs, () => engine.Scenes.CurrentName, () => null, new HapticsDesktop(), window.Lifecycle));
        engine.Scenes.Load(options.MeasurePerformance ? WidgetGalleryScene.StressName : WidgetGalleryScene.Name);
        return window.Run();
    }
}
