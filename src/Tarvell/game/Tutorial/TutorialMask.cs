using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game.Tutorial;

/// <summary>
/// A dark cover over the whole screen with a rectangular hole. While its touch filter is on,
/// touches pass through the hole and nowhere else; while it is off the mask swallows every touch,
/// the hole included. The hole closes in from ten times its size before the filter comes on.
/// </summary>
public sealed class TutorialMask : Node
{
    public const float ShownAlpha = 0.7f;
    public const float CloseInSeconds = 1f;
    public const float OpenScale = 10f;
    public static readonly Vector2 Parking = new(5000f, 5000f);
    private static readonly Colour Shade = Colour.FromBytes(6, 8, 18);

    // Four bands around the hole: above, below, left and right of it.
    private readonly Image[] _bands = new Image[4];
    private readonly Action _filterOn;
    private readonly Action _park;
    private readonly Action<float> _setScale;
    private Vector2 _drawnSize = new(-1f);
    private Vector2 _drawnCentre;

    public TutorialMask() : base("TutorialMask")
    {
        Size = ScreenCanvas.Size;
        RaycastTarget = true;
        Alpha = ShownAlpha;
        Position = Parking;
        for (var i = 0; i < _bands.Length; i++)
            _bands[i] = Add(new Image("Band" + i) { Colour = Shade });
        circularFrame = Add(new Image("CircularFrame") { Shape = ImageShape.Ring, Colour = Colour.White, Active = false });
        _filterOn = () => unmaskRaycastFilter = true;
        _park = () =>
        {
            Position = Parking;
            this.FadeTo(ShownAlpha, 0.1f);
        };
        _setScale = scale => cutoutScale = scale;
    }

    /// <summary>The hole's size at scale 1 (design units) and its centre on the canvas.</summary>
    public Vector2 cutoutSize { get; private set; }
    public Vector2 cutoutCentre { get; private set; }

    /// <summary>The hole's scale: 10 when wide open, 1 when closed in.</summary>
    public float cutoutScale { get; private set; } = OpenScale;

    /// <summary>On: touches only through the hole. Off: none at all.</summary>
    public bool unmaskRaycastFilter { get; private set; }

    public Image circularFrame { get; }

    /// <summary>The hole as it is drawn now.</summary>
    public Vector2 CurrentHoleSize => cutoutSize * cutoutScale;

    public bool IsShown => Position == Vector2.Zero;

    /// <summary>Shows the mask with a hole of <paramref name="size"/> at <paramref name="centre"/>; touches pass once it has closed in.</summary>
    public void Set(Vector2 centre, Vector2 size, bool isCircular)
    {
        this.KillTweens();
        Position = Vector2.Zero;
        circularFrame.Active = isCircular;
        unmaskRaycastFilter = false;
        cutoutCentre = centre;
        cutoutSize = size;
        cutoutScale = OpenScale;
        this.TweenValue(OpenScale, 1f, CloseInSeconds, _setScale).SetEase(Ease.InSine).OnComplete(_filterOn);
        Redraw();
    }

    /// <summary>The hole widens until the mask no longer shows; touches are swallowed meanwhile.</summary>
    public void HideCutout()
    {
        this.KillTweens();
        unmaskRaycastFilter = false;
        this.TweenValue(cutoutScale, OpenScale, CloseInSeconds, _setScale).SetEase(Ease.OutSine);
    }

    /// <summary>Fades out and waits off screen at its usual opacity for the next showing.</summary>
    public void Hide()
    {
        this.KillTweens();
        unmaskRaycastFilter = false;
        this.FadeTo(0f, 0.5f).OnComplete(_park);
    }

    public override bool HitTestLocal(Vector2 local)
    {
        if (!LocalRect.Contains(local))
            return false;
        if (!unmaskRaycastFilter)
            return true;
        var half = CurrentHoleSize / 2f;
        var d = local - cutoutCentre;
        return MathF.Abs(d.X) > half.X || MathF.Abs(d.Y) > half.Y;
    }

    protected override void OnLateUpdate(float deltaTime) => Redraw();

    /// <summary>The bands follow the hole; nothing changes while the hole stands still.</summary>
    private void Redraw()
    {
        var hole = CurrentHoleSize;
        if (hole == _drawnSize && cutoutCentre == _drawnCentre)
            return;
        _drawnSize = hole;
        _drawnCentre = cutoutCentre;
        var canvas = Size / 2f;
        float left = Math.Clamp(cutoutCentre.X - hole.X / 2f, -canvas.X, canvas.X);
        float right = Math.Clamp(cutoutCentre.X + hole.X / 2f, -canvas.X, canvas.X);
        float bottom = Math.Clamp(cutoutCentre.Y - hole.Y / 2f, -canvas.Y, canvas.Y);
        float top = Math.Clamp(cutoutCentre.Y + hole.Y / 2f, -canvas.Y, canvas.Y);
        Band(_bands[0], -canvas.X, canvas.X, top, canvas.Y);
        Band(_bands[1], -canvas.X, canvas.X, -canvas.Y, bottom);
        Band(_bands[2], -canvas.X, left, bottom, top);
        Band(_bands[3], right, canvas.X, bottom, top);
        circularFrame.Position = cutoutCentre;
        circularFrame.Size = new Vector2(MathF.Max(hole.X, hole.Y));
    }

    private static void Band(Image band, float x0, float x1, float y0, float y1)
    {
        band.Active = x1 > x0 && y1 > y0;
        band.Size = new Vector2(MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        band.Position = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
    }
}
