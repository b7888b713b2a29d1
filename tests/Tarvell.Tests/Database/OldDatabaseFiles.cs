/*
 * Builds working files at schema versions 4, 17 and 29. Each Write method opens the path, creates
 * the profile table of that version with one player, adds the tables the versions share and the
 * milestone rows, and stamps user_version last. The shared tables are created without a check for
 * existing ones, so the path must not already hold such a database. The connection closes when the
 * method returns, which leaves the finished file free for others to open.
 */
using SQLite;
using Tarvell.Data;

namespace Tarvell.Tests.Database;

/// <summary>Working files as older versions of the game left them, built row by row.</summary>
internal static class OldDatabaseFiles
{
    /// <summary>
    /// Used for all three versions. The text is fixed here, so a change to the FeaturesConfig class
    /// does not alter what an old file looks like.
    /// </summary>
    private const string OldConfigTable =
        "CREATE TABLE \"FeaturesConfig\"(\"type\" integer primary key not null, \"title\" varchar, \"status\" integer, \"tag1\" varchar, \"tag2\" varchar, \"tag3\" varchar, \"tag4\" varchar, \"tag5\" varchar, \"dt\" datetime, \"isDel\" integer, \"updatedAt\" varchar, \"createdAt\" varchar, \"ts\" bigint, \"actDt\" datetime, \"minVersion\" integer, \"os\" varchar)";

    /// <summary>
    /// Has no priceInt column; WriteSharedTables adds it for the one version that needs it.
    /// </summary>
    private const string OldProductTable =
        "CREATE TABLE \"IAPProductDef\"(\"productId\" varchar primary key not null, \"name\" varchar, \"tag\" varchar, \"price\" varchar, \"img\" varchar, \"qty\" integer, \"discQty\" integer, \"status\" integer, \"type\" integer, \"iapOrder\" integer, \"isDiscAvailable\" integer, \"isDiscActive\" integer, \"localPrice\" varchar)";

    /// <summary>Scores were numbers then, and the access token had a column.</summary>
    private const string ProfileTableOfVersion4 =
        "CREATE TABLE \"UserProfile\"(\"userId\" varchar primary key not null, \"userLevel\" integer, \"isAddFree\" integer, \"hideMe\" integer, \"adConsent\" integer, \"stars\" integer, \"bnr\" integer, \"ints\" integer, \"rv\" integer, \"emailId\" varchar, \"firstName\" varchar, \"country\" varchar, \"userImgUrl\" varchar, \"countryImgUrl\" varchar, \"facebookId\" varchar, \"currentOS\" varchar, \"deviceUID\" varchar, \"score\" bigint, \"maxScore\" bigint, \"totScore\" bigint, \"savedGame\" varchar, \"appVersion\" integer, \"pushDeviceToken\" varchar, \"fbAccessToken\" varchar, \"isIAPUser\" integer)";

    /// <summary>
    /// Against version 4 the three score columns are text, fbAccessToken is gone and the columns
    /// from lastDRAvailedID to abTest are new. It has no exp, maxExp, hammer or avatar yet, which
    /// the version 29 player fills.
    /// </summary>
    private const string ProfileTableOfVersion17 =
        "CREATE TABLE \"UserProfile\"(\"userId\" varchar primary key not null, \"userLevel\" integer, \"isAddFree\" integer, \"hideMe\" integer, \"adConsent\" integer, \"stars\" integer, \"bnr\" integer, \"ints\" integer, \"rv\" integer, \"emailId\" varchar, \"firstName\" varchar, \"country\" varchar, \"userImgUrl\" varchar, \"countryImgUrl\" varchar, \"facebookId\" varchar, \"currentOS\" varchar, \"deviceUID\" varchar, \"score\" varchar, \"maxScore\" varchar, \"totScore\" varchar, \"savedGame\" varchar, \"appVersion\" integer, \"pushDeviceToken\" varchar, \"isIAPUser\" integer, \"lastDRAvailedID\" integer, \"lastDRAvailedDT\" varchar, \"drCount\" integer, \"adFreeSubType\" integer, \"adFreeExpiryDt\" varchar, \"loginType\" varchar, \"blocks\" varchar, \"network\" varchar, \"campaign\" varchar, \"siteId\" varchar, \"abTestId\" varchar, \"abTest\" varchar)";

    /// <summary>
    /// The Facebook id is bound as a parameter, so null is stored as SQL NULL and a string is
    /// stored as given.
    /// </summary>
    public static void WriteVersion4(string path, string? facebookId)
    {
        using var conn = Connect(path);
        conn.Execute(ProfileTableOfVersion4);
        // score, maxScore and totScore are three different numbers, 1234, 99999 and 5, so an
        // upgrade that mixes them up can be told from one that does not. userImgUrl and
        // countryImgUrl are not named and stay NULL.
        conn.Execute("INSERT INTO UserProfile(userId, userLevel, isAddFree, hideMe, adConsent, stars, bnr, ints, rv, emailId, firstName, country, facebookId, currentOS, deviceUID, score, maxScore, totScore, savedGame, appVersion, pushDeviceToken, fbAccessToken, isIAPUser) " +
                     "VALUES('old-player', 1, 100, -100, 100, 450, 3, 2, 1, 'NA', 'Guest 1', 'Chile', ?, 'android', 'dev-1', 1234, 99999, 5, '{\"x\":1}', 40, 'push-1', 'secret-token', -100)", facebookId);
        WriteSharedTables(conn, withPriceColumn: false);
        // This is the manager's present declaration and not a frozen copy. It has to run before
        // WriteOldMilestones, which inserts into the table by position.
        conn.Execute(DatabaseManager.MilestoneTableDeclaration);
        WriteOldMilestones(conn);
        conn.Execute("PRAGMA user_version=4");
    }

    public static void WriteVersion17(string path)
    {
        using var conn = Connect(path);
        conn.Execute(ProfileTableOfVersion17);
        // Scores here are text padded with zeros, '00042' for 42, and blocks holds a JSON list.
        // The isAddFree flag is -100, against 100 in version 4, so the two files cover both
        // values.
        conn.Execute("INSERT INTO UserProfile(userId, userLevel, isAddFree, hideMe, adConsent, stars, bnr, ints, rv, emailId, firstName, country, facebookId, currentOS, deviceUID, score, maxScore, totScore, savedGame, appVersion, pushDeviceToken, isIAPUser, lastDRAvailedID, lastDRAvailedDT, drCount, adFreeSubType, adFreeExpiryDt, loginType, blocks, network, campaign, siteId, abTestId, abTest) " +
                     "VALUES('old-player', 1, -100, -100, 100, 777, 0, 0, 0, 'NA', 'Guest 2', 'Peru', '998877', 'android', 'dev-2', '00042', '00420', '00042', '', 170, '', 100, 20010101, '2001-01-01 00:00:00', 4, 0, '2001-01-01', 'FB', '[{\"block\":6,\"count\":3}]', 'adnet', 'spring', 'site-9', 'BlocksProb_B', 'BlocksProb')");
        WriteSharedTables(conn, withPriceColumn: false);
        conn.Execute(DatabaseManager.MilestoneTableDeclaration);
        WriteOldMilestones(conn);
        conn.Execute("PRAGMA user_version=17");
    }

    /// <summary>Today's tables, with rows the backend had sent and a player well into the game.</summary>
    public static void WriteVersion29(string path)
    {
        using var conn = Connect(path);
        // Made from the mapped class, so unlike the two profile tables above this one changes when
        // UserProfile does.
        conn.CreateTable<UserProfile>();
        var player = new UserProfile { userId = "old-player", stars = 1234, exp = 20, maxExp = 25, hammer = 3, abTest = "default", avatar = "4", score = "77" };
        conn.Insert(player);
        WriteSharedTables(conn, withPriceColumn: true);
        conn.Execute(DatabaseManager.MilestoneTableDeclaration);
        WriteOldMilestones(conn);
        conn.Execute("PRAGMA user_version=29");
    }

    private static void WriteSharedTables(SQLiteConnection conn, bool withPriceColumn)
    {
        conn.Execute(OldConfigTable);
        // A throttle the backend loosened and a row the shipped file does not have.
        conn.Execute("INSERT INTO FeaturesConfig(type, title, status, tag1, dt, updatedAt, actDt, minVersion, os) VALUES(113, 'from backend', 100, '5', '2025-01-01 10:00:00', '2025-06-01 00:00:00', '2001-01-01 00:00:00', 0, 'android')");
        conn.Execute("INSERT INTO FeaturesConfig(type, title, status, tag1, dt, updatedAt, actDt, minVersion, os) VALUES(9999, 'gone feature', 100, 'x', '2025-01-01 10:00:00', '2025-06-01 00:00:00', '2001-01-01 00:00:00', 0, 'android')");
        conn.Execute(OldProductTable);
        // ADD COLUMN puts priceInt last, and the inserts below name their columns without it, so
        // they fit both shapes and leave it NULL.
        if (withPriceColumn)
            conn.Execute("ALTER TABLE IAPProductDef ADD COLUMN priceInt integer");
        conn.Execute("INSERT INTO IAPProductDef(productId, name, price, qty, type, iapOrder, status) VALUES('pell2', 'Old starter', '$0.49', 100, 10, 1, 100)");
        conn.Execute("INSERT INTO IAPProductDef(productId, name, price, qty, type, iapOrder, status) VALUES('pell99', 'Retired pack', '$9.99', 1, 10, 9, 100)");
        conn.Execute("CREATE TABLE \"UserLevelDef\"(\"id\" integer primary key not null, \"startScore\" integer, \"endScore\" integer)");
        conn.Execute("INSERT INTO UserLevelDef VALUES(1, 0, 10)");
    }

    /// <summary>
    /// 11: offered and taken in the running game, with an old reward. 12: switched off locally.
    /// Both are shipped rows as well.
    /// </summary>
    private static void WriteOldMilestones(SQLiteConnection conn)
    {
        // The values follow the table's column order, starting with the exponent and ending with
        // the status, so a column added to the declaration breaks these inserts.
        conn.Execute("INSERT INTO MilestoneDef VALUES(11, 1, 1, 1, 999, 'old message', 100)");
        conn.Execute("INSERT INTO MilestoneDef VALUES(12, 0, 0, 2, 888, 'old off', 0)");
    }

    /// <summary>
    /// Creates the file when it is missing. Ticks are off, so a DateTime written through the mapper
    /// is stored as text.
    /// </summary>
    private static SQLiteConnection Connect(string path) =>
        new(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create, storeDateTimeAsTicks: false);
}
