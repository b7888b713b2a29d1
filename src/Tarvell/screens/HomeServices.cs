using Tarvell.Engine.Core;

namespace Tarvell.Screens;

/// <summary>The game's rules the home screen asks, outside the board.</summary>
public interface IHomeRules
{
    void checkAndSetupABTest();
    bool isFeatureAvailable(int type);

    /// <summary>A new daily reward may be claimed (with <paramref name="forHome"/>: as the home screen asks).</summary>
    bool isNewDailyRewardAvailable(bool forHome);

    bool doShowDRNoti();

    /// <summary>The running special offer's type (10 ad-free, 20 power-ups), or 0.</summary>
    int doShowSpecialOfferIcon();

    /// <summary>A special offer to open now, or 0.</summary>
    int doShowSpecialOffer();

    /// <summary>The hints a rewarded video gives on the home screen, or null without such a reward.</summary>
    int? videoRewardHints();

    /// <summary>Credits the home video's reward; its message, or null when none was given.</summary>
    string? giveVideoReward();

    bool isDailyGiftsAvailable();

    /// <summary>Saves the profile and uploads it.</summary>
    void saveAndUploadProfile();

    void logAnalyticsEvents(string name);
}

/// <summary>The daily quests as the home screen, the board, the head-up display and the ads reach them.</summary>
public interface IDailyQuests
{
    /// <summary>Today's set: rolled on a new day, else the stored one; the highest block aims the Block quest of a new set.</summary>
    void init(int maxBlockExp);

    bool isAnyDailyQuestCompleted();

    /// <summary>Progress on today's open quest of <paramref name="type"/> (70: rewarded videos watched; 30: the exponent reached).</summary>
    void updateDailyQuestData(int type, int count);

    /// <summary>A new game with a head-start block re-aims the Block quest.</summary>
    void resetMaxBlock(int exp);

    /// <summary>Stores today's set and its progress.</summary>
    void saveDailyQuestData();

    /// <summary>Another player signed in or out: the next start rolls a fresh set.</summary>
    void onFBEvent();
}

/// <summary>What the home screen reaches outside itself.</summary>
public sealed class HomeServices
{
    public required IHomeRules rules { get; init; }
    public required IDailyQuests quests { get; init; }
    public required Func<bool> isRewardedVideoAvailable { get; init; }
    public required IClock clock { get; init; }
    public required IPreferences prefs { get; init; }
    public required Action<string> loadScene { get; init; }
}
