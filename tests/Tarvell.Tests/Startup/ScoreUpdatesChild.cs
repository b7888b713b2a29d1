using System.Globalization;
using System.Runtime.CompilerServices;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Game;

namespace Tarvell.Tests.Startup;

/// <summary>
/// The child side of the save-rhythm kill test. Started with <see cref="FolderVariable"/> set, this
/// assembly plays the real game headless on that data folder: a returning player's game high in
/// the values (no milestone or window move can save it in between), shots until 60 score updates,
/// then it waits to be killed. It prints "s51 N" with the game's score once the 51st update has
/// been made and "ready" at the 60th. Inside the test host the variable is unset and this does nothing.
/// </summary>
internal static class ScoreUpdatesChild
{
    public const string FolderVariable = "TARVELL_SCORE_UPDATES_FOLDER";
    public const int KillAfterUpdates = 60;
    public const int BoardSeed = 6017;

    /// <summary>Blocks of 2^28 to 2^33 with no equal neighbours; the highest block so far is 2^40.</summary>
    public static string HighGame { get; } = new SavedGame(
        [
            28, 29, 30, 31, 32,
            33, 28, 29, 30, 31,
            0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        ], newBlockExp: 28, secondBlockExp: 29, winMin: 28, winMax: 33, maxBlockExp: 40, time: 0).ToJson();

#pragma warning disable CA2255 // Deliberate: the test assembly doubles as the child program.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenChild() => ChildProgram.RunIf(FolderVariable, folder =>
    {
        // A seeded board: an unlucky draw of next blocks could otherwise end the game before the 60th update.
        var game = new RealGame(folder, boardSeed: BoardSeed).ToHome();
        GameLog.Enabled = false;
        game.Game.Prefs.SetInt(PrefsKeys.TutorialState, (int)TutorialState.Finished);
        var profile = Globals.userProfile!;
        profile.savedGame = HighGame;
        profile.score = UserProfile.ScoreText(0);
        AppManager.instance.updateUserProfile(profile, false);
        var core = game.ToBoard();
        GameUIManager.instance!.onStartScreenTap();
        game.Host.StepSeconds(0.5f);
        Play(game, core);
        ChildProgram.Say("ready");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
            Thread.Sleep(50);
    });

    private static void Play(RealGame game, GameCore core)
    {
        var hud = GameUIManager.instance!;
        var reported = false;
        for (var shot = 0; shot < 2000 && hud.ScoreUpdates < KillAfterUpdates; shot++)
        {
            for (var i = 0; i < 600 && !core.InputsEnabled; i++)
                game.Host.Step();
            if (core.Rules.IsGameOver)
                throw new InvalidOperationException("the game ended before " + KillAfterUpdates + " score updates");
            core.TryShoot(ChooseLane(core.Rules));
            for (var i = 0; i < 600 && core.IsReplaying; i++)
                game.Host.Step();
            if (!reported && hud.ScoreUpdates >= 51)
            {
                reported = true;
                ChildProgram.Say("s51 " + core.committedScore.ToString(CultureInfo.InvariantCulture));
            }
        }
        if (hud.ScoreUpdates < KillAfterUpdates)
            throw new InvalidOperationException("only " + hud.ScoreUpdates + " score updates");
    }

    /// <summary>A lane whose last block matches the current one, else the emptiest.</summary>
    private static int ChooseLane(BoardRules rules)
    {
        var best = 0;
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            var row = rules.FirstFreeRow(col);
            if (row > 0 && rules[row - 1, col] == rules.CurrentExp && rules.IsPlacementPossible(col))
                return col;
            if (rules.FirstFreeRow(col) >= 0 && (rules.FirstFreeRow(best) < 0 || row < rules.FirstFreeRow(best)))
                best = col;
        }
        return best;
    }
}
