/*
 * Builds the shop screen once and refills its list whenever products may have changed. Fill
 * announces the scene, hides the ad banner, starts listening for loaded videos and calls loadShop,
 * which reads the stored products or, when there are none, waits behind a loader for a refresh.
 * Products become Rows through RowOf, and a button press finds its product again by id in
 * iapProducts. Returning from a video or from the ad-free offer runs loadShop again. The event
 * subscription lasts until CleanUp or OnDestroyed, whichever comes first.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Social.Lists;

namespace Tarvell.Monetization;

public sealed class ShopData
{
    /// <summary>
    /// Handed on by CloseCallbackOf; null when the opener has nothing to run as the shop closes.
    /// </summary>
    public Action? onPop { get; init; }

    /// <summary>Opened from the end of a game; kept for callers, it changes nothing here.</summary>
    public bool isFromLevelEnd { get; init; }
}

/// <summary>
/// The shop: the diamond balance over a list of the products, with a row of free diamonds for a
/// video while one can be shown. The video row pays through the rewarded-video screen; the ad-free
/// rows open the ad-free offer; nothing else is bought here.
/// </summary>
public sealed class ShopManager : ScreenBase<ShopData>
{
    public const string SceneName = "SHOP";
    public const string EmptyShopTitle = "SHOP";
    public const string EmptyShopText = "Currently, No Items are available for sale.";
    public const string AdFreeRowText = "Ad Free";
    public const string UnknownPriceText = "Buy";
    public const string NoPurchasesNotice = "Purchases are not available in this build";
    /// <summary>
    /// Both banner colours go with the same sprite, which ShopPictures paints white: this red marks
    /// the video row, the purple below marks tagged packs.
    /// </summary>
    public static readonly Colour FreeBannerColour = new(253f / 255f, 21f / 255f, 21f / 255f, 1f);
    public static readonly Colour PackBannerColour = new(151f / 255f, 92f / 255f, 182f / 255f, 1f);
    /// <summary>
    /// Twelve rows of 180 make 2160, more than the 1380 high scroll view can show at once.
    /// </summary>
    private const int PoolSize = 12;

    private readonly MonetizationServices _services;
    /// <summary>
    /// One delegate held for the screen's life, so that subscribe and unSubscribe are given the
    /// same object.
    /// </summary>
    private readonly Action _onVideoAdLoaded;
    /// <summary>
    /// True between subscribing and unsubscribing. It keeps a second Fill from adding a second
    /// subscription, which would run the handler twice for each event.
    /// </summary>
    private bool _listening;

    public ShopManager(MonetizationServices services) : base(ScreenType.ShopManager)
    {
        _services = services;
        _onVideoAdLoaded = onVideoAdLoadedEvent;
        Size = ScreenCanvas.Size;
        Add(new Image("Background") { Size = Size, Gradient = GradientDirection.Vertical, Colour = Colour.FromBytes(34, 40, 72), SecondColour = Colour.FromBytes(14, 16, 30), RaycastTarget = true });
        Add(new Label("Title", "SHOP") { Size = new Vector2(600f, 120f), Position = new Vector2(0f, 800f), FontSize = 84f, Bold = true, Colour = DialogKit.TitleColour });
        var back = Add(new ExButton("BtnBack", GameIcon.Back, 120f, 110f) { Position = new Vector2(-440f, 800f), Colour = DialogKit.NeutralButton });
        back.Clicked += OnBtnBack;
        var balance = Add(new Image("Balance") { Size = new Vector2(460f, 110f), Position = new Vector2(0f, 650f), Shape = ImageShape.RoundedRect, CornerRadius = 55f, Colour = Colour.FromBytes(24, 28, 52) });
        balance.Add(new Image("BalanceDiamond") { Size = new Vector2(80f, 80f), Position = new Vector2(-160f, 0f), Shape = ImageShape.Diamond, Colour = Colour.White, Sprite = ShopPictures.diamondSprite });
        starText = balance.Add(new Label("StarText") { Size = new Vector2(320f, 90f), Position = new Vector2(40f, 0f), FontSize = 60f, Bold = true, Alignment = TextAlignment.Left });

        listViewShop = Add(new ListViewManager("ListViewShop", new ScrollView("ScrollRect", 1000f, 1380f) { Movement = ScrollMovement.Elastic },
            ListRowTemplates.Pool(PoolSize, ShopRow), ShopRow) { isLeaderBoard = false });
        listViewShop.Position = new Vector2(0f, -110f);
        listViewMask = listViewShop.scrollRect;
    }

    public ListViewManager listViewShop { get; }
    public Label starText { get; }
    public Node listViewMask { get; }

    public string diamondSprite => ShopPictures.diamondSprite;
    public string freeBannerSprite => ShopPictures.freeBannerSprite;
    public string adfreeSprite => ShopPictures.adfreeSprite;
    public string adfreeRightSprite => ShopPictures.adfreeRightSprite;
    public string VideoAdSprite => ShopPictures.VideoAdSprite;
    public string videoBtnSprite => ShopPictures.videoBtnSprite;
    public string buyBtnSprite => ShopPictures.buyBtnSprite;
    /// <summary>
    /// May be replaced at construction, even by an empty list: pack rows then carry no picture key.
    /// </summary>
    public IReadOnlyList<string> leftImageSprites { get; init; } = ShopPictures.leftImageSprites;

    /// <summary>
    /// Replaced as a whole at each load, in stored order. Sorting for display happens on a copy in
    /// populateLVShop.
    /// </summary>
    public List<IAPProductDef> iapProducts { get; private set; } = new();
    /// <summary>
    /// True from the refresh request until its answer arrives or the loader is popped. An answer
    /// that finds it false is dropped.
    /// </summary>
    public bool waitingForResponse { get; private set; }
    public bool isFromLevelEnd { get; private set; }

    /// <summary>The rows as last built, in list order.</summary>
    public List<ListViewItemDesc> Rows { get; } = new();

    protected override Action? CloseCallbackOf(ShopData record) => record.onPop;

    protected override void Fill(ShopData record)
    {
        _services.rules.currentScene(SceneName);
        _services.banner.hideBanner();
        isFromLevelEnd = record.isFromLevelEnd;
        if (!_listening)
        {
            EventBusManager.subscribe(EvtType.VideoAdLoaded, _onVideoAdLoaded);
            _listening = true;
        }
        loadShop();
    }

    /// <summary>
    /// Passing null asks only for what is stored, and the result is used at once. The second call
    /// below passes a callback instead, and its return value is ignored, because
    /// onProductsRefreshed reads the stored list again.
    /// </summary>
    public void loadShop()
    {
        iapProducts = _services.rules.getInAppProductListFromLocal(null);
        if (iapProducts.Count > 0)
        {
            populateLVShop();
            updateStars();
            return;
        }
        // Nothing stored: wait for the fresh list, which the core always answers.
        waitingForResponse = true;
        // The flag and the loader both come before the request: an answer given inside the call
        // itself would otherwise be dropped by the flag check, or find no loader to remove.
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData { onPop = onLoaderPopAtStart });
        _services.rules.getInAppProductListFromLocal(onProductsRefreshed);
    }

    private void onLoaderPopAtStart()
    {
        // Leaving the loader gives up the shop as well. Clearing the flag makes a later answer
        // return early instead of filling a screen that has closed.
        waitingForResponse = false;
        OnPop?.Invoke();
        Close();
    }

    private void onProductsRefreshed(int status, object? result)
    {
        if (!waitingForResponse) return;
        waitingForResponse = false;
        // Neither status nor result is looked at: the stored list decides, so a failed refresh
        // with nothing stored ends in the same empty-shop dialog as a successful one without
        // products.
        iapProducts = _services.rules.getInAppProductListFromLocal(null);
        if (iapProducts.Count > 0)
        {
            populateLVShop();
            updateStars();
            ScreensManager.instance?.popScreen(ScreenType.Loader);
            return;
        }
        // The loader stays beneath this dialog until the player dismisses it; the callback then
        // removes the loader and closes the shop, since there is nothing to return to.
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = EmptyShopTitle, infoText = EmptyShopText, showOppsImage = true, textAlignment = TextAlignment.Bottom,
            onPop = () =>
            {
                OnPop?.Invoke();
                ScreensManager.instance?.popScreen(ScreenType.Loader);
                Close();
            },
        });
    }

    public void populateLVShop()
    {
        // OrderBy is stable, so products with equal iapOrder keep their stored order.
        var products = iapProducts.OrderBy(p => p.iapOrder).ToList();
        Rows.Clear();
        // Index of the next pack picture, passed by reference so that it carries over from row to
        // row. It starts at 0 on each rebuild, so an unchanged list gets the same pictures again.
        int picture = 0;
        foreach (var product in products)
            Rows.Add(RowOf(product, ref picture));
        // The list is told the row count first, then given one addItem per row, then
        // itemsCompleted; the count has to match the number of rows added.
        listViewShop.initListviewManager(Rows.Count, false);
        listViewShop.OnRightBtnClick.AddListener(lvShopBtnClickHandler);
        foreach (var row in Rows) listViewShop.addItem(row);
        listViewShop.itemsCompleted();
    }

    /// <summary>
    /// Sets what the row types share, then lets the product type override it. The common part fills
    /// the quantity, the diamond and the ids; null names and ids become empty strings.
    /// </summary>
    private ListViewItemDesc RowOf(IAPProductDef product, ref int picture)
    {
        // The invariant culture fixes the separators whatever the device language: a quantity of
        // 12500 reads "12,500". The product id in hiddenField1 is the value that
        // lvShopBtnClickHandler needs to find the product.
        var row = new ListViewItemDesc
        {
            leftText2 = product.name ?? "",
            leftText1 = product.qty.ToString("n0", CultureInfo.InvariantCulture),
            rightImage1Sprite = diamondSprite,
            hiddenField1 = product.productId ?? "",
            hiddenField2 = product.type.ToString(CultureInfo.InvariantCulture),
            rightBtnColor = Colour.White,
            leftBannerSprite = null,
            notiImageStatus = false,
            notiText = "",
        };
        switch (product.type)
        {
            case IAPProductType.VIDEOAD:
                // No caption is needed, as the video button's picture has a play sign painted on
                // it. The quantity from the common part stays, showing the free diamonds.
                row.rightBtnText = "";
                row.rightBtnSprite = videoBtnSprite;
                row.leftImage1Sprite = VideoAdSprite;
                row.leftBannerSprite = freeBannerSprite;
                row.leftBannerColor = FreeBannerColour;
                row.leftBannerText = product.tag ?? "";
                row.leftImageMaskStatus = false;
                break;
            case IAPProductType.ADFREE or IAPProductType.ADFREE_1_MONTH:
                // Replaces the quantity, which says nothing for an ad-free product; the check mark
                // below likewise takes the place of the diamond.
                row.leftText1 = AdFreeRowText;
                // A product whose store price is not known still gets a caption, "Buy", instead of
                // an empty button.
                row.rightBtnText = string.IsNullOrEmpty(product.localPrice) ? UnknownPriceText : product.localPrice;
                row.rightBtnSprite = buyBtnSprite;
                row.leftImage1Sprite = adfreeSprite;
                row.rightImage1Sprite = adfreeRightSprite;
                row.leftImageMaskStatus = false;
                break;
            default:
                row.rightBtnText = product.localPrice ?? "";
                row.rightBtnSprite = buyBtnSprite;
                // The two count checks belong together: with an empty list, indexing would fail
                // here and the remainder on the next line would divide by zero.
                row.leftImage1Sprite = leftImageSprites.Count > 0 ? leftImageSprites[picture] : null;
                // Only pack rows advance the index. With three pictures, the order pack, pack,
                // ad-free, pack, pack takes pictures 0, 1, none, 2 and 0.
                if (leftImageSprites.Count > 0) picture = (picture + 1) % leftImageSprites.Count;
                // Without a tag the banner sprite remains null, as set in the common part.
                if (!string.IsNullOrEmpty(product.tag))
                {
                    row.leftBannerSprite = freeBannerSprite;
                    row.leftBannerColor = PackBannerColour;
                    row.leftBannerText = product.tag;
                }
                row.leftImageMaskStatus = true;
                break;
        }
        return row;
    }

    public void lvShopBtnClickHandler(string btnText, string id)
    {
        SoundController.instance?.playClickEffects();
        // An id that matches no product gives null, which falls to the default case and shows the
        // notice. Should two products share an id, the first in stored order wins.
        var product = iapProducts.FirstOrDefault(p => p.productId == id);
        switch (product?.type)
        {
            case IAPProductType.VIDEOAD:
                ScreensManager.instance?.pushScreen(ScreenType.VideoAd, new VideoAdData { adPlacement = AdPlacements.Shop, onPop = onVideoAdPop });
                break;
            // Covers the whole enum range between the two values, so it relies on their numeric
            // order: a type inserted between them opens the ad-free offer too.
            case >= IAPProductType.ADFREE and <= IAPProductType.ADFREE_12_MONTH:
                // Closing the offer runs loadShop, so that the list is read again in case the
                // offer changed it.
                ScreensManager.instance?.pushScreen(ScreenType.AdFreeSubscriptionScreen, new AdFreeSubscriptionScreenData { onPop = loadShop, isPopup = false });
                break;
            default:
                // Nothing is sold here; a price tap that answered nothing would read as a broken button.
                ShowNotice(NoPurchasesNotice);
                break;
        }
    }

    private void ShowNotice(string text)
    {
        // A notice still showing is removed first, so that repeated taps do not stack texts on the
        // same spot.
        if (FindChild("ShopNotice") is Notification shown) shown.Destroy();
        var notice = Add(new Notification("ShopNotice") { Position = new Vector2(0f, -860f) });
        // The 2 seconds count from this call and include the 0.5 second fade-in; another 0.5
        // second fade-out follows, after which the notice destroys itself.
        notice.show(text, 2);
    }

    public void onVideoAdPop(bool isGiveReward)
    {
        // Payment comes before the label update, which reads the balance from the profile. The
        // explicit updateStars also covers a reload that finds no stored products, where loadShop
        // does not refresh the label itself.
        VideoForReward.PayIfEarned(isGiveReward, _services.rules.giveReward, null);
        updateStars();
        loadShop();
    }

    /// <summary>A video became ready: the list gains its free row.</summary>
    public void onVideoAdLoadedEvent()
    {
        // With a video row already listed there is nothing to add, and a rebuild for every loaded
        // video would be wasted work.
        if (!iapProducts.Any(p => p.type == IAPProductType.VIDEOAD)) loadShop();
    }

    /// <summary>
    /// Reads 0 while there is no user profile; 1234 shows as "1,234".
    /// </summary>
    public void updateStars() => starText.Text = (Globals.userProfile?.stars ?? 0).ToString("n0", CultureInfo.InvariantCulture);

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        OnPop?.Invoke();
        Close();
        listViewShop.Clear();
    }

    public override void CleanUp()
    {
        // Both CleanUp and OnDestroyed come here; the later of the two finds _listening false and
        // does nothing. A subscription left behind would let a loaded video call loadShop on a
        // discarded screen.
        StopListening();
        base.CleanUp();
    }

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }

    private void StopListening()
    {
        if (!_listening) return;
        EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _onVideoAdLoaded);
        _listening = false;
    }

    /// <summary>A shop row: picture, amount and name, a banner on the picture, the diamond and the button.</summary>
    public static ListviewItem ShopRow()
    {
        // Lays out an empty row; RowOf's values are meant for these parts. The picture and its
        // mask share one centre, the 140 wide picture lying inside the 150 wide circle.
        var size = new Vector2(ListRowTemplates.RowWidth, 180f);
        var text = Colour.FromBytes(236, 240, 250);
        var rightButton = new Button("RightButton") { Size = new Vector2(230f, 110f), Position = new Vector2(345f, 0f), Shape = ImageShape.RoundedRect, CornerRadius = 34f };
        var rightBtnText = rightButton.Add(new Label("RightBtnText") { Size = rightButton.Size, FontSize = 44f, Bold = true, Colour = text });
        // The banner, badge, mask and diamond start inactive because not every row uses them.
        var banner = new Image("LeftBannerImage") { Size = new Vector2(150f, 44f), Position = new Vector2(-380f, 62f), Shape = ImageShape.RoundedRect, CornerRadius = 16f, Rotation = 8f, Active = false };
        var bannerText = banner.Add(new Label("LeftBannerText") { Size = banner.Size - new Vector2(20f, 8f), FontSize = 26f, Bold = true, Colour = text });
        var noti = new Image("NotiImage") { Size = new Vector2(50f, 50f), Position = new Vector2(440f, 52f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(230, 70, 80), Active = false };
        var notiText = noti.Add(new Label("NotiText") { Size = noti.Size, FontSize = 28f, Bold = true, Colour = text });
        var background = new Image("BackgroundImage") { Size = size, Shape = ImageShape.RoundedRect, CornerRadius = 30f, Colour = Colour.FromBytes(52, 62, 104) };
        var mask = new Image("LeftImageMask") { Size = new Vector2(150f, 150f), Position = new Vector2(-375f, 0f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(36, 44, 78), Active = false };
        var picture = new Image("LeftImage") { Size = new Vector2(140f, 140f), Position = new Vector2(-375f, 0f), Shape = ImageShape.Diamond, Colour = Colour.White, PreserveAspect = true };
        var amount = new Label("LeftText1") { Size = new Vector2(360f, 70f), Position = new Vector2(-100f, 28f), FontSize = 54f, Bold = true, Alignment = TextAlignment.Left, Colour = DialogKit.TitleColour };
        var name = new Label("LeftText2") { Size = new Vector2(360f, 50f), Position = new Vector2(-100f, -36f), FontSize = 34f, Alignment = TextAlignment.Left, Colour = Colour.FromBytes(170, 180, 210) };
        var diamond = new Image("RightImage") { Size = new Vector2(60f, 60f), Position = new Vector2(160f, 0f), Shape = ImageShape.Diamond, Colour = Colour.White, Active = false };
        // Drawn in this order on the row's background: the banner and the badge over the picture.
        foreach (var part in new Node[] { mask, picture, banner, amount, name, diamond, rightButton, noti }) background.Add(part);
        // Names each part for the list to fill. The button fills two slots, rightButton and
        // rightBtnImage, being both the thing pressed and the image that takes the button's
        // sprite.
        var slots = new RowSlots
        {
            Size = size,
            backgroundImage = background,
            leftImageMask = mask,
            leftImage = picture,
            leftBannerImage = banner,
            leftBannerText = bannerText,
            leftText1 = amount,
            leftText2 = name,
            rightImage = diamond,
            rightButton = rightButton,
            rightBtnText = rightBtnText,
            rightBtnImage = rightButton,
            notiImage = noti,
            notiText = notiText,
        };
        // ShopRow is passed as a delegate, not called, so the item holds the means to make another
        // row like itself without recursion here.
        return new ListviewItem("Row", ShopRow, slots);
    }
}
