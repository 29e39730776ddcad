using System.Text;
using HouseEscape.Engine;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Services.Analytics;

/// <summary>Posts batches of event lines to the collector address; a failure is reported once until a post works again.</summary>
public sealed class EventCollector : IDisposable
{
    private readonly World world;
    private readonly Uri address;
    private readonly HttpClient http;
    private readonly object gate = new();
    private Task last = Task.CompletedTask;
    private bool failing;

    public EventCollector(World world, string address, HttpMessageHandler? handler = null)
    {
        this.world = world;
        this.address = new Uri(address, UriKind.Absolute);
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        http.Timeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>Sends the lines after any batch still on its way, so the collector sees them in order.</summary>
    public void Post(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0)
        {
            return;
        }

        var body = string.Join('\n', lines) + "\n";
        lock (gate)
        {
            last = last.ContinueWith(_ => SendAsync(body), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Waits up to <paramref name="limit"/> for the batches on their way (used when the app quits).</summary>
    public void Drain(TimeSpan limit)
    {
        Task pending;
        lock (gate)
        {
            pending = last;
        }

        try
        {
            pending.Wait(limit);
        }
        catch (AggregateException)
        {
            // SendAsync reports its own failures.
        }
    }

    public void Dispose()
    {
        Drain(TimeSpan.FromSeconds(2));
        http.Dispose();
    }

    private async Task SendAsync(string body)
    {
        try
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/x-ndjson");
            using var response = await http.PostAsync(address, content).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            if (failing)
            {
                failing = false;
                Report($"Analytics collector {LoggedAddress.Of(address)} takes events again.");
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ObjectDisposedException)
        {
            if (!failing)
            {
                failing = true;
                Report($"Analytics collector {LoggedAddress.Of(address)} cannot be reached ({e.Message}); events stay in the data folder only until it can.");
            }
        }
    }

    private void Report(string line) => MainThreadLog.Post(world, LogLevel.Warning, line);
}
