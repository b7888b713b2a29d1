/*
 * Checks that the icon table and the shipped icon font agree, and that TrueTypeFace reads
 * characters and widths correctly. The icon font comes from ScreenFitTests, while the text face is
 * whichever bold font FontLocator finds on the machine, so checks on it compare widths with each
 * other or within loose bounds.
 */
using Tarvell.Engine.Rendering;
using Tarvell.Screens;

namespace Tarvell.Tests.Screens;

public class GameIconsTests
{
    [Fact]
    public void Every_icon_of_the_table_is_its_own_glyph_of_the_shipped_font()
    {
        var font = ScreenFitTests.IconFont();

        var glyphs = Enum.GetValues<GameIcon>().ToDictionary(icon => icon, GameIcons.Glyph);

        Assert.All(glyphs, pair => Assert.True(font.Has(pair.Value), $"{pair.Key}: U+{pair.Value:X} is not in {GameIcons.FontFile}"));
        // Two icons sharing a codepoint would make the distinct count smaller than the table.
        Assert.Equal(glyphs.Count, glyphs.Values.Distinct().Count());
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(GameIcons.FontPath)!, "tabler-icons-LICENSE.txt")));
    }

    public static TheoryData<string, int, bool> Characters => new()
    {
        { "icons", 0xEB55, true },    // x, in the BMP's private use area (format 4)
        { "icons", 0x10255, true },   // acorn, past the BMP (format 12)
        { "icons", 0xEB54, true },
        { "icons", 0xE000, false },
        { "text", 'A', true },
        { "text", 0x00E9, true },     // é
        { "text", 0xEB55, false },    // the text face has no icons
        { "text", 0x10255, false },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void The_face_reader_finds_exactly_the_characters_a_face_has(string face, int codepoint, bool has)
    {
        var font = face == "icons" ? ScreenFitTests.IconFont() : GameTextFace();

        Assert.Equal(has, font.Has(codepoint));
        // The pattern is false for null as well as for 0, so a missing character must not report a
        // width.
        Assert.Equal(has, font.AdvanceEm(codepoint) is > 0f);
    }

    [Fact]
    public void Advances_follow_the_letters_widths()
    {
        var text = GameTextFace();

        // W must be at least twice as wide as i, and at most 1.2 em.
        Assert.InRange(text.AdvanceEm('W')!.Value, text.AdvanceEm('i')!.Value * 2f, 1.2f);
        Assert.Equal(text.AdvanceEm('0'), text.AdvanceEm('8')); // figures share one width
    }

    [Fact]
    public void A_damaged_file_is_no_face()
    {
        var whole = File.ReadAllBytes(GameIcons.FontPath);

        // The first 40 bytes keep the real start of the file but cut off what follows, so the
        // reader has to notice data running past the end. A missing file gives null too, not an
        // exception.
        Assert.Null(TrueTypeFace.Read(whole[..40]));
        Assert.Null(TrueTypeFace.Read(new byte[64]));
        Assert.Null(TrueTypeFace.Load(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf")));
    }

    private static TrueTypeFace GameTextFace()
    {
        // Failing here with a clear message beats a null reference later on a machine without
        // fonts.
        var path = new FontLocator().FindBold() ?? throw new InvalidOperationException("no bold TrueType font on this machine (fonts-dejavu-core)");
        return TrueTypeFace.Load(path)!;
    }
}
