using System.Diagnostics;
using System.Text.RegularExpressions;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Platform;

namespace HouseEscape.Desktop;

/// <summary>
/// Opens links in the desktop's browser. No desktop handles "market://": a store link becomes the
/// store's web page for the same application id. Only http and https addresses are handed to the
/// system, so a link can never make it run a program or open a local file.
/// </summary>
public sealed partial class DesktopUrlOpener : IUrlOpener
{
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=";

    private readonly Log log;
    private readonly Action<string> launch;

    public DesktopUrlOpener(Log log, Action<string>? launch = null)
    {
        this.log = log;
        this.launch = launch ?? Launch;
    }

    /// <summary>The address a link opens on the desktop, or null when it must not be opened.</summary>
    public static string? DesktopAddress(string url)
    {
        const string Market = "market://details?id=";
        if (url.StartsWith(Market, StringComparison.OrdinalIgnoreCase))
        {
            var id = url[Market.Length..];
            var amp = id.IndexOf('&', StringComparison.Ordinal);
            if (amp >= 0)
            {
                id = id[..amp];
            }

            return ApplicationId().IsMatch(id) ? StoreWebPage + id : null;
        }

        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.AbsoluteUri
            : null;
    }

    public void Open(string url)
    {
        var address = DesktopAddress(url);
        if (address is null)
        {
            log.Warning($"Not opening '{url}': only store links and web pages are opened on the desktop.");
            return;
        }

        if (address != url)
        {
            log.Info($"Store link {url} opens the store's web page {address}.");
        }

        launch(address);
    }

    private static void Launch(string address)
    {
        // The address is checked above; the shell only ever sees an http(s) URL as one argument.
        var start = OperatingSystem.IsLinux()
            ? new ProcessStartInfo("xdg-open") { ArgumentList = { address }, UseShellExecute = false }
            : new ProcessStartInfo(address) { UseShellExecute = true };
        using var process = Process.Start(start);
    }

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z0-9_]+)+$")]
    private static partial Regex ApplicationId();
}
