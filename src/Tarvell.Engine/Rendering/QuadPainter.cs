using System.Numerics;
using Raylib_cs;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Submits textured quads and triangles straight to raylib's batch in window pixels. Corners come
/// already transformed, so rotation and scale cost nothing extra, and each corner has its own
/// colour, which is how gradients are drawn.
/// </summary>
internal static class QuadPainter
{
    private const int Quads = 7;
    private const int Triangles = 4;

    /// <summary>
    /// Draws the texture rectangle (u0, v0)-(u1, v1) onto the quad a (top-left), b (bottom-left),
    /// c (bottom-right), d (top-right).
    /// </summary>
    public static void Quad(
        uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        float u0, float v0, float u1, float v1,
        Color topLeft, Color bottomLeft, Color bottomRight, Color topRight)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // Begin first: a change of draw mode opens a new batch entry with the default texture.
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Color4ub(topLeft.R, topLeft.G, topLeft.B, topLeft.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(bottomLeft.R, bottomLeft.G, bottomLeft.B, bottomLeft.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(bottomRight.R, bottomRight.G, bottomRight.B, bottomRight.A);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Color4ub(topRight.R, topRight.G, topRight.B, topRight.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        float u0, float v0, float u1, float v1, Color color) =>
        Quad(texture, a, b, c, d, u0, v0, u1, v1, color, color, color, color);

    /// <summary>A fan of triangles around <paramref name="centre"/> through the given rim points.</summary>
    public static void Fan(uint texture, Vector2 centre, Vector2 centreUv, ReadOnlySpan<Vector2> rim,
        ReadOnlySpan<Vector2> rimUv, Color color)
    {
        if (rim.Length < 2) return;
        Rlgl.CheckRenderBatchLimit(rim.Length * 3);
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < rim.Length; i++)
        {
            // Window y points down, so counter-clockwise on screen is centre, next, this.
            Rlgl.TexCoord2f(centreUv.X, centreUv.Y);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(rimUv[i + 1].X, rimUv[i + 1].Y);
            Rlgl.Vertex2f(rim[i + 1].X, rim[i + 1].Y);
            Rlgl.TexCoord2f(rimUv[i].X, rimUv[i].Y);
            Rlgl.Vertex2f(rim[i].X, rim[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
