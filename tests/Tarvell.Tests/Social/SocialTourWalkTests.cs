/*
 * Runs the screen tour's walks headless, with the game wired as in play and a local backend server
 * behind it. Run writes the settings, resets the global state, starts the game at the splash scene
 * and steps it until the tour reports that it has finished. The tests then read the tour's
 * failures and the names of the pictures it asked for. One test serves the fixture's world and
 * expects no failure; the other refuses each call and expects each chosen walk to fail.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.LocalBackend.Routed;
using Tarvell.LocalBackend.Server;
using Tarvell.Social;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Social;

/// <summary>
/// The tour's walks that CI runs against the local backend, on the game's own wiring: they pass
/// against the tool's world and fail, each naming what it missed, when the backend refuses, so a
/// broken route cannot hide behind a picture of an error dialog.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class SocialTourWalkTests : IAsyncLifetime
{
    /// <summary>
    /// Each name is both the filter given to the tour and part of the picture's file name: "gifts"
    /// must yield "smoke-gifts.png".
    /// </summary>
    private static readonly string[] BackendWalks = ["gifts", "leaderboard", "leaderboard-top", "login", "nickname", "profile"];
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tarvell-social-tour-").FullName;
    private LocalBackendServer? _server;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        LocalBackendWalk.PutBackGlobals();
        UIGlobals.ResetToDefaults();
        if (_server is not null) await _server.DisposeAsync();
        // A file that is still held open must not turn a passed test into a failed one.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class RecordingCapture : IScreenCapture
    {
        public readonly List<string> Paths = new();

        public void Capture(string path, Rect? designRect, Action<bool>? done = null)
        {
            Paths.Add(Path.GetFileName(path));
            // Reports success at once without drawing, so the tour goes on to its next step.
            done?.Invoke(true);
        }
    }

    private (ScreenTourRunner Tour, RecordingCapture Capture) Run(LocalBackendServer server, World world, IEnumerable<string> walks)
    {
        // Kept first, so that DisposeAsync closes the server even if a later step throws.
        _server = server;
        // Must be on disk before Wire, which is given this folder as its data folder.
        File.WriteAllText(Path.Combine(_folder, AppSettings.FileName), GameSettingsFile.For(server, world).ToString());
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        GameLog.Sink = _ => { };
        var host = new HeadlessHost();
        var game = GameStartUp.Wire(host.Engine, new GameStartUpOptions { DataFolder = _folder, IsOnline = () => true });
        var capture = new RecordingCapture();
        var tour = host.Engine.AddPersistent(new ScreenTourRunner(ScreenTourTable.Collect(),
            new ScreenTourOptions { TourFolder = Path.Combine(_folder, "screens"), FlowFolder = _folder, Only = walks.ToHashSet() },
            host.Engine, game.Prefs, capture, report: _ => { }));
        host.LoadScene(SplashScene.Name);
        // Real time, not game time: the server answers on its own threads, and the short sleep in
        // the loop leaves it room while the game steps.
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (!tour.Finished && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(tour.Finished, "the tour did not finish");
        return (tour, capture);
    }

    [Fact]
    public void Against_the_local_backends_world_every_walk_reaches_what_it_pictures()
    {
        var world = World.Load();
        var (tour, capture) = Run(new LocalBackendServer(RoutedBackend.Standard(world)), world, BackendWalks);

        Assert.Empty(tour.Failures);
        // Both sides are sorted because the tour may visit the walks in another order; a picture
        // missing or taken twice still fails.
        Assert.Equal(BackendWalks.Select(w => "smoke-" + w + ".png").Order(StringComparer.Ordinal), capture.Paths.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_backend_that_refuses_every_call_fails_each_walk_that_needs_it()
    {
        var server = new LocalBackendServer { DefaultReply = Reply.Refusal(404, "no route") };
        string[] walks = ["gifts", "leaderboard", "leaderboard-top", "login"];
        var (tour, _) = Run(server, World.Load(), walks);

        // A failure reads "flow gifts: ...", so the part before the colon without "flow " is the
        // walk's name. Sets are compared, so several failures of one walk count once.
        Assert.Equal(walks.ToHashSet(), tour.Failures.Select(f => f.Split(':')[0]["flow ".Length..]).ToHashSet());
    }
}
