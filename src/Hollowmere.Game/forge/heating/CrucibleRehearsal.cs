/*
 * Skips the mining part of a round so that heating and pouring can be tried at once. Register
 * files a scene builder and an automatic player under one name. Build makes the normal forge scene
 * and adds a Stager, which waits for the line to leave its None phase and then, once, fills the
 * pot and switches the phase to Heating. From there the line runs by its own rules. The Pilot only
 * reads the line's state, answers with a touch, and finishes shortly after the anvil picture.
 */
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// Developer scene "crucible": the game's scene with the round put straight at the crucible, four
/// nuggets in the pot. With --autoplay its player holds the touch through heating and pouring and asks
/// for a picture of each.
/// </summary>
public static class CrucibleRehearsal
{
    public const string SceneName = "crucible";

    internal static void Register()
    {
        SceneCatalog.Register(SceneName, world => Build(world));
        AutoPilots.Register(SceneName, world => new Pilot());
    }

    public static ForgeSceneContext Build(World world)
    {
        var ctx = ForgeScene.Build(world);
        new GameObject("Crucible Rehearsal", ctx.Root, world).AddComponent<Stager>(s => s.ctx = ctx);
        return ctx;
    }

    /// <summary>Once the line has started its first round, swaps mining for a charged crucible.</summary>
    sealed class Stager : Component
    {
        public ForgeSceneContext? ctx;
        bool staged;

        protected override void Update()
        {
            var line = ctx?.Line;
            // Staging waits for the first phase to be set, because a round start resets the
            // stations and would undo it: the hammer item, for one, gets its blade set anew and is
            // hidden. The latch keeps later rounds as they are.
            if (staged || line == null || line.currentPhase == GameStageHandler.Phase.None) return;
            staged = true;
            Stage(line);
        }

        static void Stage(GameStageHandler line)
        {
            var materials = MaterialDatabase.instance?.forgeMaterials ?? Array.Empty<ForgeMaterial>();
            var item = new ForgedItem { name = "Sword", blade = GameStageHandler.currentBlade, hilt = GameStageHandler.currentHilt };
            var nuggetMesh = MeshBuilder.Faceted(MeshBuilder.Icosphere(0.5f, 0));
            for (int i = 0; i < 4; i++)
            {
                // Cycles through at most the first three materials: with three or more, the
                // nuggets get 0, 1, 2, 0. With no database or an empty one the material is null,
                // so the nugget stays white and adds nothing to the item.
                var material = materials.Length > 0 ? materials[i % Math.Min(materials.Length, 3)] : null;
                if (material != null) item.AddMaterials(material, 1);
                var go = new GameObject("Ore Nugget " + i) { Layer = Layers.Nuggets };
                go.Transform.Position = new Vector3(-0.3f + 0.2f * i, -0.6f + 0.1f * (i % 2), 0.25f * ((i % 3) - 1));
                go.Transform.LocalScale = new Vector3(BreakableRock.oreNuggetSize);
                // Each nugget needs its own material because the tint is set on it; the mesh is
                // shared.
                var look = SceneKit.Lit(Color.White, 0.7f, 0.3f, "Nugget");
                if (material != null) look.SetColor(ShaderProperties.MainTextureTint, material.color);
                var renderer = go.AddComponent<MeshRenderer>(r => { r.Mesh = nuggetMesh; r.Material = look; });
                go.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
                go.AddComponent<Rigidbody>();
                var nugget = go.AddComponent<OreNugget>(n => { n.mr = renderer; n.forgeMaterial = material; n.rockDestroyed = true; n.triggerEntered = true; });
                line.Mining.oreNuggets.Add(nugget);
            }
            line.currentItem = item;
            // Must follow the loop, since the colour is asked of the item once its materials are
            // in.
            var tint = item.GetEndColor();
            line.hammerItem?.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
            line.hammerItem?.SetColor(tint);
            foreach (var go in new[] { line.Heating.fluidSurface, line.Pouring.castLiquidObject })
                go?.GetComponent<MeshRenderer>()?.Material?.SetColor(ShaderProperties.MainTextureTint, tint);
            line.Mining.rockPlatform?.SetActive(false);
            line.Mining.rockPlatformSides?.SetActive(false);
            // The rim guard stands only for mining, where it stops fast nuggets.
            line.Heating.crucibleRimCollide?.SetActive(false);
            line.Heating.crucible?.SetActive(true);
            line.Heating.fireSystemObject?.SetActive(true);
            line.Heating.heatSpeed = line.Heating.defaultHeatSpeed;
            // Counts the upgrade choice as made; the hammering phase, for example, only offers its
            // upgrade menu while this is false.
            line.upgradedThisPhase = true;
            line.currentPhase = GameStageHandler.Phase.Heating;
            CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Crucible, 0.05f);
        }
    }

    /// <summary>Holds the touch in the middle of the screen and pictures heating, pouring and the lift-out.</summary>
    sealed class Pilot() : ScriptedPlayer(60 * 20)
    {
        int doneFrame = -1;

        protected override string OverBudget => $"the cast was not on the anvil after {FrameBudget} frames";

        protected override (bool held, Vector2 position) Touch()
        {
            var line = GameStageHandler.instance;
            if (line != null) Observe(line);
            // The "or" belongs to the pattern, so the null check covers both phases.
            bool held = line != null && line.currentPhase is GameStageHandler.Phase.Heating or GameStageHandler.Phase.Pouring;
            return (held, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f));
        }

        void Observe(GameStageHandler line)
        {
            // Touch calls this, so a picture is requested again on each call while its condition
            // holds.
            if (line.currentPhase == GameStageHandler.Phase.Heating && line.Heating.heat >= 0.8f)
                Picture("crucible", $"heat {line.Heating.heat:0.00}");
            else if (line.currentPhase == GameStageHandler.Phase.Pouring && line.Pouring.pourProgress >= 0.6f)
                Picture("pouring", $"pour {line.Pouring.pourProgress:0.00}");
            else if (line.currentPhase == GameStageHandler.Phase.Hammering && Picture("anvil", "the cast is on the anvil"))
                doneFrame = Frame;
            // Leaves a few frames after the anvil picture: with doneFrame at 100, Finish is first
            // called at frame 106.
            if (doneFrame >= 0 && Frame - doneFrame > 5) Finish();
        }
    }
}
