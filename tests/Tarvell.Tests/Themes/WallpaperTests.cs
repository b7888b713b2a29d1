/*
 * Checks the painted wallpapers: how they are registered, that each is an opaque vertical
 * gradient, and that a pattern shows just where one is set. Ids feeds the wallpaper ids to the two
 * painting tests, which paint at a small size and compare pixels with the gradient that Expect
 * works out for the row. Pixels are four bytes each, row by row, so a pixel starts at (y * w + x)
 * * 4.
 */
using Tarvell.Screens.Themes;
using Xunit;

namespace Tarvell.Tests.Themes;

public class WallpaperTests
{
    [Fact]
    public void Every_wallpaper_is_registered_once_under_its_key_at_the_picture_size()
    {
        var registered = new List<(string key, int bytes, int w, int h)>();
        Wallpapers.RegisterAll((key, rgba, w, h) => registered.Add((key, rgba.Length, w, h)));
        Assert.Equal(Wallpapers.All.Select(w => w.SpriteKey), registered.Select(r => r.key));
        Assert.All(registered, r => Assert.Equal((Wallpapers.PictureWidth * Wallpapers.PictureHeight * 4, Wallpapers.PictureWidth, Wallpapers.PictureHeight), (r.bytes, r.w, r.h)));
        Assert.Equal(Wallpapers.All.Count, registered.Select(r => r.key).Distinct().Count());
        // Ids must equal positions, because the tests and the theme code look a wallpaper up as
        // All[id].
        Assert.Equal(Enumerable.Range(0, Wallpapers.All.Count), Wallpapers.All.Select(w => w.Id));
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void A_wallpaper_is_an_opaque_calm_gradient_from_its_top_colour_to_its_bottom(int id)
    {
        var wallpaper = Wallpapers.All[id];
        const int w = 90, h = 160;
        var pixels = Wallpapers.Paint(wallpaper, w, h);
        // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4.
        for (var i = 3; i < pixels.Length; i += 4) Assert.Equal(255, pixels[i]);
        // The pattern is faint: no pixel strays further from its row's gradient colour than the pattern's own strength.
        var strength = wallpaper.PatternColour.a + 2;
        // The first, middle and last rows give t = 0, about 0.5 and exactly 1, so both end colours
        // are checked as well as the blend. Red and blue are compared here, green in the next
        // test.
        foreach (var y in new[] { 0, h / 2, h - 1 })
        {
            var t = y / (float)(h - 1);
            for (var x = 0; x < w; x++)
            {
                var p = (y * w + x) * 4;
                Assert.InRange(pixels[p], Expect(wallpaper.Top.r, wallpaper.Bottom.r, t) - strength, Expect(wallpaper.Top.r, wallpaper.Bottom.r, t) + strength);
                Assert.InRange(pixels[p + 2], Expect(wallpaper.Top.b, wallpaper.Bottom.b, t) - strength, Expect(wallpaper.Top.b, wallpaper.Bottom.b, t) + strength);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Patterned_wallpapers_show_their_pattern_and_a_plain_one_none(int id)
    {
        var wallpaper = Wallpapers.All[id];
        const int w = 180, h = 320;
        var pixels = Wallpapers.Paint(wallpaper, w, h);
        var marked = 0;
        for (var y = 0; y < h; y++)
        {
            var t = y / (float)(h - 1);
            for (var x = 0; x < w; x++)
            {
                var p = (y * w + x) * 4;
                // A difference of up to 2 counts as rounding, not as pattern.
                if (Math.Abs(pixels[p + 1] - Expect(wallpaper.Top.g, wallpaper.Bottom.g, t)) > 2) marked++;
            }
        }
        // At 180 by 320 there are 57600 pixels, so a pattern has to mark between 576 and 28800 of
        // them: enough to be seen, at most half the picture.
        if (wallpaper.Pattern == WallpaperPattern.None) Assert.Equal(0, marked);
        else Assert.InRange(marked, w * h / 100, w * h / 2);
    }

    public static TheoryData<int> Ids()
    {
        var data = new TheoryData<int>();
        foreach (var w in Wallpapers.All) data.Add(w.Id);
        return data;
    }

    /// <summary>
    /// Linear blend of one channel, with t from 0 at the top row to 1 at the bottom: 10 to 30 at t
    /// = 0.5 gives 20. Halves round to the even number, so 12.5 becomes 12.
    /// </summary>
    private static int Expect(int top, int bottom, float t) => (int)MathF.Round(top + (bottom - top) * t);
}
