using Tarvell.Data;

namespace Tarvell.App;

// The one gift the backend may hold for a player: diamonds, or with the amount 1 freedom from ads.
public sealed partial class AppManager : Social.IServerGift
{
    public const string MiscManager = "miscMgr";

    /// <summary>Subscription kind and end of an ad-free gift.</summary>
    public const int GiftAdFreeSubType = 30;
    public const string GiftAdFreeExpiryDt = "2050-01-01";

    /// <summary>The amount of the gift waiting on the server (API 1200): the callback gets it boxed, or none.</summary>
    public void getGiftFromCloud(CallBackDelegate callBackMethod) =>
        _backend.Send(callBackMethod, Constants.GetSysGift, MiscManager, GetName(new { Constants.GetSysGift }), null);

    /// <summary>Claims the gift (API 1210): the callback gets the server's result boxed; 100 means it was claimed.</summary>
    public void AvailGift(CallBackDelegate callBackMethod) =>
        _backend.Send(callBackMethod, Constants.AvailSysGift, MiscManager, GetName(new { Constants.AvailSysGift }), null);

    /// <summary>
    /// Credits a claimed gift: 1 makes the player ad-free for good, any other amount is diamonds.
    /// False when there was nothing to credit it to or the amount was refused.
    /// </summary>
    public bool giveGift(int giftQty)
    {
        var profile = Globals.userProfile;
        if (profile is null)
            return false;
        if (giftQty == 1)
        {
            profile.isAddFree = Constants.Success;
            profile.adFreeSubType = GiftAdFreeSubType;
            profile.adFreeExpiryDt = GiftAdFreeExpiryDt;
        }
        else if (!OutsideDiamonds.TryCredit(profile, giftQty, "the server gift"))
            return false;
        updateUserProfile(profile, false);
        return true;
    }
}
