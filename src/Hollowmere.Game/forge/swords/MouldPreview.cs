using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.UI;

namespace Hollowmere.Game.Forge.Swords;

/// <summary>
/// Developer views of the mould's work: "mould" (the casting table full of metal) and "swords" (every
/// blade and hilt side by side). Set the styles with HOLLOWMERE_BLADE / HOLLOWMERE_HILT.
/// </summary>
public static class MouldPreview
{
    internal static void Register()
    {
        SceneCatalog.Register("mould", Build);
        SceneCatalog.Register("swords", BuildGallery);
    }

    static void Build(World world)
    {
        var ctx = ForgeScene.Build(world);
        new GameObject("Mould Preview", ctx.Root, world).AddComponent<Starter>(s => s.ctx = ctx);
    }

    static int StyleFromEnvironment(string name, int count) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) ? Math.Clamp(v, 0, count - 1) : 0;

    /// <summary>Chooses the blade and hilt the environment names and makes the round's item of the first material.</summary>
    internal static ForgedItem StageChosenSword(GameStageHandler line)
    {
        GameStageHandler.UpdateCurrentBladeAndHilt(StyleFromEnvironment("HOLLOWMERE_BLADE", SwordShapes.BladeStyleCount),
            StyleFromEnvironment("HOLLOWMERE_HILT", SwordShapes.HiltStyleCount));
        var item = new ForgedItem { blade = GameStageHandler.currentBlade, hilt = GameStageHandler.currentHilt };
        item.AddMaterials(MaterialDatabase.instance!.forgeMaterials[0], 4);
        line.currentItem = item;
        if (line.hammerItem != null) line.curBladeLengthDiff = 0.2f * line.hammerItem.GetBladeLengthDifference(GameStageHandler.currentBlade);
        return item;
    }

    internal static void PutCameraAt(ForgeSceneContext ctx, CamTransitionController.CamPosition view)
    {
        var moves = ctx.CameraMoves;
        var target = moves.GetCamPosition(view);
        if (target == null) return;
        moves.Transform.SetPositionAndRotation(target.Position, target.Rotation);
        moves.currentPosition = view;
    }

    /// <summary>
    /// Waits for the game to start its line and its camera to settle, then chooses the sword (<see cref="StageChosenSword"/>) and
    /// lays the scene out as the station looks mid-play.
    /// </summary>
    internal abstract class Stager : Component
    {
        public ForgeSceneContext? ctx;

        protected override void Update()
        {
            var line = ctx?.Line;
            // The first round opens with a camera move to the rocks; staging before it ends would be
            // undone by its last frame, leaving the view on the mining table.
            if (ctx == null || line?.hammerItem == null || line.currentPhase == GameStageHandler.Phase.None
                || CamTransitionController.transitioning) return;
            Enabled = false;
            Stage(ctx, line, line.hammerItem, StageChosenSword(line));
        }

        protected abstract void Stage(ForgeSceneContext ctx, GameStageHandler line, Sword sword, ForgedItem item);
    }

    /// <summary>Fills the mould with the chosen sword's metal.</summary>
    sealed class Starter : Stager
    {
        protected override void Stage(ForgeSceneContext ctx, GameStageHandler line, Sword sword, ForgedItem item)
        {
            sword.GameObject.SetActive(false);
            line.Pouring.castingTable?.SetActive(true);
            line.Pouring.castLiquidObject?.SetActive(true);
            CastingTable.instance?.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
            if (line.Pouring.castLiquidObject != null) line.Pouring.castLiquidObject.Transform.LocalPosition = new Vector3(0, line.Pouring.maxCastLiquidLevel, 0);
            line.Heating.crucible?.SetActive(false);
            line.Mining.pickaxe?.GameObject.SetActive(false);
            UIHandler.instance?.UpdateRoundEndText(""); // the mining prompt does not belong here
            line.currentPhase = GameStageHandler.Phase.Shop;
            PutCameraAt(ctx, CamTransitionController.CamPosition.Pouring);
        }
    }

    /// <summary>Every blade (left to right, 0 first) and below them every hilt, lit and tinted.</summary>
    static void BuildGallery(World world)
    {
        world.MakeCurrent();
        var root = new GameObject("Gallery", null, world).Transform;
        var cam = new GameObject("Main Camera", root, world) { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => c.FieldOfView = 50f);
        cam.Transform.Position = new Vector3(2.2f, 15.5f, -4.6f);
        cam.Transform.LookAt(new Vector3(2.2f, 0, -4.6f), Vector3.UnitZ);
        var sun = new GameObject("Sun", root, world);
        sun.Transform.LocalEulerAngles = new Vector3(60f, -30f, 0f);
        sun.AddComponent<Light>();
        var tints = new[] { new Color(0.85f, 0.86f, 0.9f), new Color(0.95f, 0.62f, 0.38f), new Color(1f, 0.84f, 0.4f), new Color(0.55f, 0.8f, 0.95f) };
        for (int i = 0; i < SwordShapes.BladeStyleCount; i++)
        {
            var m = SwordShapes.BladeMaterial(SwordShapes.BladeMesh(i));
            m.SetColor(ShaderProperties.MainTextureTint, tints[i % tints.Length]);
            SceneKit.Solid("Blade " + i, root, SwordShapes.BladeMesh(i), m, new Vector3(i % 5 * 1.1f, 0, 0.2f - i / 5 * 2.9f));
        }
        for (int i = 0; i < SwordShapes.HiltStyleCount; i++)
        {
            var m = SwordShapes.HiltMaterial();
            m.SetColor(ShaderProperties.MainTextureTint, tints[i % tints.Length]);
            SceneKit.Solid("Hilt " + i, root, SwordShapes.HiltMesh(i), m, new Vector3(i % 4 * 1.4f, 0, -8.2f - i / 4 * 1.05f), localScale: new Vector3(1.3f));
        }
    }
}
