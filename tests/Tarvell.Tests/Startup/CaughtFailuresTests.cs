/*
 * Breaks the running game in three ways, a click handler, a routine and a scene build, and checks
 * what each leaves behind. The constructor brings the game to Home on a temp folder, and the test
 * plants the faults and steps the host so each one fires. It then reads the game's log and the
 * crash file in that folder, and plays on from the same Home screen.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Services;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Startup;

/// <summary>The game with the window's barrier on: a broken callback is reported once and play goes on.</summary>
[Collection(GlobalState.Name)]
public sealed class CaughtFailuresTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-caught-" + Guid.NewGuid().ToString("N"));
    private readonly RealGame _game;

    public CaughtFailuresTests() => _game = new RealGame(_folder, catchFailures: true).ToHome();

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Not inlined, so the throw keeps its own stack frame, and the recorded stack names this
    /// class.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void BrokenHandler() => throw new InvalidOperationException("broken handler");

    /// <summary>
    /// The yield comes before the throw, so the fault arises when the routine is resumed during a
    /// frame.
    /// </summary>
    private static IEnumerable<Wait> BrokenRoutine()
    {
        yield return Wait.NextFrame;
        BrokenHandler();
    }

    /// <summary>
    /// The crash file holds one JSON object per line.
    /// </summary>
    private List<JObject> CrashLog() =>
        File.ReadAllLines(Path.Combine(_folder, DesktopCrashReporter.FileName)).Select(JObject.Parse).ToList();

    [Fact]
    public void A_throwing_click_handler_routine_and_scene_build_are_each_reported_once_and_the_game_goes_on()
    {
        var host = _game.Host;
        var home = host.Engine.Scenes.CurrentRoot!;
        var button = home.Add(new Button("BrokenButton") { Position = new Vector2(0, -900), Size = new Vector2(100, 100) });
        button.Clicked += BrokenHandler;
        host.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("broken scene"));

        host.Tap(button);
        host.Tap(button);   // the same fault again is not a new report
        home.StartRoutine(BrokenRoutine());
        host.Step(2);
        host.LoadScene("Broken");
        host.Step(5);

        // The scene that failed to build must not replace the current root.
        Assert.Same(home, host.Engine.Scenes.CurrentRoot);
        foreach (var where in new[] { "input", "routine", "building scene Broken" })
        {
            // Single also proves that the second tap added no line.
            var line = Assert.Single(_game.Log, l => l.StartsWith("Exception in " + where + " = ", StringComparison.Ordinal));
            Assert.Contains("   at ", line);
        }
        var crash = CrashLog();
        Assert.Equal(new[] { "Caught in input", "Caught in routine", "Caught in building scene Broken" },
            crash.Select(r => (string?)r["log"]).Where(l => l?.StartsWith(CaughtFailures.Breadcrumb) == true));
        // Breadcrumb entries carry no exception, so this filter leaves just the full reports.
        var records = crash.Where(r => r["exception"] != null).ToList();
        Assert.Equal(3, records.Count);
        Assert.All(records, r => Assert.Contains(nameof(CaughtFailuresTests) + ".", (string?)r["stack"]));

        // The home screen still works: PLAY reaches the board.
        _game.ToBoard();
        Assert.Equal(3, _game.PlayShots(3));
    }
}
