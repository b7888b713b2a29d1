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
    /// <param name="developerMode">Launched with <c>--developer</c>.</param>
    /// <param name="boardSeed">The board's random source, for games that must play out the same way every run.</param>
    public RealGame(string folder, bool catchFailures = false, string? executableFolder = null, bool developerMode = false, int? boardSeed = null)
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
            DeveloperMode = developerMode,
            BoardSeed = boardSeed,
        });
        Game.Attach(Host.Engine.Lifecycle);
    }

    public string? Scene => Host.Engine.Scenes.CurrentName;

    /// <summary>The player has been through the tutorial, so Play restores or starts a game rather than the tutorial's shots.</summary>
    public RealGame PastTheTutorial()
    {
        Game.Prefs.SetInt(PrefsKeys.TutorialState, (int)Tarvell.Game.TutorialState.Finished);
        return this;
    }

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

    /// <summary>
    /// Shoots <paramref name="shots"/> blocks, each into the first lane that takes it, waiting out the
    /// playback; a game that ends is ended through its screens and the next one played.
    /// </summary>
    public int PlayShots(int shots)
    {
        var taken = 0;
        for (var attempt = 0; attempt < shots * 4 && taken < shots; attempt++)
        {
            var core = WaitForBoard();
            if (core.Rules.IsGameOver)
            {
                EndTheGame();
                continue;
            }
            for (var lane = 0; lane < Tarvell.Board.BoardRules.Cols; lane++)
            {
                if (!core.TryShoot((attempt + lane) % Tarvell.Board.BoardRules.Cols))
                    continue;
                taken++;
                break;
            }
        }
        WaitForBoard();
        return taken;
    }

    /// <summary>The board on screen once it takes shots or its game is over; milestone screens on the way are answered.</summary>
    private GameCore WaitForBoard()
    {
        for (var i = 0; i < 600; i++)
        {
            var core = Host.Find<GameCore>("GameCore")!;
            if (core.InputsEnabled || core.Rules.IsGameOver)
                return core;
            Tarvell.Tests.Game.ScreensOnTheWay.AnswerTop();
            Host.Step();
        }
        return Host.Find<GameCore>("GameCore")!;
    }

    /// <summary>Out of moves: the offer declined, "YES", and Play once the result shows.</summary>
    public void EndTheGame()
    {
        var scene = Host.Engine.Scenes.CurrentRoot;
        for (var i = 0; i < 1200 && Host.Engine.Scenes.CurrentRoot == scene; i++)
        {
            switch ((Tarvell.Screens.ScreensManager.instance?.screenStack.LastOrDefault() as Tarvell.Screens.NodeScreenObject)?.Node)
            {
                case Tarvell.Game.PowerUpDestroyDialog offer:
                    offer.OnBtnBack();
                    break;
                case Tarvell.Screens.ChoiceDialogSmallTwoBtns ask:
                    ask.buttons[0].Press();
                    break;
                case Tarvell.Game.GameOverScreen { IsEnding: true } over:
                    over.onBtnPlay();
                    break;
                default:
                    Tarvell.Tests.Game.ScreensOnTheWay.AnswerTop();
                    break;
            }
            Host.Step();
        }
        Host.StepSeconds(0.5f);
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
