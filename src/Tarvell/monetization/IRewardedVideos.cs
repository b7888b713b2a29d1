using Tarvell.Data;

namespace Tarvell.Monetization;

/// <summary>
/// Rewarded videos as a screen sees them: whether one may be offered now, and showing one with its
/// status reports (300 playback began; then exactly one of 100 reward earned, 400 closed early,
/// -100 no video). Screens do not call <see cref="showRewardBaseAd"/> themselves: they push
/// <see cref="VideoAd"/>, which does.
/// </summary>
public interface IRewardedVideos
{
    bool isRewardedVideoAvailable();

    /// <summary>
    /// Shows a rewarded video for the placement. Without a loaded video the callback hears -100
    /// before this returns. A later call replaces the pending callback, which then hears nothing more.
    /// </summary>
    void showRewardBaseAd(StatusCallBackDelegate callBackMethod, string placement);
}
