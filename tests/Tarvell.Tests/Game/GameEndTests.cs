/*
 * Loads a saved game whose board is already full and follows which screen comes next.
 * OpenEndedGame sets what the choice depends on, then opens the scene, and the game goes into its
 * ending without a shot being fired. When no continue is possible the path is the out-of-moves
 * offer, then the question, then the game-over screen, and the tests walk it with the back key and
 * button presses, stepping time so each dialog can arrive. The last test calls showGameOver
 * directly to check the reported play time.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Screens;

namespace Tarvell.Tests.Game;

/// <summary>What follows a full board: the continue straight away, or the out-of-moves offer and "ARE YOU SURE?".</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class GameEndTests : IDisposable
{
    private readonly GameRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The switch, the life count and the video must be set before Open, since the ended board
    /// starts the choice as soon as the scene runs. The 0.6 s let the first screen arrive.
    /// </summary>
    private void OpenEndedGame(bool continueOnVideo, int lives, bool videoReady)
    {
        Globals.doContinueGameOnRV = continueOnVideo;
        _rig.App.Prefs.SetInt(PrefsKeys.NoOfLifes, lives);
        _rig.Ads.VideoReady = videoReady;
        _rig.WithProfile(GameOverScreenTests.EndedBoard).Open();
        _rig.Seconds(0.6f);
    }

    /// <summary>
    /// Only the first row meets all three conditions. The next three each break one of them, and
    /// the last breaks all three.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true, "countdown")]
    [InlineData(true, 2, true, "offer")]      // this game's continue is used up
    [InlineData(true, 1, false, "offer")]     // no video ready
    [InlineData(false, 1, true, "offer")]     // continue-on-video is off
    [InlineData(false, 2, false, "offer")]
    public void A_full_board_opens_the_continue_only_when_it_is_on_unused_and_a_video_is_ready(
        bool continueOnVideo, int lives, bool videoReady, string opens)
    {
        OpenEndedGame(continueOnVideo, lives, videoReady);

        Assert.True(_rig.Hud.gameCompleted);
        if (opens == "countdown")
        {
            var screen = _rig.TopAs<GameOverScreen>();
            _rig.Seconds(1f);
            // After one second the dialog has come to rest, while the countdown still has time
            // left and the end has not begun.
            Assert.Equal(screen.yOrgPos, screen.countDownDialog.Position.Y, 1f);
            Assert.False(screen.IsEnding);
        }
        else
        {
            var offer = _rig.TopAs<PowerUpDestroyDialog>();
            Assert.IsType<PowerUpDestroyDialogData>(offer.ShownRecord);
        }
    }

    [Fact]
    public void A_bomb_from_the_offer_closed_unused_ends_the_chain_and_the_board_without_a_move_brings_the_offer_back()
    {
        // A static switch, set before the scene loads so that the offer opens with it in force.
        Globals.isBombPUActiveOnGameOver = true;
        OpenEndedGame(false, 1, false);
        _rig.Profile.stars = 5000;
        _rig.TopAs<PowerUpDestroyDialog>().btnPowerUpBomb.Press();
        _rig.Seconds(1f);
        Assert.Equal(PowerUpTypes.BOMB, _rig.Board.activePowerUpType);

        _rig.Back();   // the bomb closes unused
        _rig.Seconds(1f);

        // The bomb is gone but the board is as full as before, so the game still counts as over
        // and the offer returns.
        Assert.False(_rig.Board.isPowerUpActive);
        Assert.True(_rig.Board.gameOver);
        Assert.Equal(ScreenType.PowerUpDestroyDialog, _rig.TopAs<PowerUpDestroyDialog>().ScreenType);
    }

    [Fact]
    public void Declining_the_offer_asks_and_NO_offers_it_again_after_another_save()
    {
        OpenEndedGame(false, 1, false);
        _rig.Back();   // the offer closes with 0
        _rig.Seconds(0.6f);
        var ask = _rig.TopAs<ChoiceDialogSmallTwoBtns>();
        Assert.Equal(GameUIManager.GameEndTitle, ask.titleText!.Text);
        Assert.Equal(GameUIManager.GameEndMessage, ask.msgText.Text);
        Assert.True(_rig.Hud.isGameEndPW);

        ask.buttons[1].Press();   // NO
        _rig.Seconds(0.6f);

        Assert.Equal(ScreenType.PowerUpDestroyDialog, _rig.TopAs<PowerUpDestroyDialog>().ScreenType);
        // NO only leads back to the offer. The game stays marked as completed.
        Assert.True(_rig.Hud.gameCompleted);
    }

    [Theory]
    [InlineData("YES")]
    [InlineData("back")]
    public void YES_or_the_dialogs_back_go_to_the_game_over_screen(string answer)
    {
        OpenEndedGame(false, 1, false);
        _rig.Back();
        _rig.Seconds(0.6f);
        var ask = _rig.TopAs<ChoiceDialogSmallTwoBtns>();

        // Back counts as YES here, unlike on the offer before it, where back leads to this
        // question.
        if (answer == "YES") ask.buttons[0].Press();
        else _rig.Back();
        _rig.Seconds(1.5f);

        var over = _rig.TopAs<GameOverScreen>();
        Assert.True(over.IsEnding);
        // Read through the database, so this covers the stored profile: the ended game must not be
        // there to load again.
        Assert.Equal("", _rig.App.Db.GetUserProfile()!.savedGame);
    }

    /// <summary>
    /// Fractions are dropped. 14.5 s without a restart gives 14, and 74.5 s less the last restart
    /// at 64 s leaves 10.5, reported as 10.
    /// </summary>
    [Theory]
    [InlineData(14.5f, 14)]   // the count just below its check
    [InlineData(74.5f, 10)]   // over a minute: the check at 16, 32, 48 and 64 s started it again each time
    public void The_game_over_screen_gets_the_seconds_since_the_last_fifteen_second_check_not_the_length_of_the_game(
        float played, int seconds)
    {
        _rig.App.Db.Put(FeaturesTypes.UserSession, tag1: "1");   // sessions are uploaded
        _rig.WithProfile(GameOverScreenTests.EndedBoard).Open();
        _rig.Seconds(played);

        _rig.Hud.showGameOver();
        _rig.Step();

        Assert.Equal(seconds, _rig.TopAs<GameOverScreen>().playtime);
        // The latest session upload must carry the same number as the screen, so both come from
        // the restarted count.
        var session = JObject.Parse(_rig.App.Backend.Of(Constants.saveUserSession).Last().Body!);
        Assert.Equal(seconds, (int)session["playTime"]!);
    }
}
