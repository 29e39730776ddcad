using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace HouseEscape.Services.Tests;

/// <summary>
/// A collector on real Kestrel that keeps each "_id" once, as the real one does, and can be told to
/// fail: a status for every post, an answer held back, a body limit, a token it wants.
/// </summary>
public sealed class CollectorStub : IAsyncDisposable
{
    private readonly ConcurrentDictionary<string, string> stored = new();
    private readonly ConcurrentQueue<Post> posts = new();
    private LoopbackServer? server;
    private int duplicates;

    private CollectorStub(int port)
    {
        Port = port;
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/collect";

    /// <summary>Answered instead of taking the batch; null takes it.</summary>
    public int? FailWith { get; set; }

    /// <summary>How long each answer is held back (the lines are stored first, as a slow server would).</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>More lines than this in one post is a 413.</summary>
    public int MaxLines { get; set; } = int.MaxValue;

    /// <summary>Refuses the whole post with 400 when a line is not a JSON object, as the first collector did.</summary>
    public bool StrictLines { get; set; }

    public string? Token { get; set; }

    public IReadOnlyDictionary<string, string> Stored => stored;

    public int Duplicates => Volatile.Read(ref duplicates);

    public IReadOnlyCollection<Post> Posts => posts;

    /// <summary>A stub whose port nobody listens on yet: the collector is down until <see cref="StartAsync"/>.</summary>
    public static CollectorStub Down()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new CollectorStub(port);
    }

    public static async Task<CollectorStub> UpAsync()
    {
        var stub = Down();
        await stub.StartAsync();
        return stub;
    }

    public async Task StartAsync()
    {
        server = await LoopbackServer.StartAsync(Port);
        server.Handler = HandleAsync;
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }

    private async Task HandleAsync(HttpContext c)
    {
        using var reader = new StreamReader(c.Request.Body);
        var body = await reader.ReadToEndAsync(c.RequestAborted);
        var lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        posts.Enqueue(new Post(lines, body.Length, c.Request.Headers.Authorization.ToString(), c.Request.ContentType ?? ""));
        if (Token is not null && c.Request.Headers.Authorization != $"Bearer {Token}")
        {
            c.Response.StatusCode = 401;
            return;
        }

        if (FailWith is { } status)
        {
            c.Response.StatusCode = status;
            return;
        }

        if (lines.Length > MaxLines)
        {
            c.Response.StatusCode = 413;
            return;
        }

        var ids = new List<(string Id, string Line)>();
        foreach (var line in lines)
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                ids.Add((doc.RootElement.GetProperty("_id").GetString()!, line));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
            {
                if (StrictLines)
                {
                    c.Response.StatusCode = 400;
                    return;
                }
            }
        }

        foreach (var (id, line) in ids)
        {
            if (!stored.TryAdd(id, line))
            {
                Interlocked.Increment(ref duplicates);
            }
        }

        if (Delay > TimeSpan.Zero)
        {
            await Task.Delay(Delay, CancellationToken.None);
        }

        c.Response.ContentType = "application/json";
        await c.Response.WriteAsync($"{{\"accepted\":{ids.Count},\"duplicates\":0,\"refused\":{lines.Length - ids.Count}}}", CancellationToken.None);
    }

    public sealed record Post(string[] Lines, int Length, string Authorization, string ContentType);
}
