using System.Text;
using System.Text.Json;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Services;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// Where the analytics channels deliver: every event is one JSON line (channel, name, parameters, UTC
/// time) appended to "analytics.jsonl" in the data folder. A line is written with one call, and a
/// line left unfinished by a crash is cut off before the next append, so a reader only ever meets
/// whole lines. Past <see cref="MaxBytes"/> the log becomes "analytics.jsonl.1" (replacing the
/// previous one) and a new log begins.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = FileName + ".1";

    public static long MaxBytes = new AnalyticsLogSettings().maxLogBytes;

    /// <summary>
    /// Whether lines are appended on the <see cref="WriteQueue"/>, in the order they were logged, rather than
    /// on the caller: a frame that logs an event does not wait for the file.
    /// </summary>
    public static bool WriteBehind;

    // The folder whose log was last checked for a torn tail; a new data folder is checked again.
    // Used by the queue's worker too; its jobs run one at a time.
    static volatile string? checkedFolder;
    static volatile bool failureLogged;

    public static void ResetStatics()
    {
        MaxBytes = new AnalyticsLogSettings().maxLogBytes;
        WriteBehind = false;
        checkedFolder = null;
        failureLogged = false;
    }

    /// <summary>Appends one event. Without a data folder (some tests) nothing is written.</summary>
    public static void Append(string channel, string name, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        if (!Services.IsInstalled) return;
        byte[] line = Line(channel, name, parameters, Services.Clock.UtcNow);
        string path = Services.Storage.FullPath(FileName);
        string rotated = Services.Storage.FullPath(RotatedFileName);
        string folder = Services.DataFolder;
        if (WriteBehind) WriteQueue.Enqueue(() => Write(line, path, rotated, folder));
        else Write(line, path, rotated, folder);
    }

    static void Write(byte[] line, string path, string rotated, string folder)
    {
        try
        {
            if (checkedFolder != folder)
            {
                CutTornTail(path);
                checkedFolder = folder;
            }
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0 && info.Length + line.Length > MaxBytes)
                File.Move(path, rotated, overwrite: true);
            using var stream = SafeFile.OpenAppend(path);
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game; say so once.
            if (failureLogged) return;
            failureLogged = true;
            Log.Warning("Could not write the analytics log: " + e.Message);
        }
    }

    /// <summary>One event as its line of JSON, ending in a line feed.</summary>
    public static byte[] Line(string channel, string name, IEnumerable<KeyValuePair<string, object?>>? parameters, DateTime utc)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("channel", channel);
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var (key, value) in parameters)
                {
                    json.WritePropertyName(key);
                    WriteValue(json, value);
                }
            json.WriteEndObject();
            json.WriteString("time", DateText.ToRoundTrip(utc));
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case long l: json.WriteNumberValue(l); break;
            case int i: json.WriteNumberValue(i); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            default: json.WriteStringValue(Convert.ToString(value, NumberFormat.Culture)); break;
        }
    }

    /// <summary>Drops whatever follows the last line feed: the remains of a write a crash cut short.</summary>
    static void CutTornTail(string path)
    {
        // A link, a FIFO or an empty file has no torn tail; the append below replaces the first two.
        if (!File.Exists(path) || new FileInfo(path).LinkTarget != null || SafeFile.ReadableLength(path) == 0) return;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        long length = stream.Length;
        if (length == 0) return;
        long keep = length;
        // Lines are short; read backwards one block at a time.
        var block = new byte[4096];
        while (keep > 0)
        {
            int size = (int)Math.Min(block.Length, keep);
            stream.Position = keep - size;
            stream.ReadExactly(block, 0, size);
            int newline = Array.LastIndexOf(block, (byte)'\n', size - 1, size);
            if (newline >= 0)
            {
                keep = keep - size + newline + 1;
                break;
            }
            keep -= size;
        }
        if (keep == length) return;
        stream.SetLength(keep);
        Log.Warning($"The analytics log ended in an unfinished line ({length - keep} bytes); it was cut off.");
    }

    /// <summary>The events of the current log, in order (for the tests and the diagnostics).</summary>
    public static IReadOnlyList<JsonElement> ReadAll(string dataFolder)
    {
        // What was logged is read, lines still on their way included.
        WriteQueue.WaitForAll();
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return Array.Empty<JsonElement>();
        var events = new List<JsonElement>();
        foreach (var text in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (text.Length == 0) continue;
            using var doc = JsonDocument.Parse(text);
            events.Add(doc.RootElement.Clone());
        }
        return events;
    }
}
