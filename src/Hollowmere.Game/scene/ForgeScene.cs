using Hollowmere.Game.UI.Widgets;
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Mining;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Services;
using Hollowmere.Game.Shop;
using Hollowmere.Game.UI;

namespace Hollowmere.Game.Scene;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// Builds the game's scene: the game's components, the camera, the light, the workshop around the
/// line, every station, the shop room and the interface. The single entry for the headless and the
/// desktop host.
/// </summary>
public static partial class ForgeScene
{
    public const string SceneName = "game";

    /// <summary>Makes the scene known to hosts as "game".</summary>
    public static void Register() => SceneCatalog.Register(SceneName, world => Build(world));

    public static ForgeSceneContext Build(World world, GameCatalogue? catalogue = null)
    {
        // The pickaxe's first strike should not be the moment the physics code gets compiled.
        PhysicsWorld.WarmUp();
        world.MakeCurrent();
        var core = GameCoreScene.Build(world, catalogue);
        var root = new GameObject("Forge", null, world).Transform;

        var camObject = new GameObject("Main Camera", root, world) { Tag = Camera.MainCameraTag };
        var camera = camObject.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.Far = 120f; });
        camObject.AddComponent<AdjustFOVForResolution>();
        camObject.AddComponent<StationProgress>();
        var moves = camObject.AddComponent<CamTransitionController>();

        var sunObject = new GameObject("Sun", root, world);
        sunObject.Transform.LocalEulerAngles = StationLayout.SunAngles;
        var sun = sunObject.AddComponent<Light>(l =>
        {
            l.Intensity = 1.05f;
            l.Color = new Color(1f, 0.80f, 0.58f);
            l.Shadows = true;
            l.ShadowStrength = 0.7f;
        });
        core.Line.sun = sun;

        var ctx = new ForgeSceneContext
        {
            World = world, Core = core, Root = root, Camera = camera, CameraMoves = moves, Sun = sun,
            Line = core.Line, Master = core.Master, Shop = core.Shop, Rack = core.Rack,
        };
        BuildWorkshop(ctx);
        BuildStations(ctx);
        var hud = HudBuilder.Build(world, core.UI);
        HudBuilder.AddPriceTags(ctx.Shop, hud);
        UIHandler.BuildFinishedItemPanel(hud.Transform, core.UI);
        HudBuilder.BuildSkipCutButton(core.Line.Cutting.strawMat, hud);
        ConsentScreens.Build(world, core.UI, core.Ads);

        // The home screen is shown over the shop; the first move leaves from here.
        if (moves.shopPos != null) camObject.Transform.SetPositionAndRotation(moves.shopPos.Position, moves.shopPos.Rotation);
        // A first find, a customer's visit or a round's start sets a preference or logs an event in the middle
        // of play: no frame waits for the disk.
        Services.Prefs.WriteBehind = true;
        AnalyticsLog.WriteBehind = true;
        PhysicsWorld.Of(world).SyncNow();
        return ctx;
    }

    // Each station builds its own scene objects and keeps them. The order matters: the casting table
    // stands before the rocks as it always has, and the etching bench lays the sword as the anvil holds it.
    static void BuildStations(ForgeSceneContext ctx)
    {
        var line = ctx.Line;
        SwordModels.BuildLineSword(ctx);
        line.Pouring.Build(ctx);
        line.Mining.Build(ctx);
        line.Heating.Build(ctx);
        line.Hammering.Build(ctx);
        line.Etching.Build(ctx);
        line.Shining.Build(ctx);
        line.Cutting.Build(ctx);
        line.ShowOff.Build(ctx);
        ShopRoom.Build(ctx);
    }
}
