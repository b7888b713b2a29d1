/*
 * Builds the widgets of the gifts screen and adjusts the parts that differ between tabs.
 * BuildLayout runs from the constructor and creates everything once, with the tab-dependent
 * widgets hidden; the tab code later shows, captions and colours them. SetListBottom resizes the
 * list and moves the action buttons with it, and MarkTab repaints the tab row. Both work on
 * widgets that BuildLayout must have created first.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Social.Lists;

namespace Tarvell.Social.Gifts;

// The screen's scene: tabs with the Inbox badge, the list or its message panel, the actions below.
public sealed partial class GiftsManager
{
    /// <summary>
    /// The fixed upper edge of the list. Heights are measured from it: 600 - (-610) = 1210 for the
    /// Inbox and 600 - (-760) = 1360 for the friend tabs.
    /// </summary>
    private const float ListTop = 600f;
    public const float InboxListBottom = -610f;
    public const float FriendListBottom = -760f;
    private static readonly Colour TabColour = Colour.FromBytes(56, 68, 116);
    private static readonly Colour ChosenTab = Colour.FromBytes(255, 176, 60);

    /// <summary>
    /// The widget properties start as null! because BuildLayout, called by the constructor, assigns
    /// them before the screen can be used.
    /// </summary>
    public GiftListViewManager listViewFriendList { get; private set; } = null!;
    public ExButton btnGiftsAction1 { get; private set; } = null!;
    public ExButton btnGiftsAction2 { get; private set; } = null!;
    public ExButton btnTabGiftsInbox { get; private set; } = null!;
    public ExButton btnTabGiftsSend { get; private set; } = null!;
    public ExButton btnTabGiftsRequest { get; private set; } = null!;
    public IReadOnlyList<ExButton> TabsButtons { get; private set; } = [];
    public Image listViewTextPanel { get; private set; } = null!;
    public Label listViewText { get; private set; } = null!;
    public ExButton btnInboxEmpty { get; private set; } = null!;
    public Toggle toggleAll { get; private set; } = null!;
    public Image inboxNoti { get; private set; } = null!;
    public Label inboxNotiText { get; private set; } = null!;

    private void BuildLayout()
    {
        Size = ScreenCanvas.Size;
        Add(new Image("Background") { Size = Size, RaycastTarget = true, Gradient = GradientDirection.Vertical, Colour = Colour.FromBytes(30, 36, 70), SecondColour = Colour.FromBytes(12, 14, 30) });
        Add(new Label("TitleText", "GIFTS") { Size = new Vector2(600f, 110f), Position = new Vector2(0f, 860f), FontSize = 72f, Bold = true, Colour = Colour.FromBytes(255, 214, 92) });
        Button("BtnClose", "Back", -430f, 860f, 180f, 96f, OnBtnBack);

        btnTabGiftsInbox = Button("BtnTabInbox", "Inbox", -330f, 720f, 300f, 110f, onBtnTabInboxGiftsClick);
        btnTabGiftsSend = Button("BtnTabSend", "Send", 0f, 720f, 300f, 110f, onBtnTabSendGiftsClick);
        btnTabGiftsRequest = Button("BtnTabRequest", "Request", 330f, 720f, 300f, 110f, onBtnTabRequestGiftsClick);
        TabsButtons = [btnTabGiftsInbox, btnTabGiftsSend, btnTabGiftsRequest];
        // A child of the Inbox tab, so its position is relative to that button. It stays hidden
        // until updateInboxNotification finds a count above zero.
        inboxNoti = btnTabGiftsInbox.Add(new Image("InboxNoti") { Size = new Vector2(56f, 56f), Position = new Vector2(130f, 42f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(240, 60, 70), Active = false });
        inboxNotiText = inboxNoti.Add(new Label("InboxNotiText") { Size = inboxNoti.Size, FontSize = 30f, Bold = true });

        toggleAll = Add(new Toggle("ToggleAll", 72f) { Position = new Vector2(450f, 630f), Active = false });
        toggleAll.Add(new Label("ToggleAllText", "All") { Size = new Vector2(100f, 50f), Position = new Vector2(-90f, 0f), FontSize = 34f });
        toggleAll.ValueChanged += onBtnToggleAllClick;
        // The toggle ends up at 600 + 40 = 640, just above the list's upper edge.
        toggleAll.Position = new Vector2(460f, ListTop + 40f);

        listViewFriendList = Add(GiftListViewManager.Standard("ListViewFriendList", new Vector2(1000f, ListTop - InboxListBottom)));
        listViewFriendList.playerPlaceHolder = AvatarPictures.Placeholder;
        // The picture service is optional; without one the list keeps the Pictures it was made
        // with.
        if (_services.pictures is { } pictures) listViewFriendList.Pictures = pictures;
        btnGiftsAction1 = Button("BtnGiftsAction1", "", -230f, -730f, 400f, 130f, onBtnGiftAction1Click);
        btnGiftsAction2 = Button("BtnGiftsAction2", "", 230f, -730f, 400f, 130f, onBtnGiftAction2Click);
        // Neither button has a caption yet; currentTab gives it one when it shows the button.
        btnGiftsAction1.Active = btnGiftsAction2.Active = false;
        // Has to follow the creation of both action buttons, since it positions them too.
        SetListBottom(InboxListBottom);

        listViewTextPanel = Add(new Image("ListViewTextPanel") { Size = new Vector2(940f, 700f), Position = new Vector2(0f, 150f), Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = Colour.FromBytes(44, 52, 90), Active = false });
        listViewText = listViewTextPanel.Add(new Label("ListViewText") { Size = new Vector2(860f, 600f), FontSize = 48f, WordWrap = true, Colour = Colour.FromBytes(236, 240, 250) });
        // Shares the Request tab's handler, so a tap goes through the same sign-in check and
        // loading as the tab itself.
        btnInboxEmpty = Button("BtnInboxEmpty", "Ask Friends", 0f, -420f, 420f, 120f, onBtnTabRequestGiftsClick);
        btnInboxEmpty.Active = false;

    }

    private ExButton Button(string name, string caption, float x, float y, float width, float height, Action onClick)
    {
        var button = Add(new ExButton(name, caption, width, height) { Position = new Vector2(x, y), Colour = TabColour });
        // The caption follows the button's height up to a cap: 96 gives 38.4 and 110 gives 44,
        // while 130 would give 52 and is held at 46.
        button.Text.FontSize = Math.Min(46f, height * 0.4f);
        button.Clicked += onClick;
        return button;
    }

    /// <summary>The list keeps its top edge; its lower edge moves to <paramref name="bottom"/>, the action buttons with it.</summary>
    private void SetListBottom(float bottom)
    {
        var view = listViewFriendList.scrollRect;
        var height = ListTop - bottom;
        // The position is the list's centre. For the Inbox it is (600 - 610) / 2 = -5, with the
        // buttons at -730; for a friend tab it is -80, with the button at -880.
        listViewFriendList.Position = new Vector2(0f, (ListTop + bottom) / 2f);
        listViewFriendList.Size = view.Size = listViewFriendList.listViewClearImage.Size = new Vector2(view.Size.X, height);
        // Assigning the value to itself runs the property's setter again, now with the new height
        // in place.
        view.ScrollPosition = view.ScrollPosition;
        // Exact comparison of floats holds here because callers pass the constants themselves. A
        // computed bottom could miss the match and lay the buttons out as for a friend tab.
        var inbox = bottom == InboxListBottom;
        // The Inbox shows two buttons side by side; a friend tab shows only this one, so it moves
        // to the middle.
        btnGiftsAction1.Position = new Vector2(inbox ? -230f : 0f, bottom - 120f);
        btnGiftsAction2.Position = new Vector2(230f, bottom - 120f);
    }

    /// <summary>The tab on show takes the chosen colour; the others the plain one.</summary>
    private void MarkTab(TopScreen tab)
    {
        // All tabs are reset first, so the previous choice needs no remembering; None leaves every
        // tab plain.
        foreach (var button in TabsButtons) button.Colour = TabColour;
        var chosen = tab switch
        {
            TopScreen.InboxGifts => btnTabGiftsInbox,
            TopScreen.SendGifts => btnTabGiftsSend,
            TopScreen.RequestGifts => btnTabGiftsRequest,
            _ => null,
        };
        if (chosen is not null) chosen.Colour = ChosenTab;
    }
}
