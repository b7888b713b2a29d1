using SQLite;
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Board;

/// <summary>
/// The game wired as it ships, headless on a fake clock, with a real data folder and, when asked,
/// a fake backend on loopback as its server.
/// </summary>
internal sealed class BackedGame : IAsyncDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tarvell-backed-" + Guid.NewGuid().ToString("N"));
    public readonly ManualClock Clock = new(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local));
    public readonly List<string> Log = new();
    public readonly FakeBackend Backend = new();
    public HeadlessHost Host { get; private set; } = null!;
    public GameStartUp Game { get; private set; } = null!;

    /// <param name="pastTutorial">The player has been through the tutorial, so the board restores or starts a game.</param>
    public void Launch(bool withBackend = true, bool pastTutorial = true)
    {
        Directory.CreateDirectory(Folder);
        if (withBackend)
            File.WriteAllText(Path.Combine(Folder, AppSettings.FileName), "{\"KorvoAPIServerURL\": \"" + Backend.BaseUrl + "\"}");
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(Clock);
        UIGlobals.ResetToDefaults();
        GameLog.Enabled = true;
        GameLog.Sink = line => { lock (Log) Log.Add(line); };
        Host = new HeadlessHost(Clock);
        Game = GameStartUp.Wire(Host.Engine, new GameStartUpOptions
        {
            DataFolder = Folder, Clock = Clock, CountryLookup = new NoCountryLookup(), IsOnline = () => true, KeepLogOn = true, BoardSeed = 5,
        });
        Game.Attach(Host.Engine.Lifecycle);
        if (pastTutorial)
            Game.Prefs.SetInt(PrefsKeys.TutorialState, (int)Tarvell.Game.TutorialState.Finished);
        Host.LoadScene(SplashScene.Name);
        for (var frame = 0; frame < 900 && Host.Engine.Scenes.CurrentName != HomeScene.Name; frame++)
            Step();
        Assert.Equal(HomeScene.Name, Host.Engine.Scenes.CurrentName);
    }

    /// <summary>Frames of 1/60 s, the clock moving with them.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            Clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    public GameCore OpenBoard()
    {
        Host.LoadScene(GameScene.Name);
        Step(2);
        var core = GameCore.Instance!;
        StepUntilIdle(core);
        return core;
    }

    /// <summary>Frames until the board takes shots again; the screens that open over the board on the way (milestones) are answered.</summary>
    public void StepUntilIdle(GameCore core)
    {
        for (var i = 0; i < 1200 && !core.InputsEnabled && !core.Rules.IsGameOver; i++)
        {
            Tarvell.Tests.Game.ScreensOnTheWay.AnswerTop();
            Step();
        }
    }

    /// <summary>Shoots <paramref name="shots"/> blocks into lanes drawn from a seeded sequence.</summary>
    public int Shoot(GameCore core, int shots, int seed = 5)
    {
        var lanes = new Random(seed);
        var taken = 0;
        for (var attempt = 0; taken < shots && attempt < shots * 10 && !core.Rules.IsGameOver; attempt++)
        {
            if (!core.TryShoot(lanes.Next(GameCore.boardCols)))
                continue;
            taken++;
            StepUntilIdle(core);
        }
        return taken;
    }

    /// <summary>Waits (real time) for the replies of the requests sent so far to come back to the main thread.</summary>
    public async Task SettleReplies(int requests)
    {
        await Backend.WaitForRequestsAsync(requests, TimeSpan.FromSeconds(10));
        for (var i = 0; i < 40; i++)
        {
            await Task.Delay(10);
            Step();
        }
    }

    public int ProfileUploads => Backend.Received.Count(r => r.Field("apiSubType") == nameof(Constants.SaveUserProfile));

    public T Query<T>(Func<SQLiteConnection, T> read)
    {
        DatabaseManager.UseInstance(null);
        using var db = new SQLiteConnection(Path.Combine(Folder, Constants.DatabaseName));
        return read(db);
    }

    public async ValueTask DisposeAsync()
    {
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        GameLog.Sink = line => Console.Error.WriteLine(line);
        UIGlobals.ResetToDefaults();
        await Backend.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
