/*
 * Kills a child process in the middle of saving, four times over one data folder, and checks after
 * each kill that the database is intact and lost no confirmed save. RunChildAndKill starts the
 * child, follows the balances it prints and returns the last one seen. The test then opens the
 * folder itself and compares the stored profile with that number, closing the database before the
 * next child starts.
 */
using System.Diagnostics;
using Tarvell.Data;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Database;

[Collection(GlobalState.Name)]
public class KilledWhileSavingTests
{
    [Fact]
    public void AProcessKilledWhileSavingLeavesAReadableDatabaseWithEveryCommittedSave()
    {
        using var scratch = new DatabaseScratch();
        var random = new Random(20261227);
        var lastConfirmed = 0;

        for (var round = 0; round < 4; round++)
        {
            lastConfirmed = RunChildAndKill(scratch.Folder, TimeSpan.FromMilliseconds(random.Next(20, 150)));

            using var db = scratch.Open();
            Assert.Equal("ok", db.dbConn.ExecuteScalar<string>("PRAGMA integrity_check"));
            db.UpgradeDB();
            var profile = db.GetUserProfile();
            Assert.NotNull(profile);
            // Everything the child saw committed survived; at most the save in flight is lost.
            Assert.InRange(profile.stars, lastConfirmed, lastConfirmed + 1);
            // The balance and the board text come from one save, so a mismatch here would mean a
            // row mixed from two saves.
            Assert.EndsWith(",\"n\":" + profile.stars + "}", profile.savedGame);
        }
        Assert.True(lastConfirmed > 0);
    }

    /// <summary>Starts the save loop, lets it run past its first saves plus <paramref name="extra"/>, kills it.</summary>
    private static int RunChildAndKill(string folder, TimeSpan extra)
    {
        var start = ChildProgram.Start(SaveLoopChild.FolderVariable, folder);
        start.Environment[SaveLoopChild.ShippedVariable] = DatabaseScratch.ShippedFile;

        using var child = Process.Start(start)!;
        var confirmed = 0;
        var enoughSaves = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (!int.TryParse(e.Data, out var n))
                return;
            Volatile.Write(ref confirmed, n);
            // The count goes on from the stored balance: a child that starts at 36 gives the
            // signal at 40, after five saves.
            if (n % 20 == 0)
                enoughSaves.Set();
        };
        child.BeginOutputReadLine();
        var stderr = child.StandardError.ReadToEndAsync();
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!enoughSaves.Wait(50) && !child.HasExited && DateTime.UtcNow < deadline)
            {
            }
            Assert.False(child.HasExited, "the child stopped by itself: " + (child.HasExited ? stderr.Result : ""));
            Assert.True(enoughSaves.IsSet, "the child saved nothing within 30 s");
            Thread.Sleep(extra);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            // Without a timeout this also waits for the redirected output to be read out, so
            // confirmed holds the last printed line.
            child.WaitForExit();
        }
        return Volatile.Read(ref confirmed);
    }
}
