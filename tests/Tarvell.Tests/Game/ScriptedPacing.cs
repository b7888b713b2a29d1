/*
 * Answers the game's pacing questions from public fields that a test sets before or during play.
 * Calls that act, such as paying a reward or charging diamonds, append a line of text to Calls in
 * the order they arrive. giveReward and currencyUsed also change the stars of Globals.userProfile,
 * so a test can check the balance as well as the log.
 */
using Tarvell.Data;
using Tarvell.Game;

namespace Tarvell.Tests.Game;

/// <summary>The display's pacing rules answered by the test; what it was told is recorded.</summary>
public sealed class ScriptedPacing : IPlayPacingRules
{
    public bool RateDue, TrackingDue, DailyRewardDue, DailyRewardFromBG, VideoInGame = true, FreeOnShop, Discounted;
    public bool DailyGiftOn, DailyGiftAvailable, TodayRewardTaken = true, ReviewFlow;
    public PopUp? RatePopUp = new() { PopUpType = "POPUP_APP_REVIEW", doShow = true };
    public PopUp? PromoPopUp;
    public RewardDef? VideoReward = new() { type = RewardTypes.VIDEOAD, hints = 120, msg = "Watch a video and get +120 diamonds" };
    public DoubleUpOffer Offer = new() { isActive = false };

    /// <summary>
    /// An entry is the action with its argument, if it has one, such as "charged 150" or "upload";
    /// tests compare these texts exactly.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Sums only the rewards that reached a loaded profile.
    /// </summary>
    public int Credited { get; private set; }

    public bool doShowRatePopUpOnMerge() => RateDue;
    public PopUp? getRatePopUp() => RatePopUp;
    public bool doShowSettingATTPopup() => TrackingDue;
    public PopUp? getPopUp() => PromoPopUp;
    public bool isNewDailyRewardAvailable(bool forPopup) => DailyRewardDue;
    public bool doShowDRFromBG() => DailyRewardFromBG;
    public bool doShowRVInGame() => VideoInGame;
    public bool doShowFreeOnShop() => FreeOnShop;
    public bool isAnyProductDiscounted() => Discounted;
    public bool doShowDailyGift() => DailyGiftOn;
    public bool isDailyGiftsAvailable() => DailyGiftAvailable;
    public bool isTodayDailyRewardAvailed() => TodayRewardTaken;
    public RewardDef? getReward(int type) => type == RewardTypes.VIDEOAD ? VideoReward : null;

    public RewardDef? giveReward(int type)
    {
        // Logged before the lookup, so a request that finds no reward still leaves its entry.
        Calls.Add("giveReward " + type);
        var reward = getReward(type);
        // Without a profile nothing is credited, yet the reward is still returned to the caller.
        if (reward != null && Globals.userProfile is { } profile)
        {
            profile.stars += reward.hints;
            Credited += reward.hints;
        }
        return reward;
    }

    public void storeAndUploadProfile() => Calls.Add("upload");
    public DoubleUpOffer getDoubleUpOffer() => Offer;
    public void onBlockDoubleUpOfferShown(DoubleUpOffer offer) => Calls.Add("shown " + offer.exp);
    public void onBlockDoubleUp(int exp) => Calls.Add("doubled " + exp);

    /// <summary>
    /// The charge is logged even when no profile is loaded; only the subtraction depends on one.
    /// </summary>
    public void currencyUsed(int qty)
    {
        Calls.Add("charged " + qty);
        if (Globals.userProfile is { } profile)
            profile.stars -= qty;
    }

    public bool startReviewFlow()
    {
        Calls.Add("review flow");
        return ReviewFlow;
    }
}
