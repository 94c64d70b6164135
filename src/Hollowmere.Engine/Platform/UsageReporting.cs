namespace Hollowmere.Engine.Platform;

/// <summary>
/// The engine's own usage reporting: usage analytics, device statistics and performance reports, all
/// written to the game's log. Each is off until the player's analytics consent switches it on.
/// </summary>
public static class UsageReporting
{
    public static bool UsageAnalytics { get; private set; }
    public static bool DeviceStatistics { get; private set; }
    public static bool PerformanceReporting { get; private set; }

    public static void SetAll(bool enabled) => UsageAnalytics = DeviceStatistics = PerformanceReporting = enabled;

    public static void Usage(string message)
    {
        if (UsageAnalytics) Log.Info("usage: " + message);
    }

    public static void Device(string message)
    {
        if (DeviceStatistics) Log.Info("device: " + message);
    }

    public static void Performance(string message)
    {
        if (PerformanceReporting) Log.Info("performance: " + message);
    }

    public static void Reset() => SetAll(false);
}
