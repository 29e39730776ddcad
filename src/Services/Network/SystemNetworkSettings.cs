using System.Diagnostics;
using HouseEscape.Game.FrontEnd;

namespace HouseEscape.Services.Network;

/// <summary>
/// Opens the system's network settings with the platform's standard command: the settings app on
/// Windows, System Settings on macOS, and on Linux the desktop's network settings tool when one of
/// the common ones is installed. Fixed programs and arguments only; nothing from outside goes in.
/// </summary>
public sealed class SystemNetworkSettings : INetworkSettingsOpener
{
    private static readonly (string Program, string Arguments)[] LinuxTools =
    {
        ("gnome-control-center", "network"),
        ("nm-connection-editor", ""),
        ("systemsettings", "kcm_networkmanagement"),
    };

    public void OpenNetworkSettings()
    {
        var (program, arguments, shell) = Command()
            ?? throw new PlatformNotSupportedException("no network settings screen is known on this system");
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { UseShellExecute = shell })
            ?? throw new InvalidOperationException($"'{program}' did not start");
    }

    /// <summary>The command that opens the settings here, or null when there is none.</summary>
    public static (string Program, string Arguments, bool Shell)? Command()
    {
        if (OperatingSystem.IsWindows())
        {
            return ("ms-settings:network", "", true);
        }

        if (OperatingSystem.IsMacOS())
        {
            return ("open", "x-apple.systempreferences:com.apple.Network-Settings.extension", false);
        }

        if (OperatingSystem.IsLinux())
        {
            foreach (var (program, arguments) in LinuxTools)
            {
                if (OnPath(program))
                {
                    return (program, arguments, false);
                }
            }
        }

        return null;
    }

    private static bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program)))
            {
                return true;
            }
        }

        return false;
    }
}
