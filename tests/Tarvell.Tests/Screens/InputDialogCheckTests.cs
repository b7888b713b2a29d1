using Tarvell.Screens;

namespace Tarvell.Tests.Screens;

public class InputDialogCheckTests
{
    private static readonly string[] Invalid = { "admin", "Guest" };

    [Theory]
    [InlineData("abc", 3, 10, InputVerdict.Accepted)]
    [InlineData("ab", 3, 10, InputVerdict.TooShort)]
    [InlineData("a b", 3, 10, InputVerdict.TooShort)]        // spaces don't count
    [InlineData("   ", 1, 10, InputVerdict.TooShort)]
    [InlineData("", 0, 10, InputVerdict.Accepted)]
    [InlineData("a b c", 3, 3, InputVerdict.Accepted)]       // three letters, two spaces: 3
    [InlineData("abcd", 3, 3, InputVerdict.TooLong)]
    [InlineData("abcdefghijk", 3, 10, InputVerdict.TooLong)]
    [InlineData("a          b", 1, 5, InputVerdict.TooLong)] // counted 2, but far too many spaces
    [InlineData("a b c d e ", 1, 5, InputVerdict.Accepted)]  // one space per letter still fits
    [InlineData("admin", 3, 10, InputVerdict.Refused)]
    [InlineData("Guest", 3, 10, InputVerdict.Refused)]
    [InlineData("guest", 3, 10, InputVerdict.Accepted)]      // refused values match exactly
    [InlineData("admin ", 3, 10, InputVerdict.Accepted)]     // an extra space makes another value
    [InlineData("ad", 3, 10, InputVerdict.TooShort)]         // length errors come first
    public void Verdict(string input, int min, int max, InputVerdict expected)
    {
        Assert.Equal(expected, InputDialogCheck.Check(input, min, max, Invalid));
    }

    [Fact]
    public void The_raw_cap_survives_an_extreme_maximum()
    {
        Assert.Equal(InputVerdict.Accepted, InputDialogCheck.Check("abc", 0, int.MaxValue, Invalid));
        Assert.Equal(InputVerdict.TooLong, InputDialogCheck.Check("a", 0, -1, Invalid));
    }
}
