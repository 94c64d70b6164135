using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Services;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>The install-tracking hook. The tracking service receives nothing from the game.</summary>
public static class InstallTrackingHandler
{
    public static bool loginEventFired;

    static readonly List<string> raised = new();

    /// <summary>Names that passed the consent gate in this process (kept for the diagnostics, sent nowhere).</summary>
    public static IReadOnlyList<string> RaisedEvents => raised;

    /// <summary>Once a process: the consents are read and nothing is sent.</summary>
    public static void SendLoginEvent()
    {
        if (loginEventFired) return;
        _ = Services.Prefs.GetInt(AnalyticsConsent.RevokedKey, 0);
        _ = Services.Prefs.GetInt(AdsHandler.AdsConsentRevokedKey, 0);
        loginEventFired = true;
    }

    public static void SendEvent(string name, Dictionary<string, string> parameters)
    {
        // Only the consent gate runs: no tracker is wired to receive the event.
        _ = parameters;
        if (AnalyticsConsent.Allows()) raised.Add(name);
    }

    public static void ResetStatics()
    {
        loginEventFired = false;
        raised.Clear();
    }
}
