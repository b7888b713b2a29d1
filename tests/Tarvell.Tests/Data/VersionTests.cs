/*
 * Checks how AppVersionText turns a version into its two other forms: single digits parted by
 * dots, and those digits read as one number. The number does not record where a part ends, so it
 * follows the order of versions only while each part has one digit. The tests therefore also hold
 * the current release to that form.
 */
using Tarvell.Data;

namespace Tarvell.Tests.Data;

public class VersionTests
{
    [Theory]
    [InlineData("2.6.7", "2.6.7", 267)]
    [InlineData("2.10.1", "2.1.0.1", 2101)]
    [InlineData("3.0", "3.0", 30)]
    [InlineData("1.12.3", "1.1.2.3", 1123)]
    [InlineData("5", "5", 5)]
    public void Version_forms_are_derived_digit_by_digit(string version, string dotted, int numeric)
    {
        Assert.Equal(dotted, AppVersionText.Dotted(version));
        Assert.Equal(numeric, AppVersionText.Numeric(version));
    }

    [Fact]
    public void This_release_uses_single_digit_parts_so_the_number_keeps_growing()
    {
        var parts = AppVersionText.Release.Split('.');
        Assert.All(parts, p => Assert.Matches("^[0-9]$", p));
        Assert.Equal(AppVersionText.Release, Globals.AppVersion);
        // For three parts such as 2.6.7, joining the texts gives 267, the same number that Numeric
        // gives.
        Assert.Equal(int.Parse(string.Concat(parts)), Globals.AppVersionNumeric);
    }

    [Fact]
    public void Single_digit_versions_order_the_same_as_their_numbers()
    {
        // A multi-digit part would break this: 2.10.0 (2100) would rank above 3.0.0 (300).
        string[] releases = ["1.0.0", "1.0.9", "1.1.0", "1.9.9", "2.0.0", "9.9.9"];
        var numbers = releases.Select(AppVersionText.Numeric).ToList();
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        // The sorted comparison above would accept two equal neighbours, so duplicates are ruled
        // out separately.
        Assert.Equal(numbers.Distinct().Count(), numbers.Count);
    }
}
