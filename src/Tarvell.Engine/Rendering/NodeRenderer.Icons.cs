using System.Numerics;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Rendering;

public sealed partial class NodeRenderer
{
    /// <summary>Where icons come from; without it icons draw nothing.</summary>
    public IconAtlas? Icons { get; set; }

    /// <summary>The glyph's em square fits the node's shorter side; its picture is centred, so every icon of a size looks as big.</summary>
    private void DrawIcon(Icon icon, in Matrix3x2 m, float alpha)
    {
        if (icon.Colour.A * alpha <= 0.001f || Icons == null || !Icons.TryGet(icon.Glyph, out var picture)) return;
        var rect = icon.LocalRect;
        var em = MathF.Min(rect.Width, rect.Height);
        if (em <= 0f) return;
        var halfWidth = picture.Width * em / 2f;
        var halfHeight = picture.Height * em / 2f;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var tint = ToColor(icon.Colour, alpha);
        var region = picture.Region;
        _batch.Quad(region.Texture,
            Vector2.Transform(centre + new Vector2(-halfWidth, halfHeight), m),
            Vector2.Transform(centre + new Vector2(-halfWidth, -halfHeight), m),
            Vector2.Transform(centre + new Vector2(halfWidth, -halfHeight), m),
            Vector2.Transform(centre + new Vector2(halfWidth, halfHeight), m),
            region.U0, region.V0, region.U1, region.V1, tint, tint, tint, tint);
    }
}
