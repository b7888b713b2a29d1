using Tarvell.Data;

namespace Tarvell.App;

// Daily reward, daily gift, the video counters and the shop list with its discount window.
public sealed partial class AppManager
{
    /// <summary>Players who installed this version or an older one never get the daily gift.</summary>
    public const int LastVersionWithoutDailyGift = 142;

    private DateTime LastDailyRewardGot => _prefs.GetDate(PrefsKeys.LastDailyRewardGotDTKey, Now.AddDays(-1));

    /// <summary>A new daily reward is due; for the pop-up also its snooze, the install gate and the hourly pace.</summary>
    public bool isNewDailyRewardAvailable(bool forPopup)
    {
        if (forPopup && (Now < _prefs.GetDate(PrefsKeys.DRPopUp, Now.AddDays(-1)) || Now < InstallDt.AddMinutes(5)))
            return false;
        if (!(Now.Date > LastDailyRewardGot.Date))
            return false;
        if (!forPopup)
            return Globals.isDRFeatureActive;
        if (!Globals.isDRFeatureActive)
            return false;
        if (_prefs.GetInt(PrefsKeys.NoOfDRAvail, 0) <= 10 || isTime(PrefsKeys.LastDailyRewardGotDTKey, 48))
            _prefs.SetDate(PrefsKeys.DRPopUp, Now.AddHours(1));
        return true;
    }

    public bool doShowDRNoti() => Now.Date > LastDailyRewardGot.Date;

    public bool doShowDRFromBG() =>
        Now > Globals.appBGDT.AddMinutes(5) && isNewDailyRewardAvailable(true) && _ads.isRewardedVideoAvailable();

    public void drAvail() => _prefs.SetInt(PrefsKeys.NoOfDRAvail, _prefs.GetInt(PrefsKeys.NoOfDRAvail, 0) + 1);

    /// <summary>
    /// Today's reward is taken. The reward screen records its claim in the calendar's preference, not
    /// in a <c>DailyRewardDef</c> row (nothing writes their <c>availedDt</c>, and offline there are no
    /// rows at all), so both count.
    /// </summary>
    public bool isTodayDailyRewardAvailed() =>
        (_prefs.HasKey(PrefsKeys.LastDailyRewardGotDTKey) && LastDailyRewardGot.Date == Now.Date)
        || _db.GetAvailedDailyRewardToday() is not null;

    /// <summary>Stores one month of daily rewards from the configuration, keeping what the player already claimed.</summary>
    public void HandleDailyRewardResponseFromCloud(FeaturesConfig fc)
    {
        try
        {
            int year = TagInt.Parse(fc.tag3);
            int month = TagInt.Parse(fc.tag4);
            var rows = _db.GetDailyRewardForMonth(year, month);
            var stored = rows.ToDictionary(r => r.id);
            var rewards = Json.TryDeserialize<ListOfDailyReward>(fc.tag1, out var list)
                ? list.DailyReward
                : throw new FormatException("daily reward month " + fc.type + " has no reward list");
            foreach (var entry in rewards)
            {
                var row = new DailyRewardDef
                {
                    id = entry.id, itemOrder = entry.itemOrder, itemQty = entry.itemQty, itemDesc = "Hints",
                    confMsg = fc.tag2, year = year, monthNo = month, monthText = fc.title,
                    isActive = Status.NO, isAvailed = Status.NO, availedDt = null,
                };
                if (stored.TryGetValue(entry.id, out var old))
                {
                    row.availedDt = old.availedDt;
                    row.isActive = old.isActive;
                    row.isAvailed = old.isAvailed;
                }
                rows.Add(row);
            }
            _db.SaveDailyRewardDef(rows);
        }
        catch (Exception e)
        {
            GameLog.Log(e.StackTrace ?? e.Message);
        }
    }

    /// <summary>Three boxes with one amount: 60-90, or 125-200 (plus the exponent past 8) when a video can be offered.</summary>
    public List<DailyGift> getDailyGifts() => getDailyGifts(_ads.isRewardedVideoAvailable());

    /// <summary>The gift for a video availability the caller already read, so the amount and the claim offered agree.</summary>
    public List<DailyGift> getDailyGifts(bool videoAvailable)
    {
        double low = 60, high = 90;
        if (videoAvailable)
        {
            int exp = Globals.userProfile?.exp ?? 0;
            int extra = exp > 8 ? exp : 0;
            (low, high) = (125 + extra, 200 + extra);
        }
        int amount = (int)Math.Ceiling(low + _random.NextDouble() * (high - low));
        var gift = new DailyGift { itemQty = amount };
        return [gift, gift, gift];
    }

    public bool isDailyGiftsAvailable() => IsNewDay(PrefsKeys.DailyGiftDt);

    /// <summary>Credits the daily gift on the live profile (never over it from an older stored copy).</summary>
    public void availDailyGift(DailyGift dailyGift)
    {
        MarkClaimedToday(PrefsKeys.DailyGiftDt);
        CreditDailyDiamonds(dailyGift.itemQty);
    }

    public bool doShowDailyGift() => _prefs.GetInt(PrefsKeys.InstallVersion, 0) > LastVersionWithoutDailyGift;

    public void updateTodayRvCount()
    {
        bool today = _prefs.GetDate(PrefsKeys.LastTimeRVShown, DateTime.MinValue).Date == Now.Date;
        _prefs.SetInt(PrefsKeys.TodayRvCount, today ? _prefs.GetInt(PrefsKeys.TodayRvCount, 0) + 1 : 0);
    }

    public string getVideoAdCounter() => "Free";

    public void SetLevelCompleteAdvertStatus(int type)
    {
        if (type != 1)
            return;
        _prefs.SetInt(PrefsKeys.LevelSinceLastAd, 0);
        _prefs.SetInt(PrefsKeys.TimeSinceLastAd, 0);
    }

    /// <summary>The shop's list from the local table, with discounts, store prices and the free video entry.</summary>
    public List<IAPProductDef> getInAppProductListFromLocal(CallBackDelegate? callback)
    {
        var products = _db.GetIAPProductList();
        if (isIAPDiscAvailable())
        {
            foreach (var product in products.Where(p => p.isDiscAvailable >= 1))
                product.isDiscActive = Status.YES;
        }
        foreach (var product in products)
            WithStorePrice(product);
        if (_ads.isRewardedVideoAvailable() && _isOnline())
        {
            products.Add(new IAPProductDef
            {
                productId = "0", name = "Video Ad", tag = "FREE!", price = "Free",
                qty = getReward(RewardTypes.VIDEOAD)?.hints ?? 0, discQty = 1, status = 100, type = 0, iapOrder = 0,
                isDiscAvailable = Status.NO, isDiscActive = Status.NO,
            });
        }
        // The list shown now is the stored one; a fresh one replaces the table for next time.
        getInAppProductListFromCloud(callback ?? EmptyMethod);
        return products;
    }

    private readonly List<CallBackDelegate> _productListWaiters = new();
    private bool _productListRequestOut;

    /// <summary>
    /// Asks for a fresh product list. The callback follows once: when the reply has been handled
    /// (and a list it brought stored), or at once when no request goes out (throttled, offline, no
    /// backend), so a caller waiting for it is never left waiting. A caller that asks while a
    /// request is out hears with that request's reply rather than from the throttle.
    /// </summary>
    public void getInAppProductListFromCloud(CallBackDelegate callBackMethod)
    {
        _productListWaiters.Add(callBackMethod);
        if (_productListRequestOut)
            return;
        if (!doCallAPI(FeaturesTypes.GetIAP))
        {
            AnswerProductListWaiters(Constants.Failure, null);
            return;
        }
        _productListRequestOut = true;
        bool answered = false;
        _backend.Send((status, result) =>
        {
            if (answered)
                return;
            answered = true;
            _productListRequestOut = false;
            AnswerProductListWaiters(status, result);
        }, Constants.GetIAP, "IAPMgr", GetName(new { Constants.GetIAP }), null);
    }

    private void AnswerProductListWaiters(int status, object? result)
    {
        var waiting = _productListWaiters.ToArray();
        _productListWaiters.Clear();
        foreach (var waiter in waiting)
        {
            try
            {
                waiter(status, result);
            }
            catch (Exception e)
            {
                // One failing caller must not keep the others waiting.
                GameLog.LogException(e);
            }
        }
    }

    /// <summary>
    /// Whether the product discount window is open, opening it when its day gap has passed and every
    /// server-sent condition holds. The conditions run only as read-only queries (the database
    /// refuses anything that would write).
    /// </summary>
    public bool isIAPDiscAvailable()
    {
        Globals.IAPDiscExpiryTime = Now.AddDays(-1);
        if (!_db.GetIAPProductList().Any(p => p.isDiscAvailable >= 1))
            return false;
        if (_prefs.HasKey(PrefsKeys.IAPDiscExpiryTime))
        {
            Globals.IAPDiscExpiryTime = _prefs.GetDate(PrefsKeys.IAPDiscExpiryTime, Now);
            if (Globals.IAPDiscExpiryTime > Now)
                return true;
        }
        if (GetFeaturesConfig(FeaturesTypes.isIAPDiscAvailable) is not { } row)
            return false;
        int days = TagInt.Parse(row.tag1);
        int minutes = TagInt.Parse(row.tag3);
        var lastOpened = _prefs.GetDate(PrefsKeys.LastIAPDiscAvailableDt, Now.AddDays(-30));
        if (!(lastOpened <= Now.AddDays(-days)))
            return false;
        if (!Json.TryDeserialize<List<IAPDiscSqls>>(row.tag5, out var conditions))
            return false;
        if (conditions.Count == 0)
            return true;
        foreach (var condition in conditions.Where(c => c.status > 0))
        {
            if (string.IsNullOrWhiteSpace(condition.sqlText) || !_db.RunBoolSql(condition.sqlText))
                return false;
        }
        _prefs.SetDate(PrefsKeys.LastIAPDiscAvailableDt, Now);
        _prefs.SetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility, 0);
        Globals.IAPDiscExpiryTime = Now.AddMinutes(minutes);
        _prefs.SetDate(PrefsKeys.IAPDiscExpiryTime, Globals.IAPDiscExpiryTime);
        return true;
    }

    public List<IAPProductDef> getIAPSubscriptionProductList()
    {
        var products = _db.GetIAPSubscriptionProductList();
        foreach (var product in products)
            WithStorePrice(product);
        return products;
    }

    private void WithStorePrice(IAPProductDef product)
    {
        if (product.productId is { } id && _localizedPrice(id) is { Length: > 0 } text)
            product.localPrice = text;
    }
}
