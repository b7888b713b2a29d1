/*
 * Checks that StorePage.Open passes the address chosen by platform to the opener, 100 taking
 * playStoreAppUrl and 200 appStoreAppUrl, and reports whether it was opened.
 */
using Tarvell.Data;
using Tarvell.Services;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.Monetization;

public sealed class StorePageTests
{
    private sealed class ThrowingOpener : IUrlOpener
    {
        public bool Open(string url) => throw new InvalidOperationException("no handler");
    }

    [Theory]
    [InlineData(100, "https://play.example.com/tarvell", "https://apps.example.com/tarvell", "https://play.example.com/tarvell")]
    [InlineData(200, "https://play.example.com/tarvell", "https://apps.example.com/tarvell", "https://apps.example.com/tarvell")]
    [InlineData(100, "", "https://apps.example.com/tarvell", "")]
    [InlineData(200, "https://play.example.com/tarvell", " ", " ")]
    public void The_platform_picks_the_store_and_an_empty_address_goes_to_the_opener_to_be_told(int platform, string play, string apps, string asked)
    {
        var urls = new RecordingUrlOpener();
        bool result = StorePage.Open(urls, new AppSettings { playStoreAppUrl = play, appStoreAppUrl = apps }, platform);

        Assert.Equal([asked], urls.Opened.Select(o => o.Url));
        // A blank address still reaches the opener unchanged, as the line above shows, but the
        // result must be false: " " trims to length 0.
        Assert.Equal(asked.Trim().Length > 0, result);
    }

    /// <summary>
    /// The opener's exception must not escape to the caller; it has to come back as an ordinary
    /// false.
    /// </summary>
    [Fact]
    public void An_opener_that_fails_is_reported_as_not_opened()
    {
        Assert.False(StorePage.Open(new ThrowingOpener(), new AppSettings { appStoreAppUrl = "https://apps.example.com/tarvell" }, 200));
    }
}
