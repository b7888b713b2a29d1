using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Bench;

/// <summary>
/// A settled shot in the "Game" scene as the game wires it (head-up display, board, screens, the
/// data folder and database, sounds and haptics on): a tap on a lane, then frames until the
/// playback and the score's count-up are over. Every iteration starts the same seeded game anew and
/// plays it past its warm-up and first periodic save, so the same stretch of shots is measured;
/// <see cref="HugeScore"/> restores an early board with a score past 2^200 instead.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: ShotsMeasured)]
public class SettledShotBench
{
    public const int Seed = 11;
    public const int WarmUpShots = 70;
    public const int ShotsMeasured = 16;

    /// <summary>A score (and best) past 2^200, restored with an early board; else a new game.</summary>
    [Params(false, true)]
    public bool HugeScore { get; set; }

    private static readonly System.Numerics.BigInteger Huge = (System.Numerics.BigInteger.One << 201) + 123_456_789;

    private string _folder = "";
    private HeadlessHost _host = null!;

    private static GameUIManager Hud => GameUIManager.instance!;
    private static GameCore Board => GameCore.Instance!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tarvell-bench-" + Guid.NewGuid().ToString("N"));
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        GameLog.Enabled = false;
        _host = new HeadlessHost();
        var game = GameStartUp.Wire(_host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder,
            CountryLookup = new NoCountryLookup(),
            IsOnline = () => false,
            BoardSeed = Seed,
        });
        game.Attach(_host.Engine.Lifecycle);
        game.Prefs.SetInt(PrefsKeys.TutorialState, (int)TutorialState.Finished);
        _host.Engine.AddPersistent(GameSoundSetup.Create(new SilentSoundOutput(), game.Prefs, () => _host.Engine.Scenes.CurrentName,
            () => InGameScene.GameCompleted(_host.Engine), new HapticsDesktop()));
        _host.LoadScene(SplashScene.Name);
        for (var frame = 0; frame < 600 && _host.Engine.Scenes.CurrentName != SplashScript.HomeScene; frame++)
            _host.Step();
        Globals.gameSettings.sounds = true;
        Globals.gameSettings.music = true;
        Globals.gameSettings.vibrate = true;
        _host.Tap("PlayButton");
        _host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DatabaseManager.UseInstance(null);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The same new game, warmed up: the scene anew, the start overlay tapped away, the warm-up shots played.</summary>
    [IterationSetup]
    public void NewGameWarmedUp()
    {
        // The game in progress is dropped, not written back, so the scene starts the seeded game (or the saved one) again.
        Board.gameCanSave = false;
        AppManager.instance.deleteSavedGame();
        if (HugeScore)
        {
            var profile = Globals.userProfile!;
            var cells = new int[BoardRules.CellCount];
            (cells[0], cells[2], cells[4]) = (3, 1, 2);
            profile.savedGame = new SavedGame(cells, 1, 2, 1, 6, 3, 0).ToJson();
            profile.score = UserProfile.ScoreText(Huge);
            profile.maxScore = UserProfile.ScoreText(Huge);
            AppManager.instance.updateUserProfile(profile, false);
        }
        _host.LoadScene(GameScene.Name);
        _host.Step(2);
        Settle();
        if (Hud.IsStartScreenShown)
            Hud.onStartScreenTap();
        _host.StepSeconds(0.5f);
        for (var shot = 0; shot < WarmUpShots; shot++)
        {
            Settle();
            SettledShot();
        }
        Settle();
    }

    [Benchmark]
    public void SettledShot()
    {
        var lane = GoodLane();
        _host.Tap(Board.getBlockTargetPosition(Board.Rules.FirstFreeRow(lane), lane));
        for (var i = 0; i < 1200 && (Board.IsReplaying || Hud.IsCountingUp) && !ScreenOpen; i++)
            _host.Step();
    }

    private static bool ScreenOpen => ScreensManager.instance is { stackCount: > 0 };

    /// <summary>Screens are answered by their back action until the board takes shots again.</summary>
    private void Settle()
    {
        for (var i = 0; i < 1200; i++)
        {
            if (Board.InputsEnabled && !Hud.IsCountingUp && !ScreenOpen && !Hud.IsBoardCovered)
                return;
            if ((ScreensManager.instance?.screenStack.LastOrDefault() as NodeScreenObject)?.Node is IScreen top)
                top.OnBtnBack();
            _host.Step();
        }
    }

    /// <summary>A lane whose last block matches the one to shoot, else the emptiest.</summary>
    private static int GoodLane()
    {
        var rules = Board.Rules;
        var best = -1;
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            var row = rules.FirstFreeRow(col);
            if (row > 0 && row < BoardRules.PlayRows && rules[row - 1, col] == rules.CurrentExp)
                return col;
            if (row is >= 0 and < BoardRules.PlayRows && (best < 0 || row < rules.FirstFreeRow(best)))
                best = col;
        }
        return Math.Max(best, 0);
    }
}
