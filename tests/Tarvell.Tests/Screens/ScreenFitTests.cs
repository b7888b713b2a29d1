/*
 * Runs the whole screen tour in a headless host and inspects the live nodes at each picture
 * instead of drawing an image. The tour runner calls FitCapture for every picture; it picks the
 * node to inspect, collects the faults TextFit finds and reports success so that the tour moves
 * on. Faults are gathered and not thrown, so one run lists the problems of all pictures. The test
 * then requires a finished tour without failures and an empty fault list.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Engine.Rendering;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

/// <summary>
/// Every picture of the screen tour (the same sample records), looked at with the game's real font:
/// texts fit their panels and buttons and never cross, and every icon is a glyph of the icon font.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ScreenFitTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-fit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        GameLog.Sink = line => Console.Error.WriteLine(line);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A missing font throws here with a clear message, because without it no icon could be
    /// checked.
    /// </summary>
    internal static TrueTypeFace IconFont() =>
        TrueTypeFace.Load(Path.Combine(AppContext.BaseDirectory, "assets", GameIcons.FontFile))
        ?? throw new InvalidOperationException("the icon font is not beside the tests");

    /// <summary>At each picture: the top screen, or the scene when none is open; each scene itself once, under its screens.</summary>
    private sealed class FitCapture(Engine.Core.Engine engine, ITextMeasurer measurer, TrueTypeFace icons) : IScreenCapture
    {
        public readonly List<string> Faults = new();
        public readonly List<string> Looked = new();
        /// <summary>
        /// Names of the scenes already inspected on their own, so each is reported once and not
        /// again with every picture.
        /// </summary>
        private readonly HashSet<string> _scenes = new();

        public void Capture(string path, Rect? designRect, Action<bool>? done = null)
        {
            // The path serves just to name the picture in the reports; no file is written to it.
            var picture = Path.GetFileNameWithoutExtension(path);
            Looked.Add(picture);
            var stack = ScreensManager.instance;
            var top = stack?.screenStack.LastOrDefault();
            var scene = engine.Scenes.CurrentRoot;
            // The last entry of the stack is the top screen. If its name is no ScreenType or it
            // has no node, the whole scene is inspected instead.
            if (top != null && Enum.TryParse<ScreenType>(top.Name, out var type) && stack!.NodeOf(type) is { } node)
                Add(picture, TextFit.Faults(node, measurer, icons.Has));
            else if (scene != null)
                Add(picture, TextFit.Faults(scene, measurer, icons.Has));
            // Add returns true the first time a scene is met. Screens are skipped in this pass, so
            // the scene beneath them is judged by itself.
            if (scene != null && _scenes.Add(engine.Scenes.CurrentName ?? ""))
                Add(engine.Scenes.CurrentName + " under " + picture, TextFit.Faults(scene, measurer, icons.Has, skip: n => n is IScreen));
            done?.Invoke(true);
        }

        private void Add(string picture, List<string> faults) => Faults.AddRange(faults.Select(f => picture + ": " + f));
    }

    [Fact]
    public void Every_picture_of_the_tour_fits_its_texts_and_draws_only_real_icons()
    {
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        GameLog.Enabled = false;
        var host = new HeadlessHost();
        var measurer = FaceTextMeasurer.Game();
        // The host and the fault check share one measurer, so both use the same text widths.
        host.Engine.TextMeasurer = measurer;
        var game = GameStartUp.Wire(host.Engine, new GameStartUpOptions
        {
            DataFolder = Path.Combine(_folder, "data"), CountryLookup = new NoCountryLookup(), IsOnline = () => false, KeepLogOn = true,
        });
        var capture = new FitCapture(host.Engine, measurer, IconFont());
        var options = new ScreenTourOptions { TourFolder = Path.Combine(_folder, "screens"), FlowFolder = _folder };
        // Added as persistent before the first scene is loaded, since the tour has to live on
        // through scene changes.
        var tour = host.Engine.AddPersistent(new ScreenTourRunner(ScreenTourTable.Collect(), options, host.Engine, game.Prefs, capture, report: _ => { }));
        host.LoadScene(SplashScene.Name);
        // The limit of 20000 steps turns a tour that hangs into a failed assertion instead of an
        // endless run.
        for (var frame = 0; frame < 20000 && !tour.Finished; frame++)
            host.Step();

        Assert.True(tour.Finished, "the tour did not finish");
        Assert.Empty(tour.Failures);
        // An empty fault list proves nothing if no picture was inspected, so one known picture
        // must have come through the capture.
        Assert.Contains("PauseScreen", capture.Looked);
        Assert.True(capture.Faults.Count == 0, string.Join("\n", capture.Faults));
    }
}
