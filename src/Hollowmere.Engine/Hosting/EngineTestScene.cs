/*
 * Builds a scene wholly from code for trying out rendering, physics, particles and interface.
 * Build makes the given world current, adds camera, sun and props, then hands over to BuildPile
 * and BuildInterface; Spawn is the shared way to put a mesh with a material at a position. What
 * changes afterwards comes from components updated per frame: Knocker turns a press into a ray and
 * an impulse, LivePattern repaints a texture and Bob moves the coin. Layout and colours come from
 * constants and loop counters, not a random generator, so every build places the same things.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using PhysicsQueries = Hollowmere.Engine.Physics.Physics;
using Sprite = Hollowmere.Engine.Rendering.Sprite;

namespace Hollowmere.Engine.Hosting;

/// <summary>
/// The developer scene that exercises the engine (`--scene engine`): lit and faceted meshes, merged
/// static geometry, a pile of physics bodies that a click knocks over (ray cast + impulse), a texture
/// rewritten every frame, fire and spark particles, a hot bent blade, a sprite, a rich-text line with
/// an inline icon and a button.
/// </summary>
public static class EngineTestScene
{
    /// <summary>
    /// SceneCatalog uses this constant as the key for Build, so changing it changes the name a host
    /// has to ask for.
    /// </summary>
    public const string Name = "engine";

    /// <summary>
    /// Only adds to the world and clears nothing, so it expects an empty one, such as
    /// HeadlessHost.Load makes before calling its builder.
    /// </summary>
    public static void Build(World world)
    {
        // Has to come first: the objects below are created without naming a world, so they rely on
        // the current one.
        world.MakeCurrent();
        var settings = RenderSettings.Of(world);
        settings.AmbientSkyColor = new Color(0.36f, 0.34f, 0.40f);
        settings.AmbientGroundColor = new Color(0.20f, 0.14f, 0.10f);

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 3.2f, -5.2f);
        camGo.Transform.LookAt(new Vector3(0, 0.9f, 0.6f));
        camGo.AddComponent<Camera>(c => c.FieldOfView = 55f);

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<Light>(l => { l.Intensity = 1.15f; l.Color = new Color(1f, 0.82f, 0.62f); });

        // Floor and walls merged into one mesh with vertex colours: one draw call.
        var stone = Color.FromHex("#5E6670");
        var wood = Color.FromHex("#5A3B24");
        var room = new MeshBuilder();
        for (int x = -4; x < 4; x++)
            for (int z = -3; z < 6; z++)
            {
                // The mask gives 0 to 3 even for negative sums, so the shade runs from 0.85 to 1
                // in four steps. For x = -4, z = -3 the sum is -67, the mask gives 1 and the shade
                // is 0.90.
                float shade = 0.85f + 0.15f * (((x * 7 + z * 13) & 3) / 3f);
                // Tiles 0.96 wide on a grid of 1 leave a 0.04 gap between neighbours. At 0.1 high
                // and centred on -0.05, their tops lie at y = 0, level with the collider that
                // BuildPile adds.
                room.Append(MeshBuilder.Box(new Vector3(0.96f, 0.1f, 0.96f)), Matrix4x4.CreateTranslation(x + 0.5f, -0.05f, z + 0.5f), stone * shade);
            }
        room.Append(MeshBuilder.Box(new Vector3(8.5f, 4f, 0.3f)), Matrix4x4.CreateTranslation(0, 2f, 6.1f), Color.FromHex("#4A4F57"));
        for (int i = -1; i <= 1; i++)
            room.Append(MeshBuilder.Box(new Vector3(0.3f, 0.3f, 9f)), Matrix4x4.CreateTranslation(i * 3f, 3.6f, 1.5f), wood);
        room.Append(MeshBuilder.Box(new Vector3(2.4f, 0.9f, 1.1f)), Matrix4x4.CreateTranslation(2.6f, 0.45f, 3.5f), wood);
        Spawn("Room", room.ToMesh("Room"), new Material(ShaderKind.Lit, "Room") { }, Vector3.Zero);

        // Anvil: a few boxes merged.
        var anvil = new MeshBuilder();
        anvil.Append(MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.4f)), Matrix4x4.CreateTranslation(0, 0.25f, 0));
        anvil.Append(MeshBuilder.Box(new Vector3(0.9f, 0.22f, 0.42f)), Matrix4x4.CreateTranslation(0, 0.61f, 0));
        // System.Numerics applies the left matrix first, so the cone is tipped on its side and
        // then moved. In the other order the offset would be turned as well, and (-0.65, 0.64)
        // would end up at (0.64, 0.65).
        anvil.Append(MeshBuilder.Cone(0.2f, 0.45f, 8), Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.65f, 0.64f, 0));
        var iron = new Material(ShaderKind.Lit, "Iron") { Color = Color.FromHex("#3B3F46") };
        iron.SetFloat(ShaderProperties.Metallic, 0.8f); iron.SetFloat(ShaderProperties.Smoothness, 0.55f);
        Spawn("Anvil", anvil.ToMesh("Anvil"), iron, new Vector3(-1.2f, 0, 0.6f));

        // A hot, bent blade on the anvil: the bend map is read by the vertex shader.
        var bend = new Texture2D(1, 8, "Bend") { WrapMode = WrapMode.Clamp };
        // Only red carries the bend. It swings around 0.5 and stays within 0.15 to 0.85, so no
        // value is cut off at 0 or 1: row 0 gives 0.5, row 2 about 0.84, row 5 about 0.16.
        for (int y = 0; y < 8; y++) bend.SetPixel(0, y, new Color(0.5f + 0.35f * MathF.Sin(y * 0.9f), 0, 0));
        bend.Apply();
        var blade = MeshBuilder.Extrude(new[] { new Vector2(-0.06f, 0), new Vector2(0.06f, 0), new Vector2(0.06f, 0.85f), new Vector2(0, 1f), new Vector2(-0.06f, 0.85f) }, 0.02f, "Blade");
        var hot = new Material(ShaderKind.Lit, "Blade") { Color = Color.FromHex("#B8BEC8") };
        // The blade's outline runs from 0 to 1 along its length, which is the value given as
        // MeshLengthZ; change the two together.
        hot.SetFloat(ShaderProperties.Heat, 0.8f); hot.SetTexture(ShaderProperties.HeightMapZ, bend); hot.SetFloat(ShaderProperties.MeshLengthZ, 1f); hot.SetFloat(ShaderProperties.BendHeight, 0.25f);
        var bladeGo = Spawn("HotBlade", blade, hot, new Vector3(-1.2f, 0.73f, 0.1f));
        bladeGo.Transform.EulerAngles = new Vector3(90, 0, 0);

        // Crucible from a lathe profile, with molten metal inside.
        var crucible = MeshBuilder.Lathe(new[] { new Vector2(0, 0), new Vector2(0.32f, 0), new Vector2(0.42f, 0.55f), new Vector2(0.37f, 0.57f), new Vector2(0.3f, 0.1f), new Vector2(0, 0.1f) }, 16, "Crucible");
        var clay = new Material(ShaderKind.Lit, "Clay") { Color = Color.FromHex("#6B4A3A") };
        Spawn("Crucible", crucible, clay, new Vector3(1.2f, 0.3f, 0.8f));
        var molten = new Material(ShaderKind.Lit, "Molten") { Color = Color.FromHex("#FF9A2E") };
        molten.SetColor(ShaderProperties.EmissionColor, new Color(1f, 0.45f, 0.08f)); molten.SetFloat(ShaderProperties.Emission, 1.4f);
        // The disc lies 0.48 above the crucible's base, where the inner wall has a radius of about
        // 0.357 and the outer about 0.407. A radius of 0.36 therefore ends inside the wall and
        // leaves no gap around the metal.
        Spawn("Molten", MeshBuilder.Disc(0.36f, 16), molten, new Vector3(1.2f, 0.78f, 0.8f));
        var fire = new GameObject("Fire");
        fire.Transform.Position = new Vector3(1.2f, 0.15f, 0.8f);
        fire.Transform.EulerAngles = new Vector3(-90, 0, 0);
        fire.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 70; p.StartLifetime = new MinMax(0.4f, 0.8f); p.StartSpeed = new MinMax(0.6f, 1.3f);
            p.StartSize = new MinMax(0.18f, 0.32f); p.ShapeRadius = 0.3f; p.ShapeAngle = 8;
            p.StartColor = new ColorRange(new Color(1f, 0.55f, 0.1f), new Color(1f, 0.85f, 0.3f));
            p.ColorOverLifetime = new ColorOverLifetime(Color.White, new Color(1f, 0.2f, 0f, 0f));
            p.SizeOverLifetime = new FloatOverLifetime(1f, 0.3f);
            p.Seed = 7;
        });

        // Rocks and ore nuggets: faceted icospheres with a per-rock colour shift (many small draws).
        var rockMesh = MeshBuilder.Faceted(MeshBuilder.Icosphere(0.5f, 1));
        var gem = MeshBuilder.Faceted(MeshBuilder.Icosphere(0.5f, 0));
        for (int i = 0; i < 120; i++)
        {
            // Each step turns about 137.5 degrees while the radius grows with the square root of
            // i, which spreads the pieces evenly instead of in spokes. The radius goes from 0.4 at
            // i = 0 to about 2.8 at i = 119, before x and z are squeezed to 0.9 and 0.6 of it.
            float a = i * 2.399963f, r = 0.4f + 0.22f * MathF.Sqrt(i);
            var pos = new Vector3(MathF.Cos(a) * r * 0.9f, 0.08f, 2.4f + MathF.Sin(a) * r * 0.6f);
            bool isGem = i % 4 == 0;
            // The colour is held by the material, so each piece needs its own; a shared one would
            // give them all the last colour set.
            var m = new Material(ShaderKind.Lit, "Rock");
            if (isGem)
            {
                // The remainder wraps the hue back into 0 to 1: i = 8 gives 1.096, which becomes
                // 0.096.
                m.Color = Color.FromHsv(i * 0.137f % 1f, 0.7f, 0.9f);
                m.SetFloat(ShaderProperties.Smoothness, 0.9f); m.SetFloat(ShaderProperties.Metallic, 0.3f);
            }
            else m.Color = Color.Lerp(Color.FromHex("#6F655C"), Color.FromHex("#857868"), (i * 37 % 11) / 10f);
            var go = Spawn(isGem ? "Nugget" : "Rock", isGem ? gem : rockMesh, m, pos);
            // The rock size takes five steps from 0.18 to 0.24. The product with 0.06 is already a
            // float when it is divided, so no step is lost to integer division: i = 1 gives 17 % 5
            // = 2 and a size of 0.21.
            float s = isGem ? 0.14f : 0.18f + 0.06f * ((i * 17) % 5) / 4f;
            go.Transform.LocalScale = new Vector3(s, s * 0.8f, s);
            go.Transform.EulerAngles = new Vector3(i * 23 % 360, i * 47 % 360, 0);
        }

        // Rock fragments fading out: lit, alpha-blended, sorted back to front.
        for (int i = 0; i < 3; i++)
        {
            // Alpha falls from 0.75 through 0.5 to 0.25, with a material for each fragment because
            // alpha is part of its colour.
            var fade = new Material(ShaderKind.Transparent, "Fading") { Color = new Color(0.55f, 0.5f, 0.46f, 0.75f - i * 0.25f) };
            var frag = Spawn("Fragment", rockMesh, fade, new Vector3(-0.3f + i * 0.35f, 0.55f, 0.9f));
            frag.Transform.LocalScale = new Vector3(0.3f);
        }

        // A picture rewritten every frame on a quad (the etching reveals work this way).
        var canvasTex = new Texture2D(64, 64, "Live") { FilterMode = FilterMode.Point };
        var paper = new Material(ShaderKind.Unlit, "Paper") { MainTexture = canvasTex };
        // The wall's near face is at z = 5.95, so the board at 5.9 stands just in front of it and
        // is not hidden.
        var board = Spawn("Board", MeshBuilder.Quad(1.2f, 1.2f), paper, new Vector3(2.3f, 1.8f, 5.9f));
        // The component gets the same texture object the material shows, which is how its
        // repainting reaches the board. The field starts as null and has to be set before the
        // first Update.
        board.AddComponent<LivePattern>(l => l.Texture = canvasTex);

        // Sparks in a loop, stretched along their flight.
        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(-1.2f, 0.8f, 0.4f);
        sparks.Transform.EulerAngles = new Vector3(-70, 0, 0);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            // With a rate of 0 the sparks come only from the burst of 24. They live at most 0.5 s,
            // less than the 0.6 s cycle, so one burst is gone before the next.
            p.RateOverTime = 0; p.Duration = 0.6f; p.Bursts.Add(new Burst(0, 24));
            p.StartLifetime = new MinMax(0.25f, 0.5f); p.StartSpeed = new MinMax(2.5f, 4.5f); p.StartSize = 0.025f;
            p.ShapeAngle = 55; p.ShapeRadius = 0.02f; p.GravityModifier = 0.8f; p.SimulationSpace = SimulationSpace.World;
            p.StartColor = new ColorRange(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.6f, 0.15f));
            p.RenderMode = ParticleRenderMode.Stretched; p.LengthScale = 1f; p.SpeedScale = 0.04f; p.Seed = 3;
        });

        // A sprite facing the camera: a coin.
        var coinTex = new Texture2D(32, 32, "Coin") { WrapMode = WrapMode.Clamp };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Measures from the pixel's centre, hence the added 0.5, so the coin is symmetric;
                // 1 is the edge. Pixel (0, 0) gives about 1.37 and stays clear, (0, 15) gives
                // about 0.97 and falls in the darker rim.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16)) / 16f;
                coinTex.SetPixel(x, y, d > 1 ? Color.Clear : d > 0.8f ? Color.FromHex("#B07A16") : Color.FromHex("#F2C14E"));
            }
        coinTex.Apply();
        var coin = new GameObject("Coin");
        coin.Transform.Position = new Vector3(0.1f, 1.4f, 0.2f);
        // At 100 pixels per unit the 32-pixel picture is 0.32 units wide.
        coin.AddComponent<SpriteRenderer>(s => { s.Sprite = new Sprite(coinTex, pixelsPerUnit: 100); s.Billboard = true; });
        coin.AddComponent<Bob>();

        BuildPile();
        BuildInterface();
    }


    /// <summary>A floor collider and a pyramid of crates; a click knocks the crate it hits.</summary>
    static void BuildPile()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.05f, 1.5f);
        // The room's mesh has no collider, so this box is what holds the crates up. It spans x -4
        // to 4 and z -3 to 6, just as the tiles do.
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(8f, 0.1f, 9f));

        var crateMesh = MeshBuilder.Box(new Vector3(0.3f));
        var crate = new Material(ShaderKind.Lit, "Crate") { Color = Color.FromHex("#9C6B3C") };
        crate.SetFloat(ShaderProperties.Smoothness, 0.15f);
        int n = 0;
        // Rows of 4, 3, 2 and 1 make ten crates, named Crate 0 to Crate 9 from the bottom up.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 4 - row; i++)
            {
                // Steps of 0.32 across and 0.31 up leave small gaps between crates 0.3 wide, so
                // the bodies don't start out overlapping. Each row shifts by 0.16, half a step, to
                // sit over the joints below.
                var go = Spawn("Crate " + n++, crateMesh, crate, new Vector3(-1.9f + i * 0.32f + row * 0.16f, 0.15f + row * 0.31f, 4.4f));
                go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f));
                go.AddComponent<Rigidbody>(r => r.Mass = 1f);
            }
        new GameObject("Knocker").AddComponent<Knocker>();
    }

    static void BuildInterface()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var banner = new GameObject("Banner", canvas.Transform).AddComponent<Image>(i =>
        {
            i.Color = new Vector4(0.12f, 0.08f, 0.06f, 0.78f);
            i.CornerRadius = 28f;
        });
        banner.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 150), new Vector2(0.5f, 1f));
        var line = new GameObject("Rich line", banner.Transform).AddComponent<Label>(l =>
        {
            // One string tries several tags together: bold, a hex colour, a quoted colour name, an
            // inline sprite and a relative size with a colour nested in it.
            l.Text = "<b>Engine test</b>: <color=#FFC94D>1,250</color> <sprite=1> coins, <size=75%><color=\"orange\">hot</color> iron</size>";
            l.FontSize = 52f;
            l.HorizontalAlignment = HorizontalAlignment.Center;
            l.OutlineWidth = 0.06f;
        });
        line.RectTransform.Stretch(20, 10, 20, 10);

        var buttonGo = new GameObject("Button", canvas.Transform);
        var face = buttonGo.AddComponent<Image>(i => { i.Color = new Vector4(0.86f, 0.45f, 0.16f, 1f); i.CornerRadius = 44f; });
        face.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(560, 150), new Vector2(0.5f, 0f));
        var caption = new GameObject("Caption", buttonGo.Transform).AddComponent<Label>(l =>
        {
            l.Text = "Knocks: 0";
            l.FontSize = 60f;
            l.Bold = true;
            l.HorizontalAlignment = HorizontalAlignment.Center;
            l.ShadowOffset = new Vector2(0, -4);
        });
        caption.RectTransform.Stretch();
        var button = buttonGo.AddComponent<Button>();
        // The listener captures this local, so the count lasts as long as the listener and starts
        // at 0 with each build. It counts clicks on the button, not crates hit.
        int clicks = 0;
        button.OnClick.AddSceneListener(() => caption.Text = $"Knocks: {++clicks}");
    }

    /// <summary>A press on the scene knocks the crate under the pointer away from the camera.</summary>
    sealed class Knocker : Component
    {
        protected internal override void Update()
        {
            if (!Input.Pressed) return;
            var cam = Camera.Main;
            if (cam == null) return;
            var ray = cam.ScreenPointToRay(Input.Position);
            // The floor has a collider but no Rigidbody, so a press that lands on it does nothing.
            // The impulse adds 1.5 upwards to the push along the ray, so a crate is lifted as well
            // as driven back.
            if (PhysicsQueries.Raycast(ray.Origin, ray.Direction, out var hit, 50f) && hit.Rigidbody != null)
                hit.Rigidbody.AddForce(ray.Direction * 4f + Vector3.UnitY * 1.5f, ForceMode.Impulse);
        }
    }

    /// <summary>
    /// Gives an object that is only drawn; whoever needs it to collide or move adds those
    /// components to the result, as BuildPile does.
    /// </summary>
    static GameObject Spawn(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return go;
    }

    sealed class LivePattern : Component
    {
        public Texture2D Texture = null!;
        protected internal override void Update()
        {
            float t = Time.TimeSinceStart;
            var px = Texture.Pixels;
            for (int y = 0; y < Texture.Height; y++)
                for (int x = 0; x < Texture.Width; x++)
                {
                    // The product of sine and cosine stays within -1 to 1, so v stays within 0 to
                    // 1 and red within 0.1 to 1. At t = 0 the column x = 0 has v = 0.5, giving red
                    // 0.55 and green 0.375.
                    float v = 0.5f + 0.5f * MathF.Sin(x * 0.3f + t * 2f) * MathF.Cos(y * 0.25f - t * 1.3f);
                    px[y * Texture.Width + x] = new Color(0.9f * v + 0.1f, 0.75f * v, 0.45f, 1f);
                }
            // The loop writes to the pixel array directly, so Apply has to follow once the whole
            // picture is done.
            Texture.Apply();
        }
    }

    sealed class Bob : Component
    {
        /// <summary>
        /// The resting position, taken once in Start. Update offsets from it rather than from the
        /// current position, so the motion can't drift: the coin, placed at y = 1.4, stays between
        /// 1.32 and 1.48 and repeats about every 3.14 s.
        /// </summary>
        Vector3 start;
        protected internal override void Start() => start = Transform.Position;
        protected internal override void Update() =>
            Transform.Position = start + new Vector3(0, 0.08f * MathF.Sin(Time.TimeSinceStart * 2f), 0);
    }
}
