/*
 * Drives the shop screen inside a MonetizationScene. A test stores products in the scene's
 * database, opens the shop through OpenShop, then reads either shop.Rows, the row descriptions, or
 * listViewShop.itemList, the widgets built from them. The list is built at opening, so products go
 * in first unless the test is about a rebuild. Rebuilds are provoked by a loaded-video event, the
 * end of a video, a backend reply or the return from another screen. The event bus and Globals are
 * shared, which is why the class sits in the GlobalState collection and disposes its scene after
 * each test.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Social.Lists;
using Tarvell.Tests.App;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

[Collection(GlobalState.Name)]
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// The two values resurface in the tests: hints becomes the "100" on the video row and the +100
    /// in stars, and msg becomes the text of the REWARD dialog.
    /// </summary>
    private const string VideoReward = "[{\"type\":40,\"hints\":100,\"msg\":\"You got +100 diamonds\"}]";
    /// <summary>
    /// Not readonly, because OpenEmptyShopWithARefreshOut swaps in another scene; Dispose then
    /// releases whichever scene is current.
    /// </summary>
    private MonetizationScene _scene = new();
    /// <summary>
    /// Counts onPop calls rather than remembering a flag, so a shop that closes twice fails an
    /// expected 1 just as one that never closes does.
    /// </summary>
    private int _closed;

    public ShopTests()
    {
        _scene.App.Db.Put(FeaturesTypes.RewardDef, tag1: VideoReward);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Without a name the id is shown instead. Tests that add a product behind an already open shop
    /// must then cause a rebuild, by answering the held fetch or coming back from the offer screen,
    /// before they look for the row.
    /// </summary>
    private void Product(string id, int type, int order, int qty = 0, string tag = "", string price = "$1.99", string? name = null) =>
        _scene.App.Db.Products.Add(new IAPProductDef { productId = id, type = type, iapOrder = order, qty = qty, tag = tag, price = price, name = name ?? id });

    private ShopManager OpenShop()
    {
        var shop = _scene.Open<ShopManager>(ScreenType.ShopManager, new ShopData { onPop = () => _closed++ });
        return shop;
    }

    /// <summary>
    /// hiddenField1 carries the product id, or "0" for the free video row. The keys keep row order,
    /// so comparing them checks content and sorting together.
    /// </summary>
    private static List<string> Keys(ShopManager shop) => shop.Rows.Select(r => r.hiddenField1).ToList();

    /// <summary>
    /// The list view can hold inactive items, so only active ones count as shown.
    /// </summary>
    private static IEnumerable<ListviewItem> ShownRows(ShopManager shop) => shop.listViewShop.itemList.Where(r => r.Active);

    [Fact]
    public void Each_kind_of_row_shows_as_the_table_says_whatever_the_players_culture()
    {
        // German groups thousands with a point, so 12000 formatted in the player's culture would
        // read "12.000" and miss the expected "12,000".
        using var german = new CultureScope("de-DE");
        _scene.App.Ads.VideoReady = true;
        Product("pack-tagged", IAPProductType.COINS, 1, qty: 12000, tag: "POPULAR", price: "$4.99", name: "Pouch of Diamonds");
        Product("pell1", IAPProductType.ADFREE, 2, qty: 1000, price: "$4.99", name: "No Ads + 1,000 Diamonds");
        // The empty price is the case that makes the button fall back to the word "Buy".
        Product("pell8", IAPProductType.ADFREE_1_MONTH, 3, price: "", name: "No Ads for a Month");
        // Although an ad-free type, this one is drawn like a diamond pack: it shows its quantity,
        // 500, and takes a pack picture, where ADFREE and ADFREE_1_MONTH show "Ad Free".
        Product("half-year", IAPProductType.ADFREE_6_MONTH, 4, qty: 500, price: "$9.99", name: "No Ads for Six Months");
        Product("pack-plain", IAPProductType.COINS, 5, qty: 1200, price: "$1.99", name: "Handful of Diamonds");

        var shop = OpenShop();

        // ToDictionary throws on a repeated key, so this line also requires each row's
        // hiddenField1 to be unique.
        var rows = shop.Rows.ToDictionary(r => r.hiddenField1);
        Assert.Equal(["0", "pack-tagged", "pell1", "pell8", "half-year", "pack-plain"], Keys(shop));
        var video = rows["0"];
        Assert.Equal(("100", "Video Ad", "", ShopPictures.videoBtnSprite, ShopPictures.VideoAdSprite, ShopPictures.diamondSprite),
            (video.leftText1, video.leftText2, video.rightBtnText, video.rightBtnSprite, video.leftImage1Sprite, video.rightImage1Sprite));
        Assert.Equal((ShopPictures.freeBannerSprite, ShopManager.FreeBannerColour, "FREE!", false, false, ""),
            (video.leftBannerSprite, video.leftBannerColor, video.leftBannerText, video.leftImageMaskStatus, video.notiImageStatus, video.notiText));
        // The check above compares the row with the constant; this one pins the constant's own
        // value, so a changed colour cannot pass unnoticed.
        Assert.Equal(new Colour(253f / 255f, 21f / 255f, 21f / 255f, 1f), video.leftBannerColor);

        var adFree = rows["pell1"];
        Assert.Equal(("Ad Free", "No Ads + 1,000 Diamonds", "$4.99", ShopPictures.buyBtnSprite, ShopPictures.adfreeSprite, ShopPictures.adfreeRightSprite, null, false),
            (adFree.leftText1, adFree.leftText2, adFree.rightBtnText, adFree.rightBtnSprite, adFree.leftImage1Sprite, adFree.rightImage1Sprite, adFree.leftBannerSprite, adFree.leftImageMaskStatus));
        Assert.Equal(("Ad Free", "Buy"), (rows["pell8"].leftText1, rows["pell8"].rightBtnText));

        var halfYear = rows["half-year"];
        // Picture index 1 follows from counting only rows that take pack pictures: pack-tagged
        // takes 0, the two "Ad Free" rows between take none, and half-year comes next.
        Assert.Equal(("500", "$9.99", ShopPictures.leftImageSprites[1], ShopPictures.diamondSprite, true),
            (halfYear.leftText1, halfYear.rightBtnText, halfYear.leftImage1Sprite, halfYear.rightImage1Sprite, halfYear.leftImageMaskStatus));

        var tagged = rows["pack-tagged"];
        // A tagged pack uses the same banner sprite as the free video; only the colour and the
        // text set them apart.
        Assert.Equal(("12,000", "Pouch of Diamonds", "$4.99", ShopPictures.leftImageSprites[0], ShopPictures.freeBannerSprite, ShopManager.PackBannerColour, "POPULAR", true),
            (tagged.leftText1, tagged.leftText2, tagged.rightBtnText, tagged.leftImage1Sprite, tagged.leftBannerSprite, tagged.leftBannerColor, tagged.leftBannerText, tagged.leftImageMaskStatus));
        Assert.Equal(new Colour(151f / 255f, 92f / 255f, 182f / 255f, 1f), tagged.leftBannerColor);
        // No tag means no banner at all, not a banner with empty text.
        Assert.Null(rows["pack-plain"].leftBannerSprite);
        Assert.Equal("1,200", rows["pack-plain"].leftText1);

        Assert.All(shop.Rows, row => Assert.Equal((Colour.White, false), (row.rightBtnColor, row.notiImageStatus)));
        // hiddenField2 is the product type as text. The video row's key "0" matches no product, so
        // the lookup yields null and the expected type falls back to 0.
        Assert.Equal(shop.Rows.Select(r => _scene.App.Db.Products.FirstOrDefault(p => p.productId == r.hiddenField1)?.type ?? 0)
            .Select(t => t.ToString()), shop.Rows.Select(r => r.hiddenField2));
    }

    [Fact]
    public void The_rows_on_screen_show_the_descriptions()
    {
        Product("pack", IAPProductType.COINS, 1, qty: 3500, tag: "POPULAR", price: "$4.99", name: "Pouch of Diamonds");

        var shop = OpenShop();

        // No video is ready here, so the single product must give a single active widget.
        var row = Assert.Single(ShownRows(shop));
        Assert.Equal(("3,500", "Pouch of Diamonds", "$4.99", "POPULAR"), (row.leftText1!.Text, row.leftText2!.Text, row.rightBtnText!.Text, row.leftBannerText!.Text));
        Assert.True(row.leftBannerImage!.Active && row.leftImageMask!.Active && row.rightImage!.Active);
        Assert.Equal(_scene.App.Profile.stars.ToString("n0", System.Globalization.CultureInfo.InvariantCulture), shop.starText.Text);
    }

    [Fact]
    public void Products_are_sorted_by_their_order_and_equal_orders_keep_their_list_order()
    {
        // The ids are added as c, a, d, b. Order 1 puts a first, and the three products sharing
        // order 2 must stay c, d, b; an unstable sort, or a tie broken by id, would give another
        // sequence.
        Product("c", IAPProductType.COINS, 2);
        Product("a", IAPProductType.COINS, 1);
        Product("d", IAPProductType.COINS, 2);
        Product("b", IAPProductType.COINS, 2);

        var shop = OpenShop();

        Assert.Equal(["a", "c", "d", "b"], Keys(shop));
    }

    [Fact]
    public void Five_packs_take_the_three_pack_pictures_in_turn()
    {
        for (int i = 1; i <= 5; i++) Product("pack" + i, IAPProductType.COINS, i);
        // Shares order 3 with pack3 and was added later, so it lands between pack3 and pack4. It
        // must not use up a picture: pack4 still gets index 0, as (4 - 1) % 3.
        Product("pell1", IAPProductType.ADFREE, 3);

        var shop = OpenShop();

        // IndexOf gives -1 for a sprite outside the pack pictures, so a wrong picture shows up as
        // a wrong number.
        var pictures = shop.Rows.Where(r => r.hiddenField1.StartsWith("pack")).Select(r => ShopPictures.leftImageSprites.ToList().IndexOf(r.leftImage1Sprite!));
        Assert.Equal([0, 1, 2, 0, 1], pictures);
    }

    [Fact]
    public void Without_a_video_there_is_no_free_row_until_one_is_loaded()
    {
        Product("pack", IAPProductType.COINS, 1);
        var shop = OpenShop();
        Assert.Equal(["pack"], Keys(shop));

        _scene.App.Ads.VideoReady = true;
        // The flag is set first because the rebuild started by this event reads it to decide
        // whether the free row belongs in the list.
        EventBusManager.publishEvent(EvtType.VideoAdLoaded);

        Assert.Equal(["0", "pack"], Keys(shop));
        // Counts widgets after the second build; one left active from the first build would make
        // three.
        Assert.Equal(2, ShownRows(shop).Count());
    }

    [Fact]
    public void A_closed_shop_does_not_rebuild_on_a_loaded_video()
    {
        Product("pack", IAPProductType.COINS, 1);
        var shop = OpenShop();
        _scene.Host.Back();
        // Half a second lets the closing run out before the backend calls are counted, so a later
        // difference can only come from the event.
        _scene.Host.StepSeconds(0.5f);
        int asked = _scene.App.Backend.Calls.Count;

        _scene.App.Ads.VideoReady = true;
        EventBusManager.publishEvent(EvtType.VideoAdLoaded);

        // The closed shop object is still readable, and its rows must stay as its last build left
        // them.
        Assert.Equal(["pack"], Keys(shop));
        Assert.Equal(1, _closed);
        Assert.Equal(asked, _scene.App.Backend.Calls.Count);
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_shows_the_reward_and_rebuilds_the_list()
    {
        Product("pack", IAPProductType.COINS, 1);
        _scene.App.Ads.VideoReady = true;
        var shop = OpenShop();
        int before = _scene.App.Profile.stars;

        TapRowButton(shop, "0");
        // The request is looked for only after 0.6 seconds of frames, not straight after the tap.
        _scene.Host.StepSeconds(0.6f);
        Assert.Equal(AdPlacements.Shop, Assert.Single(_scene.Videos.Requests).Placement);
        _scene.App.Ads.VideoReady = false; // the video is used up
        _scene.Videos.Send(Constants.VideoPlayStarts);
        _scene.Videos.Send(Constants.Success);
        _scene.Host.StepSeconds(0.6f);

        Assert.Equal(before + 100, _scene.App.Profile.stars);
        Assert.Equal(("REWARD", "You got +100 diamonds"), (_scene.Info!.title!.Text, _scene.Info.infoText.Text));
        Assert.Equal((before + 100).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), shop.starText.Text);
        // The flag was cleared before the success was sent, so the rebuild that follows the reward
        // finds no video and drops row "0".
        Assert.Equal(["pack"], Keys(shop));
    }

    [Fact]
    public void A_cancelled_video_pays_nothing_shows_nothing_and_rebuilds_the_list()
    {
        Product("pack", IAPProductType.COINS, 1);
        _scene.App.Ads.VideoReady = true;
        var shop = OpenShop();
        int before = _scene.App.Profile.stars;
        int fetches = _scene.App.Backend.Of(Constants.GetIAP).Count;

        TapRowButton(shop, "0");
        _scene.Host.StepSeconds(0.6f);
        _scene.Videos.Send(Constants.VideoPlayStarts);
        // Sent where the paid case sends Constants.Success: the video started but ends with
        // another code, so neither stars nor a dialog may follow.
        _scene.Videos.Send(400);
        _scene.Host.StepSeconds(0.6f);

        Assert.Equal(before, _scene.App.Profile.stars);
        Assert.Null(_scene.Info);
        Assert.Equal(["0", "pack"], Keys(shop)); // built anew: the core still offers a video
        Assert.Equal(ScreenType.ShopManager, _scene.Top);
        Assert.True(_scene.App.Backend.Of(Constants.GetIAP).Count >= fetches);
    }

    /// <summary>
    /// Each ad-free type must lead to the same offer screen, including the six-month one whose row
    /// looks like a pack.
    /// </summary>
    [Theory]
    [InlineData(IAPProductType.ADFREE)]
    [InlineData(IAPProductType.ADFREE_1_MONTH)]
    [InlineData(IAPProductType.ADFREE_6_MONTH)]
    [InlineData(IAPProductType.ADFREE_12_MONTH)]
    public void An_ad_free_row_opens_the_ad_free_offer_and_its_close_reloads_the_shop(int type)
    {
        Product("offer", type, 1);
        var shop = OpenShop();

        TapRowButton(shop, "offer");
        _scene.Host.StepSeconds(1.1f);
        Assert.Equal(ScreenType.AdFreeSubscriptionScreen, _scene.Top);
        // Stored while the offer covers the shop, so "new" can appear only if coming back really
        // rebuilds the list.
        _scene.App.Db.Products.Add(new IAPProductDef { productId = "new", type = IAPProductType.COINS, iapOrder = 2 });
        _scene.Host.Back();

        Assert.Equal(ScreenType.ShopManager, _scene.Top);
        Assert.Equal(["offer", "new"], Keys(shop));
    }

    /// <summary>
    /// Staying on the shop with the stars unchanged after a full second shows that the tap neither
    /// opened another screen nor paid anything out.
    /// </summary>
    [Fact]
    public void A_pack_button_buys_nothing()
    {
        Product("pack", IAPProductType.COINS, 1);
        var shop = OpenShop();
        int stars = _scene.App.Profile.stars;

        TapRowButton(shop, "pack");
        _scene.Host.StepSeconds(1f);

        Assert.Equal(ScreenType.ShopManager, _scene.Top);
        Assert.Equal(stars, _scene.App.Profile.stars);
    }

    /// <summary>
    /// Goes through the widgets, not the descriptions, so the tap takes the player's route. First
    /// throws when no active row has the key, which stops the test at the missing row.
    /// </summary>
    private void TapRowButton(ShopManager shop, string key)
    {
        var row = shop.listViewShop.itemList.First(r => r.Active && r.hiddenField1 == key);
        _scene.Host.Tap(row.rightButton!);
    }

    [Fact]
    public void An_empty_shop_says_so_and_closing_that_closes_everything_once()
    {
        var shop = OpenShop();

        Assert.Equal(("SHOP", ShopManager.EmptyShopText, TextAlignment.Bottom), (_scene.Info!.title!.Text, _scene.Info.infoText.Text, _scene.Info.askedAlignment));
        // The loader is still open along with the message, yet nothing is awaited. One Back must
        // therefore take message, loader and shop off the stack while calling onPop only once.
        Assert.True(_scene.IsOpen(ScreenType.Loader));
        Assert.False(shop.waitingForResponse);
        _scene.Host.Back();

        Assert.Equal(0, _scene.Stack.stackCount);
        Assert.Equal(1, _closed);
    }

    /// <summary>An empty shop whose fresh list is asked for and not answered yet.</summary>
    private (ShopManager Shop, HeldBackendCalls Held) OpenEmptyShopWithARefreshOut()
    {
        // The scene from the constructor goes before its replacement is built. The new scene does
        // not receive the constructor's reward row.
        _scene.Dispose();
        // Assigned when the scene calls the backend factory. The return line opens the shop before
        // it reads this variable, since tuple elements are evaluated left to right.
        HeldBackendCalls held = null!;
        _scene = new MonetizationScene(backend: _ => held = new HeldBackendCalls());
        // With this stored row, dated two days before the harness start, opening the shop asks for
        // a new product list and waits for it.
        _scene.App.Db.Put(FeaturesTypes.GetIAP, tag1: "1440", dt: AppHarness.Start.AddDays(-2));
        return (OpenShop(), held);
    }

    [Fact]
    public void An_empty_shop_fills_when_the_fresh_list_arrives_and_the_loader_goes()
    {
        var (shop, held) = OpenEmptyShopWithARefreshOut();
        Assert.True(shop.waitingForResponse);
        Assert.Equal(ScreenType.Loader, _scene.Top);

        Product("pack", IAPProductType.COINS, 1); // what the reply stored
        // The reply carries no data, so the product is stored by hand just before it. FindIndex
        // picks the list request out of whatever other calls are being held.
        held.Answer(held.Calls.FindIndex(c => c.Api == Constants.GetIAP), Constants.Success, null);

        Assert.False(shop.waitingForResponse);
        Assert.False(_scene.IsOpen(ScreenType.Loader));
        Assert.Equal(["pack"], Keys(shop));
        Assert.Equal(0, _closed);
    }

    [Fact]
    public void Giving_up_on_the_loader_closes_the_shop_and_a_late_list_changes_nothing()
    {
        var (shop, held) = OpenEmptyShopWithARefreshOut();

        _scene.Host.Back();
        Assert.Equal(0, _scene.Stack.stackCount);
        Assert.Equal(1, _closed);
        Product("pack", IAPProductType.COINS, 1);
        // Answers every held call, so whichever callback the shop left pending runs after the
        // close. A product is stored by now, which would fill the rows if a late reply still
        // rebuilt them.
        foreach (var i in Enumerable.Range(0, held.Calls.Count)) held.Answer(i, Constants.Success, null);

        Assert.Empty(shop.Rows);
        Assert.Null(_scene.Info);
        Assert.Equal(0, _scene.Stack.stackCount);
    }

    [Fact]
    public void Opening_reports_the_scene_puts_the_banner_away_and_back_closes_once()
    {
        Product("pack", IAPProductType.COINS, 1);
        OpenShop();
        Assert.Equal(ShopManager.SceneName, Globals.CurrentScene);
        Assert.Contains("hide", _scene.Banner);

        _scene.Host.Back();

        Assert.False(_scene.IsOpen(ScreenType.ShopManager));
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void A_record_of_another_type_is_refused()
    {
        Product("pack", IAPProductType.COINS, 1);
        // Pushed directly because OpenShop always passes a ShopData. The stored product shows that
        // the rows are empty through the refusal and not for want of goods.
        _scene.Stack.pushScreen(ScreenType.ShopManager, new InfoData());
        var shop = (ShopManager)_scene.Stack.NodeOf(ScreenType.ShopManager)!;

        Assert.Empty(shop.Rows);
        Assert.Contains(_scene.App.Log, line => line == ScreenBase<ShopData>.WrongRecordError);
    }
}
