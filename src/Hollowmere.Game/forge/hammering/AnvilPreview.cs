using System.Numerics;
using System.Runtime.CompilerServices;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// Developer views of the anvil's work, for looking at one station without playing the round up to it:
/// "anvil" (the hot bent cast on the anvil, hammer in hand), "mould" (the casting table full of metal)
/// and "swords" (every blade and hilt side by side). Set the styles with HOLLOWMERE_BLADE / HOLLOWMERE_HILT.
/// </summary>
public static class AnvilPreview
{
#pragma warning disable CA2255 // the developer scenes are known to hosts as soon as the game is loaded
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        SceneCatalog.Register("anvil", world => Build(world, Station.Anvil));
        SceneCatalog.Register("mould", world => Build(world, Station.Mould));
        SceneCatalog.Register("swords", BuildGallery);
        AutoPilots.Register("anvil", _ => new Pilot());
    }

    enum Station { Anvil, Mould }

    static void Build(World world, Station station)
    {
        var ctx = ForgeScene.Build(world);
        new GameObject("Anvil Preview", ctx.Root, world).AddComponent<Starter>(s => { s.ctx = ctx; s.station = station; });
    }

    static int StyleFromEnvironment(string name, int count) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) ? Math.Clamp(v, 0, count - 1) : 0;

    /// <summary>Waits for the game to start its line, then lays the scene out as the station looks mid-play.</summary>
    sealed class Starter : Component
    {
        public ForgeSceneContext? ctx;
        internal Station station;

        protected override void Update()
        {
            var line = ctx?.Line;
            if (ctx == null || line == null || line.currentPhase == GameStageHandler.Phase.None || line.hammerItem == null) return;
            Enabled = false;
            GameStageHandler.UpdateCurrentBladeAndHilt(StyleFromEnvironment("HOLLOWMERE_BLADE", SwordShapes.BladeStyleCount),
                StyleFromEnvironment("HOLLOWMERE_HILT", SwordShapes.HiltStyleCount));
            var item = new ForgedItem { blade = GameStageHandler.currentBlade, hilt = GameStageHandler.currentHilt };
            item.AddMaterials(MaterialDatabase.instance!.forgeMaterials[0], 4);
            line.currentItem = item;
            var sword = line.hammerItem;
            line.curBladeLengthDiff = 0.2f * sword.GetBladeLengthDifference(GameStageHandler.currentBlade);
            CamTransitionController.CamPosition view;
            if (station == Station.Anvil)
            {
                line.castingTable?.SetActive(false);
                sword.GameObject.SetActive(true);
                sword.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
                sword.GetComponent<HammerItem>()!.Initialize();
                sword.SetColor(item.GetEndColor());
                var end = line.hammerItemEndPos!;
                sword.Transform.SetPositionAndRotation(end.Position - sword.Transform.Forward * line.curBladeLengthDiff, end.Rotation);
                line.anvil?.SetActive(true);
                line.currentPhase = GameStageHandler.Phase.Hammering;
                line.hammer!.Enabled = true;
                view = CamTransitionController.CamPosition.Hammer;
            }
            else
            {
                sword.GameObject.SetActive(false);
                line.castingTable?.SetActive(true);
                line.castLiquidObject?.SetActive(true);
                CastingTable.instance?.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
                if (line.castLiquidObject != null) line.castLiquidObject.Transform.LocalPosition = new Vector3(0, line.maxCastLiquidLevel, 0);
                line.crucible?.SetActive(false);
                line.currentPhase = GameStageHandler.Phase.Shop;
                view = CamTransitionController.CamPosition.Pouring;
            }
            var moves = ctx.CameraMoves;
            var target = moves.GetCamPosition(view);
            if (target == null) return;
            moves.Transform.SetPositionAndRotation(target.Position, target.Rotation);
            moves.currentPosition = view;
        }
    }

    /// <summary>
    /// Hammers the cast straight with the touch, as a player would: hold, then drag up and down the
    /// blade. Pictures the hammering under way, the straight sword, and its arrival at the etching place.
    /// </summary>
    sealed class Pilot : IAutoPilot
    {
        const int Budget = 60 * 40;
        const int FramesPerPass = 80;
        readonly List<string> journal = new();
        readonly Queue<string> shots = new();
        int frame, passFrame, straightFrame = -1, doneFrame = -1, lastStrikes;
        bool hammeringShot, straightShot, etchShot;

        public bool Finished { get; private set; }
        public string? Failure { get; private set; }
        public IReadOnlyList<string> Journal => journal;

        public (bool held, Vector2 position) NextTouch()
        {
            frame++;
            var line = GameStageHandler.instance;
            if (frame > Budget && !Finished)
            {
                Failure = $"the sword did not reach the etching place in {Budget} frames";
                Finished = true;
            }
            if (line?.hammer == null || line.hammerItem == null) return (false, Vector2.Zero);
            Observe(line);
            bool hammering = line.currentPhase == GameStageHandler.Phase.Hammering && !line.buildSuccess && !CamTransitionController.transitioning;
            if (!hammering) return (false, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
            // Up the blade and back, over and over.
            passFrame++;
            float u = (passFrame % (2 * FramesPerPass)) / (float)FramesPerPass;
            float along = u <= 1f ? u : 2f - u;
            var cam = Camera.Main;
            var sword = line.hammerItem.Transform.Position;
            float x = cam != null ? cam.WorldToScreenPoint(sword).X : Screen.Width * 0.5f;
            return (true, new Vector2(x, Screen.Height * (0.08f + 0.84f * along)));
        }

        void Observe(GameStageHandler line)
        {
            int strikes = line.hammer!.StrikesLanded;
            bool struckJustNow = strikes != lastStrikes;
            lastStrikes = strikes;
            if (!hammeringShot && strikes >= 8 && struckJustNow)
            {
                hammeringShot = true;
                float heat = line.hammerItem!.GetActiveBlade()?.GetComponent<MeshRenderer>()?.Material?.GetFloat(HammerItem.HeatProperty) ?? 0f;
                Shot("hammering", $"{strikes} strikes, bend left {heat:0.00}");
            }
            if (line.buildSuccess && straightFrame < 0) straightFrame = frame;
            if (!straightShot && straightFrame >= 0 && frame - straightFrame >= 20)
            {
                straightShot = true;
                Shot("straight", $"straight after {strikes} strikes");
            }
            if (!etchShot && line.currentPhase == GameStageHandler.Phase.Etching)
            {
                etchShot = true;
                doneFrame = frame;
                Shot("etch", "the sword is at the etching place");
            }
            if (doneFrame >= 0 && frame - doneFrame > 5) Finished = true;
        }

        void Shot(string name, string note)
        {
            shots.Enqueue(name);
            journal.Add($"frame {frame}: {name} ({note})");
        }

        public string? TakeShotRequest() => shots.Count > 0 ? shots.Dequeue() : null;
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
            m.SetColor(Sword.TintProperty, tints[i % tints.Length]);
            SceneKit.Solid("Blade " + i, root, SwordShapes.BladeMesh(i), m, new Vector3(i % 5 * 1.1f, 0, 0.2f - i / 5 * 2.9f));
        }
        for (int i = 0; i < SwordShapes.HiltStyleCount; i++)
        {
            var m = SwordShapes.HiltMaterial();
            m.SetColor(Sword.TintProperty, tints[i % tints.Length]);
            SceneKit.Solid("Hilt " + i, root, SwordShapes.HiltMesh(i), m, new Vector3(i % 4 * 1.4f, 0, -8.2f - i / 4 * 1.05f), localScale: new Vector3(1.3f));
        }
    }
}
