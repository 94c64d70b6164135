using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// Each station of the line implements its part of the phase machine in its own folder
// (forge/mining, forge/heating, forge/hammering, …). The phase machine calls these hooks; they carry
// an access modifier, so a station that leaves one out does not compile.
public partial class GameStageHandler
{
    // Scene references and state that more than one station reads. Each station's own fields live
    // in its folder; the scene builder wires all of them.
    public GameObject? shop, homeScreenSword;
    public Sword? hammerItem;
    public Transform? hammerItemEndPos, hammerItemShowOffPos, etchItemPos;
    public ParticleSystem? hammerItemSparkles;
    public Light? sun;
    public float dimForEtch = 0.6f;
    public GameObject? anvil, castingTable, crucible, fluidSurface, castLiquidObject, fireSystemObject, barCatcher;
    public GameObject? rockPlatform, rockPlatformSides, crucibleRimCollide;
    public float minCastLiquidLevel, maxCastLiquidLevel;
    public List<OreNugget> oreNuggets = new();
    public float heat;
    public float heatSpeed = 1.1f;
    public float defaultHeatSpeed = 1f;
    /// <summary>0.2 × the chosen blade's extra length, set at round start: longer blades sit further back.</summary>
    public float curBladeLengthDiff;

    // Per-frame phase handlers.
    private partial void MiningPhase();
    private partial void HeatPhase();
    private partial void PourPhase();
    private partial void TableToAnvil();
    private partial void HammerPhase();
    private partial void HammerToEtch();
    private partial void EtchPhase();
    private partial void EtchToShine();
    private partial void ShinePhase();
    private partial void ShineToCut();
    private partial void CutPhase();
    private partial void CutToShowOff();

    // Round start (StartForge): each station puts its own state and scene objects back.
    private partial void ResetMiningForRound();
    private partial void ResetHeatingForRound();
    private partial void ResetHammeringForRound();
    private partial void ResetEtchingForRound();
    private partial void ResetShiningForRound();

    // The line starts (Initialize): stations remember what they need from the built scene.
    private partial void InitializeHeating();
    private partial void InitializeHammering();
}
