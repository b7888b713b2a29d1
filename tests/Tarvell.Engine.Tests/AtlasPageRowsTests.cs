/*
 * Checks how tall an atlas page's texture becomes for the pictures on it, and that texture
 * coordinates survive the growth.
 */
using CsCheck;
using Tarvell.Engine.Rendering;

namespace Tarvell.Engine.Tests;

public class AtlasPageRowsTests
{
    [Theory]
    [InlineData(1, 512, 512)]
    [InlineData(512, 512, 512)]
    [InlineData(513, 512, 1024)]
    [InlineData(1500, 512, 2048)]
    [InlineData(2048, 1024, 2048)]
    [InlineData(600, 1024, 1024)] // a texture never shrinks back
    public void A_page_texture_grows_by_doubling_to_the_rows_its_pictures_reach_and_no_further_than_a_page(int bottom, int rows, int expected) =>
        Assert.Equal(expected, UiAtlas.RowsFor(bottom, rows));

    [Fact]
    public void Whatever_height_a_page_texture_has_grown_to_a_quad_samples_the_same_texels()
    {
        // The batch multiplies a whole-page V by PageSize / rows; the driver multiplies it back by rows.
        Gen.Int[0, UiAtlas.PageSize].Select(Gen.Int[0, 1 << 16], Gen.Int[1, UiAtlas.PageSize])
            .Sample((texel, fraction, bottom) =>
            {
                // Starts from the smallest height, as a new page does.
                var rows = UiAtlas.RowsFor(bottom, UiAtlas.FirstRows);
                // With texel 100 and fraction 32768 this is the position 100.5 as a share of the
                // page.
                var v = (texel + fraction / 65536f) / UiAtlas.PageSize;
                var scaled = v * (UiAtlas.PageSize / (float)rows);
                // Exact equality can hold because scaling by powers of two leaves a float's digits
                // alone.
                return scaled * rows == v * UiAtlas.PageSize;
            });
    }
}
