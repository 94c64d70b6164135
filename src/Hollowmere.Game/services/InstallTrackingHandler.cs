namespace Hollowmere.Game;

/// <summary>The install-tracking hook. The tracking service receives nothing from the game.</summary>
public static class InstallTrackingHandler
{
    public static bool loginEventFired;

    public static void SendLoginEvent()
    {
        if (loginEventFired) return;
        loginEventFired = true;
    }

    public static void SendEvent(string name, Dictionary<string, string> parameters)
    {
        // Only the consent gate runs: no tracker is configured to receive the event.
        _ = (name, parameters);
        AnalyticsConsent.Allows();
    }

    public static void ResetStatics() => loginEventFired = false;
}
