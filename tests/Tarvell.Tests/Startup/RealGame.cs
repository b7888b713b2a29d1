using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Startup;

/// <summary>
/// One run of the game as <c>Program</c> wires it, headless, on a real data folder: a fresh
/// process's globals, the start-up, the splash until Home, the board, the quit notice.
/// </summary>
public sealed class RealGame : IDisposable
{
    public readonly List<string> Log = new();
    public HeadlessHost Host { get; }
    public GameStartUp Game { get; }
    public string Folder { get; }

    /// <param name="catchFailures">What the window does; tests otherwise see every fault.</param>
    public RealGame(string folder, bool catchFailures = false, string? executableFolder = null)
    {
        Folder = folder;
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        GameLog.Enabled = true;
        GameLog.Sink = line => { lock (Log) Log.Add(line); };

        Host = new HeadlessHost();
        Host.Engine.CatchFailures = catchFailures;
        Game = GameStartUp.Wire(Host.Engine, new GameStartUpOptions
        {
            DataFolder = folder,
            ExecutableFolder = executableFolder ?? AppContext.BaseDirectory,
            CountryLookup = new NoCountryLookup(),
            IsOnline = () => false,
            KeepLogOn = true,
        });
        Game.Attach(Host.Engine.Lifecycle);
    }

    public string? Scene => Host.Engine.Scenes.CurrentName;

    public RealGame ToHome()
    {
        Host.LoadScene(SplashScene.Name);
        for (int frame = 0; frame < 600 && Scene != SplashScript.HomeScene; frame++)
            Host.Step();
        Host.Step();
        Assert.Equal(SplashScript.HomeScene, Scene);
        return this;
    }

    public GameCore ToBoard()
    {
        Host.Tap("PlayButton");
        Host.Step(30);
        Assert.Equal(GameScene.Name, Scene);
        return Host.Find<GameCore>("GameCore")!;
    }

    /// <summary>Shoots <paramref name="shots"/> blocks, each into the first lane that takes it, waiting out the playback.</summary>
    public int PlayShots(int shots)
    {
        var core = Host.Find<GameCore>("GameCore")!;
        var taken = 0;
        for (var attempt = 0; attempt < shots * 4 && taken < shots; attempt++)
        {
            for (var i = 0; i < 600 && !core.InputsEnabled && !core.Rules.IsGameOver; i++)
                Host.Step();
            if (core.Rules.IsGameOver)
                core.PlayNewGame();
            for (var lane = 0; lane < Tarvell.Board.BoardRules.Cols; lane++)
            {
                if (!core.TryShoot((attempt + lane) % Tarvell.Board.BoardRules.Cols))
                    continue;
                taken++;
                break;
            }
        }
        for (var i = 0; i < 600 && !core.InputsEnabled && !core.Rules.IsGameOver; i++)
            Host.Step();
        return taken;
    }

    /// <summary>The window's close box: the quit notice, as the window sends it.</summary>
    public void Quit() => Host.Quit();

    public void Dispose()
    {
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        GameLog.Sink = line => Console.Error.WriteLine(line);
    }
}
