/*
 * Checks the built-in themes and the fallback theme as data: their text form, surface colours and
 * the block look for each exponent. The built-in themes are parsed once into a static field that
 * the tests only read. Exponents run from 1 to 608 while the lists start at index 0, so a look
 * stands at its exponent minus one. Colours are compared as tuples made by Rgba.
 */
using Tarvell.Screens.Themes;
using Xunit;

namespace Tarvell.Tests.Themes;

public class ThemeDataTests
{
    private static readonly ColorThemes BuiltIn = ThemeManager.ParseBuiltInThemes();
    private static Theme ThemeOf(int id) => BuiltIn.themes.Single(t => t.themeId == id);
    private static (int, int, int, int) Rgba(ThemeColor c) => (c.r, c.g, c.b, c.a);
    private static readonly (int, int, int, int) Light = (240, 240, 240, 255), Dark = (64, 64, 64, 255), White = (255, 255, 255, 255);

    public static TheoryData<int> ThemeIds => new() { 701, 702, 703, 704, 705 };

    [Fact]
    public void The_text_holds_five_themes_in_order_each_with_608_block_looks()
    {
        Assert.Equal(new[] { 701, 702, 703, 704, 705 }, BuiltIn.themes.Select(t => t.themeId));
        Assert.Equal(new[] { "DEFAULT", "CLASSIC", "PASSION PUNCH", "CLOUD 9", "CORAL MIST" }, BuiltIn.themes.Select(t => t.themeName));
        Assert.All(BuiltIn.themes, t => Assert.Equal(608, t.blockThemes.Count));
    }

    [Fact]
    public void The_text_writes_members_in_order_without_spaces()
    {
        var text = ThemesStringDef.AllThemesDef;
        Assert.StartsWith("{\"themes\":[{\"themeId\":701,\"themeName\":\"DEFAULT\",\"gameBgColor\":{\"r\":0,\"g\":0,\"b\":0,\"a\":255},\"dialogBgColor\":", text);
        Assert.Contains("\"laneHighlightAlpha\":0.8,\"buttonBgColor\":", text);
        Assert.Contains("\"blockThemes\":[{\"bgSpriteId\":0,\"overlay1SpriteId\":-1,\"overlay2SpriteId\":-1,\"bgColor\":{\"r\":37,\"g\":155,\"b\":209,\"a\":255},\"overlay1Color\":", text);
        // Spaces are allowed only inside theme names, so the three names that contain one are
        // removed before the check.
        Assert.DoesNotContain(' ', text.Replace("PASSION PUNCH", "").Replace("CLOUD 9", "").Replace("CORAL MIST", ""));
        Assert.InRange(text.Length, 600_000, 900_000);
    }

    [Theory]
    //     id   game bg              dialog bg            board                border               lane                 hl    button               outline              text
    [InlineData(701, 0, 0, 0, 255, 22, 22, 22, 255, 0, 0, 0, 255, 44, 44, 44, 255, 255, 255, 255, 153, 0.8f, 29, 29, 29, 255, 240, 240, 240, 255, 240, 240, 240, 255)]
    [InlineData(702, 22, 26, 36, 255, 22, 26, 36, 255, 22, 26, 36, 255, 240, 240, 240, 255, 165, 166, 170, 50, 0.5f, 0, 0, 0, 75, 240, 240, 240, 255, 240, 240, 240, 255)]
    [InlineData(703, 22, 22, 22, 255, 22, 22, 22, 255, 29, 29, 29, 255, 44, 44, 44, 255, 255, 255, 255, 30, 0.5f, 29, 29, 29, 255, 240, 240, 240, 255, 240, 240, 240, 255)]
    [InlineData(704, 161, 210, 206, 255, 161, 210, 206, 255, 242, 253, 252, 255, 84, 84, 84, 255, 101, 103, 101, 50, 0.5f, 242, 253, 252, 255, 84, 84, 84, 255, 64, 64, 64, 255)]
    [InlineData(705, 250, 233, 218, 255, 250, 233, 218, 255, 223, 223, 222, 255, 84, 84, 84, 255, 96, 93, 91, 52, 0.5f, 223, 223, 222, 255, 84, 84, 84, 255, 64, 64, 64, 255)]
    public void Surface_colours_are_the_themes_own(int id, params object[] values)
    {
        // The values are five colours of four numbers, then the highlight alpha at index 20, then
        // three more colours. Leaving out index 20 lets the other 32 fall into eight groups of
        // four, in the order of this array. A colour added to the rows must be added here at the
        // same place.
        var t = ThemeOf(id);
        var colours = new[] { t.gameBgColor, t.dialogBgColor, t.boardColor, t.boardBorderColor, t.laneBgColor, t.buttonBgColor, t.outlineColor, t.textColor };
        var expected = values.Where((_, i) => i != 20).Select(v => Convert.ToInt32(v)).Chunk(4).Select(c => (c[0], c[1], c[2], c[3]));
        Assert.Equal(expected, colours.Select(Rgba));
        // The alpha is compared to three decimals, as it is a float read from text.
        Assert.Equal(Convert.ToSingle(values[20]), t.laneHighlightAlpha, 3);
    }

    public static TheoryData<int, int> ThemeAndExponent()
    {
        var data = new TheoryData<int, int>();
        // The exponents sit at the edges of the rule: the first value, the last before the cycle,
        // the first in it, the last repeated one and infinity. With five themes that makes 25
        // cases.
        foreach (var id in new[] { 701, 702, 703, 704, 705 })
            foreach (var exp in new[] { 1, 42, 43, 607, 608 })
                data.Add(id, exp);
        return data;
    }

    [Theory]
    [MemberData(nameof(ThemeAndExponent))]
    public void Every_theme_gives_a_block_look_for_the_edge_exponents(int id, int exp)
    {
        var look = ThemeManager.GetBlockTheme(ThemeOf(id), exp);
        Assert.NotNull(look.bgColor);
        Assert.Equal(255, look.bgColor.a);
        Assert.Contains(Rgba(look.textColor), new[] { Light, Dark, White });
        // Infinity has the same background and white text in each theme.
        if (exp == 608)
            Assert.Equal(((249, 69, 101, 255), White), (Rgba(look.bgColor), Rgba(look.textColor)));
    }

    [Theory]
    [MemberData(nameof(ThemeIds))]
    public void Exponents_from_43_repeat_a_cycle_of_17_and_608_stands_alone(int id)
    {
        var theme = ThemeOf(id);
        // The offset from 43 is taken modulo 17. Exponent 60 gives 17 % 17 = 0 and so the look of
        // 43; 607 gives 564 % 17 = 3 and so the look of 46.
        for (var exp = 43; exp <= 607; exp++)
            Assert.Equal(ThemeManager.GetBlockTheme(theme, 43 + (exp - 43) % 17), ThemeManager.GetBlockTheme(theme, exp));
        Assert.Equal(ThemeManager.GetBlockTheme(theme, 43), ThemeManager.GetBlockTheme(theme, 60));
        // 1 to 59 holds the looks that can differ: 42 before the cycle and the 17 of its first
        // round.
        var distinct = Enumerable.Range(1, 59).Select(e => ThemeManager.GetBlockTheme(theme, e)).ToList();
        Assert.DoesNotContain(ThemeManager.GetBlockTheme(theme, 608), distinct);
    }

    [Theory]
    [MemberData(nameof(ThemeIds))]
    public void Neighbouring_values_never_share_a_colour(int id)
    {
        var theme = ThemeOf(id);
        // The loop ends at 607 because each step also reads the next exponent. It therefore covers
        // the seam where the cycle restarts, from 59 to 60, and the step to infinity.
        for (var exp = 1; exp < 608; exp++)
            Assert.NotEqual(ThemeManager.GetBlockTheme(theme, exp).bgColor, ThemeManager.GetBlockTheme(theme, exp + 1).bgColor);
    }

    /// <summary>
    /// One number is enough for the text, whose red, green and blue are equal. A background of -1
    /// means it is not checked: the row for exponent 26 is there for its white text.
    /// </summary>
    [Theory]
    //          theme exp  sprite  background            text
    [InlineData(701, 1, 0, 37, 155, 209, 240)]
    [InlineData(701, 2, 0, 236, 137, 59, 240)]
    [InlineData(701, 43, 0, 230, 58, 88, 240)]
    [InlineData(702, 1, 1, 129, 161, 179, 240)]
    [InlineData(702, 2, 1, 218, 158, 93, 240)]
    [InlineData(702, 43, 1, 45, 56, 161, 240)]
    [InlineData(702, 608, 1, 249, 69, 101, 255)]
    [InlineData(703, 1, 0, 74, 113, 153, 240)]
    [InlineData(703, 2, 0, 108, 112, 140, 240)]
    [InlineData(703, 43, 0, 185, 170, 51, 240)]
    [InlineData(704, 1, 0, 170, 215, 196, 64)]
    [InlineData(704, 2, 0, 235, 188, 208, 64)]
    [InlineData(704, 43, 0, 160, 180, 219, 64)]
    [InlineData(705, 1, 0, 160, 143, 194, 240)]
    [InlineData(705, 2, 0, 97, 201, 210, 64)]
    [InlineData(705, 43, 0, 185, 188, 101, 64)]
    [InlineData(701, 26, 0, -1, -1, -1, 255)]
    [InlineData(703, 608, 0, 249, 69, 101, 255)]
    public void Telling_rows_have_their_colours(int id, int exp, int sprite, int r, int g, int b, int text)
    {
        var look = ThemeManager.GetBlockTheme(ThemeOf(id), exp);
        Assert.Equal(sprite, look.bgSpriteId);
        if (r >= 0) Assert.Equal((r, g, b, 255), Rgba(look.bgColor));
        Assert.Equal((text, text, text, 255), Rgba(look.textColor));
    }

    [Theory]
    [InlineData(43, 70, 87, 229, 159, 167, 237)]
    [InlineData(608, 0, 182, 234, 211, 233, 240)]
    public void Classic_overlays_of_the_telling_rows(int exp, int r1, int g1, int b1, int r2, int g2, int b2)
    {
        // Both exponents lie past 30, where the classic theme uses both overlays, always with
        // sprites 2 and 3; only the colours change.
        var look = ThemeManager.GetBlockTheme(ThemeOf(702), exp);
        Assert.Equal((2, (r1, g1, b1, 255)), (look.overlay1SpriteId, Rgba(look.overlay1Color)));
        Assert.Equal((3, (r2, g2, b2, 255)), (look.overlay2SpriteId, Rgba(look.overlay2Color)));
    }

    [Theory]
    [MemberData(nameof(ThemeIds))]
    public void Overlays_appear_only_where_the_theme_asks_and_unused_ones_are_transparent(int id)
    {
        var theme = ThemeOf(id);
        for (var exp = 1; exp <= 608; exp++)
        {
            var look = ThemeManager.GetBlockTheme(theme, exp);
            var classic = id == 702;
            Assert.Equal(classic ? 1 : 0, look.bgSpriteId);
            // In the classic theme the first overlay starts at 20 and the second at 30: 19 has
            // neither, 25 only the first, 30 both. The other themes have none, written as -1.
            Assert.Equal(classic && exp >= 20 ? 2 : -1, look.overlay1SpriteId);
            Assert.Equal(classic && exp >= 30 ? 3 : -1, look.overlay2SpriteId);
            // BlockPicture keeps an overlay's old sprite when the new look has none, so zero alpha
            // is what makes it disappear.
            if (look.overlay1SpriteId < 0) Assert.Equal(0, look.overlay1Color.a);
            if (look.overlay2SpriteId < 0) Assert.Equal(0, look.overlay2Color.a);
        }
    }

    [Fact]
    public void White_text_is_kept_for_infinity_and_one_value_of_the_default_theme()
    {
        // Pairs are gathered theme by theme with rising exponents, so the expected list must keep
        // that order too.
        var whites = BuiltIn.themes
            .SelectMany(t => Enumerable.Range(1, 608).Where(e => Rgba(ThemeManager.GetBlockTheme(t, e).textColor) == White).Select(e => (t.themeId, e)))
            .ToList();
        Assert.Equal(new[] { (701, 26), (701, 608), (702, 608), (703, 608), (704, 608), (705, 608) }, whites);
    }

    [Fact]
    public void The_fallback_theme_covers_every_exponent_by_the_same_rule()
    {
        var text = ThemeManager.defaultThemeDef;
        // The fallback shares id 701 and its name with the built-in default but has its own
        // colours: its game background is 22, not 0. Its colour members are also written with
        // alpha first.
        Assert.StartsWith("{\"themeId\":701,\"themeName\":\"DEFAULT\",\"gameBgColor\":{\"a\":255,\"b\":22,\"g\":22,\"r\":22}", text);
        Assert.True(Tarvell.Data.Json.TryDeserialize<Theme>(text, out var fallback));
        Assert.Equal(((22, 22, 22, 255), (29, 29, 29, 255), (255, 255, 255, 30), 0.5f),
            (Rgba(fallback.gameBgColor), Rgba(fallback.boardColor), Rgba(fallback.laneBgColor), fallback.laneHighlightAlpha));
        Assert.Equal(608, fallback.blockThemes.Count);
        Assert.Equal((0, 130, 182, 255), Rgba(fallback.blockThemes[0].bgColor));
        // Index 58 is exponent 59, the last look before the cycle repeats.
        Assert.Equal((254, 0, 70, 255), Rgba(fallback.blockThemes[58].bgColor));
        // Index 42 holds exponent 43, where the cycle begins. Exponent 60, at index 59, must
        // therefore equal index 42 again.
        for (var exp = 43; exp <= 607; exp++)
            Assert.Equal(fallback.blockThemes[42 + (exp - 43) % 17], fallback.blockThemes[exp - 1]);
        Assert.Equal(((249, 69, 101, 255), White), (Rgba(fallback.blockThemes[607].bgColor), Rgba(fallback.blockThemes[607].textColor)));
        // Infinity is left out because its text is white. Exponent 26 gets the light text here,
        // unlike in the built-in default theme.
        Assert.All(fallback.blockThemes.Take(607), b => Assert.Equal((0, -1, -1, Light), (b.bgSpriteId, b.overlay1SpriteId, b.overlay2SpriteId, Rgba(b.textColor))));
    }

    /// <summary>
    /// Both orders occur in the theme texts: the built-in themes write red first, the fallback
    /// alpha first.
    /// </summary>
    [Theory]
    [InlineData("{\"r\":1,\"g\":2,\"b\":3,\"a\":4}")]
    [InlineData("{\"a\":4,\"b\":3,\"g\":2,\"r\":1}")]
    public void Colour_members_may_come_in_any_order(string json)
    {
        Assert.True(Tarvell.Data.Json.TryDeserialize<ThemeColor>(json, out var colour));
        Assert.Equal((1, 2, 3, 4), Rgba(colour));
    }
}
