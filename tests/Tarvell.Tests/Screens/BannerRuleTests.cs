/*
 * Checks BannerRule by feeding open-screen counts to Apply and comparing the ordered calls that
 * reach a recording banner. The rule remembers between calls whether the banner stands, so order
 * matters and a repeated count adds nothing. The ad-free value reaches it through a delegate,
 * which lets a test change it halfway.
 */
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Tests.Screens;

public class BannerRuleTests
{
    private sealed class BannerLog : IAdsBanner
    {
        public readonly List<string> Calls = new();
        public void showBanner() => Calls.Add("show");
        public void hideBanner() => Calls.Add("hide");
    }

    /// <summary>
    /// With -100, "0 1 2 1 0" shows at 0, hides at the first 1, stays silent at 2 and 1, and shows
    /// again at 0. "1 2" makes no call, because nothing stands that could be hidden.
    /// </summary>
    [Theory]
    // open-screen counts seen by the rule in turn -> calls made
    [InlineData(-100, "0", "show")]
    [InlineData(-100, "0 0 0", "show")]
    [InlineData(-100, "0 1 2 1 0", "show hide show")]
    [InlineData(-100, "1 0", "show")]
    [InlineData(-100, "1 2", "")]
    [InlineData(100, "0 1 0", "")]
    [InlineData(0, "0", "")]
    public void The_banner_stands_exactly_while_no_screen_is_open(int isAddFree, string counts, string expected)
    {
        var log = new BannerLog();
        var rule = new BannerRule(log, () => isAddFree);

        foreach (var count in counts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            rule.Apply(int.Parse(count));

        Assert.Equal(expected, string.Join(' ', log.Calls));
    }

    [Fact]
    public void Buying_ad_free_while_the_banner_stands_hides_it_at_the_next_screen_and_never_shows_it_again()
    {
        var log = new BannerLog();
        int isAddFree = -100;
        var rule = new BannerRule(log, () => isAddFree);

        rule.Apply(0);
        isAddFree = 100;
        // The hide comes from the count of 1. The 0 after it would show the banner again if the
        // delegate still gave -100.
        rule.Apply(1);
        rule.Apply(0);

        Assert.Equal(new[] { "show", "hide" }, log.Calls);
        Assert.False(rule.isBannerAdVisible);
    }
}
