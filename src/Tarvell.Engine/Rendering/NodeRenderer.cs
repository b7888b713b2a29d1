using System.Numerics;
using Raylib_cs;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Image = Tarvell.Engine.Core.Widgets.Image;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Draws the node tree: pre-order, later siblings on top, group alpha carried down, each node's
/// rectangle through its world matrix and the letterbox, scroll views scissored. Shapes and text
/// are textured quads from cached textures; nothing is allocated per frame. An opaque picture that
/// covers the whole canvas hides everything drawn before it, so that is dropped, and a plain one
/// becomes the frame's clear colour instead of a quad.
/// </summary>
public sealed partial class NodeRenderer : IDisposable
{
    private const float BoldOffsetEm = 0.025f;
    private readonly ShapeTextures _shapes;
    private readonly FontAtlas _font;
    private readonly SpriteLibrary _sprites;
    private readonly UiAtlas _atlas;
    private readonly QuadBatch _batch = new();
    private readonly Stack<ClipRect> _clips = new();
    private Matrix3x2 _designToScreen;
    private ClipRect _canvas;
    private float _largeQuadArea;

    public NodeRenderer(UiAtlas atlas, ShapeTextures shapes, FontAtlas font, SpriteLibrary sprites)
    {
        _atlas = atlas;
        _batch.Atlas = atlas;
        _shapes = shapes;
        _font = font;
        _sprites = sprites;
    }

    /// <summary>Quads and draw calls of the last frame (for the performance read-out).</summary>
    public int QuadCount => _batch.QuadsThisFrame;
    public int DrawCalls => _batch.DrawCallsThisFrame;
    public int SkippedQuads => _batch.SkippedThisFrame;
    /// <summary>Of the last frame's quads, those copied from the kept picture of still layers.</summary>
    public int StillQuads => _batch.StillQuadsThisFrame;

    /// <summary>Of the last frame: building the quads, and handing them to the driver.</summary>
    public double WalkMilliseconds { get; private set; }
    public double FlushMilliseconds { get; private set; }
    public double UploadMilliseconds => _batch.UploadMilliseconds;
    public double DriverMilliseconds => _batch.DriverMilliseconds;

    internal readonly record struct ClipRect(int X, int Y, int Width, int Height);

    /// <summary>Clears the window (<paramref name="bars"/> outside the canvas) and draws the tree.</summary>
    public void Draw(Node stage, Letterbox box, Colour background, Colour bars)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Build(stage, box, background, bars);
        var built = System.Diagnostics.Stopwatch.GetTimestamp();
        Submit();
        WalkMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start, built).TotalMilliseconds;
        FlushMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(built).TotalMilliseconds;
    }

    /// <summary>Turns the tree into quads in memory; nothing reaches the driver yet.</summary>
    internal void Build(Node stage, Letterbox box, Colour background, Colour bars)
    {
        _batch.TextureVersion = _sprites.Version;
        var corner = box.ToScreen(new Vector2(-Letterbox.DesignWidth / 2f, Letterbox.DesignHeight / 2f));
        _batch.BeginFrame(new QuadBatch.FrameClear(ToColor(bars, 1f), ToColor(background, 1f), (int)corner.X, (int)corner.Y,
            (int)MathF.Ceiling(Letterbox.DesignWidth * box.Scale), (int)MathF.Ceiling(Letterbox.DesignHeight * box.Scale),
            box.WindowWidth, box.WindowHeight));
        _designToScreen = new Matrix3x2(
            box.Scale, 0f,
            0f, -box.Scale,
            box.OffsetX + Letterbox.DesignWidth * 0.5f * box.Scale,
            box.OffsetY + Letterbox.DesignHeight * 0.5f * box.Scale);
        _clips.Clear();
        // Nothing parked off the canvas shows in the letterbox bars.
        PushClip(new Rect(-Letterbox.DesignWidth / 2f, -Letterbox.DesignHeight / 2f, Letterbox.DesignWidth, Letterbox.DesignHeight), _designToScreen);
        _canvas = _clips.Peek();
        // Plain quads this large are drawn without the texture lookup; small ones stay in the batch.
        _largeQuadArea = _canvas.Width * (float)_canvas.Height / 16f;
        DrawTree(stage, 1f);
        _clips.Clear();
        _batch.SetClip(false);
    }

    /// <summary>Hands the built quads to the driver.</summary>
    internal void Submit()
    {
        Rlgl.DisableBackfaceCulling(); // mirrored nodes (negative scale) wind the other way
        _atlas.Upload();
        _batch.Flush();
    }

    /// <summary>Throws the built quads away (benchmarks that time building alone).</summary>
    internal void DiscardBuilt() => _batch.Discard();

    /// <summary>Draws a tree into the active off-screen target of <paramref name="height"/> pixels.</summary>
    internal void DrawOffscreen(Node root, Letterbox box, int height)
    {
        _batch.TargetHeight = height;
        // The target was cleared to black by the caller; the clear here keeps it so.
        try { Draw(root, box, Colour.Black, Colour.Black); }
        finally { _batch.TargetHeight = null; }
    }

    public void Dispose() => _batch.Dispose();

    private void DrawTree(Node node, float parentAlpha)
    {
        if (!node.Active) return;
        var alpha = parentAlpha * node.Alpha;
        if (alpha <= 0.001f) return;
        var toScreen = node.WorldMatrix * _designToScreen;
        switch (node)
        {
            case Image image: DrawImage(image, toScreen, alpha); break;
            case Label label: DrawLabel(label, toScreen, alpha); break;
            case Icon icon: DrawIcon(icon, toScreen, alpha); break;
            case ParticleBurst burst: DrawParticles(burst, toScreen, alpha); break;
        }
        var count = node.ChildCount;
        if (count == 0) return;
        var clipped = node.ClipsChildren && PushClip(node.LocalRect, toScreen);
        for (var i = 0; i < count; i++) DrawTree(node.GetChild(i), alpha);
        if (clipped) PopClip();
    }

    // ---- images ----

    private void DrawImage(Image image, in Matrix3x2 m, float alpha)
    {
        if (!image.IsVisible) return;
        var rect = image.LocalRect;
        if (rect.Width == 0f || rect.Height == 0f) return;
        var colour = image.DrawColour;
        var near = ToColor(colour, alpha);
        var far = image.Gradient == GradientDirection.None ? near : ToColor(image.SecondColour, alpha);
        Texture2D sprite = default;
        var isSprite = image.Sprite != null && _sprites.TryGet(image.Sprite, out sprite);

        if (_clips.Count == 1 && CoversWhole(image, isSprite, rect, m, near, far, _canvas))
        {
            _batch.DropQueued();
            // A plain colour over everything is the clear itself (once quads went out, the clear is done).
            if (image.Gradient == GradientDirection.None && _batch.SetCanvasColour(near)) return;
        }

        if (isSprite)
        {
            if (image.PreserveAspect) rect = FitAspect(rect, sprite.Width, sprite.Height);
            DrawFilled(image, new UiAtlas.Region(sprite.Id, 0f, 0f, 1f, 1f, sprite.Width, sprite.Height), rect, m, near, far);
            return;
        }
        if (image.Shape == ImageShape.RoundedRect && image.FillMethod != FillMethod.Radial)
        {
            DrawRounded(image, rect, m, near, far);
            return;
        }
        var pixels = MathF.Max(MathF.Abs(rect.Width), MathF.Abs(rect.Height)) * ScreenScale(m);
        DrawFilled(image, _shapes.Shape(image.Shape, image.RingThickness, pixels), rect, m, near, far);
    }

    /// <summary>
    /// The picture paints every pixel of <paramref name="canvas"/> (window pixels) opaquely: a plain or
    /// gradient rectangle, uncut, unrotated, fully opaque at every corner, reaching past every edge.
    /// </summary>
    internal static bool CoversWhole(Image image, bool isSprite, Rect rect, in Matrix3x2 m, Color near, Color far, ClipRect canvas)
    {
        if (isSprite || image.Shape != ImageShape.Rect || image.FillMethod != FillMethod.None) return false;
        if (near.A != 255 || far.A != 255 || m.M12 != 0f || m.M21 != 0f) return false;
        var a = Vector2.Transform(new Vector2(rect.Left, rect.Top), m);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), m);
        return MathF.Min(a.X, b.X) <= canvas.X && MathF.Max(a.X, b.X) >= canvas.X + canvas.Width &&
               MathF.Min(a.Y, b.Y) <= canvas.Y && MathF.Max(a.Y, b.Y) >= canvas.Y + canvas.Height;
    }

    private static Rect FitAspect(Rect rect, int width, int height)
    {
        if (width <= 0 || height <= 0) return rect;
        var aspect = width / (float)height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.Center.X - w / 2f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Center.Y - h / 2f, rect.Width, h);
    }

    /// <summary>A single-texture picture with its fill cut applied.</summary>
    private static float ScreenScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private void DrawFilled(Image image, UiAtlas.Region texture, Rect rect, in Matrix3x2 m, Color near, Color far)
    {
        if (image.FillMethod == FillMethod.Radial && image.FillAmount < 1f)
        {
            DrawRadial(texture, rect, image.FillAmount, m, near);
            return;
        }
        var clip = FillClip(image, rect);
        Patch(texture, rect, clip, 0f, 0f, 1f, 1f, m, rect, image.Gradient, near, far);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill leaves visible.</summary>
    private static Rect FillClip(Image image, Rect rect) => image.FillMethod switch
    {
        FillMethod.Horizontal => rect with { Width = rect.Width * image.FillAmount },
        FillMethod.Vertical => rect with { Height = rect.Height * image.FillAmount },
        _ => rect,
    };

    /// <summary>
    /// Nine-slice drawing: the corner mask's four corners stay their size, its edges and middle
    /// stretch, so one small texture serves every rounded rectangle with that radius.
    /// </summary>
    private void DrawRounded(Image image, Rect rect, in Matrix3x2 m, Color near, Color far)
    {
        var radius = MathF.Min(MathF.Max(image.CornerRadius, image.OutlineWidth), MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius < 0.5f && image.OutlineWidth <= 0f)
        {
            DrawFilled(image, _shapes.White, rect, m, near, far);
            return;
        }
        // The mask is made at the radius the window shows, so corners stay crisp at any size.
        var screenScale = ScreenScale(m);
        var maskRadius = (int)MathF.Ceiling(Math.Clamp(radius * screenScale, 1f, ShapeTextures.MaxCornerRadius));
        var stroke = image.OutlineWidth > 0f ? (int)MathF.Max(1f, MathF.Round(image.OutlineWidth * screenScale)) : 0;
        var texture = _shapes.RoundedCorners(maskRadius, stroke);
        var size = (float)texture.Width;

        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        xs[0] = rect.Left; xs[1] = rect.Left + radius; xs[2] = rect.Right - radius; xs[3] = rect.Right;
        ys[0] = rect.Top; ys[1] = rect.Top - radius; ys[2] = rect.Bottom + radius; ys[3] = rect.Bottom;
        var edge = maskRadius / size;
        us[0] = 0f; us[1] = edge; us[2] = 1f - edge; us[3] = 1f;
        if (image.FillMethod == FillMethod.None && image.Gradient == GradientDirection.None)
        {
            NineSlice(texture, xs, ys, us, m, near, CentreOf(maskRadius, stroke));
            return;
        }
        var clip = FillClip(image, rect);
        for (var row = 0; row < 3; row++)
        for (var column = 0; column < 3; column++)
        {
            var cell = new Rect(xs[column], ys[row + 1], xs[column + 1] - xs[column], ys[row] - ys[row + 1]);
            if (cell.Width <= 0f || cell.Height <= 0f) continue;
            Patch(texture, cell, clip, us[column], us[row], us[column + 1], us[row + 1], m, rect, image.Gradient, near, far);
        }
    }

    /// <summary>What the middle of a rounded mask holds, where its nine-slice centre samples it.</summary>
    internal enum MaskCentre
    {
        /// <summary>Anything else: drawn through the mask.</summary>
        Textured,
        /// <summary>Fully covered: the same pixels as a plain quad, which a large centre is drawn as.</summary>
        Solid,
        /// <summary>Fully clear (an outline's inside): nothing to draw.</summary>
        Hollow,
    }

    /// <summary>The mask of <see cref="ShapeRaster.RoundedCorners"/> at this radius and stroke, in window pixels.</summary>
    internal static MaskCentre CentreOf(int maskRadius, int stroke)
    {
        var radius = Math.Clamp(maskRadius, 1, ShapeTextures.MaxCornerRadius);
        stroke = Math.Clamp(stroke, 0, radius);
        // The middle texels and their neighbours, diagonal ones too, must be wholly in or out of the
        // shape: a fill of radius 2 or more, or a band that stops two pixels short of the middle.
        if (stroke == 0) return radius >= 2 ? MaskCentre.Solid : MaskCentre.Textured;
        return stroke <= radius - 2 ? MaskCentre.Hollow : MaskCentre.Textured;
    }

    /// <summary>The common case, uncut and one colour: the 16 grid points are transformed once.</summary>
    private void NineSlice(in UiAtlas.Region texture, ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, ReadOnlySpan<float> us, in Matrix3x2 m, Color colour,
        MaskCentre centre)
    {
        Span<Vector2> points = stackalloc Vector2[16];
        Span<float> u = stackalloc float[4];
        Span<float> v = stackalloc float[4];
        var du = texture.U1 - texture.U0;
        var dv = texture.V1 - texture.V0;
        for (var i = 0; i < 4; i++)
        {
            u[i] = texture.U0 + du * us[i];
            v[i] = texture.V0 + dv * us[i];
            for (var j = 0; j < 4; j++) points[i * 4 + j] = Vector2.Transform(new Vector2(xs[j], ys[i]), m);
        }
        for (var row = 0; row < 3; row++)
        {
            if (ys[row] <= ys[row + 1]) continue;
            for (var column = 0; column < 3; column++)
            {
                if (xs[column + 1] <= xs[column]) continue;
                var top = row * 4 + column;
                var bottom = top + 4;
                if (row == 1 && column == 1 && centre != MaskCentre.Textured)
                {
                    if (centre == MaskCentre.Solid)
                        LargeCentre(texture, points[top], points[bottom], points[bottom + 1], points[top + 1], u[1], v[1], u[2], v[2], colour);
                    continue;
                }
                _batch.Quad(texture.Texture, points[top], points[bottom], points[bottom + 1], points[top + 1],
                    u[column], v[row], u[column + 1], v[row + 1], colour, colour, colour, colour);
            }
        }
    }

    /// <summary>A covered centre: a large one goes out as a plain quad (no texture lookup; no blend when opaque).</summary>
    private void LargeCentre(in UiAtlas.Region texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u0, float v0, float u1, float v1, Color colour)
    {
        var ab = b - a;
        var ad = d - a;
        if (MathF.Abs(ab.X * ad.Y - ab.Y * ad.X) >= _largeQuadArea)
        {
            var white = _shapes.White;
            _batch.Quad(white.Texture, a, b, c, d, white.U0, white.V0, white.U1, white.V1, colour, colour, colour, colour, QuadPaint.Plain);
            return;
        }
        _batch.Quad(texture.Texture, a, b, c, d, u0, v0, u1, v1, colour, colour, colour, colour);
    }

    /// <summary>
    /// One textured cell (u/v from its top-left), cut to <paramref name="clip"/>, with gradient
    /// colours taken at its corners' places in the whole picture <paramref name="whole"/>.
    /// </summary>
    private void Patch(in UiAtlas.Region texture, Rect cell, Rect clip, float u0, float v0, float u1, float v1,
        in Matrix3x2 m, Rect whole, GradientDirection gradient, Color near, Color far)
    {
        var left = MathF.Max(cell.Left, clip.Left);
        var right = MathF.Min(cell.Right, clip.Right);
        var bottom = MathF.Max(cell.Bottom, clip.Bottom);
        var top = MathF.Min(cell.Top, clip.Top);
        if (right <= left || top <= bottom) return;
        // Shrink the texture window in step with the cut.
        var cu0 = u0 + (u1 - u0) * (left - cell.Left) / cell.Width;
        var cu1 = u0 + (u1 - u0) * (right - cell.Left) / cell.Width;
        var cv0 = v0 + (v1 - v0) * (cell.Top - top) / cell.Height;
        var cv1 = v0 + (v1 - v0) * (cell.Top - bottom) / cell.Height;

        Color topLeft = near, bottomLeft = near, bottomRight = near, topRight = near;
        if (gradient == GradientDirection.Vertical)
        {
            var tTop = (whole.Top - top) / whole.Height;
            var tBottom = (whole.Top - bottom) / whole.Height;
            topLeft = topRight = Mix(near, far, tTop);
            bottomLeft = bottomRight = Mix(near, far, tBottom);
        }
        else if (gradient == GradientDirection.Horizontal)
        {
            var tLeft = (left - whole.Left) / whole.Width;
            var tRight = (right - whole.Left) / whole.Width;
            topLeft = bottomLeft = Mix(near, far, tLeft);
            topRight = bottomRight = Mix(near, far, tRight);
        }

        var du = texture.U1 - texture.U0;
        var dv = texture.V1 - texture.V0;
        var paint = texture == _shapes.White && (right - left) * (top - bottom) * ScreenScale(m) * ScreenScale(m) >= _largeQuadArea
            ? QuadPaint.Plain : QuadPaint.Textured;
        _batch.Quad(texture.Texture,
            Vector2.Transform(new Vector2(left, top), m),
            Vector2.Transform(new Vector2(left, bottom), m),
            Vector2.Transform(new Vector2(right, bottom), m),
            Vector2.Transform(new Vector2(right, top), m),
            texture.U0 + du * cu0, texture.V0 + dv * cv0, texture.U0 + du * cu1, texture.V0 + dv * cv1,
            topLeft, bottomLeft, bottomRight, topRight, paint);
    }

    /// <summary>Reveals clockwise from twelve o'clock, as a fan over the rectangle.</summary>
    private void DrawRadial(in UiAtlas.Region texture, Rect rect, float amount, in Matrix3x2 m, Color colour)
    {
        if (amount <= 0f) return;
        const int steps = 48;
        Span<Vector2> rim = stackalloc Vector2[steps + 2];
        Span<Vector2> uv = stackalloc Vector2[steps + 2];
        var centre = rect.Center;
        var count = 0;
        var sweep = amount * MathF.PI * 2f;
        for (var i = 0; i <= steps; i++)
        {
            var angle = MathF.Min(sweep, sweep * i / steps);
            // Clockwise from the top, on the rectangle's edge (a square's corners lie on the
            // sampled lines well enough at this step count to keep the picture whole).
            var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var reach = MathF.Min(
                direction.X == 0f ? float.MaxValue : rect.Width / 2f / MathF.Abs(direction.X),
                direction.Y == 0f ? float.MaxValue : rect.Height / 2f / MathF.Abs(direction.Y));
            var local = centre + direction * reach;
            rim[count] = Vector2.Transform(local, m);
            uv[count] = new Vector2(
                texture.U0 + (texture.U1 - texture.U0) * (local.X - rect.Left) / rect.Width,
                texture.V0 + (texture.V1 - texture.V0) * (rect.Top - local.Y) / rect.Height);
            count++;
        }
        var hub = Vector2.Transform(centre, m);
        var hubUv = new Vector2((texture.U0 + texture.U1) / 2f, (texture.V0 + texture.V1) / 2f);
        for (var i = 0; i + 1 < count; i++)
            _batch.Triangle(texture.Texture, hub, rim[i + 1], rim[i], hubUv, uv[i + 1], uv[i], colour);
    }

    // ---- text ----

    private void DrawLabel(Label label, in Matrix3x2 m, float alpha)
    {
        if (label.Colour.A * alpha <= 0.001f || label.Text.Length == 0) return;
        var layout = label.Layout;
        var baseColour = label.Colour;
        var baseTint = ToColor(baseColour, alpha);
        foreach (ref readonly var glyph in layout.Glyphs)
        {
            if (!_font.TryGetGlyph(glyph.Codepoint, out var g)) continue;
            var tint = glyph.HasOwnColour ? ToColor(glyph.Colour with { A = glyph.Colour.A * baseColour.A }, alpha) : baseTint;
            DrawGlyph(g, glyph.X, glyph.Baseline, glyph.Size, m, tint);
            if (glyph.Bold) DrawGlyph(g, glyph.X + BoldOffsetEm * glyph.Size, glyph.Baseline, glyph.Size, m, tint);
        }
    }

    private void DrawGlyph(in FontAtlas.GlyphRef g, float x, float baseline, float size, in Matrix3x2 m, Color tint)
    {
        if (g.Width <= 0f || g.Height <= 0f) return;
        var left = x + g.OffsetX * size;
        var top = baseline + TextLayout.AscentEm * size - g.OffsetY * size;
        var right = left + g.Width * size;
        var bottom = top - g.Height * size;
        var region = g.Region;
        _batch.Quad(region.Texture,
            Vector2.Transform(new Vector2(left, top), m),
            Vector2.Transform(new Vector2(left, bottom), m),
            Vector2.Transform(new Vector2(right, bottom), m),
            Vector2.Transform(new Vector2(right, top), m),
            region.U0, region.V0, region.U1, region.V1, tint, tint, tint, tint);
    }

    // ---- particles ----

    private void DrawParticles(ParticleBurst burst, in Matrix3x2 m, float alpha)
    {
        if (burst.Count == 0) return;
        var texture = _shapes.Shape(burst.Shape, 0.2f, burst.MaxSize * ScreenScale(m));
        foreach (ref readonly var p in burst.Particles)
        {
            var half = ParticleBurst.SizeOf(p) / 2f;
            if (half <= 0f) continue;
            var turn = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position) * m;
            var colour = ToColor(burst.ColourOf(p), alpha);
            _batch.Quad(texture.Texture,
                Vector2.Transform(new Vector2(-half, half), turn),
                Vector2.Transform(new Vector2(-half, -half), turn),
                Vector2.Transform(new Vector2(half, -half), turn),
                Vector2.Transform(new Vector2(half, half), turn),
                texture.U0, texture.V0, texture.U1, texture.V1, colour, colour, colour, colour);
        }
    }

    // ---- clipping ----

    private bool PushClip(Rect rect, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(rect.Left, rect.Top), m);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), m);
        var c = Vector2.Transform(new Vector2(rect.Left, rect.Bottom), m);
        var d = Vector2.Transform(new Vector2(rect.Right, rect.Top), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var clip = new ClipRect((int)MathF.Floor(minX), (int)MathF.Floor(minY),
            (int)MathF.Ceiling(maxX - MathF.Floor(minX)), (int)MathF.Ceiling(maxY - MathF.Floor(minY)));
        if (_clips.Count > 0) clip = Intersect(clip, _clips.Peek());
        _clips.Push(clip);
        _batch.SetClip(true, clip.X, clip.Y, Math.Max(0, clip.Width), Math.Max(0, clip.Height));
        return true;
    }

    private void PopClip()
    {
        _clips.Pop();
        if (_clips.Count == 0)
        {
            _batch.SetClip(false);
            return;
        }
        var outer = _clips.Peek();
        _batch.SetClip(true, outer.X, outer.Y, Math.Max(0, outer.Width), Math.Max(0, outer.Height));
    }

    private static ClipRect Intersect(ClipRect a, ClipRect b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new ClipRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    // ---- colours ----

    private static Color ToColor(Colour c, float alpha) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * alpha * 255f + 0.5f, 0f, 255f));

    private static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }
}
