using Hollowmere.Game.Sound;

namespace Hollowmere.Game;

// What the interface hears of the rest of the game once a frame: which room the music is for, and a
// material found for the first time.
public partial class UIHandler
{
    int materialsHeard = -1;

    /// <summary>Runs a purchase of <paramref name="upgrade"/>, heard when it went through (not for want of coins).</summary>
    public static void Buying(Upgrade upgrade, Action buy)
    {
        long before = upgrade.level + upgrade.unlocked.Count;
        buy();
        if (upgrade.level + upgrade.unlocked.Count > before) GameSound.Play(Cue.UpgradeBought);
    }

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
