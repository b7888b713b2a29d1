/*
 * Decides when play may be interrupted, from dates and counts in the preferences, configuration
 * rows and the player's profile. Typically a caller asks first, as with getPopUp, shows what it
 * gets and reports back, as with performActionOnPopUp; what that stores shapes the next answer.
 * The rating prompt and the promotional pop-ups share one last-shown record. Some questions also
 * write: asking for the name prompt, a special offer or the forced leaderboard can store dates.
 */
using Tarvell.Data;

namespace Tarvell.App;

// When the game may interrupt the player: promotional pop-ups, the rating and nickname prompts,
// special offers, the on-board double-up offer and the forced leaderboard.
public sealed partial class AppManager
{
    public const string PopupAppReview = "POPUP_APP_REVIEW";
    public const string PopupFbLogin = "FB_LOGIN_POPUP";
    public const string PopupShare = "POPUP_SHARE";
    public const string PopupAdFree = "POPUP_AdFree";

    /// <summary>The order in which the promotional pop-ups take turns.</summary>
    private static readonly string[] PopUpRotation = [PopupAppReview, PopupFbLogin, PopupShare, PopupAdFree];

    public const int SpecialOfferAdFree = 10;
    public const int SpecialOfferPowerUps = 20;

    private const string ForceLBCheckKey = "schedulerForceLBCheck";

    /// <summary>At least <paramref name="diffLimitInHours"/> hours since the date under <paramref name="key"/>; a missing key counts as due.</summary>
    public bool isTime(string key, double diffLimitInHours)
    {
        // A missing key yields exactly the limit ago, so the test below passes: with 48 hours the
        // default is now minus 48, and adding 48 gives now again.
        var since = _prefs.GetDate(key, Now.AddHours(-diffLimitInHours));
        return Now >= since.AddHours(diffLimitInHours);
    }

    /// <summary>
    /// Without a stored date the installation counts as happening now, so waits measured from it,
    /// such as the ten minutes in getPopUp, have not yet passed.
    /// </summary>
    private DateTime InstallDt => _prefs.GetDate(PrefsKeys.InstallDt, Now);

    /// <summary>
    /// An unknown type, a type its own condition rules out or a missing configuration row gives
    /// doShow false and no texts. A missing profile rules out the ad-free type.
    /// </summary>
    public PopUp GetPopUpByType(string popUptype)
    {
        var popUp = new PopUp { PopUpType = popUptype, doShow = false, popupCount = _prefs.GetInt(popUptype, 0) };
        (int row, string ok, bool allowed)? kind = popUptype switch
        {
            PopupAppReview => (FeaturesTypes.APP_REVIEW, "Rate 5 Star", _prefs.GetInt(PrefsKeys.IsReview, 0) == 0),
            PopupFbLogin => (FeaturesTypes.FACEBOOK_LOGIN, "Facebook Login", !_social.IsLoggedIn),
            PopupShare => (FeaturesTypes.SHARE, "Share Now", true),
            PopupAdFree => (FeaturesTypes.AdFreePopPup, "Stop Ads", Globals.userProfile?.isAddFree == Status.NO),
            _ => null,
        };
        if (kind is not { } k || !k.allowed || GetFeaturesConfig(k.row) is not { } config)
            return popUp;
        int limit = TagInt.Parse(config.tag3);
        popUp.Title = popUptype == PopupAppReview ? config.tag4?.Replace("Store?", "Play Store?") : config.tag4;
        popUp.Message = config.tag5;
        popUp.BtnOkText = k.ok;
        // The count is that of earlier showings and the limit is included: with tag3 at 3, counts
        // 0 to 3 pass, so the type can show four times.
        popUp.doShow = isFeatureAvailable(k.row) && popUp.popupCount <= limit;
        return popUp;
    }

    /// <summary>The next promotional pop-up; the caller shows it when its <c>doShow</c> is set.</summary>
    public PopUp getPopUp()
    {
        var popUp = new PopUp { doShow = false };
        try
        {
            // Without both keys the last pop-up counts as 30 days old and of no type, which passes
            // the six-hour wait and starts the rotation at its first entry.
            bool known = _prefs.HasKey(PrefsKeys.LastPopUpDt) && _prefs.HasKey(PrefsKeys.LastPopUpType);
            var last = known ? _prefs.GetDate(PrefsKeys.LastPopUpDt, Now) : Now.AddDays(-30);
            var lastType = known ? _prefs.GetString(PrefsKeys.LastPopUpType) : "";
            // The six hours run from the last recorded pop-up of any type, and the rating prompt's
            // showings and cancels count too.
            if (!(Now > InstallDt.AddMinutes(10) && Now > last.AddMinutes(360)))
                return popUp;
            foreach (var type in RotationAfter(lastType))
            {
                popUp = GetPopUpByType(type);
                // This applies only to PopupAdFree, since RotationAfter leaves out the other types
                // when they were last. Shown 8 hours ago, it stays back even if no other type may
                // show.
                if (popUp.doShow && type == lastType && Now < last.AddHours(15))
                {
                    popUp.doShow = false;
                    continue;
                }
                if (popUp.doShow)
                    return popUp;
            }
        }
        catch (Exception e)
        {
            GameLog.Log(e.StackTrace ?? e.Message);
        }
        return popUp;
    }

    /// <summary>The types to try after <paramref name="lastType"/>: it goes last only when it ends the rotation anyway.</summary>
    private static IEnumerable<string> RotationAfter(string lastType)
    {
        // An unknown or empty type gives -1, so the whole list is taken from its start. After
        // PopupFbLogin, index 1, the order is share, ad-free, rating; the last type itself is left
        // out.
        int i = Array.IndexOf(PopUpRotation, lastType);
        if (i == PopUpRotation.Length - 1)
            return PopUpRotation;
        return PopUpRotation.Skip(i + 1).Concat(PopUpRotation.Take(Math.Max(i, 0)));
    }

    /// <summary>Records a promotional pop-up that was shown and closed.</summary>
    public void performActionOnPopUp(PopUp popUp)
    {
        RecordPopUpShown(popUp);
        _prefs.Save();
        if (popUp.PopUpType == PopupAppReview && popUp.BtnOkPressed)
            _prefs.SetInt(PrefsKeys.IsReview, 1);
        if (!popUp.BtnOkPressed)
            return;
        var evt = popUp.PopUpType switch
        {
            PopupAdFree => "AdFree_Popup",
            PopupAppReview => "Review_Popup",
            PopupFbLogin => "FB_Login_PopUp",
            PopupShare => "Share_PopUp",
            _ => null,
        };
        if (evt is not null)
            logAnalyticsEvents(evt, true);
    }

    /// <summary>
    /// Date and type are written together because getPopUp ignores one without the other. The new
    /// count comes from the pop-up object, not the preferences, so popupCount must have been read
    /// for this showing: 2 is stored as 3.
    /// </summary>
    private void RecordPopUpShown(PopUp popUp)
    {
        _prefs.SetDate(PrefsKeys.LastPopUpDt, Now);
        _prefs.SetString(PrefsKeys.LastPopUpType, popUp.PopUpType ?? "");
        if (popUp.PopUpType is { } type)
            _prefs.SetInt(type, popUp.popupCount + 1);
    }

    public PopUp getRatePopUp()
    {
        var popUp = new PopUp { PopUpType = PopupAppReview, doShow = false, popupCount = _prefs.GetInt(PopupAppReview, 0) };
        if (GetFeaturesConfig(FeaturesTypes.APP_REVIEW) is not { } row)
            return popUp;
        popUp.Title = row.tag4?.Replace("Store?", "Play Store?");
        popUp.Message = row.tag5;
        popUp.BtnOkText = "Rate 5 Star";
        popUp.doShow = true;
        return popUp;
    }

    /// <summary>Whether a long chain may bring up the rating prompt now.</summary>
    public bool doShowRatePopUpOnMerge()
    {
        // A missing profile counts as exp 0 and is refused; 11 is the lowest exp that passes. The
        // stored value must still be 1, the default, which onNativeRatePopUpShown changes to 2.
        if ((Globals.userProfile?.exp ?? 0) <= 10 || _prefs.GetInt(PrefsKeys.RatePopUp, 1) != 1)
            return false;
        if (!isTime(PrefsKeys.NativeRatePopupDt, 48))
            return false;
        if (_prefs.HasKey(PrefsKeys.LastPopUpDt) && _prefs.HasKey(PrefsKeys.LastPopUpType)
            && _prefs.GetString(PrefsKeys.LastPopUpType) == PopupAppReview)
            return Now >= _prefs.GetDate(PrefsKeys.LastPopUpDt, Now).AddMinutes(10);
        return true;
    }

    public void onNativeRatePopUpShown(PopUp popUp, int stars)
    {
        logAnalyticsEvents("NativeRate_Show", true);
        _prefs.SetInt(PrefsKeys.RatePopUp, 2);
        RecordPopUpShown(popUp);
        // IsReview at 1 stops the rotation from offering its rating pop-up; four stars leaves it
        // as it was.
        if (stars == 5 || stars <= 3)
            _prefs.SetInt(PrefsKeys.IsReview, 1);
        _prefs.Save();
    }

    /// <summary>
    /// RatePopUp is left alone here, so a player who cancels can be asked again once the 48 hours
    /// that start now are over.
    /// </summary>
    public void onNativeRatePopUpCancel(PopUp popUp)
    {
        logAnalyticsEvents("NativeRate_Cancel", true);
        _prefs.SetDate(PrefsKeys.NativeRatePopupDt, Now);
        RecordPopUpShown(popUp);
        _prefs.Save();
    }

    /// <summary>
    /// A yes uses up the turn: asking sets the date, so a second call within 48 hours answers no,
    /// whether or not the prompt was shown.
    /// </summary>
    public bool doShowNameChangerPopup()
    {
        if (!isTime(PrefsKeys.NameChangerPopupDt, 48))
            return false;
        _prefs.SetDate(PrefsKeys.NameChangerPopupDt, Now);
        return true;
    }

    /// <summary>The tracking-permission settings pop-up belongs to another platform: never due here.</summary>
    public bool doShowSettingATTPopup() => false;

    public void onATTPopUpShown()
    {
        _prefs.SetDate(PrefsKeys.ATTPopupDt, Now);
        _prefs.Save();
    }

    /// <summary>
    /// A missing date reads as two hours past, so an offer that never ran is not taken for a
    /// running one.
    /// </summary>
    private DateTime OfferExpiry(string key) => _prefs.GetDate(key, Now.AddHours(-2));

    /// <summary>An offer that never ran may start at once: a missing start date counts as long ago.</summary>
    private DateTime OfferShown(string key) => _prefs.GetDate(key, DateTime.MinValue);

    /// <summary>Which special offer is running: 0, 10 (ad-free) or 20 (power-ups).</summary>
    public int doShowSpecialOfferIcon()
    {
        if (Now < InstallDt.AddMinutes(10))
            return 0;
        int running = 0;
        var adFreeEnds = OfferExpiry(Globals.adfreeSpExpireDtKey);
        if (Now < adFreeEnds)
        {
            Globals.specialOfferExpiryTime = (float)(adFreeEnds - Now).TotalSeconds;
            if (Globals.userProfile?.isAddFree > 0)
                return 0;
            // Held, not returned: power-ups win when both offers run, and their time left then
            // replaces this one.
            running = SpecialOfferAdFree;
        }
        var powerUpsEnd = OfferExpiry(Globals.currencySpExpireDtKey);
        if (Now < powerUpsEnd)
        {
            Globals.specialOfferExpiryTime = (float)(powerUpsEnd - Now).TotalSeconds;
            return SpecialOfferPowerUps;
        }
        return running;
    }

    /// <summary>Starts the next special offer when one is due; returns the offer started, else 0.</summary>
    public int doShowSpecialOffer()
    {
        if (Now < InstallDt.AddMinutes(1000))
            return 0;
        var adFreeEnds = OfferExpiry(Globals.adfreeSpExpireDtKey);
        var powerUpsEnd = OfferExpiry(Globals.currencySpExpireDtKey);
        bool adFreeRuns = false;
        if (Now < adFreeEnds)
        {
            Globals.specialOfferExpiryTime = (float)(adFreeEnds - Now).TotalSeconds;
            adFreeRuns = true;
        }
        if (Now < powerUpsEnd)
        {
            Globals.specialOfferExpiryTime = (float)(powerUpsEnd - Now).TotalSeconds;
            return 0;
        }
        if (adFreeRuns)
            return 0;

        var adFreeShown = OfferShown(Globals.adfreeSpShowDtKey);
        var powerUpsShown = OfferShown(Globals.currencySpShowDtKey);
        int next = _prefs.GetInt(Globals.nextSpecialOfferKey, SpecialOfferAdFree);
        var runFor = TimeSpan.FromMinutes(Globals.specialOfferTotalTimeMinu);
        // Players whose isAddFree is below zero get the two offers in turn; the others get only
        // power-ups, from the branch at the end.
        if ((Globals.userProfile?.isAddFree ?? Status.NO) < 0)
        {
            if (Now > adFreeShown.AddHours(72) && next == SpecialOfferAdFree)
            {
                // The other offer's date is set to now, so it falls due in 72 hours, while this
                // one's own date lies 72 hours ahead and would pass its test only after 144. An
                // ad-free offer started on Monday noon is followed by power-ups on Thursday noon
                // at the earliest.
                StartOffer(Globals.adfreeSpShowDtKey, Now.AddHours(72), Globals.adfreeSpExpireDtKey, Now + runFor);
                _prefs.SetDate(Globals.currencySpShowDtKey, Now);
                _prefs.SetInt(Globals.nextSpecialOfferKey, SpecialOfferPowerUps);
                return SpecialOfferAdFree;
            }
            if (Now > powerUpsShown.AddHours(72))
            {
                if (next != SpecialOfferPowerUps)
                    return 0;
                StartOffer(Globals.currencySpShowDtKey, Now.AddHours(72), Globals.currencySpExpireDtKey, Now + runFor);
                _prefs.SetDate(Globals.adfreeSpShowDtKey, Now);
                _prefs.SetInt(Globals.nextSpecialOfferKey, SpecialOfferAdFree);
                return SpecialOfferPowerUps;
            }
            return 0;
        }
        if (Now > powerUpsShown.AddHours(72))
        {
            // Nothing alternates here, so the own date is now and the offer can return after 72
            // hours rather than 144.
            StartOffer(Globals.currencySpShowDtKey, Now, Globals.currencySpExpireDtKey, Now + runFor);
            return SpecialOfferPowerUps;
        }
        return 0;
    }

    private void StartOffer(string showKey, DateTime nextShow, string expireKey, DateTime ends)
    {
        _prefs.SetDate(showKey, nextShow);
        _prefs.SetDate(expireKey, ends);
        Globals.specialOfferExpiryTime = 3600;
    }

    /// <summary>The shop row of a special offer ("pell1" ad-free, "pell3" power-ups) with the store's price text; none for another type.</summary>
    public IAPProductDef? getIAPSpecialOffer(int offerType)
    {
        var productId = offerType switch
        {
            SpecialOfferAdFree => "pell1",
            SpecialOfferPowerUps => "pell3",
            _ => null,
        };
        var product = productId is null ? null : _db.GetIAPProductById(productId);
        if (product is not null)
            WithStorePrice(product);
        return product;
    }

    /// <summary>The offer was bought: it ends at once and its next start counts from now.</summary>
    public void specialOfferAvailed(int type)
    {
        logAnalyticsEvents("SpecialOffer_Buy_" + Text(type), true);
        var (showKey, expireKey) = type == SpecialOfferAdFree
            ? (Globals.adfreeSpShowDtKey, Globals.adfreeSpExpireDtKey)
            : (Globals.currencySpShowDtKey, Globals.currencySpExpireDtKey);
        _prefs.SetDate(showKey, Now);
        // A date in the past makes the tests for a running offer fail at once.
        _prefs.SetDate(expireKey, Now.AddMinutes(-60));
    }

    /// <summary>The on-board double-up offer as it stands now (inactive unless its row and its gates allow).</summary>
    public DoubleUpOffer getDoubleUpOffer()
    {
        int exp = Globals.userProfile?.exp ?? 1;
        var offer = new DoubleUpOffer { isActive = false, exp = exp - 1, timerSec = 10, cost = 150 };
        if (Now < InstallDt.AddMinutes(5))
            return offer;
        // The stored date is the end of the wait, not the showing itself; without one, five
        // seconds ago lets the first offer through.
        var nextAllowed = _prefs.GetDate(PrefsKeys.DoubleUpShownDt, Now.AddSeconds(-5));
        if (Now > nextAllowed && GetFeaturesConfig(FeaturesTypes.DoubleUpFeature) is { } row)
        {
            offer.isActive = row.status > 0 || UIGlobals.isBlockDoubleUpTestActive;
            // tag1 is the distance below the player's exp: exp 12 and tag1 3 give 9.
            offer.exp = exp - TagInt.Parse(row.tag1);
            offer.timerSec = TagInt.Parse(row.tag2);
            offer.timeIntvlSec = TagInt.Parse(row.tag3);
        }
        offer.cost = getPowerUpCost(exp, PowerUpTypes.HAMMER);
        return offer;
    }

    public void onBlockDoubleUpOfferShown(DoubleUpOffer doubleUpOffer)
    {
        logAnalyticsEvents("DU_Offers", true);
        // The wait comes from the offer object, so pass the one getDoubleUpOffer returned: a
        // timeIntvlSec of 90 holds back further offers for 90 seconds.
        _prefs.SetDate(PrefsKeys.DoubleUpShownDt, Now.AddSeconds(doubleUpOffer.timeIntvlSec));
    }

    public void onBlockDoubleUp(int exp) => logAnalyticsEvents("GP_Doubleup", true);

    /// <summary>The leaderboard was shown (forced or by the player); with <paramref name="done"/> it counts as seen.</summary>
    public void setLBPopupStatus(bool done)
    {
        _prefs.SetInt(PrefsKeys.LbPopupKey, _prefs.GetInt(PrefsKeys.LbPopupKey, 0) + 1);
        _prefs.SetDate(PrefsKeys.LbPopupDtKey, Now);
        if (done)
            _prefs.SetInt(PrefsKeys.LbPopupKey, 1);
    }

    /// <summary>Whether the forced leaderboard is due; while it is not, a check is scheduled for when it will be.</summary>
    public bool isForcedLBDisplayPending()
    {
        if (!Globals.isIntrusiveLBActive)
            return false;
        if (_prefs.HasKey(PrefsKeys.LbPopupDtKey))
        {
            // Any count above zero ends the forced display; setLBPopupStatus raises it when the
            // board has been shown.
            if (_prefs.GetInt(PrefsKeys.LbPopupKey, 0) > 0)
                return false;
            bool due = isTime(PrefsKeys.LbPopupDtKey, 48);
            if (!due)
            {
                // Ten seconds are added so that the check falls after the due moment: with two
                // hours left it runs in 7210 seconds.
                var dueAt = _prefs.GetDate(PrefsKeys.LbPopupDtKey, Now).AddHours(48);
                Scheduler.addNewEvent(schedulerForceLBCheck, (dueAt - Now).TotalSeconds + 10, false, ForceLBCheckKey);
            }
            return due;
        }
        // First check of the installation: due ten minutes from now.
        _prefs.SetDate(PrefsKeys.LbPopupDtKey, Now.AddHours(-48).AddMinutes(10));
        // The date just stored passes the 48-hour test in 600 seconds; ten more keep the check
        // from coming too early.
        Scheduler.addNewEvent(schedulerForceLBCheck, 610, false, ForceLBCheckKey);
        return false;
    }

    /// <summary>
    /// Runs when a scheduled check comes up; one that is still too early schedules the next through
    /// isForcedLBDisplayPending, which keeps the chain going.
    /// </summary>
    public void schedulerForceLBCheck() => UIGlobals.lbPopupPending = isForcedLBDisplayPending();
}
