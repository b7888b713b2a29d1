using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Engine.Rendering;

namespace Tarvell.Screens;

/// <summary>Shapes blended one over another on straight RGBA pixels; y up in the unit square [-1, 1].</summary>
internal sealed class PicturePainter
{
    private readonly int _w, _h;

    public PicturePainter(int width, int height) : this(new RgbaPicture(width, height, new byte[width * height * 4])) { }

    public PicturePainter(RgbaPicture picture)
    {
        Picture = picture;
        _w = picture.Width;
        _h = picture.Height;
    }

    public RgbaPicture Picture { get; }

    /// <summary>A shape centred at <paramref name="centre"/>, <paramref name="scale"/> of the square's half side; squeezed across by <paramref name="aspect"/>.</summary>
    public void Shape(ImageShape shape, Vector2 centre, float scale, Colour colour, float squash = 1f, float aspect = 1f)
    {
        float pixel = 2f / Math.Min(_w, _h) / scale;
        for (int y = 0; y < _h; y++)
        for (int x = 0; x < _w; x++)
        {
            var unit = new Vector2(((x + 0.5f) / _w * 2f - 1f) / aspect, 1f - (y + 0.5f) / _h * 2f);
            var p = (unit - centre) / scale;
            p.Y /= squash;
            float coverage = Math.Clamp(0.5f - ShapeRaster.Distance(shape, p) / pixel, 0f, 1f);
            Blend(x, y, colour, coverage);
        }
    }

    /// <summary>A straight bar with round ends from <paramref name="a"/> to <paramref name="b"/>, <paramref name="width"/> wide, in unit coordinates.</summary>
    public void Bar(Vector2 a, Vector2 b, float width, Colour colour)
    {
        float pixel = 2f / Math.Min(_w, _h);
        for (int y = 0; y < _h; y++)
        for (int x = 0; x < _w; x++)
        {
            var p = new Vector2((x + 0.5f) / _w * 2f - 1f, 1f - (y + 0.5f) / _h * 2f);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            float distance = (p - (a + ab * t)).Length() - width / 2f;
            Blend(x, y, colour, Math.Clamp(0.5f - distance / pixel, 0f, 1f));
        }
    }

    /// <summary>The whole picture as a rectangle with corners of <paramref name="radius"/> pixels.</summary>
    public void RoundedBox(int radius, Colour colour)
    {
        var half = new Vector2(_w / 2f, _h / 2f);
        for (int y = 0; y < _h; y++)
        for (int x = 0; x < _w; x++)
        {
            var p = Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - half) - (half - new Vector2(radius + 1f));
            float distance = Vector2.Max(p, Vector2.Zero).Length() + MathF.Min(MathF.Max(p.X, p.Y), 0f) - radius;
            Blend(x, y, colour, Math.Clamp(0.5f - distance, 0f, 1f));
        }
    }

    /// <summary>Copies <paramref name="picture"/> over this one with its top-left corner at (<paramref name="left"/>, <paramref name="top"/>), blending by its alpha.</summary>
    public void Place(RgbaPicture picture, int left, int top)
    {
        for (int y = 0; y < picture.Height; y++)
        for (int x = 0; x < picture.Width; x++)
        {
            int tx = left + x, ty = top + y;
            if (tx < 0 || ty < 0 || tx >= _w || ty >= _h) continue;
            int i = (y * picture.Width + x) * 4;
            var px = picture.Pixels;
            Blend(tx, ty, new Colour(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f), 1f);
        }
    }

    /// <summary>Clears everything outside a centred circle of <paramref name="radius"/> (unit square), edge smoothed.</summary>
    public void ClipToCircle(float radius)
    {
        float pixel = 2f / Math.Min(_w, _h);
        for (int y = 0; y < _h; y++)
        for (int x = 0; x < _w; x++)
        {
            var p = new Vector2((x + 0.5f) / _w * 2f - 1f, 1f - (y + 0.5f) / _h * 2f);
            float keep = Math.Clamp(0.5f - (p.Length() - radius) / pixel, 0f, 1f);
            int i = (y * _w + x) * 4 + 3;
            Picture.Pixels[i] = (byte)MathF.Round(Picture.Pixels[i] * keep);
        }
    }

    private void Blend(int x, int y, Colour colour, float coverage)
    {
        float a = coverage * colour.A;
        if (a <= 0f) return;
        int i = (y * _w + x) * 4;
        var px = Picture.Pixels;
        float below = px[i + 3] / 255f;
        float outA = a + below * (1f - a);
        px[i] = Mix(px[i], colour.R, a, below, outA);
        px[i + 1] = Mix(px[i + 1], colour.G, a, below, outA);
        px[i + 2] = Mix(px[i + 2], colour.B, a, below, outA);
        px[i + 3] = (byte)MathF.Round(outA * 255f);
    }

    private static byte Mix(byte under, float over, float a, float below, float outA) =>
        outA <= 0f ? (byte)0 : (byte)Math.Clamp(MathF.Round((over * 255f * a + under * below * (1f - a)) / outA), 0f, 255f);
}
