/*
 * Checks how the player's profile is saved, read back, merged with the backend's copy and removed,
 * and what signing in, signing out and the data removal do to the tables and preferences around
 * it. Each test gets a new instance of the class, with an opened and upgraded copy of the shipped
 * database. A save writes the row and also replaces Globals.userProfile, so several tests compare
 * both. Those globals are static, and the shared collection keeps tests that use them from running
 * side by side.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Database;

[Collection(GlobalState.Name)]
public class ProfileStoreTests : IDisposable
{
    private readonly DatabaseScratch _scratch = new();
    private readonly DatabaseManager _db;

    public ProfileStoreTests() => _db = _scratch.Start();

    public void Dispose() => _scratch.Dispose();

    private UserProfile NewPlayer()
    {
        var p = new UserProfile();
        p.populateDefaultValues(_scratch.Prefs, _scratch.Clock);
        return p;
    }

    [Fact]
    public void ASaveMovesTheSessionAdCountersIntoTheRowAndRepairsMissingDates()
    {
        var p = NewPlayer();
        // The row gets the profile's own count plus the session's: bnr becomes 1 + 4 = 5, while
        // ints and rv start at 0 and become 5 and 6.
        p.bnr = 1;
        p.adFreeSubType = 30;
        // With no expiry text the save puts the type back to 0 and the date to 2001-01-01; drCount
        // is cleared in the same way when its date is null.
        p.adFreeExpiryDt = "";
        p.drCount = 9;
        p.lastDRAvailedDT = null;
        (Globals.bnr, Globals.ints, Globals.rv) = (4, 5, 6);

        _db.SaveUserProfile(p);

        var stored = _db.GetUserProfile()!;
        Assert.Equal((5, 5, 6), (stored.bnr, stored.ints, stored.rv));
        // The session counters must be zero after the save, or the next save would add them a
        // second time.
        Assert.Equal((0, 0, 0), (Globals.bnr, Globals.ints, Globals.rv));
        Assert.Equal((0, "2001-01-01"), (stored.adFreeSubType, stored.adFreeExpiryDt));
        Assert.Equal((0, 20010101, "2001-01-01 00:00:00"), (stored.drCount, stored.lastDRAvailedID, stored.lastDRAvailedDT));
    }

    [Fact]
    public void AfterASaveTheCurrentProfileIsAFreshReadAndTheTokenIsNotStored()
    {
        var p = NewPlayer();
        p.fbAccessToken = "live-token";

        _db.SaveUserProfile(p);

        Assert.NotSame(p, Globals.userProfile);
        Assert.Equal(p.userId, Globals.userProfile!.userId);
        Assert.Null(Globals.userProfile.fbAccessToken);
        var columns = _db.dbConn.GetTableInfo("UserProfile").Select(c => c.Name);
        Assert.DoesNotContain("fbAccessToken", columns);
        Assert.Equal(1, _db.dbConn.Table<UserProfile>().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheProfileReadsBackExactlyAsTheMapperStoredIt(bool everyFieldSet)
    {
        var p = new UserProfile { userId = "every-field" };
        var n = 0;
        // Going through the properties by reflection brings a newly added one into the test by
        // itself. The token is left out because it has no column, and types other than int and
        // string keep their defaults.
        foreach (var prop in typeof(UserProfile).GetProperties().Where(x => x.CanWrite && x.Name is not "userId" and not "fbAccessToken"))
        {
            n++;
            // Each field gets its own value, such as -1000 and -2000, so two columns swapped on
            // reading would show. The texts mix both kinds of quote with characters outside ASCII.
            if (prop.PropertyType == typeof(int))
                prop.SetValue(p, everyFieldSet ? -1000 * n : 0);
            else if (prop.PropertyType == typeof(string))
                prop.SetValue(p, everyFieldSet ? $"text {n} ü ∞ '\"" : null);
        }

        _db.SaveUserProfile(p);

        // The library's own mapping is the reference; the manager's read and the global must agree
        // with it field by field.
        var mapped = _db.dbConn.Query<UserProfile>("SELECT * FROM UserProfile").Single();
        Assert.Equal(Json.Serialize(mapped), Json.Serialize(_db.GetUserProfile()));
        Assert.Equal(Json.Serialize(mapped), Json.Serialize(Globals.userProfile));
        // Guards the comparison itself: if nothing had been stored, two empty profiles would be
        // equal too.
        Assert.Equal(everyFieldSet, mapped.stars != 0);
    }

    [Fact]
    public void UpdatingWithTheBackendsEchoKeepsTheStoredBalance()
    {
        var p = NewPlayer();
        _db.SaveUserProfile(p);
        var echo = NewPlayer();
        // The same user id makes the echo match the stored row. Its 5000 stars must give way to
        // 300, the balance a new player starts with.
        echo.userId = p.userId;
        echo.stars = 5000;

        _db.UpdateUserProfile(echo);

        Assert.Equal(300, _db.GetUserProfile()!.stars);
        Assert.Equal(300, Globals.userProfile!.stars);
    }

    [Theory]
    [InlineData("player", "5000", "5000")]   // raised
    [InlineData("player", "900", "1200")]    // never lowered
    [InlineData("player", "a lot", "1200")]  // not a score
    [InlineData("someone else", "5000", "1200")]
    public void StoringTheBestScoreAloneRaisesOnlyThatPlayersBestAndNothingElse(string userId, string best, string stored)
    {
        var p = NewPlayer();
        p.userId = "player";
        p.maxScore = UserProfile.ScoreText(1200);
        p.score = UserProfile.ScoreText(700);
        p.savedGame = "{\"stored\":true}";
        _db.SaveUserProfile(p);
        var before = _db.dbConn.Query<UserProfile>("SELECT * FROM UserProfile").Single();
        var live = Globals.userProfile;
        // Changed only in memory, so the row still has 700. A save of the whole profile would
        // write 9999 and a reload would bring 700 back; the checks below catch both.
        live!.score = UserProfile.ScoreText(9999);

        _db.SaveBestScore(userId, best);

        var after = _db.dbConn.Query<UserProfile>("SELECT * FROM UserProfile").Single();
        Assert.Equal(UserProfile.ScoreText(System.Numerics.BigInteger.Parse(stored)), after.maxScore);
        after.maxScore = before.maxScore;
        Assert.Equal(Json.Serialize(before), Json.Serialize(after));
        // The profile in play is not replaced by the row.
        Assert.Same(live, Globals.userProfile);
        Assert.Equal(UserProfile.ScoreText(9999), live.score);
    }

    [Fact]
    public void TheBackendsProfileReplacesTheLocalOne()
    {
        _db.SaveUserProfile(NewPlayer());
        var cloud = NewPlayer();
        cloud.stars = 42;

        _db.SyncUserDetailAsPerCloudProfile(cloud);

        var stored = _db.dbConn.Table<UserProfile>().ToList();
        Assert.Equal(cloud.userId, Assert.Single(stored).userId);
        Assert.Equal(42, Globals.userProfile!.stars);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void SigningOutKeepsOnlyTheSettingsAndTheDevicesKeys(int rewardOnShare)
    {
        var prefs = _scratch.Prefs;
        var installed = new DateTime(2025, 12, 24, 18, 30, 0, DateTimeKind.Local);
        prefs.SetInt("music", 1);
        // Zeros matter here: sounds and vibrate must survive as 0, while a rewardOnShare of 0 must
        // leave no key.
        prefs.SetInt("sounds", 0);
        prefs.SetInt("vibrate", 0);
        prefs.SetInt("themeId", 703);
        prefs.SetInt(PrefsKeys.FBRewardReceived, 100);
        prefs.SetInt(PrefsKeys.RewardShareDone, 1);
        prefs.SetString(PrefsKeys.IsAPNSRegistered, "yes");
        prefs.SetInt(PrefsKeys.IsReview, 1);
        prefs.SetInt(PrefsKeys.TutorialState, 100);
        prefs.SetDate(PrefsKeys.InstallDt, installed);
        prefs.SetInt(PrefsKeys.InstallVersion, 95);
        prefs.SetInt(PrefsKeys.RewardOnShare, rewardOnShare);
        prefs.SetString("lastPopUpType", "POPUP_SHARE");
        _db.SaveUserProfile(NewPlayer());
        _db.SaveDailyRewardDef([new DailyRewardDef { id = 1 }]);
        // Marks the milestone at 11, the exponent after 10, so that the reset checked below has
        // something to clear.
        _db.UnlockNextMileStone(10);
        Globals.GiftInboxCount = 7;

        _db.CleanLocalDataBaseOnFBLogout();

        var expected = new Dictionary<string, object>
        {
            ["music"] = 1, ["sounds"] = 0, ["vibrate"] = 0,
            [PrefsKeys.FBRewardReceived] = 100, [PrefsKeys.RewardShareDone] = 1, [PrefsKeys.IsAPNSRegistered] = "yes",
            [PrefsKeys.IsReview] = 1, [PrefsKeys.TutorialState] = 100, [PrefsKeys.InstallVersion] = 95,
            [PrefsKeys.IsFirstLaunch] = "No", [PrefsKeys.PrivacyDone] = 100,
            [PrefsKeys.InstallDt] = PreferenceDate.ToText(installed),
        };
        if (rewardOnShare > 0)
            expected[PrefsKeys.RewardOnShare] = rewardOnShare;
        // Comparing the whole store, sorted by key, also proves that themeId and lastPopUpType are
        // gone. IsFirstLaunch and PrivacyDone are expected although the test never sets them.
        Assert.Equal(expected.OrderBy(kv => kv.Key), prefs.Values.OrderBy(kv => kv.Key));
        Assert.Null(_db.GetUserProfile());
        Assert.Empty(_db.dbConn.Table<DailyRewardDef>());
        Assert.Equal((0, 0), (_db.dbConn.Find<MilestoneDef>(11).offers, _db.dbConn.Find<MilestoneDef>(11).availed));
        Assert.Equal(0, Globals.GiftInboxCount);
    }

    [Fact]
    public void SigningOutWithoutAnInstallDateStoresNow()
    {
        _db.CleanLocalDataBaseOnFBLogout();

        // The fallback is DateTime.MinValue, so a date that was not stored cannot pass; the clock
        // moves only by hand, so the equality is exact.
        Assert.Equal(_scratch.Clock.Now, _scratch.Prefs.GetDate(PrefsKeys.InstallDt, DateTime.MinValue));
    }

    [Fact]
    public void SigningInMakesEveryThrottledCallDueAtOnce()
    {
        var fetch = _db.GetFeaturesConfig(FeaturesTypes.FeaturesConfig)!;
        fetch.dt = _scratch.Clock.Now;
        _db.SaveFeaturesConfig(fetch);
        foreach (var key in new[] { PrefsKeys.IsIAPUser, PrefsKeys.IAPDiscExpiryTime, PrefsKeys.LastIAPDiscAvailableDt, PrefsKeys.IsUserDailyRewardSyncedToLocalFirstTime })
            _scratch.Prefs.SetInt(key, 1);
        _scratch.Prefs.SetInt(PrefsKeys.TutorialState, 100);

        _db.CleanLocalDataBaseOnFBLogin();

        // One distinct value means that every row was reset; the raw text is read to check the
        // stored form as well.
        Assert.Equal(["0001-01-01 00:00:00"], _db.dbConn.QueryScalars<string>("SELECT DISTINCT dt FROM FeaturesConfig"));
        Assert.Equal(DateTime.MinValue, _db.GetFeaturesConfig(FeaturesTypes.FeaturesConfig)!.dt);
        Assert.Equal([PrefsKeys.TutorialState], _scratch.Prefs.Values.Keys);
    }

    [Fact]
    public void AfterTheDataRemovalASaveStillWorksAndTheStoredMonthsAndOtherPlatformsRowsAreGone()
    {
        _db.SaveUserProfile(NewPlayer());
        _db.SaveDailyRewardDef([new DailyRewardDef { id = 1 }]);
        // This row has to go because of its platform, not its number, which lies below 201600.
        _db.SaveFeaturesConfig(new FeaturesConfig { type = 7000, os = "ios", dt = _scratch.Clock.Now });
        _db.UnlockNextMileStone(20);
        // Taken before the removal, since the row is gone after it and the save at the end needs a
        // player.
        var player = Globals.userProfile!;

        _db.cleanUpDB();

        Assert.Null(_db.GetUserProfile());
        Assert.Empty(_db.dbConn.Table<DailyRewardDef>());
        Assert.Empty(_db.dbConn.QueryScalars<int>("SELECT type FROM FeaturesConfig WHERE type >= 201600 OR os = 'ios'"));
        Assert.Equal(["0001-01-01 00:00:00"], _db.dbConn.QueryScalars<string>("SELECT DISTINCT dt FROM FeaturesConfig"));
        Assert.Equal([-100], _db.dbConn.QueryScalars<int>("SELECT DISTINCT isDiscAvailable FROM IAPProductDef"));
        Assert.Equal(0, _db.dbConn.Find<MilestoneDef>(21).offers);
        Assert.DoesNotContain(Globals.fc, row => row.type == 7000 || row.type >= 201600);

        // Saving again shows that the profile table can still be used after the removal has
        // emptied it.
        _db.SaveUserProfile(player);
        Assert.Equal(player.userId, _db.GetUserProfile()!.userId);
    }
}
