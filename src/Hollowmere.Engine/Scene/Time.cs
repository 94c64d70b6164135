namespace Hollowmere.Engine.Scene;

/// <summary>The current world's clock, for component code.</summary>
public static class Time
{
    static World W => World.Current ?? throw new InvalidOperationException("No world is current.");

    /// <summary>The frame's time, or the fixed step inside FixedUpdate and physics callbacks.</summary>
    public static float DeltaTime => W.InFixedStep ? W.FixedDeltaTime : W.DeltaTime;
    public static float FixedDeltaTime => W.FixedDeltaTime;
    public static float TimeSinceStart => (float)W.Time;
    public static double TimeAsDouble => W.Time;
    public static long FrameCount => W.FrameCount;
}
