/*
 * Checks which addresses the opener accepts and how the share link is built. LoggedAddressOpener
 * records what it would open, so a refusal has to show both in the returned value and in an empty
 * list.
 */
using Gorvale.Engine.Platform;
using Gorvale.Menus;

namespace Gorvale.Tests.Menus;

public class LinksTests
{
    /// <summary>
    /// An upper-case scheme and a space in the query are accepted, while a missing host, a missing
    /// scheme or a line break is refused.
    /// </summary>
    [Theory]
    [InlineData("https://gorvale.example.org/", true)]
    [InlineData("http://example.org/a?b=c d", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_leave_the_game(string address, bool allowed)
    {
        var opener = new LoggedAddressOpener();
        Assert.Equal(allowed, opener.Open(address));
        Assert.Equal(allowed ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void The_share_text_carries_the_pitch_and_the_encoded_address()
    {
        string share = Links.ShareAddress("https://gorvale.example.org/?a=1&b=2");
        Assert.StartsWith(Links.ShareEndpoint + "?text=Gorvale,%20a%20quirky,", share);
        // The game's address is percent-encoded whole: "&b=2" becomes "%26b%3D2", so it stays
        // inside the text parameter instead of starting a new one.
        Assert.EndsWith("Check%20it%20out%20https%3A%2F%2Fgorvale.example.org%2F%3Fa%3D1%26b%3D2", share);
        Assert.True(WebAddress.IsAllowed(share, out _));
    }
}
