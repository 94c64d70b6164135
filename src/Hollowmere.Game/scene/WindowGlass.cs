using System.Collections.Immutable;
using System.Numerics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Game.Scene;

/// <summary>
/// Window glass with the evening behind it: dusk blue at the top warming to a low orange sky at the
/// sill, a glow where the sun sits, and the leading between the panes. Added to an unlit mesh, so the
/// colours show as they are; both sides face out.
/// </summary>
internal static class WindowGlass
{
    static readonly ImmutableArray<Color> Sky = ImmutableArray.Create(
        Color.FromHex("#2E3B6B"), Color.FromHex("#4F5C92"), Color.FromHex("#8C86B4"), Color.FromHex("#D99A78"), Color.FromHex("#F0B86E"));

    /// <summary>Adds a pane of <paramref name="size"/> centred on <paramref name="centre"/>, in the xy plane.</summary>
    public static void Add(MeshBuilder b, Vector3 centre, Vector2 size, float sunAt = 0.3f)
    {
        const int columns = 4;
        int rows = Sky.Length - 1;
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(0, 0, side);
            int start = b.VertexCount;
            for (int r = 0; r <= rows; r++)
                for (int c = 0; c <= columns; c++)
                {
                    float u = c / (float)columns, v = r / (float)rows;
                    var colour = Sky[rows - r];
                    // Warmer towards the sun's side low down.
                    float sun = Math.Clamp(1f - Vector2.Distance(new Vector2(u, v), new Vector2(sunAt, 0.1f)) * 1.8f, 0f, 1f);
                    b.CurrentColor = Color.Lerp(colour, Color.FromHex("#FFE2A0"), sun * 0.55f);
                    b.AddVertex(centre + new Vector3((u - 0.5f) * size.X, (v - 0.5f) * size.Y, 0), n, new Vector2(u, v));
                }
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                {
                    int p0 = start + r * (columns + 1) + c, p1 = p0 + 1, p2 = p0 + columns + 1, p3 = p2 + 1;
                    if (side < 0) { b.AddTriangle(p0, p2, p1); b.AddTriangle(p1, p2, p3); }
                    else { b.AddTriangle(p0, p1, p2); b.AddTriangle(p1, p3, p2); }
                }
        }
        b.CurrentColor = Color.White;
    }
}
