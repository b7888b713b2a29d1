using System.Globalization;
using System.Runtime.CompilerServices;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;

namespace Tarvell.Tests.Startup;

/// <summary>
/// The child side of the kill test. Started as a program with <see cref="FolderVariable"/> set,
/// this assembly runs the real game headless on that data folder before the (empty) generated
/// entry point: start-up, Home, PLAY, then play without end: the hammer on a block, a shot, a claim
/// of the day's gift or wheel, more shots, and the background, so the game saves as it does when
/// minimised. It prints "board" once the board is up, "saved N" with the best score once each save
/// has committed, "truth BLOCKS SCORE" with the board as it stands settled and its score before every
/// write of the profile, and "claim KEY DIAMONDS" with the diamonds before each claim (before its
/// day is opened again). Inside the test host the variable is unset and this does nothing.
/// </summary>
internal static class BoardPlayChild
{
    public const string FolderVariable = "TARVELL_BOARD_PLAY_FOLDER";
    public const int ShotsBetweenSaves = 3;

#pragma warning disable CA2255 // Deliberate: the test assembly doubles as the child program.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenChild() => ChildProgram.RunIf(FolderVariable, Play);

    /// <summary>Enough diamonds that the hammer never sends the child to the shop.</summary>
    public const int Diamonds = 1_000_000;
    public const int ClaimedDiamonds = 75;

    private static void Play(string folder)
    {
        var game = new RealGame(folder).ToHome();
        GameLog.Enabled = false;
        DatabaseManager.instance.WriteFault = () =>
        {
            SayTruth();
            return null;
        };
        if (Globals.userProfile is { stars: < Diamonds / 2 } profile)
        {
            profile.stars = Diamonds;
            AppManager.instance.updateUserProfile(profile, false);
        }
        var board = game.ToBoard();
        if (GameUIManager.instance is { IsStartScreenShown: true } hud)
        {
            game.Host.Tap(hud.startScreen);
            game.Host.StepSeconds(0.5f);
        }
        ChildProgram.Say("board");
        // Stops by itself if nobody kills it, so a broken test leaves no process behind.
        var until = DateTime.UtcNow.AddSeconds(30);
        for (var round = 0; DateTime.UtcNow < until; round++)
        {
            // The hammer's tap saves the game; the claim comes a shot later, when the score in play is
            // ahead of the stored game, and shots follow it before the next save.
            Hammer(game);
            game.PlayShots(1);
            Claim(game, round % 2 == 0 ? PrefsKeys.DailyGiftDt : PrefsKeys.DailyWheelDt);
            game.PlayShots(ShotsBetweenSaves - 1);
            game.Host.Pause();
            ChildProgram.Say("saved " + Globals.userProfile?.maxScore);
            game.Host.Resume();
        }
    }

    /// <summary>The board as it stands settled, and its score: what a write now may pair, keyed as the test reads it.</summary>
    private static void SayTruth()
    {
        if (GameCore.Instance is not { gameCanSave: true, Rules.CanSave: true } core)
            return;
        var game = core.Rules.Capture();
        ChildProgram.Say("truth " + Key(game) + " " + core.committedScore.ToString(CultureInfo.InvariantCulture));
    }

    public static string Key(SavedGame game) =>
        string.Join(',', game.BlocksList.Append(game.NewBlockExp).Select(e => e.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The day's claim opened again (as a new day would) and claimed; the diamonds before it are said first.</summary>
    private static void Claim(RealGame game, string key)
    {
        var app = AppManager.instance;
        ChildProgram.Say("claim " + key + " " + Globals.userProfile!.stars.ToString(CultureInfo.InvariantCulture));
        game.Game.Prefs.SetDate(key, DateTime.Now.Date.AddDays(-1));
        game.Game.Prefs.Save();
        if (key == PrefsKeys.DailyGiftDt)
            app.availDailyGift(new DailyGift { itemQty = ClaimedDiamonds });
        else
            app.availWheelReward(ClaimedDiamonds);
    }

    /// <summary>The hammer's button, then a tap on the first block on the board, when the board can take it.</summary>
    private static void Hammer(RealGame game)
    {
        if (GameCore.Instance is not { CanOpenPowerUp: true, InputsEnabled: true } core || GameUIManager.instance is not { } hud)
            return;
        game.Host.Tap(hud.btnPowerUpDestroy);
        game.Host.StepSeconds(0.4f);
        for (var cell = 0; cell < BoardRules.PlayRows * BoardRules.Cols && core.isPowerUpActive; cell++)
        {
            if (core.blockMatrix[cell / BoardRules.Cols, cell % BoardRules.Cols] is not { } block)
                continue;
            game.Host.Tap(HeadlessHost.CentreOf(block));
            break;
        }
        for (var frame = 0; frame < 600 && core.isPowerUpActive; frame++)
            game.Host.Step();
        if (core.isPowerUpActive)
            game.Host.Back();
    }
}
