using SQLite;
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Board;

/// <summary>Saves of the board as the game wires them: the profile row in a real database, uploads to a fake backend.</summary>
[Collection(GlobalState.Name)]
public sealed class BoardSavesTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-saves-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local));
    private readonly List<string> _log = new();
    private readonly FakeBackend _backend = new();
    private HeadlessHost _host = null!;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        GameLog.Sink = line => Console.Error.WriteLine(line);
        UIGlobals.ResetToDefaults();
        await _backend.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Launch(bool withBackend = true)
    {
        Directory.CreateDirectory(_folder);
        if (withBackend)
            File.WriteAllText(Path.Combine(_folder, AppSettings.FileName), "{\"KorvoAPIServerURL\": \"" + _backend.BaseUrl + "\"}");
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(_clock);
        UIGlobals.ResetToDefaults();
        GameLog.Enabled = true;
        GameLog.Sink = line => { lock (_log) _log.Add(line); };
        _host = new HeadlessHost(_clock);
        GameStartUp.Wire(_host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder, Clock = _clock, CountryLookup = new NoCountryLookup(), IsOnline = () => true, KeepLogOn = true, BoardSeed = 5,
        });
        _host.LoadScene(SplashScene.Name);
        for (var frame = 0; frame < 900 && _host.Engine.Scenes.CurrentName != HomeScene.Name; frame++)
            Step();
        Assert.Equal(HomeScene.Name, _host.Engine.Scenes.CurrentName);
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            _clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
        }
    }

    private GameCore OpenBoard()
    {
        _host.LoadScene(GameScene.Name);
        Step(2);
        var core = GameCore.Instance!;
        StepUntilIdle(core);
        return core;
    }

    private void StepUntilIdle(GameCore core)
    {
        for (var i = 0; i < 1200 && !core.InputsEnabled && !core.Rules.IsGameOver; i++)
            Step();
    }

    private int ProfileUploads => _backend.Received.Count(r => r.Field("apiSubType") == nameof(Constants.SaveUserProfile));

    private T Query<T>(Func<SQLiteConnection, T> read)
    {
        DatabaseManager.UseInstance(null);
        using var db = new SQLiteConnection(Path.Combine(_folder, Constants.DatabaseName));
        return read(db);
    }

    [Fact]
    public async Task A_seeded_game_of_30_shots_then_quit_stores_the_collected_tally_and_uploads_the_profile_once()
    {
        Launch();
        var core = OpenBoard();
        var lanes = new Random(5);
        var shots = 0;
        for (var attempt = 0; shots < 30 && attempt < 300 && !core.Rules.IsGameOver; attempt++)
        {
            if (!core.TryShoot(lanes.Next(GameCore.boardCols)))
                continue;
            shots++;
            StepUntilIdle(core);
        }
        Assert.Equal(30, shots);
        await Task.Delay(200);
        Step(5);
        var uploadsBefore = ProfileUploads;
        _clock.Advance(TimeSpan.FromMinutes(1)); // well past the upload throttle

        _host.Engine.Lifecycle.NotifyQuit();
        await _backend.WaitForRequestsAsync(_backend.Received.Count + 1, TimeSpan.FromSeconds(10));
        Step(5);

        Assert.Equal(1, ProfileUploads - uploadsBefore);
        var tally = Globals.userBlocksCollected;
        Assert.NotNull(tally);
        Assert.NotEmpty(tally);
        var stored = Query(db => db.ExecuteScalar<string>("SELECT blocks FROM UserProfile"));
        Assert.Equal(Json.Serialize(tally), stored);
        Assert.Contains("\"block\"", stored);
        var upload = _backend.Received.Last(r => r.Field("apiSubType") == nameof(Constants.SaveUserProfile));
        Assert.Contains(stored.Replace("\"", "\\\""), upload.Field("data"));
    }

    [Fact]
    public void A_damaged_saved_game_shows_a_developer_why_and_anyone_else_nothing_but_a_new_game()
    {
        foreach (var developer in new[] { false, true })
        {
            Launch(withBackend: false);
            UIGlobals.isDeveloperUser = developer;
            Globals.userProfile!.savedGame = "{\"blocksList\":[1,2,3]}";
            var core = OpenBoard();

            var open = ScreensManager.instance!.screenStack.Select(s => s.Name).ToList();
            if (developer)
            {
                Assert.Equal([nameof(ScreenType.InfoDialog)], open);
                var dialog = (InfoDialog)ScreensManager.instance.NodeOf(ScreenType.InfoDialog)!;
                Assert.Equal("Load Game Exception", dialog.title!.Text);
                Assert.EndsWith("\r\n", dialog.infoText.Text);
            }
            else
            {
                Assert.Empty(open);
            }
            Assert.Equal("", Globals.userProfile.savedGame);
            Assert.False(core.Rules.WaitingForStartBlock);
            Assert.Contains(_log, l => l.StartsWith("Exception in loading Saved Game: "));
            DatabaseManager.UseInstance(null);
        }
    }
}
