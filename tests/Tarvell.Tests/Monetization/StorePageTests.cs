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
    [InlineData(100, "", "https://apps.example.com/tarvell", null)]
    [InlineData(200, "https://play.example.com/tarvell", " ", null)]
    public void The_platform_picks_the_store_and_an_empty_address_opens_nothing(int platform, string play, string apps, string? opened)
    {
        var urls = new RecordingUrlOpener();
        bool result = StorePage.Open(urls, new AppSettings { playStoreAppUrl = play, appStoreAppUrl = apps }, platform);

        Assert.Equal(opened == null ? [] : new[] { opened }, urls.Opened.Select(o => o.Url));
        Assert.Equal(opened != null, result);
    }

    [Fact]
    public void An_opener_that_fails_is_reported_as_not_opened()
    {
        Assert.False(StorePage.Open(new ThrowingOpener(), new AppSettings { appStoreAppUrl = "https://apps.example.com/tarvell" }, 200));
    }
}
