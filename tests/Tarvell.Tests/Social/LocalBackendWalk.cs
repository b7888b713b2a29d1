using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.LocalBackend.Routed;
using Tarvell.LocalBackend.Server;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Social;

/// <summary>
/// The local backend tool over sockets with its fixture's world, and a fresh data folder whose
/// settings point the game at it. Disposing stops the tool, puts back the globals the game's
/// backend and social side set, and removes the folder.
/// </summary>
internal sealed class LocalBackendWalk : IAsyncDisposable
{
    public LocalBackendWalk(string folderTag)
    {
        Folder = Path.Combine(Path.GetTempPath(), "tarvell-" + folderTag + "-" + Guid.NewGuid().ToString("N"));
        World = World.Load();
        Server = new LocalBackendServer(RoutedBackend.Standard(World, line => { lock (ServerLog) ServerLog.Add(line); }));
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, AppSettings.FileName), GameSettingsFile.For(Server, World).ToString());
    }

    public string Folder { get; }
    public World World { get; }
    public LocalBackendServer Server { get; }

    /// <summary>What the tool heard, a line a request; lock it to read it.</summary>
    public List<string> ServerLog { get; } = new();

    /// <summary>
    /// Steps frames until <paramref name="done"/>, a little real time apart so that the tool's
    /// replies come in; with a clock, the wall clock moves with the frames.
    /// </summary>
    public void StepUntil(HeadlessHost host, Func<bool> done, double seconds = 15, ManualClock? clock = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the walk waited in vain; open: " + string.Join(", ", ScreensManager.instance?.screenStack.Select(s => s.Name) ?? [])
                    + "; the backend heard: " + LastHeard());
            clock?.Advance(TimeSpan.FromSeconds(1.0 / 60));
            host.Step();
            Thread.Sleep(2);
        }
    }

    private string LastHeard()
    {
        lock (ServerLog) return string.Join(" | ", ServerLog.TakeLast(4));
    }

    public async ValueTask DisposeAsync()
    {
        PutBackGlobals();
        await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The globals a run of the game against a backend sets, as a fresh process has them.</summary>
    public static void PutBackGlobals()
    {
        DatabaseManager.UseInstance(null);
        KorvoClient.Current?.Dispose();
        KorvoClient.Current = null;
        SocialServices.Current = new SocialServices();
        PictureService.instance = null;
        AppSettings.Current = new AppSettings();
        AppManager.statusCallBack = null;
        GameLog.Enabled = true;
    }
}
