namespace Hollowmere.Engine.Platform;

/// <summary>
/// The player's sound settings, kept in the preference store. The settings panel writes them and the
/// mixer reads them every frame, so a change is heard at once.
/// </summary>
public static class SoundSettings
{
    public const string SfxOffKey = "SFXOff", MusicOffKey = "MusicOff";
    public const string SfxVolumeKey = "SFXVolume", MusicVolumeKey = "MusicVolume";
    /// <summary>Volumes are kept in percent so the store's integers hold them exactly.</summary>
    public const int DefaultSfxPercent = 100, DefaultMusicPercent = 70;

    public static bool SfxOn
    {
        get => Services.Prefs.GetInt(SfxOffKey, 0) == 0;
        set => Services.Prefs.SetInt(SfxOffKey, value ? 0 : 1);
    }

    public static bool MusicOn
    {
        get => Services.Prefs.GetInt(MusicOffKey, 0) == 0;
        set => Services.Prefs.SetInt(MusicOffKey, value ? 0 : 1);
    }

    /// <summary>0 to 1.</summary>
    public static float SfxVolume
    {
        get => Percent(SfxVolumeKey, DefaultSfxPercent);
        set => Services.Prefs.SetInt(SfxVolumeKey, ToPercent(value));
    }

    /// <summary>0 to 1.</summary>
    public static float MusicVolume
    {
        get => Percent(MusicVolumeKey, DefaultMusicPercent);
        set => Services.Prefs.SetInt(MusicVolumeKey, ToPercent(value));
    }

    static float Percent(string key, int def) => Math.Clamp(Services.Prefs.GetInt(key, def), 0, 100) / 100f;

    static int ToPercent(float value) => float.IsNaN(value) ? 0 : (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f);
}
