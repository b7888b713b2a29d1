/*
 * Runs the gifts screen from opening to a filled tab. Fill resets the state, and a tab is then
 * loaded in steps: OpenTab checks the sign-in where needed, LoadTab asks the cloud for the
 * records, and the reply goes to InboxCheck or FriendTabCheck, the latter also fetching the
 * friends if none are held. displaySelectedTab finally fills the list. nextPanel names the tab
 * being loaded and topScreen the one on show, while waitingForResponse, _open and _opening decide
 * whether a late reply still counts.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Social.Lists;
using Tarvell.Social.SignIn;

namespace Tarvell.Social.Gifts;

/// <summary>The record of <see cref="GiftsManager"/>.</summary>
public sealed class GiftData
{
    /// <summary>
    /// Handed to the base class through CloseCallbackOf.
    /// </summary>
    public Action? onPop { get; init; }

    /// <summary>Open on the Request tab instead of the Inbox.</summary>
    public bool landOnRequest { get; init; }
}

/// <summary>What the gifts screen reaches outside itself.</summary>
public sealed class GiftsServices
{
    /// <summary>
    /// A function rather than an object: the screen calls it at each use, so it gets whichever
    /// instance is current then.
    /// </summary>
    public Func<IFriendGifts> gifts { get; init; } = () => AppManager.instance;
    public Func<ISocialSdk> social { get; init; } = () => SocialServices.Current.Social;

    /// <summary>Shares the game's picture and link (the offer when no friend plays yet).</summary>
    public Action shareGame { get; init; } = GiftsShare.ShareGame;

    /// <summary>A short message over the screen.</summary>
    public Action<Node, string> toast { get; init; } = GiftsToast.Show;

    /// <summary>
    /// May be null, in which case the list's own Pictures stay in place.
    /// </summary>
    public PictureService? pictures { get; init; }
}

/// <summary>
/// Diamond gifts between friends signed in with the social network: an Inbox of gifts and
/// requests to accept or answer, and two tabs of friends to send gifts to or ask. Friends served
/// already (in the player's own sent or requested lists) have a fixed toggle, and the gift
/// definition caps how many friends may be served.
/// </summary>
public sealed partial class GiftsManager : ScreenBase<GiftData>
{
    /// <summary>
    /// None means that no tab is on show yet. Fill sets it so that the first tap on any tab differs
    /// from topScreen and is not ignored by OnTab.
    /// </summary>
    public enum TopScreen
    {
        None = 0,
        InboxGifts = 10,
        SendGifts = 20,
        RequestGifts = 30,
    }

    public const string Inbox = "Inbox";
    public const string Send = "Send";
    public const string Request = "Request";
    public const string NoProfileData = "No Data is Available for your Profile.";
    /// <summary>
    /// The wait before the loader is taken away after a cloud reply or a failed friends reply.
    /// </summary>
    public const float LoaderCloseDelay = 1f;
    private static readonly Colour Purple = Colour.FromBytes(151, 92, 182);
    private static readonly Colour Green = Colour.FromBytes(44, 202, 144);

    private readonly GiftsServices _services;

    /// <summary>Counts the openings, so a reply meant for an earlier one is told apart.</summary>
    private int _opening;
    /// <summary>
    /// True from Fill until the screen is left. CloseLoader and the friends reply both do nothing
    /// while it is false.
    /// </summary>
    private bool _open;

    public GiftsManager() : this(new GiftsServices())
    {
    }

    public GiftsManager(GiftsServices services) : base(ScreenType.GiftsManager)
    {
        // Must be set before BuildLayout, which reads the picture service from it.
        _services = services;
        BuildLayout();
    }

    /// <summary>
    /// The tab to load next. It is set before the sign-in and the cloud call, and the reply
    /// handlers read it to know which tab they are filling.
    /// </summary>
    public string nextPanel { get; private set; } = Inbox;
    /// <summary>
    /// Fetched again at each tab check; while it is null, FriendsLeft gives 0 and no friend can be
    /// served.
    /// </summary>
    public GiftDef? giftDef { get; private set; }
    public List<UserProfile> fbFriends { get; private set; } = new();
    public List<UserGift> cloudGiftList { get; private set; } = new();
    /// <summary>
    /// The Inbox records in row order: a row's key is its index here, so reordering or removing
    /// entries would make a tap act on another record.
    /// </summary>
    public List<UserGift> cloudGiftListVarified { get; } = new();
    /// <summary>
    /// The records that count against the sending limit and fix the toggles on the Send tab.
    /// </summary>
    public List<UserGift> sendGiftTodayList { get; private set; } = new();
    public List<UserGift> todayRequestGiftList { get; private set; } = new();
    public int receiveGiftCount { get; private set; }
    public int receiveRequestGiftCount { get; private set; }
    /// <summary>
    /// How many records or friends the current action covers; ActionDone uses the singular text for
    /// 1 and the plural for other counts.
    /// </summary>
    public int msgType { get; private set; }
    /// <summary>
    /// True while a cloud, friends or action reply is awaited. The cloud and action handlers lower
    /// it on the first reply and ignore any that come while it is down.
    /// </summary>
    public bool waitingForResponse { get; private set; }
    /// <summary>
    /// Set when the screen opens straight on Request. Declining the sign-in then closes the screen,
    /// as there is no earlier tab to return to.
    /// </summary>
    public bool isFirstTime { get; private set; }
    /// <summary>
    /// The tab on show. It changes only once a tab is displayed or its message panel stands in for
    /// it, not at the tap.
    /// </summary>
    public TopScreen topScreen { get; private set; }

    private IFriendGifts Gifts => _services.gifts();
    private bool IsSignedIn => _services.social().IsLoggedIn;

    protected override Action? CloseCallbackOf(GiftData record) => record.onPop;

    protected override void Fill(GiftData record)
    {
        // Raised before anything is loaded, so delayed calls and friends replies from an earlier
        // opening no longer match.
        _opening++;
        _open = true;
        topScreen = TopScreen.None;
        // The badge first shows the count already held in Globals; the tab checks refresh it
        // later.
        updateInboxNotification();
        showGifts(record.landOnRequest);
    }

    private void showGifts(bool landOnRequest)
    {
        // New lists are made instead of clearing the old ones, because these fields can point at
        // lists that a reply handed over, and two of them can share one list.
        // cloudGiftListVarified is this screen's own and can be cleared.
        fbFriends = new List<UserProfile>();
        sendGiftTodayList = new List<UserGift>();
        cloudGiftList = new List<UserGift>();
        todayRequestGiftList = new List<UserGift>();
        cloudGiftListVarified.Clear();
        if (!landOnRequest)
        {
            nextPanel = Inbox;
            // The Inbox is loaded directly on opening, without the sign-in check that OpenTab
            // makes.
            LoadTab(Inbox);
            return;
        }
        isFirstTime = true;
        nextPanel = Request;
        OpenTab();
    }

    // ---- tabs ----

    public void onBtnTabInboxGiftsClick() => OnTab(TopScreen.InboxGifts, Inbox);
    public void onBtnTabSendGiftsClick() => OnTab(TopScreen.SendGifts, Send);
    public void onBtnTabRequestGiftsClick() => OnTab(TopScreen.RequestGifts, Request);

    private void OnTab(TopScreen tab, string panel)
    {
        // A tap on the tab already on show neither clicks nor reloads.
        if (topScreen == tab) return;
        Click();
        nextPanel = panel;
        if (panel == Inbox) cloudGiftListVarified.Clear();
        OpenTab();
    }

    /// <summary>Loads the tab <see cref="nextPanel"/> when signed in; otherwise asks for the sign-in first.</summary>
    private void OpenTab()
    {
        if (IsSignedIn)
        {
            LoadTab(nextPanel);
            return;
        }
        // nextPanel keeps the wanted tab while the sign-in screen is up, and onFbScreenPop carries
        // on from it.
        ScreensManager.instance?.pushScreen(ScreenType.FBScreen, new FBScreenData
        {
            title = Texts.fbLoginTitle,
            message = nextPanel switch
            {
                Inbox => Texts.lbFbLoginMsg,
                Send => "Login with Facebook to send gifts to friends.",
                _ => "Login with Facebook to request gifts from friends.",
            },
            fbAction = FBAction.LoginDialog,
            onPop = onFbScreenPop,
        });
    }

    /// <summary>
    /// The argument is ignored; the outcome is read from the signed-in state itself.
    /// </summary>
    public void onFbScreenPop(bool _)
    {
        if (IsSignedIn)
        {
            LoadTab(nextPanel);
            return;
        }
        if (isFirstTime)
        {
            _open = false;
            Close();
            return;
        }
        // Nothing is loaded here: the tab that was on show stays, and only the pending choice
        // falls back to the Inbox.
        nextPanel = Inbox;
    }

    /// <summary>
    /// The default arm serves the Request tab.
    /// </summary>
    private static int TypeOf(string panel) => panel switch
    {
        Send => GiftTypes.GIFT_SENT,
        Inbox => GiftTypes.GIFT_INBOX,
        _ => GiftTypes.GIFT_REQUEST_SENT,
    };

    /// <summary>
    /// The loader and the flag come before the request, since the callback drops any reply that
    /// finds the flag down.
    /// </summary>
    private void LoadTab(string panel)
    {
        ShowLoader();
        waitingForResponse = true;
        Gifts.GetGiftsFromCloud(TypeOf(panel), getUserGiftsFromCloudCallback);
    }

    /// <summary>
    /// Takes one reply per load and passes it on by nextPanel. A success whose result is not a gift
    /// list is reported as missing data, any other status as a connection error; closing either
    /// dialog leaves the screen.
    /// </summary>
    public void getUserGiftsFromCloudCallback(int status, object? result)
    {
        if (!waitingForResponse) return;
        waitingForResponse = false;
        var opening = _opening;
        if (status == Constants.Success && result is List<UserGift> list)
        {
            cloudGiftList = list;
            if (nextPanel == Inbox) InboxCheck();
            else if (nextPanel == Request) FriendTabCheck(Request);
            else FriendTabCheck(Send);
        }
        else
            ShowInfo(status == Constants.Success ? Texts.noDataTitle : Texts.errorTitle,
                status == Constants.Success ? Texts.noData : Texts.noInternetMsg, onCallbackErrorDialogPop);
        this.DelayedCall(LoaderCloseDelay, () =>
        {
            // After a new opening the loader on the stack belongs to that one and must stay.
            if (opening == _opening) CloseLoader();
        });
    }

    /// <summary>
    /// Shows the rows only when there is a gift definition and at least one record; otherwise the
    /// empty message takes the list's place.
    /// </summary>
    private void InboxCheck()
    {
        giftDef = Gifts.GetGiftDef();
        if (giftDef is not null && cloudGiftList.Count > 0)
        {
            nextPanel = Inbox;
            displaySelectedTab(TopScreen.InboxGifts);
        }
        else
        {
            ShowEmptyInbox();
            // ShowEmptyInbox does not set the tab itself, whereas displaySelectedTab does so in
            // the other branch.
            topScreen = TopScreen.InboxGifts;
        }
        CloseLoader();
        updateInboxNotification();
    }

    /// <summary>How many more friends may be served: the definition's limit less those already served.</summary>
    private int FriendsLeft(List<UserGift> served) => giftDef is null ? 0 : giftDef.frndCount - served.Count;

    private void FriendTabCheck(string panel)
    {
        // Kept now because the limit check on a press reads it; the Request tab stores its own
        // list in populateLVGiftRequest.
        if (panel == Send) sendGiftTodayList = cloudGiftList;
        giftDef = Gifts.GetGiftDef();
        // With a limit of 5, four records leave one friend to serve and the tab opens; five leave
        // none and the message panel appears instead.
        if (FriendsLeft(cloudGiftList) > 0)
        {
            // Friends fetched once are reused by both friend tabs until the next opening empties
            // the list.
            if (fbFriends.Count > 0)
            {
                nextPanel = panel;
                displaySelectedTab(panel == Send ? TopScreen.SendGifts : TopScreen.RequestGifts);
                CloseLoader();
            }
            else
            {
                // The cloud reply has just lowered the flag, so it is raised again for this second
                // request. The opening number travels with the callback, so the answer can be
                // matched to the opening that asked.
                waitingForResponse = true;
                var opening = _opening;
                Gifts.getFrndsProfile((status, friends) => getFriendsListCallBack(status, friends, opening));
            }
            return;
        }
        ShowNoData(panel == Send ? TopScreen.SendGifts : TopScreen.RequestGifts);
        if (panel == Send) waitingForResponse = false;
        CloseLoader();
    }

    private void getFriendsListCallBack(int status, object? result, int opening)
    {
        // The screen was left (or opened anew) meanwhile: this answer is nobody's any more.
        if (!_open || opening != _opening) return;
        waitingForResponse = false;
        // The pattern also asks for at least one friend, so a successful but empty answer goes on
        // to the cases below.
        if (status == Constants.Success && result is List<UserProfile> { Count: > 0 } friends)
        {
            fbFriends = friends;
            displaySelectedTab(TabOf(nextPanel));
            // The loader is not closed here; the delayed call set by getUserGiftsFromCloudCallback
            // does that.
            return;
        }
        if (status == Constants.Success && nextPanel == Request)
        {
            // No friend plays yet, so the Request tab offers to share the game. NO has no callback
            // of its own, and closing the dialog leaves the screen.
            ScreensManager.instance?.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
            {
                title = "Share",
                message = Gifts.getGiftPopupMsg(),
                buttonTexts = ["Share", "NO"],
                buttonColors = [ButtonColor.Red, ButtonColor.Green],
                buttonCallbacks = [shareGameLink, null],
                onPop = onInfoDialogPop,
            });
            return;
        }
        // The Send tab has nobody to send to and only says so; OK leaves the screen.
        if (status == Constants.Success)
        {
            ShowInfo("NO FRIEND", "You have no Friends Available", onInfoDialogPop);
            return;
        }
        ShowInfo(Texts.errorTitle, Texts.noInternetMsg, onCallbackErrorDialogPop);
        this.DelayedCall(LoaderCloseDelay, () =>
        {
            if (opening == _opening) CloseLoader();
        });
    }

    private static TopScreen TabOf(string panel) => panel switch
    {
        Inbox => TopScreen.InboxGifts,
        Send => TopScreen.SendGifts,
        _ => TopScreen.RequestGifts,
    };

    // ---- showing a tab ----

    private void displaySelectedTab(TopScreen tab)
    {
        listViewTextPanel.Active = false;
        Gifts.currentScene(tab switch
        {
            TopScreen.InboxGifts => "GIFTS_INBOX",
            TopScreen.SendGifts => "GIFTS_SEND",
            _ => "GIFTS_REQUEST",
        });
        // Comes before the rows are filled: it enables both action buttons, and the populate
        // methods then disable those with nothing to act on. The reverse order would undo that.
        currentTab(tab);
        switch (tab)
        {
            case TopScreen.InboxGifts: populateLVGiftInbox(); break;
            case TopScreen.SendGifts: populateLVGiftSend(); break;
            default: populateLVGiftRequest(); break;
        }
        listViewFriendList.scrollRect.VerticalNormalizedPosition = 1f;
        topScreen = tab;
    }

    /// <summary>
    /// Sets the controls for a tab: captions, colours, the all-toggle and the list's height. Only
    /// the Inbox has the second button and the shorter list.
    /// </summary>
    private void currentTab(TopScreen tab)
    {
        btnGiftsAction1.Interactable = btnGiftsAction2.Interactable = true;
        btnInboxEmpty.Active = false;
        MarkTab(tab);
        switch (tab)
        {
            case TopScreen.InboxGifts:
                toggleAll.Active = false;
                Action(btnGiftsAction1, "Send All", Purple);
                Action(btnGiftsAction2, "Accept All", Green);
                SetListBottom(InboxListBottom);
                break;
            case TopScreen.SendGifts:
                toggleAll.Active = true;
                // Set silently, so that onBtnToggleAllClick does not run on the old rows; the new
                // ones are created checked to agree with it.
                toggleAll.SetIsOnWithoutNotify(true);
                Action(btnGiftsAction1, "Send", Green);
                btnGiftsAction2.Active = false;
                SetListBottom(FriendListBottom);
                break;
            default:
                toggleAll.Active = true;
                toggleAll.SetIsOnWithoutNotify(true);
                Action(btnGiftsAction1, "Request Gift", Purple);
                btnGiftsAction2.Active = false;
                SetListBottom(FriendListBottom);
                break;
        }
    }

    private static void Action(ExButton button, string label, Colour colour)
    {
        button.Active = true;
        button.Text.Text = label;
        button.Colour = colour;
    }

    /// <summary>
    /// Builds one row per record and counts gifts and requests apart. For a gift, a request and
    /// another gift the rows get the keys 0, 1 and 2, receiveGiftCount ends at 2 and
    /// receiveRequestGiftCount at 1.
    /// </summary>
    private void populateLVGiftInbox()
    {
        listViewFriendList.initListviewManager(cloudGiftList.Count, false);
        listViewFriendList.OnRightBtnClick = onBtnListViewClick;
        receiveGiftCount = receiveRequestGiftCount = 0;
        cloudGiftListVarified.Clear();
        for (var i = 0; i < cloudGiftList.Count; i++)
        {
            var gift = cloudGiftList[i];
            // Any other status is shown as a request with a Send button, though only
            // GIFT_REQUEST_SENT is counted as one below.
            var isGift = gift.status == GiftStatus.GIFT_SENT;
            listViewFriendList.addItem(new GiftListViewItemDesc
            {
                leftText1 = gift.fromUserName ?? "",
                leftText2 = (isGift ? gift.recDesc : gift.accDesc) ?? "",
                leftImage1Url = PictureUrlOf(gift.fromUserFacebookId, "?height=128&width=128"),
                rightText1 = "",
                isRightBtnEnable = true,
                rightBtnText = isGift ? "Accept" : "Send",
                rightBtnColor = isGift ? Green : Purple,
                isToggleEnable = false,
                // The row's own place is its key, so a tap acts on exactly the record it shows.
                hiddenField1 = i.ToString(CultureInfo.InvariantCulture),
                hiddenField2 = gift.status.ToString(CultureInfo.InvariantCulture),
            });
            if (gift.status == GiftStatus.GIFT_REQUEST_SENT) receiveRequestGiftCount++;
            if (isGift) receiveGiftCount++;
            // Added on every pass without exception, which keeps the index equal to the row's key.
            cloudGiftListVarified.Add(gift);
        }
        listViewFriendList.itemsCompleted();
        // Each button works only if the Inbox holds a record of its kind.
        btnGiftsAction1.Interactable = receiveRequestGiftCount > 0;
        btnGiftsAction2.Interactable = receiveGiftCount > 0;
        if (cloudGiftList.Count == 0) ShowEmptyInbox();
    }

    private void populateLVGiftSend() => PopulateFriends(sendGiftTodayList, giftDef?.sentDesc);

    private void populateLVGiftRequest()
    {
        // The limit check in onBtnGiftAction1Click reads this list, so it has to be the one just
        // loaded.
        todayRequestGiftList = cloudGiftList;
        PopulateFriends(todayRequestGiftList, giftDef?.reqDesc);
    }

    /// <summary>
    /// Fills a friend tab, one checked row per friend with userId as its key. The served list
    /// decides which toggles are fixed.
    /// </summary>
    private void PopulateFriends(List<UserGift> served, string? text)
    {
        listViewFriendList.initListviewManager(fbFriends.Count, false);
        var servedCount = 0;
        for (var i = 0; i < fbFriends.Count; i++)
        {
            var friend = fbFriends[i];
            // A friend counts as served when a record names them at either end, as receiver or as
            // sender.
            var done = served.Any(g => g.toUserId == friend.userId || g.fromUserId == friend.userId);
            if (done) servedCount++;
            listViewFriendList.addItem(new GiftListViewItemDesc
            {
                leftText1 = friend.firstName ?? "",
                leftText2 = text ?? "",
                rightText1 = "",
                leftImage1Url = friend.getImageUrl(),
                isRightBtnEnable = false,
                isToggleEnable = true,
                isToggleIntractable = !done,
                isChecked = true,
                hiddenField1 = friend.userId ?? "",
                hiddenField2 = i.ToString(CultureInfo.InvariantCulture),
            });
        }
        listViewFriendList.itemsCompleted();
        // With three friends and two served the button stays usable; at three it is disabled and
        // the all-toggle is hidden. An empty friend list also ends here, as 0 >= 0.
        if (servedCount >= fbFriends.Count)
        {
            btnGiftsAction1.Interactable = false;
            toggleAll.Active = false;
        }
        updateInboxNotification();
    }

    /// <summary>
    /// Swaps the list for the service's default message and the button that leads to the Request
    /// tab.
    /// </summary>
    private void ShowEmptyInbox()
    {
        toggleAll.Active = false;
        btnGiftsAction1.Active = btnGiftsAction2.Active = false;
        MarkTab(TopScreen.InboxGifts);
        listViewTextPanel.Active = true;
        listViewText.Text = Gifts.getInboxDefaultMsg();
        inboxNoti.Active = false;
        // Zeroed along with the badge, or the next updateInboxNotification would show the old
        // count again.
        Globals.GiftInboxCount = 0;
        btnInboxEmpty.Active = true;
        listViewFriendList.Clear();
    }

    /// <summary>
    /// Shown when a friend tab has nobody left to serve or there is no gift definition. Unlike
    /// ShowEmptyInbox it records the tab itself, so its caller need not.
    /// </summary>
    private void ShowNoData(TopScreen tab)
    {
        toggleAll.Active = false;
        btnGiftsAction1.Active = btnGiftsAction2.Active = false;
        MarkTab(tab);
        btnInboxEmpty.Active = false;
        listViewTextPanel.Active = true;
        listViewText.Text = NoProfileData;
        listViewFriendList.Clear();
        topScreen = tab;
    }

    public void updateInboxNotification()
    {
        if (Globals.GiftInboxCount > 0)
        {
            inboxNoti.Active = true;
            inboxNotiText.Text = Globals.GiftInboxCount.ToString(CultureInfo.InvariantCulture);
            return;
        }
        inboxNoti.Active = false;
        // Writing zero back also turns a negative count into 0.
        Globals.GiftInboxCount = 0;
    }

    /// <summary>
    /// Gives an empty string when the record has no social id or no base address is set. No slash
    /// is put between the base and the id, so the base has to end with one.
    /// </summary>
    private static string PictureUrlOf(string? socialId, string query) =>
        string.IsNullOrEmpty(socialId) || AppSettings.Current.graphBaseUrl.Length == 0 ? "" : AppSettings.Current.graphBaseUrl + socialId + "/picture" + query;
}
