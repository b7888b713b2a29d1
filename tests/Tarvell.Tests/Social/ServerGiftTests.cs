/*
 * Checks how a server gift is looked up, offered, claimed and credited, from the button down to
 * the stored profile row. Offer queues a reply and starts the look-up; a claim test then queues a
 * second reply and presses the button. Finish waits for the latest request and runs frames, after
 * which the tests read the button, the top screen, the database and the requests the server
 * received. Replies must be queued before the call that uses them, and the player starts with 300
 * diamonds.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Tests.App;
using Tarvell.Tests.Backend;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.Social;

/// <summary>The profile's server gift through the real backend client to a fake backend over sockets.</summary>
[Collection(GlobalState.Name)]
public sealed class ServerGiftTests : IAsyncLifetime
{
    private BackendHarness _backend = null!;
    private KorvoBackendCalls _calls = null!;
    private AppHarness _app = null!;
    private readonly HeadlessHost _host = new();
    private ScreensManagerNode _stack = null!;
    private GiftManager _gift = null!;

    public Task InitializeAsync()
    {
        _backend = BackendHarness.Start();
        // The client is fetched through a function at the time of use, so the calls go to the
        // harness started just above.
        _calls = new KorvoBackendCalls(() => _backend.Client);
        _app = new AppHarness(backend: _ => _calls);
        _app.App.setupUserProfile();
        _app.Profile.stars = 300;
        // The callback hands over the stack and adds the gift node under the loaded root; both
        // fields are null until it has run.
        HomeStack.Load(_host, _app.Prefs, new HomeStack.NoBanner(), HomeScene.GenericDialogs, (stack, root) =>
        {
            _stack = stack;
            _gift = root.Add(new GiftManager(() => _app.App));
        });
        _host.Step();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        // The harness put its own player and clock into static state, which would otherwise carry
        // over into the next test class.
        Globals.ResetToDefaults(SystemClock.Instance);
    }

    private ScreensManager Stack => _stack.Manager;

    /// <summary>
    /// LastRequest must already be set, so call this after something was sent. The half second of
    /// frames lets the loader close and a dialog open.
    /// </summary>
    private async Task Finish()
    {
        await _backend.FinishAsync(_calls.LastRequest!);
        _host.StepSeconds(0.5f);
    }

    private async Task Offer(FakeReply reply)
    {
        _backend.Server.Enqueue(reply);
        _gift.init();
        // The button must be hidden while the look-up is still out, also when an earlier look-up
        // has been made.
        Assert.False(_gift.giftBtn.Active);
        await Finish();
    }

    /// <summary>
    /// The amounts are raw JSON text, so "\"50\"" is a quoted string that still counts as 50, while
    /// zero, a negative number and null offer nothing.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("-5", false)]
    [InlineData("1", true)]
    [InlineData("50", true)]
    [InlineData("\"50\"", true)]
    [InlineData("null", false)]
    public async Task The_button_shows_only_for_a_gift_of_some_amount(string amount, bool shown)
    {
        await Offer(FakeReply.Envelope(100, amount));

        Assert.Equal(shown, _gift.giftBtn.Active);
        // Single also proves that one look-up leads to one request, not several.
        var asked = _backend.Server.Received.Single();
        Assert.Equal(("/api/miscMgr", "GetSysGift", ""), (asked.Path, asked.Field("apiSubType"), asked.Field("data")));
    }

    [Fact]
    public async Task A_refused_or_failed_look_up_shows_no_button()
    {
        await Offer(FakeReply.Envelope(0, "50"));
        Assert.False(_gift.giftBtn.Active);
        // The second look-up runs on the same node, so a dropped connection is tested after a
        // refusal.
        await Offer(FakeReply.Hangup());
        Assert.False(_gift.giftBtn.Active);
    }

    /// <summary>
    /// A gift of 1 stands for the ad-free reward and leaves the diamonds alone, while 50 gives 300
    /// + 50 = 350. In the last row 300 + 2147483647 exceeds an int, so the whole gift is turned
    /// down although the server granted it.
    /// </summary>
    public static TheoryData<string, FakeReply, int, int, string, string> Claims => new()
    {
        // case, claim reply, gift amount, diamonds after (from 300), dialog title, dialog text
        { "claimed", FakeReply.Envelope(100, "100"), 50, 350, "GIFT", "You have been rewarded with +50 diamonds" },
        { "ad-free claimed", FakeReply.Envelope(100, "100"), 1, 300, "AdFree", "Congratulations! AdFree Activated" },
        { "not claimed", FakeReply.Envelope(100, "0"), 50, 300, "GIFT", Texts.noInternetMsg },
        { "no result", FakeReply.Envelope(100, "null"), 50, 300, "GIFT", Texts.noInternetMsg },
        { "refused", FakeReply.Envelope(0, "100"), 50, 300, "GIFT", Texts.noInternetMsg },
        { "no reply", FakeReply.Hangup(), 50, 300, "GIFT", Texts.noInternetMsg },
        { "more than the balance can hold", FakeReply.Envelope(100, "100"), int.MaxValue, 300, "GIFT", GiftManager.RefusedGiftMsg },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public async Task A_claim_credits_only_what_the_server_gave(string kind, FakeReply claim, int amount, int stars, string title, string text)
    {
        await Offer(FakeReply.Envelope(100, amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        _backend.Server.Enqueue(claim);

        _host.Tap(_gift.giftBtn);
        _host.Step();
        // The claim reply has not been processed yet, so the loader must be on top; after Finish
        // it must be gone from the whole stack.
        Assert.Equal(ScreenType.Loader.ToString(), Stack.screenStack[^1].Name);
        await Finish();

        var dialog = (InfoDialog)Stack.NodeOf(ScreenType.InfoDialog)!;
        Assert.Equal(ScreenType.InfoDialog.ToString(), Stack.screenStack[^1].Name);
        Assert.Equal((title, text), (dialog.title!.Text, dialog.infoText.Text));
        Assert.DoesNotContain(Stack.screenStack, s => s.Name == nameof(ScreenType.Loader));
        Assert.False(_gift.giftBtn.Active);
        // Reading the row back from the database proves the credit was saved, not just shown.
        var stored = _app.Db.GetUserProfile()!;
        Assert.Equal(stars, stored.stars);
        var adFree = kind == "ad-free claimed";
        Assert.Equal(adFree ? (100, 30, "2050-01-01") : (-100, 0, DateText.DefaultDay), (stored.isAddFree, stored.adFreeSubType, stored.adFreeExpiryDt));
        Assert.Equal(("/api/miscMgr", "AvailSysGift"), (_backend.Server.Received[^1].Path, _backend.Server.Received[^1].Field("apiSubType")));
    }

    [Fact]
    public async Task A_second_press_while_the_claim_is_out_sends_no_second_claim()
    {
        await Offer(FakeReply.Envelope(100, "50"));
        // The reply is held until release is set, which keeps the claim open during the extra
        // presses.
        var release = new TaskCompletionSource();
        _backend.Server.Enqueue(FakeReply.Envelope(100, "100").When(release.Task));

        _gift.onBtnGiftClick();
        var claim = _calls.LastRequest!;
        // The handler is called directly and then the button is tapped, so neither path can start
        // another claim.
        _gift.onBtnGiftClick();
        _host.Tap(_gift.giftBtn);
        release.SetResult();
        await _backend.FinishAsync(claim);
        _host.StepSeconds(0.5f);

        // Two requests are the look-up and one claim; a second claim would make three and could
        // credit the gift twice.
        Assert.Equal(2, _backend.Server.Received.Count);
        Assert.Same(claim, _calls.LastRequest);
        Assert.Equal(350, _app.Db.GetUserProfile()!.stars);
    }

    [Fact]
    public async Task A_look_up_answered_after_the_screen_was_destroyed_does_nothing()
    {
        var release = new TaskCompletionSource();
        _backend.Server.Enqueue(FakeReply.Envelope(100, "50").When(release.Task));
        _gift.init();
        var lookUp = _calls.LastRequest!;

        // The node is destroyed and a frame passes before the reply is released, so the answer
        // arrives for a screen that no longer exists.
        _gift.Destroy();
        _host.Step();
        release.SetResult();
        await _backend.FinishAsync(lookUp);

        Assert.True(_gift.IsDestroyed);
        Assert.False(_gift.giftBtn.Active);
    }
}
