/*
 * Starts the built server as a child process, posts to it from many concurrent clients, kills it
 * once a third of the batches are acknowledged, and starts it again on the same port and data
 * folder. Each client repeats a batch with unchanged ids until it gets a 200, so a batch whose
 * answer was lost in the kill goes out again. The clients share one HTTP client, the set of ids
 * sent and counters updated through Interlocked. At the end the ids in the SQLite file must equal
 * the ids sent, each stored once.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using HouseEscape.ConfigServer.Storage;
using Microsoft.Data.Sqlite;

namespace HouseEscape.ConfigServer.Tests;

/// <summary>The built server run as its own process, killed while clients post and started again on the same data.</summary>
public sealed class KilledServerTests
{
    /// <summary>
    /// The load is 50 * 24 = 1200 batches, and at 20 lines each 24000 distinct ids.
    /// </summary>
    private const int Clients = 50;
    private const int BatchesPerClient = 24;
    private const int LinesPerBatch = 20;

    [Fact]
    public async Task AServerKilledMidLoadLosesOnlyUnacknowledgedBatchesWhichTheClientsSendAgain()
    {
        using var temp = new TempFolder();
        var values = temp.File("values.json");
        await File.WriteAllTextAsync(values, RunningServer.ShippedValues);
        var data = temp.File("data");
        // The port is picked once and reused, because the clients keep posting to the same address
        // after the restart.
        var port = FreeLoopbackPort();
        var url = new Uri($"http://127.0.0.1:{port}/collect");

        // The short timeouts keep a client from hanging on a dead server: a timed-out request ends
        // in TaskCanceledException, which the loop below treats as one more failed try.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Clients, ConnectTimeout = TimeSpan.FromSeconds(2) };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(5) };
        // Used as a concurrent set; the byte values carry nothing.
        var sent = new ConcurrentDictionary<string, byte>();
        long acknowledged = 0, failures = 0, acceptedTotal = 0;
        // 1200 / 3 = 400 acknowledged batches, which leaves 800 for the kill to interrupt or
        // delay.
        var killAt = Clients * BatchesPerClient / 3;
        // Continuations run asynchronously so that the kill and restart below do not run inline on
        // the client task that completes this.
        var reachedKillPoint = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        var deadline = TimeSpan.FromSeconds(30);

        var first = await ServerProcess.StartAsync(port, data, values, temp.Path);
        ServerProcess? second = null;
        try
        {
            var clients = Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
            {
                var install = Guid.NewGuid().ToString("D");
                for (var b = 0; b < BatchesPerClient; b++)
                {
                    var body = new StringBuilder();
                    for (var n = 0; n < LinesPerBatch; n++)
                    {
                        var id = $"analytics:{install}:{(b * LinesPerBatch + n) * 300}";
                        // Recorded before the post, so no id can reach the store without being in
                        // this set.
                        sent.TryAdd(id, 0);
                        body.Append(CultureInfo.InvariantCulture,
                            $$"""{"stream":"analytics","time":"2026-01-01T20:00:05Z","event":"ad_impression","parameters":{"ad_format":"BANNER","value":0.0005,"user_id":"{{install}}"},"_id":"{{id}}"}""").Append('\n');
                    }

                    // The same batch, ids and all, until it is acknowledged.
                    while (true)
                    {
                        // Without this limit a server that never came back would keep the loop
                        // going forever. The failed assertion surfaces when the client tasks are
                        // awaited.
                        Assert.True(clock.Elapsed < deadline, $"client {client} still has batch {b} unacknowledged");
                        try
                        {
                            using var content = new StringContent(body.ToString(), Encoding.UTF8, "application/x-ndjson");
                            using var response = await http.PostAsync(url, content);
                            if (response.StatusCode == HttpStatusCode.OK)
                            {
                                using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
                                var root = answer.RootElement;
                                // A batch stored just before the kill, but never answered, comes
                                // back as duplicates on the retry, so only the sum is fixed at 20.
                                // For the same reason the accepted total is printed at the end and
                                // not compared with the ids sent.
                                Assert.Equal(LinesPerBatch, root.GetProperty("accepted").GetInt32() + root.GetProperty("duplicates").GetInt32());
                                Assert.Equal(0, root.GetProperty("refused").GetInt32());
                                Interlocked.Add(ref acceptedTotal, root.GetProperty("accepted").GetInt32());
                                // Increment hands each value to one caller, so exactly one client
                                // sees 400 and signals the kill.
                                if (Interlocked.Increment(ref acknowledged) == killAt)
                                {
                                    reachedKillPoint.TrySetResult();
                                }

                                break;
                            }
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                        {
                        }

                        // Reached after a caught exception and after any status other than 200;
                        // both lead to the same batch being posted again.
                        Interlocked.Increment(ref failures);
                        await Task.Delay(50);
                    }
                }
            })).ToArray();

            await reachedKillPoint.Task.WaitAsync(deadline);
            // Read before the kill while clients are still running, so it may be slightly lower
            // than the count when the process dies.
            var atKill = Interlocked.Read(ref acknowledged);
            first.Kill();
            // Clients retry about every 50 ms, so 300 ms of downtime gives them time to run into
            // the missing server before it returns.
            await Task.Delay(300);
            var downFailures = Interlocked.Read(ref failures);
            second = await ServerProcess.StartAsync(port, data, values, temp.Path);
            await Task.WhenAll(clients);

            // Read only after every client has finished, when no more posts can add rows.
            var stored = await StoredIdsAsync(Path.Combine(data, EventStore.SqliteFileName));
            TestContext.Current.TestOutputHelper?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"clients={Clients} batches={Interlocked.Read(ref acknowledged)} acknowledged_at_kill={atKill} retries={Interlocked.Read(ref failures)} retries_while_down={downFailures} sent_ids={sent.Count} accepted={acceptedTotal} stored={stored.Count} seconds={clock.Elapsed.TotalSeconds:0.0}"));

            Assert.Equal(Clients * BatchesPerClient, Interlocked.Read(ref acknowledged));
            Assert.True(atKill < Clients * BatchesPerClient, "the kill came after the load");
            Assert.True(downFailures > 0, "no client saw the server down");
            Assert.Equal(Clients * BatchesPerClient * LinesPerBatch, sent.Count);
            // The count is compared first because it gives a clearer failure than the set
            // comparison, which then catches equal numbers of different ids.
            Assert.Equal(sent.Count, stored.Count);
            Assert.True(stored.SetEquals(sent.Keys), "the stored ids are not the ids sent");
        }
        finally
        {
            // Also covers a failure before the planned kill. Killing a process that has already
            // exited does nothing, so the repeat is harmless.
            first.Kill();
            second?.Kill();
            first.Dispose();
            second?.Dispose();
        }
    }

    private static int FreeLoopbackPort()
    {
        // Port 0 lets the system choose. The number is read while the listener is open, and
        // disposing it on return frees the port for the server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static async Task<HashSet<string>> StoredIdsAsync(string path)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // Read-only mode makes a missing database an error instead of creating an empty one. With
        // pooling off, disposing the connection closes the file, so no handle outlives the read.
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT event_id FROM events";
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            // Add returns false for an id already seen, which turns a doubly stored event into a
            // failure that the set alone would hide.
            Assert.True(ids.Add(reader.GetString(0)), $"{reader.GetString(0)} is stored twice");
        }

        return ids;
    }

    /// <summary>The ConfigServer built beside the tests, run with the same .NET host.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process process;

        private ServerProcess(Process process) => this.process = process;

        /// <summary>
        /// Returns only once the child has printed its serving line. If it exits first, or stays
        /// silent for 15 seconds, the call throws and leaves no process behind.
        /// </summary>
        public static async Task<ServerProcess> StartAsync(int port, string dataDir, string values, string workingDirectory)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "HouseEscape.ConfigServer.dll");
            // Prefers the host named in the environment, and falls back to the dotnet found on the
            // path when the variable is unset or empty.
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                WorkingDirectory = workingDirectory,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { dll, "--port", port.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--values", values })
            {
                info.ArgumentList.Add(arg);
            }

            // The child inherits the test run's environment; removing these two keeps a
            // developer's or build machine's settings from changing how it starts.
            info.Environment.Remove(ConfigServerOptions.TokenVariable);
            info.Environment.Remove(ConfigServerOptions.PostgresVariable);
            var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var errors = new ConcurrentQueue<string>();
            var process = new Process { StartInfo = info, EnableRaisingEvents = true };
            // Data is null when the stream ends, hence the null-conditional test.
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.StartsWith("ConfigServer: serving", StringComparison.Ordinal) == true)
                {
                    ready.TrySetResult();
                }
            };
            // Error lines are kept for the exception message, and reading them keeps a full pipe
            // from blocking the child.
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    errors.Enqueue(e.Data);
                }
            };
            // Matters only before the server is ready: once the task has completed, the Try call
            // is ignored, so a deliberate kill raises nothing.
            process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException($"the server exited: {string.Join('\n', errors)}"));
            // The handlers are attached before the start so that no early line or exit is missed;
            // the reads can begin only once the process runs.
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new ServerProcess(process);
            try
            {
                await ready.Task.WaitAsync(TimeSpan.FromSeconds(15));
            }
            catch
            {
                server.Kill();
                server.Dispose();
                throw;
            }

            return server;
        }

        /// <summary>
        /// Can be called repeatedly. It waits up to five seconds for the exit, so that the port and
        /// data files are released before a successor starts. The catch covers a process that ends
        /// between the check and the kill.
        /// </summary>
        public void Kill()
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
        }

        /// <summary>
        /// Releases only the handle and does not stop the server, so Kill has to come first.
        /// </summary>
        public void Dispose() => process.Dispose();
    }
}
