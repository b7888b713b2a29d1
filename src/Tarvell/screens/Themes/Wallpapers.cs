namespace Tarvell.Screens.Themes;

/// <summary>The fixed set of wallpapers and the painter that turns one into a picture.</summary>
public static class Wallpapers
{
    private static ThemeColor C(int r, int g, int b, int a = 255) => new(r, g, b, a);

    public static readonly IReadOnlyList<Wallpaper> All = new[]
    {
        new Wallpaper(0, "wallpaper_0", C(38, 52, 92), C(12, 16, 34), WallpaperPattern.Dots, C(255, 255, 255, 26)),
        new Wallpaper(1, "wallpaper_1", C(255, 196, 160), C(214, 110, 140), WallpaperPattern.Waves, C(255, 255, 255, 36)),
        new Wallpaper(2, "wallpaper_2", C(170, 226, 210), C(64, 148, 160), WallpaperPattern.Diagonals, C(255, 255, 255, 30)),
        new Wallpaper(3, "wallpaper_3", C(92, 60, 140), C(30, 20, 58), WallpaperPattern.Rings, C(255, 255, 255, 24)),
        new Wallpaper(4, "wallpaper_4", C(246, 238, 222), C(218, 200, 178), WallpaperPattern.Grid, C(120, 90, 60, 28)),
        new Wallpaper(5, "wallpaper_5", C(40, 92, 70), C(14, 40, 32), WallpaperPattern.Waves, C(255, 255, 255, 22)),
        new Wallpaper(6, "wallpaper_6", C(196, 214, 255), C(120, 140, 220), WallpaperPattern.Dots, C(255, 255, 255, 40)),
        new Wallpaper(7, "wallpaper_7", C(60, 60, 66), C(18, 18, 22), WallpaperPattern.None, C(0, 0, 0, 0)),
    };

    public const int PictureWidth = 360;
    public const int PictureHeight = 640;

    /// <summary>A painted wallpaper, ready for the window's sprite list.</summary>
    public sealed record Picture(string SpriteKey, byte[] Rgba, int Width, int Height);

    /// <summary>Paints every wallpaper, rows in parallel; start it early, off the main thread.</summary>
    public static IReadOnlyList<Picture> PaintAll() =>
        All.Select(w => new Picture(w.SpriteKey, Paint(w, PictureWidth, PictureHeight), PictureWidth, PictureHeight)).ToList();

    /// <summary>Hands painted pictures to the window's sprite registration (key, RGBA, width, height).</summary>
    public static void RegisterAll(IEnumerable<Picture> pictures, Action<string, byte[], int, int> registerPixels)
    {
        foreach (var p in pictures)
            registerPixels(p.SpriteKey, p.Rgba, p.Width, p.Height);
    }

    public static void RegisterAll(Action<string, byte[], int, int> registerPixels) => RegisterAll(PaintAll(), registerPixels);

    /// <summary>Each wallpaper is painted when a board first shows it: most runs show one or none.</summary>
    public static void RegisterPainted(Tarvell.Engine.Core.IPictureSink sink)
    {
        foreach (var wallpaper in All)
            sink.RegisterPainted(wallpaper.SpriteKey,
                () => new Tarvell.Engine.Core.RgbaPicture(PictureWidth, PictureHeight, Paint(wallpaper, PictureWidth, PictureHeight)));
    }

    /// <summary>
    /// Paints a wallpaper as straight RGBA bytes, row 0 at the top. The picture is small and is
    /// stretched over the canvas; gradients and soft patterns survive that well.
    /// </summary>
    public static byte[] Paint(Wallpaper wallpaper, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        Parallel.For(0, height, y => PaintRow(wallpaper, pixels, y, width, height));
        return pixels;
    }

    private static void PaintRow(Wallpaper wallpaper, byte[] pixels, int y, int width, int height)
    {
        {
            var t = height == 1 ? 0f : y / (float)(height - 1);
            var baseColour = BlockPalette.Mix(wallpaper.Top, wallpaper.Bottom, t);
            for (var x = 0; x < width; x++)
            {
                var coverage = PatternCoverage(wallpaper.Pattern, x / (float)width, y / (float)height, width / (float)height);
                var alpha = coverage * wallpaper.PatternColour.a / 255f;
                var i = (y * width + x) * 4;
                pixels[i] = Blend(baseColour.r, wallpaper.PatternColour.r, alpha);
                pixels[i + 1] = Blend(baseColour.g, wallpaper.PatternColour.g, alpha);
                pixels[i + 2] = Blend(baseColour.b, wallpaper.PatternColour.b, alpha);
                pixels[i + 3] = 255;
            }
        }
    }

    private static byte Blend(int under, int over, float alpha) => (byte)Math.Clamp(MathF.Round(under + (over - under) * alpha), 0f, 255f);

    /// <summary>How much of the pattern covers the point (u, v in 0..1), softened at the edges.</summary>
    private static float PatternCoverage(WallpaperPattern pattern, float u, float v, float aspect)
    {
        var x = u * aspect * 9f;
        var y = v * 9f;
        switch (pattern)
        {
            case WallpaperPattern.Dots:
            {
                var dx = Frac(x) - 0.5f;
                var dy = Frac(y) - 0.5f;
                return Soft(0.16f - MathF.Sqrt(dx * dx + dy * dy), 0.04f);
            }
            case WallpaperPattern.Diagonals:
                return Soft(0.12f - MathF.Abs(Frac((x + y) * 0.7f) - 0.5f), 0.05f);
            case WallpaperPattern.Waves:
            {
                var wave = y * 0.8f + 0.25f * MathF.Sin(x * 1.6f);
                return Soft(0.10f - MathF.Abs(Frac(wave) - 0.5f), 0.05f);
            }
            case WallpaperPattern.Rings:
            {
                var dx = x - aspect * 4.5f;
                var dy = y - 4.5f;
                return Soft(0.08f - MathF.Abs(Frac(MathF.Sqrt(dx * dx + dy * dy) * 0.6f) - 0.5f), 0.05f);
            }
            case WallpaperPattern.Grid:
            {
                var toLine = MathF.Min(0.5f - MathF.Abs(Frac(x) - 0.5f), 0.5f - MathF.Abs(Frac(y) - 0.5f));
                return Soft(0.03f - toLine, 0.03f);
            }
            default:
                return 0f;
        }
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    private static float Soft(float distanceInside, float feather) => Math.Clamp(distanceInside / feather + 0.5f, 0f, 1f);
}
