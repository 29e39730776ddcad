using System.Text.Json;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and strings. Backed by "preferences.json" in
/// the data folder, written atomically (temp file, flush, rename) so a crash mid-save keeps the
/// previous state. An unreadable file is set aside and the game starts from defaults; an
/// unwritable folder is reported once and the store carries on in memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool writeFailureReported;

    private PreferenceStore(string? path, Log log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The backing file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public int Count => ints.Count + floats.Count + strings.Count;

    /// <summary>How many times the store has been written to disk (or would have been, in memory).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Whether a value changed since the last save; the world's autosave writes it out.</summary>
    public bool IsDirty { get; private set; }

    public static PreferenceStore InMemory(Log log) => new(null, log);

    /// <summary>Opens the store in <paramref name="folder"/>; null gives an in-memory store.</summary>
    public static PreferenceStore Open(string? folder, Log log)
    {
        if (folder is null)
        {
            return InMemory(log);
        }

        var store = new PreferenceStore(Path.Combine(folder, FileName), log);
        store.Load();
        return store;
    }

    // A null key reads as absent and is never stored.
    public bool HasKey(string key) => key is not null && (ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key));

    public int GetInt(string key, int defaultValue = 0) => key is not null && ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => key is not null && floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => key is not null && strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (CheckKey(key) && !(ints.TryGetValue(key, out var old) && old == value))
        {
            RemoveKey(key);
            ints[key] = value;
            IsDirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        if (CheckKey(key) && !(floats.TryGetValue(key, out var old) && old.Equals(value)))
        {
            RemoveKey(key);
            floats[key] = value;
            IsDirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (CheckKey(key) && !(strings.TryGetValue(key, out var old) && old == value))
        {
            RemoveKey(key);
            strings[key] = value;
            IsDirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        if (key is not null && HasKey(key))
        {
            RemoveKey(key);
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        IsDirty |= Count > 0;
        ints.Clear();
        floats.Clear();
        strings.Clear();
    }

    public IEnumerable<string> Keys => ints.Keys.Concat(floats.Keys).Concat(strings.Keys);

    /// <summary>Writes the store to its file; never throws.</summary>
    public void Save()
    {
        SaveCount++;
        IsDirty = false;
        if (FilePath is null)
        {
            return;
        }

        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var record = new PreferenceFile { Ints = new(ints), Floats = new(floats), Strings = new(strings) };
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, record, PreferenceFile.Options);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tmp, FilePath, overwrite: true);
            writeFailureReported = false;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the previous file is untouched and the values stay in memory,
            // still waiting to be written.
            IsDirty = true;
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log.Error($"Cannot save preferences to '{FilePath}' ({e.Message.TrimEnd('.')}); keeping them in memory.");
            }

            TryDelete(tmp);
        }
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var text = File.ReadAllText(path);
            var record = JsonSerializer.Deserialize<PreferenceFile>(text, PreferenceFile.Options)
                ?? throw new JsonException("empty document");
            foreach (var (k, v) in record.Ints ?? new())
            {
                ints[k] = v;
            }

            foreach (var (k, v) in record.Floats ?? new())
            {
                floats[k] = v;
            }

            foreach (var (k, v) in record.Strings ?? new())
            {
                strings[k] = v ?? "";
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DeleteAll();
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
            try
            {
                File.Move(path, aside);
                log.Warning($"Preferences file '{path}' is unreadable ({e.Message}); set aside as '{aside}'. Starting from defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Preferences file '{path}' is unreadable ({e.Message}) and could not be set aside ({moveError.Message}). Starting from defaults.");
            }
        }
    }

    private bool CheckKey(string key)
    {
        if (key is null)
        {
            log.Warning("Preference store: a value without a key was not stored.");
            return false;
        }

        return true;
    }

    private void RemoveKey(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; the previous file is intact.
        }
    }
}
