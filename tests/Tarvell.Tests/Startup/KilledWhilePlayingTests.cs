using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SQLite;
using Tarvell.Data;
using Tarvell.Tests.Data;
using Xunit.Abstractions;

namespace Tarvell.Tests.Startup;

/// <summary>The game killed outright (SIGKILL) while it plays and saves, over and over on one data folder.</summary>
[Collection(GlobalState.Name)]
public sealed class KilledWhilePlayingTests : IDisposable
{
    private const int Kills = 50;
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-kill-" + Guid.NewGuid().ToString("N"));

    public KilledWhilePlayingTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Every board the game stood on settled, with the highest score it had there, over all runs.</summary>
    private readonly Dictionary<string, BigInteger> _truths = new();
    private (string Key, int Diamonds)? _lastClaim;

    [Fact]
    public void Killed_at_fifty_moments_the_database_stays_sound_the_board_comes_back_with_its_own_score_and_no_claim_pays_twice()
    {
        var random = new Random(20270117);
        var watch = Stopwatch.StartNew();
        BigInteger best = 0, confirmed = 0;
        var killedOnBoard = 0;
        var boardsChecked = 0;
        for (var run = 0; run < Kills; run++)
        {
            // Most kills land in play, some in the start-up before the board.
            var afterBoard = random.Next(10) < 8;
            var delay = TimeSpan.FromMilliseconds(random.Next(0, 400));
            var result = RunAndKill(afterBoard, delay);
            Assert.True(result.ReachedBoard || !afterBoard, $"run {run}: the start did not reach the board: {result.Errors}");
            if (result.ReachedBoard && afterBoard) killedOnBoard++;
            confirmed = BigInteger.Max(confirmed, result.ConfirmedBest);

            var (integrity, stored) = Inspect();
            Assert.Equal("ok", integrity);
            Assert.True(stored >= best, $"run {run}: the best score dropped from {best} to {stored}");
            Assert.True(stored >= confirmed, $"run {run}: a committed best of {confirmed} was lost ({stored})");
            best = stored;
            if (CheckStoredGame(run))
                boardsChecked++;
            CheckLastClaim(run);
        }
        // The start after the last kill still reaches the board.
        Assert.True(RunAndKill(afterBoard: true, TimeSpan.Zero).ReachedBoard);
        _output.WriteLine($"{Kills} kills ({killedOnBoard} in play), best score {best}, {boardsChecked} stored boards checked, {_truths.Count} boards seen, {watch.Elapsed.TotalSeconds:F1} s");
        Assert.True(best > 0, "no save ever raised the best score");
        Assert.True(boardsChecked > Kills / 2, $"only {boardsChecked} kills left a stored game to check");
    }

    /// <summary>The stored game is a board the game stood on, and its score is never above the score it had there.</summary>
    private bool CheckStoredGame(int run)
    {
        var path = Path.Combine(_folder, Constants.DatabaseName);
        if (!File.Exists(path))
            return false;
        using var db = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly);
        if (db.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE name = 'UserProfile'") == 0)
            return false;
        var savedGame = db.ExecuteScalar<string>("SELECT savedGame FROM UserProfile LIMIT 1");
        if (!Tarvell.Board.SavedGame.TryParse(savedGame, out var game, out _) || game is null)
            return false;
        var score = BigInteger.Parse(db.ExecuteScalar<string>("SELECT score FROM UserProfile LIMIT 1"), NumberStyles.None, CultureInfo.InvariantCulture);
        Assert.True(_truths.TryGetValue(BoardPlayChild.Key(game), out var truth), $"run {run}: the stored board was never the board in play");
        Assert.True(score <= truth, $"run {run}: the stored board scored {truth} in play but comes back with {score}");
        return true;
    }

    /// <summary>A claim whose day is not marked on disk has paid nothing that is on disk.</summary>
    private void CheckLastClaim(int run)
    {
        if (_lastClaim is not { } claim)
            return;
        var prefsPath = Path.Combine(_folder, Tarvell.App.GameStartUp.PreferencesFileName);
        var marked = File.Exists(prefsPath)
            && Tarvell.App.PrefsDate.GetDate(new Tarvell.Engine.Core.PreferencesStore(prefsPath), claim.Key, DateTime.MinValue).Date == DateTime.Now.Date;
        if (marked)
            return;
        using var db = new SQLiteConnection(Path.Combine(_folder, Constants.DatabaseName), SQLiteOpenFlags.ReadOnly);
        var stars = db.ExecuteScalar<int>("SELECT stars FROM UserProfile LIMIT 1");
        Assert.True(stars <= claim.Diamonds, $"run {run}: {claim.Key} is not marked on disk, but its diamonds are ({claim.Diamonds} -> {stars})");
    }

    private sealed record Run(bool ReachedBoard, BigInteger ConfirmedBest, string Errors);

    private Run RunAndKill(bool afterBoard, TimeSpan delay)
    {
        // A claim of an earlier run is settled by then; the diamonds play brings since are its own.
        _lastClaim = null;
        var start = ChildProgram.Start(BoardPlayChild.FolderVariable, _folder);

        using var child = Process.Start(start)!;
        var board = new ManualResetEventSlim();
        BigInteger confirmed = 0;
        var gate = new object();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "board")
                board.Set();
            else if (e.Data?.StartsWith("saved ", StringComparison.Ordinal) == true
                     && BigInteger.TryParse(e.Data[6..], NumberStyles.None, CultureInfo.InvariantCulture, out var saved))
                lock (gate) confirmed = BigInteger.Max(confirmed, saved);
            else if (e.Data?.Split(' ') is ["truth", var key, var text] && BigInteger.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var score))
                lock (gate) _truths[key] = _truths.TryGetValue(key, out var known) ? BigInteger.Max(known, score) : score;
            else if (e.Data?.Split(' ') is ["claim", var claimKey, var diamonds])
                lock (gate) _lastClaim = (claimKey, int.Parse(diamonds, CultureInfo.InvariantCulture));
        };
        child.BeginOutputReadLine();
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            if (afterBoard)
                board.Wait(TimeSpan.FromSeconds(30));
            Thread.Sleep(delay);
        }
        finally
        {
            child.Kill(entireProcessTree: true);   // SIGKILL: no quit notice, no save
            child.WaitForExit();
        }
        lock (gate)
            return new Run(board.IsSet, confirmed, child.ExitCode is 2 or 3 ? errors.Result : "");
    }

    /// <summary>What the next start would find: the check of the whole file and the stored best score.</summary>
    private (string Integrity, BigInteger Best) Inspect()
    {
        var path = Path.Combine(_folder, Constants.DatabaseName);
        if (!File.Exists(path))
            return ("ok", 0);   // killed before the first file was in place
        using var db = new SQLiteConnection(path);
        var integrity = db.ExecuteScalar<string>("PRAGMA integrity_check");
        var hasProfiles = db.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE name = 'UserProfile'") > 0;
        var best = hasProfiles ? db.ExecuteScalar<string>("SELECT maxScore FROM UserProfile LIMIT 1") : null;
        return (integrity, BigInteger.TryParse(best, NumberStyles.None, CultureInfo.InvariantCulture, out var b) ? b : 0);
    }
}
