using Hollowmere.Game.Forge;
using Hollowmere.Game.Sound;

namespace Hollowmere.Game.UI;

// What the interface hears of the rest of the game once a frame: which room the music is for, and a
// material found for the first time.
public partial class UIHandler
{
    int materialsHeard = -1;

    void FollowSound()
    {
        ForgeSounds.EndFrame();
        var phase = GameStageHandler.instance?.currentPhase;
        var arrangement = phase == GameStageHandler.Phase.Shop ? Arrangement.Shop : Arrangement.Forge;
        if (GameSound.CurrentArrangement != arrangement) GameSound.Music(arrangement);

        int found = NewMaterials.Count;
        if (materialsHeard >= 0 && found > materialsHeard) GameSound.Sting(Cue.MaterialDiscovered);
        materialsHeard = found;
    }
}
