using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>
/// The least privacy screen: a short notice and one accept button. It is left only by accepting,
/// so the back key does nothing here. The full consent screen replaces it.
/// </summary>
public sealed class PrivacyStandInScreen : ScreenBase<GDPRScreenData>
{
    public const string AcceptButtonName = "AcceptButton";
    private Action? _accept;

    public PrivacyStandInScreen() : base(ScreenType.GDPRScreen)
    {
        Size = ScreenCanvas.Size;
        RaycastTarget = true; // nothing behind it takes a tap
    }

    protected override void Prepare()
    {
        Add(new Image("Backdrop") { Size = Size, Colour = new Colour(0.09f, 0.1f, 0.16f) });
        Add(new Label("Title", "Your privacy") { Position = new Vector2(0, 420), Size = new Vector2(900, 120), FontSize = 72 });
        Add(new Label("Notice", "We use your data to show ads and to improve the game.\nTap ACCEPT to agree and play.")
        {
            Position = new Vector2(0, 160), Size = new Vector2(900, 300), FontSize = 44, WordWrap = true,
        });
        var accept = Add(new Button(AcceptButtonName)
        {
            Position = new Vector2(0, -240), Size = new Vector2(520, 150), Shape = ImageShape.RoundedRect, CornerRadius = 44,
            Colour = new Colour(0.3f, 0.85f, 0.45f),
        });
        accept.Add(new Label("Caption", "ACCEPT") { Size = accept.Size, FontSize = 64 });
        accept.Clicked += OnAccept;
    }

    protected override Action? CloseCallbackOf(GDPRScreenData record) => null;

    protected override void Fill(GDPRScreenData record) => _accept = record.acceptBtnCallback;

    public override void OnBtnBack() { }

    private void OnAccept()
    {
        SoundController.instance?.playClickEffects();
        var accept = _accept;
        _accept = null; // a second tap while the next scene loads must not accept twice
        accept?.Invoke();
    }
}
