using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;

namespace Tarvell.Game;

/// <summary>What the display asks the application core when it paces pop-ups, badges, the video button and the on-board offer.</summary>
public interface IPlayPacingRules
{
    bool doShowRatePopUpOnMerge();
    PopUp? getRatePopUp();
    bool doShowSettingATTPopup();
    PopUp? getPopUp();
    bool isNewDailyRewardAvailable(bool forPopup);
    bool doShowDRFromBG();
    bool doShowRVInGame();
    bool doShowFreeOnShop();
    bool isAnyProductDiscounted();
    bool doShowDailyGift();
    bool isDailyGiftsAvailable();
    bool isTodayDailyRewardAvailed();
    RewardDef? getReward(int type);
    RewardDef? giveReward(int type);

    /// <summary>The diamonds of <see cref="getReward"/> (null where it gives none), asked without making the reward.</summary>
    int? getRewardHints(int type) => getReward(type)?.hints;

    /// <summary>The profile stored, and its upload forced (before the leaderboard opens from play).</summary>
    void storeAndUploadProfile();

    DoubleUpOffer getDoubleUpOffer();
    void onBlockDoubleUpOfferShown(DoubleUpOffer offer);
    void onBlockDoubleUp(int exp);
    void currencyUsed(int qty);

    /// <summary>The store's own review flow exists (none on the desktop); starting it readies it.</summary>
    bool startReviewFlow();
}

public sealed class AppPlayPacingRules : IPlayPacingRules
{
    private static AppManager App => AppManager.instance;

    public bool doShowRatePopUpOnMerge() => App.doShowRatePopUpOnMerge();
    public PopUp? getRatePopUp() => App.getRatePopUp();
    public bool doShowSettingATTPopup() => App.doShowSettingATTPopup();
    public PopUp? getPopUp() => App.getPopUp();
    public bool isNewDailyRewardAvailable(bool forPopup) => App.isNewDailyRewardAvailable(forPopup);
    public bool doShowDRFromBG() => App.doShowDRFromBG();
    public bool doShowRVInGame() => App.doShowRVInGame();
    public bool doShowFreeOnShop() => App.doShowFreeOnShop();
    public bool isAnyProductDiscounted() => App.isAnyProductDiscounted();
    public bool doShowDailyGift() => App.doShowDailyGift();
    public bool isDailyGiftsAvailable() => App.isDailyGiftsAvailable();
    public bool isTodayDailyRewardAvailed() => App.isTodayDailyRewardAvailed();
    public RewardDef? getReward(int type) => App.getReward(type);
    public RewardDef? giveReward(int type) => App.giveReward(type);
    public int? getRewardHints(int type) => App.getRewardHints(type);

    public void storeAndUploadProfile()
    {
        if (Globals.userProfile is { } profile)
            App.updateUserProfile(profile, false);
        App.updateUserProfileToCloud(true);
    }

    public DoubleUpOffer getDoubleUpOffer() => App.getDoubleUpOffer();
    public void onBlockDoubleUpOfferShown(DoubleUpOffer offer) => App.onBlockDoubleUpOfferShown(offer);
    public void onBlockDoubleUp(int exp) => App.onBlockDoubleUp(exp);
    public void currencyUsed(int qty) => App.currencyUsed(qty);

    public bool startReviewFlow()
    {
        if (InAppReviewAndroid.instance is not { } review)
            return false;
        review.initFlow();
        return true;
    }
}
