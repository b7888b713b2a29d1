/*
 * Checks how a mail link is built and escaped, which addresses are refused for it, and which URLs
 * the policy lets the game open.
 */
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Tests.Screens;

public class MailtoLinkTests
{
    [Fact]
    public void Spaces_arrive_as_spaces_and_signs_stay_signs()
    {
        // The subject and body mix signs that have a meaning inside a link. A space must become
        // %20 and not a plus, the real plus becomes %2B, the ampersand %26, and the line feed and
        // tab %0A and %09; the round brackets stay as they are.
        var link = MailtoLink.Build("help@example.com", "User feedback on Tarvell v1.0.0, (Ref: a+b&c), 200", "Tarvell team,\n\t x=1?");

        Assert.Equal("mailto:help@example.com?subject=User%20feedback%20on%20Tarvell%20v1.0.0%2C%20(Ref%3A%20a%2Bb%26c)%2C%20200"
            + "&body=Tarvell%20team%2C%0A%09%20x%3D1%3F", link);
    }

    [Theory]
    [InlineData("help@example.com?cc=other@example.com")]
    [InlineData("help@example.com&body=x")]
    [InlineData("no-at-sign")]
    [InlineData("a@b@c")]
    [InlineData("")]
    public void Only_a_plain_address_makes_a_link(string address)
    {
        // A question mark or ampersand in the address would start fields of its own in the link,
        // so it throws. So does anything without exactly one at sign.
        Assert.Throws<ArgumentException>(() => MailtoLink.Build(address, "s", "b"));
    }

    [Theory]
    [InlineData("https://example.com/page", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:help@example.com?subject=x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("fb://page/123", false)]
    [InlineData("relative/path", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_web_pages_and_mail_are_opened(string url, bool allowed)
    {
        // The scheme decides: http, https and mailto pass, while other schemes and relative paths
        // do not. A line break refuses even an https address.
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
    }
}
