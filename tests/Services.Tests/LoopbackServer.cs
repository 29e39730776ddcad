/*
 * Gives the tests a real HTTP server on this machine for the game to fetch from. StartAsync binds
 * the port, reads back the address and hands out a running server; from then on each request is
 * counted and passed to the current Handler, whatever its path. Requests come in on server threads
 * while the test reads the count from its own, so the counter is changed and read atomically.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace HouseEscape.Services.Tests;

/// <summary>Real Kestrel on a loopback port the system picks, answering every request with a handler the test sets.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int requests;

    /// <summary>
    /// Private, so a server is had through StartAsync, which returns it already listening and with
    /// its Url set.
    /// </summary>
    private LoopbackServer(WebApplication app)
    {
        this.app = app;
    }

    /// <summary>What the server answers; may be changed between requests.</summary>
    public Func<HttpContext, Task> Handler { get; set; } = c => c.Response.WriteAsync("{}");

    public int Requests => Volatile.Read(ref requests);

    public string Url { get; private set; } = "";

    /// <param name="port">0 lets the system pick one.</param>
    public static async Task<LoopbackServer> StartAsync(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var server = new LoopbackServer(app);
        app.Run(async c =>
        {
            // Counted before the handler runs, so a request shows up even while its answer is
            // delayed. Handler is read afresh each time, which lets a test swap it.
            Interlocked.Increment(ref server.requests);
            await server.Handler(c);
        });
        await app.StartAsync();
        // With port 0 the real port is known once the server has started, so the address must be
        // read after StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Url = address.TrimEnd('/') + "/config";
        return server;
    }

    /// <summary>
    /// Makes a handler with a fixed answer. The default delay is zero and skips the wait.
    /// </summary>
    public static Func<HttpContext, Task> Answer(int status, string body, TimeSpan delay = default) => async c =>
    {
        if (delay > TimeSpan.Zero)
        {
            try
            {
                // The wait ends early when the client gives up, and nothing is then written to the
                // closed connection.
                await Task.Delay(delay, c.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        // Status and content type have to be set before the body, because the first write sends
        // the headers.
        c.Response.StatusCode = status;
        c.Response.ContentType = "application/json";
        await c.Response.WriteAsync(body);
    };

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
