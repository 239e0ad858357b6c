/*
 * Checks which addresses the desktop opener accepts, and that a review request reports its outcome
 * through the callback and opens a page only for an accepted address.
 */
using Services.Links;
using Game.Tests.Shared;

namespace Game.Tests.Sdk;

public class LinkOpenerTests
{
    /// <summary>
    /// Refused cases include other schemes, a line break inside the address, a leading dash and a
    /// missing scheme. They are also passed to Open, which must return false.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("mailto:support@example.com?subject=Hi", true)]
    [InlineData("http://example.com/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/a\nb", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("", false)]
    [InlineData("example.com", false)]
    public void The_desktop_hands_over_only_https_pages_and_mail_drafts(string url, bool allowed)
    {
        Assert.Equal(allowed, DesktopUrlOpener.IsAllowed(url, out _));
        if (!allowed) Assert.False(new DesktopUrlOpener().Open(url));
    }

    /// <summary>
    /// The recording opener counts what was opened, so an empty or refused page must leave it at 0.
    /// </summary>
    [Theory]
    [InlineData("", StorePageReview.NoPage, 0)]
    [InlineData("https://store.example/app", StorePageReview.Opened, 1)]
    [InlineData("ftp://store.example/app", StorePageReview.Refused, 0)]
    public void The_review_opens_the_store_page_and_says_what_happened(string page, string result, int opened)
    {
        var opener = new RecordingUrlOpener();
        string? answer = null;

        new StorePageReview(opener).Launch(page, r => answer = r);

        Assert.Equal(result, answer);
        Assert.Equal(opened, opener.Opened.Count);
    }
}
