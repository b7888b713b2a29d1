/*
 * Checks that a label holds the same text whether it is set as a string or as a span of
 * characters, and that it does no needless work when the text repeats. The counting measurer
 * passes calls on to the approximate one and totals the characters it is asked for, so an
 * unchanged total shows that the existing layout was reused. Allocation is the difference between
 * two readings of the thread's byte counter, so nothing that allocates may come between them.
 */
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Tests.Widgets;

public class LabelTextTests
{
    /// <summary>Counts the characters measured, so a layout made again shows.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Measured;
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
        {
            Measured += text.Length;
            return ApproximateTextMeasurer.Instance.MeasureWidth(text, fontSize);
        }
        public float LineHeight(float fontSize) => ApproximateTextMeasurer.Instance.LineHeight(fontSize);
    }

    [Fact]
    public void TextSetAsCharactersReadsBackAndLaysOutLikeTheSameString()
    {
        var fromChars = new Label("a") { RichText = true };
        var fromString = new Label("b") { RichText = true };
        fromChars.SetText("12,345<space=.15em>K".AsSpan());
        fromString.Text = "12,345<space=.15em>K";

        Assert.Equal("12,345<space=.15em>K", fromChars.Text);
        Assert.Equal(fromString.Layout.VisibleText(), fromChars.Layout.VisibleText());
        Assert.Equal(fromString.Layout.Width, fromChars.Layout.Width);
    }

    [Theory]
    [InlineData("", "7")]
    [InlineData("7", "")]
    [InlineData("123", "124")]
    [InlineData("short", "a much longer text than the buffer held")]
    [InlineData("a much longer text than the buffer held", "x")]
    public void CharactersAndStringsReplaceEachOther(string first, string second)
    {
        var label = new Label();
        label.SetText(first);
        label.SetText(second);
        Assert.Equal(second, label.Text);
        // The visible text leaves spaces out, so they are stripped from the expected string as
        // well.
        Assert.Equal(second.Replace(" ", ""), label.Layout.VisibleText());

        // Now a string replaces characters and characters replace a string, so a stale copy in
        // either form would show.
        label.Text = first;
        Assert.Equal(first, label.Text);
        label.SetText(second);
        Assert.Equal(second, new string(label.Chars));
        Assert.Equal(second, label.Text);
    }

    [Fact]
    public void TheSameCharactersAgainNeitherLayOutAgainNorAllocate()
    {
        var host = new HeadlessHost();
        var measurer = new CountingMeasurer();
        host.Engine.TextMeasurer = measurer;
        var label = host.Stage.Add(new Label("counter"));
        Span<char> text = stackalloc char[8];
        "1,024".CopyTo(text);
        label.SetText(text[..5]);
        // Reading Layout is what triggers measuring, so this first read fills the buffers and sets
        // the baseline for the loop below.
        _ = label.Layout;
        var measured = measurer.Measured;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            label.SetText(text[..5]);
            _ = label.Layout;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(measured, measurer.Measured);

        // A new value is laid out again, still without garbage once the buffers are big enough.
        "2,048".CopyTo(text);
        before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText(text[..5]);
        _ = label.Layout;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(measurer.Measured > measured);
        // The text is read as a string only after the byte check, since building that string
        // allocates.
        Assert.Equal("2,048", label.Text);
    }
}
