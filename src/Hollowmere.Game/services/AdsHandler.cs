using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// The rewarded-video placements. No ad-mediation SDK is linked into this build, so no video is
/// ever ready and none is shown.
/// </summary>
public class AdsHandler : Component
{
    public static AdsHandler? instance;
    public static string ExperimentGroupVar = "";
    public static bool UsePGE;

    public bool displayingRewarded;
    public bool initRequested;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    public void Init() => initRequested = true;

    public bool RewardedAdIsReady() => false;

    /// <summary>Shows a rewarded video when one is ready; with no SDK none ever is.</summary>
    public void ShowRewardedAd() { }

    public static void ResetStatics()
    {
        ExperimentGroupVar = "";
        UsePGE = false;
    }
}
