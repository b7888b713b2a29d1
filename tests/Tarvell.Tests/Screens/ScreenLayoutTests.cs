using Tarvell.Screens;

namespace Tarvell.Tests.Screens;

public class ScreenLayoutTests
{
    // Stacks are written bottom first: F full screen, D dialog, ? a screen without template row.
    // The expected line marks each screen shown (1) or parked off screen (0).
    [Theory]
    [InlineData("", "")]
    [InlineData("F", "1")]
    [InlineData("D", "1")]
    [InlineData("FF", "01")]
    [InlineData("FD", "11")]
    [InlineData("DF", "01")]
    [InlineData("FFD", "011")]
    [InlineData("FDD", "111")]
    [InlineData("FDF", "001")]
    [InlineData("DFD", "011")]
    [InlineData("FFDD", "0111")]
    [InlineData("DDDF", "0001")]
    [InlineData("F?", "01")]   // a top screen without row counts as full
    [InlineData("F?D", "111")] // a lower screen without row counts as a dialog
    [InlineData("FF?D", "0111")]
    public void A_full_screen_hides_everything_below_it(string stack, string expected)
    {
        var flags = stack.Select(c => c switch { 'F' => (bool?)false, 'D' => true, _ => null }).ToList();

        var shown = ScreenLayout.Shown(flags);

        Assert.Equal(expected, string.Concat(shown.Select(s => s ? '1' : '0')));
    }

    [Fact]
    public void Removing_from_the_middle_keeps_the_order_above()
    {
        var stack = new ScreenStack<string>();
        foreach (var s in new[] { "a", "b", "c", "d" }) stack.Push(s);

        Assert.True(stack.Remove("b"));
        Assert.False(stack.Remove("x"));

        Assert.Equal(new[] { "a", "c", "d" }, stack.BottomToTop);
        Assert.Equal("d", stack.Top);
    }
}
