using System.Numerics;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Rasterises procedural shapes on the CPU into white, anti-aliased alpha masks. They are drawn
/// once into textures and tinted at draw time, because tessellated rounded primitives cost several
/// times more than textured quads under software rendering.
/// </summary>
public static class ShapeRaster
{
    /// <summary>
    /// A rounded-rectangle mask meant for nine-slice drawing: a square of side 2r + 2 whose
    /// corners have radius r pixels, with a two-pixel straight middle that stretches.
    /// </summary>
    /// <param name="stroke">0 for a filled rectangle, else the width in pixels of an outline-only frame.</param>
    public static byte[] RoundedCorners(int radius, out int size, int stroke = 0)
    {
        size = radius * 2 + 2;
        var pixels = new byte[size * size * 4];
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(MathF.Abs(x + 0.5f - half), MathF.Abs(y + 0.5f - half));
            var inner = new Vector2(half - radius, half - radius);
            var q = Vector2.Max(p - inner, Vector2.Zero);
            var distance = q.Length() - radius; // in pixels
            // An outline keeps only the band of the stroke's width inside the edge.
            if (stroke > 0) distance = MathF.Abs(distance + stroke / 2f) - stroke / 2f;
            Put(pixels, size, x, y, Coverage(distance));
        }
        return pixels;
    }

    /// <summary>A square mask of <paramref name="size"/> pixels for any shape but rounded rectangles.</summary>
    public static byte[] Shape(ImageShape shape, int size, float ringThickness = 0.2f)
    {
        var pixels = new byte[size * size * 4];
        var pixel = 2f / size; // one pixel in the unit square [-1, 1]
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // y up, so shapes read the way they are described (a triangle points up).
            var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
            var alpha = shape == ImageShape.Glow
                ? Glow(p)
                : Coverage(Distance(shape, p, ringThickness) / pixel);
            Put(pixels, size, x, y, alpha);
        }
        return pixels;
    }

    /// <summary>Signed distance (unit square, negative inside) of the shape's outline.</summary>
    public static float Distance(ImageShape shape, Vector2 p, float ringThickness = 0.2f)
    {
        const float edge = 0.98f; // a hair of margin keeps the outer pixels free for anti-aliasing
        switch (shape)
        {
            case ImageShape.Rect: return Box(p, new Vector2(1f, 1f));
            case ImageShape.RoundedRect: return Box(p, new Vector2(0.7f, 0.7f)) - 0.28f;
            case ImageShape.Circle: return p.Length() - edge;
            case ImageShape.Ring:
                var thickness = Math.Clamp(ringThickness, 0.02f, 1f) * edge;
                return MathF.Abs(p.Length() - (edge - thickness / 2f)) - thickness / 2f;
            case ImageShape.Triangle: return Polygon(p, Triangle);
            case ImageShape.Diamond: return Polygon(p, DiamondPoints);
            case ImageShape.Star: return Polygon(p, StarPoints);
            case ImageShape.Heart: return Heart(p);
            case ImageShape.Check:
                return MathF.Min(Segment(p, new(-0.75f, 0.05f), new(-0.25f, -0.5f)),
                                 Segment(p, new(-0.25f, -0.5f), new(0.8f, 0.6f))) - 0.16f;
            case ImageShape.Cross:
                return MathF.Min(Segment(p, new(-0.7f, -0.7f), new(0.7f, 0.7f)),
                                 Segment(p, new(-0.7f, 0.7f), new(0.7f, -0.7f))) - 0.17f;
            case ImageShape.Plus:
                return MathF.Min(Box(p, new(0.85f, 0.18f)), Box(p, new(0.18f, 0.85f)));
            case ImageShape.Arrow: return Polygon(p, ArrowPoints);
            case ImageShape.Play: return Polygon(p, PlayPoints);
            case ImageShape.Pause:
                return MathF.Min(Box(p - new Vector2(-0.38f, 0f), new(0.2f, 0.8f)),
                                 Box(p - new Vector2(0.38f, 0f), new(0.2f, 0.8f)));
            default: return Box(p, new Vector2(1f, 1f));
        }
    }

    private static readonly Vector2[] Triangle = [new(0f, 0.9f), new(-0.95f, -0.75f), new(0.95f, -0.75f)];
    private static readonly Vector2[] DiamondPoints = [new(0f, 0.98f), new(-0.75f, 0f), new(0f, -0.98f), new(0.75f, 0f)];
    private static readonly Vector2[] PlayPoints = [new(-0.6f, 0.8f), new(-0.6f, -0.8f), new(0.8f, 0f)];
    private static readonly Vector2[] ArrowPoints =
    [
        new(-0.85f, 0.22f), new(0.15f, 0.22f), new(0.15f, 0.6f), new(0.9f, 0f),
        new(0.15f, -0.6f), new(0.15f, -0.22f), new(-0.85f, -0.22f),
    ];
    private static readonly Vector2[] StarPoints = MakeStar(5, 0.98f, 0.42f);

    private static Vector2[] MakeStar(int points, float outer, float inner)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / points;
            var radius = i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius - 0.06f);
        }
        return result;
    }

    private static float Coverage(float distanceInPixels) => Math.Clamp(0.5f - distanceInPixels, 0f, 1f);

    private static float Glow(Vector2 p)
    {
        var t = Math.Clamp(1f - p.Length(), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float Heart(Vector2 p)
    {
        // Two lobes and a point: the union of two circles and a rotated square.
        var left = (p - new Vector2(-0.42f, 0.32f)).Length() - 0.5f;
        var right = (p - new Vector2(0.42f, 0.32f)).Length() - 0.5f;
        var rotated = new Vector2((p.X + p.Y) * 0.7071f, (p.Y - p.X) * 0.7071f);
        var point = Box(rotated - new Vector2(0.01f, 0.12f), new Vector2(0.6f, 0.6f));
        return MathF.Min(MathF.Min(left, right), point);
    }

    /// <summary>Exact signed distance to a simple polygon (works for concave ones such as the star).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.Dot(p - v[0], p - v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    private static void Put(byte[] pixels, int size, int x, int y, float alpha)
    {
        var i = (y * size + x) * 4;
        pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
    }
}
