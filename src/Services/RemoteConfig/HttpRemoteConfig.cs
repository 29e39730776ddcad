using System.Globalization;
using System.Net;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using HouseEscape.Engine;
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Ads;

namespace HouseEscape.Services.RemoteConfig;

/// <summary>
/// Remote configuration over HTTP: GET the configured address, which answers {"values": {...}}.
/// With no address the values the game ships with are the source, so the game runs without a
/// server. A 429 answer is the service's throttling (Retry-After gives its end); a fetch while
/// another is on its way reports pending. Activation takes effect at once. Tasks complete on the
/// thread pool; the game brings their continuations to the main thread.
/// </summary>
public sealed class HttpRemoteConfig : IRemoteConfig, IDisposable
{
    private const int MaxRedirects = 5;
    /// <summary>
    /// The wait after a 429 answer whose Retry-After is missing or not in the future.
    /// </summary>
    private static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    private readonly World world;
    private readonly Uri? address;
    private readonly TimeSpan timeout;
    /// <summary>
    /// Measures cache age and throttling. The request deadline runs on TimeProvider.System instead.
    /// </summary>
    private readonly TimeProvider clock;
    /// <summary>
    /// Null exactly when `address` is null; FetchOverHttpAsync relies on this and is reached only
    /// with an address.
    /// </summary>
    private readonly HttpClient? http;
    /// <summary>
    /// Cancelled by Dispose, and linked into the request so that shutdown ends it.
    /// </summary>
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Guards the mutable fields below. Finish can run on a pool thread while the game reads Info
    /// or AllValues.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Starts as a success with both times at MinValue, so a FetchTime of MinValue means nothing
    /// has been fetched yet.
    /// </summary>
    private RemoteConfigInfo info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    private IReadOnlyDictionary<string, RemoteConfigValue> active = Empty();
    /// <summary>
    /// The set waiting for activation, or null when there is none.
    /// </summary>
    private IReadOnlyDictionary<string, RemoteConfigValue>? fetched;
    private DateTimeOffset lastSuccess = DateTimeOffset.MinValue;
    private DateTimeOffset throttledUntil = DateTimeOffset.MinValue;
    /// <summary>
    /// Set before a request leaves and cleared in Finish; while it is true, FetchAsync starts no
    /// second request.
    /// </summary>
    private bool inFlight;
    private bool disposed;

    /// <param name="address">Null or empty: the embedded values.</param>
    /// <param name="handler">The HTTP stack; null uses the default one. Owned by this service.</param>
    public HttpRemoteConfig(World world, string? address, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        this.world = world;
        clock = world.Time.RealClock;
        this.timeout = timeout;
        if (!string.IsNullOrWhiteSpace(address))
        {
            // A relative or malformed address throws here, so a bad setting shows at construction
            // rather than at the first fetch.
            this.address = new Uri(address, UriKind.Absolute);
            http = CreateClient(handler);
        }
        else if (handler is not null)
        {
            // This service owns the handler even when no client is made to take it over, so it is
            // released at once.
            DisposeHandler(handler);
        }
    }

    public RemoteConfigInfo Info
    {
        get
        {
            lock (gate)
            {
                return info;
            }
        }
    }

    /// <summary>
    /// Activation replaces the whole dictionary and does not edit it, so a caller holding an
    /// earlier result keeps a consistent set.
    /// </summary>
    public IReadOnlyDictionary<string, RemoteConfigValue> AllValues
    {
        get
        {
            lock (gate)
            {
                return active;
            }
        }
    }

    /// <summary>Where the values come from, for the log.</summary>
    public string Source => address is null ? "the values the game ships with" : LoggedAddress.Of(address);

    /// <summary>
    /// The order of the checks matters: a disposed service, a pending request, a fresh cache,
    /// throttling, the embedded values, then HTTP. A completed task does not by itself mean new
    /// values, since the pending and throttled cases complete normally too; read Info for the
    /// outcome.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (disposed)
            {
                return Task.FromCanceled(new CancellationToken(canceled: true));
            }

            if (inFlight)
            {
                // The earlier fetch is still out; its status is what the record reports.
                return Task.CompletedTask;
            }

            // With a one-hour expiration and a success at 12:00, a call at 12:59 stops here and
            // one at 13:00 goes on. Zero or a negative expiration skips the cache.
            if (lastSuccess > DateTimeOffset.MinValue && cacheExpiration > TimeSpan.Zero && now - lastSuccess < cacheExpiration)
            {
                info = info with { LastFetchStatus = LastFetchStatus.Success };
                return Task.CompletedTask;
            }

            // Tested after the cache, so values that are still fresh count as a success even
            // during throttling.
            if (now < throttledUntil)
            {
                info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled };
                return Task.CompletedTask;
            }

            if (address is null)
            {
                // Goes through `fetched` like a download, so the embedded values also need
                // ActivateAsync before AllValues shows them.
                fetched = Embedded();
                lastSuccess = now;
                info = info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = now.UtcDateTime };
                return Task.CompletedTask;
            }

            // Set under the same lock as the checks above, so two callers cannot both pass them
            // and send a request.
            inFlight = true;
            info = info with { LastFetchStatus = LastFetchStatus.Pending };
        }

        // Started after the lock is released, because an async method runs on the caller's thread
        // until its first incomplete await.
        return FetchOverHttpAsync();
    }

    /// <summary>
    /// True when the activated set differs from the one before. A fetch that brought identical
    /// values is still consumed but gives false, as does a second call with no fetch in between.
    /// </summary>
    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched is null)
            {
                return Task.FromResult(false);
            }

            var changed = !SameValues(active, fetched);
            active = fetched;
            fetched = null;
            return Task.FromResult(changed);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            // Set before the cancellation below, so that a FetchAsync call arriving from now on
            // gets a cancelled task.
            disposed = true;
        }

        stopping.Cancel();
        if (http is not null)
        {
            DisposeClient(http);
        }

        stopping.Dispose();
    }

    // The HTTP stack is touched only in methods of its own, so a game without an address never
    // loads its assemblies (a few megabytes of memory and milliseconds of start-up).
    [MethodImpl(MethodImplOptions.NoInlining)]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The client owns the handler and disposes it.")]
    private static HttpClient CreateClient(HttpMessageHandler? handler)
    {
        // Redirects are ours to judge (below): the stack would follow one to any host.
        handler ??= new SocketsHttpHandler { AllowAutoRedirect = false };
        switch (handler)
        {
            case SocketsHttpHandler sockets:
                sockets.AllowAutoRedirect = false;
                break;
            case HttpClientHandler client:
                client.AllowAutoRedirect = false;
                break;
        }

        var http = new HttpClient(handler, disposeHandler: true);
        // The deadline is our own (below), on the wall clock: the network is real even when the
        // game runs on a fast test clock.
        http.Timeout = Timeout.InfiniteTimeSpan;
        // Six values fit in a few hundred bytes; anything near this is not an answer of ours.
        http.MaxResponseContentBufferSize = 1024 * 1024;
        return http;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DisposeHandler(HttpMessageHandler handler) => handler.Dispose();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DisposeClient(HttpClient http) => http.Dispose();

    /// <summary>The six values the game ships with, as the service would deliver them.</summary>
    internal static IReadOnlyDictionary<string, RemoteConfigValue> Embedded()
    {
        // The name must match the resource name in the build exactly; a mismatch gives null and
        // the exception below.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("remote-defaults.json")
            ?? throw new InvalidOperationException("The embedded remote defaults are missing from the build.");
        using var document = JsonDocument.Parse(stream);
        return ReadValues(document.RootElement);
    }

    /// <summary>A JSON object of texts, numbers and true/false, in its own order.</summary>
    internal static IReadOnlyDictionary<string, RemoteConfigValue> ReadValues(JsonElement obj)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the values are not a JSON object");
        }

        // Dictionary keeps insertion order while nothing is removed: the service's own order.
        var values = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => new RemoteConfigValue(p.Value.GetString() ?? ""),
                JsonValueKind.True => new RemoteConfigValue("true"),
                JsonValueKind.False => new RemoteConfigValue("false"),
                JsonValueKind.Number => new RemoteConfigValue(p.Value.GetRawText()),
                _ => throw new FormatException($"the value of '{LogText.Outside(p.Name, 80)}' is not a text, a number or true/false"),
            };
        }

        return values;
    }

    private async Task FetchOverHttpAsync()
    {
        using var deadline = new CancellationTokenSource(timeout, world.Options.WallClock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, stopping.Token);
        try
        {
            using var response = await GetFollowingSameHostAsync(linked.Token).ConfigureAwait(false);
            var now = clock.GetUtcNow();
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var wait = RetryAfter(response, now) ?? DefaultThrottle;
                Finish(LastFetchStatus.Failure, FetchFailureReason.Throttled, null, now, now + wait);
                Report($"Remote configuration: {Source} throttles fetches until {(now + wait).UtcDateTime.ToString("u", CultureInfo.InvariantCulture)}.");
                return;
            }

            if (!response.IsSuccessStatusCode)
            {
                throw new HttpRequestException($"{Source} answered {(int)response.StatusCode} {LogText.Outside(response.ReasonPhrase, 80)}", null, response.StatusCode);
            }

            var body = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            var values = ParseAnswer(body);
            Finish(LastFetchStatus.Success, FetchFailureReason.Invalid, values, now, null);
            Report($"Remote configuration: fetched {values.Count} values from {Source}.");
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            Finish(LastFetchStatus.Failure, FetchFailureReason.Error, null, clock.GetUtcNow(), null);
            throw;
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            Finish(LastFetchStatus.Failure, FetchFailureReason.Error, null, clock.GetUtcNow(), null);
            Report($"Remote configuration: {Source} did not answer within {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s.", warning: true);
            throw new TimeoutException($"{Source} did not answer within {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (Exception e)
        {
            // Whatever went wrong, this fetch is over: a fetch left "on its way" would make every
            // later one report pending for the rest of the session.
            Finish(LastFetchStatus.Failure, FetchFailureReason.Error, null, clock.GetUtcNow(), null);
            Report($"Remote configuration: fetch from {Source} failed: {LogText.Outside(e.Message, 400)}", warning: true);
            throw;
        }
    }

    /// <summary>The answer's "values", or a <see cref="FormatException"/> saying what is wrong with it.</summary>
    internal static IReadOnlyDictionary<string, RemoteConfigValue> ParseAnswer(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"the answer is a JSON {Kind(root.ValueKind)}, not an object with \"values\"");
            }

            if (!root.TryGetProperty("values", out var inner))
            {
                throw new FormatException("the answer has no \"values\" object");
            }

            return ReadValues(inner);
        }
        catch (JsonException e)
        {
            throw new FormatException($"the answer is not JSON ({e.Message})", e);
        }
    }

    /// <summary>
    /// GET, following a redirect only within the configured scheme, host and port: the log names
    /// that host, and a fetch should not go wherever an answer points.
    /// </summary>
    private async Task<HttpResponseMessage> GetFollowingSameHostAsync(CancellationToken cancel)
    {
        var target = address!;
        for (var hop = 0; ; hop++)
        {
            var response = await http!.GetAsync(target, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode))
            {
                return response;
            }

            using (response)
            {
                var location = response.Headers.Location;
                if (location is null)
                {
                    throw new HttpRequestException($"{Source} answered {(int)response.StatusCode} without a Location", null, response.StatusCode);
                }

                var next = location.IsAbsoluteUri ? location : new Uri(target, location);
                if (Uri.Compare(next, address!, UriComponents.SchemeAndServer, UriFormat.SafeUnescaped, StringComparison.OrdinalIgnoreCase) != 0)
                {
                    throw new HttpRequestException($"{Source} redirects to another host ({LogText.Outside(OtherHost(next), 120)}); the redirect is not followed", null, response.StatusCode);
                }

                if (hop >= MaxRedirects)
                {
                    throw new HttpRequestException($"{Source} redirected more than {MaxRedirects} times", null, response.StatusCode);
                }

                target = next;
            }
        }
    }

    private static string OtherHost(Uri uri) =>
        uri.IsAbsoluteUri ? uri.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped) : "?";

    private static bool IsRedirect(HttpStatusCode status) =>
        status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "value",
    };

    /// <summary>
    /// Ends a request: clears `inFlight` and rebuilds the record. Null `values` keeps the waiting
    /// set and the last FetchTime; null `throttleEnd` keeps the previous throttle end.
    /// </summary>
    private void Finish(LastFetchStatus status, FetchFailureReason reason, IReadOnlyDictionary<string, RemoteConfigValue>? values, DateTimeOffset now, DateTimeOffset? throttleEnd)
    {
        lock (gate)
        {
            inFlight = false;
            if (values is not null)
            {
                fetched = values;
                lastSuccess = now;
            }

            if (throttleEnd is { } end)
            {
                throttledUntil = end;
            }

            info = new RemoteConfigInfo(
                status,
                reason,
                throttledUntil == DateTimeOffset.MinValue ? DateTime.MinValue : throttledUntil.UtcDateTime,
                values is not null ? now.UtcDateTime : info.FetchTime);
        }
    }

    /// <summary>
    /// Reads either form of the header, a number of seconds or a date. A date of 10:05 read at
    /// 10:00 gives five minutes; a zero delay or a past date gives null, and the caller uses its
    /// default.
    /// </summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage response, DateTimeOffset now)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta && delta > TimeSpan.Zero)
        {
            return delta;
        }

        if (header?.Date is { } date && date > now)
        {
            return date - now;
        }

        return null;
    }

    /// <summary>
    /// Fetches finish on pool threads, so the line is posted to the main thread instead of written
    /// directly.
    /// </summary>
    private void Report(string line, bool warning = false) =>
        MainThreadLog.Post(world, warning ? LogLevel.Warning : LogLevel.Info, line);

    /// <summary>
    /// Keys are unique, so equal counts plus a match in b for each pair of a prove both sets the
    /// same, whatever their order.
    /// </summary>
    private static bool SameValues(IReadOnlyDictionary<string, RemoteConfigValue> a, IReadOnlyDictionary<string, RemoteConfigValue> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    /// <summary>
    /// Ordinal like the dictionaries from ReadValues, so key lookup is case-sensitive before and
    /// after the first activation.
    /// </summary>
    private static Dictionary<string, RemoteConfigValue> Empty() => new(StringComparer.Ordinal);
}
