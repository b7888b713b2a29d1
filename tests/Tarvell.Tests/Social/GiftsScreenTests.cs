/*
 * Drives the friends' gifts screen by taps and reads its rows, texts, dialogs and outgoing calls,
 * while the test plays the server. Opening the screen or changing the tab sends GetGifts, and the
 * Send and Request tabs go on to GetFrndsProfile unless the friend limit is reached. Tests must
 * answer in that order and then step the host's time so that the screen can catch up. Accepting or
 * sending goes out as UserGiftHandler. The constructor signs the player in and stores a definition
 * with a limit of 5, while toasts, shares and closings are gathered in fields.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Social.Gifts;
using Tarvell.Social.SignIn;

namespace Tarvell.Tests.Social;

/// <summary>The friends' gifts screen on the application core's gift calls, answered by the test.</summary>
public sealed class GiftsScreenTests : IDisposable
{
    private readonly SocialScene _scene;
    private readonly List<string> _toasts = new();
    private int _shares;
    /// <summary>
    /// Counts runs of the onPop callback, not closings as such: the screen can also close without
    /// calling it.
    /// </summary>
    private int _closed;

    public GiftsScreenTests()
    {
        _scene = new SocialScene(s => [SocialScreens.Gifts(new GiftsServices
        {
            toast = (_, message) => _toasts.Add(message),
            shareGame = () => _shares++,
        })]);
        // Signed out, the Send and Request tabs would stop at the sign-in dialog, so the tests
        // about that turn this off again.
        _scene.Social.IsLoggedIn = true;
        Definition(frndCount: 5);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// tag2 "0" switches the first-gift bonus off, so a request would keep the definition's own 20.
    /// A test that needs another limit calls this again before it opens the screen.
    /// </summary>
    private void Definition(int frndCount) => _scene.App.Db.Put(FeaturesTypes.GIFTS, tag2: "0",
        tag1: "[{\"frndCount\":" + frndCount + ",\"title\":\"Gift\",\"status\":100,\"accDesc\":\"asks for 20\",\"recDesc\":\"sent 20\",\"sentDesc\":\"Send 20\",\"qty\":20,\"reqDesc\":\"Ask for 20\"}]");

    private GiftsManager Open(bool landOnRequest = false) =>
        _scene.Open<GiftsManager>(ScreenType.GiftsManager, new GiftData { onPop = () => _closed++, landOnRequest = landOnRequest }, 0.1f);

    /// <summary>
    /// Status 210 makes an inbox row with "Accept", 200 one with "Send". Pass an id where a test
    /// must recognise the record later; otherwise each gets a fresh one.
    /// </summary>
    private static UserGift Gift(string from, int status, int qty = 10, string? id = null) => new()
    {
        _id = id ?? Guid.NewGuid().ToString(), fromUserId = from, fromUserName = "Name of " + from, toUserId = "me", qty = qty, status = status,
        recDesc = "sent you " + qty, accDesc = "asks for " + qty,
    };

    private static List<UserProfile> Friends(int n) =>
        Enumerable.Range(1, n).Select(i => new UserProfile { userId = "friend-" + i, firstName = "Friend " + i }).ToList();

    /// <summary>
    /// Needs a GetGifts call to be open. The time stepped afterwards lets the screen build its rows
    /// and take the loader away before the test goes on.
    /// </summary>
    private void AnswerGifts(List<UserGift>? gifts)
    {
        _scene.Backend.Answer(Constants.GetGifts, HeldBackendCalls.Accepted(gifts));
        _scene.Host.StepSeconds(1.2f);
    }

    /// <summary>
    /// Tells which list a GetGifts call asks for, the inbox or the gifts already sent.
    /// </summary>
    private int GiftsType(HeldBackendCalls.Held call) => (int)call.Data!["type"]!;

    [Fact]
    public void Accept_all_credits_the_inbox_gifts_says_so_and_loads_the_inbox_again()
    {
        var before = _scene.App.Profile.stars;
        var screen = Open();
        Assert.Equal(GiftTypes.GIFT_INBOX, GiftsType(_scene.Backend.Pending(Constants.GetGifts)));
        // Two gifts and one request, to show that accepting everything leaves the request alone.
        AnswerGifts([Gift("bo", 210), Gift("cy", 210), Gift("di", 200)]);

        var rows = screen.listViewFriendList.itemList.Where(r => r.isEnable).ToList();
        Assert.Equal(["Accept", "Accept", "Send"], rows.Select(r => r.rightBtnText!.Text));
        Assert.Equal((2, 1), (screen.receiveGiftCount, screen.receiveRequestGiftCount));
        Assert.False(_scene.IsOpen(ScreenType.Loader));

        _scene.Host.Tap(screen.btnGiftsAction2);
        var accept = _scene.Backend.Pending(Constants.UserGiftHandler);
        // Two of the three rows are sent: the request from "di" needs an answer of its own and is
        // not accepted here.
        Assert.Equal(2, accept.Data!.Count());
        HeldBackendCalls.Answer(accept, HeldBackendCalls.Accepted(null));
        _scene.Host.StepSeconds(0.4f);

        // Two gifts of the default quantity: 10 + 10 = 20.
        Assert.Equal(before + 20, _scene.App.Db.GetUserProfile()!.stars);
        Assert.Equal(("GIFTS", "You have accepted Gifts. \nCheck your Coins."), (_scene.Info!.title!.Text, _scene.Info.infoText.Text));
        // Counted after the reply but before the dialog closes, so the one extra call below is
        // caused by closing the dialog and not by the reply.
        var asked = _scene.Backend.Of(Constants.GetGifts).Count();
        _scene.CloseInfo();
        Assert.Equal(asked + 1, _scene.Backend.Of(Constants.GetGifts).Count());
        Assert.Equal(GiftTypes.GIFT_INBOX, GiftsType(_scene.Backend.Pending(Constants.GetGifts)));
    }

    [Fact]
    public void A_rows_button_acts_on_that_rows_own_record()
    {
        var screen = Open();
        // Both gifts come from the same sender, so a row that looked its record up by sender would
        // accept "first" instead.
        AnswerGifts([Gift("bo", 210, id: "first"), Gift("bo", 210, 15, id: "second")]);

        var second = screen.listViewFriendList.itemList.Where(r => r.isEnable).ElementAt(1);
        _scene.Host.Tap(second.rightButton!);

        var sent = _scene.Backend.Pending(Constants.UserGiftHandler).Data!;
        Assert.Equal("second", (string?)sent[0]!["_id"]);
        // The button is already off while the call is open, which keeps a second tap from sending
        // the same gift again.
        Assert.False(second.rightButton!.Interactable);
        _scene.Backend.Answer(Constants.UserGiftHandler, HeldBackendCalls.Accepted(null));
        _scene.Host.StepSeconds(0.4f);
        Assert.Equal("You have accepted a Gift. \nCheck your Coins.", _scene.Info!.infoText.Text);
    }

    [Fact]
    public void A_friend_served_already_has_a_fixed_toggle_and_the_rest_get_the_gift()
    {
        var screen = Open();
        AnswerGifts([]);
        _scene.Host.Tap(screen.btnTabGiftsSend);
        Assert.Equal(GiftTypes.GIFT_SENT, GiftsType(_scene.Backend.Pending(Constants.GetGifts)));
        // The sent list arrives before the friends, and it decides whose toggle will be fixed:
        // here only friend-2.
        AnswerGifts([new UserGift { _id = "s", fromUserId = "me", toUserId = "friend-2", status = 210 }]);
        _scene.Backend.Answer(Constants.GetFrndsProfile, HeldBackendCalls.Accepted(Friends(3)));
        _scene.Host.StepSeconds(0.3f);

        var rows = screen.listViewFriendList.itemList.Where(r => r.isEnable).ToList();
        Assert.Equal([true, false, true], rows.Select(r => r.toggle!.Interactable));
        Assert.False(rows[1].toggle!.IsOn);
        // Toggles that can be used start switched on, so the other two are chosen without a tap.
        Assert.Equal(["friend-1", "friend-3"], screen.listViewFriendList.getSelectedFriendsIds());

        _scene.Host.Tap(screen.btnGiftsAction1);
        var gifts = _scene.Backend.Pending(Constants.UserGiftHandler).Data!;
        Assert.Equal(["friend-1", "friend-3"], gifts.Select(g => (string?)g["toUserId"]));
    }

    [Fact]
    public void With_everyone_served_the_send_button_is_off_and_select_all_hidden()
    {
        // With a limit of 10 and three served, seven are still allowed. The button is therefore
        // off because nobody is left to choose, not because of the limit.
        Definition(frndCount: 10);
        var screen = Open();
        AnswerGifts([]);
        _scene.Host.Tap(screen.btnTabGiftsSend);
        AnswerGifts(Friends(3).Select(f => new UserGift { _id = f.userId, fromUserId = "me", toUserId = f.userId, status = 210 }).ToList());
        _scene.Backend.Answer(Constants.GetFrndsProfile, HeldBackendCalls.Accepted(Friends(3)));
        _scene.Host.StepSeconds(0.3f);

        Assert.False(screen.btnGiftsAction1.Interactable);
        Assert.False(screen.toggleAll.Active);
    }

    /// <summary>
    /// What counts is the limit less the gifts already sent: 5 - 3 = 2. Choosing three sends
    /// nothing at all, not the first two; choosing two sends both.
    /// </summary>
    [Theory]
    //          frndCount  sent  selected  sends
    [InlineData(5, 5, 0, false)]   // the limit reached: the tab shows its no-data text
    [InlineData(5, 3, 3, false)]   // three chosen, two may still be served
    [InlineData(5, 3, 2, true)]
    public void The_friend_limit_caps_what_the_send_tab_offers_and_sends(int frndCount, int sent, int selected, bool sends)
    {
        Definition(frndCount);
        var screen = Open();
        AnswerGifts([]);
        _scene.Host.Tap(screen.btnTabGiftsSend);
        // These gifts went to people outside the friends list, so they use up the limit without
        // fixing any row's toggle.
        AnswerGifts(Enumerable.Range(0, sent).Select(i => new UserGift { _id = "s" + i, fromUserId = "me", toUserId = "elsewhere-" + i, status = 210 }).ToList());
        if (sent >= frndCount)
        {
            Assert.Equal(GiftsManager.NoProfileData, screen.listViewText.Text);
            Assert.True(screen.listViewTextPanel.Active);
            Assert.False(screen.btnGiftsAction1.Active);
            // At the limit the screen does not even ask for the friends.
            Assert.Empty(_scene.Backend.Of(Constants.GetFrndsProfile));
            return;
        }
        _scene.Backend.Answer(Constants.GetFrndsProfile, HeldBackendCalls.Accepted(Friends(4)));
        _scene.Host.StepSeconds(0.3f);
        var rows = screen.listViewFriendList.itemList.Where(r => r.isEnable).ToList();
        // Every row starts switched on, so the ones from index "selected" on are switched off:
        // with 2 of 4, rows 0 and 1 stay chosen.
        for (var i = selected; i < rows.Count; i++) rows[i].toggle!.IsOn = false;

        _scene.Host.Tap(screen.btnGiftsAction1);

        Assert.Equal(sends, _scene.Backend.Of(Constants.UserGiftHandler).Any());
        if (!sends) Assert.Equal(["You can send gifts to 2 more friends today."], _toasts);
    }

    [Fact]
    public void Sending_with_nobody_chosen_only_says_so()
    {
        var screen = Open();
        AnswerGifts([]);
        _scene.Host.Tap(screen.btnTabGiftsRequest);
        // The Request tab, too, loads gifts first and asks for the friends only after that reply.
        AnswerGifts([]);
        _scene.Backend.Answer(Constants.GetFrndsProfile, HeldBackendCalls.Accepted(Friends(2)));
        _scene.Host.StepSeconds(0.3f);
        // Needed because both friends start out chosen.
        screen.listViewFriendList.setAllToggle(false);

        _scene.Host.Tap(screen.btnGiftsAction1);

        Assert.Equal([GiftsManager.SelectAFriend], _toasts);
        Assert.Empty(_scene.Backend.Of(Constants.UserGiftHandler));
    }

    [Fact]
    public void With_no_friend_playing_the_request_tab_offers_to_share_and_the_screen_stays()
    {
        var screen = Open();
        AnswerGifts([]);
        _scene.Host.Tap(screen.btnTabGiftsRequest);
        AnswerGifts([]);
        _scene.Backend.Answer(Constants.GetFrndsProfile, HeldBackendCalls.Accepted(new List<UserProfile>()));
        _scene.Host.StepSeconds(0.4f);

        // An empty friends list is a successful reply, so this is an offer with a choice and not
        // the error dialog.
        var choice = (ChoiceDialogSmallTwoBtns)_scene.Stack.NodeOf(ScreenType.ChoiceDialogSmallTwoBtns)!;
        Assert.Equal("Share", choice.titleText!.Text);
        Assert.Equal(_scene.App.App.getGiftPopupMsg(), choice.msgText.Text);
        choice.onBtn1Click();
        _scene.Host.StepSeconds(0.4f);

        Assert.Equal(1, _shares);
        Assert.Contains("Gifts_App_Sharing", _scene.App.Attribution.Names);
        // Only the dialog closes after sharing; the gifts screen under it must remain.
        Assert.True(_scene.IsOpen(ScreenType.GiftsManager));
    }

    [Theory]
    [InlineData(Constants.GetGifts)]
    [InlineData(Constants.GetFrndsProfile)]
    [InlineData(Constants.UserGiftHandler)]
    public void Closing_while_a_call_is_out_leaves_nothing_on_screen_when_it_answers(int pendingApi)
    {
        var before = _scene.App.Profile.stars;
        var screen = Open();
        // Brings the screen to the point where the wanted call is the open one. GetGifts is open
        // right after opening; an accept needs one gift in the inbox; the friends' call needs the
        // Send tab with its sent list answered.
        if (pendingApi != Constants.GetGifts)
        {
            AnswerGifts(pendingApi == Constants.UserGiftHandler ? [Gift("bo", 210)] : []);
            if (pendingApi == Constants.UserGiftHandler) _scene.Host.Tap(screen.btnGiftsAction2);
            else
            {
                _scene.Host.Tap(screen.btnTabGiftsSend);
                AnswerGifts([]);
            }
        }
        // Noted while the wanted call is open, so an equal count at the end shows that the late
        // answer made the closed screen send nothing more.
        var asked = _scene.Backend.Calls.Count;

        _scene.Host.Back();   // on the loader where one is up: the screen closes with it
        _scene.Host.StepSeconds(0.4f);
        // A second Back is needed only where the first one did not already close the gifts screen.
        if (_scene.IsOpen(ScreenType.GiftsManager)) { _scene.Host.Back(); _scene.Host.StepSeconds(0.4f); }
        Assert.False(_scene.IsOpen(ScreenType.GiftsManager));
        // Each call is answered with success and data of its own kind, so the screen's success
        // path is the one tested after closing.
        _scene.Backend.Answer(pendingApi, pendingApi == Constants.GetFrndsProfile ? HeldBackendCalls.Accepted(Friends(2)) : HeldBackendCalls.Accepted(
            pendingApi == Constants.GetGifts ? new List<UserGift>() : null));
        _scene.Host.StepSeconds(1.5f);

        Assert.Null(_scene.Top);
        Assert.Equal(asked, _scene.Backend.Calls.Count);
        // The callback runs once, even where closing took two steps back.
        Assert.Equal(1, _closed);
        // An accept the server took is still credited.
        Assert.Equal(before + (pendingApi == Constants.UserGiftHandler ? 10 : 0), _scene.App.Db.GetUserProfile()!.stars);
    }

    [Fact]
    public void Opening_on_the_request_tab_signed_out_asks_to_sign_in_and_a_refusal_closes_the_screen()
    {
        _scene.Social.IsLoggedIn = false;
        Open(landOnRequest: true);
        _scene.Host.StepSeconds(0.4f);
        var dialog = (FBScreen)_scene.Stack.NodeOf(ScreenType.FBScreen)!;
        Assert.Equal("Login with Facebook to request gifts from friends.", dialog.msgText.Text);

        // Going back from the sign-in dialog counts as refusing it.
        _scene.Host.Back();
        _scene.Host.StepSeconds(0.4f);

        Assert.False(_scene.IsOpen(ScreenType.GiftsManager));
        Assert.Equal(0, _closed); // closed without its callback
        // The sign-in question comes before the loading, so a refusal leaves no gifts call behind.
        Assert.Empty(_scene.Backend.Of(Constants.GetGifts));
    }

    [Fact]
    public void A_refused_sign_in_from_another_tab_keeps_the_screen_and_the_tab_on_show_does_nothing()
    {
        _scene.Social.IsLoggedIn = false;
        var screen = Open();
        Assert.Equal(GiftTypes.GIFT_INBOX, GiftsType(_scene.Backend.Pending(Constants.GetGifts))); // the Inbox loads signed out too
        AnswerGifts([]);
        var asked = _scene.Backend.Calls.Count;
        _scene.Host.Tap(screen.btnTabGiftsInbox);
        // Tapping the tab already on show must not load it a second time.
        Assert.Equal(asked, _scene.Backend.Calls.Count);

        _scene.Host.Tap(screen.btnTabGiftsSend);
        _scene.Host.StepSeconds(0.4f);
        Assert.True(_scene.IsOpen(ScreenType.FBScreen));
        _scene.Host.Back();
        _scene.Host.StepSeconds(0.4f);

        Assert.True(_scene.IsOpen(ScreenType.GiftsManager));
        // After the refusal the panel is Inbox again, the one still on show. Left on Send, it
        // would no longer match the screen. Only a screen opened straight on the Request tab
        // closes on a refusal.
        Assert.Equal(GiftsManager.Inbox, screen.nextPanel);
    }

    [Fact]
    public void A_failed_load_shows_the_error_and_its_close_takes_the_loader_and_the_screen()
    {
        Open();
        _scene.Backend.Answer(Constants.GetGifts, HeldBackendCalls.Failed);
        _scene.Host.StepSeconds(0.3f);

        Assert.Equal((Texts.errorTitle, Texts.noInternetMsg), (_scene.Info!.title!.Text, _scene.Info.infoText.Text));
        _scene.CloseInfo();
        // Nothing is left on the stack, so closing the error also took the loader, which would
        // otherwise go on covering the screen below.
        Assert.Null(_scene.Top);
        Assert.Equal(1, _closed);
    }
}
