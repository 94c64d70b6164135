using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

using Hollowmere.Game.Forge.Shining;

namespace Hollowmere.Game.Forge.ShowOff;

/// <summary>
/// At the show-off, a band of light sweeps up the polished blade and back into the dark, again and again:
/// the blade reads as bright metal. Its strength follows the blade's gloss, so a blade that was polished
/// less shines less, and an unpolished one not at all.
/// </summary>
public sealed class BladeGlint : Component
{
    public GameStageHandler? line;
    /// <summary>One sweep up the blade, then a rest, in seconds.</summary>
    public float sweepTime = 1.2f, restTime = 0.35f;

    GameObject? band;
    Material? look;
    GameObject? onBlade;
    float clock;

    static readonly Color Light = new(1f, 0.96f, 0.86f);

    /// <summary>How strongly a blade of this gloss shines: none unpolished, full once polished to the end.</summary>
    public static float Strength(float smoothness) => Math.Clamp(smoothness / ShiningStation.FinishedSmoothness, 0f, 1f);

    /// <summary>Where the band's middle is along the blade (0 its base, 1 its tip) at a time into a cycle, or none while it rests.</summary>
    public static float? SweepAt(float time, float sweep, float rest)
    {
        float t = time % (sweep + rest);
        return t < sweep ? t / sweep : null;
    }

    protected override void LateUpdate()
    {
        var sword = line?.hammerItem;
        var blade = line?.currentPhase == GameStageHandler.Phase.ShowOff ? sword?.GetActiveBlade() : null;
        var renderer = blade?.GetComponent<MeshRenderer>();
        float strength = renderer?.Material is { } m ? Strength(m.GetFloat(ShaderProperties.Smoothness)) : 0f;
        if (blade == null || renderer?.Mesh == null || strength <= 0f)
        {
            band?.SetActive(false);
            clock = 0f;
            return;
        }
        if (band == null || onBlade != blade) Attach(blade, renderer.Mesh.Bounds);
        clock += Time.DeltaTime;
        var at = SweepAt(clock, sweepTime, restTime);
        band!.SetActive(at != null);
        if (at is not { } f) return;
        var b = renderer.Mesh.Bounds;
        float length = b.Size.Z;
        // From just below the base to just past the tip, brightest in the middle of its run.
        float z = b.Min.Z - 0.15f * length + f * 1.3f * length;
        band.Transform.LocalPosition = new Vector3(b.Center.X, 0f, z);
        float swell = MathF.Sin(f * MathF.PI);
        look!.Color = Light * (strength * (0.45f + 0.55f * swell));
    }

    void Attach(GameObject blade, Bounds b)
    {
        band?.Destroy();
        look ??= new Material(ShaderKind.Additive, "Blade Glint") { Color = Light, DoubleSided = true };
        band = new GameObject("Blade Glint", blade.Transform);
        band.AddComponent<MeshRenderer>(r => { r.Mesh = BandMesh(b.Size.X * 1.08f, 0.16f * b.Size.Z, b.Min.Y - 0.05f, b.Max.Y + 0.05f); r.Material = look; r.CastShadows = false; });
        onBlade = blade;
    }

    /// <summary>A band across the blade on both faces: light in its middle fading to nothing at its edges.</summary>
    static Mesh BandMesh(float width, float length, float under, float over)
    {
        var b = new MeshBuilder();
        foreach (var (y, up) in new[] { (over, 1f), (under, -1f) })
        {
            var n = new Vector3(0, up, 0);
            int start = b.VertexCount;
            for (int row = 0; row < 3; row++)
            {
                float z = (row - 1) * length / 2f;
                b.CurrentColor = row == 1 ? Color.White : Color.Black;
                b.AddVertex(new Vector3(-width / 2f, y, z), n, new Vector2(0, row / 2f));
                b.AddVertex(new Vector3(width / 2f, y, z), n, new Vector2(1, row / 2f));
            }
            for (int row = 0; row < 2; row++)
            {
                int i = start + row * 2;
                if (up > 0) { b.AddTriangle(i, i + 2, i + 1); b.AddTriangle(i + 1, i + 2, i + 3); }
                else { b.AddTriangle(i, i + 1, i + 2); b.AddTriangle(i + 1, i + 3, i + 2); }
            }
        }
        return b.ToMesh("Blade Glint");
    }
}
