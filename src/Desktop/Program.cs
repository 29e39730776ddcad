/*
 * Parses the command line, makes the data folder, then hands the options to one of three runners,
 * whose return value becomes the exit code.
 */
using HouseEscape.Desktop.Hosting;

namespace HouseEscape.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            // Usage goes to standard error with code 2 here, but to standard output with 0 when
            // help was requested.
            Console.Error.WriteLine($"HouseEscape: {error}. {HostOptions.Usage}");
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }

        try
        {
            // Succeeds without change when the folder already exists.
            Directory.CreateDirectory(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The world logs its own trouble with the folder and goes on in memory where it must.
            Console.Error.WriteLine($"HouseEscape: cannot create the data folder '{options.DataDirectory}': {e.Message}");
        }

        // Tested before Headless, so a replay path wins when both are set.
        if (options.ReplayPath is not null)
        {
            return ReplayRunner.Run(options);
        }

        return options.Headless ? HeadlessRunner.Run(options) : WindowHost.Run(options);
    }
}
