/*
 * Plays the game in a child process, kills it after its 60th score update and checks the database
 * it leaves behind. PlayAndKill returns the score the child reported at its 51st update, which is
 * the oldest state the stored save may hold. A new game on the same folder must then resume with
 * exactly the stored save and score.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SQLite;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Startup;

/// <summary>The game killed outright (SIGKILL) in play: what the save rhythm had stored is what the next start finds.</summary>
[Collection(GlobalState.Name)]
public sealed class KilledAfterScoreUpdatesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-cadence-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Killed_after_sixty_score_updates_the_game_restarts_on_a_save_no_older_than_the_fifty_first()
    {
        var at51 = PlayAndKill();

        Assert.NotNull(at51);
        Assert.True(at51 > 0);
        using var db = new SQLiteConnection(Path.Combine(_folder, Constants.DatabaseName));
        var saved = db.ExecuteScalar<string>("SELECT savedGame FROM UserProfile LIMIT 1");
        var score = BigInteger.Parse(db.ExecuteScalar<string>("SELECT score FROM UserProfile LIMIT 1"), CultureInfo.InvariantCulture);
        Assert.False(string.IsNullOrEmpty(saved));
        Assert.NotEqual(ScoreUpdatesChild.HighGame, saved);
        // At least, not equal: a save made between the 51st and the 60th update may hold a higher
        // score.
        Assert.True(score >= at51, $"the stored game scores {score}, the game had {at51} at its 51st score update");

        // The next start plays on from that save.
        using var again = new RealGame(_folder).ToHome();
        Tarvell.App.AppManager.instance.updateUserProfile(Globals.userProfile!, false);
        Assert.Equal(saved, Globals.userProfile!.savedGame);
        var core = again.ToBoard();
        Assert.Equal(score, core.committedScore);
    }

    /// <summary>Runs the child until its 60th score update and kills it; the game's score at the 51st.</summary>
    private BigInteger? PlayAndKill()
    {
        var start = ChildProgram.Start(ScoreUpdatesChild.FolderVariable, _folder);

        BigInteger? at51 = null;
        var ready = new ManualResetEventSlim();
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, e) =>
        {
            // A line such as "s51 1200" gives 1200 once its four-character prefix is cut off.
            if (e.Data?.StartsWith("s51 ", StringComparison.Ordinal) == true)
                at51 = BigInteger.Parse(e.Data[4..], CultureInfo.InvariantCulture);
            else if (e.Data == "ready")
                ready.Set();
        };
        child.BeginOutputReadLine();
        // Read alongside the wait, so the child cannot block on a full error pipe.
        var errors = child.StandardError.ReadToEndAsync();
        var reached = ready.Wait(TimeSpan.FromSeconds(90));
        child.Kill(entireProcessTree: true);   // SIGKILL: no quit notice, no save
        // Without a timeout this also waits for the output handlers to finish, so at51 is settled
        // before it is returned.
        child.WaitForExit();
        Assert.True(reached, "the child never reached 60 score updates: " + (child.ExitCode is 2 ? errors.Result : "exit " + child.ExitCode));
        return at51;
    }
}
