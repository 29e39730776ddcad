using System.Globalization;

namespace HouseEscape.ConfigServer;

/// <summary>What the server was started with.</summary>
public sealed class ConfigServerOptions
{
    public const int DefaultPort = 5199;

    public const string Usage =
        "usage: ConfigServer [--port N] [--values FILE] [--collect FILE] [--min-fetch-interval SECONDS]";

    /// <summary>Loopback port; 0 lets the system pick one.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>The JSON file of remote values, read afresh for every fetch so edits show at once.</summary>
    public string ValuesPath { get; set; } = DefaultValuesPath();

    /// <summary>Where collected analytics lines are appended.</summary>
    public string CollectPath { get; set; } = "collected-events.jsonl";

    /// <summary>A client that fetches again sooner than this is throttled (429 with Retry-After); 0 never throttles.</summary>
    public double MinFetchIntervalSeconds { get; set; }

    public static ConfigServerOptions? Parse(string[] args, out string error)
    {
        var options = new ConfigServerOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value";
                return null;
            }

            var value = args[++i];
            switch (name)
            {
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535:
                    options.Port = port;
                    break;
                case "--values":
                    options.ValuesPath = value;
                    break;
                case "--collect":
                    options.CollectPath = value;
                    break;
                case "--min-fetch-interval" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s):
                    options.MinFetchIntervalSeconds = s;
                    break;
                default:
                    error = $"unknown option or bad value: {name} {value}";
                    return null;
            }
        }

        return options;
    }

    // Run from the repository root, the file beside this project is the one to edit.
    private static string DefaultValuesPath()
    {
        var inRepo = Path.Combine("tools", "ConfigServer", "values.json");
        return File.Exists(inRepo) ? inRepo : "values.json";
    }
}
