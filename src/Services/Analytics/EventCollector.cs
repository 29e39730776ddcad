using System.Net;
using System.Net.Http.Headers;
using System.Text;
using HouseEscape.Engine;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Services.Analytics;

/// <summary>
/// Posts batches of event lines to the collector address. The event files' lines go through a
/// resender per file, which keeps what was not taken and sends it again later; a failure is
/// reported once until a post works again. The token goes in the Authorization header only and
/// is written nowhere.
/// </summary>
public sealed class EventCollector : IDisposable
{
    private const string BodyType = "application/x-ndjson";

    private readonly World world;
    private readonly Uri address;
    private readonly HttpClient http;
    private readonly AuthenticationHeaderValue? authorization;
    private readonly TimeSpan timeout;
    private readonly CancellationTokenSource closing = new();
    private readonly object gate = new();
    private readonly List<EventResender> resenders = new();
    private Task last = Task.CompletedTask;
    private bool failing;
    private bool refusedToken;
    private bool disposed;

    /// <param name="token">Sent as "Authorization: Bearer" when the collector asks for one; empty or null sends none.</param>
    /// <param name="installId">This install's id in each line's "_id"; null makes one for this run only.</param>
    /// <param name="timeout">How long a post may take before its lines are kept for later (default 10 s).</param>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The client owns the handler and disposes it.")]
    public EventCollector(World world, string address, HttpMessageHandler? handler = null, string? token = null, string? installId = null, TimeSpan? timeout = null)
    {
        this.world = world;
        this.address = new Uri(address, UriKind.Absolute);
        // A redirect would take the lines (and the token) somewhere the settings do not name.
        http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        this.timeout = timeout ?? TimeSpan.FromSeconds(10);
        InstallId = string.IsNullOrEmpty(installId) ? Guid.NewGuid().ToString("D") : installId;
        if (!string.IsNullOrEmpty(token))
        {
            if (this.address.Scheme == Uri.UriSchemeHttps || this.address.IsLoopback)
            {
                authorization = new AuthenticationHeaderValue("Bearer", token);
            }
            else
            {
                world.Log.Warning($"Analytics collector {LoggedAddress.Of(this.address)} is plain http off this machine: its token is not sent (anyone on the way could read it); use an https address.");
            }
        }
    }

    /// <summary>The id of this install that the lines' "_id" carry.</summary>
    public string InstallId { get; }

    /// <summary>Sends lines once, as they are, after any batch still on its way (for lines kept in memory only).</summary>
    public void Post(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0)
        {
            return;
        }

        var body = Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n");
        lock (gate)
        {
            last = last.ContinueWith(_ => SendAsync(body, body.Length), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Waits up to <paramref name="limit"/> for the batches on their way (used when the app quits).</summary>
    public void Drain(TimeSpan limit)
    {
        var pending = new List<Task>();
        lock (gate)
        {
            pending.Add(last);
            foreach (var r in resenders)
            {
                pending.Add(r.Current);
            }
        }

        try
        {
            Task.WaitAll(pending.ToArray(), limit);
        }
        catch (AggregateException)
        {
            // The senders report their own failures.
        }
    }

    /// <summary>Sends what the files still hold (up to 2 s), then stops: what is left goes on the next run.</summary>
    public void Dispose()
    {
        EventResender[] all;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            all = resenders.ToArray();
        }

        foreach (var r in all)
        {
            r.Close();
        }

        Drain(TimeSpan.FromSeconds(2));
        closing.Cancel();
        Drain(TimeSpan.FromSeconds(1));
        http.Dispose();
        closing.Dispose();
    }

    internal void Add(EventResender resender)
    {
        lock (gate)
        {
            resenders.Add(resender);
        }
    }

    /// <summary>One post of <paramref name="length"/> bytes of <paramref name="body"/>; what the collector made of it.</summary>
    internal async Task<CollectorReply> SendAsync(byte[] body, int length)
    {
        try
        {
            using var deadline = new CancellationTokenSource(timeout, world.Options.WallClock);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, closing.Token);
            using var content = new ByteArrayContent(body, 0, length);
            content.Headers.ContentType = new MediaTypeHeaderValue(BodyType) { CharSet = "utf-8" };
            using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = content };
            request.Headers.Authorization = authorization;
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is >= 200 and < 300)
            {
                Recovered();
                return new CollectorReply(CollectorAnswer.Taken, null);
            }

            if (response.StatusCode == HttpStatusCode.RequestEntityTooLarge)
            {
                return new CollectorReply(CollectorAnswer.TooLarge, null);
            }

            if (response.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
            {
                ReportToken(status);
                return new CollectorReply(CollectorAnswer.Unauthorized, null);
            }

            if (status is >= 400 and < 500 && response.StatusCode != HttpStatusCode.TooManyRequests && response.StatusCode != HttpStatusCode.RequestTimeout)
            {
                return new CollectorReply(CollectorAnswer.Refused, null);
            }

            var retryAfter = response.Headers.RetryAfter?.Delta;
            Failed($"it answered {status}");
            return new CollectorReply(CollectorAnswer.Failed, retryAfter);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            Failed(e is OperationCanceledException ? $"no answer within {timeout.TotalSeconds:0.#} s" : e.Message.TrimEnd('.'));
            return new CollectorReply(CollectorAnswer.Failed, null);
        }
    }

    internal void Report(LogLevel level, string line) => MainThreadLog.Post(world, level, line);

    private void Failed(string why)
    {
        lock (gate)
        {
            if (failing || closing.IsCancellationRequested)
            {
                return;
            }

            failing = true;
        }

        Report(LogLevel.Warning, $"Analytics collector {LoggedAddress.Of(address)} cannot take events ({why}); they stay in the data folder and are sent again later.");
    }

    private void ReportToken(int status)
    {
        lock (gate)
        {
            if (refusedToken)
            {
                return;
            }

            refusedToken = true;
        }

        Report(LogLevel.Warning, authorization is null
            ? $"Analytics collector {LoggedAddress.Of(address)} answered {status}: it wants a token (deployment setting \"analyticsCollectorToken\"); events stay in the data folder."
            : $"Analytics collector {LoggedAddress.Of(address)} answered {status}: it does not take this install's token (deployment setting \"analyticsCollectorToken\"); events stay in the data folder.");
    }

    private void Recovered()
    {
        lock (gate)
        {
            if (!failing && !refusedToken)
            {
                return;
            }

            failing = false;
            refusedToken = false;
        }

        Report(LogLevel.Info, $"Analytics collector {LoggedAddress.Of(address)} takes events again.");
    }
}
