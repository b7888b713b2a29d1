/*
 * Checks when the app offers pop-ups, rating and nickname prompts, special offers, the double-up
 * offer and the forced leaderboard. The rules read their state from prefs, database rows and the
 * profile, so a test seeds those, moves the harness clock and asks the app again. Rotating pop-ups
 * go through getPopUp and then performActionOnPopUp, and the second call must run for the rotation
 * to move on. xUnit builds the class anew for each test, so the constructor's seeding precedes
 * each one, while Globals and UIGlobals are static.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.App;

[Collection(GlobalState.Name)]
public class PopUpRulesTests
{
    private readonly AppHarness _h = new();

    public PopUpRulesTests()
    {
        // What the start-up writes on a fresh install.
        _h.Prefs.SetDate(PrefsKeys.InstallDt, AppHarness.Start);
        // Three days back puts the six-hour and fifteen-hour gaps behind us, so on a fresh install
        // only the ten-minute wait holds a pop-up back.
        _h.Prefs.SetDate(PrefsKeys.LastPopUpDt, AppHarness.Start.AddDays(-3));
        // The ad-free type is the last of the rotation, so the next one is the rating pop-up.
        _h.Prefs.SetString(PrefsKeys.LastPopUpType, "POPUP_AdFree");
        // tag3 is the limit on showings and tag4 the title, in which "the Store" comes out as "the
        // Play Store". The button text "Rate 5 Star" does not come from tag5.
        _h.Db.Put(FeaturesTypes.APP_REVIEW, tag3: "2", tag4: "Enjoying Tarvell? Rate it on the Store?", tag5: "Five stars");
        _h.Db.Put(FeaturesTypes.FACEBOOK_LOGIN, tag3: "2", tag4: "Play with Friends!");
        _h.Db.Put(FeaturesTypes.SHARE, tag3: "2", tag4: "Share Tarvell");
        _h.Db.Put(FeaturesTypes.AdFreePopPup, tag3: "3", tag4: "Tired of Ads?");
    }

    /// <summary>Shows whatever <c>getPopUp</c> offers now and returns its type, or null.</summary>
    private string? ShowNext(bool ok = false)
    {
        var popUp = _h.App.getPopUp();
        if (!popUp.doShow)
            return null;
        popUp.BtnOkPressed = ok;
        // Records the type and time of this showing; without it the next getPopUp would offer the
        // same pop-up again with no gap.
        _h.App.performActionOnPopUp(popUp);
        return popUp.PopUpType;
    }

    [Fact]
    public void AFreshInstallWaitsTenMinutesThenStartsTheRotationWithTheRatingPopUp()
    {
        _h.Advance(9 * 60);
        Assert.Null(ShowNext());

        // 540 + 61 = 601 seconds since the install, one second past the ten minutes.
        _h.Advance(61);
        var first = _h.App.getPopUp();
        Assert.Equal(("POPUP_APP_REVIEW", "Enjoying Tarvell? Rate it on the Play Store?", "Rate 5 Star"),
            (first.PopUpType, first.Title, first.BtnOkText));
    }

    [Fact]
    public void PopUpsComeAtMostEverySixHoursInRotationOrder()
    {
        _h.Advance(11 * 60);
        var shown = new List<string?> { ShowNext() };
        for (int i = 0; i < 4; i++)
        {
            // Each round asks at 21599 seconds after the last showing, which gives null, and again
            // at 21601, which gives the next type. The null attempt records nothing, so it does
            // not restart the six hours.
            _h.Advance(6 * 3600 - 1);
            shown.Add(ShowNext()); // one second short
            _h.Advance(2);
            shown.Add(ShowNext());
        }

        Assert.Equal(
            ["POPUP_APP_REVIEW", null, "FB_LOGIN_POPUP", null, "POPUP_SHARE", null, "POPUP_AdFree", null, "POPUP_APP_REVIEW"],
            shown);
    }

    [Fact]
    public void AfterTheLoginPopUpTheOrderIsShareAdFreeRating()
    {
        _h.Prefs.SetString(PrefsKeys.LastPopUpType, "FB_LOGIN_POPUP");
        _h.Prefs.SetDate(PrefsKeys.LastPopUpDt, AppHarness.Start.AddHours(-7));
        _h.Advance(11 * 60);
        // Share would follow the login pop-up, but status -100 turns its row off and the rotation
        // passes on to the ad-free one.
        _h.Db.Put(FeaturesTypes.SHARE, status: -100);

        Assert.Equal("POPUP_AdFree", ShowNext());
    }

    [Fact]
    public void TheSameTypeTwiceInARowNeedsFifteenHours()
    {
        // With the other three used up, only the ad-free pop-up is left, and the constructor made
        // that the last type shown. The longer gap for a repeated type therefore applies.
        foreach (var type in new[] { "POPUP_APP_REVIEW", "FB_LOGIN_POPUP", "POPUP_SHARE" })
            _h.Prefs.SetInt(type, 3); // exhausted: their limit is 2
        _h.Prefs.SetDate(PrefsKeys.LastPopUpDt, AppHarness.Start.AddHours(-10));
        _h.Advance(11 * 60);

        Assert.Null(ShowNext());
        // The last pop-up was ten hours before the start, so this lands on 14:59:59 since then and
        // the two seconds below on 15:00:01.
        _h.Advance(5 * 3600 - 11 * 60 - 1);
        Assert.Null(ShowNext());
        _h.Advance(2);
        Assert.Equal("POPUP_AdFree", ShowNext());
    }

    [Fact]
    public void ALimitOfTwoAllowsThreeShowings()
    {
        var counts = new List<bool>();
        for (int count = 0; count <= 4; count++)
        {
            // The count of earlier showings is compared with tag3 inclusively: 0, 1 and 2 pass a
            // limit of 2, and 3 does not.
            _h.Prefs.SetInt("POPUP_SHARE", count);
            counts.Add(_h.App.GetPopUpByType("POPUP_SHARE").doShow);
        }

        Assert.Equal([true, true, true, false, false], counts);
    }

    [Fact]
    public void EachTypeHasItsOwnCondition()
    {
        // A finished review, a social login and an ad-free profile each block their own pop-up.
        // Share depends on no such player state, only on its row, and an unknown type yields an
        // object with doShow false, not null.
        _h.Prefs.SetInt(PrefsKeys.IsReview, 1);
        _h.Social.IsLoggedIn = true;
        _h.Profile.isAddFree = 100;

        Assert.False(_h.App.GetPopUpByType("POPUP_APP_REVIEW").doShow);
        Assert.False(_h.App.GetPopUpByType("FB_LOGIN_POPUP").doShow);
        Assert.True(_h.App.GetPopUpByType("POPUP_SHARE").doShow);
        Assert.False(_h.App.GetPopUpByType("POPUP_AdFree").doShow);
        Assert.False(_h.App.GetPopUpByType("SOMETHING_ELSE").doShow);
        _h.Db.Remove(FeaturesTypes.SHARE);
        Assert.False(_h.App.GetPopUpByType("POPUP_SHARE").doShow);
    }

    [Fact]
    public void AnAcceptedPopUpIsCountedRecordedAndReported()
    {
        // Fetching by type skips the install wait and the rotation, so the clock can stay at the
        // start.
        var popUp = _h.App.GetPopUpByType("POPUP_APP_REVIEW");
        popUp.BtnOkPressed = true;
        _h.App.performActionOnPopUp(popUp);

        // The showing counter is stored under the type's own text as the prefs key.
        Assert.Equal(1, _h.Prefs.GetInt("POPUP_APP_REVIEW"));
        Assert.Equal(1, _h.Prefs.GetInt(PrefsKeys.IsReview));
        Assert.Equal("POPUP_APP_REVIEW", _h.Prefs.GetString(PrefsKeys.LastPopUpType));
        Assert.Equal(["Review_Popup"], _h.Attribution.Names);
    }

    [Fact]
    public void TheRatingPromptNeedsABigBlockAndWaitsAfterACancelOrARatingPopUp()
    {
        // The block must be above 10: exp 10 is refused and 11 accepted.
        _h.Profile.exp = 10;
        Assert.False(_h.App.doShowRatePopUpOnMerge());
        _h.Profile.exp = 11;
        Assert.True(_h.App.doShowRatePopUpOnMerge());

        var prompt = _h.App.getRatePopUp();
        _h.App.onNativeRatePopUpCancel(prompt);
        Assert.False(_h.App.doShowRatePopUpOnMerge());
        _h.Advance(48 * 3600 - 1);
        Assert.False(_h.App.doShowRatePopUpOnMerge());
        _h.Advance(1);
        Assert.True(_h.App.doShowRatePopUpOnMerge()); // the cancel was also the last pop-up, 48 h ago

        // Any recent pop-up also holds the prompt back for ten minutes: nine minutes is too soon,
        // and the 60 seconds below make it exactly ten, which is enough.
        _h.Prefs.SetDate(PrefsKeys.LastPopUpDt, _h.Clock.Now.AddMinutes(-9));
        Assert.False(_h.App.doShowRatePopUpOnMerge());
        _h.Advance(60);
        Assert.True(_h.App.doShowRatePopUpOnMerge());
    }

    /// <summary>
    /// Four stars is the one rating here that leaves IsReview at 0, so the rating pop-up of the
    /// rotation is not blocked by it.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(4, 0)]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    public void RatingEndsThePromptForGoodAndCountsAsReviewedAtFiveOrAtMostThreeStars(int stars, int isReview)
    {
        _h.Profile.exp = 20;
        _h.App.onNativeRatePopUpShown(_h.App.getRatePopUp(), stars);

        Assert.Equal(2, _h.Prefs.GetInt(PrefsKeys.RatePopUp));
        Assert.Equal(isReview, _h.Prefs.GetInt(PrefsKeys.IsReview));
        // 100 hours is well past the 48-hour wait after a cancel, so the refusal comes from the
        // stored 2, not from the clock.
        _h.Advance(100 * 3600);
        Assert.False(_h.App.doShowRatePopUpOnMerge());
        Assert.Equal(["NativeRate_Show"], _h.Attribution.Names);
    }

    [Fact]
    public void TheNicknamePromptComesEvery48Hours()
    {
        // Asking also starts the wait: the first call returns true and notes the time, so the
        // second returns false. Call it only when the prompt will be shown.
        Assert.True(_h.App.doShowNameChangerPopup());
        Assert.False(_h.App.doShowNameChangerPopup());
        _h.Advance(48 * 3600);
        Assert.True(_h.App.doShowNameChangerPopup());
        Assert.False(_h.App.doShowSettingATTPopup());
    }

    [Fact]
    public void SpecialOffersFromAnEmptyStoreAlternateEvery72Hours()
    {
        // Drops the constructor's prefs so that no earlier offer or pop-up is on record, then
        // restores the install date the 1000-minute wait is counted from.
        _h.Prefs.DeleteAll();
        _h.Prefs.SetDate(PrefsKeys.InstallDt, AppHarness.Start);
        var seen = new List<(double Hour, int Started, int Running)>();
        void Check(double hour)
        {
            _h.Clock.Set(AppHarness.Start.AddHours(hour));
            // The order matters: doShowSpecialOffer may start an offer and returns its number only
            // then, and doShowSpecialOfferIcon returns whichever runs. A new offer thus shows in
            // both, a running one only in the second.
            seen.Add((hour, _h.App.doShowSpecialOffer(), _h.App.doShowSpecialOfferIcon()));
        }

        Check(16);          // before 1000 minutes
        Check(17);          // the ad-free offer starts
        Check(17.5);        // it runs
        Check(18.01);       // over
        Check(17 + 72.01);  // the power-ups offer
        Check(17 + 144.02); // the ad-free offer again
        Check(17 + 144.5);

        Assert.Equal(
            [(16, 0, 0), (17, 10, 10), (17.5, 0, 10), (18.01, 0, 0), (17 + 72.01, 20, 20), (17 + 144.02, 10, 10), (17 + 144.5, 0, 10)],
            seen);
        // The last offer began at 144.02 and is read at 144.5, so 0.48 of its one hour is gone and
        // 0.52 hours, 1872 seconds, remain.
        Assert.Equal(0.52 * 3600, Globals.specialOfferExpiryTime, 0); // left of the running one
    }

    [Fact]
    public void AnAdFreePlayerGetsOnlyThePowerUpsOffer()
    {
        _h.Profile.isAddFree = 100;
        _h.Clock.Set(AppHarness.Start.AddHours(17));

        Assert.Equal(20, _h.App.doShowSpecialOffer());
        // One second past the offer's hour; the next may start only 72 hours after the last start,
        // so the answer is 0.
        _h.Advance(3601);
        Assert.Equal(0, _h.App.doShowSpecialOffer());
        _h.Advance(72 * 3600);
        Assert.Equal(20, _h.App.doShowSpecialOffer());
    }

    [Fact]
    public void BuyingTheOfferEndsItAtOnce()
    {
        _h.Clock.Set(AppHarness.Start.AddHours(17));
        Assert.Equal(10, _h.App.doShowSpecialOffer());

        _h.App.specialOfferAvailed(10);

        Assert.Equal(0, _h.App.doShowSpecialOfferIcon());
        Assert.Equal(["SpecialOffer_Buy_10"], _h.Attribution.Names);
    }

    [Fact]
    public void TheOfferProductCarriesTheStorePriceWhenKnown()
    {
        // The argument of getIAPSpecialOffer is the offer number, not the product's type: offer 10
        // finds pell1 although its type is 30, and 30 finds nothing.
        _h.Db.Products.Add(new IAPProductDef { productId = "pell1", price = "$4.99", type = 30 });
        _h.Db.Products.Add(new IAPProductDef { productId = "pell3", price = "$2.99", type = 20 });
        // A store price replaces the table's price; pell1 has none and keeps "$4.99".
        _h.StorePrices["pell3"] = "2,99 €";

        Assert.Equal("$4.99", _h.App.getIAPSpecialOffer(10)!.localPrice);
        Assert.Equal("2,99 €", _h.App.getIAPSpecialOffer(20)!.localPrice);
        Assert.Null(_h.App.getIAPSpecialOffer(30));
    }

    [Fact]
    public void TheDoubleUpOfferWaitsForTheInstallGateItsRowAndItsInterval()
    {
        _h.Profile.exp = 14;
        Assert.False(_h.App.getDoubleUpOffer().isActive); // installed just now

        _h.Advance(5 * 60 + 1);
        // Defaults without a row: the offered block is one below the profile's, 14 - 1 = 13, and
        // the offer stays inactive.
        var withoutRow = _h.App.getDoubleUpOffer();
        Assert.Equal((false, 13, 10, 190), (withoutRow.isActive, withoutRow.exp, withoutRow.timerSec, withoutRow.cost));

        // tag1 is how far below the profile's block the offer lies, 14 - 2 = 12; tag2 is the timer
        // and tag3 the interval in seconds.
        _h.Db.Put(FeaturesTypes.DoubleUpFeature, status: 100, tag1: "2", tag2: "12", tag3: "120");
        var offer = _h.App.getDoubleUpOffer();
        Assert.Equal((true, 12, 12, 120), (offer.isActive, offer.exp, offer.timerSec, offer.timeIntvlSec));

        // Reporting the showing starts the 120-second interval, so the offer is off until the 121
        // seconds below have passed.
        _h.App.onBlockDoubleUpOfferShown(offer);
        Assert.False(_h.App.getDoubleUpOffer().isActive);
        _h.Advance(121);
        Assert.True(_h.App.getDoubleUpOffer().isActive);
        Assert.Equal(["DU_Offers"], _h.Attribution.Names);
    }

    [Fact]
    public void AnOffDoubleUpRowStillRunsForItsTestGroup()
    {
        _h.Advance(301);
        // Tags that are not numbers read as 0, so exp equals the profile's own and the timer is 0.
        _h.Db.Put(FeaturesTypes.DoubleUpFeature, status: -100, tag1: "x", tag2: "", tag3: "");
        Assert.False(_h.App.getDoubleUpOffer().isActive);

        UIGlobals.isBlockDoubleUpTestActive = true;
        var offer = _h.App.getDoubleUpOffer();
        Assert.Equal((true, _h.Profile.exp, 0), (offer.isActive, offer.exp, offer.timerSec));
    }

    [Fact]
    public void TheForcedLeaderboardBecomesDueByTheSchedulerAt610Seconds()
    {
        _h.Scheduler.Tick(0);
        Assert.False(_h.App.isForcedLBDisplayPending());

        for (int second = 1; second <= 612; second++)
        {
            // Clock and scheduler move together, since the scheduler counts ticks while the due
            // check reads the clock.
            _h.Advance(1);
            _h.Scheduler.Tick(1);
            if (second == 609)
                Assert.False(UIGlobals.lbPopupPending);
        }

        Assert.True(UIGlobals.lbPopupPending);
        _h.App.setLBPopupStatus(false);
        Assert.False(_h.App.isForcedLBDisplayPending());
        Assert.Equal(1, _h.Prefs.GetInt(PrefsKeys.LbPopupKey));
    }

    [Fact]
    public void OpeningTheLeaderboardBeforeItIsForcedPreventsIt()
    {
        _h.App.setLBPopupStatus(true);

        Assert.False(_h.App.isForcedLBDisplayPending());
        _h.Advance(100 * 3600);
        Assert.False(_h.App.isForcedLBDisplayPending());
    }

    [Fact]
    public void ANotYetDueCheckReschedulesItselfForTheRemainingTime()
    {
        // 47 of the 48 hours have passed, leaving 3600 seconds; the check is queued 10 seconds
        // later than that, at 3610. Asking is what queues it.
        _h.Prefs.SetDate(PrefsKeys.LbPopupDtKey, AppHarness.Start.AddHours(-47));
        _h.Prefs.SetInt(PrefsKeys.LbPopupKey, 0);

        Assert.False(_h.App.isForcedLBDisplayPending());
        var check = _h.Scheduler.schedulerEventsList.Single();
        Assert.Equal(("schedulerForceLBCheck", 3610.0), (check.key, check.intervalInSec));

        Globals.isIntrusiveLBActive = false;
        Assert.False(_h.App.isForcedLBDisplayPending());
    }
}
