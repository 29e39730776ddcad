/*
 * Serves remote config values and collects analytics events over HTTP on the loopback address.
 * Build wires both endpoints and returns the app unstarted; the caller starts it and then asks
 * ConfigUrl or CollectUrl for the real address. A config request passes the per-client throttle,
 * then TryReadValues reads the file anew, so an edit needs no restart. A collect request is
 * checked line by line and appended as a whole. The throttle times and the append lock are shared
 * by all requests of one app.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace HouseEscape.ConfigServer;

/// <summary>
/// GET /config answers {"values": {...}} from the values file, each value as text; POST /collect
/// appends the JSON lines it is sent to the collect file.
/// </summary>
public static class ConfigServerApp
{
    private const int MaxValuesBytes = 64 * 1024;
    /// <summary>
    /// Kestrel enforces this limit of 1,048,576 bytes while the body is read, so the collect
    /// handler has no size check of its own.
    /// </summary>
    private const int MaxCollectBytes = 1024 * 1024;

    public static WebApplication Build(ConfigServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = MaxCollectBytes;
        });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);

        var app = builder.Build();
        var lastFetch = new ConcurrentDictionary<string, DateTimeOffset>();
        // Requests run in parallel; the lock keeps their appends to the collect file from
        // colliding or mixing.
        var appendLock = new object();

        app.MapGet("/config", (HttpContext context) =>
        {
            // The address carries no port, so programs calling from the same address share one
            // throttle entry.
            var client = context.Connection.RemoteIpAddress?.ToString() ?? "?";
            var now = DateTimeOffset.UtcNow;
            if (options.MinFetchIntervalSeconds > 0
                && lastFetch.TryGetValue(client, out var previous)
                && (now - previous).TotalSeconds < options.MinFetchIntervalSeconds)
            {
                // Rounded up so that a client that waits this long is not throttled again: with an
                // interval of 10 s and 7.4 s gone, 2.6 becomes 3.
                var wait = Math.Ceiling(options.MinFetchIntervalSeconds - (now - previous).TotalSeconds);
                context.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
                Console.Out.WriteLine($"ConfigServer: throttled {client} for {wait} s");
                return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            }

            // Only fetches that pass the throttle are recorded, so retrying too early does not
            // lengthen the wait. A fetch that then fails with 500 still starts a new interval.
            lastFetch[client] = now;
            if (!TryReadValues(options.ValuesPath, out var values, out var problem))
            {
                Console.Error.WriteLine($"ConfigServer: cannot serve {options.ValuesPath}: {problem}");
                return Results.Json(new { error = problem }, statusCode: StatusCodes.Status500InternalServerError);
            }

            Console.Out.WriteLine($"ConfigServer: served {values.Count} values to {client}");
            return Results.Json(new { values });
        });

        app.MapPost("/collect", async (HttpContext context) =>
        {
            string body;
            using (var reader = new StreamReader(context.Request.Body, Encoding.UTF8))
            {
                body = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
            }

            // Lines are gathered and checked before anything is written, so one bad line rejects
            // the whole body and leaves the file unchanged.
            var lines = new List<string>();
            foreach (var raw in body.Split('\n'))
            {
                // Trimming also drops the '\r' of CRLF line ends; blank lines, such as the one
                // after a final newline, are skipped.
                var line = raw.Trim();
                if (line.Length == 0)
                {
                    continue;
                }

                try
                {
                    // The text null parses to a null node, which fails this test just as arrays
                    // and plain values do.
                    if (JsonNode.Parse(line) is not JsonObject)
                    {
                        return Results.BadRequest(new { error = "every line must be a JSON object" });
                    }
                }
                catch (JsonException e)
                {
                    return Results.BadRequest(new { error = $"a line is not JSON: {e.Message}" });
                }

                lines.Add(line);
            }

            lock (appendLock)
            {
                File.AppendAllLines(options.CollectPath, lines);
            }

            Console.Out.WriteLine($"ConfigServer: collected {lines.Count} events");
            return Results.NoContent();
        });

        return app;
    }

    /// <summary>The address of the values once the app has started (the port may have been picked by the system).</summary>
    public static string ConfigUrl(WebApplication app) => BaseUrl(app) + "/config";

    public static string CollectUrl(WebApplication app) => BaseUrl(app) + "/collect";

    private static string BaseUrl(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        // Falls back to the default port when the server reports no address, so call this only
        // after the start.
        var first = addresses?.Addresses.FirstOrDefault() ?? $"http://127.0.0.1:{ConfigServerOptions.DefaultPort}";
        return first.TrimEnd('/');
    }

    /// <summary>The values file as a flat map of texts; numbers keep their written form.</summary>
    internal static bool TryReadValues(string path, out Dictionary<string, string> values, out string problem)
    {
        // Filled key by key, so after a failure it may hold the entries before the bad one; use it
        // only when the result is true.
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"the values file '{path}' does not exist";
                return false;
            }

            if (info.Length > MaxValuesBytes)
            {
                problem = $"the values file is {info.Length} bytes, more than {MaxValuesBytes}";
                return false;
            }

            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            if (JsonNode.Parse(File.ReadAllText(path), documentOptions: options) is not JsonObject obj)
            {
                problem = "the values file must hold one JSON object";
                return false;
            }

            foreach (var (key, node) in obj)
            {
                // A JSON null arrives as a null node and is refused here, like nested objects and
                // arrays.
                if (node is not JsonValue value)
                {
                    problem = $"the value of '{key}' must be a text, a number or true/false";
                    return false;
                }

                // Text loses its quotes, while a number keeps its JSON text, so 1.50 stays "1.50"
                // and is not shortened to "1.5".
                values[key] = value.GetValueKind() switch
                {
                    JsonValueKind.String => value.GetValue<string>(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => value.ToJsonString(),
                };
            }

            return true;
        }
        catch (JsonException e)
        {
            // Both handlers only set the problem and fall through to the final return false.
            problem = $"the values file is not valid JSON: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the values file cannot be read: {e.Message}";
        }

        return false;
    }
}
