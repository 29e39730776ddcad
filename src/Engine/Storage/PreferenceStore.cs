using System.Text.Json;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and strings. Backed by "preferences.json" in
/// the data folder, written atomically (temp file, flush, rename) so a crash mid-save keeps the
/// previous state. An unreadable file is set aside and the game starts from defaults; an
/// unwritable folder is reported once and the store carries on in memory.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly TimeProvider clock;
    private readonly object writeLock = new();
    private bool writeFailureReported;
    private long snapshotVersion;
    private long writtenVersion;
    private BackgroundWriter? writer;
    private string? backgroundFailure;
    private readonly PreferenceFile scratch = new() { Ints = new(StringComparer.Ordinal), Floats = new(StringComparer.Ordinal), Strings = new(StringComparer.Ordinal) };
    private long scratchVersion;

    private PreferenceStore(string? path, Log log, TimeProvider clock)
    {
        FilePath = path;
        this.log = log;
        this.clock = clock;
    }

    /// <summary>The backing file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public int Count => ints.Count + floats.Count + strings.Count;

    /// <summary>A hash of every key and value, whatever order they were set in; makes no garbage.</summary>
    public ulong ContentHash()
    {
        ulong sum = 0;
        foreach (var (key, value) in ints)
        {
            sum += Journal.StateHash.Mix(Journal.StateHash.Mix(1UL, key), value);
        }

        foreach (var (key, value) in floats)
        {
            sum += Journal.StateHash.Mix(Journal.StateHash.Mix(2UL, key), value);
        }

        foreach (var (key, value) in strings)
        {
            sum += Journal.StateHash.Mix(Journal.StateHash.Mix(3UL, key), value);
        }

        return sum;
    }

    /// <summary>How many times the store has been written to disk (or would have been, in memory).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Whether a value changed since the last save; the world's autosave writes it out.</summary>
    public bool IsDirty { get; private set; }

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

        // Size the autosave's copy and start its thread now, while nothing is timed: their first
        // use costs a few kilobytes.
        Copy(store.ints, store.scratch.Ints!);
        Copy(store.floats, store.scratch.Floats!);
        Copy(store.strings, store.scratch.Strings!);
        store.writer = new BackgroundWriter("Preference autosave", () => store.backgroundFailure = store.Write(store.scratch, store.scratchVersion));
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

    /// <summary>Waits for the autosave's write off the main thread, if one is under way; false on timeout.</summary>
    public bool WaitForBackgroundWrite(TimeSpan timeout) => writer?.Wait(timeout) ?? true;

    /// <summary>Stops the autosave's thread (after the write under way, if any).</summary>
    public void Dispose() => writer?.Dispose();

    /// <summary>Writes the store to its file now; never throws.</summary>
    public void Save()
    {
        SaveCount++;
        IsDirty = false;
        ReportBackgroundFailure();
        if (FilePath is null)
        {
            return;
        }

        var failure = Write(Snapshot(), ++snapshotVersion);
        if (failure is not null)
        {
            ReportFailure(failure);
        }
        else
        {
            writeFailureReported = false;
        }
    }

    /// <summary>
    /// Takes the values now and writes them on a worker thread, so a frame never waits for the disk.
    /// A write still running makes this a no-op that leaves the store dirty for the next try.
    /// </summary>
    public void SaveInBackground()
    {
        ReportBackgroundFailure();
        if (writer is { IsBusy: true })
        {
            return;
        }

        SaveCount++;
        IsDirty = false;
        if (FilePath is null)
        {
            return;
        }

        // The worker's copy is reused: no write is running now, so nothing else reads it.
        Copy(ints, scratch.Ints!);
        Copy(floats, scratch.Floats!);
        Copy(strings, scratch.Strings!);
        scratchVersion = ++snapshotVersion;
        writer?.Run();
    }

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        to.Clear();
        foreach (var (k, v) in from)
        {
            to[k] = v;
        }
    }

    private PreferenceFile Snapshot() => new() { Ints = new(ints), Floats = new(floats), Strings = new(strings) };

    // Runs on the main thread or a worker; writes are one at a time, and an older snapshot never
    // overwrites a newer one. Returns what went wrong, or null.
    private string? Write(PreferenceFile record, long version)
    {
        lock (writeLock)
        {
            if (version <= writtenVersion)
            {
                return null;
            }

            try
            {
                AtomicFile.Write(FilePath!, stream => JsonSerializer.Serialize(stream, record, PreferenceFileJson.Default.PreferenceFile));
                writtenVersion = version;
                return null;
            }
            catch (Exception e)
            {
                // Whatever went wrong, the previous file is untouched.
                return e.Message.TrimEnd('.');
            }
        }
    }

    /// <summary>Logs a failed background write (on the main thread) and marks the store dirty again.</summary>
    internal void ReportBackgroundFailure()
    {
        if (writer is { IsBusy: false } && Interlocked.Exchange(ref backgroundFailure, null) is { } failure)
        {
            ReportFailure(failure);
        }
    }

    // Main thread only: the values stay in memory, still waiting to be written.
    private void ReportFailure(string failure)
    {
        IsDirty = true;
        if (!writeFailureReported)
        {
            writeFailureReported = true;
            log.Error($"Cannot save preferences to '{FilePath}' ({failure}); keeping them in memory.");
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
