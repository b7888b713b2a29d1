/*
 * Lays short strings out with a fixed-width measurer and checks glyph positions, sizes, colours
 * and line breaks, then checks how Label picks its shown font size from its rectangle. Most layout
 * tests go through Lay, which builds a fresh TextLayout; the allocation test rebuilds a single
 * one, and the label tests read Layout, ShownFontSize or the preferred sizes after setting
 * properties. The y axis points up, so a higher line has a larger baseline. Expected numbers can
 * be worked out by hand: at size 100 a character is 55 wide.
 */
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Tests.Widgets;

public class TextLayoutTests
{
    // Every character is 0.55 of the font size wide with the headless measurer.
    private const float Size = 100f;
    /// <summary>
    /// The arguments are left, bottom, width and height, so the box spans x from -500 to 500 and y
    /// from -100 to 100.
    /// </summary>
    private static readonly Rect Box = new(-500, -100, 1000, 200);

    /// <summary>
    /// A Rect cannot be a constant default value, so a null box stands for Box.
    /// </summary>
    private static TextLayout Lay(string text, bool rich = true, TextAlignment alignment = TextAlignment.Left, Rect? box = null, bool wrap = false)
    {
        var layout = new TextLayout();
        layout.Build(text, rich, Size, bold: false, alignment, box ?? Box, wrap, ApproximateTextMeasurer.Instance);
        return layout;
    }

    [Fact]
    public void SupAndSizeMakeASmallRaisedFigure()
    {
        // Spaces produce no glyph, so the one inside the sup tag is missing from VisibleText and
        // the "3" is glyph 2.
        var layout = Lay("10<sup> <size=50>3</size></sup>");
        Assert.Equal("103", layout.VisibleText());
        var ten = layout.Glyphs[0];
        var three = layout.Glyphs[2];
        Assert.True(three.Size < ten.Size, "smaller");
        Assert.True(three.Baseline > ten.Baseline, "raised");
    }

    [Fact]
    public void ASpaceTagWidensTheGapByItsEmShare()
    {
        var plain = Lay("1K");
        var spaced = Lay("1<space=.15em>K");
        Assert.Equal("1K", spaced.VisibleText());
        // Glyph 1 is the K in both layouts, so its shift is the width of the tag alone: 0.15 of
        // 100 is 15.
        var gap = spaced.Glyphs[1].X - plain.Glyphs[1].X;
        Assert.Equal(0.15f * Size, gap, 3);
    }

    [Fact]
    public void ColourTagsColourOnlyTheirTextAndNestBackToTheLabelColour()
    {
        var layout = Lay("a<color=#FF0000>b<color=#00FF00>c</color>d</color>e");
        Assert.Equal("abcde", layout.VisibleText());
        Assert.False(layout.Glyphs[0].HasOwnColour);
        Assert.Equal(new Colour(1, 0, 0), layout.Glyphs[1].Colour);
        Assert.Equal(new Colour(0, 1, 0), layout.Glyphs[2].Colour);
        // Closing the inner tag brings back red, not the label colour; only closing the outer one
        // leaves a glyph without its own colour.
        Assert.Equal(new Colour(1, 0, 0), layout.Glyphs[3].Colour);
        Assert.False(layout.Glyphs[4].HasOwnColour);
    }

    /// <summary>
    /// An unknown name or an unreadable colour leaves the tag in the text as typed. The second row
    /// loses only its spaces, which have no glyphs.
    /// </summary>
    [Theory]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("a < b > c", "a<b>c")]
    [InlineData("<color=nope>x", "<color=nope>x")]
    [InlineData("<b>bold</b>", "bold")]
    public void TextThatIsNotATagOfTheSubsetIsShown(string text, string visible) =>
        Assert.Equal(visible, Lay(text).VisibleText());

    [Fact]
    public void PlainModeShowsTagsAsTyped() =>
        Assert.Equal("<color=red>hi</color>", Lay("<color=red>hi</color>", rich: false).VisibleText());

    /// <summary>
    /// The right-aligned line ends at the box edge, so it starts at 500 - 220 = 280.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, -500f)]
    [InlineData(TextAlignment.Center, -110f)] // 4 chars = 220 wide, centred
    [InlineData(TextAlignment.Right, 280f)]
    public void AlignmentPlacesTheLineInTheBox(TextAlignment alignment, float firstX) =>
        Assert.Equal(firstX, Lay("abcd", alignment: alignment).Glyphs[0].X, 3);

    [Fact]
    public void VerticalAlignmentPutsTheBlockAtTheTopMiddleOrBottom()
    {
        var top = Lay("a", alignment: TextAlignment.TopLeft).Glyphs[0].Baseline;
        var middle = Lay("a", alignment: TextAlignment.Left).Glyphs[0].Baseline;
        var bottom = Lay("a", alignment: TextAlignment.BottomLeft).Glyphs[0].Baseline;
        Assert.True(top > middle && middle > bottom);
        Assert.True(top < Box.Top);
        Assert.True(bottom > Box.Bottom);
    }

    [Fact]
    public void WrappingBreaksAtSpacesToFitTheWidth()
    {
        var narrow = new Rect(-150, -300, 300, 600); // fits 5 characters of 55
        // "one two" is 7 characters with its space, 385 wide against 300, so each word gets its
        // own line; "three" takes 275.
        var layout = Lay("one two three", box: narrow, wrap: true);
        var baselines = layout.Glyphs.ToArray().Select(g => g.Baseline).Distinct().Count();
        Assert.Equal(3, baselines);
        // X is the left edge of a glyph, so adding 55 gives its right edge; 0.01 allows for float
        // rounding.
        Assert.All(layout.Glyphs.ToArray(), g => Assert.True(g.X + 55f <= narrow.Right + 0.01f));
    }

    [Fact]
    public void NewLinesStartNewLines()
    {
        var layout = Lay("ab\ncd");
        Assert.Equal(layout.Glyphs[0].X, layout.Glyphs[2].X);
        Assert.True(layout.Glyphs[2].Baseline < layout.Glyphs[0].Baseline);
        // A line is 1.2 times the font size high, so two lines at 100 make 240.
        Assert.Equal(2 * 1.2f * Size, layout.Height, 3);
    }

    [Fact]
    public void LayingOutRichTextAgainAllocatesNothing()
    {
        var layout = new TextLayout();
        const string score = "<color=#FFD23F>1,234<space=.07em>K</color> <size=50%>10<sup>3</sup></size> <b>x</b>";
        void Build() => layout.Build(score, true, Size, false, TextAlignment.Center, Box, true, ApproximateTextMeasurer.Instance);
        // One build runs before the counter is read, so that what a first build allocates is not
        // counted.
        Build();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ALabelLaysOutAgainOnlyWhenItsTextOrStyleChanges()
    {
        var label = new Label("l", "abc") { Size = new System.Numerics.Vector2(400, 100) };
        var first = label.Layout;
        var x = first.Glyphs[0].X;
        label.Colour = new Colour(1, 0, 0); // fades and colour tweens need no new layout
        Assert.Equal(x, label.Layout.Glyphs[0].X);
        label.Text = "abcdef";
        Assert.Equal(6, label.Layout.Count);
        // With the longer text the first glyph moves too, which shows a full new layout and not
        // glyphs added at the end.
        Assert.NotEqual(x, label.Layout.Glyphs[0].X);
    }
}

/// <summary>
/// The fitting size is the width divided by 5.5: 400 gives 72.7, hence the upper bound of 72.8. A
/// width of 200 would need 36.4, below half of the set 100, so 50 is shown.
/// </summary>
public class LabelShrinkToFitTests
{
    // 0.55 em a character with the headless measurer: "abcdefghij" is 550 wide at 100.
    [Theory]
    [InlineData(600f, true, 100f, 100f)]   // fits: drawn as set
    [InlineData(400f, false, 100f, 100f)]  // too wide, but not asked to shrink
    [InlineData(400f, true, 60f, 72.8f)]   // shrinks just enough to fit
    [InlineData(200f, true, 50f, 50f)]     // would need less than half: stops at half
    public void A_text_too_wide_for_its_rectangle_shrinks_but_never_below_half(float width, bool shrink, float atLeast, float atMost)
    {
        var label = new Label("L", "abcdefghij") { Size = new System.Numerics.Vector2(width, 200f), FontSize = 100f, ShrinkToFit = shrink };
        Assert.InRange(label.ShownFontSize, atLeast, atMost);
        // The row that stops at half is left out: at size 50 the text is still 275 wide in a
        // rectangle of 200.
        if (shrink && atLeast > 50f) Assert.True(label.PreferredWidth <= width + 0.5f);
    }

    [Theory]
    [InlineData(400f, 200f, 60f, 72.8f)] // a sized label shrinks without being asked
    [InlineData(0f, 0f, 100f, 100f)]     // a label without a size has nothing to fit
    [InlineData(400f, 0f, 100f, 100f)]
    public void Labels_shrink_to_fit_their_box_unless_they_have_none(float width, float height, float atLeast, float atMost)
    {
        // ShrinkToFit is not set here, so the first row shows that it is on by default. A height
        // of zero is enough to turn fitting off, although 550 is wider than 400.
        var label = new Label("L", "abcdefghij") { Size = new System.Numerics.Vector2(width, height), FontSize = 100f };
        Assert.InRange(label.ShownFontSize, atLeast, atMost);
    }

    [Fact]
    public void A_wrapped_text_shrinks_until_its_lines_fit_the_height()
    {
        // At 100 each word needs its own line, 4 x 120 = 480 high. Near 54 two words share a line
        // and two lines fit in 130.
        var label = new Label("L", "aaaa bbbb cccc dddd") { Size = new System.Numerics.Vector2(300f, 130f), FontSize = 100f, WordWrap = true, ShrinkToFit = true };
        Assert.True(label.ShownFontSize < 100f);
        Assert.True(label.PreferredWidth <= 300.5f && label.PreferredHeight <= 130.5f);
    }
}
