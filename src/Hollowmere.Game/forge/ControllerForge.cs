using Hollowmere.Game.Core;

namespace Hollowmere.Game.Forge;

/// <summary>The forging line as the game controller reaches it: whichever line the current scene has, if any.</summary>
public sealed class ControllerForge : IControllerForge
{
    public void RefreshHammer() => GameStageHandler.instance?.Hammering.hammer?.RefreshSpeedAndPower();
    public void RefreshPickaxe() => GameStageHandler.instance?.Mining.pickaxe?.RefreshSpeedAndPower();
    public int CurrentBlade => GameStageHandler.currentBlade;
    public int CurrentHilt => GameStageHandler.currentHilt;
    public int CurrentEtching => GameStageHandler.currentEtching;
    public void UpdateCurrentBladeAndHilt(int blade, int hilt) => GameStageHandler.UpdateCurrentBladeAndHilt(blade, hilt);
    public void UpdateCurrentEtchPattern(int pattern) => GameStageHandler.UpdateCurrentEtchPattern(pattern);
}
