using System.Runtime.CompilerServices;
using Tarvell.Data;

namespace Tarvell.Tests.Startup;

/// <summary>
/// The child side of the kill test. Started as a program with <see cref="FolderVariable"/> set,
/// this assembly runs the real game headless on that data folder before the (empty) generated
/// entry point: start-up, Home, PLAY, then shots without end, going to the background every few
/// shots so the game saves as it does when minimised. It prints "board" once the board is up and
/// "saved N" with the best score once each save has committed. Inside the test host the variable
/// is unset and this does nothing.
/// </summary>
internal static class BoardPlayChild
{
    public const string FolderVariable = "TARVELL_BOARD_PLAY_FOLDER";
    public const int ShotsBetweenSaves = 3;

#pragma warning disable CA2255 // Deliberate: the test assembly doubles as the child program.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenChild() => ChildProgram.RunIf(FolderVariable, Play);

    private static void Play(string folder)
    {
        var game = new RealGame(folder).ToHome();
        GameLog.Enabled = false;
        game.ToBoard();
        ChildProgram.Say("board");
        // Stops by itself if nobody kills it, so a broken test leaves no process behind.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            game.PlayShots(ShotsBetweenSaves);
            game.Host.Pause();
            ChildProgram.Say("saved " + Globals.userProfile?.maxScore);
            game.Host.Resume();
        }
    }
}
