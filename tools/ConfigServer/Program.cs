/*
 * Runs the config server until shutdown, or exits with 2 on bad arguments.
 */
using HouseEscape.ConfigServer;

var options = ConfigServerOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"ConfigServer: {error}. {ConfigServerOptions.Usage}");
    return 2;
}

await using var app = ConfigServerApp.Build(options);
// Must precede the message, because a system-picked port is known only after the start.
await app.StartAsync();
Console.Out.WriteLine($"ConfigServer: serving {Path.GetFullPath(options.ValuesPath)} at {ConfigServerApp.ConfigUrl(app)}; collecting events into {Path.GetFullPath(options.CollectPath)}. Ctrl+C stops.");
await app.WaitForShutdownAsync();
return 0;
