namespace Tarvell.Engine.Core.Widgets;

/// <summary>The procedural pictures an <see cref="Image"/> can show without a sprite.</summary>
public enum ImageShape
{
    Rect,
    /// <summary>A rectangle with corners of <see cref="Image.CornerRadius"/> design units.</summary>
    RoundedRect,
    Circle,
    /// <summary>A circle outline whose thickness is <see cref="Image.RingThickness"/> of the radius.</summary>
    Ring,
    /// <summary>A soft radial glow fading to transparent at the edge.</summary>
    Glow,
    Triangle,
    Diamond,
    Star,
    Heart,
    Check,
    Cross,
    Plus,
    Arrow,
    Play,
    Pause,
}

/// <summary>Colour gradients drawn across an image's rectangle.</summary>
public enum GradientDirection
{
    None,
    /// <summary><see cref="Image.Color"/> at the top, <see cref="Image.SecondColor"/> at the bottom.</summary>
    Vertical,
    /// <summary><see cref="Image.Color"/> at the left, <see cref="Image.SecondColor"/> at the right.</summary>
    Horizontal,
}

/// <summary>How <see cref="Image.FillAmount"/> cuts the picture, as for progress bars and timers.</summary>
public enum FillMethod
{
    None,
    /// <summary>Reveals from the left edge.</summary>
    Horizontal,
    /// <summary>Reveals from the bottom edge.</summary>
    Vertical,
    /// <summary>Reveals clockwise from twelve o'clock.</summary>
    Radial,
}
