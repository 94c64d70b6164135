namespace Hollowmere.Engine.Platform;

/// <summary>The game's log. Warnings are kept in memory so tests can read them.</summary>
public static class Log
{
    static readonly List<string> warnings = new();
    static readonly object gate = new();

    public static IReadOnlyList<string> Warnings { get { lock (gate) return warnings.ToArray(); } }

    public static void Info(string message) => Write("info", message);

    public static void Warning(string message)
    {
        lock (gate) warnings.Add(message);
        Write("warning", message);
    }

    public static void Error(string message)
    {
        lock (gate) warnings.Add(message);
        Write("error", message);
    }

    public static void ClearWarnings() { lock (gate) warnings.Clear(); }

    static void Write(string level, string message)
    {
        if (Environment.GetEnvironmentVariable("HOLLOWMERE_QUIET") == "1") return;
        Console.Error.WriteLine($"[{level}] {message}");
    }
}
