namespace Hollowmere.Game;

/// <summary>
/// The game's process-wide state (static flags and tables, the singletons' instances) and its one
/// reset, which every scene build and every test fixture calls so that nothing of a thrown-away
/// scene reaches the next. A class that keeps such state adds its reset to the table.
/// </summary>
public static class ProcessState
{
    static readonly Action[] Resets =
    {
        // A save still on its way to the disk belongs to the run that is ending.
        DataSerialization.WaitForWrites,
        Master.ResetStatics, () => Master.instance = null,
        MaterialDatabase.ResetStatics, () => MaterialDatabase.instance = null,
        () => UpgradeDB.instance = null,
        Shop.ResetStatics, () => Shop.instance = null,
        SwordRack.ResetStatics, ShopSwordInstance.ResetStatics,
        UIHandler.ResetStatics, () => UIHandler.instance = null,
        StretchPanelController.ResetStatics,
        GameStageHandler.ResetStatics, () => GameStageHandler.instance = null,
        () => MiningStation.DroppedNugget = null,
        StoryCore.ResetStatics,
        AdsHandler.ResetStatics, () => AdsHandler.instance = null,
        SocialEventsHandler.ResetStatics,
        AttributionHandler.ResetStatics,
        InstallTrackingHandler.ResetStatics,
        PublisherAnalyticsHandler.ResetStatics,
        AnalyticsLog.ResetStatics,
        Engine.Platform.UsageReporting.Reset,
        CamTransitionController.ResetStatics, () => CamTransitionController.instance = null,
        () => CastingTable.instance = null,
        FluidSurface.ResetStatics,
        EtchingTool.ResetStatics,
        () => OreNugget.SelfDestruct = false,
        () => BreakableRock.oreNuggetSize = BreakableRock.DefaultNuggetSize,
    };

    /// <summary>Puts every process-wide flag, table and instance of the game back to its first value.</summary>
    public static void Reset()
    {
        foreach (var reset in Resets) reset();
    }
}
