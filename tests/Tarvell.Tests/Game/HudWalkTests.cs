using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.Startup;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>A new player's games through the game's own wiring, headless, on a fresh data folder.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class HudWalkTests : IDisposable
{
    /// <summary>Two 8s, one at the far end of lane 0, one to shoot: a merge worth 16 that counts up.</summary>
    private static readonly string EightsPair = Json(Cells(["3 . . . ."]), current: 3, next: 2, maxExp: 3);

    /// <summary>Full but for the last cell of lane 4; the 16 shot there merges with nothing, and the 8 after it fits nowhere.</summary>
    private static readonly string NearlyFull = Json(
        Cells(["9 8 9 8 9", "8 9 8 9 8", "9 8 9 8 9", "8 7 8 9 8", "7 5 7 5 7", "6 7 6 7 6", "1 2 1 2 ."]),
        current: 4, next: 3, maxExp: 9);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-hud-walk-" + Guid.NewGuid().ToString("N"));
    private readonly SilentSoundOutput _sound = new();

    public void Dispose()
    {
        SoundController.ForgetInstance();
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static GameUIManager Hud => GameUIManager.instance!;

    private static void TapToStart(RealGame game)
    {
        Assert.True(Hud.IsStartScreenShown);
        game.Host.Tap(Hud.startScreen);
        game.Host.StepSeconds(0.5f);
    }

    /// <summary>On Home: the next Play restores this game.</summary>
    private static void SaveForTheNextPlay(RealGame game, string savedGame)
    {
        Assert.Equal(HomeScene.Name, game.Scene);
        Globals.userProfile!.savedGame = savedGame;
        AppManager.instance.updateUserProfile(Globals.userProfile, false);
    }

    [Fact]
    public void Home_play_a_chain_pause_music_home_and_back_then_a_game_to_its_end_and_the_next()
    {
        using var game = new RealGame(_folder);
        game.Game.Prefs.SetInt(PrefsKeys.TutorialState, (int)TutorialState.Phase1Finished);
        game.Host.Engine.AddPersistent(GameSoundSetup.Create(_sound, game.Game.Prefs, () => game.Host.Engine.Scenes.CurrentName,
            () => InGameScene.GameCompleted(game.Host.Engine), new HapticsDesktop()));
        game.ToHome();
        Globals.gameSettings.music = true;

        // A new player's first game: a 2 behind the overlay, the counters at their start, the music on.
        var board = game.ToBoard();
        Assert.Equal(1, board.Rules.CurrentExp);
        // The best is the profile's: a new player's record holds the number 2.
        Assert.Equal(("0", "2", "300"), (Hud.scoreText.Text, Hud.crownText.Text, Hud.coinText.Text));
        TapToStart(game);
        Assert.True(_sound.IsMusicPlaying);

        // Pause: music off and on, then Home keeps the game; Play brings it back behind the overlay.
        Assert.True(board.TryShoot(2));
        game.Host.StepSeconds(1f);
        var position = board.Rules.SaveGame();
        game.Host.Back();
        game.Host.StepSeconds(0.6f);
        var pause = Assert.IsType<PauseScreen>(game.Host.Find<PauseScreen>("PauseScreen"));
        pause.onBtnMusicClick();
        Assert.False(_sound.IsMusicPlaying);
        pause.onBtnMusicClick();
        Assert.True(_sound.IsMusicPlaying);
        pause.OnBtnHomeClick();
        game.Host.StepSeconds(0.5f);
        Assert.Equal(HomeScene.Name, game.Scene);
        Assert.False(_sound.IsMusicPlaying);    // no music outside the game
        board = game.ToBoard();
        Assert.Equal(position, board.Rules.SaveGame());
        Assert.True(Hud.IsStartScreenShown);

        // A chain of 16 counts up on the counter.
        game.Host.Back();
        game.Host.StepSeconds(0.6f);
        game.Host.Find<PauseScreen>("PauseScreen")!.OnBtnHomeClick();
        game.Host.StepSeconds(0.5f);
        SaveForTheNextPlay(game, EightsPair);
        board = game.ToBoard();
        TapToStart(game);
        Assert.True(board.TryShoot(0));
        var shown = new List<string>();
        for (var i = 0; i < 90; i++)
        {
            game.Host.Step();
            if (shown.Count == 0 || shown[^1] != Hud.scoreText.Text)
                shown.Add(Hud.scoreText.Text);
        }
        Assert.Equal(["0", "3", "6", "9", "12", "16"], shown);

        // A full board: the offer declined, "YES", the game-over screen, Play.
        game.Host.Back();
        game.Host.StepSeconds(0.6f);
        game.Host.Find<PauseScreen>("PauseScreen")!.OnBtnHomeClick();
        game.Host.StepSeconds(0.5f);
        SaveForTheNextPlay(game, NearlyFull);
        Globals.userProfile!.score = UserProfile.ScoreText(52_000);
        Globals.userProfile.maxScore = UserProfile.ScoreText(52_000);
        board = game.ToBoard();
        TapToStart(game);
        Assert.True(board.TryShoot(4));
        game.Host.StepSeconds(1.5f);
        Assert.True(board.Rules.IsGameOver);
        Assert.True(Hud.gameCompleted);
        game.EndTheGame();

        board = game.Host.Find<GameCore>("GameCore")!;
        Assert.Equal(0, board.Rules.OccupiedPlayCells());
        Assert.Equal(AbbreviationUtility.AbbreviateScore(52_000, 6), Hud.crownText.Text);
        Assert.Equal("0", Hud.scoreText.Text);
        var stored = Globals.userProfile!;
        Assert.Equal(52_000, GameUIManager.ParseScore(stored.maxScore));
        Assert.DoesNotContain(game.Log, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reset_from_the_settings_opened_in_play_is_not_undone_by_the_save_on_leaving_the_scene()
    {
        using var game = new RealGame(_folder);
        game.Game.Prefs.SetInt(PrefsKeys.TutorialState, (int)TutorialState.Phase1Finished);
        game.ToHome();
        var board = game.ToBoard();
        TapToStart(game);
        Assert.True(board.TryShoot(0));
        game.Host.StepSeconds(1f);
        game.Host.Back();
        game.Host.StepSeconds(0.6f);
        game.Host.Find<PauseScreen>("PauseScreen")!.OnBtnSettingsClick();
        game.Host.StepSeconds(1.2f);
        var settings = game.Host.Find<Settings>("Settings")!;

        settings.onSettingsItemClick(settings.Row(SettingsItem.SettingsItemType.GameReset));
        game.Host.StepSeconds(0.6f);
        Assert.Equal("RESET GAME", game.Host.Find<ChoiceDialogSmallTwoBtns>("ChoiceDialogSmallTwoBtns")!.titleText!.Text);
        game.Host.Find<ChoiceDialogSmallTwoBtns>("ChoiceDialogSmallTwoBtns")!.buttons[0].Press();
        game.Host.StepSeconds(0.6f);

        Assert.NotSame(board, game.Host.Find<GameCore>("GameCore"));
        Assert.Equal(0, game.Host.Find<GameCore>("GameCore")!.Rules.OccupiedPlayCells());
        Assert.Equal("", Globals.userProfile!.savedGame);
        Assert.Equal("", DatabaseManager.instance.GetUserProfile()!.savedGame);
    }
}
