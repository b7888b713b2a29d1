namespace Tarvell.Engine.Core.Widgets;

/// <summary>
/// A picture filling the node's rectangle: a solid colour, a procedural shape, a gradient or a
/// sprite, optionally cut by a fill amount (progress bars and radial timers).
/// </summary>
public class Image : Node, IColoured, IFillable
{
    private float _fillAmount = 1f;

    public Image(string name = "") : base(name) { }

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>The far colour of a gradient.</summary>
    public Colour SecondColour { get; set; } = Colour.White;
    public GradientDirection Gradient { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rect;

    /// <summary>Corner radius of a <see cref="ImageShape.RoundedRect"/> in design units.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>
    /// Above 0, a <see cref="ImageShape.RoundedRect"/> is drawn as an outline of this width in
    /// design units (frames, selection marks); it is never wider than the corner radius.
    /// </summary>
    public float OutlineWidth { get; set; }

    /// <summary>Thickness of a <see cref="ImageShape.Ring"/> as a fraction of its radius.</summary>
    public float RingThickness { get; set; } = 0.2f;

    /// <summary>A registered sprite to draw instead of the shape; unknown keys draw the shape.</summary>
    public string? Sprite { get; set; }

    /// <summary>Keeps a sprite's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0..1 of the picture shown along <see cref="FillMethod"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour actually drawn; widgets darken it while pressed or disabled.</summary>
    public virtual Colour DrawColour => Colour;

    /// <summary>Whether anything at all would be drawn (lets the renderer skip empty fills).</summary>
    public bool IsVisible => DrawColour.A > 0f && (FillMethod == FillMethod.None || _fillAmount > 0f);
}
