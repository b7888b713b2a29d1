/*
 * Turns the presses on the gifts screen into calls on the gift service and the replies into result
 * dialogs. A press gathers its records or friends, stores their number in msgType, calls
 * StartAction and then the service; the reply ends in ActionDone, which picks the wording from
 * msgType and reloads the tab in nextPanel once the player confirms. The waitingForResponse flag
 * pairs a reply with a pending action, so leaving the screen clears it and a late reply is
 * dropped.
 */
using System.Globalization;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Screens;

namespace Tarvell.Social.Gifts;

// The actions: accept or answer everything or one row, send to or ask the selected friends; and closing.
public sealed partial class GiftsManager
{
    public const string SelectAFriend = "Select a friend";

    /// <summary>
    /// The first button serves each tab: on the Inbox it answers the requests, elsewhere it sends
    /// to or asks the selected friends, after the checks for an empty and an oversized selection.
    /// </summary>
    public void onBtnGiftAction1Click()
    {
        Click();
        if (topScreen == TopScreen.InboxGifts)
        {
            // Gifts in the same list are left out; they belong to the second button.
            var requests = cloudGiftListVarified.Where(g => g.status == GiftStatus.GIFT_REQUEST_SENT).ToList();
            msgType = requests.Count;
            StartAction();
            Gifts.AcceptGiftRequest(requests, giftDef, acceptGiftRequestCallback);
            return;
        }
        var keys = listViewFriendList.getSelectedFriendsIds();
        if (keys.Count == 0)
        {
            showNotification(SelectAFriend);
            return;
        }
        var sending = topScreen == TopScreen.SendGifts;
        // With a limit of 5 and 2 friends served, 3 are left, so a selection of 4 stops at the
        // message below and nothing is sent.
        var left = FriendsLeft(sending ? sendGiftTodayList : todayRequestGiftList);
        if (keys.Count > left)
        {
            // The same limit as the tab's check: a selection past it sends nothing.
            showNotification(LimitMessage(sending, left));
            return;
        }
        // Each key is looked up as a userId; one that matches no friend gives null, which OfType
        // drops.
        var targets = keys.Select(key => fbFriends.FirstOrDefault(f => f.userId == key)).OfType<UserProfile>().ToList();
        msgType = keys.Count;
        StartAction();
        if (sending) Gifts.SendGift(targets, giftDef, sendGiftCallback);
        else Gifts.SendGiftRequest(targets, giftDef, sendGiftRequestCallback);
    }

    /// <summary>The toast when more friends are selected than may still be served.</summary>
    public static string LimitMessage(bool sending, int left)
    {
        var friends = left == 1 ? "1 more friend" : left.ToString(CultureInfo.InvariantCulture) + " more friends";
        return sending ? "You can send gifts to " + friends + " today." : "You can ask " + friends + " for gifts today.";
    }

    /// <summary>
    /// Accepts the records that are gifts and leaves the requests alone. The service reports a
    /// status only, so the lambda supplies the null result that the shared callback signature
    /// needs.
    /// </summary>
    public void onBtnGiftAction2Click()
    {
        Click();
        StartAction();
        nextPanel = Inbox;
        var gifts = cloudGiftListVarified.Where(g => g.status == GiftStatus.GIFT_SENT).ToList();
        msgType = gifts.Count;
        Gifts.AcceptGift(gifts, status => acceptGiftCallback(status, null));
    }

    /// <summary>A row's button: accept that row's gift or answer that row's request.</summary>
    public void onBtnListViewClick(string btnText, string id)
    {
        Click();
        // The id is the row's position as text. NumberStyles.None refuses a sign, so a parsed
        // position cannot be negative and only the upper bound needs a test.
        if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var position) || position >= cloudGiftListVarified.Count) return;
        var record = cloudGiftListVarified[position];
        var accepting = btnText == "Accept";
        // The caption tells which status the record must have; a record with another status is
        // left untouched.
        var wanted = accepting ? GiftStatus.GIFT_SENT : GiftStatus.GIFT_REQUEST_SENT;
        if (record.status != wanted) return;
        var row = listViewFriendList.itemList.FirstOrDefault(r => r.isEnable && r.hiddenField1 == id);
        // The button is disabled before the call, so the row cannot be tapped again while its
        // answer is pending.
        if (row?.rightButton is { } button) button.Interactable = false;
        StartAction();
        msgType = 1;
        if (accepting) Gifts.AcceptGift([record], status => acceptGiftCallback(status, null));
        else Gifts.AcceptGiftRequest([record], giftDef, acceptGiftRequestCallback);
    }

    /// <summary>
    /// Must run before the service call: ActionDone ignores a reply that finds the flag down.
    /// </summary>
    private void StartAction()
    {
        ShowLoader();
        waitingForResponse = true;
    }

    public void sendGiftCallback(int status, object? result) =>
        ActionDone(status, Send, "Your generous Gift has been sent.\nThank You!", "Your generous Gifts have been sent.\nThank You!");

    public void acceptGiftRequestCallback(int status, object? result) =>
        ActionDone(status, Inbox, "Your generous Gift has been Sent.\nThank You!", "Your generous Gifts have been Sent.\nThank You!");

    public void acceptGiftCallback(int status, object? result) =>
        ActionDone(status, Inbox, "You have accepted a Gift. \nCheck your Coins.", "You have accepted Gifts. \nCheck your Coins.");

    public void sendGiftRequestCallback(int status, object? result) =>
        ActionDone(status, Request, "Your Gift has been Requested.", "Your Gifts have been Requested.");

    /// <summary>
    /// Takes the first reply to a pending action and ignores later ones. Success leads to a dialog
    /// that reloads the panel, any other status to one that leaves the screen.
    /// </summary>
    private void ActionDone(int status, string panel, string one, string many)
    {
        if (!waitingForResponse) return;
        waitingForResponse = false;
        nextPanel = panel;
        if (status == Constants.Success)
            ShowInfo("GIFTS", msgType == 1 ? one : many, onBtnGiftConfirmationClick);
        else
            ShowInfo(Texts.errorTitle, Texts.noInternetMsg, onInfoDialogPop);
        CloseLoader();
    }

    /// <summary>OK on a result: the tab is loaded again.</summary>
    public void onBtnGiftConfirmationClick() => LoadTab(nextPanel);

    public void onBtnToggleAllClick(bool isOn) => listViewFriendList.setAllToggle(toggleAll.IsOn);

    /// <summary>
    /// Without a ScreensManager instance nothing is shown, and onPop is not run from here either.
    /// </summary>
    private void ShowInfo(string title, string text, Action onPop) =>
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = title,
            infoText = text,
            textAlignment = Tarvell.Engine.Core.Widgets.TextAlignment.Bottom,
            showOppsImage = false,
            onPop = onPop,
        });

    // ---- sharing and toasts ----

    public void shareGameLink()
    {
        // A failed share is logged and goes no further; the analytics event is reached only when
        // shareGame returns normally.
        try
        {
            _services.shareGame();
            Gifts.logAnalyticsEvents("Gifts_App_Sharing", true);
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in Share: " + e.Message + "\r\n" + e.StackTrace);
        }
    }

    public void showNotification(string msg) => _services.toast(this, msg);

    // ---- closing ----

    public override void OnBtnBack()
    {
        Click();
        Leave();
    }

    /// <summary>The player gave up waiting: the screen closes; the loader closes itself.</summary>
    public void onLoaderPop()
    {
        waitingForResponse = false;
        Leave();
    }

    public void onInfoDialogPop() => Leave();

    /// <summary>Closing an error: the loader, the screen and the dialog all go.</summary>
    public void onCallbackErrorDialogPop()
    {
        // The loader has to be closed while _open is still true, because CloseLoader does nothing
        // after that.
        waitingForResponse = false;
        OnPop?.Invoke();
        CloseLoader();
        _open = false;
        Close();
    }

    private void Leave()
    {
        OnPop?.Invoke();
        _open = false;
        Close();
    }

    /// <summary>
    /// Lowers both flags when the screen is cleaned up, so replies still under way find nothing
    /// waiting.
    /// </summary>
    public override void CleanUp()
    {
        _open = false;
        waitingForResponse = false;
        base.CleanUp();
    }

    private void ShowLoader() => ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData { onPop = onLoaderPop });

    /// <summary>Closes the loader this screen opened; nothing once the screen has gone.</summary>
    private void CloseLoader()
    {
        // A loader object that exists but is not on the stack is left alone.
        var stack = ScreensManager.instance;
        if (!_open || stack?.ObjectOf(ScreenType.Loader) is not { } loader || !stack.screenStack.Contains(loader)) return;
        stack.popScreen(ScreenType.Loader);
    }

    private static void Click() => SoundController.instance?.playClickEffects();
}
