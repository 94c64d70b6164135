namespace Hollowmere.Game;

// Each station of the line implements its part of the phase machine in its own folder
// (forge/mining, forge/heating, forge/hammering, …). The phase machine calls these hooks;
// a hook a station does not implement compiles to nothing.
public partial class GameStageHandler
{
    // Per-frame phase handlers.
    partial void MiningPhase();
    partial void HeatPhase();
    partial void PourPhase();
    partial void TableToAnvil();
    partial void HammerPhase();
    partial void HammerToEtch();

    // Round start (StartForge): each station puts its own state and scene objects back.
    partial void ResetMiningForRound();
    partial void ResetHeatingForRound();
    partial void ResetHammeringForRound();

    // The line starts (Initialize): stations remember what they need from the built scene.
    partial void InitializeMining();
    partial void InitializeHeating();
    partial void InitializeHammering();
}
