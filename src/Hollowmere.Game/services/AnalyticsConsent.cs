using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Services;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>The analytics consent gate shared by every event sender.</summary>
public static class AnalyticsConsent
{
    public const string RevokedKey = "GDPRAnalyticsConsentRevoked";
    public const string OptedOutWarning = "Will not send event - user has opted out";

    public static bool Revoked => Services.Prefs.GetInt(RevokedKey, 0) == 1;

    /// <summary>True when the event may go out; otherwise logs the opt-out warning.</summary>
    public static bool Allows()
    {
        if (!Revoked) return true;
        Log.Warning(OptedOutWarning);
        return false;
    }
}
