/*
 * Shows one time-limited offer, either diamonds or ad-free play with bonus diamonds, in a dialog
 * whose nodes the constructor builds and Fill only adjusts. Fill looks the offer up through the
 * shared rules, switches on the matching layout, starts the countdown and grows the panel in. From
 * then on OnUpdate drives StepCountdown for as long as run is set. A missing offer, the close
 * button and the end of the countdown all lead to pop, which stops the counting, tells the
 * listeners and closes the screen.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

public sealed class SpecialOfferScreenData
{
    public Action? onPop { get; init; }

    /// <summary>A <see cref="SpecialOfferType"/>: 10 the ad-free offer with bonus diamonds, 20 the diamond offer.</summary>
    public int type { get; init; }
}

/// <summary>
/// A special offer while its window runs: what it holds, its price and the time left, counted on
/// the wall clock. It closes itself when the time is up.
/// </summary>
public sealed class SpecialOfferScreen : ScreenBase<SpecialOfferScreenData>
{
    public const string MoreTag = "20% More";
    public const float GrowSeconds = 0.464f;
    public const float GrowDelay = 0.033f;

    private readonly MonetizationServices _services;

    public SpecialOfferScreen(MonetizationServices services) : base(ScreenType.SpecialOfferScreen)
    {
        _services = services;
        DialogKit.Backdrop(this);
        dialogPanel = DialogKit.Panel(this, 900f, 1000f);
        titleText = DialogKit.Title(dialogPanel, 390f);
        timeText = dialogPanel.Add(new Label("TimeText") { Size = new Vector2(600f, 80f), Position = new Vector2(0f, 290f), FontSize = 52f, Bold = true, Colour = Colour.FromBytes(255, 120, 120) });

        diaOfferLayout = dialogPanel.Add(new Node("DiaOfferLayout") { Position = new Vector2(0f, 20f), Size = new Vector2(800f, 400f) });
        diaIconImage = diaOfferLayout.Add(new Image("DiaIcon") { Position = new Vector2(0f, 60f) });
        // The with expression resizes a copy, so the shared diamondSprite keeps its own size for
        // other users.
        PopUpIcons.Apply(diaIconImage, PopUpIcons.diamondSprite with { Size = new Vector2(240f, 240f) });
        DiaQtyText = diaOfferLayout.Add(new Label("DiaQtyText") { Size = new Vector2(700f, 110f), Position = new Vector2(0f, -140f), FontSize = 90f, Bold = true, Colour = DialogKit.TitleColour });
        tagFrame = dialogPanel.Add(new Image("TagFrame") { Size = new Vector2(300f, 90f), Position = new Vector2(250f, 170f), Rotation = 12f, Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = Colour.FromBytes(235, 72, 82) });
        tagText = tagFrame.Add(new Label("TagText") { Size = tagFrame.Size, FontSize = 44f, Bold = true });

        adfreeLayout = dialogPanel.Add(new Node("AdfreeLayout") { Position = new Vector2(0f, 20f), Size = new Vector2(800f, 400f) });
        adfreeIconImage = adfreeLayout.Add(new Image("AdfreeIcon") { Position = new Vector2(-160f, 40f) });
        PopUpIcons.Apply(adfreeIconImage, PopUpIcons.adFreeSprite);
        adfreeLayout.Add(new Label("Plus", "+") { Size = new Vector2(100f, 100f), Position = new Vector2(0f, 40f), FontSize = 90f, Bold = true });
        var bonusIcon = adfreeLayout.Add(new Image("BonusDiaIcon") { Position = new Vector2(160f, 40f) });
        PopUpIcons.Apply(bonusIcon, PopUpIcons.diamondSprite with { Size = new Vector2(200f, 200f) });
        adfreeDiaQtyText = adfreeLayout.Add(new Label("AdfreeDiaQtyText") { Size = new Vector2(400f, 110f), Position = new Vector2(160f, -140f), FontSize = 80f, Bold = true, Colour = DialogKit.TitleColour });

        var priceFrame = dialogPanel.Add(new Image("PriceFrame") { Size = new Vector2(440f, 130f), Position = new Vector2(0f, -330f), Shape = ImageShape.RoundedRect, CornerRadius = 50f, Colour = Colour.FromBytes(44, 202, 144) });
        priceText = priceFrame.Add(new Label("PriceText") { Size = priceFrame.Size, FontSize = 58f, Bold = true });
        DialogKit.Button(dialogPanel, "BtnClose", GameIcon.Close, 370f, 420f, DialogKit.NeutralButton, 110f).Clicked += OnBtnBack;
    }

    public Image dialogPanel { get; }
    public Label titleText { get; }
    public Label timeText { get; }
    public Label DiaQtyText { get; }
    public Label adfreeDiaQtyText { get; }
    public Label priceText { get; }
    public Label tagText { get; }
    public Image tagFrame { get; }
    public Node adfreeLayout { get; }
    public Node diaOfferLayout { get; }
    public Image adfreeIconImage { get; }
    public Image diaIconImage { get; }

    /// <summary>
    /// True only from the point in Fill where the countdown is ready until pop.
    /// </summary>
    public bool run { get; private set; }
    public float time { get; private set; }
    public DateTime lastTime { get; private set; }
    public IAPProductDef? offerIap { get; private set; }
    public int offerType { get; private set; }

    protected override Action? CloseCallbackOf(SpecialOfferScreenData record) => record.onPop;

    protected override void Fill(SpecialOfferScreenData record)
    {
        // Cleared before the lookup, so a missing offer leaves the countdown stopped.
        run = false;
        offerType = record.type;
        offerIap = _services.rules.getIAPSpecialOffer(offerType);
        if (offerIap is not { } offer)
        {
            pop();
            return;
        }
        // Only Currency picks the diamond layout; any other type gets the ad-free one.
        bool diamonds = offerType == SpecialOfferType.Currency;
        titleText.Text = diamonds ? "DIAMOND OFFER" : "NO ADS OFFER";
        tagFrame.Active = diamonds;
        tagText.Text = diamonds ? MoreTag : "";
        diaOfferLayout.Active = diaIconImage.Active = diamonds;
        adfreeLayout.Active = adfreeIconImage.Active = !diamonds;
        // The total includes the extra: qty 100 with discQty 20 reads 120. The ad-free layout
        // shows discQty alone.
        DiaQtyText.Text = (offer.qty + offer.discQty).ToString(CultureInfo.InvariantCulture);
        adfreeDiaQtyText.Text = offer.discQty.ToString(CultureInfo.InvariantCulture);
        priceText.Text = offer.localPrice ?? "";

        // The result is dropped, but the call must stay ahead of the next line, so that any change
        // it makes to the expiry time is what the countdown starts from.
        _services.rules.doShowSpecialOfferIcon();
        time = Globals.specialOfferExpiryTime;
        lastTime = _services.clock.Now;
        timeText.Text = HomeUIManager.CountdownText(time);
        run = true;

        // A growth left from an earlier showing would keep changing the scale, so it is killed
        // first. The fitted scale is read before the panel shrinks to zero; read afterwards, the
        // tween's target would be zero and the dialog would stay invisible.
        dialogPanel.KillTweens();
        dialogPanel.Scale = Vector2.One;
        DialogFit.setDialogSize(dialogPanel);
        Position = new Vector2(0f, Position.Y);
        var size = dialogPanel.Scale;
        dialogPanel.Scale = Vector2.Zero;
        dialogPanel.ScaleTo(size, GrowSeconds).SetEase(Ease.OutBack).SetDelay(GrowDelay);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (run) StepCountdown();
    }

    /// <summary>
    /// Subtracts the clock time since the last step, not deltaTime, so a 30 s gap between updates
    /// takes off 30 s at once. With 0.01 s left and a 0.02 s step, time becomes -0.01 now; the next
    /// update finds it no longer above zero, shows 00:00 and closes.
    /// </summary>
    private void StepCountdown()
    {
        var now = _services.clock.Now;
        if (time > 0f)
        {
            time -= (float)(now - lastTime).TotalSeconds;
            timeText.Text = HomeUIManager.CountdownText(time);
        }
        else
        {
            timeText.Text = "00:00";
            pop();
        }
        lastTime = now;
    }

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        pop();
    }

    /// <summary>
    /// Stops the countdown before the listeners run, so no later update can step it and pop a
    /// second time.
    /// </summary>
    public void pop()
    {
        run = false;
        OnPop?.Invoke();
        Close();
    }
}
