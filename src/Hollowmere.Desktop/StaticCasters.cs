using System.Numerics;
using System.Runtime.CompilerServices;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Desktop;

/// <summary>
/// Which shadow casters have stood still for a second: the same place, mesh and material. Those are
/// drawn into a shadow map of their own, kept while they and the light's view stay as they are, and
/// copied into each frame's map before the moving casters are drawn over it.
/// </summary>
sealed class StaticCasters
{
    const int FramesToSettle = 60;
    const int ForgetAfter = 300;

    sealed class Track
    {
        public ulong Key;
        public int SameFrames;
        public long SeenFrame;
        public bool Static;
    }

    readonly Dictionary<MeshRenderer, Track> tracks = new(ReferenceEqualityComparer.Instance);
    readonly List<(MeshRenderer Renderer, ulong Key)> statics = new();
    long frame;

    public int StaticCount => statics.Count;

    public void BeginFrame()
    {
        frame++;
        statics.Clear();
        if (frame % ForgetAfter == 0)
        {
            var gone = tracks.Where(kv => frame - kv.Value.SeenFrame > ForgetAfter).Select(kv => kv.Key).ToList();
            foreach (var r in gone) tracks.Remove(r);
        }
    }

    /// <summary>Notes a caster drawn this frame.</summary>
    public void See(MeshRenderer renderer, Material material)
    {
        ulong key = PoseKey(renderer, material);
        if (!tracks.TryGetValue(renderer, out var t)) tracks[renderer] = t = new Track { Key = key };
        if (t.Key == key && t.SeenFrame == frame - 1) t.SameFrames++;
        else t.SameFrames = 0;
        t.Key = key;
        t.SeenFrame = frame;
        t.Static = t.SameFrames >= FramesToSettle;
        if (t.Static) statics.Add((renderer, key));
    }

    public bool IsStatic(MeshRenderer renderer) =>
        tracks.TryGetValue(renderer, out var t) && t.Static && t.SeenFrame == frame;

    /// <summary>Identifies the static map's contents: the light's view and every still caster as it stands.</summary>
    public ulong StaticKey(Matrix4x4 lightViewProj)
    {
        var h = new PictureHash();
        h.Add(lightViewProj);
        foreach (var (r, key) in statics)
        {
            h.Add(RuntimeHelpers.GetHashCode(r));
            h.Add(key);
        }
        return h.Value;
    }

    static ulong PoseKey(MeshRenderer r, Material m)
    {
        var h = new PictureHash();
        h.Add(r.Transform.LocalToWorld);
        h.Add(RuntimeHelpers.GetHashCode(r.Mesh!));
        h.Add(r.Mesh!.Version);
        h.Add(r.Mesh!.PoseVersion);
        h.Add(RuntimeHelpers.GetHashCode(m));
        h.Add(m.Version);
        h.Add(m.DoubleSided ? 1 : 0);
        foreach (var t in m.TextureValues) h.Add(t?.Version ?? 0);
        return h.Value;
    }
}
