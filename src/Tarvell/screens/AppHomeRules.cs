/*
 * Answers the home screen's questions by forwarding each one to the AppManager singleton, keeping
 * no state of its own.
 */
using Tarvell.App;
using Tarvell.Data;

namespace Tarvell.Screens;

/// <summary>The home screen's questions answered by the application core.</summary>
public sealed class AppHomeRules : IHomeRules
{
    /// <summary>
    /// Looked up on each use, so a replaced instance is picked up at once.
    /// </summary>
    private static AppManager App => AppManager.instance;

    public void checkAndSetupABTest() => App.checkAndSetupABTest();
    public bool isFeatureAvailable(int type) => App.isFeatureAvailable(type);
    public bool isNewDailyRewardAvailable(bool forHome) => App.isNewDailyRewardAvailable(forHome);
    public bool doShowDRNoti() => App.doShowDRNoti();
    public int doShowSpecialOfferIcon() => App.doShowSpecialOfferIcon();
    public int doShowSpecialOffer() => App.doShowSpecialOffer();
    public int? videoRewardHints() => App.getReward(RewardTypes.VIDEOAD)?.hints;
    /// <summary>
    /// Null means no reward was given; a reward without a message gives an empty text, so callers
    /// can tell the two apart.
    /// </summary>
    public string? giveVideoReward() => App.giveReward(RewardTypes.VIDEOAD) is { } reward ? reward.msg ?? "" : null;
    public bool isDailyGiftsAvailable() => App.isDailyGiftsAvailable();

    public void saveAndUploadProfile()
    {
        // Without a loaded profile nothing is saved.
        if (Globals.userProfile is { } profile) App.updateUserProfile(profile, true);
    }

    public void logAnalyticsEvents(string name) => App.logAnalyticsEvents(name, false);
}
