namespace Tarvell.Screens.Themes;

/// <summary>
/// The block colours of one theme: 42 exponents of their own, then a cycle of 17 that repeats up
/// to 607, and the infinity block. Colours walk the hue circle in wide steps so that neighbouring
/// values never look alike; a few exponents are pinned to hand-picked colours.
/// </summary>
internal static class BlockPalette
{
    public const int OwnEntries = 42;
    public const int CycleStart = 43;
    public const int CycleLength = 17;
    public const int InfinityExp = 608;
    public const int DistinctEntries = OwnEntries + CycleLength;

    public static readonly ThemeColor Light = new(240, 240, 240);
    public static readonly ThemeColor Dark = new(64, 64, 64);
    public static readonly ThemeColor White = new(255, 255, 255);
    public static readonly ThemeColor InfinityBg = new(249, 69, 101);

    /// <summary>Which of the 59 distinct entries exponent e (1..607) uses; 608 is its own.</summary>
    public static int EntryOf(int exp) =>
        exp <= OwnEntries ? exp : CycleStart + (exp - CycleStart) % CycleLength;

    /// <summary>Hue-walk colours for the 59 distinct entries (index 0 = exponent 1).</summary>
    public static ThemeColor[] HueWalk(float startHue, float saturation, float lightness)
    {
        var colours = new ThemeColor[DistinctEntries];
        for (var i = 0; i < colours.Length; i++)
        {
            var hue = (startHue + i * 0.381966f) % 1f;
            var wave = ((i / 5) % 3 - 1) * 0.05f;
            colours[i] = FromHsl(hue, saturation, Math.Clamp(lightness + wave, 0.15f, 0.9f));
        }
        return colours;
    }

    /// <summary>An even blend from the first colour to the last over the 59 distinct entries.</summary>
    public static ThemeColor[] Gradient(ThemeColor first, ThemeColor last)
    {
        var colours = new ThemeColor[DistinctEntries];
        for (var i = 0; i < colours.Length; i++)
            colours[i] = Mix(first, last, i / (float)(DistinctEntries - 1));
        return colours;
    }

    public static ThemeColor Mix(ThemeColor a, ThemeColor b, float t) => new(
        (int)MathF.Round(a.r + (b.r - a.r) * t),
        (int)MathF.Round(a.g + (b.g - a.g) * t),
        (int)MathF.Round(a.b + (b.b - a.b) * t),
        (int)MathF.Round(a.a + (b.a - a.a) * t));

    public static ThemeColor Brighten(ThemeColor c, float factor) => new(
        Math.Min(255, (int)MathF.Round(c.r * factor)),
        Math.Min(255, (int)MathF.Round(c.g * factor)),
        Math.Min(255, (int)MathF.Round(c.b * factor)),
        c.a);

    /// <summary>Perceived brightness 0..255.</summary>
    public static float Brightness(ThemeColor c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    public static ThemeColor FromHsl(float h, float s, float l)
    {
        var q = l < 0.5f ? l * (1 + s) : l + s - l * s;
        var p = 2 * l - q;
        return new ThemeColor(Channel(p, q, h + 1f / 3), Channel(p, q, h), Channel(p, q, h - 1f / 3));
    }

    private static int Channel(float p, float q, float t)
    {
        if (t < 0) t += 1;
        if (t > 1) t -= 1;
        var v = t < 1f / 6 ? p + (q - p) * 6 * t
            : t < 0.5f ? q
            : t < 2f / 3 ? p + (q - p) * (2f / 3 - t) * 6
            : p;
        return (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }
}
