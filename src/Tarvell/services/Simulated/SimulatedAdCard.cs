using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Services.Simulated;

/// <summary>
/// A full-screen ad of the simulated network: a card that says plainly that it is not a real ad,
/// names its placement and counts down. It takes every tap and the back key (which works as its
/// Close) so nothing underneath reacts while it shows, as with a real full-screen ad.
/// </summary>
public sealed class SimulatedAdCard : Node
{
    public const string Headline = "SIMULATED AD - no ad network in this build";
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;

    private readonly Action _onCountdownEnd;
    private readonly Action _onClose;
    private float _left;
    private bool _ended;

    /// <param name="onCountdownEnd">At zero: a rewarded video earns its reward, an interstitial may be closed.</param>
    public SimulatedAdCard(AdFormat format, string placement, Action onCountdownEnd, Action onClose) : base("SimulatedAdCard")
    {
        Format = format;
        Placement = placement;
        _onCountdownEnd = onCountdownEnd;
        _onClose = onClose;
        _left = format == AdFormat.Rewarded ? RewardedSeconds : InterstitialSeconds;
        Size = ScreenCanvas.Size;

        Add(new Image("Backdrop") { Size = Size, Colour = new Colour(0.03f, 0.03f, 0.05f, 0.6f), RaycastTarget = true });
        var card = Add(new Image("Card") { Size = new Vector2(940f, 1240f), Colour = Colour.FromBytes(244, 244, 238), Shape = ImageShape.RoundedRect, CornerRadius = 40f });
        card.Add(new Image("Stripe") { Size = new Vector2(940f, 200f), Position = new Vector2(0f, 520f), Colour = Colour.FromBytes(250, 196, 40) });
        card.Add(new Label("Headline", Headline) { Size = new Vector2(860f, 180f), Position = new Vector2(0f, 520f), FontSize = 50f, Bold = true, WordWrap = true, Colour = Colour.FromBytes(30, 30, 34) });
        card.Add(new Label("Kind", format == AdFormat.Rewarded ? "Rewarded video" : "Interstitial") { Size = new Vector2(860f, 90f), Position = new Vector2(0f, 330f), FontSize = 60f, Bold = true, Colour = Colour.FromBytes(40, 40, 48) });
        card.Add(new Label("Placement", "Placement: " + placement) { Size = new Vector2(860f, 70f), Position = new Vector2(0f, 240f), FontSize = 44f, Colour = Colour.FromBytes(80, 80, 92) });
        Countdown = card.Add(new Label("Countdown") { Size = new Vector2(400f, 280f), Position = new Vector2(0f, 10f), FontSize = 240f, Bold = true, Colour = Colour.FromBytes(226, 84, 60) });
        Status = card.Add(new Label("Status") { Size = new Vector2(860f, 160f), Position = new Vector2(0f, -250f), FontSize = 42f, WordWrap = true, Colour = Colour.FromBytes(60, 60, 70) });
        CloseButton = card.Add(new ExButton("SimulatedAdClose", "CLOSE", 420f, 140f) { Position = new Vector2(0f, -470f), Colour = Colour.FromBytes(60, 64, 80) });
        CloseButton.Clicked += Close;
        CloseButton.Active = format == AdFormat.Rewarded;
        ShowTimeLeft();
    }

    public AdFormat Format { get; }
    public string Placement { get; }
    public Label Countdown { get; }
    public Label Status { get; }
    public ExButton CloseButton { get; }

    /// <summary>Seconds until the countdown ends (0 once it has).</summary>
    public float SecondsLeft => _left;

    public bool CanClose => CloseButton.Active;

    protected override void OnUpdate(float deltaTime)
    {
        if (_ended) return;
        _left = MathF.Max(0f, _left - (Engine?.Time.UnscaledDeltaTime ?? deltaTime));
        ShowTimeLeft();
        if (_left > 0f) return;
        _ended = true;
        CloseButton.Active = true;
        _onCountdownEnd();
        ShowTimeLeft();
    }

    protected override bool OnBackKey()
    {
        if (CanClose) Close();
        return true;
    }

    /// <summary>What the Close button does (also when the countdown has not ended).</summary>
    public void Close()
    {
        if (IsDestroyed) return;
        _onClose();
    }

    private void ShowTimeLeft()
    {
        int seconds = (int)MathF.Ceiling(_left - 1e-4f);
        Countdown.Text = seconds.ToString(CultureInfo.InvariantCulture);
        Status.Text = (Format, _ended) switch
        {
            (AdFormat.Rewarded, false) => "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s. Closing now gives no reward.",
            (AdFormat.Rewarded, true) => "Reward earned. Close to collect it.",
            (_, false) => "Close in " + seconds.ToString(CultureInfo.InvariantCulture) + " s.",
            _ => "Close to go back to the game.",
        };
    }
}
