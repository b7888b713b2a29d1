using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Social;

/// <summary>
/// The server gift's button on the profile: shown while the backend holds a gift for the player;
/// a press claims it, credits it and says what it was.
/// </summary>
public sealed class GiftManager : Node
{
    public const int ClaimAccepted = 100;
    public const string RefusedGiftMsg = "This gift could not be added to your diamonds.";
    private readonly Func<IServerGift> _gift;
    private bool _claiming;

    public GiftManager(Func<IServerGift> gift) : base("GiftManager")
    {
        _gift = gift;
        Size = new Vector2(380f, 120f);
        giftBtn = Add(new ExButton("BtnGift", "FREE GIFT", 380f, 120f) { Colour = Colour.FromBytes(240, 107, 114), Active = false });
        giftBtn.Text.FontSize = 46f;
        giftBtn.Text.Position = new Vector2(30f, 0f);
        giftBtn.Add(GameIcons.Make("GiftIcon", GameIcon.Gift, 64f, Colour.FromBytes(255, 214, 92), new Vector2(-140f, 0f)));
        giftBtn.Clicked += onBtnGiftClick;
    }

    public ExButton giftBtn { get; }

    /// <summary>The amount the backend announced.</summary>
    public int giftQty { get; private set; }

    /// <summary>Each opening of the profile asks again whether a gift waits.</summary>
    public void init()
    {
        giftBtn.Active = false;
        giftBtn.Interactable = true;
        _claiming = false;
        _gift().getGiftFromCloud(OnGiftFound);
    }

    private void OnGiftFound(int status, object? result)
    {
        if (giftBtn.IsDestroyed)
            return;
        if (status != Constants.Success || result is not int amount)
            return;
        giftQty = amount;
        giftBtn.Active = giftQty > 0;
    }

    /// <summary>
    /// Claims the gift. A second press while the claim is out does nothing: two claims could credit
    /// the gift twice.
    /// </summary>
    public void onBtnGiftClick()
    {
        if (_claiming)
            return;
        _claiming = true;
        giftBtn.Interactable = false;
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData());
        _gift().AvailGift(OnClaimed);
    }

    private void OnClaimed(int status, object? result)
    {
        GameLog.Log("Gift claim status: " + status.ToString(CultureInfo.InvariantCulture));
        var accepted = result is int answer && answer == ClaimAccepted;
        var credited = accepted && _gift().giveGift(giftQty);
        var (title, text) = !accepted ? ("GIFT", Texts.noInternetMsg)
            : !credited ? ("GIFT", RefusedGiftMsg)
            : giftQty == 1 ? ("AdFree", "Congratulations! AdFree Activated")
            : ("GIFT", "You have been rewarded with +" + giftQty.ToString(CultureInfo.InvariantCulture) + " diamonds");
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = title,
            infoText = text,
            showOppsImage = true,
            textAlignment = TextAlignment.Bottom,
        });
        ScreensManager.instance?.popScreen(ScreenType.Loader);
        if (!giftBtn.IsDestroyed)
            giftBtn.Active = false;
    }
}
