using Tarvell.Engine.Core;

namespace Tarvell.Screens.Themes;

/// <summary>An 8-bit RGBA colour as the theme text writes it.</summary>
public sealed class ThemeColor
{
    public int r { get; set; }
    public int g { get; set; }
    public int b { get; set; }
    public int a { get; set; }

    public ThemeColor() { }

    public ThemeColor(int r, int g, int b, int a = 255)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>The engine colour, each byte divided by 255.</summary>
    public Colour ToColour() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The engine colour with its alpha replaced.</summary>
    public Colour ToColour(float alpha) => new(r / 255f, g / 255f, b / 255f, alpha);

    public (int r, int g, int b, int a) Bytes => (r, g, b, a);

    public override bool Equals(object? obj) => obj is ThemeColor o && Bytes == o.Bytes;

    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override string ToString() => $"({r}, {g}, {b}, {a})";
}

/// <summary>The look of one block exponent: background and two overlays (sprite and colour), text colour.</summary>
public sealed class BlockTheme
{
    /// <summary>Sprite id meaning "this layer has no sprite".</summary>
    public const int NoSprite = -1;

    public int bgSpriteId { get; set; }
    public int overlay1SpriteId { get; set; } = NoSprite;
    public int overlay2SpriteId { get; set; } = NoSprite;
    public ThemeColor bgColor { get; set; } = new();
    public ThemeColor overlay1Color { get; set; } = new();
    public ThemeColor overlay2Color { get; set; } = new();
    public ThemeColor textColor { get; set; } = new();

    public override bool Equals(object? obj) =>
        obj is BlockTheme o
        && (bgSpriteId, overlay1SpriteId, overlay2SpriteId) == (o.bgSpriteId, o.overlay1SpriteId, o.overlay2SpriteId)
        && bgColor.Equals(o.bgColor) && overlay1Color.Equals(o.overlay1Color)
        && overlay2Color.Equals(o.overlay2Color) && textColor.Equals(o.textColor);

    public override int GetHashCode() => HashCode.Combine(bgSpriteId, overlay1SpriteId, overlay2SpriteId, bgColor, textColor);
}

/// <summary>One colour theme: the colours of the game's surfaces and the look of every block exponent.</summary>
public sealed class Theme
{
    public int themeId { get; set; }
    public string themeName { get; set; } = "";
    public ThemeColor gameBgColor { get; set; } = new();
    public ThemeColor dialogBgColor { get; set; } = new();
    public ThemeColor boardColor { get; set; } = new();
    public ThemeColor boardBorderColor { get; set; } = new();
    public ThemeColor laneBgColor { get; set; } = new();
    public float laneHighlightAlpha { get; set; }
    public ThemeColor buttonBgColor { get; set; } = new();
    public ThemeColor outlineColor { get; set; } = new();
    public ThemeColor textColor { get; set; } = new();

    /// <summary>The look of exponent e is at index e - 1.</summary>
    public List<BlockTheme> blockThemes { get; set; } = new();
}

/// <summary>The parsed theme list.</summary>
public sealed class ColorThemes
{
    public List<Theme> themes { get; set; } = new();
}
