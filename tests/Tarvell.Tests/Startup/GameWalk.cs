using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Tests.Startup;

/// <summary>
/// A walk through the game's own wiring, headless: a fresh data folder, a fake clock, online without
/// a backend, the game's log kept. Disposing puts back the globals a run of the game sets and
/// removes the folder.
/// </summary>
internal sealed class GameWalk : IDisposable
{
    /// <param name="folder">A data folder to start on (removed with the walk); a fresh one by default.</param>
    public GameWalk(string folderTag, DateTime start, string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "tarvell-" + folderTag + "-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(start);
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(Clock);
        UIGlobals.ResetToDefaults();
        GameLog.Sink = line => { lock (Log) Log.Add(line); };
        Host = new HeadlessHost(Clock);
    }

    public string Folder { get; }
    public ManualClock Clock { get; }
    public List<string> Log { get; } = new();
    public HeadlessHost Host { get; }
    public GameStartUp Game { get; private set; } = null!;

    /// <summary>Wires the game as <c>Program</c> does, with no country service and this walk's folder and clock.</summary>
    public GameStartUp Wire(IDailyQuests? dailyQuests = null, Action<string>? openUrl = null, Tarvell.Services.ILinkLauncher? links = null)
    {
        Game = GameStartUp.Wire(Host.Engine, new GameStartUpOptions
        {
            DataFolder = Folder, Clock = Clock, CountryLookup = new NoCountryLookup(), IsOnline = () => true, KeepLogOn = true,
            DailyQuests = dailyQuests, OpenUrl = openUrl ?? (_ => { }), LinkLauncher = links,
        });
        Game.Attach(Host.Engine.Lifecycle);
        return Game;
    }

    /// <summary>The splash until Home, for at most 600 frames.</summary>
    public void SplashToHome()
    {
        Host.LoadScene(SplashScene.Name);
        for (int frame = 0; frame < 600 && Host.Engine.Scenes.CurrentName != HomeScene.Name; frame++) Host.Step();
    }

    /// <summary>Wall clock and frames move on together, as they do for a player.</summary>
    public void Pass(float seconds, float step = 0.05f)
    {
        for (float left = seconds; left > 1e-4f; left -= step)
        {
            Clock.Advance(TimeSpan.FromSeconds(step));
            Host.Step(1, step);
        }
    }

    public void Dispose()
    {
        Host.Engine.Scenes.CurrentRoot?.Destroy();
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        GameLog.Sink = line => Console.Error.WriteLine(line);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        AppSettings.Current = new AppSettings();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
