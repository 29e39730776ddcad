/*
 * Builds the web application that serves game values, collects event lines and backs the editing
 * page. BuildAsync opens the event store, then maps the routes as closures over one values file,
 * one access guard, one set of counters and one edit lock, which all requests share. Collected
 * lines go through EventParser and into the store as a batch. An edit or a revert is checked
 * against its RemoteValueDefinition and ends in SaveAsync, which writes the file and then records
 * the change. The caller starts the returned application; only then does BaseUrl give the address
 * really bound.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
using HouseEscape.ConfigServer.Collect;
using HouseEscape.ConfigServer.Storage;
using HouseEscape.ConfigServer.Values;
using HouseEscape.ConfigServer.Web;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace HouseEscape.ConfigServer;

/// <summary>
/// GET /config answers {"values": {...}} from the values file; POST /collect stores the analytics
/// lines it is sent; "/" is the values editor and the dashboard, over the /api routes.
/// </summary>
public static class ConfigServerApp
{
    /// <summary>The largest body the collector takes, and the most lines in one batch.</summary>
    public const int MaxCollectBytes = 1024 * 1024;
    /// <summary>
    /// Counted after blank lines have been dropped.
    /// </summary>
    public const int MaxCollectLines = 1000;

    /// <summary>
    /// The limit for the body of a single value edit, which holds just {"value": ...}.
    /// </summary>
    private const int MaxEditBytes = 4 * 1024;

    /// <summary>
    /// The store is opened before anything else, so a database that cannot be opened throws here
    /// and no application is built. The result is not yet listening.
    /// </summary>
    public static async Task<WebApplication> BuildAsync(ConfigServerOptions options, CancellationToken cancel = default)
    {
        // The app's container owns the store from here and disposes it; the edit lock lives as long as the app.
#pragma warning disable CA2000
        var store = options.PostgresConnection is { } pg
            ? await EventStore.OpenPostgresAsync(pg, cancel).ConfigureAwait(false)
            : await EventStore.OpenSqliteAsync(Path.Combine(options.DataDir, EventStore.SqliteFileName), cancel).ConfigureAwait(false);

        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(options.Listen, options.Port);
            // The server enforces this limit while a body is read, by throwing; ReadLimitedAsync
            // turns that into its null result.
            k.Limits.MaxRequestBodySize = MaxCollectBytes;
        });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);

        // Registered through a factory so the container disposes it with the app.
        builder.Services.AddSingleton(_ => store);
        var app = builder.Build();
        // The container disposes only what its factory has created. The routes use the local
        // variable, so without this call the factory might never run and the store would stay open
        // after the app is disposed.
        _ = app.Services.GetRequiredService<EventStore>();

        var values = new ValuesFile(options.ValuesPath);
        var guard = new AccessGuard(options.Token);
        var counters = new CollectorCounters();
        // When each client address was last let through to /config; used only for throttling, and
        // lost on restart.
        var lastFetch = new ConcurrentDictionary<string, DateTimeOffset>();
        // Admits one edit at a time; SaveAsync says why.
        var editLock = new SemaphoreSlim(1, 1);
#pragma warning restore CA2000

        app.MapGet("/config", (HttpContext context) =>
        {
            var client = context.Connection.RemoteIpAddress?.ToString() ?? "?";
            var now = DateTimeOffset.UtcNow;
            // An interval of zero or less turns throttling off.
            if (options.MinFetchIntervalSeconds > 0
                && lastFetch.TryGetValue(client, out var previous)
                && (now - previous).TotalSeconds < options.MinFetchIntervalSeconds)
            {
                // Rounded up so that a client which waits as told is not early: with an interval
                // of 10 s and 3.2 s gone, 6.8 s remain and the header says 7.
                var wait = Math.Ceiling(options.MinFetchIntervalSeconds - (now - previous).TotalSeconds);
                context.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
                Console.Out.WriteLine($"ConfigServer: throttled {client} for {wait} s");
                return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            }

            // Set only for a request that was let through, so retrying too early does not lengthen
            // the wait. It is set before the read, so a failed read counts as a fetch too.
            lastFetch[client] = now;
            if (!values.TryRead(out var served, out var problem))
            {
                Console.Error.WriteLine($"ConfigServer: cannot serve {options.ValuesPath}: {problem}");
                return Results.Json(new { error = problem }, statusCode: StatusCodes.Status500InternalServerError);
            }

            Console.Out.WriteLine($"ConfigServer: served {served.Count} values to {client}");
            return Results.Json(new { values = served });
        });

        app.MapPost("/collect", async (HttpContext context) =>
        {
            // Checked before the body is read, so a caller without a token is answered without its
            // lines being buffered.
            if (!guard.Authorized(context))
            {
                return Results.Json(new { error = "a valid token is needed" }, statusCode: StatusCodes.Status401Unauthorized);
            }

            var body = await ReadLimitedAsync(context, MaxCollectBytes).ConfigureAwait(false);
            if (body is null)
            {
                counters.AddTooLarge();
                return Results.Json(new { error = $"the body is over {MaxCollectBytes} bytes" }, statusCode: StatusCodes.Status413PayloadTooLarge);
            }

            // Trimming also removes the '\r' of Windows line ends, and the trimmed line is what
            // the event keeps as Raw.
            var lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (lines.Length > MaxCollectLines)
            {
                counters.AddTooLarge();
                return Results.Json(new { error = $"a batch holds at most {MaxCollectLines} lines" }, statusCode: StatusCodes.Status413PayloadTooLarge);
            }

            // One receipt time for the whole batch: it goes to the store and dates the lines that
            // carry no time.
            var now = DateTimeOffset.UtcNow;
            var events = new List<CollectedEvent>(lines.Length);
            var refused = 0;
            string? firstProblem = null;
            foreach (var line in lines)
            {
                // A bad line does not stop the good ones around it. Only the first reason is kept,
                // for the log.
                if (EventParser.TryParse(line, now, out var parsed, out var problem))
                {
                    events.Add(parsed!);
                }
                else
                {
                    refused++;
                    firstProblem ??= problem;
                }
            }

            var address = context.Connection.RemoteIpAddress?.ToString();
            BatchResult result;
            try
            {
                result = await store.InsertAsync(events, address, now, context.RequestAborted).ConfigureAwait(false);
            }
            catch (DbException e)
            {
                // Nothing of the batch was committed: the client keeps it and sends it again.
                Console.Error.WriteLine($"ConfigServer: cannot store a batch of {events.Count} events: {e.Message}");
                // Returned before the refused lines are counted, so a batch that is sent again
                // does not add them to the total twice.
                return Results.Json(new { error = "the events cannot be stored now" }, statusCode: StatusCodes.Status503ServiceUnavailable);
            }

            if (refused > 0)
            {
                counters.AddRefused(refused);
                Console.Error.WriteLine($"ConfigServer: refused {refused} of {lines.Length} lines from {address}: {firstProblem}");
            }

            // Refused lines still get a success status with their count, since sending them again
            // would be refused again.
            return Results.Json(new { accepted = result.Accepted, duplicates = result.Duplicates, refused });
        });

        // Mapped outside the /api group, so the page itself loads without a token while its calls
        // to /api need one.
        app.MapGet("/", () => Results.Text(PageHtml(), "text/html; charset=utf-8"));

        // Runs ahead of the handlers in the group. Routes added through api are guarded by it; one
        // added through app has to call the guard itself, as /collect does.
        var api = app.MapGroup("/api").AddEndpointFilter(async (context, next) =>
            guard.Authorized(context.HttpContext)
                ? await next(context).ConfigureAwait(false)
                : Results.Json(new { error = "a valid token is needed" }, statusCode: StatusCodes.Status401Unauthorized));

        api.MapGet("/values", () =>
        {
            if (!values.TryRead(out var current, out var problem))
            {
                return Results.Json(new { error = problem }, statusCode: StatusCodes.Status500InternalServerError);
            }

            // Driven by the definitions and not by the file, so a value the file lacks is still
            // listed, with a null value.
            var list = RemoteValueDefinition.All.Select(d => new
            {
                key = d.Key,
                type = d.Kind == RemoteValueKind.Boolean ? "boolean" : "seconds",
                min = d.Min,
                max = d.Max,
                value = current.GetValueOrDefault(d.Key),
            });
            return Results.Json(new { values = list });
        });

        api.MapPut("/values/{key}", async (HttpContext context, string key) =>
        {
            if (!AccessGuard.SameOriginJson(context))
            {
                return Results.Json(new { error = "changes are sent as JSON from this page" }, statusCode: StatusCodes.Status415UnsupportedMediaType);
            }

            if (RemoteValueDefinition.Find(key) is not { } definition)
            {
                return Results.NotFound(new { error = $"no remote value is called '{key}'" });
            }

            // A body over the limit comes back as null and is parsed as "", which is not JSON, so
            // it ends in the same 400 as malformed text.
            var body = await ReadLimitedAsync(context, MaxEditBytes).ConfigureAwait(false);
            JsonElement value;
            try
            {
                using var document = JsonDocument.Parse(body ?? "");
                // On a root that is not an object, such as a bare 5, this throws
                // InvalidOperationException, which is why the catch below names it.
                if (!document.RootElement.TryGetProperty("value", out var v))
                {
                    return Results.BadRequest(new { error = "send {\"value\": ...}" });
                }

                // The element must outlive the document, which is disposed on leaving the try
                // block; the clone does not depend on it.
                value = v.Clone();
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                return Results.BadRequest(new { error = "send {\"value\": ...}" });
            }

            if (!definition.TryCheck(value, out var checkedValue, out var problem))
            {
                return Results.BadRequest(new { error = problem });
            }

            return await SaveAsync(context, definition.Key, checkedValue, null).ConfigureAwait(false);
        });

        api.MapGet("/history", async Task<IResult> (HttpContext context) =>
        {
            var changes = await store.ReadHistoryAsync(100, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(new { changes });
        });

        api.MapPost("/history/{id:long}/revert", async (HttpContext context, long id) =>
        {
            if (!AccessGuard.SameOriginJson(context))
            {
                return Results.Json(new { error = "changes are sent as JSON from this page" }, statusCode: StatusCodes.Status415UnsupportedMediaType);
            }

            // Both lookups must succeed: a change may name a key that no longer has a definition,
            // and then there is nothing to check the old value against.
            if (await store.FindChangeAsync(id, context.RequestAborted).ConfigureAwait(false) is not { } change
                || RemoteValueDefinition.Find(change.Key) is not { } definition)
            {
                return Results.NotFound(new { error = $"no change {id}" });
            }

            // A change that added the value is undone by removing it again.
            object? restored = null;
            // Null has two sources here. No old value leaves restored null, and SaveAsync then
            // removes the key; an old text that the definition cannot read gives null from
            // FromText and is refused.
            if (change.OldValue is { } old && (restored = definition.FromText(old)) is null)
            {
                return Results.BadRequest(new { error = $"the earlier value '{old}' is not a valid {definition.Key}" });
            }

            // A revert is saved as a new change that points at the old one. If change 5 went from
            // 30 to 60 and change 6 to 90, reverting 5 writes 30 and records 90 to 30.
            return await SaveAsync(context, definition.Key, restored, change.Id).ConfigureAwait(false);
        });

        // The refused count lives in memory and starts at zero with the server, while the rest of
        // the data is read from the store.
        api.MapGet("/dashboard", async (HttpContext context) =>
        {
            var data = await store.ReadDashboardAsync(context.RequestAborted).ConfigureAwait(false);
            return Results.Json(new { total = data.TotalEvents, refused = counters.Refused, html = DashboardSvg.Render(data, counters.Refused) });
        });

        return app;

        // Writes one value and records the change. The value must already have been checked by its
        // definition; null removes the key. A failed write is answered with 500 and leaves no
        // history entry.
        async Task<IResult> SaveAsync(HttpContext context, string key, object? value, long? revertsId)
        {
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "?";
            // Reading the old value, writing and recording form one step under the lock; otherwise
            // two edits at once could both record the same old value. The wait stands outside the
            // try, so a cancelled wait does not release a lock it never took.
            await editLock.WaitAsync(context.RequestAborted).ConfigureAwait(false);
            try
            {
                values.TryRead(out var before, out _);
                var oldValue = before.TryGetValue(key, out var o) ? o : null;
                if (!values.TryWrite(key, value, out var problem))
                {
                    return Results.Json(new { error = problem }, statusCode: StatusCodes.Status500InternalServerError);
                }

                // The invariant culture keeps a number such as 0.5 from being recorded as "0,5" on
                // some systems.
                var newText = value switch
                {
                    null => "(removed)",
                    bool b => b ? "true" : "false",
                    _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
                };
                // The file has already changed by now, so the record is not tied to the request: a
                // client that disconnects must not leave an edit without its history entry.
                var change = await store.RecordValueChangeAsync(DateTimeOffset.UtcNow, address, key, oldValue, newText, revertsId, CancellationToken.None).ConfigureAwait(false);
                Console.Out.WriteLine($"ConfigServer: {address} set {key} from {oldValue ?? "(unset)"} to {newText}");
                return Results.Json(new { change });
            }
            finally
            {
                editLock.Release();
            }
        }
    }

    /// <summary>The address of the values once the app has started (the port may have been picked by the system).</summary>
    public static string ConfigUrl(WebApplication app) => BaseUrl(app) + "/config";

    public static string CollectUrl(WebApplication app) => BaseUrl(app) + "/collect";

    /// <summary>
    /// Before the app has started no bound address is listed, and the default port is assumed. The
    /// trailing slash is cut so that a path can be appended.
    /// </summary>
    public static string BaseUrl(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        var first = addresses?.Addresses.FirstOrDefault() ?? $"http://127.0.0.1:{ConfigServerOptions.DefaultPort}";
        return first.TrimEnd('/');
    }

    /// <summary>The body as text, or null when it is longer than the limit (whatever its Content-Length said).</summary>
    private static async Task<string?> ReadLimitedAsync(HttpContext context, int limit)
    {
        // A body sent without a Content-Length has null here, the comparison is false, and the
        // loop below does the counting.
        if (context.Request.ContentLength > limit)
        {
            return null;
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
            {
                // Checked before the chunk is stored, so the buffer never holds more than the
                // limit; a body of exactly the limit passes.
                if (buffer.Length + read > limit)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }

        // GetBuffer avoids a copy but returns the whole backing array, which can be longer than
        // the content, so the length is passed too.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static string PageHtml()
    {
        // The name must match the resource embedded in the assembly; otherwise the stream is null
        // and the reader's constructor throws.
        using var stream = typeof(ConfigServerApp).Assembly.GetManifestResourceStream("HouseEscape.ConfigServer.index.html")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
