/*
 * Plays the power-ups through a real game on a temporary data folder, from the home screen to the
 * board, by tapping the HUD's buttons and the blocks. ToBoardWith puts a saved game and a diamond
 * balance into the profile and enters the board. Settle runs frames until the board rests, and Use
 * makes one purchase and checks its price. The game keeps its managers and profile in static
 * state, so the tests read them through Hud and Profile, and Dispose resets part of that state
 * after each test.
 */
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens;
using Tarvell.Tests.Startup;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game.PowerUps;

/// <summary>The power-ups through the game's own wiring, headless, on a fresh data folder: Home, Play, the buttons, the overlays.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class PowerUpWalkTests : IDisposable
{
    // 27 blocks, no equal neighbours: the next shot that merges nothing calls for the hammer hint.
    internal static readonly string NearlyFull = Json(Cells(
        ["3 5 6 7 8", "2 4 5 6 7", "6 3 4 5 6", "5 7 3 4 5", "4 6 7 3 4", "3 5 6 . 3", ". . . . ."]), current: 1, next: 1, maxExp: 8);

    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives every test its own folder and
    /// no profile carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-powerup-walk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs after the test's `using` has disposed the game. The statics outlive the instance,
        // so flags set by a test, such as the bomb's and the missile's, must be put back. A folder
        // that cannot be deleted because of an IOException is left behind without failing the
        // test.
        SoundController.ForgetInstance();
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static GameUIManager Hud => GameUIManager.instance!;
    private static UserProfile Profile => Globals.userProfile!;

    /// <summary>
    /// The saved game and the balance are stored before ToBoard, because the board is built from
    /// the profile. Pass tapToStart as false when something other than the start screen is
    /// expected, as with a game that is already over.
    /// </summary>
    private static GameCore ToBoardWith(RealGame game, string savedGame, int stars, bool tapToStart = true)
    {
        Profile.savedGame = savedGame;
        Profile.stars = stars;
        AppManager.instance.updateUserProfile(Profile, false);
        var board = game.ToBoard();
        if (tapToStart && Hud.IsStartScreenShown)
        {
            game.Host.Tap(Hud.startScreen);
            game.Host.StepSeconds(0.5f);
        }
        Settle(game, board);
        return board;
    }

    /// <summary>Until the board is at rest; milestone screens that a chain opens on the way are closed.</summary>
    private static void Settle(RealGame game, GameCore board)
    {
        // At least 21 frames run (i = 0 to 20) before rest is accepted, so work that starts a few
        // frames after a tap is not missed. After 1800 frames the method returns whatever the
        // state.
        for (var i = 0; i < 1800; i++)
        {
            var busy = board.IsReplaying || board.isNewBlockAnimRunning || board.isPowerUpActive
                || board.Rules.PendingDialog != Tarvell.Board.BoardDialog.None;
            if (!busy && i > 20)
                break;
            // Back is pressed at i = 29, 59, 89 and so on, one screen at a time, with frames in
            // between for the closing to play.
            if (ScreensManager.instance is { screenStack.Count: > 0 } && i % 30 == 29)
                game.Host.Back();
            game.Host.Step();
        }
    }

    /// <summary>A power-up's button, then a block; the price is taken when the overlay closes (before any milestone pays).</summary>
    private static void Use(RealGame game, GameCore board, Node button, int price, int row, int col)
    {
        var stars = Profile.stars;
        game.Host.Tap(button);
        game.Host.StepSeconds(0.4f);
        Assert.True(board.isPowerUpActive);
        TapBlock(game, board, row, col);
        // Waits here instead of calling Settle, which would run on into merges and milestone
        // screens that can change the balance before it is compared.
        for (var i = 0; i < 600 && board.isPowerUpActive; i++)
            game.Host.Step();
        Assert.Equal(stars - price, Profile.stars);
        Settle(game, board);
    }

    /// <summary>
    /// Tells whether the current block would come to rest in this lane beside no equal block. It
    /// compares the block at row - 1 and those to the left and right; the edge tests keep the
    /// indexer inside the grid. Example: lane 3 of NearlyFull is free at row 5, and a 1 there meets
    /// 3 above, 6 on the left and 3 on the right, so the answer is true.
    /// </summary>
    private static bool LandsWithoutMerging(GameCore board, int col)
    {
        var rules = board.Rules;
        var row = rules.FirstFreeRow(col);
        if (row is < 0 or >= Tarvell.Board.BoardRules.PlayRows)
            return false;
        var exp = rules.CurrentExp;
        return (row == 0 || rules[row - 1, col] != exp) && (col == 0 || rules[row, col - 1] != exp)
            && (col == 4 || rules[row, col + 1] != exp);
    }

    /// <summary>
    /// The cell must hold a block; an empty one has no node to aim at.
    /// </summary>
    private static void TapBlock(RealGame game, GameCore board, int row, int col) =>
        game.Host.Tap(HeadlessHost.CentreOf(board.blockMatrix[row, col]!));

    [Fact]
    public void The_hint_the_hammer_the_swap_the_undo_the_bomb_and_the_missile_each_act_and_are_paid_once()
    {
        using var game = new RealGame(_folder);
        game.Game.Prefs.SetInt(PrefsKeys.TutorialState, (int)TutorialState.Phase1Finished);
        game.ToHome();
        (Globals.isBombPUActive, Globals.isMissilePUActive, Globals.isUndoFeatureActive) = (true, true, true);
        // The undo unlocks one minute after install and the install is dated 57 s back, so about 3
        // s remain: enough to see the button locked first and unlocked later in the same walk.
        Globals.openUndoXMinsAfterInstall = 1;
        game.Game.Prefs.SetDate(PrefsKeys.InstallDt, DateTime.Now.AddSeconds(-57));
        game.Game.Prefs.SetInt(PrefsKeys.MissileDemoVideo, 2);
        game.Game.Prefs.SetInt(PrefsKeys.BombDemoVideo, 2);
        var board = ToBoardWith(game, NearlyFull, stars: 5000);
        Assert.False(Hud.btnPowerUpUndoCvsGrp.Active);   // still locked

        // A shot that merges nothing on a filling board: the hand points at the hammer.
        Assert.True(board.TryShoot(3));
        Settle(game, board);
        Assert.True(Hud.hammerDemoManager.isAnimRunning);
        game.Host.StepSeconds(1.5f);
        Assert.True(Hud.btnPowerUpUndoCvsGrp.Active);    // unlocked meanwhile

        // The hammer, bought with a tap on its button (the tap also ends the hint).
        var stars = Profile.stars;
        var price = Hud.powerupDestroyCost;
        game.Host.Tap(Hud.btnPowerUpDestroy);
        Assert.False(Hud.hammerDemoManager.isAnimRunning);
        game.Host.StepSeconds(0.4f);
        Assert.True(board.powerUpDestroy!.IsOpen);
        var struck = board.blockMatrix[0, 0]!;
        TapBlock(game, board, 0, 0);
        Settle(game, board);
        // Compared by reference, so the cell passes whether it is now empty or another block has
        // moved into it.
        Assert.NotSame(struck, board.blockMatrix[0, 0]);
        Assert.Equal(stars - price, Profile.stars);
        Assert.Equal(1, Profile.hammer);

        // The swap of two different blocks.
        stars = Profile.stars;
        price = Hud.powerupSwapCost;
        game.Host.Tap(Hud.btnPowerUpSwap);
        game.Host.StepSeconds(0.4f);
        var (a, b) = (board.blockMatrix[2, 0]!, board.blockMatrix[2, 1]!);
        TapBlock(game, board, 2, 0);
        game.Host.StepSeconds(0.2f);
        TapBlock(game, board, 2, 1);
        Settle(game, board);
        Assert.Equal(stars - price, Profile.stars);
        Assert.Equal(1, Profile.swap);

        // The undo of a shot that merges nothing.
        var current = board.Rules.CurrentExp;
        // The lane is searched for because the hammer and the swap have rearranged the board.
        // First throws if no lane fits, which fails the test here.
        var lane = Enumerable.Range(0, 5).First(c => LandsWithoutMerging(board, c));
        Assert.True(board.TryShoot(lane));
        Settle(game, board);
        Assert.True(Hud.btnPowerUpUndo.Interactable);
        // Read after the shot has settled, so that the comparison covers the undo's price alone.
        stars = Profile.stars;
        price = Hud.powerupUndoCost;
        game.Host.Tap(Hud.btnPowerUpUndo);
        Settle(game, board);
        Assert.Equal(current, board.Rules.CurrentExp);
        Assert.Equal(stars - price, Profile.stars);
        Assert.Equal(1, Profile.undo);

        // The bomb by a tap on a block, then the missile; each is paid as its overlay closes.
        Use(game, board, Hud.btnPowerUpBomb, Hud.powerupBombCost, 1, 2);
        Use(game, board, Hud.btnPowerUpMissile, Hud.powerupMissileCost, 0, 0);
        Assert.Equal((1, 1), (Profile.bomb, Profile.missile));

        Assert.Equal(0, board.LastSyncCorrections);
        Assert.True(board.InputsEnabled);
    }

    [Fact]
    public void A_game_that_ran_out_of_moves_goes_on_after_the_hammer_from_the_offer()
    {
        using var game = new RealGame(_folder);
        game.Game.Prefs.SetInt(PrefsKeys.TutorialState, (int)TutorialState.Phase1Finished);
        game.ToHome();
        // The start screen is not tapped away, since the finished game is expected to bring up the
        // hammer offer instead.
        var board = ToBoardWith(game, GameOverScreenTests.EndedBoard, stars: 2000, tapToStart: false);
        game.Host.StepSeconds(0.6f);
        var offer = Assert.IsType<PowerUpDestroyDialog>((ScreensManager.instance!.screenStack.Last() as NodeScreenObject)!.Node);
        var price = offer.powerupDestroyCost;

        game.Host.Tap(offer.btnPowerUpDestroy);
        game.Host.StepSeconds(0.6f);
        Assert.True(board.powerUpDestroy!.IsOpen);
        // The tap does two things: it removes a block so that the game is no longer over, and it
        // closes the overlay, which takes the price.
        TapBlock(game, board, 6, 4);
        Settle(game, board);

        Assert.False(board.Rules.IsGameOver);
        Assert.Equal(2000 - price, Profile.stars);
        Assert.False(Hud.gameCompleted);
        Assert.Empty(ScreensManager.instance!.screenStack);
        // A cleared game-over flag alone would not show that play goes on, so a lane that accepts
        // a block is found and shot into.
        var lane = Enumerable.Range(0, 5).First(c => board.Rules.IsPlacementPossible(c));
        Assert.True(board.TryShoot(lane));
    }
}
