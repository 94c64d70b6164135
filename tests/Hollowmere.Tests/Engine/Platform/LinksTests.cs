/*
 * Tests that Links.Open passes on absolute http and https addresses and refuses everything else. A
 * recording opener stands in for the browser, so the tests can see what would have been opened.
 * Refusals and failures return false and leave one entry in Log.Warnings, so these counts need the
 * log to be empty when a test starts.
 */
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

public class LinksTests
{
    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:smith@example.com")]
    [InlineData("xdg-open://x")]
    [InlineData("www.example.com")]
    [InlineData("--help")]
    [InlineData("http://")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_absolute_http_is_refused_with_one_warning(string? url)
    {
        using var _ = new TempFolder();
        var opener = new RecordingLinkOpener();
        // The opener is static, so it must be replaced before Open is called, or the call would
        // reach whichever opener was set before.
        Links.Opener = opener;

        Assert.False(Links.Open(url!));
        // The false result alone is not enough: the opener must not have been called at all.
        Assert.Empty(opener.Opened);
        Assert.Single(Log.Warnings);
    }

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/privacy?lang=en#top")]
    [InlineData("HTTPS://EXAMPLE.COM/a b")]
    public void Http_and_https_links_reach_the_opener(string url)
    {
        using var _ = new TempFolder();
        var opener = new RecordingLinkOpener();
        Links.Opener = opener;

        Assert.True(Links.Open(url));
        var opened = Assert.Single(opener.Opened);
        // Uri turns the scheme into lower case, so the upper-case input passes this check too.
        Assert.StartsWith("http", opened.Scheme);
        // AbsoluteUri escapes the space in "a b" as %20, so the opener can use an address without
        // blanks.
        Assert.DoesNotContain(' ', opened.AbsoluteUri);
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void A_failing_opener_returns_false_instead_of_throwing()
    {
        using var _ = new TempFolder();
        Links.Opener = new ThrowingOpener();
        Assert.False(Links.Open("https://example.com"));
        Assert.Single(Log.Warnings);
    }

    /// <summary>
    /// Throws on every call, to show that Links.Open turns an exception from the opener into false
    /// and a warning.
    /// </summary>
    sealed class ThrowingOpener : ILinkOpener
    {
        public bool Open(Uri url) => throw new InvalidOperationException("no browser");
    }
}
