/*
 * Bundles the scene objects a station builder works with and lets it place camera viewpoints. The
 * required members must be set when the context is created and cannot be reassigned afterwards.
 * AddViewpoint creates a marker object under Root, aims it, and stores its transform in the
 * CameraMoves member that belongs to the requested position.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>What a station builder gets: the world, the game's components, the camera and the light.</summary>
public sealed class ForgeSceneContext
{
    public required World World { get; init; }
    public required GameCore Core { get; init; }
    public required Transform Root { get; init; }
    public required Camera Camera { get; init; }
    public required CamTransitionController CameraMoves { get; init; }
    public required Light Sun { get; init; }
    /// <summary>
    /// Read from Core on every access, so it follows whatever line Core holds at that moment.
    /// </summary>
    public GameStageHandler Line => Core.Line;

    /// <summary>A viewpoint marker named after its position, looking from <paramref name="position"/> at <paramref name="lookAt"/>.</summary>
    public Transform AddViewpoint(CamTransitionController.CamPosition which, Vector3 position, Vector3 lookAt)
    {
        // The enum name becomes part of the object's name, so Rock yields "View Rock".
        var marker = new GameObject("View " + which, Root, World).Transform;
        marker.Position = position;
        // The difference points from the marker to its target: position (0, 2, 5) and target (0,
        // 2, 0) give (0, 0, -5). The two points must differ, since a zero vector has no direction.
        marker.Rotation = Euler.LookRotation(lookAt - position, Vector3.UnitY);
        var c = CameraMoves;
        // Each case fills one slot, and a later call for the same position replaces the marker
        // held there. A new CamPosition value needs its own case here, or asking for it throws.
        switch (which)
        {
            case CamTransitionController.CamPosition.Rock: c.rockPos = marker; break;
            case CamTransitionController.CamPosition.Crucible: c.cruciblePos = marker; break;
            case CamTransitionController.CamPosition.Pouring: c.pourPos = marker; break;
            case CamTransitionController.CamPosition.Hammer: c.hammerPos = marker; break;
            case CamTransitionController.CamPosition.Etch: c.etchPos = marker; break;
            case CamTransitionController.CamPosition.Shine: c.shinePos = marker; break;
            case CamTransitionController.CamPosition.Cut: c.cutPos = marker; break;
            case CamTransitionController.CamPosition.ShowOff: c.showOffPos = marker; break;
            case CamTransitionController.CamPosition.Shop: c.shopPos = marker; break;
            case CamTransitionController.CamPosition.RockU: c.rockPos_u = marker; break;
            case CamTransitionController.CamPosition.CrucibleU: c.cruciblePos_u = marker; break;
            case CamTransitionController.CamPosition.PouringU: c.pourPos_u = marker; break;
            case CamTransitionController.CamPosition.HammerU: c.hammerPos_u = marker; break;
            case CamTransitionController.CamPosition.ShopU: c.shopPos_u = marker; break;
            case CamTransitionController.CamPosition.PickUpgrade: c.pickUpgradePos = marker; break;
            case CamTransitionController.CamPosition.MeltUpgrade: c.meltUpgradePos = marker; break;
            case CamTransitionController.CamPosition.CastingTableUpgrade: c.castingTableUpgradePos = marker; break;
            case CamTransitionController.CamPosition.HammerUpgrade: c.hammerUpgradePos = marker; break;
            case CamTransitionController.CamPosition.ShopUpgrade: c.shopUpgradePos = marker; break;
            // Catches Unknown and any other value without a slot, so a wrong request fails while
            // the scene is being built rather than leaving a marker that no camera slot refers to.
            default: throw new ArgumentOutOfRangeException(nameof(which), which, "Unknown is not a viewpoint.");
        }
        return marker;
    }
}
