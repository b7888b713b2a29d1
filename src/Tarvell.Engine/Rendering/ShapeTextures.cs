using Raylib_cs;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Each procedural shape is rasterised once, on first use, into a texture that lives for the run.
/// Later frames only look it up and draw a textured quad.
/// </summary>
public sealed class ShapeTextures : IDisposable
{
    private const int IconSize = 128;
    private const int RoundShapeSize = 256;
    public const int MaxCornerRadius = 128;

    private readonly Dictionary<(ImageShape Shape, int Detail), Texture2D> _cache = new();
    private Texture2D _white;

    /// <summary>A small opaque white texture for solid rectangles and gradients.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0) _white = Upload(WhitePixels(), 4, mipmaps: false);
            return _white;
        }
    }

    /// <summary>The nine-slice mask for a corner radius in pixels of the mask (clamped to 1..128).</summary>
    public Texture2D RoundedCorners(int radius)
    {
        radius = Math.Clamp(radius, 1, MaxCornerRadius);
        var key = (ImageShape.RoundedRect, radius);
        if (_cache.TryGetValue(key, out var texture)) return texture;
        var pixels = ShapeRaster.RoundedCorners(radius, out var size);
        texture = Upload(pixels, size, mipmaps: false);
        _cache[key] = texture;
        return texture;
    }

    /// <summary>The square mask of a shape; rings are keyed by thickness in whole percent.</summary>
    public Texture2D Shape(ImageShape shape, float ringThickness)
    {
        if (shape == ImageShape.Rect) return White;
        var detail = shape == ImageShape.Ring ? (int)MathF.Round(Math.Clamp(ringThickness, 0.02f, 1f) * 100f) : 0;
        var key = (shape, detail);
        if (_cache.TryGetValue(key, out var texture)) return texture;
        var size = shape is ImageShape.Circle or ImageShape.Ring or ImageShape.Glow ? RoundShapeSize : IconSize;
        texture = Upload(ShapeRaster.Shape(shape, size, detail / 100f), size, mipmaps: true);
        _cache[key] = texture;
        return texture;
    }

    public int Count => _cache.Count;

    public void Dispose()
    {
        foreach (var texture in _cache.Values) Raylib.UnloadTexture(texture);
        _cache.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _white = default;
    }

    private static byte[] WhitePixels()
    {
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        return pixels;
    }

    internal static unsafe Texture2D Upload(byte[] rgba, int size, bool mipmaps) => Upload(rgba, size, size, mipmaps);

    internal static unsafe Texture2D Upload(byte[] rgba, int width, int height, bool mipmaps)
    {
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (mipmaps)
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }
            return texture;
        }
    }
}
