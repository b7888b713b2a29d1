using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Each procedural shape is rasterised once, on first use, into the interface atlas, at a small
/// and a large size so neither small icons shimmer nor large ones blur. Later frames only look
/// the region up and draw a textured quad.
/// </summary>
public sealed class ShapeTextures
{
    public const int MaxCornerRadius = 128;
    private const int SmallSize = 64;
    private const int LargeSize = 256;

    private readonly UiAtlas _atlas;
    private readonly Dictionary<(ImageShape Shape, int Detail, int Size), UiAtlas.Region> _cache = new();

    public ShapeTextures(UiAtlas atlas) => _atlas = atlas;

    public UiAtlas.Region White => _atlas.White;

    public int Count => _cache.Count;

    /// <summary>
    /// The nine-slice mask for a corner radius in mask pixels (clamped to 1..128); with a stroke,
    /// an outline of that many pixels (no wider than the radius).
    /// </summary>
    public UiAtlas.Region RoundedCorners(int radius, int stroke = 0)
    {
        radius = Math.Clamp(radius, 1, MaxCornerRadius);
        stroke = Math.Clamp(stroke, 0, radius);
        var key = (ImageShape.RoundedRect, radius, stroke);
        if (_cache.TryGetValue(key, out var region)) return region;
        var pixels = ShapeRaster.RoundedCorners(radius, out var size, stroke);
        region = _atlas.Add(pixels, size, size);
        _cache[key] = region;
        return region;
    }

    /// <summary>
    /// The square mask of a shape for drawing about <paramref name="screenPixels"/> wide; rings are
    /// keyed by thickness in whole percent.
    /// </summary>
    public UiAtlas.Region Shape(ImageShape shape, float ringThickness, float screenPixels)
    {
        if (shape == ImageShape.Rect) return White;
        var detail = shape == ImageShape.Ring ? (int)MathF.Round(Math.Clamp(ringThickness, 0.02f, 1f) * 100f) : 0;
        var size = screenPixels <= SmallSize * 1.25f ? SmallSize : LargeSize;
        var key = (shape, detail, size);
        if (_cache.TryGetValue(key, out var region)) return region;
        region = _atlas.Add(ShapeRaster.Shape(shape, size, detail / 100f), size, size);
        _cache[key] = region;
        return region;
    }
}
