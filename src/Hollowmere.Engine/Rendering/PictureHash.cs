using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A 64-bit FNV-1a hash of what a picture is drawn from (poses, versions, sizes), for telling whether
/// it would come out as before.
/// </summary>
public struct PictureHash
{
    ulong v;

    public PictureHash() { v = 14695981039346656037UL; }

    public readonly ulong Value => v;

    public void Add(int x) { v = (v ^ (uint)x) * 1099511628211UL; }
    public void Add(ulong x) { Add((int)x); Add((int)(x >> 32)); }
    public void Add(bool b) => Add(b ? 1 : 0);
    public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));
    public void Add(Vector3 a) { Add(a.X); Add(a.Y); Add(a.Z); }

    public void Add(Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14); Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34); Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }
}
