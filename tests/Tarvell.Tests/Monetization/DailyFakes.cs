using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;

namespace Tarvell.Tests.Monetization;

/// <summary>Daily rules that answer as told and record every call, for screens tested apart from the core.</summary>
internal sealed class FakeDailyRules : IDailyRules
{
    /// <summary>
    /// Methods that act add a line here in call order, while the queries answer from the settable
    /// members and leave no trace.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool DailyRewardDue = true;
    public bool WheelAvailable = true;
    public int GiftAmount = 70;
    public int? Hints { get; set; }

    public bool isNewDailyRewardAvailable() => DailyRewardDue;
    public void drAvail() => Calls.Add("drAvail");
    public void giveCurrency(int qty) => Calls.Add("give " + qty);
    /// <summary>
    /// All three boxes share one gift object, so a change to one shows in the others.
    /// </summary>
    public List<DailyGift> getDailyGifts(bool videoAvailable)
    {
        var gift = new DailyGift { itemQty = GiftAmount };
        return [gift, gift, gift];
    }
    public void availDailyGift(DailyGift gift) => Calls.Add("gift " + gift.itemQty);
    public bool isWheelAvailable() => WheelAvailable;
    public void availWheelReward(int qty) => Calls.Add("wheel " + qty);
    public void availDailyQuestReward(int qty, int type) => Calls.Add($"quest {qty} {type}");
    public int? videoRewardHints() => Hints;
    public void logAnalyticsEvents(string name, bool withAttribution) => Calls.Add("event " + name);
    /// <summary>
    /// Extras are joined as key=value pairs after the name. With no extras the recorded text still
    /// ends in a space.
    /// </summary>
    public void logAttributionEvent(string name, params (string Key, string Value)[] extras) =>
        Calls.Add("attribution " + name + " " + string.Join(" ", extras.Select(e => e.Key + "=" + e.Value)));
}

/// <summary>Rewarded videos the test finishes by hand, one at a time.</summary>
internal sealed class ScriptedVideos
{
    public readonly List<string> Placements = new();
    /// <summary>
    /// Holds the callback of the video being shown, or null when none is. Another Show replaces it,
    /// and the earlier callback is then not called.
    /// </summary>
    private Action<bool>? _pending;

    public void Show(string placement, Action<bool> onResult)
    {
        Placements.Add(placement);
        _pending = onResult;
    }

    public bool IsPlaying => _pending != null;

    public void Finish(bool paidOut)
    {
        var pending = _pending ?? throw new InvalidOperationException("no video was asked for");
        // Cleared before the callback runs, so a callback that asks for another video keeps its
        // new request. A second Finish without a new Show throws.
        _pending = null;
        pending(paidOut);
    }
}

/// <summary>A random source that hands out the numbers it was given, then repeats the last.</summary>
internal sealed class ListedRandom(params int[] numbers) : IRandomSource
{
    private int _next;

    /// <summary>
    /// Given 3 and 1, the draws are 3, 1, 1 and so on. Each is clamped to the asked range: 7 with a
    /// limit of 5 gives 4, and a limit of 0 gives 0. At least one number is needed, or the index
    /// would be -1.
    /// </summary>
    public int Next(int maxExclusive)
    {
        int n = numbers[Math.Min(_next, numbers.Length - 1)];
        _next++;
        return Math.Clamp(n, 0, Math.Max(0, maxExclusive - 1));
    }
}

internal static class DailyTestServices
{
    /// <summary>
    /// Left to the defaults, no video is ready, draws are 0 and there is no diamond display. Pass
    /// your own ScriptedVideos if the test must finish a video, as the default one is out of the
    /// caller's reach.
    /// </summary>
    public static DailyServices Make(IDailyRules rules, IPreferences prefs, IClock clock, Func<bool>? videoReady = null,
        ScriptedVideos? videos = null, IRandomSource? random = null, bool inGame = false, Func<DiamondTarget?>? hud = null) => new()
    {
        rules = rules,
        quests = new DailyQuestManager(prefs, clock, _ => { }),
        isRewardedVideoAvailable = videoReady ?? (() => false),
        showRewardedVideo = (videos ?? new ScriptedVideos()).Show,
        clock = clock,
        prefs = prefs,
        random = random ?? new ListedRandom(0),
        inGame = inGame,
        hudDiamonds = hud ?? (() => null),
    };
}
