using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>How a set of sword shapes is dressed.</summary>
public enum SwordShapeLook
{
    /// <summary>Polished metal that bends and glows: the forging-line sword, the rack and the straw mat.</summary>
    Metal,
    /// <summary>Dark flat insets: the mould in the casting table.</summary>
    Recess,
}

/// <summary>
/// The 14 blade and 12 hilt shapes, built in code, and the children that show them on a <see cref="Sword"/>.
/// Meshes are made once and shared; every shape object gets a material of its own so it can be tinted alone.
/// </summary>
public static partial class SwordShapes
{
    public const int BladeStyleCount = 14;
    public const int HiltStyleCount = 12;


    /// <summary>How far the bend map's extremes lift or drop the blade.</summary>
    public const float BendHeight = 0.6f;

    static readonly Mesh?[] blades = new Mesh?[BladeStyleCount];
    static readonly Mesh?[] hilts = new Mesh?[HiltStyleCount];
    static readonly Dictionary<(int, int), Mesh> liquids = new();
    static Texture2D? straightMap;

    public static Mesh BladeMesh(int style)
    {
        CheckStyle(style, BladeStyleCount, "blade");
        return blades[style] ??= BuildBlade(style);
    }

    public static Mesh HiltMesh(int style)
    {
        CheckStyle(style, HiltStyleCount, "hilt");
        return hilts[style] ??= BuildHilt(style);
    }

    static void CheckStyle(int style, int count, string what)
    {
        if ((uint)style >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(style), style, $"There are {count} {what} styles (0 to {count - 1}).");
    }

    /// <summary>
    /// The straight map that blades carry before hammering. It is the scene's texture, not a map made for
    /// the blade: a strike on a blade that still carries it makes the blade a bent map of its own first.
    /// </summary>
    public static Texture2D StraightMap => straightMap ??= TextureUtilities.MakeBlankTexture(1, 8, new Color(0.5f, 0.5f, 0.5f, 1f));

    public static bool IsSceneMap(Texture2D? map) => map != null && ReferenceEquals(map, straightMap);

    /// <summary>
    /// Adds every blade and hilt shape as a hidden child of <paramref name="sword"/> and fills its lists.
    /// With <paramref name="bladeColliders"/> each blade gets a box collider on <see cref="Layers.Sword"/>
    /// (the hammer's sphere cast finds the forging-line sword through it).
    /// </summary>
    public static void AddShapes(Sword sword, SwordShapeLook look = SwordShapeLook.Metal, bool bladeColliders = false)
    {
        ArgumentNullException.ThrowIfNull(sword);
        if (sword.blades.Count > 0 || sword.hilts.Count > 0)
            throw new InvalidOperationException($"'{sword.Name}' already has its shapes.");
        for (int i = 0; i < BladeStyleCount; i++)
        {
            var mesh = BladeMesh(i);
            var go = Shape(sword, "Blade " + i, mesh, look == SwordShapeLook.Metal ? BladeMaterial(mesh) : RecessMaterial(), look);
            if (bladeColliders)
            {
                go.Layer = Layers.Sword;
                var b = mesh.Bounds;
                // A little thicker than the steel so the sphere cast never slips past a thin edge.
                SceneKit.AddBox(go, new Vector3(b.Size.X, MathF.Max(b.Size.Y, 0.12f), b.Size.Z), b.Center);
            }
            sword.blades.Add(go);
        }
        for (int i = 0; i < HiltStyleCount; i++)
        {
            var mesh = HiltMesh(i);
            sword.hilts.Add(Shape(sword, "Hilt " + i, mesh, look == SwordShapeLook.Metal ? HiltMaterial() : RecessMaterial(), look));
        }
    }

    static GameObject Shape(Sword sword, string name, Mesh mesh, Material material, SwordShapeLook look)
    {
        // Insets are the same outlines pressed flat and a touch wider, so the metal shows a dark rim around it.
        Vector3 scale = look == SwordShapeLook.Recess ? new Vector3(1.08f, 0.1f, 1.02f) : Vector3.One;
        var go = SceneKit.Solid(name, sword.Transform, mesh, material, Vector3.Zero, localScale: scale, castShadows: look == SwordShapeLook.Metal);
        if (look == SwordShapeLook.Recess) go.GetComponent<MeshRenderer>()!.ReceiveShadows = true;
        go.SetActive(false);
        return go;
    }

    /// <summary>A blade's own material: bright steel, straight, cool.</summary>
    public static Material BladeMaterial(Mesh mesh)
    {
        var m = new Material(ShaderKind.Lit, "Blade") { Color = new Color(0.86f, 0.87f, 0.9f) };
        m.SetColor(ShaderProperties.MainTextureTint, Color.White);
        m.SetFloat(ShaderProperties.Smoothness, 0.75f);
        m.SetFloat(ShaderProperties.Metallic, 0.85f);
        m.SetFloat(ShaderProperties.Heat, 0f);
        m.SetTexture(ShaderProperties.HeightMapZ, StraightMap);
        var b = mesh.Bounds;
        m.SetFloat(ShaderProperties.MeshLengthZ, Vector3.Distance(b.Min, b.Max));
        m.SetFloat(ShaderProperties.BendHeight, BendHeight);
        return m;
    }

    public static Material HiltMaterial()
    {
        var m = new Material(ShaderKind.Lit, "Hilt") { Color = new Color(0.8f, 0.78f, 0.75f) };
        m.SetColor(ShaderProperties.MainTextureTint, Color.White);
        m.SetFloat(ShaderProperties.Smoothness, 0.55f);
        m.SetFloat(ShaderProperties.Metallic, 0.7f);
        m.SetFloat(ShaderProperties.Heat, 0f);
        return m;
    }

    static Material RecessMaterial()
    {
        var m = new Material(ShaderKind.Lit, "Mould") { Color = new Color(0.07f, 0.055f, 0.05f) };
        m.SetColor(ShaderProperties.MainTextureTint, Color.White);
        m.SetFloat(ShaderProperties.Smoothness, 0.05f);
        m.SetFloat(ShaderProperties.Metallic, 0f);
        return m;
    }

    /// <summary>The molten metal that fills the mould of a blade and hilt: one mesh, slightly inside the recess.</summary>
    public static Mesh LiquidMesh(int blade, int hilt)
    {
        CheckStyle(blade, BladeStyleCount, "blade");
        CheckStyle(hilt, HiltStyleCount, "hilt");
        if (liquids.TryGetValue((blade, hilt), out var m)) return m;
        var b = new MeshBuilder();
        b.Append(BladeMesh(blade), Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.6f, 1f));
        b.Append(HiltMesh(hilt), Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.35f, 1f));
        var mesh = b.ToMesh($"Liquid {blade}/{hilt}");
        // Molten metal is one colour: drop the hilt's leather and gem colours.
        mesh.Colors = null;
        return liquids[(blade, hilt)] = mesh;
    }

    /// <summary>Outline size of a shape seen from above (x by z), for telling the styles apart.</summary>
    public static Vector2 Footprint(Mesh mesh) => new(mesh.Bounds.Size.X, mesh.Bounds.Size.Z);
}
