using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine;

public sealed class WorldOptions
{
    /// <summary>The real clock; a fake one in tests and the headless host.</summary>
    public TimeProvider RealClock { get; init; } = TimeProvider.System;

    /// <summary>
    /// The clock of work outside the frames (network timeouts, background polling): the system's
    /// even where <see cref="RealClock"/> is stepped with the frames, since a server answers in real time.
    /// </summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Folder for the preference file, the position file and game.log; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Write log lines to the console as well.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Seed of the world's random numbers; null takes one from the real clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>How many of the latest log lines the in-memory log keeps.</summary>
    public int MemoryLogCapacity { get; init; } = MemoryLogSink.DefaultCapacity;

    public IAudioBackend? AudioBackend { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}
