/*
 * Checks how BlockPicture turns an exponent and the current theme's block look into colours,
 * sprites and text. PictureIn chooses the theme and then builds the picture. The tests compare
 * Colour, the value set on a part, with DrawColour, the one it is painted with; the two can
 * differ, as on the gem layer. Theme state is static, so it is reset before and after each test.
 */
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens.Themes;
using Tarvell.Tests.Data;
using Xunit;

namespace Tarvell.Tests.Themes;

[Collection(GlobalState.Name)]
public sealed class BlockPictureTests : IDisposable
{
    public BlockPictureTests()
    {
        Globals.ResetToDefaults(SystemClock.Instance);
        ThemeManager.ResetForTests();
        // Loading a theme publishes a change; the empty action keeps that from reaching any
        // listener during these tests.
        ThemeManager.PublishThemeChange = () => { };
    }

    public void Dispose() => ThemeManager.ResetForTests();

    private static BlockPicture PictureIn(int themeId)
    {
        // The id has to be set before LoadTheme, which picks the theme by it.
        Globals.gameSettings.selectedThemeId = themeId;
        ThemeManager.LoadTheme();
        return new BlockPicture();
    }

    /// <summary>
    /// Without an alpha the theme's own is kept; a given one replaces it, and 0 counts as given.
    /// </summary>
    private static Colour Expected(ThemeColor c, float? alpha = null) => alpha is { } a ? c.ToColour(a) : c.ToColour();

    [Fact]
    public void Infinity_shows_the_sign_in_the_text_colour_and_no_text()
    {
        var picture = PictureIn(704);
        // 608 is the exponent that stands for infinity, so the sign is an image and the text is
        // only made transparent.
        picture.Set(608);
        Assert.Equal("∞", picture.getValueString());
        Assert.Equal(Colour.White, picture.InfinityImg.Colour);
        Assert.Equal(0f, picture.valueText.Colour.A);
        Assert.All(Kids(picture.InfinityImg).Cast<Image>(), loop => Assert.Equal(Colour.White, loop.DrawColour));
        Assert.Equal(Expected(ThemeManager.GetBlockTheme(608).bgColor), picture.bgImage.DrawColour);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(40)]
    [InlineData(607)]
    public void A_value_shows_its_abbreviation_in_the_theme_text_colour(int exp)
    {
        var picture = PictureIn(705);
        picture.Set(exp);
        var look = ThemeManager.GetBlockTheme(exp);
        Assert.Equal(AbbreviationUtility.AbbreviateNumber(Math.Pow(2, exp)), picture.valueText.Text);
        Assert.Equal((Expected(look.textColor), 0f), (picture.valueText.Colour, picture.InfinityImg.Colour.A));
        // The value is two to the power of the exponent, so 10 gives 1024. Even 607 fits in a
        // double.
        Assert.Equal((exp, Math.Pow(2, exp)), (picture.ValueExp, picture.Value));
    }

    [Fact]
    public void Fourteen_reads_as_sixteen_thousand_abbreviated()
    {
        var picture = PictureIn(701);
        picture.Set(14);
        // Two to the 14th is 16384, shortened to 16K. The narrow spacer before the K is not
        // counted, which leaves a visible length of 3.
        Assert.Equal("16" + AbbreviationUtility.NarrowSpacer + "K", picture.valueText.Text);
        Assert.Equal(3, BlockPicture.VisibleLength(picture.valueText.Text));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(35)]
    [InlineData(608)]
    public void A_hidden_set_leaves_every_part_invisible_but_coloured_and_written(int exp)
    {
        var picture = PictureIn(702);
        picture.Set(exp, hide: true);
        var look = ThemeManager.GetBlockTheme(exp);
        Assert.Equal(Expected(look.bgColor, 0f), picture.bgImage.Colour);
        Assert.Equal(Expected(look.overlay1Color, 0f), picture.overlay1.Colour);
        Assert.Equal(Expected(look.overlay2Color, 0f), picture.overlay2.Colour);
        Assert.Equal(Expected(look.textColor, 0f), picture.valueText.Colour);
        Assert.Equal(0f, picture.InfinityImg.Colour.A);
        Assert.Equal(BlockPicture.ValueText(exp), picture.valueText.Text);
        // This also covers child images such as the bevel edges, which would otherwise show
        // through a hidden block.
        Assert.All(AllImages(picture), image => Assert.Equal(0f, image.DrawColour.A));
    }

    [Fact]
    public void A_preview_without_text_keeps_the_old_text_invisible()
    {
        var picture = PictureIn(701);
        picture.Set(3);
        var other = ThemeManager.GameColorThemes.themes.Single(t => t.themeId == 703);
        // Looks are listed from exponent 1, so index 8 belongs to exponent 9. The text stays "8",
        // from the earlier exponent 3, although the exponent moves on.
        picture.Set(9, other.blockThemes[8], hideText: true);
        Assert.Equal(("8", 9), (picture.valueText.Text, picture.ValueExp));
        Assert.Equal((Colour.Clear, Colour.Clear), (picture.valueText.Colour, picture.InfinityImg.Colour));
        Assert.Equal(Expected(other.blockThemes[8].bgColor), picture.bgImage.Colour);
    }

    [Theory]
    //          exp bevel plate gems
    [InlineData(5, true, false, false)]
    [InlineData(20, true, true, false)]
    [InlineData(30, true, true, true)]
    [InlineData(608, true, true, true)]
    public void The_classic_look_draws_the_bevel_plate_and_gems_it_asks_for(int exp, bool bevel, bool plate, bool gems)
    {
        var picture = PictureIn(702);
        picture.Set(exp);
        Assert.Equal(bevel, picture.bgImage.FindChild("Bevel")!.Active);
        Assert.Equal(plate, picture.overlay1.DrawColour.A > 0);
        Assert.Equal(gems, picture.overlay2.FindChild("Gems")!.Active && picture.overlay2.Colour.A > 0);
        Assert.Equal(0f, picture.overlay2.DrawColour.A); // the gems are drawn, not the layer's square
        // The comparison is evaluated before the equality: the overlay is smaller than the face
        // exactly when a plate is expected.
        Assert.True(picture.overlay1.Size.X < picture.bgImage.Size.X == plate);
    }

    [Fact]
    public void An_overlay_without_sprite_keeps_its_previous_one_but_goes_transparent()
    {
        var picture = PictureIn(702);
        // 31 uses both overlays and 4 uses neither, so the old sprites stay set and only zero
        // alpha hides them.
        picture.Set(31);
        picture.Set(4);
        Assert.Equal((BlockSprites.InnerPlate, BlockSprites.CornerGems), (picture.overlay1.SpriteId, picture.overlay2.SpriteId));
        Assert.All(AllImages(picture.overlay1).Concat(AllImages(picture.overlay2)), image => Assert.Equal(0f, image.DrawColour.A));
    }

    [Fact]
    public void Bevel_edges_follow_the_background_colour_while_it_is_tweened()
    {
        // The picture must stand on a host's stage, since stepping the host is what advances the
        // tween.
        var host = new HeadlessHost();
        var picture = host.Stage.Add(PictureIn(702));
        picture.Set(1);
        var shade = (Image)picture.bgImage.FindChild("Bevel")!.FindChild("Shade")!;
        var before = shade.DrawColour;
        picture.bgImage.ColourTo(Colour.FromBytes(250, 10, 10), 0.2f);
        host.StepSeconds(0.5f);
        Assert.NotEqual(before, shade.DrawColour);
        // The tween takes 0.2 s and is over by now. Its target has 25 times more red than green,
        // so a ratio above 5 shows that the edge took on the new hue.
        Assert.True(shade.DrawColour.R > shade.DrawColour.G * 5);
        Assert.True(shade.DrawColour.R < picture.bgImage.Colour.R); // darker than the face
        picture.bgImage.Colour = Colour.Clear;
        Assert.Equal(0f, shade.DrawColour.A);
    }

    [Fact]
    public void Setting_values_again_allocates_nothing()
    {
        var picture = PictureIn(702);
        // A first round over the whole range lets anything built once per exponent be made before
        // measuring starts.
        for (var exp = 1; exp <= 608; exp++) picture.Set(exp);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var exp = 1; exp <= 608; exp++)
        {
            picture.Set(exp);
            picture.Set(exp, hide: true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static List<Node> Kids(Node node)
    {
        var list = new List<Node>();
        foreach (var child in node.Children) list.Add(child);
        return list;
    }

    /// <summary>
    /// Yields the node itself first, then its descendants. Images that are inactive, or under an
    /// inactive parent, are left out because they are not drawn.
    /// </summary>
    private static IEnumerable<Image> AllImages(Node node)
    {
        if (node is Image image && node.ActiveInHierarchy) yield return image;
        foreach (var child in Kids(node))
            foreach (var inner in AllImages(child))
                yield return inner;
    }
}
