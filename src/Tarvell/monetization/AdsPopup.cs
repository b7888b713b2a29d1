/*
 * Shows one promotional request (sign in, rate, share or go ad-free), records the player's answer
 * with the rules service and then runs the matching action. Fill resets the state for each
 * showing; OK records the answer and, after a short delay, RunAction branches on the pop-up's
 * type. A share that carries a reward goes on: ShareGame marks the reward as pending, and a return
 * from the background or a timer brings up the Claim button, which pays it. Delayed steps go
 * through After, so StopPending can cancel them before the screen is filled again or cleaned up.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Social.Sharing;

namespace Tarvell.Monetization;

/// <summary>The record of the promotional and the rating pop-ups.</summary>
public sealed class AdsPopupData
{
    public Action? onPop { get; init; }

    /// <summary>The store's own review flow is there to use.</summary>
    public bool isNative { get; init; }

    /// <summary>
    /// Null is replaced in Fill by a new PopUp, so the showing still has an object to record the
    /// answer in.
    /// </summary>
    public PopUp? popupObj { get; init; }
}

/// <summary>
/// The promotional pop-up: sign in, rate the game, share it (with diamonds for the first share)
/// or go ad-free. It shows the core's texts with the kind's picture, reports the answer to the
/// core and carries out the chosen action. OK acts once per showing.
/// </summary>
public sealed class AdsPopup : ScreenBase<AdsPopupData>
{
    public const float ActionDelay = 0.2f;
    /// <summary>
    /// Seconds after the share at which Claim appears even if the app was not sent to the
    /// background.
    /// </summary>
    public const float ClaimAfter = 4f;
    public const int DefaultRewardQty = 250;
    private const float SpinSeconds = 10f;

    private readonly MonetizationServices _services;
    /// <summary>
    /// Stays null until the pause event is subscribed to, so it doubles as the mark that the
    /// subscription exists.
    /// </summary>
    private AppLifecycle? _lifecycle;
    /// <summary>
    /// The delayed calls of this showing, at most two: the action after OK and the claim timer.
    /// </summary>
    private readonly List<Tween> _steps = new();
    /// <summary>
    /// Set by the first OK or cancel of a showing; after that, no other answer is recorded.
    /// </summary>
    private bool _answered;
    /// <summary>
    /// Stops a second payment in the same showing, and keeps a later return from the background
    /// from bringing Claim back.
    /// </summary>
    private bool _claimed;

    public AdsPopup(MonetizationServices services) : base(ScreenType.AdsPopup)
    {
        _services = services;
        DialogKit.Backdrop(this);
        dialogPanel = DialogKit.Panel(this, 900f, 1120f);
        titleText = DialogKit.Title(dialogPanel, 440f);
        iconImage = dialogPanel.Add(new Image("IconImage") { Position = new Vector2(0f, 200f) });
        rewardedShareLayout = dialogPanel.Add(new Node("RewardedShareLayout") { Position = new Vector2(0f, 200f), Size = new Vector2(400f, 300f) });
        spinnerImageRect = rewardedShareLayout.Add(new Image("Spinner") { Size = new Vector2(360f, 360f), Shape = ImageShape.Glow, Colour = Colour.FromBytes(255, 214, 92).WithAlpha(0.45f) });
        // Six centred bars at 0, 30, up to 150 degrees. Each sticks out on both sides of the
        // centre, so together they look like twelve rays.
        for (int ray = 0; ray < 6; ray++)
            spinnerImageRect.Add(new Image("Ray" + ray) { Size = new Vector2(380f, 34f), Rotation = ray * 30f, Shape = ImageShape.RoundedRect, CornerRadius = 17f, Colour = Colour.FromBytes(255, 214, 92).WithAlpha(0.22f) });
        var diamond = rewardedShareLayout.Add(new Image("Diamond") { Position = new Vector2(-70f, 0f) });
        PopUpIcons.Apply(diamond, PopUpIcons.diamondSprite);
        rewardQtyText = rewardedShareLayout.Add(new Label("RewardQty") { Size = new Vector2(260f, 110f), Position = new Vector2(120f, 0f), FontSize = 76f, Bold = true, Alignment = TextAlignment.Left });
        msgText = DialogKit.Text(dialogPanel, "MsgText", -50f, 200f);
        shareBtn = DialogKit.Button(dialogPanel, "BtnOk", "", 0f, -270f, Colour.FromBytes(44, 202, 144), 560f);
        btnText = shareBtn.Text;
        shareBtn.Clicked += onBtnOKClick;
        // Claim stands at the same place as OK, so the two must not be active together; Fill and
        // ShowClaim switch them.
        claimBtn = DialogKit.Button(dialogPanel, "BtnClaim", "Claim", 0f, -270f, Colour.FromBytes(255, 160, 60), 560f);
        claimBtn.Clicked += onBtnClaimClick;
        noThanksBtn = DialogKit.Button(dialogPanel, "BtnNoThanks", "No, thanks", 0f, -430f, Colour.Clear, 420f);
        noThanksBtn.Text.FontSize = 40f;
        noThanksBtn.Text.Bold = false;
        noThanksBtn.Clicked += OnBtnBack;
    }

    public PopUp? currentObj { get; private set; }
    public bool isNative { get; private set; }
    public Image dialogPanel { get; }
    public Label titleText { get; }
    public Label msgText { get; }
    public Label btnText { get; }
    public Image iconImage { get; }
    public Node rewardedShareLayout { get; }
    public Label rewardQtyText { get; }
    public Image spinnerImageRect { get; }
    public ExButton claimBtn { get; }
    public ExButton noThanksBtn { get; }
    public ExButton shareBtn { get; }
    public int rewardQty { get; private set; } = DefaultRewardQty;
    /// <summary>
    /// The share was started and the app has not gone to the background since.
    /// </summary>
    public bool isRewardPending { get; private set; }
    /// <summary>
    /// The app went to the background after the share, so Claim may appear on the return.
    /// </summary>
    public bool giveReward { get; private set; }

    /// <summary>This showing pays diamonds for the share.</summary>
    public bool offersShareReward { get; private set; }

    protected override Action? CloseCallbackOf(AdsPopupData record) => record.onPop;

    protected override void Fill(AdsPopupData record)
    {
        WatchBackground();
        currentObj = record.popupObj ?? new PopUp();
        isNative = record.isNative;
        // Must come before the new state is set: a step left from the last showing could otherwise
        // act on this one.
        StopPending();
        dialogPanel.Position = new Vector2(0f, 150f);
        titleText.Text = currentObj.Title ?? "";
        msgText.Text = currentObj.Message ?? "";
        btnText.Text = currentObj.BtnOkText ?? "";
        rewardedShareLayout.Active = false;
        claimBtn.Active = false;
        iconImage.Active = true;
        noThanksBtn.Active = true;
        shareBtn.Active = true;
        isRewardPending = false;
        giveReward = false;
        offersShareReward = false;
        _answered = false;
        _claimed = false;
        // Runs after the resets above because a rewarded share overrides them: it hides the icon,
        // blanks the message and sets offersShareReward.
        ShowIcon(currentObj.PopUpType);
        DialogFit.setDialogSize(dialogPanel);
        Position = new Vector2(0f, Position.Y);
    }

    private void ShowIcon(string? kind)
    {
        switch (kind)
        {
            case PopUpType.FB_LOGIN: PopUpIcons.Apply(iconImage, PopUpIcons.fbSprite); break;
            case PopUpType.APP_REVIEW: PopUpIcons.Apply(iconImage, PopUpIcons.rateUsSprite); break;
            case PopUpType.ADFREE: PopUpIcons.Apply(iconImage, PopUpIcons.adFreeSprite); break;
            // The reward is looked up in the guard. If it was claimed before or none is defined,
            // the case does not match and the default share picture is used.
            case PopUpType.SHARE when ShareReward() is { } reward: ShowShareReward(reward); break;
            default: PopUpIcons.Apply(iconImage, PopUpIcons.shareSprite); break;
        }
    }

    /// <summary>The share reward, while it was never claimed and one is defined; without one the pop-up is a plain share.</summary>
    private RewardDef? ShareReward() =>
        _services.prefs.HasKey(PrefsKeys.RewardOnShare) ? null : _services.rules.getReward(RewardTypes.SHARE);

    private void ShowShareReward(RewardDef reward)
    {
        offersShareReward = true;
        rewardQty = reward.hints;
        iconImage.Active = false;
        rewardedShareLayout.Active = true;
        rewardQtyText.Text = "+" + rewardQty.ToString(CultureInfo.InvariantCulture);
        msgText.Text = "";
        // Killing the last spin can leave the spinner at any angle, so it is set back before the
        // new turn, one full circle in 10 s.
        spinnerImageRect.Rotation = 0f;
        spinnerImageRect.SpinForever(-360f, SpinSeconds);
    }

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        if (!_answered && currentObj != null)
        {
            // Once OK was recorded, closing the pop-up records nothing more.
            _answered = true;
            currentObj.BtnCancelPressed = true;
            _services.rules.performActionOnPopUp(currentObj);
        }
        pop();
    }

    /// <summary>
    /// The answer is recorded at once and the action follows after ActionDelay. A second tap in
    /// between returns at the first check.
    /// </summary>
    public void onBtnOKClick()
    {
        if (_answered || currentObj == null) return;
        _answered = true;
        SoundController.instance?.playClickEffects();
        currentObj.BtnOkPressed = true;
        _services.rules.performActionOnPopUp(currentObj);
        // Taken now, so the delayed step acts on the type the player answered, even if currentObj
        // changes meanwhile.
        var kind = currentObj.PopUpType;
        After(ActionDelay, () => RunAction(kind));
    }

    /// <summary>
    /// Sign-in and the ad-free offer open over this pop-up, which closes when they do. ShareGame
    /// decides for itself when to close. Other types, APP_REVIEW among them, open the store page
    /// and close at once.
    /// </summary>
    private void RunAction(string? kind)
    {
        switch (kind)
        {
            case PopUpType.FB_LOGIN:
                ScreensManager.instance?.pushScreen(ScreenType.FBScreen, new Social.SignIn.FBScreenData
                {
                    fbAction = Social.SignIn.FBAction.Login,
                    onPop = _ => OnSignInClosed(),
                });
                break;
            case PopUpType.SHARE:
                ShareGame();
                break;
            case PopUpType.ADFREE:
                ScreensManager.instance?.pushScreen(ScreenType.AdFreeSubscriptionScreen, new AdFreeSubscriptionScreenData { onPop = pop, isPopup = false });
                break;
            default:
                _services.OpenStorePage();
                pop();
                break;
        }
    }

    private void OnSignInClosed()
    {
        // Signing in may have changed who the player is, so the developer flag is read again,
        // whatever the sign-in's result was.
        UIGlobals.isDeveloperUser = _services.rules.isDeveloper();
        pop();
    }

    private void ShareGame()
    {
        try
        {
            GameSharePicture.Share(Texts.shareTextGame);
        }
        catch (Exception e)
        {
            // A picture that could not be made or a share sheet that failed still leaves the reward to claim.
            GameLog.LogException(e);
        }
        if (!offersShareReward)
        {
            pop();
            return;
        }
        // From here two ways lead to Claim: OnPauseChanged, when the player comes back from the
        // share sheet, or the timer below, when no pause was reported.
        isRewardPending = true;
        After(ClaimAfter, () =>
        {
            // Both flags are false once the reward was claimed. A player who returns after 2 s and
            // claims at 3 s sees no second Claim button at 4 s.
            if (isRewardPending || giveReward) ShowClaim();
        });
    }

    /// <summary>
    /// May run twice in one showing, from the return and from the timer; the second run sets the
    /// same values.
    /// </summary>
    private void ShowClaim()
    {
        claimBtn.Active = true;
        noThanksBtn.Active = false;
        shareBtn.Active = false;
    }

    /// <summary>The share sheet takes the window away; coming back from it makes the reward claimable at once.</summary>
    private void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            // Going to the background without a share waiting changes nothing. After a share, the
            // first pause turns pending into claimable, and later pauses leave it so.
            if (!isRewardPending) return;
            isRewardPending = false;
            giveReward = true;
        }
        else if (giveReward && !_claimed)
        {
            ShowClaim();
        }
    }

    public void onBtnClaimClick()
    {
        if (_claimed) return;
        _claimed = true;
        SoundController.instance?.playClickEffects();
        isRewardPending = false;
        giveReward = false;
        claimBtn.Active = false;
        // Marked on disk before the diamonds: a kill between may lose the reward, never pay it twice.
        _services.prefs.SetInt(PrefsKeys.RewardOnShare, Status.YES);
        _services.prefs.Save();
        // The dialog below names the amount this call returns, not the rewardQty shown earlier, so
        // the text matches what was credited.
        var credited = _services.rules.giveReward(RewardTypes.SHARE);
        if (credited == null)
        {
            // Nothing was paid (the reward was withdrawn meanwhile): the next share may still pay.
            GameLog.Log("The share reward could not be credited");
            _services.prefs.DeleteKey(PrefsKeys.RewardOnShare);
            _services.prefs.Save();
            pop();
            return;
        }
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = "REWARD",
            infoText = "You have been rewarded with " + credited.hints.ToString(CultureInfo.InvariantCulture) + " Diamonds.",
            showOppsImage = false,
            textAlignment = TextAlignment.Center,
            onPop = pop,
        });
    }

    public void pop()
    {
        OnPop?.Invoke();
        Close();
    }

    public override void CleanUp()
    {
        StopPending();
        base.CleanUp();
    }

    /// <summary>
    /// Delayed steps should start here rather than with DelayedCall directly, since StopPending
    /// kills those kept in the list.
    /// </summary>
    private void After(float seconds, Action step) => _steps.Add(this.DelayedCall(seconds, step));

    /// <summary>A closed pop-up runs no late step of its last showing (its own transition runs on).</summary>
    private void StopPending()
    {
        foreach (var step in _steps) step.Kill();
        _steps.Clear();
        // The endless spin is not in the list of steps and has to be stopped separately.
        spinnerImageRect.KillTweens();
        // With both flags down, a later return from the background does not bring up Claim.
        isRewardPending = false;
        giveReward = false;
    }

    private void WatchBackground()
    {
        // Called from each Fill, but subscribes once. While there is no Engine it does nothing,
        // and the next Fill tries again.
        if (_lifecycle != null || Engine == null) return;
        _lifecycle = Engine.Lifecycle;
        _lifecycle.PauseChanged += OnPauseChanged;
    }

    protected override void OnDestroyed()
    {
        // Without this the lifecycle would keep a reference to the destroyed pop-up and go on
        // calling it.
        if (_lifecycle != null) _lifecycle.PauseChanged -= OnPauseChanged;
        base.OnDestroyed();
    }
}
