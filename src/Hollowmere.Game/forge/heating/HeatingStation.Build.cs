using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Viewpoints;
using static Hollowmere.Game.Core.SceneKit;

namespace Hollowmere.Game.Forge.Heating;

// The crucible on its stand over the hearth fire, the molten pool, the pouring stream and the
// viewpoints of the heating and pouring stations.
public sealed partial class HeatingStation
{
    public override void Build(HallContext ctx) => CrucibleBuilder.Build(this, ctx);

    /// <summary>
    /// The crucible's builder, kept apart so its helpers don't meet the station's own. The crucible
    /// serves the pouring station too: its stream hangs from the spout.
    /// </summary>
    internal static class CrucibleBuilder
    {
        /// <summary>
        /// World heights of the pool when the first metal melts and when all of it is molten. The range is
        /// kept small enough that the pool sinks no faster than the tipping lip, so the pour runs unbroken.
        /// </summary>
        public const float MinFluidLevel = -0.5f, MaxFluidLevel = -0.08f;
        /// <summary>Inner wall colliders around the cup.</summary>
        public const int CrucibleWallCount = 16;
        /// <summary>The spout's notch: the wall on the pouring side stops this much below the rim.</summary>
        public const float SpoutNotchDepth = 0.08f;
        const float HearthTopY = -1.96f;
        const float PostX = 1.2f;

        static readonly Color Clay = Color.FromHex("#6E4B3A");
        static readonly Color ClayDark = Color.FromHex("#4A3128");
        static readonly Color Iron = Color.FromHex("#34373D");
        static readonly Color IronLight = Color.FromHex("#4C5058");
        static readonly Color Wood = Color.FromHex("#6B4426");
        static readonly Color Stone = Color.FromHex("#646C76");
        static readonly Color Ember = new(1f, 0.42f, 0.1f);

        public static void Build(HeatingStation heating, HallContext ctx)
        {
            var pouring = ctx.Line.Pouring;
            var station = new GameObject("Crucible Station", ctx.Root, ctx.World).Transform;
            station.Position = StationLayout.Crucible;

            var crucible = BuildCrucible(station, out var rimCollide, out var spoutLip);
            heating.crucible = crucible;
            heating.crucibleRimCollide = rimCollide;

            BuildStand(station);
            var fire = BuildFire(station, heating.fireParticles);
            heating.fireSystemObject = fire;

            heating.fluidSurface = BuildPool(station);
            // The rim rays meet the side walls and, once the pot is well tipped, its bottom.
            var pool = heating.fluidSurface.GetComponent<FluidSurface>()!;
            pool.walls.AddRange(crucible.Transform.Find("Crucible Walls")!.GameObject.GetComponentsInChildren<BoxCollider>(true));
            pool.walls.Add(crucible.Transform.Find("Crucible Bottom")!.GameObject.GetComponent<BoxCollider>()!);
            heating.minFluidLevel = MinFluidLevel;
            heating.maxFluidLevel = MaxFluidLevel;

            var stream = BuildStream(crucible.Transform, spoutLip, out var streamParticles);
            pouring.moltenMetalStream = stream;
            pouring.moltenMetalSystem = streamParticles;

            heating.barCatcher = BuildBarCatcher(station);
            heating.steelBarTemplate = SteelBarTemplate();

            // Heating looks down into the cup with the fire below; pouring looks from the side so the stream
            // falls into the mould below the lip. The upgrade views look the same way from further up, so the
            // station sits high on the screen above the upgrade panel; all stay inside the hall's back wall.
            ctx.AddViewpoint(CamTransitionController.CamPosition.Crucible, new Vector3(0.3f, 3.1f, 4.3f), new Vector3(0f, -0.28f, 0f));
            ctx.AddViewpoint(CamTransitionController.CamPosition.CrucibleU, new Vector3(0.3f, 3.9f, 4.5f), new Vector3(0f, -1.5f, 0f));
            // Pouring frames the lip, the stream and the whole mould below it.
            ctx.AddViewpoint(CamTransitionController.CamPosition.Pouring, new Vector3(2.4f, 3.75f, -6.2f), new Vector3(-0.2f, -1.35f, -1.55f));
            ctx.AddViewpoint(CamTransitionController.CamPosition.PouringU, new Vector3(4.4f, 2.3f, -4.7f), new Vector3(0.1f, -1.5f, -0.8f));
            ctx.AddViewpoint(CamTransitionController.CamPosition.MeltUpgrade, StationLayout.Crucible + new Vector3(0f, 2.2f, -4.8f), StationLayout.Crucible);
        }

        // ---- the crucible ------------------------------------------------------------------------------

        static GameObject BuildCrucible(Transform station, out GameObject rimCollide, out Transform spoutLip)
        {
            var crucible = new GameObject("Crucible", station) { Layer = Layers.Crucible };
            crucible.Transform.LocalPosition = Vector3.Zero;
            var body = Solid("Crucible Body", crucible.Transform, CrucibleBodyMesh(), Lit(Color.White, 0.3f, 0.15f, "Crucible"), Vector3.Zero);
            var rim = Solid("Crucible Rim", crucible.Transform, CrucibleRimMesh(), Lit(Color.FromHex("#5A3A2C"), 0.5f, 0f, "Crucible Rim"),
                Vector3.Zero, castShadows: false);
            rim.GetComponent<MeshRenderer>()!.Material!.SetColor(ShaderProperties.EmissionColor, Ember * 0.25f);
            crucible.AddComponent<CrucibleGlow>(g =>
            {
                g.body = body.GetComponent<MeshRenderer>()!.Material;
                g.rim = rim.GetComponent<MeshRenderer>()!.Material;
            });

            // Inner walls: tangent boxes whose inner faces lie on the cup's inner radius, overlapping at the
            // corners so no rim ray slips between two of them.
            float inner = StationLayout.CrucibleInnerRadius, outer = StationLayout.CrucibleOuterRadius;
            float thickness = outer - inner;
            float width = 2f * outer * MathF.Tan(MathF.PI / CrucibleWallCount) + 0.02f;
            float bottom = StationLayout.CrucibleBottomY, top = StationLayout.CrucibleRimY;
            var walls = new GameObject("Crucible Walls", crucible.Transform) { Layer = Layers.Crucible };
            for (int i = 0; i < CrucibleWallCount; i++)
            {
                float a = i * MathF.Tau / CrucibleWallCount;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                // The wall facing −z is the spout: it stops a little lower so the metal leaves there first.
                bool spout = Vector3.Dot(dir, -Vector3.UnitZ) > 0.99f;
                float wallTop = spout ? top - SpoutNotchDepth : top;
                var wall = new GameObject("Wall " + i, walls.Transform) { Layer = Layers.Crucible };
                wall.Transform.LocalPosition = dir * (inner + thickness / 2f) + new Vector3(0f, (bottom + wallTop) / 2f, 0f);
                wall.Transform.LocalRotation = Euler.LookRotation(dir, Vector3.UnitY);
                AddBox(wall, new Vector3(width, wallTop - bottom, thickness));
            }
            var floor = new GameObject("Crucible Bottom", crucible.Transform) { Layer = Layers.Crucible };
            floor.Transform.LocalPosition = new Vector3(0f, bottom - 0.08f, 0f);
            AddBox(floor, new Vector3(2f * outer, 0.16f, 2f * outer));

            var opening = new GameObject(StationLayout.CrucibleTriggerName, crucible.Transform) { Layer = Layers.Crucible };
            opening.Transform.LocalPosition = new Vector3(0f, top - 0.28f, 0f);
            // A square just inside the round opening, so a nugget counts once it is over the cup, not on the lip.
            float side = inner * MathF.Sqrt(2f) * 0.9f;
            AddBox(opening, new Vector3(side, 0.22f, side), trigger: true);

            rimCollide = BuildRimGuard(crucible.Transform);

            spoutLip = new GameObject("Spout Lip", crucible.Transform).Transform;
            spoutLip.LocalPosition = new Vector3(0f, 0.2f, -1.08f);
            return crucible;
        }

        /// <summary>
        /// The clay pot: a lathe body with a rolled rim, iron bands, trunnion pins on the tilt axis, a pouring
        /// spout on −z and a tipping lever on +x. One mesh, coloured per vertex.
        /// </summary>
        static Mesh CrucibleBodyMesh()
        {
            var b = new MeshBuilder();
            float inner = StationLayout.CrucibleInnerRadius;
            var profile = new[]
            {
                new Vector2(0f, -1.06f), new Vector2(0.6f, -1.06f), new Vector2(0.78f, -1.02f), new Vector2(0.87f, -0.9f),
                new Vector2(0.91f, -0.66f), new Vector2(0.92f, -0.3f), new Vector2(0.91f, 0.08f), new Vector2(0.9f, 0.2f),
                new Vector2(0.97f, 0.22f), new Vector2(0.98f, 0.28f), new Vector2(0.93f, 0.32f), new Vector2(0.8f, 0.32f),
                new Vector2(inner, 0.28f), new Vector2(inner, -0.78f), new Vector2(inner - 0.08f, -0.88f), new Vector2(0.52f, -0.9f),
                new Vector2(0f, -0.9f),
            };
            b.Append(MeshBuilder.Lathe(profile, 28, "Pot"), Matrix4x4.Identity, Clay);
            // The inside is scorched darker than the outside.
            b.Append(MeshBuilder.Lathe(new[] { new Vector2(inner - 0.005f, 0.2f), new Vector2(inner - 0.005f, -0.78f),
                new Vector2(inner - 0.085f, -0.885f), new Vector2(0.5f, -0.895f), new Vector2(0f, -0.895f) }, 28, "Scorch"),
                Matrix4x4.Identity, ClayDark);

            var rivet = MeshBuilder.Icosphere(0.022f, 0);
            foreach (float y in new[] { -0.62f, -0.02f })
            {
                b.Append(MeshBuilder.Lathe(new[] { new Vector2(0.925f, y - 0.07f), new Vector2(0.955f, y - 0.05f), new Vector2(0.955f, y + 0.05f),
                    new Vector2(0.925f, y + 0.07f) }, 28, "Band"), Matrix4x4.Identity, Iron);
                for (int i = 0; i < 14; i++)
                {
                    float a = (i + 0.5f) * MathF.Tau / 14f;
                    b.Append(rivet, Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.96f, y, MathF.Sin(a) * 0.96f), IronLight);
                }
            }

            // Trunnions: the pins the pot turns on, with a collar each.
            var along = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            foreach (float side in new[] { -1f, 1f })
            {
                b.Append(MeshBuilder.Cylinder(0.075f, 0.3f, 12), new Vector3(side * 1.06f, 0f, 0f), along, Vector3.One, IronLight);
                b.Append(MeshBuilder.Cylinder(0.13f, 0.06f, 12), new Vector3(side * 0.96f, 0f, 0f), along, Vector3.One, Iron);
            }

            // The lever on the +x side, angled back, with a wooden grip.
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 35f * Euler.Deg2Rad);
            Vector3 leverDir = Vector3.Transform(Vector3.UnitY, lean);
            b.Append(MeshBuilder.Box(new Vector3(0.07f, 0.85f, 0.07f)), new Vector3(1.16f, 0f, 0f) + leverDir * 0.42f, lean, Vector3.One, Iron);
            b.Append(MeshBuilder.Cylinder(0.055f, 0.34f, 10), new Vector3(1.3f, 0f, 0f) + leverDir * 0.82f, along, Vector3.One, Wood);

            // The spout: a shallow U-shaped channel leaving the rim on −z, dipping slightly outwards.
            var channel = MeshBuilder.Extrude(new[]
            {
                new Vector2(-0.23f, 0.07f), new Vector2(-0.2f, -0.04f), new Vector2(0f, -0.07f), new Vector2(0.2f, -0.04f), new Vector2(0.23f, 0.07f),
                new Vector2(0.17f, 0.07f), new Vector2(0.14f, 0f), new Vector2(0f, -0.025f), new Vector2(-0.14f, 0f), new Vector2(-0.17f, 0.07f),
            }, 0.4f, "Spout");
            var dip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * Euler.Deg2Rad);
            b.Append(channel, new Vector3(0f, 0.27f, -0.98f), dip, Vector3.One, Clay);
            return b.ToMesh("Crucible");
        }

        /// <summary>The crust of metal on the lip that glows with the heat.</summary>
        static Mesh CrucibleRimMesh() => MeshBuilder.Lathe(new[]
        {
            new Vector2(StationLayout.CrucibleInnerRadius - 0.01f, 0.27f), new Vector2(0.78f, 0.325f), new Vector2(0.88f, 0.335f), new Vector2(0.94f, 0.322f),
        }, 28, "Crucible Rim");

        /// <summary>
        /// A curved iron guard on the far half of the rim: nuggets that roll off the rocks too fast hit it and
        /// drop into the pot. It only stands while mining.
        /// </summary>
        static GameObject BuildRimGuard(Transform crucible)
        {
            var guard = new GameObject("Crucible Rim Guard", crucible) { Layer = Layers.Crucible };
            const int pieces = 9;
            const float radius = 0.9f, height = 0.42f;
            var mesh = new MeshBuilder();
            for (int i = 0; i < pieces; i++)
            {
                // From −z round the +x side to +z: the side away from the rocks.
                float a = -MathF.PI / 2f + i * MathF.PI / (pieces - 1);
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var piece = new GameObject("Guard " + i, guard.Transform) { Layer = Layers.Crucible };
                piece.Transform.LocalPosition = dir * radius + new Vector3(0f, StationLayout.CrucibleRimY + height / 2f, 0f);
                piece.Transform.LocalRotation = Euler.LookRotation(dir, Vector3.UnitY);
                var size = new Vector3(2f * radius * MathF.Tan(MathF.PI / (2f * (pieces - 1))) + 0.03f, height, 0.05f);
                AddBox(piece, size);
                mesh.Append(MeshBuilder.Box(size), piece.Transform.LocalPosition, piece.Transform.LocalRotation, Vector3.One, Iron);
                mesh.Append(MeshBuilder.Box(new Vector3(0.05f, height + 0.05f, 0.07f)), piece.Transform.LocalPosition, piece.Transform.LocalRotation,
                    Vector3.One, IronLight);
            }
            var plate = Solid("Guard Plate", guard.Transform, mesh.ToMesh("Rim Guard"), Lit(Color.White, 0.35f, 0.5f, "Guard"), Vector3.Zero);
            plate.AddComponent<ShownInRound>();
            return guard;
        }

        /// <summary>
        /// Hides its renderer while the shop is in view: the guard's colliders stay built (a round start
        /// builds none), but the shop's upgrade views show the crucible as it stands between rounds.
        /// </summary>
        sealed class ShownInRound : Component
        {
            protected override void LateUpdate()
            {
                if (GetComponent<MeshRenderer>() is not { } r) return;
                var phase = GameStageHandler.instance?.currentPhase;
                bool shown = phase is not (GameStageHandler.Phase.Shop or GameStageHandler.Phase.None);
                if (r.Enabled != shown) r.Enabled = shown;
            }
        }

        // ---- the stand and the hearth ------------------------------------------------------------------

        static void BuildStand(Transform station)
        {
            float floor = StationLayout.FloorY;
            var iron = new MeshBuilder();
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * PostX;
                float h = -floor + 0.06f;
                iron.Append(MeshBuilder.Box(new Vector3(0.14f, h, 0.16f)), Matrix4x4.CreateTranslation(x, floor + h / 2f, 0f), Iron);
                iron.Append(MeshBuilder.Box(new Vector3(0.44f, 0.07f, 0.5f)), Matrix4x4.CreateTranslation(x, floor + 0.035f, 0f), IronLight);
                iron.Append(MeshBuilder.Box(new Vector3(0.2f, 0.24f, 0.24f)), Matrix4x4.CreateTranslation(x, 0f, 0f), IronLight);
                // Braces from the foot up the post.
                foreach (float dz in new[] { -1f, 1f })
                {
                    var brace = Quaternion.CreateFromAxisAngle(Vector3.UnitX, dz * 28f * Euler.Deg2Rad);
                    iron.Append(MeshBuilder.Box(new Vector3(0.06f, 0.8f, 0.06f)), new Vector3(x, floor + 0.36f, dz * 0.18f), brace, Vector3.One, Iron);
                }
            }
            Solid("Crucible Stand", station, iron.ToMesh("Stand"), Lit(Color.White, 0.4f, 0.55f, "Stand Iron"), Vector3.Zero);

            // The hearth: a stone drum with a ring of rough stones, coals on top.
            var stone = new MeshBuilder();
            stone.Append(MeshBuilder.Faceted(MeshBuilder.Lathe(new[]
            {
                new Vector2(0.64f, floor), new Vector2(0.6f, floor + 0.35f), new Vector2(0.6f, HearthTopY - 0.08f), new Vector2(0.5f, HearthTopY - 0.05f),
                new Vector2(0f, HearthTopY - 0.05f),
            }, 9, "Hearth")), Matrix4x4.Identity, Stone * 0.62f);
            var rng = new Random(7);
            const int stones = 11;
            for (int i = 0; i < stones; i++)
            {
                float a = i * MathF.Tau / stones + 0.2f;
                float s = 0.2f + 0.05f * (float)rng.NextDouble();
                var rot = Quaternion.CreateFromYawPitchRoll(-a + 0.3f * (float)rng.NextDouble(), 0.25f * ((float)rng.NextDouble() - 0.5f), 0.3f * ((float)rng.NextDouble() - 0.5f));
                float shade = 0.8f + 0.35f * (float)rng.NextDouble();
                stone.Append(MeshBuilder.Faceted(MeshBuilder.Icosphere(0.5f, 0)), new Vector3(MathF.Cos(a) * 0.56f, HearthTopY + 0.02f, MathF.Sin(a) * 0.56f),
                    rot, new Vector3(s * 1.25f, s * 0.8f, s), Stone * shade);
            }
            Solid("Hearth", station, stone.ToMesh("Hearth"), Lit(Color.White, 0.1f, 0f, "Hearth Stone"), Vector3.Zero);

            var coals = new MeshBuilder();
            for (int i = 0; i < 22; i++)
            {
                float a = (float)rng.NextDouble() * MathF.Tau, r = 0.44f * MathF.Sqrt((float)rng.NextDouble());
                float s = 0.09f + 0.07f * (float)rng.NextDouble();
                var rot = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 6f, 0f);
                float glow = 0.55f + 0.45f * (float)rng.NextDouble();
                coals.Append(MeshBuilder.Faceted(MeshBuilder.Icosphere(0.5f, 0)), new Vector3(MathF.Cos(a) * r, HearthTopY - 0.02f, MathF.Sin(a) * r), rot,
                    new Vector3(s), new Color(0.9f * glow, 0.28f * glow, 0.08f * glow));
            }
            var coalMaterial = Lit(Color.White, 0.1f, 0f, "Coals");
            coalMaterial.SetColor(ShaderProperties.EmissionColor, new Color(0.55f, 0.12f, 0.02f));
            Solid("Coals", station, coals.ToMesh("Coals"), coalMaterial, Vector3.Zero, castShadows: false);
        }

        // ---- the fire ----------------------------------------------------------------------------------

        static GameObject BuildFire(Transform station, List<Transform> parts)
        {
            var fire = new GameObject("Fire", station);
            fire.Transform.LocalPosition = new Vector3(0f, HearthTopY, 0f);
            var outerFlame = new Material(ShaderKind.Additive, "Flame") { Color = new Color(1f, 0.4f, 0.08f, 0.85f) };
            var innerFlame = new Material(ShaderKind.Additive, "Flame Core") { Color = new Color(1f, 0.78f, 0.3f, 0.9f) };
            // Cones stand on their base so scaling grows them upwards from the coals.
            var tall = Base(MeshBuilder.Cone(0.2f, 1.3f, 9, capped: false), 1.3f);
            var core = Base(MeshBuilder.Cone(0.13f, 1.0f, 8, capped: false), 1.0f);

            var flames = new List<Transform>();
            var spots = new List<(Vector3 at, float size, bool withCore)> { (Vector3.Zero, 1.0f, true) };
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6f + 0.4f;
                spots.Add((new Vector3(MathF.Cos(a) * 0.28f, 0f, MathF.Sin(a) * 0.28f), 0.8f + 0.08f * (i % 3), i % 2 == 0));
            }
            for (int i = 0; i < spots.Count; i++)
            {
                var (at, size, withCore) = spots[i];
                var part = new GameObject("Fire Part " + i, fire.Transform).Transform;
                part.LocalPosition = at;
                // The size of a cold fire; heating grows it.
                part.LocalScale = new Vector3(0.3f, 0.1f, 0.3f);
                parts.Add(part);
                var flame = Solid("Flame", part, tall, outerFlame, Vector3.Zero, localScale: new Vector3(size), castShadows: false);
                flames.Add(flame.Transform);
                if (withCore)
                {
                    var c = Solid("Flame Core", part, core, innerFlame, Vector3.Zero, localScale: new Vector3(size * 0.9f), castShadows: false);
                    flames.Add(c.Transform);
                }
            }

            var embersObject = new GameObject("Embers", fire.Transform);
            embersObject.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var embers = embersObject.AddComponent<ParticleSystem>(p =>
            {
                p.SimulationSpace = SimulationSpace.World;
                p.RateOverTime = 20f;
                p.StartLifetime = new MinMax(0.6f, 1.3f);
                p.StartSpeed = new MinMax(0.7f, 1.6f);
                p.StartSize = new MinMax(0.025f, 0.055f);
                p.ShapeRadius = 0.4f;
                p.ShapeAngle = 14f;
                p.StartColor = new ColorRange(new Color(1f, 0.85f, 0.35f), new Color(1f, 0.5f, 0.1f));
                p.ColorOverLifetime = new ColorOverLifetime(Color.White, new Color(1f, 0.2f, 0f, 0f));
                p.Drag = 0.4f;
                p.MaxParticles = 80;
                p.Seed = 41;
            });
            var glowObject = new GameObject("Flame Glow", fire.Transform);
            glowObject.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var glow = glowObject.AddComponent<ParticleSystem>(p =>
            {
                p.SimulationSpace = SimulationSpace.World;
                p.RateOverTime = 30f;
                p.StartLifetime = new MinMax(0.35f, 0.6f);
                p.StartSpeed = new MinMax(0.5f, 1.0f);
                p.StartSize = new MinMax(0.22f, 0.38f);
                p.ShapeRadius = 0.3f;
                p.ShapeAngle = 6f;
                p.StartColor = new ColorRange(new Color(1f, 0.55f, 0.12f, 0.7f), new Color(1f, 0.75f, 0.25f, 0.7f));
                p.ColorOverLifetime = new ColorOverLifetime(Color.White, new Color(0.9f, 0.15f, 0f, 0f));
                p.SizeOverLifetime = new FloatOverLifetime(1f, 0.35f);
                p.MaxParticles = 60;
                p.Seed = 42;
            });
            fire.AddComponent<ForgeFire>(f =>
            {
                f.flames = flames;
                f.embers = embers;
                f.glow = glow;
            });
            fire.SetActive(false);
            return fire;
        }

        /// <summary>A centred mesh moved up so its base sits at y = 0.</summary>
        static Mesh Base(Mesh centred, float height) =>
            new MeshBuilder().Append(centred, Matrix4x4.CreateTranslation(0f, height / 2f, 0f)).ToMesh(centred.Name);

        // ---- the molten pool and the stream ------------------------------------------------------------

        static GameObject BuildPool(Transform station)
        {
            var pool = new GameObject("Molten Pool", station);
            pool.Transform.Position = new Vector3(0f, MinFluidLevel, 0f);
            var molten = new Material(ShaderKind.Lit, "Molten Metal") { Color = new Color(1f, 0.92f, 0.8f) };
            molten.SetFloat(ShaderProperties.Smoothness, 0.75f);
            molten.SetColor(ShaderProperties.EmissionColor, new Color(0.95f, 0.42f, 0.08f));
            molten.SetFloat(ShaderProperties.Emission, 0.9f);
            var renderer = pool.AddComponent<MeshRenderer>(r => { r.Material = molten; r.CastShadows = false; });

            var bubbles = new GameObject("Pool Sparks", pool.Transform);
            bubbles.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var ps = bubbles.AddComponent<ParticleSystem>(p =>
            {
                p.SimulationSpace = SimulationSpace.World;
                p.Shape = ParticleShape.Cone;
                p.ShapeRadius = 0.45f;
                p.ShapeAngle = 10f;
                p.RateOverTime = 9f;
                p.StartLifetime = new MinMax(0.3f, 0.7f);
                p.StartSpeed = new MinMax(0.3f, 0.8f);
                p.StartSize = new MinMax(0.03f, 0.06f);
                p.StartColor = new ColorRange(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.6f, 0.2f));
                p.ColorOverLifetime = new ColorOverLifetime(Color.White, new Color(1f, 0.3f, 0f, 0f));
                p.MaxParticles = 30;
                p.Seed = 43;
            });
            pool.AddComponent<FluidSurface>(f => { f.mf = renderer; f.ps = ps; f.wallLayerMask = 1 << Layers.Crucible; });
            pool.SetActive(false);
            return pool;
        }

        static GameObject BuildStream(Transform crucible, Transform spoutLip, out ParticleSystem particles)
        {
            // A child of the crucible, so it goes when the crucible is put away.
            var stream = new GameObject("Molten Stream", crucible);
            var emitterObject = new GameObject("Stream Emitter", stream.Transform);
            var material = new Material(ShaderKind.Additive, "Molten Stream") { Color = new Color(1f, 0.72f, 0.3f) };
            particles = emitterObject.AddComponent<ParticleSystem>(p =>
            {
                p.PlayOnAwake = false;
                p.SimulationSpace = SimulationSpace.World;
                p.Shape = ParticleShape.Cone;
                p.ShapeRadius = 0.04f;
                p.ShapeAngle = 5f;
                p.RateOverTime = 150f;
                p.StartLifetime = new MinMax(0.5f, 0.6f);
                p.StartSpeed = new MinMax(0.55f, 0.75f);
                p.StartSize = new MinMax(0.07f, 0.1f);
                p.StartColor = new ColorRange(new Color(1f, 0.85f, 0.45f), new Color(1f, 0.55f, 0.15f));
                p.ColorOverLifetime = new ColorOverLifetime(Color.White, new Color(1f, 0.45f, 0.1f, 0.8f));
                p.GravityModifier = 1f;
                p.RenderMode = ParticleRenderMode.Stretched;
                p.LengthScale = 1.6f;
                p.SpeedScale = 0.05f;
                p.MaxParticles = 160;
                p.Material = material;
                p.Seed = 44;
            });
            stream.AddComponent<MoltenStream>(s => { s.emitter = emitterObject.Transform; s.lip = spoutLip; });
            stream.SetActive(false);
            return stream;
        }

        // ---- steel bars --------------------------------------------------------------------------------

        static GameObject BuildBarCatcher(Transform station)
        {
            var catcher = new GameObject("Bar Catcher", station) { Layer = Layers.Crucible };
            catcher.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
            var funnel = MeshBuilder.Lathe(new[] { new Vector2(0.55f, -0.2f), new Vector2(0.95f, 0.25f), new Vector2(0.99f, 0.25f), new Vector2(0.59f, -0.2f) }, 20, "Funnel");
            var material = Lit(Iron, 0.4f, 0.6f, "Bar Catcher");
            material.DoubleSided = true;
            Solid("Funnel", catcher.Transform, funnel, material, Vector3.Zero);
            const int slats = 10;
            for (int i = 0; i < slats; i++)
            {
                float a = i * MathF.Tau / slats;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var slat = new GameObject("Slat " + i, catcher.Transform) { Layer = Layers.Crucible };
                slat.Transform.LocalPosition = dir * 0.77f;
                // Leaning outwards like the funnel's wall.
                slat.Transform.LocalRotation = Euler.LookRotation(dir, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 41f * Euler.Deg2Rad);
                AddBox(slat, new Vector3(0.4f, 0.62f, 0.04f));
            }
            catcher.SetActive(false);
            return catcher;
        }

        static Template SteelBarTemplate()
        {
            var mesh = MeshBuilder.Box(Vector3.One);
            return new Template("Steel Bar", parent =>
            {
                var bar = new GameObject("Steel Bar", parent);
                bar.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Lit(Color.FromHex("#9AA3AE"), 0.55f, 0.8f, "Steel"); });
                bar.AddComponent<BoxCollider>();
                bar.AddComponent<Rigidbody>(rb => rb.Mass = 1f);
                bar.AddComponent<Steel>();
                return bar;
            });
        }
    }
}
