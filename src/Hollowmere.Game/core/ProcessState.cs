using Hollowmere.Game;
using Hollowmere.Engine;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Etching;
using Hollowmere.Game.Forge.Heating;
using Hollowmere.Game.Forge.Mining;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Save;
using Hollowmere.Game.Services;
using Hollowmere.Game.Shop;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.Core;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>
/// The game's process-wide state (static flags and tables, the singletons' instances) and its one
/// reset, which every scene build and every test fixture calls so that nothing of a thrown-away
/// scene reaches the next. A class that keeps such state adds its reset to the table.
/// </summary>
public static class ProcessState
{
    [ProcessWide("the reset table itself")]
    static readonly Action[] Resets =
    {
        // A save still on its way to the disk belongs to the run that is ending.
        DataSerialization.WaitForWrites,
        Master.ResetStatics, () => Master.instance = null,
        SaveBatch.ResetStatics,
        MaterialDatabase.ResetStatics, () => MaterialDatabase.instance = null,
        () => UpgradeDB.instance = null,
        Shop.ResetStatics, () => Shop.instance = null,
        ShopDevScene.ResetStatics,
        SwordRack.ResetStatics, ShopSwordInstance.ResetStatics,
        UIHandler.ResetStatics, () => UIHandler.instance = null,
        StretchPanelController.ResetStatics,
        GameStageHandler.ResetStatics, () => GameStageHandler.instance = null,
        MiningStation.ClearHandOver,
        StoryCore.ResetStatics,
        AdsHandler.ResetStatics, () => AdsHandler.instance = null,
        SocialEventsHandler.ResetStatics,
        AttributionHandler.ResetStatics,
        InstallTrackingHandler.ResetStatics,
        PublisherAnalyticsHandler.ResetStatics,
        AnalyticsLog.ResetStatics,
        Engine.Platform.UsageReporting.Reset,
        // A vibration asked for by the last scene is no record of this one's.
        Engine.Platform.Haptics.Clear,
        CamTransitionController.ResetStatics, () => CamTransitionController.instance = null,
        () => CastingTable.instance = null,
        FluidSurface.ResetStatics,
        EtchingTool.ResetStatics,
        () => OreNugget.SelfDestruct = false,
        () => BreakableRock.oreNuggetSize = BreakableRock.DefaultNuggetSize,
        Sound.GameSound.ResetStatics, Sound.ForgeSounds.ResetStatics,
    };

    /// <summary>Puts every process-wide flag, table and instance of the game back to its first value.</summary>
    public static void Reset()
    {
        foreach (var reset in Resets) reset();
    }
}
