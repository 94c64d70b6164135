using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Forge.Etching;

/// <summary>
/// The paper stencil over the blade: a sheet in its local xz plane (x across, z along) whose material shows
/// the pattern through "_Map". Every frame it poses its own mesh from the animator: "Peel" 0→1 lifts the
/// sheet from the hilt end towards the tip, curling where it leaves the blade; once "Rip" is set the sheet
/// tears along its middle and the two halves fly apart.
/// </summary>
public sealed class EtchPaper : Component
{
    public const string PeelParameter = "Peel";
    public const string RipParameter = "Rip";
    /// <summary>How long the torn halves take to fly clear, in seconds.</summary>
    public const float RipDuration = 1f;
    const float CurlRadius = 0.05f;
    /// <summary>Paper beyond the pattern on every side.</summary>
    public const float Margin = 0.04f;
    const float LiftAngle = 65f * MathF.PI / 180f;
    /// <summary>The share of the sheet that still clings at the tip end when fully peeled.</summary>
    const float HeldAtTip = 0.12f;

    public Animator? animator;
    public MeshRenderer? sheet;
    /// <summary>The sheet as it lies flat, in the mesh's order.</summary>
    public Vector3[] rest = Array.Empty<Vector3>();
    /// <summary>−1 for the left half of the tear, +1 for the right, one per vertex.</summary>
    public sbyte[] side = Array.Empty<sbyte>();
    public float length = 1f;
    float ripClock;
    Vector3[] posed = Array.Empty<Vector3>();
    float posedPeel = -1f, posedRip = -1f;

    /// <summary>How far the tear has come, 0..1.</summary>
    public float RipProgress => Math.Clamp(ripClock / RipDuration, 0f, 1f);

    /// <summary>
    /// A sheet of <paramref name="width"/>×<paramref name="length"/> with texture coordinates that put the pattern
    /// (<paramref name="patternSize"/>, centred) on it. The sheet is cut into two halves along a zigzag down its
    /// middle that meet without a gap; the halves part when it rips.
    /// </summary>
    public static (Mesh mesh, Vector3[] rest, sbyte[] side) BuildSheet(float width, float length, Vector2 patternSize, int rows = 28, int columnsPerHalf = 4, float lift = 0.004f)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var sides = new List<sbyte>();
        var triangles = new List<int>();
        foreach (sbyte s in new sbyte[] { -1, 1 })
        {
            int first = vertices.Count;
            for (int r = 0; r <= rows; r++)
            {
                float z = -length / 2f + length * r / rows;
                // The tear line zigzags so the halves read as torn paper, not a cut.
                float seam = (r % 2 == 0 ? 1f : -1f) * 0.012f * width / 0.3f;
                for (int c = 0; c <= columnsPerHalf; c++)
                {
                    float t = c / (float)columnsPerHalf;
                    float edge = s * width / 2f;
                    float x = seam + (edge - seam) * t;
                    vertices.Add(new Vector3(x, lift, z));
                    uv.Add(new Vector2(x / patternSize.X + 0.5f, z / patternSize.Y + 0.5f));
                    sides.Add(s);
                }
            }
            int stride = columnsPerHalf + 1;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columnsPerHalf; c++)
                {
                    int a = first + r * stride + c, b = a + 1, d = a + stride, e = d + 1;
                    // Front faces up (+y) on both halves: the right half runs its columns the other way.
                    if (s > 0) { triangles.AddRange(new[] { a, d, b, b, d, e }); }
                    else { triangles.AddRange(new[] { a, b, d, b, e, d }); }
                }
        }
        var mesh = new Mesh("Paper Stencil");
        var v = vertices.ToArray();
        // A faint mottle, so the sheet reads as paper rather than a flat card.
        var shade = new Color[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float k = 0.94f + 0.06f * Perlin.Noise(v[i].X * 23f + 3.1f, v[i].Z * 17f + 7.7f);
            shade[i] = new Color(k, k, k * 0.985f);
        }
        mesh.SetData(v, triangles.ToArray(), uv: uv.ToArray(), colors: shade);
        return (mesh, (Vector3[])v.Clone(), sides.ToArray());
    }

    /// <summary>Shows <paramref name="map"/> (at <paramref name="pixelsPerUnit"/>) through the sheet, which is cut to fit it with a margin.</summary>
    public void Show(Texture2D map, float pixelsPerUnit)
    {
        if (sheet == null) return;
        var patternSize = new Vector2(map.Width, map.Height) / pixelsPerUnit;
        length = patternSize.Y + Margin * 2f;
        var (mesh, flat, sides) = BuildSheet(patternSize.X + Margin * 2f, length, patternSize);
        sheet.Mesh = mesh;
        rest = flat;
        side = sides;
        posedPeel = posedRip = -1f;
        ripClock = 0f;
        sheet.Material?.SetTexture(ShaderProperties.Map, map);
    }

    protected override void LateUpdate()
    {
        if (animator == null || sheet?.Mesh == null || rest.Length == 0) return;
        if (animator.GetBool(RipParameter)) ripClock += Time.DeltaTime;
        else ripClock = 0f;
        float peel = Math.Clamp(animator.GetFloat(PeelParameter), 0f, 1f);
        float rip = RipProgress;
        if (peel == posedPeel && rip == posedRip) return;
        posedPeel = peel;
        posedRip = rip;
        if (posed.Length != rest.Length) posed = new Vector3[rest.Length];
        Pose(rest, side, length, peel, rip, posed);
        sheet.Mesh.Pose(posed);
    }

    /// <summary>The sheet peeled by <paramref name="peel"/> and torn apart by <paramref name="rip"/> (both 0..1).</summary>
    public static void Pose(ReadOnlySpan<Vector3> rest, ReadOnlySpan<sbyte> side, float length, float peel, float rip, Span<Vector3> into)
    {
        // The line where the sheet leaves the blade runs from the hilt end to near the tip; tearing frees the rest.
        float start = -length / 2f;
        float reach = length * (1f - HeldAtTip) * peel + length * HeldAtTip * rip;
        float line = start + reach;
        for (int i = 0; i < rest.Length; i++)
        {
            var p = rest[i];
            var q = p;
            float d = line - p.Z;
            if (d > 0f)
            {
                float arc = CurlRadius * LiftAngle;
                float dz, dy;
                if (d <= arc)
                {
                    float a = d / CurlRadius;
                    dz = -CurlRadius * MathF.Sin(a);
                    dy = CurlRadius * (1f - MathF.Cos(a));
                }
                else
                {
                    float e = d - arc;
                    dz = -CurlRadius * MathF.Sin(LiftAngle) - e * MathF.Cos(LiftAngle);
                    dy = CurlRadius * (1f - MathF.Cos(LiftAngle)) + e * MathF.Sin(LiftAngle);
                }
                q = new Vector3(p.X, p.Y + dy, line + dz);
            }
            if (rip > 0f)
            {
                float s = side[i];
                // Each half swings out about the tear and is thrown up and away.
                float turn = s * rip * 1.6f;
                float c = MathF.Cos(turn), sn = MathF.Sin(turn);
                var pivot = new Vector3(0f, q.Y, q.Z);
                var r = q - pivot;
                var turned = new Vector3(r.X * c - r.Y * sn, r.X * sn + r.Y * c, r.Z);
                q = pivot + turned + new Vector3(s * (0.15f * rip + 0.55f * rip * rip), 0.25f * rip + 0.35f * rip * rip, -0.2f * rip);
            }
            into[i] = q;
        }
    }
}
