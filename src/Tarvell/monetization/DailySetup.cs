using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The daily screens on the application core, the run's videos and its quests.</summary>
public static class DailySetup
{
    public static DailyServices Services(IPreferences prefs, IClock clock, IRewardedVideos videos, DailyQuestManager quests,
        bool inGame = false, Func<DiamondTarget?>? hudDiamonds = null) => new()
    {
        rules = new AppDailyRules(),
        quests = quests,
        isRewardedVideoAvailable = videos.isRewardedVideoAvailable,
        showRewardedVideo = RewardedVideo.Show,
        clock = clock,
        prefs = prefs,
        inGame = inGame,
        hudDiamonds = hudDiamonds ?? (() => null),
    };
}

/// <summary>Rewarded videos as the daily screens ask for them.</summary>
public static class RewardedVideo
{
    /// <summary>Opens the video screen of the running scene for <paramref name="placement"/>; the callback hears true only for a video that paid out.</summary>
    public static void Show(string placement, Action<bool> onResult)
    {
        if (ScreensManager.instance is not { } stack)
        {
            onResult(false);
            return;
        }
        stack.pushScreen(ScreenType.VideoAd, new VideoAdData { adPlacement = placement, onPop = onResult });
    }
}
