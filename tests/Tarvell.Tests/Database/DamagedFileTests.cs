/*
 * Checks what opening the database does when the working file is unusable, partly broken, short of
 * a table, or cannot be placed on disk at all. The tests share one order: a first start saves a
 * player and closes the file, the file is then damaged from outside, and a second start has to
 * cope with it. The outcome is read from the set-aside copies in the folder, the rows in the new
 * database and the lines in the scratch log. The last test skips the first start and gives
 * OpenForGame a folder that cannot be made.
 */
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Database;

/// <summary>A working file that is damaged or lost tables, met at the opening of the database.</summary>
[Collection(GlobalState.Name)]
public sealed class DamagedFileTests
{
    /// <summary>
    /// Closing the manager before returning matters: with the last connection gone, SQLite moves
    /// the write-ahead log into the main file, so the damage done next hits a complete file that
    /// nobody holds open.
    /// </summary>
    private static void SaveAPlayer(DatabaseScratch scratch, string userId)
    {
        using var db = scratch.Start();
        db.SaveUserProfile(new UserProfile { userId = userId, stars = 42, savedGame = "{\"blocksList\":[]}" });
    }

    /// <summary>
    /// Lists files and folders alike, since a folder standing in the database's place is set aside
    /// too. The -wal and -shm companions are left out, so that one damaged database counts as one
    /// entry.
    /// </summary>
    private static string[] SetAside(DatabaseScratch scratch) =>
        Directory.GetFileSystemEntries(scratch.Folder, Constants.DatabaseName + ".damaged-*")
            .Where(p => !p.EndsWith("-wal") && !p.EndsWith("-shm")).ToArray();

    [Theory]
    [InlineData("random bytes")]
    [InlineData("empty")]
    [InlineData("folder")]
    [InlineData("header only")]
    public void A_file_that_is_no_database_is_set_aside_unchanged_and_a_new_one_made_from_the_shipped_file(string damage)
    {
        using var scratch = new DatabaseScratch();
        SaveAPlayer(scratch, "p1");
        // Stays null for the folder case, which has no branch in the switch; null then means that
        // a directory takes the place of the file.
        byte[]? damagedBytes = null;
        switch (damage)
        {
            case "random bytes":
                damagedBytes = new byte[40_000];
                // The fixed seed gives the same bytes on each run.
                new Random(7).NextBytes(damagedBytes);
                break;
            case "empty":
                damagedBytes = [];
                break;
            case "header only":
                // An SQLite file begins with a header of 100 bytes, so this one still announces
                // itself as a database but has no content behind it.
                damagedBytes = File.ReadAllBytes(scratch.WorkingPath)[..100];
                break;
        }
        if (damagedBytes is null)
        {
            File.Delete(scratch.WorkingPath);
            Directory.CreateDirectory(scratch.WorkingPath);
        }
        else
            File.WriteAllBytes(scratch.WorkingPath, damagedBytes);

        using var db = scratch.Start();

        var aside = Assert.Single(SetAside(scratch));
        // Equal bytes show that the old file was put away as it was, with no attempt at repair
        // written into it.
        if (damagedBytes is not null)
            Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        else
            Assert.True(Directory.Exists(aside));
        Assert.Equal("ok", db.dbConn.ExecuteScalar<string>("PRAGMA integrity_check"));
        Assert.Equal(Constants.DatabaseVersion, db.GetDatabaseVersion());
        // A milestone can only come from the shipped rows, so the new database is more than a set
        // of empty tables.
        Assert.NotNull(db.GetMileStoneDefById(11));
        Assert.Contains(scratch.Log, l => l.StartsWith("Database damaged (") && l.Contains(aside));
        Assert.Contains("No profile could be recovered from the damaged database", scratch.Log);
        Assert.Null(db.GetUserProfile());
    }

    [Fact]
    public void A_file_with_a_broken_page_gives_back_the_players_profile()
    {
        using var scratch = new DatabaseScratch();
        SaveAPlayer(scratch, "p1");
        // Break a table the profile does not live in: the check fails, the profile row still reads.
        int page;
        // The root page is where the table's tree begins, so overwriting it makes the whole table
        // unreadable while other tables keep their pages.
        using (var conn = scratch.Connect())
            page = conn.ExecuteScalar<int>("SELECT rootpage FROM sqlite_master WHERE name = 'IAPProductDef'");
        using (var file = new FileStream(scratch.WorkingPath, FileMode.Open, FileAccess.ReadWrite))
        {
            // Pages are numbered from 1 and taken as 4096 bytes long, so page 5 would begin at
            // byte 16384. Changing the page size of the shipped file would make this hit the wrong
            // place.
            file.Position = (page - 1) * 4096L;
            file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
        }
        // Confirms that the check sees the damage before the start is tried; otherwise the player
        // would be found simply because nothing was broken.
        Assert.NotNull(DatabaseManager.Damage(scratch.WorkingPath));

        using var db = scratch.Start();

        Assert.Single(SetAside(scratch));
        var profile = db.GetUserProfile();
        Assert.Equal("p1", profile?.userId);
        Assert.Equal(42, profile!.stars);
        Assert.Contains("Profile p1 recovered from the damaged database", scratch.Log);
        Assert.Equal("ok", db.dbConn.ExecuteScalar<string>("PRAGMA integrity_check"));
    }

    [Fact]
    public void A_sound_file_is_left_alone()
    {
        using var scratch = new DatabaseScratch();
        SaveAPlayer(scratch, "p1");
        // The second start on an undamaged file, the counterpart to the tests above: the check
        // must not set aside a file that passes it.
        using var db = scratch.Start();
        Assert.Empty(SetAside(scratch));
        Assert.Equal("p1", db.GetUserProfile()?.userId);
    }

    [Theory]
    [InlineData("FeaturesConfig")]
    [InlineData("MilestoneDef")]
    [InlineData("IAPProductDef")]
    [InlineData("AppVersions")]
    public void A_dropped_table_comes_back_with_its_shipped_rows(string table)
    {
        using var scratch = new DatabaseScratch();
        SaveAPlayer(scratch, "p1");
        int shipped;
        using (var copy = scratch.Connect(DatabaseScratch.ShippedFile))
            shipped = copy.ExecuteScalar<int>("SELECT count(*) FROM " + table);
        // With no shipped rows, a table made again but left empty would pass the count below.
        Assert.True(shipped > 0);
        using (var conn = scratch.Connect())
            conn.Execute("DROP TABLE " + table);

        using var db = scratch.Start();

        Assert.Equal(shipped, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM " + table));
        // The player survives, so the lost table was filled in place and the working file was not
        // swapped for the shipped one.
        Assert.Equal("p1", db.GetUserProfile()?.userId);
        Assert.Contains(scratch.Log, l => l.StartsWith("Table " + table + " was missing: made again with " + shipped));
    }

    [Fact]
    public void Without_a_data_folder_the_game_gets_a_database_in_memory_with_the_shipped_rows()
    {
        using var scratch = new DatabaseScratch();
        // An ordinary file is put where a parent folder is needed, so creating the data folder
        // fails whatever rights the user running the test has.
        var blocker = Path.Combine(scratch.Folder, "file");
        File.WriteAllText(blocker, "");
        var setup = new DatabaseSetup
        {
            DataFolder = Path.Combine(blocker, "Tarvell"),   // under a file: cannot be made
            ShippedFile = DatabaseScratch.ShippedFile,
            Preferences = scratch.Prefs,
            Clock = scratch.Clock,
        };

        using var db = DatabaseManager.OpenForGame(setup);
        db.UpgradeDB();

        // InMemoryBecause carries the reason for the fallback, and the database behind it must
        // still answer with shipped rows and take writes, as the next lines check.
        Assert.Equal("the game's data folder cannot be created", db.InMemoryBecause);
        Assert.NotNull(db.GetMileStoneDefById(11));
        db.SaveUserProfile(new UserProfile { userId = "guest", stars = 3 });
        Assert.Equal(3, db.GetUserProfile()?.stars);
        Assert.False(Directory.Exists(setup.DataFolder));
        Assert.Contains(scratch.Log, l => l.StartsWith("Database unavailable in " + setup.DataFolder));
    }
}
