/*
 * Checks which files a start leaves in the data folder and what is in them: the working database
 * and a copy of the shipped file named after the app version. Scratch.Start brings the files to
 * their final state, whereas scratch.Open gives a manager on which a test runs or inspects single
 * steps. Two starts are compared by a dump of the working file and a hash of the copy. The last
 * test goes without a shipped file, where the tables have to come from the program itself.
 */
using System.Security.Cryptography;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Database;

[Collection(GlobalState.Name)]
public class DatabaseFilesTests
{
    /// <summary>
    /// Kept in alphabetical order, because it is compared item by item with a query sorted by name.
    /// A new table has to be added here in its place.
    /// </summary>
    private static readonly string[] AllTables =
        ["AppVersions", "DailyRewardDef", "FeaturesConfig", "IAPProductDef", "MilestoneDef", "SqlsDef", "UserLevelDef", "UserProfile"];

    [Fact]
    public void FirstStartOnAnEmptyFolderCreatesBothFilesWithEveryTableAtTheCurrentVersion()
    {
        using var scratch = new DatabaseScratch();

        var db = scratch.Start();

        Assert.Null(db.newDBConn);
        foreach (var path in new[] { scratch.WorkingPath, scratch.VersionCopyPath })
        {
            using var conn = scratch.Connect(path);
            Assert.Equal(30, conn.ExecuteScalar<int>("PRAGMA user_version"));
            var tables = conn.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type='table' ORDER BY name");
            Assert.Equal(AllTables, tables);
        }
        // The version copy must equal the shipped file byte for byte. The working file is not held
        // to this, since switching it to a write-ahead log already changes its header.
        Assert.Equal(File.ReadAllBytes(DatabaseScratch.ShippedFile), File.ReadAllBytes(scratch.VersionCopyPath));
        Assert.Equal(602, db.dbConn.Table<MilestoneDef>().Count());
        Assert.Null(db.GetUserProfile());
    }

    [Fact]
    public void ASecondStartChangesNothing()
    {
        using var scratch = new DatabaseScratch();
        // Disposed at once, so that the file is closed and complete before the dump is taken.
        scratch.Start().Dispose();
        var before = DatabaseDump.Of(scratch.WorkingPath);
        var copyHash = SHA256.HashData(File.ReadAllBytes(scratch.VersionCopyPath));
        // Drops the messages of the first start, which would otherwise make the checks on the log
        // below fail.
        scratch.Log.Clear();

        scratch.Start().Dispose();

        Assert.Equal(before, DatabaseDump.Of(scratch.WorkingPath));
        Assert.Equal(copyHash, SHA256.HashData(File.ReadAllBytes(scratch.VersionCopyPath)));
        Assert.DoesNotContain("Database not in Persistent path", scratch.Log);
        Assert.DoesNotContain(scratch.Log, l => l.StartsWith("Alter Tables called"));
    }

    [Fact]
    public void TheShippedFileAlreadyHasEveryColumnTheRecordsMap()
    {
        using var scratch = new DatabaseScratch();
        File.Copy(DatabaseScratch.ShippedFile, scratch.WorkingPath);
        var shipped = DatabaseDump.Of(scratch.WorkingPath);

        // CreateTables adds columns that a record maps and the table lacks. An unchanged dump thus
        // means the shipped file is up to date; after adding a property to a record, this test
        // fails until the shipped file has the column.
        using (var db = scratch.Open())
            db.CreateTables();

        Assert.Equal(shipped, DatabaseDump.Of(scratch.WorkingPath));
        using var conn = scratch.Connect(DatabaseScratch.ShippedFile);
        // The shipped file stays in the plain journal mode, as one in write-ahead mode would need
        // companion files beside it when opened.
        Assert.Equal("delete", conn.ExecuteScalar<string>("PRAGMA journal_mode"));
        Assert.Equal("ok", conn.ExecuteScalar<string>("PRAGMA integrity_check"));
    }

    [Fact]
    public void TheWorkingFileKeepsAWriteAheadLog()
    {
        using var scratch = new DatabaseScratch();
        scratch.Start().Dispose();

        // The journal mode is kept in the file, but the synchronous setting belongs to a
        // connection, so both are asked of the manager's own connection and not of a separate one.
        using var db = scratch.Open();

        Assert.Equal("wal", db.dbConn.ExecuteScalar<string>("PRAGMA journal_mode"));
        // NORMAL (1): a commit waits for no disk flush; the log keeps it atomic.
        Assert.Equal(1, db.dbConn.ExecuteScalar<int>("PRAGMA synchronous"));
    }

    [Fact]
    public void APerVersionCopyOfAnOlderVersionStaysAfterAnUpdate()
    {
        using var scratch = new DatabaseScratch();
        // Stands for the copy that an earlier version of the app left behind; a start may add its
        // own copy but must not clear this one away.
        var older = Path.Combine(scratch.Folder, "0.9.9.sqlite");
        File.Copy(DatabaseScratch.ShippedFile, older);

        scratch.Start();

        Assert.True(File.Exists(older));
        Assert.True(File.Exists(scratch.VersionCopyPath));
    }

    [Fact]
    public void WithoutAShippedFileTheGameStillGetsAllItsTables()
    {
        using var scratch = new DatabaseScratch();
        var setup = scratch.Setup();
        // Same folder, preferences and clock as usual, but the path of the shipped file leads
        // nowhere. Opening must not fail on that, and UpgradeDB must still arrive at version 30
        // with the full set of tables.
        using var db = new DatabaseManager(new DatabaseSetup
        {
            DataFolder = setup.DataFolder,
            ShippedFile = Path.Combine(scratch.Folder, "missing.sqlite"),
            Preferences = setup.Preferences,
            Clock = setup.Clock,
        });

        db.UpgradeDB();

        Assert.Equal(30, db.GetDatabaseVersion());
        var tables = db.dbConn.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type='table' ORDER BY name");
        Assert.Equal(AllTables, tables);
        // Goes beyond the table names: a row that can be saved and read back shows that the
        // columns are there as well.
        db.SaveUserProfile(new UserProfile { userId = "u1", stars = 5 });
        Assert.Equal(5, db.GetUserProfile()!.stars);
    }
}
