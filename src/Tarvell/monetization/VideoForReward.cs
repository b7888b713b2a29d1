using Tarvell.Data;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>A screen's "diamonds for a video" button: the video, then a dialog saying what it paid.</summary>
public static class VideoForReward
{
    /// <summary>The button's click: its sound, then the video for <paramref name="placement"/>.</summary>
    public static void Watch(string placement, Action<bool> onVideoPop)
    {
        SoundController.instance?.playClickEffects();
        ScreensManager.instance?.pushScreen(ScreenType.VideoAd, new VideoAdData { onPop = onVideoPop, adPlacement = placement });
    }

    /// <summary>
    /// The video's result: a video that earned its reward pays the video reward, and a dialog says
    /// what it was and runs <paramref name="onDialogPop"/> when it closes. Nothing happens otherwise.
    /// </summary>
    public static void PayIfEarned(bool isGiveReward, Func<int, RewardDef?> giveReward, Action? onDialogPop)
    {
        if (!isGiveReward || giveReward(RewardTypes.VIDEOAD) is not { } reward)
            return;
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = "REWARD", infoText = reward.msg ?? "", showOppsImage = false, textAlignment = TextAlignment.Center, onPop = onDialogPop,
        });
    }
}
