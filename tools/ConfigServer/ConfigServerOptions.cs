using System.Globalization;
using System.Net;

namespace HouseEscape.ConfigServer;

/// <summary>What the server was started with.</summary>
public sealed class ConfigServerOptions
{
    public const int DefaultPort = 5199;

    /// <summary>The environment variable that holds the token; a token is never written in a command line or the code.</summary>
    public const string TokenVariable = "HOUSEESCAPE_CONFIGSERVER_TOKEN";

    /// <summary>The environment variable that holds a PostgreSQL connection string.</summary>
    public const string PostgresVariable = "HOUSEESCAPE_CONFIGSERVER_POSTGRES";

    public const string Usage =
        "usage: ConfigServer [--port N] [--listen ADDRESS] [--values FILE] [--data-dir DIR] [--token-file FILE] " +
        "[--postgres CONNECTION] [--min-fetch-interval SECONDS] | load-test [--clients N] [--seconds S] [--batch N] [--kill-after S]";

    /// <summary>Port; 0 lets the system pick one.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>The address to listen on: loopback unless told otherwise.</summary>
    public IPAddress Listen { get; set; } = IPAddress.Loopback;

    /// <summary>The JSON file of remote values, read afresh for every fetch so edits show at once.</summary>
    public string ValuesPath { get; set; } = DefaultValuesPath();

    /// <summary>Where the SQLite database lives (when no PostgreSQL connection is set).</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>A PostgreSQL connection string; when set, events go there instead of SQLite.</summary>
    public string? PostgresConnection { get; set; }

    /// <summary>When set, the editor's API and the collector need "Authorization: Bearer" with it.</summary>
    public string? Token { get; set; }

    /// <summary>A client that fetches again sooner than this is throttled (429 with Retry-After); 0 never throttles.</summary>
    public double MinFetchIntervalSeconds { get; set; }

    public bool OnLoopback => IPAddress.IsLoopback(Listen);

    /// <summary>Reads the command line, then the environment for what it did not set.</summary>
    public static ConfigServerOptions? Parse(string[] args, Func<string, string?> environment, out string error)
    {
        var options = new ConfigServerOptions();
        error = "";
        string? tokenFile = null;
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
                case "--listen" when IPAddress.TryParse(value, out var address):
                    options.Listen = address;
                    break;
                case "--values":
                    options.ValuesPath = value;
                    break;
                case "--data-dir":
                    options.DataDir = value;
                    break;
                case "--token-file":
                    tokenFile = value;
                    break;
                case "--postgres":
                    options.PostgresConnection = value;
                    break;
                case "--min-fetch-interval" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s):
                    options.MinFetchIntervalSeconds = s;
                    break;
                default:
                    error = $"unknown option or bad value: {name} {value}";
                    return null;
            }
        }

        if (tokenFile is not null)
        {
            try
            {
                options.Token = File.ReadAllText(tokenFile).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"cannot read the token file '{tokenFile}': {e.Message}";
                return null;
            }
        }
        else
        {
            options.Token = environment(TokenVariable)?.Trim();
        }

        if (string.IsNullOrEmpty(options.Token))
        {
            options.Token = null;
        }
        else if (options.Token.Length < 16)
        {
            error = "the token is shorter than 16 characters";
            return null;
        }

        options.PostgresConnection ??= environment(PostgresVariable) is { Length: > 0 } pg ? pg : null;
        if (!options.OnLoopback && options.Token is null)
        {
            error = $"listening on {options.Listen} needs a token (set {TokenVariable} or --token-file)";
            return null;
        }

        return options;
    }

    // Run from the repository root, the file beside this project is the one to edit.
    private static string DefaultValuesPath()
    {
        var inRepo = Path.Combine("tools", "ConfigServer", "values.json");
        return File.Exists(inRepo) ? inRepo : "values.json";
    }

    private static string DefaultDataDir()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local) ? "configserver-data" : Path.Combine(local, "HouseEscapeConfigServer");
    }
}
