namespace Hollowmere.Engine.Platform;

public enum HapticKind
{
    Light,
    Medium,
    Heavy,
    Success,
    Failure,
}

/// <summary>
/// Vibration feedback. The desktop turns <see cref="Played"/> into a short camera shake; the game
/// checks its own vibration switch before calling.
/// </summary>
public static class Haptics
{
    // Enough for any test to look back over a scene; a long session does not grow it.
    const int MaxRecorded = 256;
    static readonly List<HapticKind> recorded = new();

    [field: ProcessWide("the host's vibration motor listens here")]
    public static event Action<HapticKind>? Played;

    /// <summary>The most recent kinds played, oldest first.</summary>
    public static IReadOnlyList<HapticKind> Recorded => recorded.ToArray();

    public static void Clear() => recorded.Clear();

    public static void Light() => Play(HapticKind.Light);
    public static void Medium() => Play(HapticKind.Medium);
    public static void Heavy() => Play(HapticKind.Heavy);
    public static void Success() => Play(HapticKind.Success);
    public static void Failure() => Play(HapticKind.Failure);

    public static void Play(HapticKind kind)
    {
        if (recorded.Count >= MaxRecorded) recorded.RemoveAt(0);
        recorded.Add(kind);
        try
        {
            Played?.Invoke(kind);
        }
        catch (Exception e)
        {
            // Feedback is decoration: a faulty listener must not break the move that triggered it.
            Log.Warning($"Haptics listener failed: {e.Message}");
        }
    }
}
