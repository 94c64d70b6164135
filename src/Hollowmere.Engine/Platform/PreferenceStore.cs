using System.Text.Json;

namespace Hollowmere.Engine.Platform;

/// <summary>
/// A small persistent key-value store of integers and strings ("prefs.json" in the data folder).
/// A key holds one value: setting an integer replaces a string under the same key and the other way
/// round. Every change is written to disk (atomically: temp file, flush, rename): at once, so a crash
/// never loses a value that was set, or with <see cref="WriteBehind"/> on the <see cref="WriteQueue"/>,
/// in order, where a crash leaves the file as one of the changes made it. If the folder cannot be
/// written the values stay in memory, one warning is logged, and the next change tries again.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string CorruptSuffix = ".corrupt";
    /// <summary>Far above what the game's keys take; a larger file is not one the game wrote.</summary>
    public const int MaxFileBytes = 1 << 20;
    const string TempSuffix = ".tmp";

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    // Written by the queue's worker too; its jobs run one at a time.
    volatile bool saveFailing;
    // Only the newest of the changes queued is written: it holds every earlier one.
    long queuedChange;

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferenceStore() { }

    /// <summary>Opens the store in <paramref name="dataFolder"/>, loading what was saved there.</summary>
    public PreferenceStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        // A store opened on a folder sees the changes still on their way to it.
        WriteQueue.WaitForAll();
        Load();
    }

    /// <summary>
    /// Whether changes are written on the <see cref="WriteQueue"/> instead of on the caller: the game's
    /// frames then never wait for the disk (a write with its flush takes a millisecond or two).
    /// </summary>
    public bool WriteBehind { get; set; }

    /// <summary>The file behind the store, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    public int Count => values.Count;

    public IReadOnlyCollection<string> Keys => values.Keys.ToArray();

    public int GetInt(string key, int def = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v is int i ? i : def;
    }

    public string GetString(string key, string def = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v is string s ? s : def;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old is int i && i == value) return;
        values[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        values[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        Changed();
    }

    void Changed()
    {
        if (FilePath == null) return;
        if (!WriteBehind)
        {
            Write(Snapshot());
            return;
        }
        var snapshot = Snapshot();
        long change = Interlocked.Increment(ref queuedChange);
        WriteQueue.Enqueue(() =>
        {
            if (Interlocked.Read(ref queuedChange) == change) Write(snapshot);
        });
    }

    KeyValuePair<string, object>[] Snapshot()
    {
        var pairs = values.ToArray();
        Array.Sort(pairs, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return pairs;
    }

    /// <summary>
    /// Writes the store to disk, after any change still queued. Returns false (after a warning) when it could not.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null) return true;
        WriteQueue.WaitForAll();
        return Write(Snapshot());
    }

    bool Write(KeyValuePair<string, object>[] pairs)
    {
        string path = FilePath!;
        string temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Created new: a link planted under the temporary name is replaced, not written through.
            using (var stream = SafeFile.CreateNew(temp))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in pairs)
                    {
                        if (value is int i) writer.WriteNumber(key, i);
                        else writer.WriteString(key, (string)value);
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Warn once per run of failures; a game setting prefs every frame must not flood the log.
            if (!saveFailing) Log.Warning($"Could not save preferences to {path}: {e.Message}");
            saveFailing = true;
            TryDelete(temp);
            return false;
        }
    }

    void Load()
    {
        string path = FilePath!;
        if (!File.Exists(path)) return;
        string text;
        try
        {
            if (!IsReadableFile(path, out string? refused))
            {
                SetAside(path, refused!);
                return;
            }
            text = ReadLimited(path);
        }
        catch (InvalidDataException e)
        {
            SetAside(path, e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read preferences from {path}, using defaults: {e.Message}");
            return;
        }

        if (TryParse(text, values, out string? problem)) return;
        SetAside(path, problem!);
    }

    void SetAside(string path, string problem)
    {
        values.Clear();
        string aside = path + CorruptSuffix;
        string kept;
        try
        {
            // Moves a link itself, never what it points at.
            File.Move(path, aside, overwrite: true);
            kept = $"kept as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"could not set it aside: {e.Message}";
        }
        Log.Warning($"Preferences file {path} is damaged ({problem}); using defaults, {kept}.");
    }

    /// <summary>
    /// Only a regular file with something in it is opened: FIFOs, sockets and device nodes report no
    /// length, and opening a FIFO would wait for a writer forever. A link is judged by what it reaches.
    /// </summary>
    static bool IsReadableFile(string path, out string? refused)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            if (target is not FileInfo file || !file.Exists)
            {
                refused = "a link to nothing readable";
                return false;
            }
            info = file;
        }
        if (info.Length == 0)
        {
            refused = "empty, or not a regular file";
            return false;
        }
        if (info.Length > MaxFileBytes)
        {
            refused = $"{info.Length} bytes, more than the {MaxFileBytes} a preference file may hold";
            return false;
        }
        refused = null;
        return true;
    }

    /// <summary>Reads at most <see cref="MaxFileBytes"/>, even if the file grows while it is read.</summary>
    static string ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[MaxFileBytes + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > MaxFileBytes)
            throw new InvalidDataException($"more than the {MaxFileBytes} bytes a preference file may hold");
        return System.Text.Encoding.UTF8.GetString(buffer, 0, total).TrimStart('\uFEFF');
    }

    static bool TryParse(string text, Dictionary<string, object> into, out string? problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var value = property.Value;
                if (value.ValueKind == JsonValueKind.String) into[property.Name] = value.GetString()!;
                else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) into[property.Name] = i;
                else
                {
                    problem = $"key \"{property.Name}\" holds neither an integer nor a string";
                    return false;
                }
            }
            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
