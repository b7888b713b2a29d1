/*
 * Damages a data folder in a chosen way, starts the real game on it and checks what the player
 * sees and what is left on disk. A test first calls FirstRun to make a healthy folder with a game
 * in progress, then spoils files, locks paths or sets a write fault. A second game goes to Home,
 * has its notices dismissed, plays and quits. The theory gathers its findings in an Outcome, which
 * Check compares with what that damage should give. Locked paths are remembered in a list, because
 * Dispose must unlock them before the temp root can be deleted.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using SQLite;
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Screens;
using Tarvell.Tests.Data;
using Xunit.Abstractions;

namespace Tarvell.Tests.Startup;

/// <summary>
/// The real start-up on a data folder damaged as a player's can be: each case reaches Home, plays
/// ten shots and quits cleanly, and leaves the folder in a stated state.
/// </summary>
[Collection(GlobalState.Name)]
public sealed partial class DamagedFolderTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit builds a new instance for each theory case, so every case has its own root and one
    /// case's damage can't reach another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarvell-damage-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _locked = new();

    public DamagedFolderTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_root);
    }

    public void Dispose()
    {
        // Unlocking comes first, because entries of a write-protected folder can't be removed. An
        // IOException from the delete is swallowed, so a leftover temp folder does not fail a
        // test.
        foreach (var path in _locked)
            Unlock(path);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// One level below the root, so a test can lock or delete it and still write helper folders
    /// beside it.
    /// </summary>
    private string Folder => Path.Combine(_root, "Tarvell");
    private string DbPath => Path.Combine(Folder, Constants.DatabaseName);

    /// <summary>What the first, healthy run left: a returning player with a game in progress.</summary>
    private (string Player, string SavedGame) FirstRun()
    {
        using var game = new RealGame(Folder).PastTheTutorial().ToHome();
        game.ToBoard();
        game.PlayShots(3);
        game.Quit();
        // The later comparisons need a real saved game. With an empty one, a run that lost the
        // game could look the same as one that kept it.
        Assert.False(string.IsNullOrEmpty(Globals.userProfile!.savedGame));
        // Both values come from the global profile, so they must be copied out here, before the
        // next game replaces it.
        return (Globals.userProfile.userId ?? "", Globals.userProfile.savedGame!);
    }

    /// <summary>
    /// What one case led to. NewFile means a database file exists and a set-aside copy appeared
    /// during the run; it serves the printed table, while Check asserts on the other facts.
    /// GameKept needs both the same saved game at Home and no tutorial running on the board.
    /// </summary>
    public sealed record Outcome(bool SetAside, bool NewFile, bool ProfileKept, bool GameKept, bool InMemory, string[] Notices, string[] Left);

    public static TheoryData<string> Cases => new()
    {
        "truncated db.sqlite", "random db.sqlite", "zero-length db.sqlite", "directory db.sqlite",
        "random db.sqlite-wal", "read-only db.sqlite", "disk full on write", "unwritable data folder", "data folder cannot be made",
        "prefs.json with one bad value", "prefs.json with bad values of the right type", "prefs.json with every date unreadable",
        "prefs.json with every value of the wrong type",
        "empty prefs.json", "binary prefs.json", "huge prefs.json",
        "settings.json with one bad value", "binary settings.json",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_damaged_folder_reaches_home_plays_ten_shots_and_quits_cleanly(string damage)
    {
        var (player, savedGame) = FirstRun();
        var folder = Folder;
        // Serves as the source for the truncated and random files, and later as proof that a
        // locked database was not changed by a single byte.
        var dbBefore = File.ReadAllBytes(DbPath);
        var prefsPath = Path.Combine(folder, GameStartUp.PreferencesFileName);
        var installDt = JObject.Parse(File.ReadAllText(prefsPath))["string"]?[PrefsKeys.InstallDt];
        // The settings cases swap this for a folder of their own; the others start with the test's
        // output folder as the program's folder.
        var executable = AppContext.BaseDirectory;

        switch (damage)
        {
            // Keeps the first half, so a 40,000-byte file is left with its first 20,000 bytes. The
            // profile is still expected to be recovered from that.
            case "truncated db.sqlite": File.WriteAllBytes(DbPath, dbBefore[..(dbBefore.Length / 2)]); break;
            case "random db.sqlite": File.WriteAllBytes(DbPath, RandomBytes(dbBefore.Length)); break;
            case "zero-length db.sqlite": File.WriteAllBytes(DbPath, []); break;
            case "directory db.sqlite": File.Delete(DbPath); Directory.CreateDirectory(DbPath); break;
            case "random db.sqlite-wal": File.WriteAllBytes(DbPath + "-wal", RandomBytes(64 * 1024)); break;
            case "read-only db.sqlite": Lock(DbPath); break;
            case "unwritable data folder": Lock(folder); break;
            case "data folder cannot be made":
                // The new path runs through a regular file, so creating the directory fails for
                // every user, root included, and no lock is needed.
                Directory.Delete(folder, recursive: true);
                File.WriteAllText(Path.Combine(_root, "not-a-folder"), "");
                folder = Path.Combine(_root, "not-a-folder", "Tarvell");
                break;
            case "prefs.json with one bad value":
                EditPrefs(prefsPath, prefs => prefs["int"]![PrefsKeys.Sounds] = "loud");
                break;
            case "prefs.json with bad values of the right type":
                EditPrefs(prefsPath, prefs =>
                {
                    // These values have the JSON type the reader expects, so a check of types
                    // alone would let them through.
                    prefs["int"]![PrefsKeys.Sounds] = 7;
                    prefs["int"]![PrefsKeys.ThemeId] = 424242;
                    prefs["int"]![PrefsKeys.InstallVersion] = -9;
                    prefs["string"]![DeviceIdentity.PreferenceKey] = "";
                });
                break;
            case "prefs.json with every date unreadable":
                EditPrefs(prefsPath, prefs =>
                {
                    // The dates are found by parsing, not by key. ToList fixes the selection
                    // before the first value is overwritten.
                    foreach (var date in ((JObject)prefs["string"]!).Properties().Where(p => PreferenceDate.TryParse((string?)p.Value, out _)).ToList())
                        date.Value = "zzz";
                });
                break;
            case "prefs.json with every value of the wrong type":
                EditPrefs(prefsPath, prefs =>
                {
                    // Each value gets a type it did not have: a string becomes the array [1],
                    // anything else becomes the string "text".
                    foreach (var value in prefs.Properties().SelectMany(section => ((JObject)section.Value).Properties()).ToList())
                        value.Value = value.Value.Type == JTokenType.String ? new JArray(1) : "text";
                });
                break;
            case "empty prefs.json": File.WriteAllBytes(prefsPath, []); break;
            case "binary prefs.json": File.WriteAllBytes(prefsPath, RandomBytes(4096)); break;
            // Neither the string nor the object is closed, so this is over 20 million characters
            // of invalid JSON.
            case "huge prefs.json": File.WriteAllText(prefsPath, "{\"string\": \"" + new string('x', 20_000_000)); break;
            case "settings.json with one bad value":
                // The two settings files overlap in supportMail, while termsUrl is only here.
                // Check can then tell which file each value came from.
                executable = ExecutableFolderWith("""{"supportMail": "exe@example.org", "termsUrl": "https://example.org/terms"}""");
                File.WriteAllText(Path.Combine(folder, AppSettings.FileName), """{"developerIds": "not a list", "supportMail": "help@example.org"}""");
                break;
            case "binary settings.json":
                executable = ExecutableFolderWith("""{"supportMail": "exe@example.org"}""");
                File.WriteAllBytes(Path.Combine(folder, AppSettings.FileName), RandomBytes(4096));
                break;
        }
        // Taken after the damage and before the start, so a set-aside copy missing here but
        // present later was made by the run.
        var before = Listing(folder);

        using (var game = new RealGame(folder, executableFolder: executable))
        {
            // Set once the constructor has run, which provides the database manager, and before
            // Home, so that saves on the way there already fail.
            if (damage == "disk full on write")
                DatabaseManager.instance.WriteFault = () => SQLiteException.New(SQLite3.Result.Full, "database or disk is full");
            game.ToHome();
            var inMemory = DatabaseManager.CannotSaveReason is not null;
            var notices = DismissNotices(game);
            // Must be compared before the board opens, since the shots that follow change the
            // saved game.
            var gameKept = Globals.userProfile?.savedGame == savedGame;
            game.ToBoard();
            // Finding no tutorial manager gives null, which counts as not running.
            gameKept &= game.Host.Find<Tarvell.Game.Tutorial.TutorialManager>("TutorialManager")?.IsRunning != true;
            Assert.Equal(10, game.PlayShots(10));
            game.Quit();

            // Built after Quit, so the listing includes what the closing save left. Check runs
            // inside the using block because the disk-full case still queries and saves through
            // the database connection.
            var outcome = new Outcome(
                SetAside: Listing(folder).Any(n => n.StartsWith("db.sqlite.damaged-")),
                NewFile: File.Exists(Path.Combine(folder, Constants.DatabaseName)) && !before.Contains("db.sqlite.damaged-*") && Listing(folder).Contains("db.sqlite.damaged-*"),
                ProfileKept: Globals.userProfile?.userId == player,
                GameKept: gameKept,
                InMemory: inMemory,
                Notices: notices,
                Left: Listing(folder));
            _output.WriteLine($"| {damage} | {(outcome.SetAside ? "set aside" : "-")} | {(outcome.InMemory ? "in memory" : outcome.NewFile ? "new from shipped" : "kept")} | {(outcome.ProfileKept ? "kept" : "new guest")} | {(outcome.GameKept ? "game kept" : "no game")} | {string.Join("; ", notices)} | {string.Join(", ", outcome.Left)} |");
            foreach (var line in game.Log.Where(IsRecoveryLine))
                _output.WriteLine("    " + line);
            Check(damage, outcome, game, dbBefore, installDt, folder);
        }
    }

    [Fact]
    public void An_unwritable_folder_gives_up_the_profile_with_what_its_log_still_holds()
    {
        var (player, _) = FirstRun();
        // A commit that only the write-ahead log holds, as a run killed before its checkpoint leaves it.
        var copy = Path.Combine(_root, "copy");
        Directory.CreateDirectory(copy);
        // With automatic checkpoints off, the update stays in the -wal file. Both files are copied
        // while the connection is open, because closing the last connection would fold the log
        // into the database and remove it.
        using (var conn = new SQLiteConnection(DbPath))
        {
            conn.ExecuteScalar<string>("PRAGMA wal_autocheckpoint=0");
            conn.Execute("UPDATE UserProfile SET stars = 1234");
            File.Copy(DbPath, Path.Combine(copy, Constants.DatabaseName));
            File.Copy(DbPath + "-wal", Path.Combine(copy, Constants.DatabaseName + "-wal"));
        }
        // Puts the pair back after the close has merged the log, so the main file again lacks the
        // update.
        File.Copy(Path.Combine(copy, Constants.DatabaseName), DbPath, overwrite: true);
        File.Copy(Path.Combine(copy, Constants.DatabaseName + "-wal"), DbPath + "-wal", overwrite: true);
        // The -shm file is only an index of the log, and one left from the earlier connection
        // would not match the restored pair. Delete does nothing if it is absent.
        File.Delete(DbPath + "-shm");
        Lock(Folder);

        using var game = new RealGame(Folder).ToHome();

        Assert.StartsWith(UnsavedProgressNotice.Title + ": You can play", Assert.Single(DismissNotices(game)));
        // The value 1234 exists only in the log, so reading it here proves the log was used and
        // not just the main file.
        Assert.Equal((player, 1234), (Globals.userProfile!.userId, Globals.userProfile.stars));
        game.ToBoard();
        Assert.Equal(10, game.PlayShots(10));
        game.Quit();
    }

    [Fact]
    public void A_save_that_fails_in_play_says_so_over_the_board_once_and_play_goes_on()
    {
        FirstRun();
        using var game = new RealGame(Folder).PastTheTutorial().ToHome();
        Assert.Empty(DismissNotices(game));
        game.ToBoard();
        // Set only once the board is up, so the start is healthy and the first failure happens in
        // play.
        DatabaseManager.instance.WriteFault = () => SQLiteException.New(SQLite3.Result.Full, "database or disk is full");

        AppManager.instance.updateUserProfile(Globals.userProfile!, false);
        game.Host.Step(60);
        var notice = Assert.Single(DismissNotices(game));
        Assert.Equal(UnsavedProgressNotice.Title + ": " + UnsavedProgressNotice.TextForFailedSave("the disk is full"), notice);

        // A second failing save, to show that the notice is not repeated.
        AppManager.instance.updateUserProfile(Globals.userProfile!, false);
        Assert.Equal(3, game.PlayShots(3));
        Assert.Empty(DismissNotices(game));
        Assert.Equal(GameScene.Name, game.Scene);
        game.Quit();
    }

    private static void EditPrefs(string path, Action<JObject> edit)
    {
        // The file is written back as valid JSON, so these cases test bad values and not bad
        // syntax.
        var prefs = JObject.Parse(File.ReadAllText(path));
        edit(prefs);
        File.WriteAllText(path, prefs.ToString());
    }

    /// <summary>The notices Home opened, each answered with OK: "title: text".</summary>
    private static string[] DismissNotices(RealGame game)
    {
        var seen = new List<string>();
        game.Host.Step(60);   // a dialog slides in
        while (game.Host.Find<InfoDialog>("InfoDialog") is { } dialog && ScreensManager.instance!.screenStack.Count > 0)
        {
            seen.Add(dialog.title?.Text + ": " + dialog.infoText.Text);
            game.Host.Tap(dialog.okButton);
            game.Host.Step(60);
            // Stops after the fifth notice, so a dialog that keeps coming back can't loop forever;
            // if it is still open, the assertion below fails.
            if (seen.Count > 4)
                break;
        }
        Assert.Empty(ScreensManager.instance!.screenStack);
        return seen.ToArray();
    }

    /// <summary>
    /// Chooses which log lines are printed with the result; it has no part in passing or failing.
    /// </summary>
    private static bool IsRecoveryLine(string line) =>
        line.StartsWith("Database ") || line.StartsWith("Profile ") || line.StartsWith("No profile") || line.StartsWith("Could not save")
        || line.StartsWith("Preferences") || line.StartsWith("Data folder") || line.StartsWith("Tutorial") || line.StartsWith("Table ") || line.Contains("settings.json");

    private void Check(string damage, Outcome outcome, RealGame game, byte[] dbBefore, JToken? installDt, string folder)
    {
        // The truncated database is set aside yet missing from expectGuest, because its profile
        // can still be read. An uncreatable folder is the reverse: nothing to set aside, but a new
        // guest.
        var expectSetAside = damage is "truncated db.sqlite" or "random db.sqlite" or "zero-length db.sqlite" or "directory db.sqlite";
        var expectInMemory = damage is "unwritable data folder" or "data folder cannot be made";
        var expectGuest = damage is "random db.sqlite" or "zero-length db.sqlite" or "directory db.sqlite" or "data folder cannot be made";
        Assert.Equal(expectSetAside, outcome.SetAside);
        Assert.Equal(expectInMemory, outcome.InMemory);
        // Whatever was damaged, a profile that can be read is the one played on, with its game in progress.
        Assert.Equal(!expectGuest, outcome.ProfileKept);
        Assert.Equal(!expectGuest, outcome.GameKept);
        // Checks the number of notices for both kinds of case in one step. Where a notice is due
        // nothing is added, so there must be exactly one. Elsewhere "none" is added, so an
        // unexpected notice makes two entries and fails.
        var notice = Assert.Single(outcome.Notices.Concat(expectSetAside || expectInMemory || damage is "read-only db.sqlite" or "disk full on write" ? [] : ["none"]));
        switch (damage)
        {
            case "random db.sqlite" or "zero-length db.sqlite" or "directory db.sqlite":
                Assert.True(Sound(DbPath));
                Assert.StartsWith(DamagedDataNotice.Title + ": Your saved data was damaged", notice);
                Assert.EndsWith("Nothing of it could be read, so the game begins afresh.", notice);
                break;
            case "truncated db.sqlite":
                Assert.True(Sound(DbPath));
                Assert.StartsWith(DamagedDataNotice.Title + ": ", notice);
                Assert.Contains("Your profile was kept: best ", notice);
                Assert.EndsWith(" and the game in progress.", notice);
                break;
            case "read-only db.sqlite":
                Assert.Equal(dbBefore, File.ReadAllBytes(DbPath));   // the file stays exactly as it was
                Assert.Single(game.Log, l => l.StartsWith("Could not save the profile (ReadOnly)"));
                Assert.Equal(UnsavedProgressNotice.Title + ": " + UnsavedProgressNotice.TextForFailedSave("the game's files cannot be written"), notice);
                break;
            case "disk full on write":
                Assert.Single(game.Log, l => l.StartsWith("Could not save the profile (Full)"));
                Assert.Equal(UnsavedProgressNotice.Title + ": " + UnsavedProgressNotice.TextForFailedSave("the disk is full"), notice);
                // The stored row is the last good one; once the disk takes writes again, the next save lands.
                var stored = DatabaseManager.instance.dbConn.ExecuteScalar<string>("SELECT savedGame FROM UserProfile");
                // Ten shots have moved the game in memory on, while the refused writes left the
                // row behind.
                Assert.NotEqual(Globals.userProfile!.savedGame, stored);
                DatabaseManager.instance.WriteFault = null;
                AppManager.instance.updateUserProfile(Globals.userProfile, false);
                Assert.Equal(Globals.userProfile.savedGame, DatabaseManager.instance.dbConn.ExecuteScalar<string>("SELECT savedGame FROM UserProfile"));
                break;
            case "unwritable data folder":
                Assert.Equal(dbBefore, File.ReadAllBytes(DbPath));   // read from the file into memory
                Assert.Contains(game.Log, l => l.StartsWith("Database unavailable in " + folder));
                Assert.StartsWith(UnsavedProgressNotice.Title + ": You can play, but", notice);
                break;
            case "data folder cannot be made":
                Assert.False(Directory.Exists(folder));
                Assert.Contains(game.Log, l => l.StartsWith("Data folder cannot be created: " + folder));
                Assert.StartsWith(UnsavedProgressNotice.Title + ": You can play, but", notice);
                break;
            case "prefs.json with one bad value":
                Assert.Contains("prefs.json.corrupt-*", outcome.Left);
                Assert.Contains(game.Log, l => l.StartsWith("Preferences: dropped int '" + PrefsKeys.Sounds + "'"));
                // Only the bad entry may be lost; the install date beside it must survive
                // unchanged.
                Assert.Equal(installDt, ReadPrefs(folder)["string"]?[PrefsKeys.InstallDt]);
                break;
            case "prefs.json with every date unreadable":
                Assert.Contains(game.Log, l => l.StartsWith("Preferences: dropped unreadable date '" + PrefsKeys.InstallDt + "'"));
                // The unreadable date must have been replaced on disk by one that parses.
                Assert.True(PreferenceDate.TryParse((string?)ReadPrefs(folder)["string"]?[PrefsKeys.InstallDt], out _));
                break;
            case "random db.sqlite-wal":
                Assert.True(Sound(DbPath));
                break;
            case "prefs.json with every value of the wrong type":
                Assert.Contains("prefs.json.corrupt-*", outcome.Left);
                Assert.Contains(game.Log, l => l.StartsWith("Tutorial state missing for a player who has played"));
                break;
            case "empty prefs.json" or "binary prefs.json" or "huge prefs.json":
                Assert.Contains("prefs.json.corrupt-*", outcome.Left);
                Assert.Contains(game.Log, l => l.StartsWith("Tutorial state missing for a player who has played"));
                break;
            case "settings.json with one bad value":
                // The data folder's supportMail wins over the program folder's, and its bad
                // developerIds does not discard the rest of that file. termsUrl, absent there,
                // comes from the program folder.
                Assert.Equal("help@example.org", AppSettings.Current.supportMail);
                Assert.Equal("https://example.org/terms", AppSettings.Current.termsUrl);
                Assert.Single(game.Game.SettingsProblems, p => p.Contains("developerIds"));
                break;
            case "binary settings.json":
                Assert.Equal("exe@example.org", AppSettings.Current.supportMail);
                Assert.NotEmpty(game.Game.SettingsProblems);
                break;
        }
    }

    private static JObject ReadPrefs(string folder) =>
        JObject.Parse(File.ReadAllText(Path.Combine(folder, GameStartUp.PreferencesFileName)));

    /// <summary>
    /// SQLite answers integrity_check with the single word ok when it finds no problem. Opening
    /// read-only keeps the check from altering the file.
    /// </summary>
    private static bool Sound(string path)
    {
        using var db = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly);
        return db.ExecuteScalar<string>("PRAGMA integrity_check") == "ok";
    }

    /// <summary>The folder's entries, time stamps written as *.</summary>
    private static string[] Listing(string folder) =>
        !Directory.Exists(folder) ? [] :
        Directory.GetFileSystemEntries(folder).Select(Path.GetFileName)
            .Select(n => Stamp().Replace(n!, "-*")).Distinct().Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Matches eight digits, an optional dash, six to nine digits and an optional counter. For
    /// example, "-12345678-123456-2" becomes "-*", so names differing only in their stamp merge
    /// into one entry.
    /// </summary>
    [GeneratedRegex(@"-\d{8}-?\d{6,9}(-\d+)?")]
    private static partial Regex Stamp();

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failing case can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        new Random(17).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Makes a program folder with the shipped database and the given settings. Call it once per
    /// test, as File.Copy throws if the target exists.
    /// </summary>
    private string ExecutableFolderWith(string settings)
    {
        var exe = Path.Combine(_root, "bin");
        Directory.CreateDirectory(exe);
        File.Copy(Path.Combine(AppContext.BaseDirectory, Constants.DatabaseName), Path.Combine(exe, Constants.DatabaseName));
        File.WriteAllText(Path.Combine(exe, AppSettings.FileName), settings);
        return exe;
    }

    /// <summary>
    /// The effective user id, where 0 means root. It comes from libc, so locking needs a Unix
    /// system, as chmod and chattr do.
    /// </summary>
    [DllImport("libc")]
    private static extern uint geteuid();

    /// <summary>
    /// Makes a file or folder refuse writes. Permission bits do not stop root (CI runs as root),
    /// so there the immutable attribute is used.
    /// </summary>
    private void Lock(string path)
    {
        // Recorded before the command runs, so Dispose tries to undo the lock even if the command
        // reports failure.
        _locked.Add(path);
        if (geteuid() != 0)
            Run("chmod", "a-w", path);
        else
            Run("chattr", "+i", path);
    }

    private static void Unlock(string path)
    {
        // The path may have gone since it was locked, and the command would fail on a missing one.
        if (File.Exists(path) || Directory.Exists(path))
            Run(geteuid() == 0 ? "chattr" : "chmod", geteuid() == 0 ? "-i" : "u+w", path);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Read to the end before waiting, since a child blocked on a full error pipe would never
        // exit.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {error}");
    }
}
