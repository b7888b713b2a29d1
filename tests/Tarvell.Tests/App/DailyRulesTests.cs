/*
 * Checks the rules that hang on the date, on elapsed time and on stored counters: the daily reward
 * and gift, the ad counters, the timed shop discount and the product list. A test writes dates and
 * counts into the fake preferences and rows into the fake database, moves the clock and asks the
 * app core what is due. Some questions have effects, such as starting a snooze or opening a
 * discount window, so the number and order of calls matter. The constructor places the install 20
 * days back, beyond the waiting time for new players.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Data;
using Tarvell.Tests.Database;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.App;

[Collection(GlobalState.Name)]
public class DailyRulesTests
{
    private readonly AppHarness _h = new();

    public DailyRulesTests() => _h.Prefs.SetDate(PrefsKeys.InstallDt, AppHarness.Start.AddDays(-20));

    /// <summary>
    /// Stores the claim time, which the due rule compares by date, and then has the app core do its
    /// part of the claim.
    /// </summary>
    private void ClaimDailyReward()
    {
        _h.Prefs.SetDate(PrefsKeys.LastDailyRewardGotDTKey, _h.Clock.Now);
        _h.App.drAvail();
    }

    [Fact]
    public void TheDailyRewardIsDueAgainJustAfterMidnight()
    {
        // With false the question is the bare rule and can be repeated freely; with true it is
        // asked for the pop-up, which adds the install wait and the snooze.
        Assert.True(_h.App.isNewDailyRewardAvailable(false)); // never claimed
        _h.Clock.Set(AppHarness.Start.Date.AddHours(23).AddMinutes(59));
        ClaimDailyReward();
        Assert.False(_h.App.isNewDailyRewardAvailable(false));
        Assert.False(_h.App.doShowDRNoti());

        // 61 seconds after 23:59 is one second past midnight, so the reward is due again barely a
        // minute after the claim.
        _h.Advance(61);
        Assert.True(_h.App.isNewDailyRewardAvailable(false));
        Assert.True(_h.App.doShowDRNoti());
        // The feature switch stops the reward itself but not the notification, which goes on
        // following the date alone.
        Globals.isDRFeatureActive = false;
        Assert.False(_h.App.isNewDailyRewardAvailable(false));
        Assert.True(_h.App.doShowDRNoti());
    }

    [Fact]
    public void AMissedDayStillLeavesOneRewardDue()
    {
        ClaimDailyReward();
        // Three days pass, but rewards do not pile up: a single claim settles it.
        _h.Advance(3 * 24 * 3600);

        Assert.True(_h.App.isNewDailyRewardAvailable(false));
        ClaimDailyReward();
        Assert.False(_h.App.isNewDailyRewardAvailable(false));
    }

    [Fact]
    public void ThePopUpIsAskedAtMostHourlyWhileFewRewardsWereClaimed()
    {
        Assert.True(_h.App.isNewDailyRewardAvailable(true));
        // The first yes started the snooze, so the same question is refused at once and allowed
        // again after 3601 seconds, just over the hour.
        Assert.False(_h.App.isNewDailyRewardAvailable(true));
        _h.Advance(3601);
        Assert.True(_h.App.isNewDailyRewardAvailable(true));
    }

    [Fact]
    public void AFrequentClaimerIsAskedAgainAtOnceOnceAFreshDayStarts()
    {
        _h.Prefs.SetInt(PrefsKeys.NoOfDRAvail, 11);
        _h.Prefs.SetDate(PrefsKeys.LastDailyRewardGotDTKey, AppHarness.Start.AddHours(-20));
        // The claim was at 13:00 on the day before Start and the clock now reads 01:00 on the day
        // after it: 36 hours, so inside the 48.
        _h.Clock.Set(AppHarness.Start.Date.AddDays(1).AddHours(1));

        Assert.True(_h.App.isNewDailyRewardAvailable(true));
        Assert.True(_h.App.isNewDailyRewardAvailable(true)); // no snooze: under 48 h since the claim
    }

    [Fact]
    public void TheDailyRewardPopUpWaitsFiveMinutesAfterInstallAndFiveAfterTheBackground()
    {
        _h.Prefs.SetDate(PrefsKeys.InstallDt, AppHarness.Start.AddMinutes(-4));
        Assert.False(_h.App.isNewDailyRewardAvailable(true));

        // Brings the age of the install from 4 minutes to 5 minutes and 1 second, just past the
        // wait.
        _h.Advance(61);
        _h.Ads.VideoReady = true;
        // The time in the background is the only thing that changes between the two questions: 4
        // minutes is too short, 6 is enough.
        Globals.appBGDT = _h.Clock.Now.AddMinutes(-4);
        Assert.False(_h.App.doShowDRFromBG());
        Globals.appBGDT = _h.Clock.Now.AddMinutes(-6);
        Assert.True(_h.App.doShowDRFromBG());
    }

    [Fact]
    public void AStoredMonthKeepsWhatThePlayerClaimed()
    {
        // Day 2 is already claimed with a quantity of 30, while the reply below offers 40 for the
        // same day.
        _h.Db.DailyRewards[2] = new DailyRewardDef
        {
            id = 2, year = 2024, monthNo = 5, itemOrder = 2, itemQty = 30, isActive = 100, isAvailed = 100, availedDt = "2024-05-02 10:00:00",
        };
        var month = new FeaturesConfig
        {
            type = 202405, title = "May 2024", tag2 = "You got it!", tag3 = "2024", tag4 = "5",
            tag1 = "{\"DailyReward\":[{\"id\":1,\"itemQty\":20,\"itemOrder\":1},{\"id\":2,\"itemQty\":40,\"itemOrder\":2},{\"id\":3,\"itemQty\":60,\"itemOrder\":3}]}",
        };

        _h.App.HandleDailyRewardResponseFromCloud(month);

        var rows = _h.Db.GetDailyRewardForMonth(2024, 5);
        // The quantity comes from the reply, so day 2 gets 40, but its claim flags and date
        // survive from the stored row. Days 1 and 3 are new and start with -100 in both flags and
        // no date.
        Assert.Equal([(1, 20, -100, -100, null), (2, 40, 100, 100, "2024-05-02 10:00:00"), (3, 60, -100, -100, null)],
            rows.Select(r => (r.id, r.itemQty, r.isActive, r.isAvailed, r.availedDt)));
        // tag2 becomes the confirmation text and the title the month text; Hints is not in the
        // reply and is filled in by the app.
        Assert.All(rows, r => Assert.Equal(("Hints", "You got it!", "May 2024"), (r.itemDesc, r.confMsg, r.monthText)));
    }

    [Fact]
    public void ABrokenMonthSavesNothing()
    {
        // The JSON is cut off in the middle. The failure must stay inside the handler and leave no
        // half-saved month behind.
        _h.App.HandleDailyRewardResponseFromCloud(new FeaturesConfig { type = 202406, tag1 = "{\"DailyReward\":[{\"id\":", tag3 = "2024", tag4 = "6" });

        Assert.Empty(_h.Db.DailyRewards);
    }

    [Theory]
    [InlineData(false, 5, 60, 90)]
    [InlineData(true, 8, 125, 200)]
    [InlineData(true, 12, 137, 212)]
    public void DailyGiftAmountsStayInTheirRange(bool video, int exp, int low, int high)
    {
        _h.Ads.VideoReady = video;
        _h.Profile.exp = exp;
        var amounts = new List<int>();
        // With 500 draws the lowest and highest amounts are expected within 3 of the ends of the
        // range. The harness's fixed seed makes the draws the same in each run, so the test cannot
        // fail by chance.
        for (int i = 0; i < 500; i++)
        {
            var gifts = _h.App.getDailyGifts();
            Assert.Equal(3, gifts.Count);
            // The three gifts of one call share a single amount, so looking at the first is
            // enough.
            Assert.Single(gifts.Select(g => g.itemQty).Distinct());
            amounts.Add(gifts[0].itemQty);
        }

        Assert.InRange(amounts.Min(), low, low + 3);
        Assert.InRange(amounts.Max(), high - 3, high);
    }

    [Fact]
    public void TheSameSeedGivesTheSameGifts()
    {
        var other = new AppHarness(seed: 1);
        // ToList makes the draws now, before the second harness resets the globals that both
        // share; left lazy, they would run after it.
        var first = Enumerable.Range(0, 5).Select(_ => other.App.getDailyGifts()[0].itemQty).ToList();
        var again = new AppHarness(seed: 1);

        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => again.App.getDailyGifts()[0].itemQty));
    }

    [Fact]
    public void TheDailyGiftClaimedAt2359IsDueAgainAtMidnight()
    {
        _h.Clock.Set(AppHarness.Start.Date.AddHours(23).AddMinutes(59));
        Assert.True(_h.App.isDailyGiftsAvailable());

        _h.App.availDailyGift(new DailyGift { itemQty = 80 });
        Assert.False(_h.App.isDailyGiftsAvailable());
        // The 300 stars of a default profile plus the gift's 80, read from the database to show
        // the sum was saved.
        Assert.Equal(380, _h.Db.GetUserProfile()!.stars);

        // Exactly 60 seconds after 23:59 is 00:00:00, and the new date already counts at that
        // instant.
        _h.Advance(60);
        Assert.True(_h.App.isDailyGiftsAvailable());
    }

    [Theory]
    [InlineData(142, false)]
    [InlineData(143, true)]
    public void OnlyPlayersWhoInstalledAfterVersion142GetTheDailyGift(int installVersion, bool shown)
    {
        // The limit is strict: 142 itself gets nothing and 143 is the first version that does.
        _h.Prefs.SetInt(PrefsKeys.InstallVersion, installVersion);

        Assert.Equal(shown, _h.App.doShowDailyGift());
    }

    [Fact]
    public void VideoAndInterstitialCounters()
    {
        _h.Prefs.SetDate(PrefsKeys.LastTimeRVShown, _h.Clock.Now);
        _h.App.updateTodayRvCount();
        _h.App.updateTodayRvCount();
        Assert.Equal(2, _h.Prefs.GetInt(PrefsKeys.TodayRvCount));
        // When the last video was shown on an earlier date the count goes back to 0, not to 1.
        _h.Prefs.SetDate(PrefsKeys.LastTimeRVShown, _h.Clock.Now.AddDays(-1));
        _h.App.updateTodayRvCount();
        Assert.Equal(0, _h.Prefs.GetInt(PrefsKeys.TodayRvCount));

        _h.Prefs.SetInt(PrefsKeys.LevelSinceLastAd, 4);
        // Status 2 leaves the counter at 4, while status 1 sets both counters to zero. The default
        // of -1 below tells a stored 0 from a missing key.
        _h.App.SetLevelCompleteAdvertStatus(2);
        Assert.Equal(4, _h.Prefs.GetInt(PrefsKeys.LevelSinceLastAd));
        _h.App.SetLevelCompleteAdvertStatus(1);
        Assert.Equal((0, 0), (_h.Prefs.GetInt(PrefsKeys.LevelSinceLastAd, -1), _h.Prefs.GetInt(PrefsKeys.TimeSinceLastAd, -1)));
        Assert.Equal("Free", _h.App.getVideoAdCounter());
    }

    /// <summary>
    /// Only pell4 may be discounted. pell5 has the lower iapOrder and therefore comes first in the
    /// shop list although it is added second.
    /// </summary>
    private void ShopRows()
    {
        _h.Db.Products.Add(new IAPProductDef { productId = "pell4", price = "$1.99", iapOrder = 2, isDiscAvailable = 1 });
        _h.Db.Products.Add(new IAPProductDef { productId = "pell5", price = "$4.99", iapOrder = 1, isDiscAvailable = -100 });
    }

    /// <summary>
    /// By default seven days must pass between windows and a window stays open for fifteen minutes.
    /// The conditions are a JSON list of queries with a status each.
    /// </summary>
    private void DiscountRow(string conditions, string days = "7", string minutes = "15") =>
        _h.Db.Put(FeaturesTypes.isIAPDiscAvailable, tag1: days, tag3: minutes, tag5: conditions);

    [Fact]
    public void TheDiscountWindowOpensWhenEveryConditionHoldsAndStaysOpenForItsMinutes()
    {
        ShopRows();
        _h.Db.Conditions["SELECT 1 FROM UserProfile WHERE maxExp >= 10"] = true;
        _h.Db.Conditions["SELECT 1 FROM UserProfile WHERE stars < 100"] = true;
        // Conditions with status 100 and 1 are run, in list order, and the one with status 0 is
        // skipped, so its delete never reaches the database. Both of the others must hold for the
        // window to open.
        DiscountRow("[{\"id\":\"1\",\"sqlText\":\"SELECT 1 FROM UserProfile WHERE maxExp >= 10\",\"status\":100}," +
                    "{\"id\":\"2\",\"sqlText\":\"delete from UserProfile\",\"status\":0}," +
                    "{\"id\":\"3\",\"sqlText\":\"SELECT 1 FROM UserProfile WHERE stars < 100\",\"status\":1}]");

        Assert.True(_h.App.isIAPDiscAvailable());
        Assert.Equal(["SELECT 1 FROM UserProfile WHERE maxExp >= 10", "SELECT 1 FROM UserProfile WHERE stars < 100"], _h.Db.ConditionsRun);
        Assert.Equal(AppHarness.Start.AddMinutes(15), Globals.IAPDiscExpiryTime);
        Assert.Equal(0, _h.Prefs.GetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility, -1));

        // At 14 minutes the stored expiry still lies ahead and answers by itself; at 16 it has
        // passed, and the seven-day gap keeps a new window from opening.
        _h.Advance(14 * 60);
        Assert.True(_h.App.isIAPDiscAvailable());
        Assert.Equal(2, _h.Db.ConditionsRun.Count); // the open window needs no new check
        _h.Advance(2 * 60);
        Assert.False(_h.App.isIAPDiscAvailable()); // closed, and 7 days must pass before it opens again
    }

    [Fact]
    public void AFailingConditionKeepsTheWindowShut()
    {
        ShopRows();
        DiscountRow("[{\"id\":\"1\",\"sqlText\":\"SELECT 1 FROM UserProfile WHERE maxExp >= 30\",\"status\":100}]");

        Assert.False(_h.App.isIAPDiscAvailable());
        // No expiry may be stored on a no, or the next question would find an open window.
        Assert.False(_h.Prefs.HasKey(PrefsKeys.IAPDiscExpiryTime));
    }

    [Fact]
    public void AnEmptyConditionListOpensNothingButSaysYesWhenTheGapHasPassed()
    {
        ShopRows();
        DiscountRow("[]");

        // With no condition to fail the answer is yes, but no expiry is stored, so each call
        // decides anew from the gap. A last window six days ago is short of the seven and turns
        // the answer to no.
        Assert.True(_h.App.isIAPDiscAvailable());
        Assert.False(_h.Prefs.HasKey(PrefsKeys.IAPDiscExpiryTime));
        _h.Prefs.SetDate(PrefsKeys.LastIAPDiscAvailableDt, _h.Clock.Now.AddDays(-6));
        Assert.False(_h.App.isIAPDiscAvailable());
    }

    [Fact]
    public void WithoutADiscountableProductOrTheRowThereIsNoWindow()
    {
        // First the row is there without products, then the products without the row; either one
        // missing is enough for a no.
        DiscountRow("[]");
        Assert.False(_h.App.isIAPDiscAvailable());
        ShopRows();
        _h.Db.Remove(FeaturesTypes.isIAPDiscAvailable);
        Assert.False(_h.App.isIAPDiscAvailable());
    }

    [Fact]
    public void AConditionThatTriesToWriteIsRefusedByTheRealDatabase()
    {
        using var scratch = new DatabaseScratch();
        var manager = scratch.Start();
        var app = new AppManager(new AppServices
        {
            Clock = scratch.Clock, Prefs = scratch.Prefs, Database = new GameDatabase(() => manager),
            Backend = new RecordingBackendCalls(scratch.Clock), Analytics = new RecordingAnalytics(),
            Attribution = new RecordingAttribution(), Crash = new RecordingCrashReporter(), IsOnline = () => false,
        });
        var profile = new UserProfile();
        profile.populateDefaultValues(scratch.Prefs, scratch.Clock);
        manager.SaveUserProfile(profile);
        // Every product is made discountable, so a no below cannot come from the lack of one.
        manager.dbConn.Execute("update IAPProductDef set isDiscAvailable = 1");
        var row = manager.GetFeaturesConfig(FeaturesTypes.isIAPDiscAvailable)!;
        // RETURNING makes the DELETE yield a row just as a SELECT would, so a check of the result
        // alone would take it for a condition that holds. The profile must still exist afterwards.
        row.tag5 = "[{\"id\":\"1\",\"sqlText\":\"SELECT 1 FROM UserProfile\",\"status\":100}," +
                   "{\"id\":\"2\",\"sqlText\":\"DELETE FROM UserProfile RETURNING 1\",\"status\":100}]";
        manager.SaveFeaturesConfig(row);

        Assert.False(app.isIAPDiscAvailable());
        Assert.NotNull(manager.GetUserProfile());
        Assert.Contains(scratch.Log, l => l.StartsWith("Execute sql error ="));

        // The same setup with a reading query gives yes, which shows that the no above came from
        // the DELETE.
        row.tag5 = "[{\"id\":\"1\",\"sqlText\":\"SELECT 1 FROM UserProfile WHERE maxExp >= 1\",\"status\":100}]";
        manager.SaveFeaturesConfig(row);
        Assert.True(app.isIAPDiscAvailable());
    }

    [Fact]
    public void TheShopListMarksDiscountsUsesStorePricesAddsTheVideoAndAsksForAFreshList()
    {
        ShopRows();
        // The empty condition list makes the discount question answer yes, so pell4 is marked with
        // 100 and pell5 with 0.
        DiscountRow("[]");
        _h.StorePrices["pell5"] = "4,99 €";
        _h.Ads.VideoReady = true;
        _h.Db.Put(FeaturesTypes.RewardDef, tag1: "[{\"type\":40,\"hints\":100,\"msg\":\"+100\"}]");
        // The last fetch lies two days back, so the first listing sends a new one.
        _h.Db.Put(FeaturesTypes.GetIAP, status: 100, tag1: "1440", dt: AppHarness.Start.AddDays(-2));

        var list = _h.App.getInAppProductListFromLocal(null);
        _h.App.getInAppProductListFromLocal(null);

        // pell5 shows the store's price, and pell4, without a store price, keeps the one in its
        // row. The video entry comes last under id 0 and takes its quantity of 100 from the
        // RewardDef row.
        Assert.Equal([("pell5", "4,99 €", 0), ("pell4", "$1.99", 100), ("0", null, -100)],
            list.Select(p => (p.productId, p.localPrice, p.isDiscActive)));
        Assert.Equal(("Video Ad", "FREE!", "Free", 100), (list[2].name, list[2].tag, list[2].price, list[2].qty));
        var fetch = _h.Backend.Of(Constants.GetIAP).Single(); // the day's throttle held the second
        Assert.Equal(("IAPMgr", "GetIAP", null), (fetch.ManagerPath, fetch.SubType, fetch.Body));
    }

    [Fact]
    public void OfflineTheShopHasNoVideoEntry()
    {
        ShopRows();
        _h.Ads.VideoReady = true;
        // A video is ready, so the missing connection alone is what removes the entry.
        _h.Online = false;

        Assert.DoesNotContain(_h.App.getInAppProductListFromLocal(null), p => p.productId == "0");
    }
}
