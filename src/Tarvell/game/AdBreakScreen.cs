using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The record of <see cref="AdBreakScreen"/>; either callback may be missing.</summary>
public sealed class AdBreakScreenData
{
    /// <summary>Asked a second after the notice opens: show the interstitial.</summary>
    public Action? showInterstial { get; init; }

    /// <summary>The notice closed by itself (the interstitial closed, or its time ran out): where the reward is paid.</summary>
    public Action? onPop { get; init; }
}

/// <summary>
/// The short notice before the ad break's interstitial: "+5", "Your Reward". It asks for the
/// interstitial after 1 s and closes itself when the interstitial closes or 3.4 s after opening,
/// whichever comes first; its own OK and back close it without the reward.
/// </summary>
public sealed class AdBreakScreen : ScreenBase<AdBreakScreenData>
{
    public const float SlideEndSeconds = 0.1f;
    public const float InterstitialAfter = 1f;
    public const float CloseAfter = 3.4f;
    public const string QuantityText = "+5";
    public const string InfoText = "Your Reward";

    private readonly ScreenEvent _showInterstial = new();
    private readonly Node _timers;
    private readonly Action _onInterstitialClosed;
    private int _opening;
    private bool _listening;

    public AdBreakScreen() : base(ScreenType.AdBreakScreen)
    {
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 760f, 760f);
        var title = DialogKit.Title(dialog, 280f);
        title.Text = "AD BREAK";
        dialog.Add(new Image("Glow") { Size = new Vector2(420f, 420f), Position = new Vector2(0f, 40f), Shape = ImageShape.Glow, Colour = Colour.FromBytes(96, 214, 255, 150) });
        dialog.Add(new Image("Diamond") { Size = new Vector2(190f, 190f), Position = new Vector2(0f, 60f), Shape = ImageShape.Diamond, Colour = Colour.FromBytes(96, 214, 255) });
        diamondsQtyText = dialog.Add(new Label("DiamondsQty") { Size = new Vector2(400f, 110f), Position = new Vector2(0f, -100f), FontSize = 96f, Bold = true });
        diamondsinfoText = dialog.Add(new Label("DiamondsInfo") { Size = new Vector2(600f, 70f), Position = new Vector2(0f, -180f), FontSize = 50f, Colour = DialogKit.TextColour });
        okButton = DialogKit.Button(dialog, "BtnOk", "OK", 0f, -290f, ButtonColors.Of(ButtonColor.Green));
        okButton.Clicked += onBtnOk;
        // Its own timers, so that ending the opening slide (the screen's tweens) leaves them running.
        _timers = Add(new Node("Timers"));
        _onInterstitialClosed = onAdbreakInterstitialClosed;
    }

    public Image dialog { get; }
    public Label diamondsQtyText { get; }
    public Label diamondsinfoText { get; }
    public Button okButton { get; }

    /// <summary>The notice is up and may still close itself.</summary>
    public bool isLoaded { get; private set; }

    protected override Action? CloseCallbackOf(AdBreakScreenData record) => record.onPop;

    protected override void Fill(AdBreakScreenData record)
    {
        _showInterstial.RemoveAllListeners();
        _showInterstial.AddListener(record.showInterstial);
        if (Globals.gameSettings.sounds)
            SoundController.instance?.playCollectSfx();
        diamondsQtyText.Text = QuantityText;
        diamondsinfoText.Text = InfoText;
        isLoaded = true;
        Listen(true);
        DialogFit.setDialogSize(dialog);
        // The steps belong to this opening; a later opening brings its own.
        var opening = ++_opening;
        _timers.DelayedCall(SlideEndSeconds, () =>
        {
            if (opening != _opening) return;
            this.KillTweens();
            Position = new Vector2(0f, Position.Y);
        });
        _timers.DelayedCall(InterstitialAfter, () =>
        {
            if (opening == _opening) _showInterstial.Invoke();
        });
        _timers.DelayedCall(CloseAfter, () =>
        {
            if (opening == _opening && isLoaded) pop();
        });
    }

    /// <summary>Closes with the caller's reward.</summary>
    public void pop()
    {
        isLoaded = false;
        OnPop?.Invoke();
        Close();
    }

    /// <summary>OK and back close without the reward.</summary>
    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        isLoaded = false;
        Close();
    }

    public void onBtnOk() => OnBtnBack();

    public void onAdbreakInterstitialClosed()
    {
        // Only the notice the running scene shows answers the ad layer's event.
        if (isLoaded && ScreensManager.instance?.NodeOf(ScreenType) == this)
            pop();
    }

    public override void CleanUp()
    {
        Listen(false);
        _showInterstial.RemoveAllListeners();
        base.CleanUp();
    }

    private void Listen(bool on)
    {
        if (on == _listening)
            return;
        _listening = on;
        if (on)
            EventBusManager.subscribe(EvtType.OnInterstitialClosed, _onInterstitialClosed);
        else
            EventBusManager.unSubscribe(EvtType.OnInterstitialClosed, _onInterstitialClosed);
    }

    protected override void OnDestroyed()
    {
        Listen(false);
        _showInterstial.RemoveAllListeners();
        base.OnDestroyed();
    }
}
