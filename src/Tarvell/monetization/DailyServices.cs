using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Monetization;

/// <summary>The application core's rules and credits as the daily screens use them.</summary>
public interface IDailyRules
{
    /// <summary>Today's daily reward has not been claimed yet (and the feature is on).</summary>
    bool isNewDailyRewardAvailable();

    /// <summary>Counts one claimed daily reward.</summary>
    void drAvail();

    void giveCurrency(int qty);

    /// <summary>Three boxes holding one amount, the larger range when a video can be offered.</summary>
    List<DailyGift> getDailyGifts(bool videoAvailable);

    /// <summary>Credits the gift and stamps today as claimed.</summary>
    void availDailyGift(DailyGift gift);

    bool isWheelAvailable();

    /// <summary>Credits the wheel's win and stamps today as spun.</summary>
    void availWheelReward(int qty);

    void availDailyQuestReward(int qty, int type);

    /// <summary>The diamonds of the rewarded-video reward, or null without one.</summary>
    int? videoRewardHints();

    void logAnalyticsEvents(string name, bool withAttribution);

    /// <summary>An attribution event with the profile's attributes followed by <paramref name="extras"/>.</summary>
    void logAttributionEvent(string name, params (string Key, string Value)[] extras);
}

/// <summary>The head-up display's diamond icon and counter, where in-game rewards fly.</summary>
public readonly record struct DiamondTarget(Node icon, Label text);

/// <summary>What the daily screens reach outside themselves.</summary>
public sealed class DailyServices
{
    public required IDailyRules rules { get; init; }
    public required DailyQuestManager quests { get; init; }
    public required Func<bool> isRewardedVideoAvailable { get; init; }

    /// <summary>Plays a rewarded video for the placement; the callback gets true only when it paid out.</summary>
    public required Action<string, Action<bool>> showRewardedVideo { get; init; }

    public required IClock clock { get; init; }
    public required IPreferences prefs { get; init; }

    /// <summary>Where the wheel stops.</summary>
    public IRandomSource random { get; init; } = new SeededRandom(Environment.TickCount);

    /// <summary>The screens run over the board (the game scene) rather than Home.</summary>
    public bool inGame { get; init; }

    /// <summary>In the game scene: the head-up display's diamonds, when it shows them.</summary>
    public Func<DiamondTarget?> hudDiamonds { get; init; } = () => null;
}

/// <summary>The daily screens' questions answered by the application core.</summary>
public sealed class AppDailyRules : IDailyRules
{
    private static AppManager App => AppManager.instance;

    public bool isNewDailyRewardAvailable() => App.isNewDailyRewardAvailable(false);
    public void drAvail() => App.drAvail();
    public void giveCurrency(int qty) => App.giveCurrency(qty);
    public List<DailyGift> getDailyGifts(bool videoAvailable) => App.getDailyGifts(videoAvailable);
    public void availDailyGift(DailyGift gift) => App.availDailyGift(gift);
    public bool isWheelAvailable() => App.isWheelAvailable();
    public void availWheelReward(int qty) => App.availWheelReward(qty);
    public void availDailyQuestReward(int qty, int type) => App.availDailyQuestReward(qty, type);
    public int? videoRewardHints() => App.getReward(RewardTypes.VIDEOAD)?.hints;
    public void logAnalyticsEvents(string name, bool withAttribution) => App.logAnalyticsEvents(name, withAttribution);
    public void logAttributionEvent(string name, params (string Key, string Value)[] extras) => App.logAttributionEvent(name, extras);
}
