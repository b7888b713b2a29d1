/*
 * Holds two pop-ups about ad tracking. ATTSettingsPopup keeps two panels and swaps them by
 * position: one stands at the centre while the other is parked far to the side, and both the
 * settings button and the close buttons end in its pop. ATTFirstPopup runs a small timetable of
 * delayed steps, started by Fill and cancelled by StopSteps, which hides the banner, unblocks the
 * continue buttons and starts a pulse. Both log an analytics event when filled, and on leaving
 * both raise OnPop and then call onATTPopUpShown on the shared rules.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

public sealed class ATTSettingsPopupData
{
    public Action? onPop { get; init; }
}

public sealed class ATTFirstPopupData
{
    public Action? onPop { get; init; }
}

/// <summary>The page of the system settings that holds this app's permissions.</summary>
public static class AppSettingsPage
{
    public const string Url = "app-settings:";
}

/// <summary>
/// Tells the player that tracking is off and how to allow it: a first page, then a help page
/// with the way to the app's page in the system settings. It closes from either page.
/// </summary>
public sealed class ATTSettingsPopup : ScreenBase<ATTSettingsPopupData>
{
    /// <summary>
    /// Where the panel not in use waits. Both panels stay active, so changing pages means moving
    /// both of them; moving one alone would leave them overlapping or the screen without a panel.
    /// </summary>
    public static readonly Vector2 Parked = new(3500f, 0f);
    private readonly MonetizationServices _services;

    public ATTSettingsPopup(MonetizationServices services) : base(ScreenType.ATTSettingsPopup)
    {
        _services = services;
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 900f, 900f);
        Page(dialog, "Tracking is off",
            "Ads keep Tarvell free. Allow tracking and the ads you see will fit what you like, instead of being picked at random.");
        DialogKit.Button(dialog, "BtnConti", "Continue", 0f, -300f, Colour.FromBytes(44, 202, 144), 480f).Clicked += OnBtnContiClick;
        CloseButton(dialog, "BtnClose");

        helpDialog = DialogKit.Panel(this, 900f, 900f);
        helpDialog.Position = Parked;
        Page(helpDialog, "Allow tracking",
            "1. Open the settings.\n2. Find Tarvell.\n3. Switch on \"Allow Apps to Request to Track\".");
        DialogKit.Button(helpDialog, "BtnSettingOpen", "Open Settings", 0f, -300f, Colour.FromBytes(44, 202, 144), 480f).Clicked += OnBtnSettingOpenClick;
        CloseButton(helpDialog, "BtnSettingClose");
    }

    public Image dialog { get; }
    public Image helpDialog { get; }

    private static void Page(Image panel, string title, string text)
    {
        DialogKit.Title(panel, 330f).Text = title;
        DialogKit.Text(panel, "InfoText", 40f, 420f).Text = text;
    }

    /// <summary>
    /// Both pages share this handler, so closing from the help page does not lead back to the first
    /// one.
    /// </summary>
    private void CloseButton(Image panel, string name) =>
        DialogKit.Button(panel, name, GameIcon.Close, 370f, 370f, DialogKit.NeutralButton, 110f).Clicked += OnBtnSettingCloseClick;

    protected override Action? CloseCallbackOf(ATTSettingsPopupData record) => record.onPop;

    protected override void Fill(ATTSettingsPopupData record)
    {
        // A second showing starts on the first page again.
        dialog.Position = Vector2.Zero;
        helpDialog.Position = Parked;
        // Both panels are fitted now, since OnBtnContiClick only moves them and does no sizing.
        DialogFit.setDialogSize(dialog);
        DialogFit.setDialogSize(helpDialog);
        _services.rules.logAnalyticsEvents("ATT_Post_Shown");
    }

    public void OnBtnContiClick()
    {
        SoundController.instance?.playClickEffects();
        dialog.Position = Parked;
        helpDialog.Position = Vector2.Zero;
    }

    public void OnBtnSettingOpenClick()
    {
        SoundController.instance?.playClickEffects();
        _services.rules.logAnalyticsEvents("ATT_Post_Setting");
        // The desktop has no such page: the opener refuses the address and says so in the log.
        _services.urls.Open(AppSettingsPage.Url);
        pop();
    }

    public void OnBtnSettingCloseClick()
    {
        SoundController.instance?.playClickEffects();
        pop();
    }

    /// <summary>
    /// Goes through the close button's handler, so the back key gives the same click sound and the
    /// same reports.
    /// </summary>
    public override void OnBtnBack() => OnBtnSettingCloseClick();

    /// <summary>
    /// The shared exit of both pages. The listeners hear first, then the rules, and the screen
    /// closes last.
    /// </summary>
    public void pop()
    {
        OnPop?.Invoke();
        _services.rules.onATTPopUpShown();
        Close();
    }
}

/// <summary>
/// The explanation before the platform's tracking prompt. Nothing opens it on this platform, which
/// has no such prompt, and so nothing answers <see cref="AuthorizationTrackingReceived"/>.
/// </summary>
public sealed class ATTFirstPopup : ScreenBase<ATTFirstPopupData>
{
    public const float PulseAfter = 5f;
    public const float PulseSeconds = 2f;
    public const float BannerDelay = 0.3f;
    public const float ButtonsBlockedFor = 1f;
    public const float PopAfterAnswer = 10f;
    public static readonly Vector2 Parked = new(5500f, 0f);
    private readonly MonetizationServices _services;
    /// <summary>
    /// Delayed steps started by the current Fill, kept so that StopSteps can cancel those still
    /// pending. The pulse tween is not in this list; it belongs to btnConti.
    /// </summary>
    private readonly List<Tween> _steps = new();

    public ATTFirstPopup(MonetizationServices services) : base(ScreenType.ATTFirstPopup)
    {
        _services = services;
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 900f, 1000f);
        DialogKit.Title(dialog, 380f).Text = "Ads that fit you";
        DialogKit.Text(dialog, "InfoText", 80f, 460f).Text =
            "Ads keep Tarvell free. On the next screen you can allow tracking, so the ads you see fit what you like. You can change your mind in the settings at any time.";
        btnConti = DialogKit.Button(dialog, "BtnConti", "Continue", 0f, -290f, Colour.FromBytes(44, 202, 144), 480f);
        btnConti.Clicked += OnBtnContiClick;
        btnConti1 = DialogKit.Button(dialog, "BtnConti1", "Not now, continue", 0f, -430f, Colour.Clear, 480f);
        btnConti1.Text.FontSize = 38f;
        btnConti1.Text.Bold = false;
        btnConti1.Clicked += OnBtnContiClick;
        btnClose = DialogKit.Button(dialog, "BtnClose", GameIcon.Close, 370f, 420f, DialogKit.NeutralButton, 110f);
        btnClose.Clicked += OnBtnBack;
    }

    public Image dialog { get; }
    public ExButton btnClose { get; }
    public ExButton btnConti { get; }
    public ExButton btnConti1 { get; }

    protected override Action? CloseCallbackOf(ATTFirstPopupData record) => record.onPop;

    protected override void Fill(ATTFirstPopupData record)
    {
        dialog.Position = Vector2.Zero;
        DialogFit.setDialogSize(dialog);
        _services.rules.logAnalyticsEvents("ATT_Pre_Shown");
        // Steps left from an earlier showing must go before new ones are queued, or an old timer
        // could unblock the buttons too early.
        StopSteps();
        // The 5 s wait is a step in _steps, but the pulse it starts is a tween on the button,
        // which is why StopSteps also calls KillTweens there.
        After(PulseAfter, () => btnConti.ScaleTo(1.2f, PulseSeconds).SetEase(Ease.Punch).SetLoops(-1));
        // The delegate is bound to the banner object held at this moment, not looked up again when
        // the 0.3 s are over.
        After(BannerDelay, _services.banner.hideBanner);
        // A tap meant for the screen below must not answer the prompt.
        btnConti.Active = false;
        btnConti1.Active = false;
        After(ButtonsBlockedFor, () => btnConti.Active = true);
        After(ButtonsBlockedFor, () => btnConti1.Active = true);
    }

    /// <summary>
    /// Starts a delayed step and records it. A step started with DelayedCall directly is out of
    /// StopSteps' reach.
    /// </summary>
    private void After(float seconds, Action step) => _steps.Add(this.DelayedCall(seconds, step));

    /// <summary>
    /// Ends the timetable and the pulse. The scale is set back to one because a pulse killed midway
    /// leaves the button at whatever size it had reached.
    /// </summary>
    private void StopSteps()
    {
        foreach (var step in _steps) step.Kill();
        _steps.Clear();
        btnConti.KillTweens();
        btnConti.Scale = Vector2.One;
    }

    /// <summary>
    /// Cancels the steps before the base cleans up, so none of them acts on a screen that has been
    /// put away.
    /// </summary>
    public override void CleanUp()
    {
        StopSteps();
        base.CleanUp();
    }

    /// <summary>
    /// Only quiets the pulse and plays the click. The pop-up stays open and nothing is reported;
    /// that happens in OnBtnBack or AuthorizationTrackingReceived.
    /// </summary>
    public void OnBtnContiClick()
    {
        btnConti.KillTweens();
        btnConti.Scale = Vector2.One;
        SoundController.instance?.playClickEffects();
    }

    /// <summary>The platform prompt's answer: the pop-up steps aside and leaves a little later.</summary>
    public void AuthorizationTrackingReceived(int status)
    {
        // Moves the whole screen, not just the dialog, so the backdrop leaves the view as well.
        Position = Parked;
        OnPop?.Invoke();
        _services.rules.onATTPopUpShown();
        // The listeners and the rules have been told by now, so the delayed step calls Close alone
        // and they are not told again 10 s later.
        this.DelayedCall(PopAfterAnswer, Close);
    }

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        OnPop?.Invoke();
        _services.rules.onATTPopUpShown();
        Close();
    }
}
