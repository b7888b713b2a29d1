/*
 * Tests the ad-free subscription screen and the timed special offer on a MonetizationScene. The
 * constructor stocks the product table, and each test then opens a screen with a record whose
 * onPop raises _closed, so a close reported twice or not at all shows up in the count. For a
 * special offer the expiry date has to be stored before the screen opens, because the countdown
 * runs towards it. Time moves in two ways: host steps drive animations and delays, and the fake
 * clock drives the countdown.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

[Collection(GlobalState.Name)]
public sealed class OfferScreenTests : IDisposable
{
    private readonly MonetizationScene _scene = new();
    private int _closed;

    public OfferScreenTests()
    {
        _scene.App.Prefs.SetDate(PrefsKeys.InstallDt, _scene.App.Clock.Now.AddDays(-3));
        // The three products serve different tests: pell1 is both in the ad-free list and the
        // ad-free special offer, pell3 is the diamond offer, and pell8 appears only in the ad-free
        // list.
        _scene.App.Db.Products.Add(new IAPProductDef { productId = "pell1", name = "No Ads + 1,000 Diamonds", price = "$4.99", qty = 1000, discQty = 1500, type = 30 });
        _scene.App.Db.Products.Add(new IAPProductDef { productId = "pell3", name = "Power-Up Pack", price = "$2.99", qty = 1000, discQty = 200, type = 10 });
        _scene.App.Db.Products.Add(new IAPProductDef { productId = "pell8", name = "No Ads for a Month", price = "$1.99", type = 31 });
    }

    public void Dispose() => _scene.Dispose();

    private AdFreeSubscriptionScreen OpenAdFree(bool isPopup = false, float settle = 1.1f) =>
        _scene.Open<AdFreeSubscriptionScreen>(ScreenType.AdFreeSubscriptionScreen,
            new AdFreeSubscriptionScreenData { onPop = () => _closed++, isPopup = isPopup }, settle);

    /// <summary>A running offer window of that kind with <paramref name="secondsLeft"/> to go.</summary>
    private void OfferRunning(int type, double secondsLeft)
    {
        // Each kind of offer keeps its expiry under its own key; a type other than ADFREE falls to
        // the currency key.
        var key = type == SpecialOfferType.ADFREE ? Globals.adfreeSpExpireDtKey : Globals.currencySpExpireDtKey;
        _scene.App.Prefs.SetDate(key, _scene.App.Clock.Now.AddSeconds(secondsLeft));
    }

    /// <summary>
    /// Opened without settling, so tests see the first state, before the panel has grown in or a
    /// second has gone.
    /// </summary>
    private SpecialOfferScreen OpenOffer(int type) =>
        _scene.Open<SpecialOfferScreen>(ScreenType.SpecialOfferScreen, new SpecialOfferScreenData { onPop = () => _closed++, type = type }, 0f);

    /// <summary>
    /// Both 100 and 0 count as ad-free. The harness's own profile does not, since the next test
    /// opens the offer on it without this dialog.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    public void An_ad_free_player_is_told_so_and_closing_that_closes_the_offer_too(int isAddFree)
    {
        _scene.App.Profile.isAddFree = isAddFree;
        OpenAdFree();

        Assert.Equal(("AdFree", AdFreeSubscriptionScreen.AlreadyAdFreeText), (_scene.Info!.title!.Text, _scene.Info.infoText.Text));
        // One Back on the message empties the whole stack: the offer beneath goes with it and
        // reports its close once.
        _scene.Host.Back();

        Assert.Equal(0, _scene.Stack.stackCount);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void The_offer_shows_the_ad_free_products_and_back_closes_it_once()
    {
        var screen = OpenAdFree();

        Assert.Null(_scene.Info);
        // The diamond pack is left out, and the month comes first although it was added last, so
        // the screen does not simply follow the table's order.
        Assert.Equal([("No Ads for a Month", "$1.99"), ("No Ads + 1,000 Diamonds", "$4.99")], screen.OfferShown);
        Assert.Equal(_scene.App.Profile.stars, screen.userCoins);
        _scene.Host.Back();
        // A second Back after the close must not report it again.
        _scene.Host.Back();

        Assert.False(_scene.IsOpen(ScreenType.AdFreeSubscriptionScreen));
        Assert.Equal(1, _closed);
    }

    [Theory]
    [InlineData("BtnPrivacy", MonetizationScene.PrivacyPage)]
    [InlineData("BtnTerms", MonetizationScene.TermsPage)]
    public void Its_links_open_their_pages_a_fifth_of_a_second_later(string button, string page)
    {
        OpenAdFree();
        _scene.Host.Tap(button);
        // The two steps bracket the delay of 0.2 s: nothing is open at 0.15 s, and the page is at
        // 0.25 s.
        _scene.Host.StepSeconds(0.15f);
        Assert.Empty(_scene.Opened);
        _scene.Host.StepSeconds(0.1f);
        Assert.Equal([page], _scene.Opened);
    }

    [Fact]
    public void Over_another_dialog_it_stands_at_once_instead_of_sliding_in()
    {
        // Settles for only 0.1 s, too short for the slide: a pop-up already stands at zero, while
        // the screen opened without the flag is still on its way.
        var screen = OpenAdFree(isPopup: true, settle: 0.1f);
        Assert.Equal(0f, screen.Position.X);

        var sliding = OpenAdFreeAgainWithoutPopup();
        Assert.NotEqual(0f, sliding.Position.X);
    }

    private AdFreeSubscriptionScreen OpenAdFreeAgainWithoutPopup()
    {
        _scene.Host.Back();
        // Lets the first screen finish closing, so that the second opening starts its own slide.
        _scene.Host.StepSeconds(0.5f);
        return OpenAdFree(isPopup: false, settle: 0.1f);
    }

    [Fact]
    public void A_diamond_offer_shows_base_and_bonus_together_with_its_tag_and_price()
    {
        OfferRunning(SpecialOfferType.Currency, 600);
        var offer = OpenOffer(SpecialOfferType.Currency);

        // 1200 is the pack's quantity of 1000 plus its bonus of 200, added into one number.
        Assert.Equal(("1200", SpecialOfferScreen.MoreTag, "$2.99"), (offer.DiaQtyText.Text, offer.tagText.Text, offer.priceText.Text));
        Assert.True(offer.tagFrame.Active && offer.diaOfferLayout.Active && offer.diaIconImage.Active);
        Assert.False(offer.adfreeLayout.Active || offer.adfreeIconImage.Active);
    }

    [Fact]
    public void An_ad_free_offer_shows_its_bonus_diamonds_without_a_tag()
    {
        OfferRunning(SpecialOfferType.ADFREE, 600);
        var offer = OpenOffer(SpecialOfferType.ADFREE);

        // Here the bonus stands alone: 1500 is discQty, and the 1000 of qty is not added as it is
        // in the diamond offer.
        Assert.Equal(("1500", "$4.99"), (offer.adfreeDiaQtyText.Text, offer.priceText.Text));
        Assert.True(offer.adfreeLayout.Active && offer.adfreeIconImage.Active);
        Assert.False(offer.tagFrame.Active || offer.diaOfferLayout.Active);
    }

    /// <summary>
    /// The four frames last 0.632 s together while the clock moves 30.05 s. A countdown that added
    /// up frame lengths would still read 00:01:29; one that reads the clock has 59.95 s left and
    /// shows 59.
    /// </summary>
    [Fact]
    public void The_countdown_follows_the_wall_clock_over_uneven_frames_and_closes_the_offer_at_zero()
    {
        OfferRunning(SpecialOfferType.Currency, 90);
        var offer = OpenOffer(SpecialOfferType.Currency);
        Assert.Equal("00:01:30", offer.timeText.Text);

        // Wall-clock seconds passing per frame, whatever the frame's own length.
        foreach (var (real, frame) in new[] { (0.7, 0.016f), (12.3, 0.1f), (0.05, 0.5f), (17.0, 0.016f) })
        {
            _scene.App.Clock.Advance(TimeSpan.FromSeconds(real));
            _scene.Host.Step(1, frame);
        }
        Assert.Equal("00:00:59", offer.timeText.Text); // 30.05 s gone
        Assert.True(_scene.IsOpen(ScreenType.SpecialOfferScreen));

        // Takes the clock 0.05 s past the end. The first step shows zeros with the offer still
        // open, and the next one closes it, so zero is seen for a frame and never turns negative.
        _scene.App.Clock.Advance(TimeSpan.FromSeconds(60));
        _scene.Host.Step();
        Assert.Equal("00:00:00", offer.timeText.Text);
        Assert.Equal(0, _closed);
        _scene.Host.Step();

        Assert.Equal("00:00", offer.timeText.Text);
        Assert.False(_scene.IsOpen(ScreenType.SpecialOfferScreen));
        Assert.Equal(1, _closed);
        // More frames after the close must not call onPop again.
        _scene.Host.StepSeconds(1f);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void An_offer_without_its_product_closes_at_once()
    {
        // The window is still running, so the missing product is the only reason left for the
        // offer to close. It has reported its close by the time OpenOffer returns, without a
        // further step.
        _scene.App.Db.Products.RemoveAll(p => p.productId == "pell3");
        OfferRunning(SpecialOfferType.Currency, 600);

        OpenOffer(SpecialOfferType.Currency);

        Assert.False(_scene.IsOpen(ScreenType.SpecialOfferScreen));
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void The_offer_grows_in_after_its_short_delay()
    {
        OfferRunning(SpecialOfferType.Currency, 600);
        var offer = OpenOffer(SpecialOfferType.Currency);
        // The panel starts at scale zero during the delay and is full size within 0.6 s, compared
        // to three decimals.
        Assert.Equal(0f, offer.dialogPanel.Scale.X);

        _scene.Host.StepSeconds(0.6f);

        Assert.Equal(1f, offer.dialogPanel.Scale.X, 3);
        Assert.Equal(0f, offer.Position.X);
    }
}
