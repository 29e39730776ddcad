using System.Text.Json;
using System.Text.Json.Serialization;
using HouseEscape.Engine;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Storage;

namespace HouseEscape.Game.Settings;

/// <summary>
/// The player's own settings: controls, video, audio and comfort. A file of their own in the data
/// folder, outside the preference store, so the ending's Continue (which clears the store) leaves
/// them alone. Every value is read on its own: one that is missing or bad takes its default, and
/// numbers are held to their range. The file is these public properties, in this order
/// (<see cref="PlayerSettingsJson"/>): a new setting goes in as a property and a case of the reader.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 100f;

    private readonly Dictionary<PlayerAction, string> keys = new();

    public PlayerSettings()
    {
        ResetKeys();
    }

    /// <summary>Degrees of look per pixel, as a multiple of the standard speed (0.1 to 5).</summary>
    public float MouseSensitivity { get; set; } = 1f;

    public bool InvertY { get; set; }

    /// <summary>0 looks at once; 1 eases the view over about a tenth of a second, at any frame rate.</summary>
    public float LookSmoothing { get; set; }

    public float FieldOfView { get; set; } = 65f;

    /// <summary>0 keeps the camera level while walking; 1 is the full bob.</summary>
    public float HeadBob { get; set; } = 1f;

    /// <summary>0.5 to 1.5, 1 unchanged.</summary>
    public float Brightness { get; set; } = 1f;

    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>The 3D resolution that leaves the choice to the machine: full size on a hardware GL renderer, half on a software one.</summary>
    public const float AutoRenderScale = 0f;

    /// <summary>Share of the window the 3D is drawn at (0.25 to 1), or <see cref="AutoRenderScale"/>.</summary>
    [JsonConverter(typeof(RenderScaleJson))]
    public float RenderScale { get; set; } = AutoRenderScale;

    [JsonIgnore]
    public bool IsAutoRenderScale => RenderScale == AutoRenderScale;

    public bool VSync { get; set; }

    /// <summary>Frames a second at most, 30 to 240.</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>Size of the dialogue's and the HUD's text, 0.75 to 1.5.</summary>
    public float TextSize { get; set; } = 1f;

    /// <summary>The light flicker fades instead of blinking; the ghost appears without a flash.</summary>
    public bool ReduceFlashing { get; set; }

    /// <summary>Whether the photosensitivity notice has been read.</summary>
    public bool NoticeSeen { get; set; }

    /// <summary>Whether the brightness screen has been through once (it opens by itself on first start until then).</summary>
    public bool BrightnessCalibrated { get; set; }

    /// <summary>A short objective line stays on screen.</summary>
    public bool ShowObjective { get; set; }

    /// <summary>Each session is recorded to the data folder's sessions/ (kept for replay and problem reports).</summary>
    public bool RecordSessions { get; set; } = true;

    /// <summary>Counts changes, so hosts can apply video settings only when they move. Not stored.</summary>
    [JsonIgnore]
    public int Version { get; private set; }

    /// <summary>The key bound to each action, by its name on the keyboard ("E", "Space", "LeftShift").</summary>
    public IReadOnlyDictionary<PlayerAction, string> Keys => keys;

    /// <summary>The settings of <paramref name="world"/>: read from its data folder on first use.</summary>
    public static PlayerSettings Of(World world)
    {
        return world.State.Get(world, static w => Load(w.DataFolder, w.Log, w.Options.RealClock));
    }

    public static PlayerSettings Load(string? dataFolder, Log log, TimeProvider clock)
    {
        var settings = new PlayerSettings();
        if (dataFolder is null)
        {
            return settings;
        }

        var path = Path.Combine(dataFolder, FileName);
        var status = AtomicFile.TryRead(path, out var content, out var problem);
        if (status == StoredFileStatus.Missing)
        {
            return settings;
        }

        var kept = 0;
        if (status == StoredFileStatus.Read)
        {
            problem = settings.ReadFile(content, path, log, out kept);
            settings.Clamp();
            if (problem is null)
            {
                return settings;
            }
        }

        // Whatever could be read is kept; the file itself is kept aside for the player.
        var what = kept == 0 ? "Using the default settings." : $"Kept the {kept} settings read before the damage; the rest take their defaults.";
        var aside = AtomicFile.SetAside(path, clock, out var moveError);
        log.Warning(aside is null
            ? $"Settings file '{path}' is unreadable ({problem}) and could not be set aside ({moveError}). {what}"
            : $"Settings file '{path}' is unreadable ({problem}); set aside as '{aside}'. {what}");
        return settings;
    }

    /// <summary>Writes the settings atomically; a failure is a warning, never a crash.</summary>
    public bool Save(string? dataFolder, Log log)
    {
        if (dataFolder is null)
        {
            return true;
        }

        var path = Path.Combine(dataFolder, FileName);
        try
        {
            AtomicFile.Write(path, Write);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not save the settings to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>Saves into the world's data folder.</summary>
    public bool Save(World world) => Save(world.DataFolder, world.Log);

    /// <summary>Call after changing values: holds them to their ranges and marks the change.</summary>
    public void Changed()
    {
        Clamp();
        Version++;
    }

    public void Bind(PlayerAction action, string key)
    {
        if (!string.IsNullOrWhiteSpace(key))
        {
            keys[action] = key.Trim();
            Version++;
        }
    }

    /// <summary>The actions whose key is also bound to another action.</summary>
    public bool HasConflict(PlayerAction action)
    {
        var key = keys[action];
        foreach (var (other, otherKey) in keys)
        {
            if (other != action && string.Equals(otherKey, key, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    public void ResetKeys()
    {
        keys[PlayerAction.MoveForward] = "W";
        keys[PlayerAction.MoveBack] = "S";
        keys[PlayerAction.MoveLeft] = "A";
        keys[PlayerAction.MoveRight] = "D";
        keys[PlayerAction.Sprint] = "LeftShift";
        keys[PlayerAction.Interact] = "E";
        keys[PlayerAction.Next] = "Space";
        keys[PlayerAction.Torch] = "F";
        keys[PlayerAction.Objective] = "O";
        keys[PlayerAction.Pause] = "Escape";
        Version++;
    }

    public void Clamp()
    {
        MouseSensitivity = Range(MouseSensitivity, 0.1f, 5f, 1f);
        LookSmoothing = Range(LookSmoothing, 0f, 1f, 0f);
        FieldOfView = Range(FieldOfView, MinFieldOfView, MaxFieldOfView, 65f);
        HeadBob = Range(HeadBob, 0f, 1f, 1f);
        Brightness = Range(Brightness, 0.5f, 1.5f, 1f);
        MasterVolume = Range(MasterVolume, 0f, 1f, 1f);
        MusicVolume = Range(MusicVolume, 0f, 1f, 1f);
        EffectsVolume = Range(EffectsVolume, 0f, 1f, 1f);
        RenderScale = IsAutoRenderScale ? AutoRenderScale : Range(RenderScale, 0.25f, 1f, AutoRenderScale);
        FrameCap = Math.Clamp(FrameCap, 30, 240);
        TextSize = Range(TextSize, 0.75f, 1.5f, 1f);
        if (!Enum.IsDefined(WindowMode))
        {
            WindowMode = WindowMode.Windowed;
        }
    }

    private static float Range(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    // Reads member by member, so damage part-way keeps what came before it. Returns what made the
    // file unreadable from some point on, or null when it read to its end.
    private string? ReadFile(byte[] content, string path, Log log, out int kept)
    {
        kept = 0;
        ReadOnlySpan<byte> utf8 = content;
        // Editors may start a file with a byte order mark.
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            // A bad byte spoils only the value it sits in: it reads as U+FFFD, which no setting accepts.
            log.Warning($"Settings file '{path}' holds bytes that are not UTF-8; the settings with them take their defaults, the rest are kept.");
            utf8 = System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(utf8));
        }

        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "it holds no settings object";
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                using var value = JsonDocument.ParseValue(ref reader);
                if (ReadMember(name, value.RootElement, path, log))
                {
                    kept++;
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject)
            {
                return "it is not one settings object";
            }

            // Anything after the object is damage too, but everything in it was read.
            return reader.Read() ? "there is more after the settings object" : null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private bool ReadMember(string name, JsonElement v, string path, Log log)
    {
        bool ok;
        try
        {
            ok = name switch
            {
                nameof(MouseSensitivity) => TryFloat(v, x => MouseSensitivity = x),
                nameof(InvertY) => TryBool(v, x => InvertY = x),
                nameof(LookSmoothing) => TryFloat(v, x => LookSmoothing = x),
                nameof(FieldOfView) => TryFloat(v, x => FieldOfView = x),
                nameof(HeadBob) => TryFloat(v, x => HeadBob = x),
                nameof(Brightness) => TryFloat(v, x => Brightness = x),
                nameof(MasterVolume) => TryFloat(v, x => MasterVolume = x),
                nameof(MusicVolume) => TryFloat(v, x => MusicVolume = x),
                nameof(EffectsVolume) => TryFloat(v, x => EffectsVolume = x),
                nameof(WindowMode) => v.ValueKind == JsonValueKind.String && Enum.TryParse<WindowMode>(v.GetString(), true, out var mode) && Enum.IsDefined(mode) && Set(() => WindowMode = mode),
                // Files from before "Auto" hold a number: it stays the player's choice.
                nameof(RenderScale) => v.ValueKind == JsonValueKind.String
                    ? string.Equals(v.GetString(), "Auto", StringComparison.OrdinalIgnoreCase) && Set(() => RenderScale = AutoRenderScale)
                    : TryFloat(v, x => RenderScale = Math.Clamp(x, 0.25f, 1f)),
                nameof(VSync) => TryBool(v, x => VSync = x),
                nameof(FrameCap) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var cap) && Set(() => FrameCap = cap),
                nameof(TextSize) => TryFloat(v, x => TextSize = x),
                nameof(ReduceFlashing) => TryBool(v, x => ReduceFlashing = x),
                nameof(NoticeSeen) => TryBool(v, x => NoticeSeen = x),
                nameof(BrightnessCalibrated) => TryBool(v, x => BrightnessCalibrated = x),
                nameof(ShowObjective) => TryBool(v, x => ShowObjective = x),
                nameof(RecordSessions) => TryBool(v, x => RecordSessions = x),
                nameof(Keys) => ReadKeys(v, log),
                _ => true,
            };
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            ok = false;
        }

        if (!ok)
        {
            log.Warning($"Setting '{name}' in '{path}' has a bad value ({Shorten(v.GetRawText())}); using its default.");
        }

        return ok;
    }

    private bool ReadKeys(JsonElement v, Log log)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        foreach (var k in v.EnumerateObject())
        {
            if (Enum.TryParse<PlayerAction>(k.Name, out var action) && Enum.IsDefined(action) &&
                k.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(k.Value.GetString()) && !k.Value.GetString()!.Contains('\uFFFD'))
            {
                keys[action] = k.Value.GetString()!.Trim();
            }
            else
            {
                log.Warning($"Key binding '{k.Name}' is not understood; it keeps its default.");
            }
        }

        return true;
    }

    private void Write(Stream stream) => JsonSerializer.Serialize(stream, this, PlayerSettingsJson.Default.PlayerSettings);

    private static bool TryFloat(JsonElement v, Action<float> set)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            return false;
        }

        set((float)d);
        return true;
    }

    private static bool TryBool(JsonElement v, Action<bool> set)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }

        set(v.GetBoolean());
        return true;
    }

    private static bool Set(Action set)
    {
        set();
        return true;
    }

    private static string Shorten(string raw) => raw.Length > 40 ? raw[..40] + "..." : raw;
}
