namespace Hollowmere.Engine.Platform;

/// <summary>
/// The player's comfort settings, kept in the preference store (absent means off). The settings panel
/// writes them; what they change reads them when it acts, so a change holds at once and after a restart.
/// </summary>
public static class PlayerSettings
{
    public const string ToggleHoldKey = "ToggleHold", LargerTextKey = "LargerText", CalmMotionKey = "CalmMotion";
    /// <summary>How much larger the hint line, the dialogue and the panels' body text are with <see cref="LargerText"/>.</summary>
    public const float LargerTextScale = 1.25f;

    /// <summary>A click starts what a held press does and the next click ends it.</summary>
    public static bool ToggleHold
    {
        get => Get(ToggleHoldKey);
        set => Set(ToggleHoldKey, value);
    }

    public static bool LargerText
    {
        get => Get(LargerTextKey);
        set => Set(LargerTextKey, value);
    }

    /// <summary>No camera shake and no flashing.</summary>
    public static bool CalmMotion
    {
        get => Get(CalmMotionKey);
        set => Set(CalmMotionKey, value);
    }

    public static float TextScale => LargerText ? LargerTextScale : 1f;

    static bool Get(string key) => Services.Prefs.GetInt(key, 0) == 1;
    static void Set(string key, bool on) => Services.Prefs.SetInt(key, on ? 1 : 0);
}
