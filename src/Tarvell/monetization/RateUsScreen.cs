/*
 * Runs a rating dialog that is built once and reset by Fill for each opening. A star tap reports
 * the rating to the shared rules, then either opens a review and closes at once, or fills the
 * tapped stars and closes after a delay. The back button reports a cancel if nothing was rated.
 * The _rated flag lets one outcome through per opening, and pop is the common way out, stopping
 * the pending delay first.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>
/// The star rating asked after a good chain: five stars lead to the store's review (its own flow
/// where there is one, else the store page); fewer are only recorded. The stars take one tap.
/// </summary>
public sealed class RateUsScreen : ScreenBase<AdsPopupData>
{
    public const int StarCount = 5;
    public const float CloseDelay = 1.5f;
    public const string starSprite = "starSprite";
    public const string emptyStarSprite = "emptyStarSprite";
    private static readonly Colour Filled = Colour.FromBytes(255, 200, 60);
    private static readonly Colour Empty = Colour.FromBytes(90, 100, 140);

    private readonly MonetizationServices _services;
    private readonly List<Tween> _steps = new();
    /// <summary>
    /// Set by the first star tap or by a back press before it; cleared in Fill alone, so star taps
    /// and cancels after that report nothing.
    /// </summary>
    private bool _rated;

    public RateUsScreen(MonetizationServices services) : base(ScreenType.RateUsScreen)
    {
        _services = services;
        DialogKit.Backdrop(this);
        dialogPanel = DialogKit.Panel(this, 920f, 760f);
        titleText = DialogKit.Title(dialogPanel, 260f);
        titleText.Text = "Enjoying Tarvell?";
        msgText = DialogKit.Text(dialogPanel, "MsgText", 140f, 120f);
        msgText.Text = "Tell us with a tap on the stars.";
        var stars = new List<Image>();
        for (int i = 0; i < StarCount; i++)
        {
            // A copy made in each pass: the handlers would otherwise share the loop variable and
            // see its final value, 5.
            int number = i + 1;
            // The offsets (i - 2) * 165 centre the row: -330 for star 1, 0 for star 3 and 330 for
            // star 5.
            var star = dialogPanel.Add(new Button("Star" + number)
            {
                Size = new Vector2(150f, 150f), Position = new Vector2((i - 2) * 165f, -30f), Shape = ImageShape.Star,
            });
            star.Clicked += () => onBtnStarsClick(number);
            stars.Add(star);
        }
        starImages = stars;
        btnText = dialogPanel.Add(new Label("BtnText", "Five stars make our day!") { Size = new Vector2(800f, 70f), Position = new Vector2(0f, -200f), FontSize = 40f, Colour = DialogKit.TextColour });
        DialogKit.Button(dialogPanel, "BtnClose", GameIcon.Close, 380f, 300f, DialogKit.NeutralButton, 110f).Clicked += OnBtnBack;
        ClearStars();
    }

    public IReadOnlyList<Image> starImages { get; }
    public bool isNative { get; private set; }
    public Image dialogPanel { get; }
    public Label titleText { get; }
    public Label msgText { get; }
    public Label btnText { get; }
    public PopUp? currentObj { get; private set; }

    protected override Action? CloseCallbackOf(AdsPopupData record) => record.onPop;

    protected override void Fill(AdsPopupData record)
    {
        // A delayed close left from an earlier rating would otherwise shut the newly filled
        // dialog.
        StopSteps();
        // A record without a pop-up gets a fresh one, so that ratings and cancels have an object
        // to report. A supplied object is changed too: its type is overwritten below.
        currentObj = record.popupObj ?? new PopUp();
        currentObj.PopUpType = PopUpType.APP_REVIEW;
        isNative = record.isNative;
        _rated = false;
        ClearStars();
        DialogFit.setDialogSize(dialogPanel);
    }

    private void ClearStars()
    {
        foreach (var star in starImages)
        {
            star.Sprite = emptyStarSprite;
            star.Colour = Empty;
        }
    }

    public void onBtnStarsClick(int startNo)
    {
        if (_rated || currentObj == null) return;
        _rated = true;
        SoundController.instance?.playClickEffects();
        _services.rules.logAnalyticsEvents("NativeRate_" + startNo.ToString(CultureInfo.InvariantCulture));
        _services.rules.onNativeRatePopUpShown(currentObj, startNo);
        if (startNo >= StarCount)
        {
            if (isNative) InAppReviewAndroid.instance?.showNativeDialog(null);
            else _services.OpenStorePage();
            pop();
            return;
        }
        for (int i = 0; i < startNo && i < starImages.Count; i++)
        {
            starImages[i].Sprite = starSprite;
            starImages[i].Colour = Filled;
        }
        // Reached with fewer than five stars. The step is kept so that leaving early, refilling or
        // cleaning up can kill it before it calls pop.
        _steps.Add(this.DelayedCall(CloseDelay, pop));
    }

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        // After a rating the dialog is only on its way out: leaving early records no cancel.
        if (!_rated && currentObj != null)
        {
            _rated = true;
            _services.rules.onNativeRatePopUpCancel(currentObj);
        }
        pop();
    }

    public void pop()
    {
        // Comes first so that a back press during the delay closes the dialog once, not again when
        // the delay ends.
        StopSteps();
        OnPop?.Invoke();
        Close();
    }

    public override void CleanUp()
    {
        StopSteps();
        base.CleanUp();
    }

    private void StopSteps()
    {
        foreach (var step in _steps) step.Kill();
        _steps.Clear();
    }
}
