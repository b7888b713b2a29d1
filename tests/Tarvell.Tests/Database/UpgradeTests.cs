/*
 * Runs the database upgrade on files written at versions 4, 17 and 29, and checks which steps run,
 * what the player's row holds afterwards and that the shipped rows arrive. Tests put an old
 * maximum in the preferences, write an old file at the scratch's working path, then open and
 * upgrade it. The callback given to Open receives step numbers, so a test can record them or throw
 * from it. A step runs when its number is above the file's version, and a finished upgrade leaves
 * version 30. Open alone upgrades nothing, while Start does both.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Database;

[Collection(GlobalState.Name)]
public class UpgradeTests
{
    /// <summary>
    /// Files at versions 4 and 17 receive this as both exp and maxExp. The version 29 row already
    /// holds 20 and 25 and keeps them, so there the preference has no effect.
    /// </summary>
    private const int OldMaxExp = 14;

    /// <summary>
    /// The preference has to be set before the upgrade, which takes the player's exp from it. The
    /// caller owns the scratch and disposes of it.
    /// </summary>
    private static DatabaseScratch ScratchWithOldMaxExp()
    {
        var scratch = new DatabaseScratch();
        scratch.Prefs.SetInt(PrefsKeys.MaxExpVal, OldMaxExp);
        return scratch;
    }

    /// <summary>
    /// A filled id gives login type FB, while empty and null both give NA. The score is "1234" as
    /// well, but it is expected in all three cases, so it comes from the old row and not from the
    /// id.
    /// </summary>
    [Theory]
    [InlineData("1234", "FB")]
    [InlineData("", "NA")]
    [InlineData(null, "NA")]
    public void AFileAtVersion4IsRebuiltAndGetsEveryLaterStartingValue(string? facebookId, string loginType)
    {
        using var scratch = ScratchWithOldMaxExp();
        OldDatabaseFiles.WriteVersion4(scratch.WorkingPath, facebookId);
        var steps = new List<int>();

        var db = scratch.Open(steps.Add);
        db.UpgradeDB();

        Assert.Equal([5, 8, 12, 13, 15, 17, 19, 20, 21, 22, 23, 28, 29], steps);
        Assert.Equal(30, db.GetDatabaseVersion());
        var p = db.GetUserProfile()!;
        Assert.Equal(("old-player", 450, "1234", "99999", "5", "{\"x\":1}"), (p.userId, p.stars, p.score, p.maxScore, p.totScore, p.savedGame));
        Assert.Equal(loginType, p.loginType);
        Assert.Equal((30, "2050-01-01"), (p.adFreeSubType, p.adFreeExpiryDt));
        Assert.Equal((0, 20010101, "2001-01-01 00:00:00"), (p.drCount, p.lastDRAvailedID, p.lastDRAvailedDT));
        Assert.Equal(("", "", "", ""), (p.blocks, p.network, p.campaign, p.siteId));
        Assert.Equal(("default", "default", "0", "0"), (p.abTest, p.abTestId, p.adRev, p.iapRev));
        Assert.Equal((OldMaxExp, OldMaxExp), (p.exp, p.maxExp));
        Assert.Equal((0, 0, 0, 0, 0, 0, 0), (p.hammer, p.swap, p.undo, p.du, p.bomb, p.missile, p.x2));
        Assert.Equal((0, "2001-01-01", "", "0"), (p.installVersion, p.installDt, p.afId, p.avatar));
        // Asks SQLite's own catalogue, so an empty result means that no table of that name is left
        // behind after the rebuild.
        Assert.Empty(db.dbConn.QueryScalars<string>("SELECT name FROM sqlite_master WHERE name='OldUserProfile'"));
        Assert.DoesNotContain(db.dbConn.GetTableInfo("UserProfile"), c => c.Name == "fbAccessToken");
        AssertShippedRowsArrived(db);
    }

    [Fact]
    public void AFileAtVersion17KeepsWhatThePlayerHadAndRunsTheStepsFrom19On()
    {
        using var scratch = ScratchWithOldMaxExp();
        OldDatabaseFiles.WriteVersion17(scratch.WorkingPath);
        var steps = new List<int>();

        var db = scratch.Open(steps.Add);
        db.UpgradeDB();

        // Step 17 is absent: a step whose number equals the file's version does not run.
        Assert.Equal([19, 20, 21, 22, 23, 28, 29], steps);
        Assert.Equal(30, db.GetDatabaseVersion());
        var p = db.GetUserProfile()!;
        Assert.Equal((777, 4, "FB", "adnet", "spring", "BlocksProb", "BlocksProb_B"), (p.stars, p.drCount, p.loginType, p.network, p.campaign, p.abTest, p.abTestId));
        Assert.Equal("[{\"block\":6,\"count\":3}]", p.blocks);
        Assert.Equal((OldMaxExp, OldMaxExp), (p.exp, p.maxExp));
        Assert.Equal((0, 0, 0), (p.hammer, p.swap, p.undo));
        Assert.Equal((0, "2001-01-01", "", "0", 0), (p.installVersion, p.installDt, p.afId, p.avatar, p.du));
        AssertShippedRowsArrived(db);
    }

    [Fact]
    public void AFileAtVersion29RunsNoStepButStillGetsTheShippedRows()
    {
        using var scratch = ScratchWithOldMaxExp();
        OldDatabaseFiles.WriteVersion29(scratch.WorkingPath);
        var steps = new List<int>();
        // Single throws unless the dump has exactly one UserProfile line, so a lost or doubled row
        // fails here too.
        string ProfileRow(DatabaseManager d) => DatabaseDump.Of(d.dbConn).Split('\n').Single(l => l.StartsWith("UserProfile: "));

        var db = scratch.Open(steps.Add);
        // Read after opening but before upgrading, so the comparison covers the upgrade alone.
        var before = ProfileRow(db);
        db.UpgradeDB();

        Assert.Empty(steps);
        Assert.Equal(30, db.GetDatabaseVersion());
        Assert.Equal(before, ProfileRow(db));
        Assert.Equal((20, 25, 3, "4"), (db.GetUserProfile()!.exp, db.GetUserProfile()!.maxExp, db.GetUserProfile()!.hammer, db.GetUserProfile()!.avatar));
        AssertShippedRowsArrived(db);
    }

    /// <summary>
    /// From version 4 these are the first step, one in the middle and the last, so a rollback is
    /// checked with no, some and nearly all steps done.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(29)]
    public void AFailureMidwayLeavesTheFileAsItWasAndTheNextStartTriesAgain(int failingStep)
    {
        using var scratch = ScratchWithOldMaxExp();
        OldDatabaseFiles.WriteVersion4(scratch.WorkingPath, "1234");
        var db = scratch.Open(bound =>
        {
            if (bound == failingStep)
                throw new IOException("disk trouble");
        });
        var before = DatabaseDump.Of(scratch.WorkingPath);

        // Assert.Throws accepts only this exact type, so the error must reach the caller
        // unwrapped.
        Assert.Throws<IOException>(db.UpgradeDB);

        Assert.Null(db.newDBConn);
        Assert.Equal(before, DatabaseDump.Of(scratch.WorkingPath));
        db.Dispose();

        // This run has no throwing callback. It reaches version 30 and the old values only if the
        // failed attempt left the file at version 4.
        var next = scratch.Start();
        Assert.Equal(30, next.GetDatabaseVersion());
        Assert.Equal((450, "1234", OldMaxExp), (next.GetUserProfile()!.stars, next.GetUserProfile()!.score, next.GetUserProfile()!.exp));
    }

    [Fact]
    public void MilestonesTheFileAlreadyHasKeepTheirStateAndTakeTheShippedRewardEvenWhenSwitchedOff()
    {
        using var scratch = ScratchWithOldMaxExp();
        OldDatabaseFiles.WriteVersion29(scratch.WorkingPath);

        var db = scratch.Start();

        var offered = db.dbConn.Find<MilestoneDef>(11);
        Assert.Equal((1, 1, 999, 100, 31, "Double it up and jump ahead!"), (offered.offers, offered.availed, offered.duCost, offered.status, offered.reward, offered.offerMsg));
        var switchedOff = db.dbConn.Find<MilestoneDef>(12);
        Assert.Equal((0, 888, 32), (switchedOff.status, switchedOff.duCost, switchedOff.reward));
        // The rows after the switched-off one arrived too.
        Assert.Equal(602, db.dbConn.Table<MilestoneDef>().Count());
        // The number 608 lies above the count of 602, so the count alone would not show that this
        // row can be found.
        Assert.NotNull(db.GetMileStoneDefById(608));
    }

    /// <summary>Configuration and products are exactly the shipped ones; milestones are all there.</summary>
    private static void AssertShippedRowsArrived(DatabaseManager db)
    {
        using var shipped = new SQLite.SQLiteConnection(DatabaseScratch.ShippedFile, SQLite.SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false);
        // The colon and space after the name keep out tables whose names merely begin the same
        // way.
        string Rows(SQLite.SQLiteConnection c, string table) =>
            string.Join("\n", DatabaseDump.Of(c).Split('\n').Where(l => l.StartsWith(table + ": ")));
        Assert.Equal(Rows(shipped, "FeaturesConfig"), Rows(db.dbConn, "FeaturesConfig"));
        Assert.Equal(Rows(shipped, "IAPProductDef"), Rows(db.dbConn, "IAPProductDef"));
        // Counted rather than compared, because milestones already in the file keep values of
        // their own that can differ from the shipped ones.
        Assert.Equal(602, db.dbConn.Table<MilestoneDef>().Count());
    }
}
