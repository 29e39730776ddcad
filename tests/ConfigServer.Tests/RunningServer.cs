/*
 * Hosts the server inside the test process: StartAsync writes the values file, builds and starts
 * the app, then wraps it with an HTTP client aimed at the bound address. Disposing stops the app
 * before its folder is removed.
 */
using Microsoft.AspNetCore.Builder;

namespace HouseEscape.ConfigServer.Tests;

/// <summary>The server on a loopback port of the system's choosing, with its own values file and data folder.</summary>
internal sealed class RunningServer : IAsyncDisposable
{
    public const string ShippedValues =
        """{ "AdsStatus": true, "ResetTimerAd": true, "GameSwitch": false, "AdsDelay": 90, "TimerAdMM": 120, "timerAdGP": 180 }""";

    private readonly TempFolder temp;

    private RunningServer(TempFolder temp, WebApplication app, ConfigServerOptions options)
    {
        this.temp = temp;
        App = app;
        Options = options;
        // With port 0 the real port exists only after the app has started, so construction comes
        // last. The trailing slash makes relative request paths resolve beneath the base address.
        Http = new HttpClient { BaseAddress = new Uri(ConfigServerApp.BaseUrl(app) + "/") };
    }

    public WebApplication App { get; }

    public ConfigServerOptions Options { get; }

    public HttpClient Http { get; }

    public string BaseUrl => ConfigServerApp.BaseUrl(App);

    public string Folder => temp.Path;

    public static async Task<RunningServer> StartAsync(Action<ConfigServerOptions>? configure = null)
    {
        var temp = new TempFolder();
        var options = new ConfigServerOptions { Port = 0, ValuesPath = temp.File("values.json"), DataDir = temp.File("data") };
        await File.WriteAllTextAsync(options.ValuesPath, ShippedValues);
        // Runs after the defaults are set and before the build, so a test can override any option.
        configure?.Invoke(options);
        var app = await ConfigServerApp.BuildAsync(options);
        await app.StartAsync();
        return new RunningServer(temp, app, options);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        temp.Dispose();
    }
}
