using System.Numerics;

namespace Hollowmere.Game;

// Arriving at the show-off stand: the finished sword turns there with its sparkles while the player
// decides where it goes.
public partial class GameStageHandler
{
    void ArriveAtShowOff()
    {
        if (hammerItem != null && hammerItemShowOffPos != null)
            hammerItem.Transform.SetPositionAndRotation(hammerItemShowOffPos.Position, hammerItemShowOffPos.Rotation);
        if (hammerItemSparkles != null)
        {
            hammerItemSparkles.GameObject.SetActive(true);
            hammerItemSparkles.Play();
        }
        shop?.SetActive(true);
        var ui = UIHandler.instance;
        if (currentItem != null) ui?.DisplayFinishedItemUI(currentItem);
        ui?.upgradeButton?.SetActive(false);
        ui?.exitInLineUpgradeButton?.SetActive(false);
        if (sun != null) sun.Transform.LocalEulerAngles = StationLayout.SunAngles;
        currentPhase = Phase.ShowOff;
    }
}
