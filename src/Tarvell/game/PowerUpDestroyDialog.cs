/*
 * Builds the whole offer once in the constructor; each opening then goes through Fill, which
 * rewires the answer event, chooses the visible buttons, reads prices and reward text, and starts
 * the animation. A tap on a power-up goes to Choose, which either answers through pop or opens the
 * shop, depending on the diamonds at that moment. The shop and the video both get onScreenPop as
 * their way back, so the offer stays open and only refreshes. The VideoAdLoaded subscription is
 * taken in Fill and given back in CleanUp or OnDestroyed, with one flag keeping the two sides in
 * step.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Game.Hints;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// The out-of-moves offer: instead of the end of the game, a power-up for diamonds (the hammer, and
/// the bomb and missile where they are switched on for the game's end), diamonds for a video, the
/// shop or the power-up help. It answers its opener with the chosen power-up's type, or 0. Nothing is
/// paid here: the power-up is paid when it has acted.
/// </summary>
public sealed class PowerUpDestroyDialog : ScreenBase<PowerUpDestroyDialogData>
{
    public const string Analytics = "OOM";
    /// <summary>
    /// Stands on the video button from construction on, and again after any Fill in which the rules
    /// return no video reward.
    /// </summary>
    public const string NoRewardText = "+100";
    /// <summary>
    /// Seconds from the start of the animation to CheckHint. Unlike the tween lengths it is not
    /// multiplied by timeMulti.
    /// </summary>
    public const float HintCheckDelay = 0.5f;
    /// <summary>
    /// Marker for "no resting place stored yet". Fill compares dialogOrgPos with it, so the panel's
    /// real resting position must not be exactly (1, 1).
    /// </summary>
    public static readonly Vector2 NotRecorded = new(1f, 1f);

    private readonly GameServices _services;
    /// <summary>
    /// Held in a field so that subscribe and unSubscribe are handed the same delegate.
    /// </summary>
    private readonly Action _onVideoAdLoaded;
    private readonly Action _checkHint;
    private readonly Action _refresh;
    /// <summary>
    /// Runs parallel to _objRectList: entry i there is the backing of text i, or null for a text
    /// without one. Add to both only through Fade, or Animate will pair texts with the wrong
    /// images.
    /// </summary>
    private readonly List<Label> _textList = new();
    private readonly List<Image?> _objRectList = new();
    /// <summary>
    /// True between subscribe and unSubscribe. It keeps a second Fill without a clean-up from
    /// subscribing twice, which could run the handler twice per event.
    /// </summary>
    private bool _listening;

    public PowerUpDestroyDialog(GameServices services) : base(ScreenType.PowerUpDestroyDialog)
    {
        _services = services;
        _onVideoAdLoaded = updateVideoBtnStatus;
        _checkHint = CheckHint;
        _refresh = onScreenPop;
        DialogKit.Backdrop(this);
        dialogRect = DialogKit.Panel(this, 920f, 1240f);
        // A separate node for the contents lets them grow from zero while the panel behind them
        // grows from 0.6. The helpers below add to it, so it has to exist before any title, text
        // or offer is made.
        dialogUiRect = dialogRect.Add(new Node("DialogUi") { Size = dialogRect.Size });
        var title = Fade(DialogKit.Title(dialogUiRect, 530f));
        title.Text = "OUT OF MOVES!";
        Fade(DialogKit.Text(dialogUiRect, "Message", 420f, 110f, 42f)).Text = "Use a power-up to keep playing";

        var balance = dialogUiRect.Add(new Image("Balance") { Size = new Vector2(320f, 80f), Position = new Vector2(0f, 300f), Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = Colour.FromBytes(24, 30, 56) });
        balance.Add(new Image("Diamond") { Size = new Vector2(50f), Position = new Vector2(-110f, 0f), Shape = ImageShape.Diamond, Colour = Colour.FromBytes(96, 214, 255) });
        // The pill is passed as the backing, so it fades in together with its number.
        userDiaText = Fade(balance.Add(new Label("UserDiaText", "0") { Size = new Vector2(200f, 70f), Position = new Vector2(30f, 0f), FontSize = 44f, Bold = true, Colour = Colour.White }), balance);

        // All four offers are created at the same spot; ArrangeOffers spreads the visible ones at
        // each Fill. Swap is built and wired like the others, but Fill keeps it inactive.
        btnPowerUpDestroy = Offer("BtnPowerUpDestroy", "HAMMER", GameIcon.Hammer, Colour.FromBytes(235, 120, 60), out var hammerCost);
        PowerUpDestroyCostText = hammerCost;
        btnPowerUpSwap = Offer("BtnPowerUpSwap", "SWAP", GameIcon.Swap, Colour.FromBytes(60, 160, 235), out var swapCost);
        PowerUpSwapCostText = swapCost;
        btnPowerUpBomb = Offer("BtnPowerUpBomb", "BOMB", GameIcon.Bomb, Colour.FromBytes(70, 72, 90), out var bombCost);
        PowerUpBombCostText = bombCost;
        btnPowerUpMissile = Offer("BtnPowerUpMissile", "MISSILE", GameIcon.Missile, Colour.FromBytes(220, 70, 90), out var missileCost);
        PowerUpMissileCostText = missileCost;
        btnPowerUpDestroy.Clicked += onBtnPowerupDestroy;
        btnPowerUpSwap.Clicked += onBtnPowerupSwap;
        btnPowerUpBomb.Clicked += onBtnPowerupBomb;
        btnPowerUpMissile.Clicked += onBtnPowerupMissile;

        btnVideo = DialogKit.Button(dialogUiRect, "BtnVideo", "", -200f, -330f, ButtonColors.Of(ButtonColor.Green), 400f);
        btnVideo.Add(GameIcons.Make("VideoIcon", GameIcon.Video, 64f, Colour.White, new Vector2(-130f, 0f)));
        videoAdRewardText = btnVideo.Add(new Label("VideoAdRewardText", NoRewardText) { Size = new Vector2(200f, 80f), Position = new Vector2(-10f, 0f), FontSize = 48f, Bold = true, Colour = Colour.White });
        freeIcon = btnVideo.Add(new Image("FreeIcon") { Size = new Vector2(110f, 48f), Position = new Vector2(150f, 58f), Shape = ImageShape.RoundedRect, CornerRadius = 20f, Colour = Colour.FromBytes(253, 21, 21) });
        freeIcon.Add(new Label("Text", "FREE") { Size = freeIcon.Size, FontSize = 30f, Bold = true, Colour = Colour.White });
        var loaderNode = btnVideo.Add(new Node("VideoLoader") { Position = new Vector2(130f, 0f), Active = false });
        var dots = new List<Image>();
        // The offsets (i - 1) * 30 give -30, 0 and 30, so the row is centred on the loader node.
        for (var i = 0; i < 3; i++)
            dots.Add(loaderNode.Add(new Image("Dot" + i) { Size = new Vector2(18f), Position = new Vector2((i - 1) * 30f, 0f), Shape = ImageShape.Circle, Colour = Colour.White }));
        videoLoader = new DotsLoaderController(loaderNode, dots);
        btnVideo.Clicked += onBtnVideoAdClick;

        btnShop = DialogKit.Button(dialogUiRect, "BtnShop", "SHOP", 220f, -330f, Colour.FromBytes(151, 92, 182), 340f);
        btnShop.Clicked += onBtnShopOpen;
        btnHelp = DialogKit.Button(dialogUiRect, "BtnHelp", GameIcon.Info, -360f, 530f, DialogKit.NeutralButton, 110f);
        btnHelp.Clicked += onBtnHelpClick;
        btnBack = DialogKit.Button(dialogUiRect, "BtnBack", "END GAME", 0f, -500f, ButtonColors.Of(ButtonColor.Red), 460f);
        btnBack.Clicked += OnBtnBack;

        // Takes the video and hammer buttons as arguments, so both must have been created by now.
        handAnimController = dialogUiRect.Add(new HandMoveController(btnVideo, btnPowerUpDestroy));
        var hint = dialogUiRect.Add(new Image("PowerupHint") { Size = new Vector2(260f), Position = btnPowerUpDestroy.Position, Shape = ImageShape.Glow, Colour = Colour.White, Active = false });
        // Moves the glow from the end of the child list to the hammer button's index, so it does
        // not stay last, after the buttons.
        hint.SetSiblingIndex(btnPowerUpDestroy.SiblingIndex);
        powerupHint = dialogUiRect.Add(new PowerUpPopupAnim(hint));
    }

    // Where the offers stand: the hammer alone in the middle, or with the bomb and missile beside it.
    private static readonly float[] OfferXs = [-290f, 0f, 290f];

    /// <summary>
    /// Makes one offer: caption and icon on the button, and a price pill below them. The price
    /// label comes back through the out parameter because Fill has to write the real cost into it
    /// later.
    /// </summary>
    private ExButton Offer(string name, string caption, GameIcon icon, Colour colour, out Label cost)
    {
        var button = dialogUiRect.Add(new ExButton(name, caption, 250f, 250f) { Colour = colour, CornerRadius = 40f });
        button.Add(GameIcons.Make("Icon", icon, 72f, Colour.White, new Vector2(0f, 72f)));
        button.Text.FontSize = 38f;
        button.Text.Size = new Vector2(220f, 50f);
        button.Text.ShrinkToFit = true;
        button.Text.Position = new Vector2(0f, 8f);
        var price = button.Add(new Image("PriceBg") { Size = new Vector2(200f, 64f), Position = new Vector2(0f, -72f), Shape = ImageShape.RoundedRect, CornerRadius = 30f, Colour = Colour.FromBytes(0, 0, 0, 90) });
        price.Add(new Image("Diamond") { Size = new Vector2(40f), Position = new Vector2(-60f, 0f), Shape = ImageShape.Diamond, Colour = Colour.FromBytes(96, 214, 255) });
        // The label's name is derived from the button's: "BtnPowerUpBomb" gives
        // "PowerUpBombCostText". The pill is registered with it, so price and pill fade as one.
        cost = Fade(price.Add(new Label(name.Replace("Btn", "") + "CostText", "0") { Size = new Vector2(130f, 60f), Position = new Vector2(24f, 0f), FontSize = 40f, Bold = true, Colour = Colour.White }), price);
        button.Position = new Vector2(0f, 60f);
        return button;
    }

    /// <summary>
    /// Registers a text, with its optional backing, for the fade in Animate and returns it
    /// unchanged so the call can wrap a creation. A text that does not pass through here, such as
    /// the video reward, is not faded on its own.
    /// </summary>
    private T Fade<T>(T text, Image? image = null) where T : Label
    {
        _textList.Add(text);
        _objRectList.Add(image);
        return text;
    }

    public ScreenEvent<int> OnPopEvent { get; } = new();
    public Image dialogRect { get; }
    public Node dialogUiRect { get; }
    public IReadOnlyList<Label> textList => _textList;
    /// <summary>
    /// Seconds for the text fade, before timeMulti is applied. A timeMulti of 2 doubles this fade
    /// and both scale tweens, but leaves the start delays as they are.
    /// </summary>
    public float alphaTime { get; set; } = 0.264f;
    public float timeMulti { get; set; } = 1f;
    /// <summary>
    /// The panel's resting position, stored by the first Fill and put back by later ones.
    /// </summary>
    public Vector2 dialogOrgPos { get; private set; } = NotRecorded;
    /// <summary>
    /// Holds a scale, not a size in units: the panel's scale as Animate finds it, which is also
    /// where its pop-in ends.
    /// </summary>
    public Vector2 dialogOrgSize { get; private set; } = Vector2.One;

    /// <summary>
    /// These four values hold only until Fill overwrites them from the rules. Choose receives them
    /// as the price to check, so the labels and the check use the same numbers.
    /// </summary>
    public int powerupDestroyCost { get; private set; } = 50;
    public int powerupSwapCost { get; private set; } = 80;
    public int powerupMissileCost { get; private set; } = 150;
    public int powerupBombCost { get; private set; } = 350;

    public Label PowerUpDestroyCostText { get; }
    public Label PowerUpSwapCostText { get; }
    public Label PowerUpBombCostText { get; }
    public Label PowerUpMissileCostText { get; }
    public Label userDiaText { get; }
    public Label videoAdRewardText { get; }
    public ExButton btnVideo { get; }
    public ExButton btnPowerUpDestroy { get; }
    public ExButton btnPowerUpSwap { get; }
    public ExButton btnPowerUpBomb { get; }
    public ExButton btnPowerUpMissile { get; }
    public ExButton btnShop { get; }
    public ExButton btnHelp { get; }
    public ExButton btnBack { get; }
    public Image freeIcon { get; }
    public DotsLoaderController videoLoader { get; }
    public HandMoveController handAnimController { get; }
    public PowerUpPopupAnim powerupHint { get; }

    /// <summary>
    /// Read anew at each use, so a replaced profile is picked up. It may be null: callers then
    /// count experience as 1 and diamonds as 0.
    /// </summary>
    private static UserProfile? Profile => Globals.userProfile;

    // The chosen type goes to the opener through its own event; the parameterless one stays empty.
    protected override Action? CloseCallbackOf(PowerUpDestroyDialogData record) => null;

    protected override void Fill(PowerUpDestroyDialogData record)
    {
        // Clears the previous opener's listener first; otherwise a reused dialog would answer both
        // the old opener and the new one.
        OnPopEvent.RemoveAllListeners();
        OnPopEvent.AddListener(record.onPop);
        btnPowerUpDestroy.Active = true;
        btnPowerUpSwap.Active = false;
        btnPowerUpBomb.Active = Globals.isBombPUActiveOnGameOver;
        btnPowerUpMissile.Active = Globals.isMissilePUActiveOnGameOver;
        // Has to follow the four Active assignments, because the layout counts only active
        // buttons.
        ArrangeOffers();
        userDiaText.Text = Diamonds();
        // Experience is passed to the cost rule along with the type, so prices are asked for again
        // at each opening.
        var exp = Profile?.exp ?? 1;
        var rules = _services.powerUps;
        powerupDestroyCost = rules.getPowerUpCost(exp, PowerUpTypes.HAMMER);
        powerupSwapCost = rules.getPowerUpCost(exp, PowerUpTypes.SWAP);
        powerupMissileCost = rules.getPowerUpCost(exp, PowerUpTypes.MISSILE);
        powerupBombCost = rules.getPowerUpCost(exp, PowerUpTypes.BOMB);
        PowerUpDestroyCostText.Text = Text(powerupDestroyCost);
        PowerUpSwapCostText.Text = Text(powerupSwapCost);
        PowerUpMissileCostText.Text = Text(powerupMissileCost);
        PowerUpBombCostText.Text = Text(powerupBombCost);
        // A reward with hints of 150 is shown as "+150".
        videoAdRewardText.Text = rules.getReward(RewardTypes.VIDEOAD) is { } reward ? "+" + Text(reward.hints) : NoRewardText;
        updateVideoBtnStatus();
        if (!_listening)
        {
            EventBusManager.subscribe(EvtType.VideoAdLoaded, _onVideoAdLoaded);
            _listening = true;
        }
        // The first opening records where the panel stands; later ones return it there, so a shift
        // left over from an earlier showing does not carry on.
        if (dialogOrgPos == NotRecorded)
            dialogOrgPos = dialogRect.Position;
        else
            dialogRect.Position = dialogOrgPos;
        _services.rules.logAnalyticsEvents(Analytics, true);
        // Runs before Animate, which takes the panel's scale at that moment as the final one.
        DialogFit.setDialogSize(dialogRect);
        Animate();
    }

    private void ArrangeOffers()
    {
        // Left to right the order is bomb, hammer, missile. One button stands at 0, two at -145
        // and 145, three at the OfferXs places. With the bomb off and the missile on, for example,
        // the hammer goes to -145 and the missile to 145. Swap is not in the list, so OfferXs is
        // never indexed past 2.
        var shown = new List<ExButton>(3);
        foreach (var button in new[] { btnPowerUpBomb, btnPowerUpDestroy, btnPowerUpMissile })
            if (button.Active)
                shown.Add(button);
        for (var i = 0; i < shown.Count; i++)
            shown[i].Position = new Vector2(shown.Count == 1 ? 0f : shown.Count == 2 ? (i == 0 ? -145f : 145f) : OfferXs[i], 60f);
    }

    /// <summary>The body pops in, the contents grow and every text and its backing fade in; the hint check follows.</summary>
    private void Animate()
    {
        // Must be read before the scale is set to 0.6 below, or the panel would grow back only to
        // 0.6.
        dialogOrgSize = dialogRect.Scale;
        dialogUiRect.KillTweens();
        dialogRect.KillTweens();
        dialogUiRect.Scale = Vector2.Zero;
        // Old fades are stopped before alpha is set to 0, so that a tween still running from an
        // earlier opening cannot write over the new start values.
        for (var i = 0; i < _textList.Count; i++)
        {
            _textList[i].KillTweens();
            _textList[i].Alpha = 0f;
            if (_objRectList[i] is { } image)
            {
                image.KillTweens();
                image.Alpha = 0f;
            }
        }
        dialogRect.Scale = new Vector2(0.6f);
        // Centres the screen horizontally and keeps its height.
        Position = new Vector2(0f, Position.Y);
        // With timeMulti 1 the contents are full size at 0.264 s, the texts fade from 0.06 to
        // 0.324 s, and the panel moves from 0.056 to 0.52 s, overshooting a little through
        // OutBack.
        dialogUiRect.ScaleTo(1f, 0.264f * timeMulti);
        dialogRect.ScaleTo(dialogOrgSize, 0.464f * timeMulti).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.056f);
        for (var i = 0; i < _textList.Count; i++)
        {
            _textList[i].FadeTo(1f, alphaTime * timeMulti).SetDelay(0.06f);
            _objRectList[i]?.FadeTo(1f, alphaTime * timeMulti).SetDelay(0.06f);
        }
        dialogRect.DelayedCall(HintCheckDelay, _checkHint);
    }

    /// <summary>The first opening marks the hint as given; nothing is shown.</summary>
    private void CheckHint()
    {
        // An unset key reads as Constants.Failure. Only a value below zero leads to a write, so a
        // stored value of zero or more is left alone.
        if (_services.prefs.GetInt(PrefsKeys.HandOnPowerUpDialog, Constants.Failure) < 0)
            _services.prefs.SetInt(PrefsKeys.HandOnPowerUpDialog, Constants.Success);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Diamonds() => Text(Profile?.stars ?? 0);

    /// <summary>
    /// Called by Fill, by the VideoAdLoaded event and by onScreenPop. Button, FREE badge and loader
    /// change together: with a video ready the button works and the badge shows, otherwise the
    /// button is locked and the dots run.
    /// </summary>
    public void updateVideoBtnStatus()
    {
        var ready = _services.videos.isRewardedVideoAvailable();
        btnVideo.Interactable = ready;
        freeIcon.Active = ready;
        if (ready)
            videoLoader.hideLoader();
        else
            videoLoader.showLoader();
    }

    // ---- answers ---------------------------------------------------------------------------------------

    /// <summary>Tells the opener, then closes: what the opener pushes stays above the offer.</summary>
    public void pop(int powerUpType)
    {
        OnPopEvent.Invoke(powerUpType);
        Close();
    }

    /// <summary>
    /// Also the handler of the END GAME button. It goes through pop like a purchase, so the opener
    /// gets an answer when the player declines too.
    /// </summary>
    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        handAnimController.hideHand();
        pop(PowerUpTypes.NON);
    }

    public void onBtnPowerupDestroy() => Choose(PowerUpTypes.HAMMER, powerupDestroyCost);
    public void onBtnPowerupSwap() => Choose(PowerUpTypes.SWAP, powerupSwapCost);
    public void onBtnPowerupBomb() => Choose(PowerUpTypes.BOMB, powerupBombCost);
    public void onBtnPowerupMissile() => Choose(PowerUpTypes.MISSILE, powerupMissileCost);

    /// <summary>
    /// Having exactly the price is enough: 50 diamonds buy a power-up costing 50, while 49 open the
    /// shop. The hand is hidden either way, but the click sound is played here only on the way to
    /// the shop. Nothing is subtracted from the diamonds, so the opener must see to the payment.
    /// </summary>
    private void Choose(int type, int price)
    {
        handAnimController.hideHand();
        if ((Profile?.stars ?? 0) >= price)
        {
            pop(type);
            return;
        }
        SoundController.instance?.playClickEffects();
        OpenShop();
    }

    public void onBtnShopOpen()
    {
        SoundController.instance?.playClickEffects();
        OpenShop();
    }

    /// <summary>
    /// Leaves this dialog open beneath the shop and passes onScreenPop as the shop's return
    /// callback. Without a ScreensManager nothing happens.
    /// </summary>
    private void OpenShop() =>
        ScreensManager.instance?.pushScreen(ScreenType.ShopManager, new ShopData { onPop = _refresh, isFromLevelEnd = false });

    public void onBtnVideoAdClick() => VideoForReward.Watch(AdPlacements.OnGameOverPU, onVideoAdPop);

    /// <summary>
    /// Hands over the crediting method and the refresh as callbacks, so the reward goes through the
    /// same rules object that supplied the prices. The dialog does not close, and the player still
    /// has to pick a power-up.
    /// </summary>
    public void onVideoAdPop(bool isGiveReward) => VideoForReward.PayIfEarned(isGiveReward, _services.powerUps.giveReward, _refresh);

    public void onBtnHelpClick()
    {
        SoundController.instance?.playClickEffects();
        // No return callback is given, since reading the help changes neither the diamonds nor the
        // prices.
        ScreensManager.instance?.pushScreen(ScreenType.PowerupsHelpScreen, new PowerupsHelpScreenData { onPop = null });
    }

    /// <summary>Back from the shop or the reward: the diamonds and the video button anew; the prices stay as they were.</summary>
    public void onScreenPop()
    {
        // Only the display changes here. A player who came back from the shop with enough diamonds
        // must tap the power-up again, and Choose then reads the new balance.
        userDiaText.Text = Diamonds();
        updateVideoBtnStatus();
        GameUIManager.instance?.initUserProgress();
    }

    /// <summary>Kept for the layout's save button; the game does not call it.</summary>
    public void savePlayerProgress(bool onServer) => GameUIManager.instance?.savePlayerProgress(onServer);

    public override void CleanUp()
    {
        // After this a late pop reaches no opener until the next Fill adds one.
        OnPopEvent.RemoveAllListeners();
        StopListening();
        base.CleanUp();
    }

    protected override void OnDestroyed()
    {
        // Repeats the steps of CleanUp for a dialog that is destroyed without it. Running both is
        // harmless, because StopListening returns at once when nothing is subscribed.
        StopListening();
        OnPopEvent.RemoveAllListeners();
        base.OnDestroyed();
    }

    private void StopListening()
    {
        if (!_listening)
            return;
        EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _onVideoAdLoaded);
        _listening = false;
    }
}
