/*
 * Runs the load test when the first argument is load-test; otherwise parses server options, serves
 * until shutdown and returns 0, or 2 when the options are bad.
 */
using HouseEscape.ConfigServer;

if (args.Length > 0 && args[0] == "load-test")
{
    return await LoadTest.RunAsync(args[1..]);
}

var options = ConfigServerOptions.Parse(args, Environment.GetEnvironmentVariable, out var error);
if (options is null)
{
    Console.Error.WriteLine($"ConfigServer: {error}. {ConfigServerOptions.Usage}");
    return 2;
}

await using var app = await ConfigServerApp.BuildAsync(options);
await app.StartAsync();
var storage = options.PostgresConnection is null ? Path.GetFullPath(Path.Combine(options.DataDir, "events.db")) : "PostgreSQL";
// LoadTest waits for the opening words of this line to know that its child process serves, so they
// must stay as they are and come after StartAsync.
Console.Out.WriteLine($"ConfigServer: serving {Path.GetFullPath(options.ValuesPath)} at {ConfigServerApp.ConfigUrl(app)}; the editor and dashboard at {ConfigServerApp.BaseUrl(app)}/; events into {storage}{(options.Token is null ? "" : "; a token is required")}. Ctrl+C stops.");
await app.WaitForShutdownAsync();
return 0;
