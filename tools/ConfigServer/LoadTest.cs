/*
 * Drives a server with parallel client tasks and turns the comparison of its counts into an exit
 * code. RunAsync reads the options, starts the server inside this process or, with a kill time, as
 * a child process through StartServerProcessAsync, and lets every client post batches until the
 * clock passes the deadline. The clients share the running totals and change them through
 * Interlocked. The server has to be serving before the clients start, and every client has to
 * finish before the stored events are counted, or the totals would not be comparable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using HouseEscape.ConfigServer.Storage;

namespace HouseEscape.ConfigServer;

/// <summary>
/// Many simulated game clients posting batches to a server on loopback with a fresh SQLite file;
/// at the end the events stored must equal the events acknowledged. With --kill-after the server runs
/// as a separate process that is killed that many seconds in and started again on the same data:
/// every batch must still be acknowledged and each event of them stored once.
/// </summary>
public static class LoadTest
{
    /// <summary>
    /// Returns 0 when the totals agree, 1 when they do not and 2 for a bad option; a server that
    /// fails to start surfaces as an exception instead.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int clients = 1000, batch = 20;
        double seconds = 15, killAfter = 0;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            // Each arm parses straight into its variable and checks the range. A failed parse
            // leaves zero there, which does no harm because the method returns before using it.
            var ok = args[i] switch
            {
                "--clients" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out clients) && clients > 0,
                "--batch" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out batch) && batch is > 0 and <= ConfigServerApp.MaxCollectLines,
                "--seconds" => double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                "--kill-after" => double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out killAfter) && killAfter > 0 && double.IsFinite(killAfter),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"ConfigServer load-test: bad option {args[i]} {args[i + 1]}. {ConfigServerOptions.Usage}");
                return 2;
            }
        }

        // The GUID gives each run an empty database, which the final comparison needs: rows left
        // from an earlier run would make stored larger than sent.
        var folder = Path.Combine(Path.GetTempPath(), "configserver-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var values = Path.Combine(folder, "values.json");
        await File.WriteAllTextAsync(values, "{}");
        WebApplication? app = null;
        var servers = new List<Process>();
        Uri url;
        int port = 0;
        if (killAfter > 0)
        {
            // The port is fixed before the first start because the clients keep one URL for the
            // whole run, so the restarted server must come back at the same place.
            port = FreeLoopbackPort();
            await StartServerProcessAsync(servers, port, folder, values).ConfigureAwait(false);
            url = new Uri($"http://127.0.0.1:{port}/collect");
        }
        else
        {
            // The options are built directly and not through Parse, so the token and PostgreSQL
            // variables of the environment are not read into them. With port 0 the real port is
            // known only after the start, hence the URL is asked for last.
            app = await ConfigServerApp.BuildAsync(new ConfigServerOptions { Port = 0, ValuesPath = values, DataDir = folder });
            await app.StartAsync();
            url = new Uri(ConfigServerApp.CollectUrl(app));
        }

        // A client has at most one request under way, so this many connections let all of them
        // post at once.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        // A request that runs past the timeout ends in TaskCanceledException, which the clients
        // treat as a failed try.
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        long acknowledged = 0, duplicates = 0, failures = 0, batches = 0;
        var clock = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        long peak = 0;
        // Keeps the highest working set seen, sampled every 200 ms. It measures this process, so
        // the server's memory is included only when the server runs in it.
        using var sampler = new Timer(_ => Interlocked.Exchange(ref peak, Math.Max(Interlocked.Read(ref peak), Environment.WorkingSet)), null, 0, 200);

        // Select is lazy; it is the ToArray at the end that starts the clients.
        var tasks = Enumerable.Range(0, clients).Select(async client =>
        {
            // The install id and the growing offset together make every "_id" of the run distinct.
            // With a batch of 20 the first batch uses offsets 0 to 5700 and the next begins at
            // 6000.
            var install = Guid.NewGuid().ToString("D");
            long offset = 0;
            var body = new StringBuilder();
            while (clock.Elapsed < end)
            {
                // The body is built once per batch, outside the retry loop, so a repeated post
                // carries the same ids and the store can recognise events it already holds.
                body.Clear();
                for (var n = 0; n < batch; n++)
                {
                    body.Append(CultureInfo.InvariantCulture,
                        $$"""{"stream":"analytics","time":"2026-01-01T20:00:05Z","event":"ad_impression","parameters":{"ad_format":"BANNER","ad_unit_name":"unit-{{client % 7}}","ad_source":"House Ads Direct","value":0.0005,"user_id":"{{install}}"},"_id":"analytics:{{install}}:{{offset}}"}""").Append('\n');
                    offset += 300;
                }

                // A batch not acknowledged is sent again, as the game does.
                while (true)
                {
                    // Only a 200 answer leaves this loop; the deadline is not checked here, so a
                    // batch begun in time is still carried through after it. Any other status and
                    // the two caught exceptions both end in the failure count and a short pause.
                    try
                    {
                        using var content = new StringContent(body.ToString(), Encoding.UTF8, "application/x-ndjson");
                        using var response = await http.PostAsync(url, content).ConfigureAwait(false);
                        if (response.StatusCode == HttpStatusCode.OK)
                        {
                            using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
                            Interlocked.Add(ref acknowledged, answer.RootElement.GetProperty("accepted").GetInt32());
                            Interlocked.Add(ref duplicates, answer.RootElement.GetProperty("duplicates").GetInt32());
                            Interlocked.Increment(ref batches);
                            break;
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                    }

                    Interlocked.Increment(ref failures);
                    await Task.Delay(100).ConfigureAwait(false);
                }
            }
        }).ToArray();
        var killed = "";
        if (killAfter > 0)
        {
            // Waits for the kill time or for all clients to finish, whichever comes first. WhenAny
            // does not rethrow a client's exception; that happens at the later WhenAll.
            await Task.WhenAny(Task.WhenAll(tasks), Task.Delay(TimeSpan.FromSeconds(killAfter))).ConfigureAwait(false);
            var atKill = Interlocked.Read(ref batches);
            Stop(servers[^1]);
            await Task.Delay(300).ConfigureAwait(false);
            // The same folder makes the new process open the database the killed one left behind,
            // while the clients go on retrying against the same port.
            await StartServerProcessAsync(servers, port, folder, values).ConfigureAwait(false);
            killed = string.Create(CultureInfo.InvariantCulture, $" killed_after_s={killAfter:0.0} batches_at_kill={atKill}");
        }

        await Task.WhenAll(tasks).ConfigureAwait(false);
        // Taken after the last client is done, so the rate also covers time spent on retries past
        // the deadline.
        var elapsed = clock.Elapsed.TotalSeconds;

        long stored;
        if (app is not null)
        {
            // Counted before the app is stopped, because the store belongs to its services.
            stored = await app.Services.GetRequiredService<EventStore>().CountEventsAsync().ConfigureAwait(false);
            await app.StopAsync();
            await app.DisposeAsync();
        }
        else
        {
            // The server process is ended first, then its database file is opened directly and
            // counted.
            Stop(servers[^1]);
            await using var store = await EventStore.OpenSqliteAsync(Path.Combine(folder, EventStore.SqliteFileName)).ConfigureAwait(false);
            stored = await store.CountEventsAsync().ConfigureAwait(false);
        }

        // Every event of an acknowledged batch is stored once; a batch stored but not acknowledged before
        // a kill comes back as duplicates, so acknowledged alone would fall short of stored.
        var sent = batches * batch;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"clients={clients} batch={batch} seconds={elapsed:0.0} batches={batches} acknowledged={acknowledged} stored={stored} duplicates={duplicates} retries={failures}{killed} events_per_s={acknowledged / elapsed:0} peak_working_set_mib={Math.Max(peak, Environment.WorkingSet) / (1024 * 1024)}"));
        // Removing the folder is best effort: a file still held open raises IOException, and that
        // must not change the result of the test.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        // With 100 batches of 20, sent is 2000. If a kill loses the answer to one stored batch,
        // its retry reports 20 duplicates: acknowledged is 1980, duplicates 20 and stored 2000,
        // which passes. Without a kill, stored must also equal acknowledged, so a single duplicate
        // fails the run.
        return stored == sent && acknowledged + duplicates == sent && (killAfter > 0 || stored == acknowledged) ? 0 : 1;
    }

    /// <summary>
    /// Binds to port 0 so that the system picks a port, then gives it up on return so that the
    /// server process can bind it.
    /// </summary>
    private static int FreeLoopbackPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>This program again, as a server on <paramref name="port"/>, once it says it serves; kept in <paramref name="servers"/>.</summary>
    private static async Task StartServerProcessAsync(List<Process> servers, int port, string folder, string values)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the assembly has to be its
        // first argument; the program's own executable needs no such argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(LoadTest).Assembly.Location);
        }

        foreach (var arg in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--data-dir", folder, "--values", values })
        {
            info.ArgumentList.Add(arg);
        }

        // The child inherits this environment. A token would make the collector refuse the
        // clients, which send none, and a PostgreSQL connection would send the events away from
        // the SQLite file counted at the end.
        info.Environment.Remove(ConfigServerOptions.TokenVariable);
        info.Environment.Remove(ConfigServerOptions.PostgresVariable);
        // Running continuations asynchronously keeps the waiting method from resuming on the
        // thread that delivers the child's output.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        // Added at the end because the caller takes the last entry as the running server.
        servers.Add(process);
        process.OutputDataReceived += (_, e) =>
        {
            // Must match the start of the line Program writes once the server has started.
            if (e.Data?.StartsWith("ConfigServer: serving", StringComparison.Ordinal) == true)
            {
                ready.TrySetResult();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                Console.Error.WriteLine(e.Data);
            }
        };
        // An exit before the serving line fails the wait at once. After that line TrySetException
        // has no effect, so the deliberate kill raises nothing here.
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("the server process exited before serving"));
        process.Start();
        // Both redirected streams are read for as long as the child runs; a full pipe would
        // otherwise block it.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
        }
        catch
        {
            Stop(process);
            throw;
        }
    }

    /// <summary>
    /// Kills without a chance to shut down cleanly, which is what the kill test is meant to
    /// exercise, and waits up to five seconds for the exit. A process that is already gone is not
    /// an error, and the handle is released either way.
    /// </summary>
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
    }
}
