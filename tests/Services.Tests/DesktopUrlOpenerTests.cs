/*
 * Feeds addresses to DesktopUrlOpener and checks which ones reach the launcher, with store links
 * rewritten to their web page. The launcher is a list's Add method, so no browser starts.
 */
using HouseEscape.Desktop;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Services.Tests;

public sealed class DesktopUrlOpenerTests
{
    /// <summary>
    /// A null expectation means nothing may be launched. Only the id is carried over from a store
    /// link, so "&amp;referrer=x" is dropped, while an empty id or one with other characters is
    /// refused outright.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.nightstudio.houseescape", "https://play.google.com/store/apps/details?id=com.nightstudio.houseescape")]
    [InlineData("market://details?id=com.example.game&referrer=x", "https://play.google.com/store/apps/details?id=com.example.game")]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("market://details?id=com.example;rm -rf", null)]
    [InlineData("market://details?id=", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("--help", null)]
    public void OnlyStoreLinksAndWebPagesAreOpened(string url, string? opened)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var launched = new List<string>();

        new DesktopUrlOpener(log, launched.Add).Open(url);

        Assert.Equal(opened is null ? [] : [opened], launched);
        // A rewritten link must also show its new address in the log.
        if (url.StartsWith("market:", StringComparison.Ordinal) && opened is not null)
        {
            Assert.Contains(sink.Messages, m => m.Contains(opened, StringComparison.Ordinal));
        }
    }
}
