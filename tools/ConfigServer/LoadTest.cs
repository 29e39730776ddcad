using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using HouseEscape.ConfigServer.Storage;

namespace HouseEscape.ConfigServer;

/// <summary>
/// Many simulated game clients posting batches to a server on loopback with a fresh SQLite file;
/// at the end the events stored must equal the events acknowledged.
/// </summary>
public static class LoadTest
{
    public static async Task<int> RunAsync(string[] args)
    {
        int clients = 1000, batch = 20;
        double seconds = 15;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var ok = args[i] switch
            {
                "--clients" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out clients) && clients > 0,
                "--batch" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out batch) && batch is > 0 and <= ConfigServerApp.MaxCollectLines,
                "--seconds" => double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"ConfigServer load-test: bad option {args[i]} {args[i + 1]}. {ConfigServerOptions.Usage}");
                return 2;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "configserver-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var values = Path.Combine(folder, "values.json");
        await File.WriteAllTextAsync(values, "{}");
        await using var app = await ConfigServerApp.BuildAsync(new ConfigServerOptions { Port = 0, ValuesPath = values, DataDir = folder });
        await app.StartAsync();
        var url = new Uri(ConfigServerApp.CollectUrl(app));

        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        long acknowledged = 0, duplicates = 0, failures = 0, batches = 0;
        var clock = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        long peak = 0;
        using var sampler = new Timer(_ => Interlocked.Exchange(ref peak, Math.Max(Interlocked.Read(ref peak), Environment.WorkingSet)), null, 0, 200);

        var tasks = Enumerable.Range(0, clients).Select(async client =>
        {
            var install = Guid.NewGuid().ToString("D");
            long offset = 0;
            var body = new StringBuilder();
            while (clock.Elapsed < end)
            {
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
        await Task.WhenAll(tasks).ConfigureAwait(false);
        var elapsed = clock.Elapsed.TotalSeconds;

        var stored = await app.Services.GetRequiredService<EventStore>().CountEventsAsync().ConfigureAwait(false);
        await app.StopAsync();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"clients={clients} batch={batch} seconds={elapsed:0.0} batches={batches} acknowledged={acknowledged} stored={stored} duplicates={duplicates} retries={failures} events_per_s={acknowledged / elapsed:0} peak_working_set_mib={Math.Max(peak, Environment.WorkingSet) / (1024 * 1024)}"));
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        return stored == acknowledged ? 0 : 1;
    }
}
