namespace Hollowmere.Engine.Platform;

/// <summary>
/// The game's log. Warnings and errors are kept in memory so tests can read them; once
/// <see cref="Attach"/> is called every line is also appended to "game.log" in the data folder.
/// </summary>
[ProcessWide("the process's log: its file and the warnings given since the start")]
public static class Log
{
    public const string FileName = "game.log";

    // A long session must not grow memory without bound; tests only look at recent entries.
    const int MaxKeptWarnings = 1000;
    // Past this size the old log is set aside at start-up so the folder does not fill up.
    const long MaxFileBytes = 1024 * 1024;

    static readonly List<string> warnings = new();
    static readonly object gate = new();
    static StreamWriter? file;

    public static IReadOnlyList<string> Warnings { get { lock (gate) return warnings.ToArray(); } }

    /// <summary>Full path of the attached log file, or null while only the console is written.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write("info", message);

    public static void Warning(string message)
    {
        Keep(message);
        Write("warning", message);
    }

    public static void Error(string message)
    {
        Keep(message);
        Write("error", message);
    }

    public static void ClearWarnings() { lock (gate) warnings.Clear(); }

    /// <summary>
    /// Starts appending to "game.log" in <paramref name="dataFolder"/>. Best effort: if the file
    /// cannot be opened the game goes on with the console only.
    /// </summary>
    public static void Attach(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        string? replacedNotice = null;
        lock (gate)
        {
            CloseFile();
            string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxFileBytes)
                    File.Move(path, path + ".old", overwrite: true);
                // A FIFO under the log's name would hang the open, a link would send the log elsewhere.
                var stream = SafeFile.OpenAppend(path, out bool replaced);
                file = new StreamWriter(stream) { AutoFlush = true };
                FilePath = path;
                if (replaced) replacedNotice = $"The log file {path} was a link, empty or not a regular file; a new one was begun.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                file = null;
                FilePath = null;
                Console.Error.WriteLine($"[warning] Could not open the log file {path}: {e.Message}");
            }
        }
        if (replacedNotice != null) Warning(replacedNotice);
    }

    /// <summary>Stops writing the log file (the console and the in-memory list go on).</summary>
    public static void Detach()
    {
        lock (gate) CloseFile();
    }

    static void Keep(string message)
    {
        lock (gate)
        {
            if (warnings.Count >= MaxKeptWarnings) warnings.RemoveAt(0);
            warnings.Add(message);
        }
    }

    static void Write(string level, string message)
    {
        lock (gate)
        {
            if (file != null)
            {
                try
                {
                    file.WriteLine($"{DateText.ToRoundTrip(DateTime.UtcNow)} [{level}] {message}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a vanished folder must not take the game down with it.
                    CloseFile();
                }
            }
        }
        if (Environment.GetEnvironmentVariable("HOLLOWMERE_QUIET") == "1") return;
        Console.Error.WriteLine($"[{level}] {message}");
    }

    static void CloseFile()
    {
        var f = file;
        file = null;
        FilePath = null;
        if (f == null) return;
        try { f.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }
}
