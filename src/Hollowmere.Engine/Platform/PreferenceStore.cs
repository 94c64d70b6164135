using System.Text.Json;

namespace Hollowmere.Engine.Platform;

/// <summary>
/// A small persistent key-value store of integers and strings ("prefs.json" in the data folder).
/// A key holds one value: setting an integer replaces a string under the same key and the other way
/// round. Every change is written through to disk at once (atomically: temp file, flush, rename), so
/// a crash never loses a value that was set. If the folder cannot be written the values stay in
/// memory, one warning is logged, and the next change tries again.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string CorruptSuffix = ".corrupt";
    const string TempSuffix = ".tmp";

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    bool saveFailing;

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferenceStore() { }

    /// <summary>Opens the store in <paramref name="dataFolder"/>, loading what was saved there.</summary>
    public PreferenceStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        Load();
    }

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
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        Save();
    }

    /// <summary>Writes the store to disk. Returns false (after a warning) when it could not.</summary>
    public bool Save()
    {
        if (FilePath == null) return true;
        string temp = FilePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var key in values.Keys.Order(StringComparer.Ordinal))
                    {
                        if (values[key] is int i) writer.WriteNumber(key, i);
                        else writer.WriteString(key, (string)values[key]);
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Warn once per run of failures; a game setting prefs every frame must not flood the log.
            if (!saveFailing) Log.Warning($"Could not save preferences to {FilePath}: {e.Message}");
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
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read preferences from {path}, using defaults: {e.Message}");
            return;
        }

        if (TryParse(text, values, out string? problem)) return;

        values.Clear();
        string aside = path + CorruptSuffix;
        string kept;
        try
        {
            File.Move(path, aside, overwrite: true);
            kept = $"kept as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"could not set it aside: {e.Message}";
        }
        Log.Warning($"Preferences file {path} is damaged ({problem}); using defaults, {kept}.");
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
