/*
 * Checks that music starts only while an unfinished game is on screen, and stops when the game is
 * left or the setting is turned off. The constructor adds a sound object with a silent output and
 * two callbacks, one for the scene's name and one for whether its game is over. Tests open a
 * scene, publish MusicSettingChange and read the output. The sound instance and the music setting
 * are static, so they are reset before and after each test.
 */
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

/// <summary>The sound object asks the board on screen whether its game still runs before starting music.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class GameMusicTests : IDisposable
{
    /// <summary>
    /// All 35 play cells are full, no two neighbours are equal and the current 4 matches no lane's
    /// last block, so no move is left and the game loads as over.
    /// </summary>
    private static readonly string FinishedGame = Json(
        Cells(["9 8 9 8 9", "8 9 8 9 8", "9 8 9 8 9", "8 7 8 9 8", "7 5 7 5 7", "6 7 6 7 6", "1 2 1 2 3"]), current: 4, maxExp: 9);

    private readonly HeadlessHost _host = new(new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0)));
    private readonly SilentSoundOutput _output = new();
    private readonly MemoryGameStore _store = new();

    public GameMusicTests()
    {
        // Clears any sound object remembered from an earlier test before this one creates its own.
        SoundController.ForgetInstance();
        Globals.gameSettings.music = true;
        _host.Engine.AddPersistent(GameSoundSetup.Create(_output, new MemoryPreferences(), () => _host.Engine.Scenes.CurrentName,
            () => RunningGame.IsOver(_host.Engine), new HapticsDesktop()));
        GameScene.Register(_host.Engine, () => BoardConfig.Default, () => _store, () => 11);
        _host.Engine.Scenes.Register("Elsewhere", _ => new Node("Elsewhere"));
    }

    public void Dispose()
    {
        SoundController.ForgetInstance();
        Globals.gameSettings.music = true;
    }

    private void Open(string scene, string saved = "")
    {
        _store.SavedGame = saved;
        _host.LoadScene(scene);
        _host.StepSeconds(0.5f);
        // Loading settings at start-up may rewrite the switches; the test decides them.
        Globals.gameSettings.music = true;
    }

    [Theory]
    [InlineData(GameScene.Name, false, true)]
    [InlineData(GameScene.Name, true, false)]
    [InlineData("Elsewhere", false, false)]
    public void Turning_music_on_plays_only_in_a_game_still_going(string scene, bool finished, bool plays)
    {
        Open(scene, finished ? FinishedGame : "");
        // The answer has three states: null with no board on screen, false for a running game and
        // true for a finished one.
        Assert.Equal(scene == GameScene.Name ? finished : null, RunningGame.IsOver(_host.Engine));

        EventBusManager.publishEvent(EvtType.MusicSettingChange);

        Assert.Equal(plays, _output.IsMusicPlaying);
    }

    [Fact]
    public void Leaving_the_game_or_turning_music_off_stops_it()
    {
        Open(GameScene.Name);
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        Assert.True(_output.IsMusicPlaying);

        Open("Elsewhere");
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        Assert.False(_output.IsMusicPlaying);

        // Music plays again first, so the stop that follows can come only from the setting.
        Open(GameScene.Name);
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        Assert.True(_output.IsMusicPlaying);
        Globals.gameSettings.music = false;
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        Assert.False(_output.IsMusicPlaying);
    }
}
