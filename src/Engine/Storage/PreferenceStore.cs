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
    private readonly TimeProvider clock;
    private bool writeFailureReported;

    private PreferenceStore(string? path, Log log, TimeProvider clock)
    {
        FilePath = path;
        this.log = log;
        this.clock = clock;
    }

    /// <summary>The backing file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public int Count => ints.Count + floats.Count + strings.Count;

    /// <summary>How many times the store has been written to disk (or would have been, in memory).</summary>
    public int SaveCount { get; private set; }

    public static PreferenceStore InMemory(Log log) => new(null, log, TimeProvider.System);

    /// <summary>
    /// Opens the store in <paramref name="folder"/>; null gives an in-memory store. A damaged file is
    /// set aside under a name stamped by <paramref name="clock"/>.
    /// </summary>
    public static PreferenceStore Open(string? folder, Log log, TimeProvider clock)
    {
        if (folder is null)
        {
            return InMemory(log);
        }

        var store = new PreferenceStore(Path.Combine(folder, FileName), log, clock);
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
        if (CheckKey(key))
        {
            RemoveKey(key);
            ints[key] = value;
        }
    }

    public void SetFloat(string key, float value)
    {
        if (CheckKey(key))
        {
            RemoveKey(key);
            floats[key] = value;
        }
    }

    public void SetString(string key, string value)
    {
        if (CheckKey(key))
        {
            RemoveKey(key);
            strings[key] = value ?? "";
        }
    }

    public void DeleteKey(string key)
    {
        if (key is not null)
        {
            RemoveKey(key);
        }
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
    }

    public IEnumerable<string> Keys => ints.Keys.Concat(floats.Keys).Concat(strings.Keys);

    /// <summary>Writes the store to its file; never throws.</summary>
    public void Save()
    {
        SaveCount++;
        if (FilePath is null)
        {
            return;
        }

        try
        {
            var record = new PreferenceFile { Ints = new(ints), Floats = new(floats), Strings = new(strings) };
            AtomicFile.Write(FilePath, stream => JsonSerializer.Serialize(stream, record, PreferenceFile.Options));
            writeFailureReported = false;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the previous file is untouched and the values stay in memory.
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log.Error($"Cannot save preferences to '{FilePath}' ({e.Message.TrimEnd('.')}); keeping them in memory.");
            }
        }
    }

    private void Load()
    {
        var path = FilePath!;
        var status = AtomicFile.TryRead(path, out var content, out var problem);
        if (status == StoredFileStatus.Missing)
        {
            return;
        }

        if (status == StoredFileStatus.Read)
        {
            try
            {
                var record = PreferenceFile.Parse(content);
                foreach (var (k, v) in record.Ints!)
                {
                    ints[k] = v;
                }

                foreach (var (k, v) in record.Floats!)
                {
                    floats[k] = v;
                }

                foreach (var (k, v) in record.Strings!)
                {
                    strings[k] = v ?? "";
                }

                return;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                DeleteAll();
                problem = e.Message;
            }
        }

        var aside = AtomicFile.SetAside(path, clock, out var moveError);
        log.Warning(aside is not null
            ? $"Preferences file '{path}' is unreadable ({problem}); set aside as '{aside}'. Starting from defaults."
            : $"Preferences file '{path}' is unreadable ({problem}) and could not be set aside ({moveError}). Starting from defaults.");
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
}
