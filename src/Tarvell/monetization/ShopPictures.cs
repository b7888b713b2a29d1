using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Engine.Rendering;

namespace Tarvell.Monetization;

/// <summary>
/// The shop's pictures, painted at start-up (the game ships no image files) and handed to the
/// window as sprites under these keys. Without a window the rows draw their template shapes.
/// </summary>
public static class ShopPictures
{
    public const string diamondSprite = "shop/diamond";
    public const string freeBannerSprite = "shop/freeBanner";
    public const string adfreeSprite = "shop/adfree";
    public const string adfreeRightSprite = "shop/adfreeRight";
    public const string VideoAdSprite = "shop/videoAd";
    public const string videoBtnSprite = "shop/videoBtn";
    public const string buyBtnSprite = "shop/buyBtn";

    /// <summary>The diamond packs take these in turn.</summary>
    public static readonly IReadOnlyList<string> leftImageSprites = ["shop/pack1", "shop/pack2", "shop/pack3"];

    private static readonly Colour Gem = Colour.FromBytes(90, 200, 255);
    private static readonly Colour GemLight = Colour.FromBytes(200, 240, 255);
    private static readonly Colour Green = Colour.FromBytes(44, 202, 144);
    private static readonly Colour Red = Colour.FromBytes(235, 72, 82);

    public static void RegisterAll(IPictureSink sink)
    {
        foreach (var (key, picture) in PaintAll()) sink.Register(key, picture);
    }

    public static IEnumerable<(string Key, RgbaPicture Picture)> PaintAll()
    {
        yield return (diamondSprite, Gems(96, [(0f, 0f, 1f)]));
        yield return (leftImageSprites[0], Gems(160, [(0f, 0f, 0.8f)]));
        yield return (leftImageSprites[1], Gems(160, [(-0.42f, -0.25f, 0.5f), (0.42f, -0.25f, 0.5f), (0f, 0.3f, 0.6f)]));
        yield return (leftImageSprites[2], Gems(160, [(-0.55f, -0.45f, 0.4f), (0f, -0.45f, 0.4f), (0.55f, -0.45f, 0.4f), (-0.28f, 0.1f, 0.45f), (0.28f, 0.1f, 0.45f), (0f, 0.6f, 0.4f)]));
        yield return (freeBannerSprite, Button(130, 40, 14, Colour.White));
        yield return (buyBtnSprite, Button(200, 96, 30, Green));

        var noAds = new Painter(160, 160);
        noAds.Shape(ImageShape.Circle, Vector2.Zero, 0.95f, Red);
        noAds.Shape(ImageShape.RoundedRect, new Vector2(0f, 0.04f), 0.5f, Colour.White, 0.7f);
        noAds.Shape(ImageShape.Play, new Vector2(0.03f, 0.04f), 0.2f, Red);
        noAds.Bar(new Vector2(-0.6f, 0.6f), new Vector2(0.6f, -0.6f), 0.2f, Red);
        noAds.Bar(new Vector2(-0.6f, 0.6f), new Vector2(0.6f, -0.6f), 0.09f, Colour.White);
        yield return (adfreeSprite, noAds.Picture);

        var check = new Painter(96, 96);
        check.Shape(ImageShape.Circle, Vector2.Zero, 0.95f, Green);
        check.Shape(ImageShape.Check, Vector2.Zero, 0.6f, Colour.White);
        yield return (adfreeRightSprite, check.Picture);

        var video = new Painter(160, 160);
        video.Shape(ImageShape.RoundedRect, Vector2.Zero, 0.9f, Red, 0.75f);
        video.Shape(ImageShape.Play, new Vector2(0.06f, 0f), 0.42f, Colour.White);
        yield return (VideoAdSprite, video.Picture);

        var watch = Button(200, 96, 30, Colour.FromBytes(240, 107, 114));
        var watchPainter = new Painter(watch);
        watchPainter.Shape(ImageShape.Play, new Vector2(0.03f, 0f), 0.5f, Colour.White, 1f, 96f / 200f);
        yield return (videoBtnSprite, watchPainter.Picture);
    }

    /// <summary>Gems at (x, y, size) in the unit square, each with a lighter top facet.</summary>
    private static RgbaPicture Gems(int side, (float X, float Y, float Size)[] gems)
    {
        var painter = new Painter(side, side);
        foreach (var (x, y, size) in gems)
        {
            painter.Shape(ImageShape.Diamond, new Vector2(x, y), size, Gem);
            painter.Shape(ImageShape.Triangle, new Vector2(x, y + size * 0.4f), size * 0.45f, GemLight, 0.6f);
        }
        return painter.Picture;
    }

    private static RgbaPicture Button(int width, int height, int radius, Colour colour)
    {
        var painter = new Painter(width, height);
        painter.RoundedBox(radius, colour);
        return painter.Picture;
    }

    /// <summary>Shapes blended one over another on straight RGBA pixels; y up in the unit square [-1, 1].</summary>
    private sealed class Painter
    {
        private readonly int _w, _h;

        public Painter(int width, int height) : this(new RgbaPicture(width, height, new byte[width * height * 4])) { }

        public Painter(RgbaPicture picture)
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
}
