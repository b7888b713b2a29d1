using System.Numerics;
using Raylib_cs;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Engine.Rendering;
using Image = Tarvell.Engine.Core.Widgets.Image;

namespace Tarvell.Engine.Tests.Widgets;

/// <summary>What the renderer may leave out of a frame without changing a pixel.</summary>
public class OverdrawTests
{
    // The design canvas drawn into the default 540 x 960 window, as the renderer maps it.
    private static readonly Matrix3x2 DesignToScreen = new(0.5f, 0f, 0f, -0.5f, 270f, 480f);
    private static readonly NodeRenderer.ClipRect Canvas = new(0, 0, 540, 960);
    private static readonly Color Opaque = new(20, 30, 40, 255);

    public static TheoryData<string, Action<Image>, Matrix3x2, Color, Color, bool, bool> Layers => new()
    {
        // because, changes to a full-canvas plain rectangle, extra transform, near, far colour, sprite, covers
        { "a plain opaque rectangle over the canvas", _ => { }, Matrix3x2.Identity, Opaque, Opaque, false, true },
        { "an opaque gradient", i => i.Gradient = GradientDirection.Vertical, Matrix3x2.Identity, Opaque, Opaque, false, true },
        { "larger than the canvas", i => i.Size = new Vector2(1300, 2100), Matrix3x2.Identity, Opaque, Opaque, false, true },
        { "a pixel short of the canvas", i => i.Size = new Vector2(1078, 1920), Matrix3x2.Identity, Opaque, Opaque, false, false },
        { "moved off centre", i => i.Position = new Vector2(4, 0), Matrix3x2.Identity, Opaque, Opaque, false, false },
        { "faded a little", _ => { }, Matrix3x2.Identity, Opaque with { A = 254 }, Opaque with { A = 254 }, false, false },
        { "a gradient into transparency", i => i.Gradient = GradientDirection.Vertical, Matrix3x2.Identity, Opaque, Opaque with { A = 0 }, false, false },
        { "turned", _ => { }, Matrix3x2.CreateRotation(0.01f), Opaque, Opaque, false, false },
        { "rounded corners", i => { i.Shape = ImageShape.RoundedRect; i.CornerRadius = 20; }, Matrix3x2.Identity, Opaque, Opaque, false, false },
        { "a fill bar", i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 1f; }, Matrix3x2.Identity, Opaque, Opaque, false, false },
        { "a picture, whose pixels may be see-through", _ => { }, Matrix3x2.Identity, Opaque, Opaque, true, false },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Only_an_opaque_unrotated_rectangle_over_the_whole_canvas_hides_what_is_under_it(
        string because, Action<Image> change, Matrix3x2 turn, Color near, Color far, bool isSprite, bool covers)
    {
        var image = new Image("Background") { Size = new Vector2(1080, 1920) };
        change(image);
        var toScreen = turn * Matrix3x2.CreateTranslation(image.Position) * DesignToScreen;

        Assert.True(covers == NodeRenderer.CoversWhole(image, isSprite, image.LocalRect, toScreen, near, far, Canvas), because);
    }

    public static TheoryData<string, Vector2[], bool> Quads => new()
    {
        // because, corners in window pixels, left out against a clip of (100, 200) 300 x 400
        { "inside", [new(150, 250), new(150, 300), new(200, 300), new(200, 250)], false },
        { "across the left edge", [new(90, 250), new(90, 300), new(110, 300), new(110, 250)], false },
        { "wholly left", [new(40, 250), new(40, 300), new(99, 300), new(99, 250)], true },
        { "touching the left edge from outside", [new(40, 250), new(40, 300), new(100, 300), new(100, 250)], true },
        { "wholly right", [new(400, 250), new(400, 300), new(450, 300), new(450, 250)], true },
        { "wholly above", [new(150, 100), new(150, 200), new(200, 200), new(200, 100)], true },
        { "wholly below", [new(150, 600), new(150, 700), new(200, 700), new(200, 600)], true },
        { "turned so only a corner reaches in", [new(60, 150), new(110, 210), new(60, 260), new(10, 210)], false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_is_left_out_only_when_the_clip_would_discard_all_of_it(string because, Vector2[] corners, bool outside)
    {
        Assert.True(outside == QuadBatch.IsOutside(corners[0], corners[1], corners[2], corners[3], 100, 200, 300, 400), because);
    }

    [Fact]
    public void An_empty_clip_discards_every_quad()
    {
        Assert.True(QuadBatch.IsOutside(new(0, 0), new(0, 960), new(540, 960), new(540, 0), 100, 200, 0, 400));
    }
    [Theory]
    [InlineData(17, 0, "Solid")]     // a filled panel
    [InlineData(17, 3, "Hollow")]    // the board's border at the default window size
    [InlineData(4, 2, "Hollow")]
    [InlineData(4, 3, "Textured")]   // the band's soft inner edge reaches the middle's diagonal neighbours
    [InlineData(4, 4, "Textured")]   // a stroke as wide as the corner fills the middle
    [InlineData(1, 0, "Textured")]   // the smallest mask's corners are soft right up to its middle
    [InlineData(300, 0, "Solid")]    // past the largest mask, as the mask itself is clamped
    public void A_rounded_masks_middle_is_drawn_plain_left_out_or_through_the_mask(int radius, int stroke, string expected)
    {
        Assert.Equal(expected, NodeRenderer.CentreOf(radius, stroke).ToString());
    }

    // The nine-slice centre samples the mask's two middle texels in each direction, and bilinear
    // filtering reaches one texel further: all of those must be what the renderer assumes.
    [Fact]
    public void Every_mask_the_renderer_leaves_out_or_draws_plain_has_that_middle()
    {
        for (var radius = 1; radius <= 40; radius++)
        for (var stroke = 0; stroke <= radius + 1; stroke++)
        {
            var centre = NodeRenderer.CentreOf(radius, stroke);
            if (centre == NodeRenderer.MaskCentre.Textured) continue;
            var pixels = ShapeRaster.RoundedCorners(radius, out var size, Math.Min(stroke, radius));
            for (var y = radius - 1; y <= radius + 2; y++)
            for (var x = radius - 1; x <= radius + 2; x++)
            {
                var i = (y * size + x) * 4;
                Assert.True(pixels[i] == 255 && pixels[i + 1] == 255 && pixels[i + 2] == 255, $"radius {radius}, stroke {stroke}: not white");
                Assert.True(pixels[i + 3] == (centre == NodeRenderer.MaskCentre.Solid ? 255 : 0), $"radius {radius}, stroke {stroke}: alpha {pixels[i + 3]} at {x},{y}");
            }
        }
    }
}
