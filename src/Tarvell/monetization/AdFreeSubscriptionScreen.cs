/*
 * Shows the ad-free products with their store prices, plus buttons to the privacy policy and the
 * terms. The constructor builds the nodes once, among them a fixed set of offer rows; Fill then
 * loads a showing: it reads the profile, writes the product list into the rows and hides the rows
 * left over. A player whose profile is ad-free gets an info dialog on top, and closing that dialog
 * closes this screen too. Both ways out call OnPop before Close, so the opener's callback runs
 * first.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

public sealed class AdFreeSubscriptionScreenData
{
    public Action? onPop { get; init; }

    /// <summary>Opened over another dialog: it stands at once, without its slide-in.</summary>
    public bool isPopup { get; init; }
}

/// <summary>
/// The ad-free offer with its prices and the links to the privacy policy and the terms. A player
/// who is ad-free already is told so, and the screen closes with that message.
/// </summary>
public sealed class AdFreeSubscriptionScreen : ScreenBase<AdFreeSubscriptionScreenData>
{
    public const float LinkDelay = 0.2f;
    /// <summary>
    /// Seconds after Fill at which a pop-up showing is put in its final place.
    /// </summary>
    public const float StandAfter = 0.05f;
    public const string AlreadyAdFreeText = "You already are a VIP AdFree Player.";
    /// <summary>
    /// Rows are built once for this many products; a fourth product in the list would not be shown.
    /// </summary>
    private const int MaxOfferRows = 3;

    private readonly MonetizationServices _services;
    /// <summary>
    /// Index i here shows product i of the list, so the order of adding sets the order on screen.
    /// </summary>
    private readonly List<(Node Row, Label Name, Label Price)> _offerRows = new();

    public AdFreeSubscriptionScreen(MonetizationServices services) : base(ScreenType.AdFreeSubscriptionScreen)
    {
        _services = services;
        Size = ScreenCanvas.Size;
        Add(new Image("Backdrop") { Size = Size, Gradient = GradientDirection.Vertical, Colour = Colour.FromBytes(44, 30, 78), SecondColour = Colour.FromBytes(14, 12, 30), RaycastTarget = true });
        dialog = DialogKit.Panel(this, 960f, 1500f);
        DialogKit.Title(dialog, 640f).Text = "NO ADS";
        var icon = dialog.Add(new Image("AdFreeIcon") { Position = new Vector2(0f, 420f) });
        PopUpIcons.Apply(icon, PopUpIcons.adFreeSprite);
        var benefits = DialogKit.Text(dialog, "Benefits", 170f, 220f);
        benefits.Text = "Play without banners and without ads between games.\nRewarded videos stay, for when you want them.";
        for (int i = 0; i < MaxOfferRows; i++)
        {
            // Rows stand 120 apart and are 100 high, which leaves gaps of 20: their centres are at
            // -40, -160 and -280.
            var row = dialog.Add(new Image("OfferRow" + i) { Size = new Vector2(820f, 100f), Position = new Vector2(0f, -40f - i * 120f), Shape = ImageShape.RoundedRect, CornerRadius = 30f, Colour = Colour.FromBytes(56, 68, 116) });
            var name = row.Add(new Label("OfferName") { Size = new Vector2(560f, 90f), Position = new Vector2(-110f, 0f), FontSize = 40f, Alignment = TextAlignment.Left, Colour = DialogKit.TextColour });
            var price = row.Add(new Label("OfferPrice") { Size = new Vector2(220f, 90f), Position = new Vector2(280f, 0f), FontSize = 44f, Bold = true, Alignment = TextAlignment.Right, Colour = DialogKit.TitleColour });
            _offerRows.Add((row, name, price));
        }
        infoText = dialog.Add(new Label("InfoText")
        {
            Size = new Vector2(860f, 160f), Position = new Vector2(0f, -420f), FontSize = 34f, WordWrap = true, RichText = true,
            Colour = Colour.FromBytes(190, 196, 220),
            Text = "Prices are set by the store and may include taxes. By going ad-free you agree to our <b>Privacy Policy</b> and our <b>Terms of Service</b>.",
        });
        var privacy = DialogKit.Button(dialog, "BtnPrivacy", "Privacy Policy", -220f, -580f, DialogKit.NeutralButton, 400f);
        privacy.Text.FontSize = 40f;
        privacy.Clicked += OnBtnPrivacyClick;
        var terms = DialogKit.Button(dialog, "BtnTerms", "Terms of Service", 220f, -580f, DialogKit.NeutralButton, 400f);
        terms.Text.FontSize = 40f;
        terms.Clicked += onBtnTermsClick;
        DialogKit.Button(dialog, "BtnClose", GameIcon.Close, 400f, 670f, DialogKit.NeutralButton, 110f).Clicked += OnBtnBack;
    }

    public Image dialog { get; }
    public Label infoText { get; }
    /// <summary>
    /// A copy of the profile's stars taken in Fill, 0 without a profile; it does not follow later
    /// changes.
    /// </summary>
    public int userCoins { get; private set; }

    /// <summary>The offer's rows as shown: product name and price text.</summary>
    public IEnumerable<(string Name, string Price)> OfferShown =>
        _offerRows.Where(row => row.Row.Active).Select(row => (row.Name.Text, row.Price.Text));

    protected override Action? CloseCallbackOf(AdFreeSubscriptionScreenData record) => record.onPop;

    protected override void Fill(AdFreeSubscriptionScreenData record)
    {
        userCoins = Globals.userProfile?.stars ?? 0;
        DialogFit.setDialogSize(dialog);
        ShowOffer();
        // Zero or more counts as ad-free here. Without a profile, BannerRule.NotAdFree stands in
        // for the missing value.
        if ((Globals.userProfile?.isAddFree ?? BannerRule.NotAdFree) >= 0)
        {
            // The offer stays filled underneath while the message is up. Its onPop ends this
            // screen, so the message needs no answer beyond being closed.
            ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
            {
                title = "AdFree", infoText = AlreadyAdFreeText, showOppsImage = false, textAlignment = TextAlignment.Center,
                onPop = () =>
                {
                    OnPop?.Invoke();
                    Close();
                },
            });
            return;
        }
        if (record.isPopup)
            this.DelayedCall(StandAfter, () =>
            {
                // The running slide is stopped before the position is set, or its next step would
                // move the screen away again. Y keeps its value.
                this.KillTweens();
                Position = new Vector2(0f, Position.Y);
            });
    }

    /// <summary>
    /// Copies the product list into the rows. A failing lookup is logged and treated as an empty
    /// list, so the screen still opens, with its links but without offers.
    /// </summary>
    private void ShowOffer()
    {
        List<IAPProductDef> offer;
        try
        {
            offer = _services.rules.getIAPSubscriptionProductList();
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
            offer = new List<IAPProductDef>();
        }
        for (int i = 0; i < _offerRows.Count; i++)
        {
            var (row, name, price) = _offerRows[i];
            // With two products, rows 0 and 1 are switched on and row 2 off. Switching off matters
            // because a row keeps its text from an earlier showing, and OfferShown reads active
            // rows.
            bool shown = i < offer.Count;
            row.Active = shown;
            if (!shown) continue;
            name.Text = offer[i].name ?? "";
            price.Text = offer[i].localPrice ?? "";
        }
    }

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        OnPop?.Invoke();
        Close();
    }

    public void OnBtnPrivacyClick() => OpenLater(_services.appSettings().privacyPolicyUrl);

    public void onBtnTermsClick() => OpenLater(_services.appSettings().termsUrl);

    /// <summary>
    /// The address is read from the settings at the click and kept by the delayed call, so a
    /// settings change during the 0.2 s wait does not alter which page opens.
    /// </summary>
    private void OpenLater(string url)
    {
        SoundController.instance?.playClickEffects();
        this.DelayedCall(LinkDelay, () => _services.urls.Open(url));
    }
}
