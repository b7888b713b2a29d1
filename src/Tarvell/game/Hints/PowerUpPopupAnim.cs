/*
 * Offers two endless pulses on one picture, each kept going by the end of its fade. startAnim
 * resets the picture and enters Brighten, which fades alpha up and down at a fixed scale;
 * popUpScaleupAnim and popUpScaledownAnim call each other in turn and change scale as well.
 * cancelPopAnim ends either one by killing the picture's tweens, and without a picture the calls
 * do nothing.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Game.Hints;

/// <summary>A picture that pulses softly to draw the eye (a glow under a button), until cancelled.</summary>
public sealed class PowerUpPopupAnim : Node
{
    private Action? _up;
    private Action? _down;
    private Action? _scaleUp;
    private Action? _scaleDown;

    public PowerUpPopupAnim(Image? popupImage, string name = "PowerUpPopupAnim") : base(name)
    {
        this.popupImage = popupImage;
        defaultColor = popupImage?.Colour ?? Colour.White;
    }

    public Image? popupImage { get; }
    public Image? popImage => popupImage;
    public Colour defaultColor { get; set; }
    public Vector2 scaleDown { get; set; } = new(0.7f, 0.7f);
    public float minAlpha { get; set; }
    public float maxAlpha { get; set; } = 0.4f;
    /// <summary>
    /// Also times the fade that runs in the same phase: brightening in the first pulse, dimming in
    /// the second.
    /// </summary>
    public float scaleupTime { get; set; } = 0.7f;
    public float scaleDownTime { get; set; } = 0.7f;

    public void startAnim()
    {
        if (popupImage is not { } image)
            return;
        image.KillTweens();
        image.Active = true;
        image.Colour = defaultColor;
        Brighten();
    }

    private void Brighten()
    {
        // Not null here, since startAnim checks before the first call and the property has no
        // setter.
        var image = popupImage!;
        image.Scale = scaleDown;
        image.Alpha = minAlpha;
        // The dimming ends at minAlpha, where Brighten starts, so the restart shows no jump.
        image.FadeTo(maxAlpha, scaleupTime).OnComplete(_down ??= () => image.FadeTo(minAlpha, scaleDownTime).OnComplete(_up ??= Brighten));
    }

    /// <summary>The second pulse: it grows while it fades, then shrinks while it brightens.</summary>
    public void popUpScaleupAnim()
    {
        if (popupImage is not { } image)
            return;
        image.ScaleTo(1f, scaleupTime);
        image.FadeTo(minAlpha, scaleupTime).OnComplete(_scaleDown ??= popUpScaledownAnim);
    }

    public void popUpScaledownAnim()
    {
        if (popupImage is not { } image)
            return;
        image.ScaleTo(scaleDown, scaleDownTime);
        image.FadeTo(maxAlpha, scaleDownTime).OnComplete(_scaleUp ??= popUpScaleupAnim);
    }

    public void preSettingForScaleUp()
    {
        if (popupImage is not { } image)
            return;
        image.Scale = scaleDown;
        image.Alpha = minAlpha;
    }

    public void preSettingForScaleDown() { }

    public void cancelPopAnim()
    {
        if (popupImage is not { } image)
            return;
        image.KillTweens();
        image.Active = false;
    }

    /// <summary>
    /// The picture is passed in and not added as a child here, so its tweens are ended explicitly.
    /// </summary>
    protected override void OnDestroyed() => popupImage?.KillTweens();
}
