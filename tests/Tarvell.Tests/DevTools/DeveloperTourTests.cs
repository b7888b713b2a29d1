/*
 * Starts the fully wired game twice on one data folder and runs the tour's developer flows in the
 * second start. The first start exists to learn the user id, which is then written, or left out,
 * in the settings file that the second start reads. The flows succeed just when the launch is a
 * developer launch and the id is listed; otherwise each flow must add one failure.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.DevTools;

/// <summary>The tour's walks to the developer screens, on the game's own wiring, as CI runs them in a developer launch.</summary>
[Collection(GlobalState.Name)]
public sealed class DeveloperTourTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tarvell-developer-tour-").FullName;

    public void Dispose()
    {
        // UIGlobals is static, so values changed by the game would otherwise reach the next test.
        UIGlobals.ResetToDefaults();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class RecordingCapture : IScreenCapture
    {
        public readonly List<string> Paths = new();

        public void Capture(string path, Rect? designRect, Action<bool>? done = null)
        {
            Paths.Add(Path.GetFileName(path));
            // Reports success at once and writes no file, so the tour never waits for a picture.
            done?.Invoke(true);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]   // a listed id without --developer
    [InlineData(true, false)]   // --developer without a listed id
    public void The_walks_picture_the_panel_and_its_screens_for_a_listed_developer_and_fail_for_anybody_else(bool developerMode, bool listed)
    {
        string id;
        // This game is disposed before the second one opens the same folder.
        using (new RealGame(_folder).ToHome())
            id = Globals.userProfile!.userId!;
        File.WriteAllText(Path.Combine(_folder, AppSettings.FileName),
            new JObject { ["developerIds"] = new JArray(listed ? id : "somebody-else") }.ToString());

        using var game = new RealGame(_folder, developerMode: developerMode);
        var capture = new RecordingCapture();
        var flows = DevToolsTour.DeveloperFlows.ToList();
        var tour = game.Host.Engine.AddPersistent(new ScreenTourRunner(ScreenTourTable.Collect(),
            new ScreenTourOptions { TourFolder = Path.Combine(_folder, "screens"), FlowFolder = _folder, Only = flows.ToHashSet() },
            game.Host.Engine, game.Game.Prefs, capture, report: _ => { }));
        game.Host.LoadScene(SplashScene.Name);
        // The frame limit turns a stuck tour into a failed assertion instead of an endless loop.
        for (var frame = 0; frame < 20000 && !tour.Finished; frame++)
            game.Host.Step();

        Assert.True(tour.Finished, "the tour did not finish");
        // Holds in the refused cases too: a failing flow still asks for its picture.
        Assert.Equal(flows.Select(f => "smoke-" + f + ".png").Order(), capture.Paths.Order());
        if (developerMode && listed)
        {
            Assert.Empty(tour.Failures);
        }
        else
        {
            Assert.Equal(flows.Count, tour.Failures.Count);
            Assert.All(tour.Failures, f => Assert.Contains("not a developer launch", f));
        }
    }
}
