using System.Text.Json;
using System.Text.Json.Serialization;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Services;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>Whether the player is inside the region where the privacy consent dialog is required.</summary>
public enum ConsentRegion
{
    NotYetKnown,
    Applies,
    DoesNotApply,
}

/// <summary>
/// The settings of the outside services: the ad-mediation service's key, ad unit and behaviour (how
/// often it fills, fails to load or fails to show, so that every path can be seen), its remote
/// variables, and the attribution service's tokens. They live in "services.json" in the data folder;
/// a missing file is written with placeholder values, a damaged one is left alone and the defaults
/// are used.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    /// <summary>Settings take a few kilobytes; anything far larger is not a settings file.</summary>
    public const long MaxFileBytes = 1 << 20;

    public AdMediationSettings adMediation { get; set; } = new();
    /// <summary>The remote variables the ad-mediation service delivers (all texts).</summary>
    public Dictionary<string, string> remoteVariables { get; set; } = new()
    {
        ["experiment_group"] = "",
        ["ABTest_System"] = "1",
    };
    public AttributionSettings attribution { get; set; } = new();
    public AnalyticsLogSettings analytics { get; set; } = new();
    /// <summary>The game's store page (an http or https address); the review question is asked only with one.</summary>
    public string storePage { get; set; } = "";

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the settings from the data folder (the defaults when no folder is installed).</summary>
    public static ServiceSettings Load()
    {
        if (!Services.IsInstalled) return new ServiceSettings();
        var storage = Services.Storage;
        if (!storage.Exists(FileName))
        {
            var defaults = new ServiceSettings();
            try { storage.WriteAllBytesAtomically(FileName, JsonSerializer.SerializeToUtf8Bytes(defaults, Json)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not write the service settings: " + e.Message);
            }
            return defaults;
        }
        try
        {
            long length = storage.Length(FileName);
            if (length > MaxFileBytes) throw new InvalidDataException($"the file is {length} bytes long, more than settings take");
            return Parse(storage.ReadAllBytes(FileName));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The service settings in {FileName} are unusable, the defaults are used: {e.Message}");
            return new ServiceSettings();
        }
    }

    /// <summary>Parses a settings file; rates outside 0..1 and negative times are brought into range.</summary>
    public static ServiceSettings Parse(ReadOnlySpan<byte> json)
    {
        var settings = JsonSerializer.Deserialize<ServiceSettings>(json, Json) ?? throw new InvalidDataException("The file holds no settings.");
        settings.adMediation ??= new AdMediationSettings();
        settings.remoteVariables ??= new Dictionary<string, string>();
        settings.attribution ??= new AttributionSettings();
        settings.attribution.eventTokens ??= new Dictionary<string, string>();
        settings.analytics ??= new AnalyticsLogSettings();
        settings.storePage ??= "";
        settings.adMediation.Normalise();
        if (settings.analytics.maxLogBytes < AnalyticsLogSettings.MinLogBytes) settings.analytics.maxLogBytes = AnalyticsLogSettings.MinLogBytes;
        return settings;
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Json);
}

public sealed class AdMediationSettings
{
    /// <summary>The publisher account's key; never logged.</summary>
    public string sdkKey { get; set; } = "PLACEHOLDER_AD_MEDIATION_SDK_KEY";
    /// <summary>The rewarded ad unit (16 lowercase hexadecimal digits in the publisher's account).</summary>
    public string rewardedAdUnitId { get; set; } = "0000000000000000";
    /// <summary>"applies", "does not apply" or "not yet known".</summary>
    public string consentRegion { get; set; } = "does not apply";
    public float initialiseSeconds { get; set; }
    public float loadSeconds { get; set; } = 1f;
    /// <summary>Share of loads that end with a video ready (the rest report "no fill").</summary>
    public double fillRate { get; set; } = 1;
    /// <summary>Share of loads that fail outright (network error).</summary>
    public double loadFailureRate { get; set; }
    /// <summary>Share of shows that fail to display.</summary>
    public double displayFailureRate { get; set; }
    public float videoSeconds { get; set; } = 6f;
    public string networkName { get; set; } = "House Ads";
    /// <summary>Seeds the service's own dice, so that a run with failures can be repeated.</summary>
    public int seed { get; set; } = 7;

    [JsonIgnore]
    public ConsentRegion Region => ParseRegion(consentRegion);

    public static ConsentRegion ParseRegion(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "applies" => ConsentRegion.Applies,
        "does not apply" or "does_not_apply" or "doesnotapply" => ConsentRegion.DoesNotApply,
        _ => ConsentRegion.NotYetKnown,
    };

    internal void Normalise()
    {
        sdkKey ??= "";
        rewardedAdUnitId ??= "";
        networkName ??= "";
        fillRate = Rate(fillRate);
        loadFailureRate = Rate(loadFailureRate);
        displayFailureRate = Rate(displayFailureRate);
        initialiseSeconds = Time(initialiseSeconds);
        loadSeconds = Time(loadSeconds);
        videoSeconds = Math.Max(1f, Time(videoSeconds));
    }

    static double Rate(double r) => double.IsNaN(r) ? 0 : Math.Clamp(r, 0, 1);
    static float Time(float t) => float.IsFinite(t) ? Math.Clamp(t, 0f, 600f) : 0f;
}

public sealed class AttributionSettings
{
    public string appToken { get; set; } = "placeholder0";
    /// <summary>
    /// Event tokens by the game's key for the event (see <see cref="AttributionHandler.TokenKeys"/>); the
    /// placeholders differ from each other so the events stay apart in the log.
    /// </summary>
    public Dictionary<string, string> eventTokens { get; set; } =
        AttributionHandler.TokenKeys.All.Select((key, i) => (key, token: "ph" + (i + 1).ToString("0000", System.Globalization.CultureInfo.InvariantCulture)))
            .ToDictionary(p => p.key, p => p.token);
}

public sealed class AnalyticsLogSettings
{
    public const long MinLogBytes = 4096;
    /// <summary>Past this size the event log is set aside as "analytics.jsonl.1" and a new one begun.</summary>
    public long maxLogBytes { get; set; } = 1024 * 1024;
}
