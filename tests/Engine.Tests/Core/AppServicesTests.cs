/*
 * Checks how a headless world's App handles URLs, quitting, sleep, reachability and pausing, and
 * how GameRandom repeats a sequence. The tests put their own opener or provider into App and read
 * the outcome back from App, from the host's log lines or from a shared call list. An opener or
 * provider that throws is expected to end as one logged warning, not as an exception reaching the
 * caller.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Platform;

namespace HouseEscape.Engine.Tests.Core;

public class AppServicesTests
{
    /// <summary>
    /// With Fail set, Open throws before it adds the URL, so a failed attempt leaves Opened as it
    /// was.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Fail { get; set; }

        public void Open(string url)
        {
            if (Fail)
            {
                throw new InvalidOperationException("no browser");
            }

            Opened.Add(url);
        }
    }

    [Fact]
    public void QuitUrlsIdentityAndSleep()
    {
        using var host = new HeadlessHost();
        var app = host.World.App;
        var opener = new RecordingOpener();
        app.UrlOpener = opener;

        app.OpenUrl("market://details?id=" + app.Identifier);
        Assert.Equal(["market://details?id=com.nightstudio.houseescape"], opener.Opened);
        Assert.Equal(opener.Opened, app.OpenedUrls);

        opener.Fail = true;
        app.OpenUrl("https://example.org/privacy");
        // The list grows although the opener threw, so it holds what was asked for, not what
        // succeeded. With no opener at all it still grows, to 3.
        Assert.Equal(2, app.OpenedUrls.Count);
        Assert.Single(host.Lines(LogLevel.Warning));

        app.UrlOpener = null;
        app.OpenUrl("https://example.org/none");
        Assert.Equal(3, app.OpenedUrls.Count);

        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
        app.NeverSleep = true;
        Assert.True(app.NeverSleep);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 0)]
    [InlineData(NetworkReachability.ViaCarrierDataNetwork, 1)]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, 2)]
    public void ReachabilityComesFromTheProvider(NetworkReachability state, int value)
    {
        using var host = new HeadlessHost();
        host.World.App.ReachabilityProvider = () => state;
        Assert.Equal(value, (int)host.World.App.Reachability);
    }

    [Fact]
    public void AThrowingReachabilityProviderReadsAsNotReachable()
    {
        using var host = new HeadlessHost();
        host.World.App.ReachabilityProvider = () => throw new IOException("no adapter");
        Assert.Equal(NetworkReachability.NotReachable, host.World.App.Reachability);
        Assert.Single(host.Lines(LogLevel.Warning));
    }

    [Fact]
    public void PauseNotifiesLiveComponentsOncePerChange()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.AddProbe("live", calls);
        host.AddProbe("hidden", calls, hidden: true);
        host.RunFrame();
        calls.Clear();

        // A repeated SetPaused with the same value must notify nobody, so four calls give two
        // lines. The hidden probe shares the list and must add nothing to it.
        host.World.App.SetPaused(true);
        host.World.App.SetPaused(true);
        Assert.True(host.World.App.IsPaused);
        host.World.App.SetPaused(false);
        host.World.App.SetPaused(false);
        Assert.Equal(["live.paused", "live.resumed"], calls);
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequenceAndRangesStayInside()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seqA = Enumerable.Range(0, 50).Select(_ => a.Range(-3f, 3f)).ToArray();
        var seqB = Enumerable.Range(0, 50).Select(_ => b.Range(-3f, 3f)).ToArray();
        Assert.Equal(seqA, seqB);
        Assert.All(seqA, v => Assert.InRange(v, -3f, 3f));
        Assert.Equal(2f, a.Range(2f, 2f));
        // For whole numbers the upper bound is left out, so Range(0, 3) gives 0, 1 or 2, yet the
        // empty range (5, 5) returns 5.
        Assert.All(Enumerable.Range(0, 200).Select(_ => a.Range(0, 3)), v => Assert.InRange(v, 0, 2));
        Assert.Equal(5, a.Range(5, 5));

        // By now a has drawn many more numbers than b, so equal values here show that Reseed
        // discards the earlier position in the sequence.
        a.Reseed(7);
        b.Reseed(7);
        Assert.Equal(a.Value(), b.Value());

        using var h1 = new HeadlessHost(randomSeed: 9);
        using var h2 = new HeadlessHost(randomSeed: 9);
        Assert.Equal(h1.World.Random.Range(0f, 100f), h2.World.Random.Range(0f, 100f));
    }
}
