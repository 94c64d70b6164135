using System.Runtime.CompilerServices;
using Hollowmere.Engine;
using Hollowmere.Game.Core;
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

namespace Hollowmere.Game.Scene;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>
/// What <see cref="ProcessState.Reset"/> puts back, in its order, registered once as the game's
/// assembly loads (before any scene or test can ask for a reset). A class that keeps process-wide
/// state adds its reset here.
/// </summary>
static class ProcessResets
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ProcessState.Register(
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
        Sound.GameSound.ResetStatics, Sound.ForgeSounds.ResetStatics);
}
