using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// The matrices and culling the desktop renderer draws with, kept free of the graphics library.
/// Our cameras are left-handed; GL's eye looks down −z in a right-handed frame, so z is mirrored once.
/// </summary>
public static class ViewMath
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World → GL eye space, the camera displaced by <paramref name="shake"/>.</summary>
    public static Matrix4x4 GlView(Camera camera, Vector3 shake) =>
        camera.ViewMatrix * Matrix4x4.CreateTranslation(-shake) * MirrorZ;

    public static Matrix4x4 GlProjection(Camera camera) => MirrorZ * camera.ProjectionMatrix;

    /// <summary>The six clip planes (left, right, bottom, top, near, far) of a view-projection matrix, pointing inwards.</summary>
    public static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1; planes[2] = c4 + c2;
        planes[3] = c4 - c2; planes[4] = c4 + c3; planes[5] = c4 - c3;
    }

    /// <summary>False only when the bounds' enclosing sphere is wholly outside one plane.</summary>
    public static bool Visible(ReadOnlySpan<Vector4> planes, Bounds b)
    {
        float radius = b.Extents.Length();
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, b.Center) + p.W < -radius * n.Length()) return false;
        }
        return true;
    }
}
