using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Social;

/// <summary>
/// The country flags we draw: a tile coloured from the two-letter code, with the code on it, so
/// each country keeps its own colour; a grey tile for a code we do not know.
/// </summary>
public static class FlagBadge
{
    public static readonly Colour Fallback = Colour.FromBytes(120, 124, 134);

    public static Image Make(string? code, Vector2? size = null)
    {
        var tile = new Image("Flag") { Size = size ?? new Vector2(96f, 64f), Shape = ImageShape.RoundedRect, CornerRadius = 10f };
        tile.Add(new Label("FlagCode") { Size = tile.Size, FontSize = tile.Size.Y * 0.55f, Bold = true, Colour = Colour.White });
        Show(tile, code);
        return tile;
    }

    /// <summary>Puts <paramref name="code"/> on a tile made by <see cref="Make"/>.</summary>
    public static void Show(Image tile, string? code)
    {
        var known = code is { Length: 2 } && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1])
            && new CountryTable().Codes.Contains(code);
        tile.Colour = known ? ColourOf(code!) : Fallback;
        if (tile.FindChild("FlagCode") is Label label) label.Text = known ? code! : "?";
    }

    /// <summary>A steady, fairly dark colour for a code: its hue from the letters.</summary>
    public static Colour ColourOf(string code)
    {
        var hue = ((code[0] - 'A') * 26 + (code[1] - 'A')) * 137.508f % 360f;
        return FromHsv(hue, 0.62f, 0.72f);
    }

    private static Colour FromHsv(float hue, float saturation, float value)
    {
        var c = value * saturation;
        var x = c * (1f - MathF.Abs(hue / 60f % 2f - 1f));
        var m = value - c;
        var (r, g, b) = (hue / 60f) switch
        {
            < 1f => (c, x, 0f),
            < 2f => (x, c, 0f),
            < 3f => (0f, c, x),
            < 4f => (0f, x, c),
            < 5f => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Colour(r + m, g + m, b + m);
    }
}
