using Tarvell.Tests.Fakes;
using System.Runtime.CompilerServices;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Database;

/// <summary>
/// The child side of the kill test. When this assembly is started as a program with
/// <see cref="FolderVariable"/> set, it saves the profile in a loop before the (empty) generated
/// entry point runs, printing each balance once its save has committed, until it is killed.
/// Inside the test host the variable is unset and this does nothing.
/// </summary>
internal static class SaveLoopChild
{
    public const string FolderVariable = "TARVELL_SAVE_LOOP_FOLDER";
    public const string ShippedVariable = "TARVELL_SAVE_LOOP_SHIPPED";

#pragma warning disable CA2255 // Deliberate: the test assembly doubles as the child program.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenChild()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder))
            return;
        GameLog.Enabled = false;
        var db = new DatabaseManager(new DatabaseSetup
        {
            DataFolder = folder,
            ShippedFile = Environment.GetEnvironmentVariable(ShippedVariable)!,
            Preferences = new FakePrefs(),
        });
        db.UpgradeDB();
        var profile = db.GetUserProfile() ?? new UserProfile { userId = "saver", savedGame = "" };
        var board = string.Join(",", Enumerable.Repeat(7, 40));
        for (var stars = profile.stars + 1; ; stars++)
        {
            profile.stars = stars;
            profile.savedGame = "{\"blocks\":[" + board + "],\"n\":" + stars + "}";
            db.SaveUserProfile(profile);
            profile = Globals.userProfile!;
            Console.Out.WriteLine(stars);
            Console.Out.Flush();
        }
    }
}
