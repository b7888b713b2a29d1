using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Monetization;

/// <summary>
/// The five-day reward row: each calendar day one claim moves the offer on by a day, up to the
/// fifth; a day without a claim in between starts it again at the first.
/// </summary>
public sealed class DailyRewardCalendar
{
    public const string currentDailyRewardKey = PrefsKeys.CurrentDailyRewardKey;
    public const int LastDay = 4;

    /// <summary>The five days, in order.</summary>
    public static readonly IReadOnlyList<DailyReward> Days =
    [
        new() { itemOrder = 1, id = 0, itemQty = 50 },
        new() { itemOrder = 2, id = 1, itemQty = 100 },
        new() { itemOrder = 3, id = 2, itemQty = 150 },
        new() { itemOrder = 4, id = 3, itemQty = 200 },
        new() { itemOrder = 5, id = 4, itemQty = 300 },
    ];

    private readonly IPreferences _prefs;
    private readonly IClock _clock;

    public DailyRewardCalendar(IPreferences prefs, IClock clock)
    {
        _prefs = prefs;
        _clock = clock;
    }

    private DateTime Now => _clock.Now;

    /// <summary>When the last reward was claimed; a player who never claimed reads as a day ago.</summary>
    public DateTime LastClaim => _prefs.GetDate(PrefsKeys.LastDailyRewardGotDTKey, Now.AddDays(-1));

    /// <summary>The day on offer now. A missed day offers the first again; the stored day changes only with the next claim.</summary>
    public int OfferedIndex()
    {
        if ((Now.Date - LastClaim.Date).TotalDays > 1)
            return 0;
        return Math.Clamp(_prefs.GetInt(currentDailyRewardKey, 0), 0, LastDay);
    }

    /// <summary>A claim of day <paramref name="index"/>: the next day is stored and now is the claim time.</summary>
    public int Advance(int index)
    {
        int next = Math.Min(index + 1, LastDay);
        _prefs.SetInt(currentDailyRewardKey, next);
        _prefs.SetDate(PrefsKeys.LastDailyRewardGotDTKey, Now);
        _prefs.Save();
        return next;
    }

    /// <summary>Time left of the local day that <paramref name="day"/> names, never below zero.</summary>
    public TimeSpan LeftOf(DateTime day)
    {
        var left = day.Date.AddDays(1) - Now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
