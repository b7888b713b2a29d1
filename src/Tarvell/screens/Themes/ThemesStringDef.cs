/*
 * Turns compact palette rows into full themes and serialises them as JSON, which callers read
 * through two properties. For the built-in list, each palette row passes through ToTheme, which
 * expands its block colours into one look per exponent, and the result goes to WriteThemeList and
 * WriteTheme. The fallback takes the same path with a single palette, but comes out as a bare
 * theme object with no surrounding list. Nothing here parses the text. The built-in text is held
 * weakly and can be rebuilt, while the fallback text stays in memory once made.
 */
using System.Globalization;
using System.Text;

namespace Tarvell.Screens.Themes;

/// <summary>
/// The built-in theme text (five themes, 608 block looks each) and the fallback theme text. Both are
/// JSON written once from the palette tables below, so the parsed form is exactly what a hand-written
/// text would give.
/// </summary>
public static class ThemesStringDef
{
    // Written again when asked for after it was let go: a megabyte and a half that start-up parses once.
    private static readonly WeakReference<string?> _all = new(null);
    /// <summary>
    /// Built on first use and then kept; Lazy's default mode lets one thread run the writer while
    /// others wait for its result.
    /// </summary>
    private static readonly Lazy<string> _fallback = new(() => WriteTheme(new StringBuilder(), FallbackTheme(), reversedChannels: true).ToString());

    /// <summary>The JSON of the five built-in themes: {"themes":[...]}.</summary>
    public static string AllThemesDef
    {
        get
        {
            // The lock stops two callers from building the large text at the same time.
            // TryGetTarget copies the weak target into a local, a strong reference, so the text
            // cannot be collected between the check and the return.
            lock (_all)
            {
                if (_all.TryGetTarget(out var text) && text != null) return text;
                text = WriteThemeList(BuiltInThemes());
                _all.SetTarget(text);
                return text;
            }
        }
    }

    /// <summary>The JSON of the one fallback theme (colour members written a, b, g, r).</summary>
    public static string DefaultThemeDef => _fallback.Value;

    private enum TextRule { AlwaysLight, AlwaysDark, ByBrightness }

    /// <summary>
    /// Blocks is indexed by palette entry minus one, not by exponent. Entries start at 1, so the
    /// default WhiteTextEntry of 0 matches none.
    /// </summary>
    private sealed record Palette(
        int Id, string Name, ThemeColor GameBg, ThemeColor DialogBg, ThemeColor Board, ThemeColor BoardBorder,
        ThemeColor LaneBg, float LaneHighlightAlpha, ThemeColor ButtonBg, ThemeColor Outline, ThemeColor Text,
        ThemeColor[] Blocks, TextRule Rule, bool Bevelled, int WhiteTextEntry = 0);

    private static ThemeColor C(int r, int g, int b, int a = 255) => new(r, g, b, a);

    private static IEnumerable<Theme> BuiltInThemes()
    {
        var light = C(240, 240, 240);
        var dark = C(64, 64, 64);
        var specs = new[]
        {
            new Palette(701, "DEFAULT", C(0, 0, 0), C(22, 22, 22), C(0, 0, 0), C(44, 44, 44), C(255, 255, 255, 153), 0.8f,
                C(29, 29, 29), light, light, Pinned(BlockPalette.HueWalk(0.55f, 0.70f, 0.52f), C(37, 155, 209), C(236, 137, 59), C(230, 58, 88)),
                TextRule.AlwaysLight, false, WhiteTextEntry: 26),
            new Palette(702, "CLASSIC", C(22, 26, 36), C(22, 26, 36), C(22, 26, 36), C(240, 240, 240), C(165, 166, 170, 50), 0.5f,
                C(0, 0, 0, 75), light, light, Pinned(BlockPalette.HueWalk(0.56f, 0.50f, 0.47f), C(129, 161, 179), C(218, 158, 93), C(45, 56, 161)),
                TextRule.AlwaysLight, true),
            new Palette(703, "PASSION PUNCH", C(22, 22, 22), C(22, 22, 22), C(29, 29, 29), C(44, 44, 44), C(255, 255, 255, 30), 0.5f,
                C(29, 29, 29), light, light, Pinned(BlockPalette.HueWalk(0.58f, 0.40f, 0.44f), C(74, 113, 153), C(108, 112, 140), C(185, 170, 51)),
                TextRule.AlwaysLight, false),
            new Palette(704, "CLOUD 9", C(161, 210, 206), C(161, 210, 206), C(242, 253, 252), C(84, 84, 84), C(101, 103, 101, 50), 0.5f,
                C(242, 253, 252), C(84, 84, 84), dark, Pinned(BlockPalette.HueWalk(0.43f, 0.50f, 0.78f), C(170, 215, 196), C(235, 188, 208), C(160, 180, 219)),
                TextRule.AlwaysDark, false),
            new Palette(705, "CORAL MIST", C(250, 233, 218), C(250, 233, 218), C(223, 223, 222), C(84, 84, 84), C(96, 93, 91, 52), 0.5f,
                C(223, 223, 222), C(84, 84, 84), dark, Pinned(BlockPalette.HueWalk(0.72f, 0.42f, 0.62f), C(160, 143, 194), C(97, 201, 210), C(185, 188, 101)),
                TextRule.ByBrightness, false),
        };
        // Select is deferred: each theme is expanded only when the writer reaches it, and
        // enumerating the result twice would build the themes twice.
        return specs.Select(ToTheme);
    }

    /// <summary>The palette with exponents 1, 2 and 43 set to their chosen colours.</summary>
    private static ThemeColor[] Pinned(ThemeColor[] palette, ThemeColor exp1, ThemeColor exp2, ThemeColor exp43)
    {
        // Overwrites the array it was given and returns that same array, so two palettes must not
        // share one.
        palette[0] = exp1;
        palette[1] = exp2;
        palette[BlockPalette.CycleStart - 1] = exp43;
        return palette;
    }

    /// <summary>
    /// Colour objects are shared, not copied: exponents with the same entry hold the same
    /// background instance, and outline and text can be one object too. Changing a colour in place
    /// would therefore alter several members at once.
    /// </summary>
    private static Theme ToTheme(Palette s)
    {
        var theme = new Theme
        {
            themeId = s.Id, themeName = s.Name, gameBgColor = s.GameBg, dialogBgColor = s.DialogBg, boardColor = s.Board,
            boardBorderColor = s.BoardBorder, laneBgColor = s.LaneBg, laneHighlightAlpha = s.LaneHighlightAlpha,
            buttonBgColor = s.ButtonBg, outlineColor = s.Outline, textColor = s.Text,
        };
        // Looks must be added in rising exponent order, because readers find exponent e at index e
        // - 1. The infinity look follows the loop and so lands at index InfinityExp - 1.
        for (var exp = 1; exp < BlockPalette.InfinityExp; exp++)
        {
            var entry = BlockPalette.EntryOf(exp);
            var bg = s.Blocks[entry - 1];
            theme.blockThemes.Add(s.Bevelled ? Bevelled(entry, bg, TextFor(s, entry, bg)) : Flat(bg, TextFor(s, entry, bg)));
        }
        // Infinity has no palette entry, so its colours are fixed and its text is white whatever
        // the palette's text rule says.
        theme.blockThemes.Add(s.Bevelled ? BevelledInfinity() : Flat(BlockPalette.InfinityBg, BlockPalette.White));
        return theme;
    }

    private static ThemeColor TextFor(Palette s, int entry, ThemeColor bg)
    {
        // The single-entry exception is tested before the rule. In palette 701, entry 26 gets
        // White and the other entries get Light.
        if (entry == s.WhiteTextEntry)
            return BlockPalette.White;
        // The last arm serves ByBrightness, and would also catch a new rule added without an arm
        // of its own. The comparison is strict, so a brightness of exactly 160 still gets light
        // text.
        return s.Rule switch
        {
            TextRule.AlwaysLight => BlockPalette.Light,
            TextRule.AlwaysDark => BlockPalette.Dark,
            _ => BlockPalette.Brightness(bg) > 160f ? BlockPalette.Dark : BlockPalette.Light,
        };
    }

    /// <summary>
    /// Fully transparent filler for a layer without a sprite; the writer emits a colour for both
    /// overlays even when they are not drawn.
    /// </summary>
    private static ThemeColor Unused() => new(255, 255, 255, 0);

    private static BlockTheme Flat(ThemeColor bg, ThemeColor text) => new()
    {
        bgSpriteId = 0, overlay1SpriteId = BlockTheme.NoSprite, overlay2SpriteId = BlockTheme.NoSprite,
        bgColor = bg, overlay1Color = Unused(), overlay2Color = Unused(), textColor = text,
    };

    /// <summary>The classic look: a bevelled face, an inner plate from 20 on and corner gems from 30 on.</summary>
    private static BlockTheme Bevelled(int entry, ThemeColor bg, ThemeColor text)
    {
        var plate = BlockPalette.Brighten(bg, 1.4f);
        var gems = BlockPalette.Mix(plate, BlockPalette.White, 0.45f);
        // This entry takes a fixed plate and gem pair in place of the shades derived from its
        // background. It lies above both thresholds below, so both colours are used.
        if (entry == BlockPalette.CycleStart)
            (plate, gems) = (C(70, 87, 229), C(159, 167, 237));
        // The thresholds compare the entry, not the exponent, so exponents sharing an entry look
        // alike. Entry 19 has only the bevelled face, 20 adds the plate, and 30 adds the gems.
        var withPlate = entry >= 20;
        var withGems = entry >= 30;
        return new BlockTheme
        {
            bgSpriteId = BlockSprites.Bevelled,
            overlay1SpriteId = withPlate ? BlockSprites.InnerPlate : BlockTheme.NoSprite,
            overlay2SpriteId = withGems ? BlockSprites.CornerGems : BlockTheme.NoSprite,
            bgColor = bg,
            overlay1Color = withPlate ? plate : Unused(),
            overlay2Color = withGems ? gems : Unused(),
            textColor = text,
        };
    }

    private static BlockTheme BevelledInfinity() => new()
    {
        bgSpriteId = BlockSprites.Bevelled, overlay1SpriteId = BlockSprites.InnerPlate, overlay2SpriteId = BlockSprites.CornerGems,
        bgColor = BlockPalette.InfinityBg, overlay1Color = C(0, 182, 234), overlay2Color = C(211, 233, 240), textColor = BlockPalette.White,
    };

    /// <summary>
    /// The theme used when the built-in list is unusable: plain looks blending from blue to red over
    /// the 59 distinct entries, laid out over 1..608 by the same rule as the built-in themes.
    /// </summary>
    private static Theme FallbackTheme()
    {
        // Carries the same id and name as the first built-in theme, so a lookup of 701 succeeds
        // with either text.
        var palette = new Palette(701, "DEFAULT", C(22, 22, 22), C(22, 22, 22), C(29, 29, 29), C(44, 44, 44), C(255, 255, 255, 30), 0.5f,
            C(29, 29, 29), C(240, 240, 240), C(240, 240, 240), BlockPalette.Gradient(C(0, 130, 182), C(254, 0, 70)),
            TextRule.AlwaysLight, false);
        return ToTheme(palette);
    }

    private static string WriteThemeList(IEnumerable<Theme> themes)
    {
        // The capacity counts characters: 760,000 at two bytes each is about 1.5 MB. It only
        // avoids regrowth, and a longer text still fits.
        var sb = new StringBuilder(760_000);
        sb.Append("{\"themes\":[");
        var first = true;
        foreach (var theme in themes)
        {
            if (!first) sb.Append(',');
            first = false;
            WriteTheme(sb, theme, reversedChannels: false);
        }
        return sb.Append("]}").ToString();
    }

    private static StringBuilder WriteTheme(StringBuilder sb, Theme t, bool reversedChannels)
    {
        sb.Append("{\"themeId\":").Append(t.themeId.ToString(CultureInfo.InvariantCulture));
        // The name is written without escaping, so palette names must not contain quotes,
        // backslashes or control characters.
        sb.Append(",\"themeName\":\"").Append(t.themeName).Append('"');
        Colour(sb, "gameBgColor", t.gameBgColor, reversedChannels);
        Colour(sb, "dialogBgColor", t.dialogBgColor, reversedChannels);
        Colour(sb, "boardColor", t.boardColor, reversedChannels);
        Colour(sb, "boardBorderColor", t.boardBorderColor, reversedChannels);
        Colour(sb, "laneBgColor", t.laneBgColor, reversedChannels);
        // Invariant culture keeps the decimal point a point, as JSON requires. The format writes
        // 0.8 as 0.8 and rounds to three decimals at most.
        sb.Append(",\"laneHighlightAlpha\":").Append(t.laneHighlightAlpha.ToString("0.0##", CultureInfo.InvariantCulture));
        Colour(sb, "buttonBgColor", t.buttonBgColor, reversedChannels);
        Colour(sb, "outlineColor", t.outlineColor, reversedChannels);
        Colour(sb, "textColor", t.textColor, reversedChannels);
        sb.Append(",\"blockThemes\":[");
        for (var i = 0; i < t.blockThemes.Count; i++)
        {
            if (i > 0) sb.Append(',');
            var b = t.blockThemes[i];
            // The id comes first without a comma because each later member brings its own.
            // Invariant formatting also keeps the minus sign of NoSprite a plain hyphen.
            sb.Append("{\"bgSpriteId\":").Append(b.bgSpriteId.ToString(CultureInfo.InvariantCulture));
            sb.Append(",\"overlay1SpriteId\":").Append(b.overlay1SpriteId.ToString(CultureInfo.InvariantCulture));
            sb.Append(",\"overlay2SpriteId\":").Append(b.overlay2SpriteId.ToString(CultureInfo.InvariantCulture));
            Colour(sb, "bgColor", b.bgColor, reversedChannels);
            Colour(sb, "overlay1Color", b.overlay1Color, reversedChannels);
            Colour(sb, "overlay2Color", b.overlay2Color, reversedChannels);
            Colour(sb, "textColor", b.textColor, reversedChannels);
            sb.Append('}');
        }
        return sb.Append("]}");
    }

    /// <summary>
    /// Starts with a comma, so it can only follow another member of the same object. With
    /// boardColor (29, 29, 29, 255), the normal order writes r, g, b, a and the reversed one a, b,
    /// g, r; each value stays under its own name, so a reader matching by name gets the same
    /// colour.
    /// </summary>
    private static void Colour(StringBuilder sb, string name, ThemeColor c, bool reversed)
    {
        sb.Append(",\"").Append(name).Append("\":{");
        if (reversed)
            sb.Append("\"a\":").Append(c.a).Append(",\"b\":").Append(c.b).Append(",\"g\":").Append(c.g).Append(",\"r\":").Append(c.r);
        else
            sb.Append("\"r\":").Append(c.r).Append(",\"g\":").Append(c.g).Append(",\"b\":").Append(c.b).Append(",\"a\":").Append(c.a);
        sb.Append('}');
    }
}
