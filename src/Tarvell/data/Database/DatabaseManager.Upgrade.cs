using Tarvell.App;

namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    /// <summary>The one fixed declaration of the milestone table, as every older file has it.</summary>
    internal const string MilestoneTableDeclaration =
        "CREATE TABLE MilestoneDef(`blockExp`  INTEGER NOT NULL,`offers`    INTEGER NOT NULL,`availed`   INTEGER NOT NULL,`reward`    INTEGER NOT NULL,`duCost`    INTEGER NOT NULL,`offerMsg`  varchar NOT NULL,`status`    INTEGER NOT NULL,PRIMARY KEY(blockExp))";

    /// <summary>
    /// Brings a file written by an older version to the current schema, with the shipped milestone,
    /// configuration and product rows. The steps, the copies and the new version number commit
    /// together: a failure leaves the file as it was, so the next start simply tries again. The
    /// per-version copy is closed afterwards either way.
    /// </summary>
    public void UpgradeDB()
    {
        try
        {
            var existing = GetDatabaseVersion();
            GameLog.Log("ExistingDatabaseVersion:" + existing + ", NewDatabaseVersion:" + Constants.DatabaseVersion);
            if (existing >= Constants.DatabaseVersion)
                return;

            dbConn.BeginTransaction();
            try
            {
                AlterTables(existing);
                CopyContent(existing);
                CopyConfigs();
                CopyIAPProductDef();
                UpdateDatabaseVersion(Constants.DatabaseVersion);
                dbConn.Commit();
            }
            catch
            {
                RollBackQuietly();
                throw;
            }
            // The shipped rows replaced whatever the cache was built from.
            Globals.fc = new List<FeaturesConfig>();
        }
        finally
        {
            newDBConn?.Close();
            newDBConn = null;
        }
    }

    /// <summary>SQLite may have ended the transaction itself (a full disk): the original failure is what counts.</summary>
    private void RollBackQuietly()
    {
        try
        {
            dbConn.Rollback();
        }
        catch (SQLite.SQLiteException e)
        {
            GameLog.Log("Rollback: " + e.Message);
        }
    }

    /// <summary>Runs, in order, every step whose bound is above <paramref name="ExistingDatabaseVersion"/>.</summary>
    public void AlterTables(int ExistingDatabaseVersion)
    {
        GameLog.Log("Alter Tables called, upgrade db for new version");
        foreach (var (bound, step) in UpgradeSteps())
        {
            if (bound <= ExistingDatabaseVersion)
                continue;
            _setup.BeforeUpgradeStep?.Invoke(bound);
            step();
        }
    }

    private (int Bound, Action Step)[] UpgradeSteps() =>
    [
        (2, () =>
        {
            AddProfileColumns("INT", "userLevel", "stars", "totScore");
            CopyUserLevelDef();
            dbConn.Execute("update UserProfile set userLevel=1,stars=0,totScore=maxScore");
        }),
        (3, () =>
        {
            AddProfileColumns("INT", "score");
            dbConn.Execute("update UserProfile set score=?", _prefs.GetInt(PrefsKeys.CurrentScore, 0));
        }),
        (4, () =>
        {
            dbConn.Execute(MilestoneTableDeclaration);
            if (_prefs.HasKey(PrefsKeys.SavedGame))
                dbConn.Execute("update UserProfile set savedGame=?", _prefs.GetString(PrefsKeys.SavedGame));
        }),
        (5, () => Guarded("", RebuildProfileTable)),
        (8, () =>
        {
            AddProfileColumns("INT", "lastDRAvailedID");
            AddProfileColumns("VARCHAR", "lastDRAvailedDT");
            AddProfileColumns("INT", "drCount", "adFreeSubType");
            AddProfileColumns("VARCHAR", "adFreeExpiryDt");
            dbConn.Execute("update UserProfile set drCount=0, lastDRAvailedID = 20010101,lastDRAvailedDT='2001-01-01 00:00:00', adFreeSubType=0, adFreeExpiryDt='2001-01-01'");
            dbConn.Execute("update UserProfile set adFreeSubType=30,adFreeExpiryDt='2050-01-01' where isAddFree = 100");
        }),
        (12, () =>
        {
            AddProfileColumns("VARCHAR", "loginType");
            dbConn.Execute("update UserProfile set loginType = 'NA'");
            // Guests of those versions may hold an empty social id: they were never signed in.
            dbConn.Execute("update UserProfile set loginType = 'FB' where facebookId is not null and facebookId <> ''");
        }),
        (13, () =>
        {
            AddProfileColumns("VARCHAR", "blocks");
            dbConn.Execute("update UserProfile set blocks = ''");
        }),
        (15, () =>
        {
            AddProfileColumns("VARCHAR", "network", "campaign", "siteId");
            dbConn.Execute("update UserProfile set network = '',campaign = '', siteId = ''");
        }),
        (17, () =>
        {
            AddProfileColumns("VARCHAR", "abTestId", "abTest");
            dbConn.Execute("update UserProfile set abTest = 'default', abTestId = 'default'");
        }),
        (19, () =>
        {
            var maxExpVal = _prefs.GetInt(PrefsKeys.MaxExpVal, 0);
            AddProfileColumns("VARCHAR", "adRev", "iapRev");
            AddProfileColumns("INT", "exp", "maxExp");
            dbConn.Execute("update UserProfile set adRev = '0', iapRev = '0'");
            dbConn.Execute("update UserProfile set maxExp = ? ,exp= ?", maxExpVal, maxExpVal);
        }),
        (20, () =>
        {
            AddProfileColumns("INT", "hammer", "swap", "undo");
            dbConn.Execute("update UserProfile set hammer = 0, swap = 0, undo = 0");
        }),
        (21, () =>
        {
            AddProfileColumns("INT", "installVersion");
            AddProfileColumns("VARCHAR", "installDt");
            dbConn.Execute("update UserProfile set installVersion = 0, installDt = '2001-01-01'");
        }),
        (22, () =>
        {
            AddProfileColumns("VARCHAR", "afId");
            dbConn.Execute("update UserProfile set afId = '' ");
        }),
        (23, () =>
        {
            AddProfileColumns("VARCHAR", "avatar");
            dbConn.Execute("update UserProfile set avatar = '0' ");
        }),
        (28, () =>
        {
            AddProfileColumns("INT", "du");
            dbConn.Execute("update UserProfile set du = 0");
        }),
        (29, () =>
        {
            AddProfileColumns("INT", "bomb", "missile", "x2");
            dbConn.Execute("update UserProfile set bomb = 0, missile = 0, x2 = 0");
            AddTableColumn("IAPProductDef", "priceInt", "INT");
            dbConn.Execute("update IAPProductDef set priceInt = 1");
        }),
    ];

    private void AddProfileColumns(string type, params string[] names)
    {
        foreach (var name in names)
            AddTableColumn("UserProfile", name, type);
    }

    /// <summary>
    /// Scores became texts: the profile table is rebuilt and its row copied over with the three scores
    /// cast. The access token is not carried: the table has no column for it.
    /// </summary>
    private void RebuildProfileTable()
    {
        dbConn.Execute("ALTER TABLE UserProfile RENAME TO OldUserProfile");
        dbConn.CreateTable<UserProfile>();
        dbConn.DeleteAll<UserProfile>();
        dbConn.Execute("insert into UserProfile (userLevel,isAddFree,hideMe,adConsent,stars,bnr,ints,rv,userId,emailId,firstName,country,userImgUrl,countryImgUrl,facebookId,currentOS,deviceUID,score,maxScore,totScore,savedGame,appVersion,pushDeviceToken,isIAPUser) Select userLevel,isAddFree,hideMe,adConsent,stars,bnr,ints,rv,userId,emailId,firstName,country,userImgUrl,countryImgUrl,facebookId,currentOS,deviceUID,CAST(score AS VARCHAR) AS score, CAST(maxScore AS VARCHAR) AS maxScore, CAST(totScore AS VARCHAR) AS totScore ,savedGame,appVersion,pushDeviceToken,isIAPUser from OldUserProfile");
        dbConn.Execute("DROP TABLE OldUserProfile");
    }
}
