using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Tells whether a frame would draw the same picture as the one before: the same cameras, lights and
/// render settings, every renderer where it was with the same mesh and material, no live particles,
/// and the same interface draw list. A host that sees enough still frames in a row may stop drawing
/// until something changes.
/// </summary>
public sealed class Stillness
{
    ulong lastScene, lastCalm, lastUi = InterfaceFingerprint.Of(null);
    bool primed;

    /// <summary>Still frames in a row up to now (0 after any change).</summary>
    public int StillFrames { get; private set; }

    /// <summary>Frames in a row whose 3D scene was still, whatever the interface did.</summary>
    public int SceneStillFrames { get; private set; }

    /// <summary>The 3D scene of the last frame looked at is as it was (the interface may have changed).</summary>
    public bool SceneStill { get; private set; }

    /// <summary>
    /// The scene apart from its ambient motion (<see cref="AmbientMotion"/>) was as it was in the last frame
    /// looked at: what moves is only there to keep the screen alive.
    /// </summary>
    public bool OnlyAmbientMoved { get; private set; }

    /// <summary>
    /// Only ambient motion moved and nothing the player is meant to follow is moving
    /// (<see cref="IKeepsFullRate"/>): a host may draw the frames at a lower rate.
    /// </summary>
    public bool MayPaceDown { get; private set; }

    /// <summary>Frames in a row in which nothing but ambient motion moved in the scene.</summary>
    public int OnlyAmbientFrames { get; private set; }

    /// <summary>What changed in the last frame looked at, or none when it was still.</summary>
    public string? LastChange { get; private set; }

    /// <summary>Looks at this frame; true when it would look like the previous one.</summary>
    public bool Observe(World world, DrawList? ui, bool somethingElseMoved = false) =>
        Observe(world, InterfaceFingerprint.Of(ui), somethingElseMoved);

    /// <summary>As above, with the interface given by its fingerprint (<see cref="InterfaceFingerprint"/>).</summary>
    public bool Observe(World world, ulong uiKey, bool somethingElseMoved)
    {
        var (scene, calm) = SceneHash(world, out bool moving, out bool calmMoving);
        bool uiSame = uiKey == lastUi;
        SceneStill = primed && !moving && scene == lastScene;
        OnlyAmbientMoved = primed && !calmMoving && calm == lastCalm;
        MayPaceDown = OnlyAmbientMoved && !FullRateWanted(world);
        bool still = SceneStill && !somethingElseMoved && uiSame;
        LastChange = still ? null : !primed ? "first frame" : moving ? "particles" : somethingElseMoved ? "input" : scene != lastScene ? "scene" : "interface";
        lastScene = scene;
        lastCalm = calm;
        lastUi = uiKey;
        primed = true;
        StillFrames = still ? StillFrames + 1 : 0;
        SceneStillFrames = SceneStill ? SceneStillFrames + 1 : 0;
        OnlyAmbientFrames = OnlyAmbientMoved ? OnlyAmbientFrames + 1 : 0;
        return still;
    }

    /// <summary>Forgets the last frame: the next one counts as a change.</summary>
    public void Reset()
    {
        primed = false;
        SceneStill = false;
        OnlyAmbientMoved = MayPaceDown = false;
        StillFrames = SceneStillFrames = OnlyAmbientFrames = 0;
    }

    static bool FullRateWanted(World world)
    {
        foreach (var c in world.FindObjectsOfType<IKeepsFullRate>())
            if (c.KeepsFullRate) return true;
        return false;
    }

    // The whole scene's hash, and the hash of all but its ambient motion.
    static (ulong all, ulong calm) SceneHash(World world, out bool moving, out bool calmMoving)
    {
        moving = calmMoving = false;
        var h = new PictureHash();
        var registry = RenderRegistry.Of(world);
        foreach (var c in registry.Cameras)
        {
            h.Add(c.IsActiveAndEnabled);
            h.Add(c.Transform.LocalToWorld);
            h.Add(c.FieldOfView); h.Add(c.Near); h.Add(c.Far);
            h.Add(c.BackgroundColor.GetHashCode());
        }
        foreach (var l in registry.Lights)
        {
            h.Add(l.Direction); h.Add(l.Intensity); h.Add(l.Color.GetHashCode()); h.Add(l.Shadows);
        }
        var s = RenderSettings.Of(world);
        h.Add(s.AmbientSkyColor.GetHashCode()); h.Add(s.AmbientGroundColor.GetHashCode()); h.Add(s.AmbientIntensity);
        h.Add(s.Fog); h.Add(s.FogDensity); h.Add(s.Vignette);
        var calm = h;
        var sight = new Sight(registry);
        foreach (var r in registry.Renderers)
        {
            var one = new PictureHash();
            Add(ref one, r);
            h.Add(one.Value);
            // What no camera can see, nor see the shadow of, does not change the picture.
            if (!AmbientMotion.Covers(r) && sight.Reaches(r)) calm.Add(one.Value);
        }
        foreach (var p in registry.ParticleSystems)
        {
            if (!p.Visible || p.ParticleCount == 0 || !InSight(registry, p)) continue;
            moving = true;
            if (!AmbientMotion.Covers(p)) { calmMoving = true; break; }
        }
        return (h.Value, calm.Value);
    }

    static void Add(ref PictureHash h, Renderer r)
    {
        h.Add(r.Visible);
        if (!r.Visible) return;
        h.Add(r.Transform.LocalToWorld);
        if (r.Material is { } m) { h.Add(m.GetHashCode()); h.Add(m.Version); }
        switch (r)
        {
            case MeshRenderer mr when mr.Mesh != null:
                h.Add(mr.Mesh.GetHashCode()); h.Add(mr.Mesh.Version); h.Add(mr.Mesh.PoseVersion);
                break;
            case SpriteRenderer sr:
                h.Add(sr.Sprite?.GetHashCode() ?? 0); h.Add(sr.Sprite?.Texture.Version ?? 0);
                h.Add(sr.Color.GetHashCode()); h.Add(sr.FlipX); h.Add(sr.FlipY);
                break;
        }
        if (r.Material != null)
            foreach (var t in r.Material.TextureValues) h.Add(t?.Version ?? 0);
    }

    // Whether a renderer or its shadow can show in a camera's picture: its bounds, and for a caster
    // its bounds stretched away from the key light across the scene, against each camera's frustum.
    sealed class Sight
    {
        readonly RenderRegistry registry;
        readonly List<(Vector4[] planes, int mask)> views = new();
        readonly Light? key;
        Bounds? scene;

        public Sight(RenderRegistry registry)
        {
            this.registry = registry;
            foreach (var c in registry.Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                var planes = new Vector4[6];
                ViewMath.FrustumPlanes(c.ViewProjectionMatrix, planes);
                views.Add((planes, c.CullingMask));
            }
            foreach (var l in registry.Lights)
                if (key == null || l.Intensity > key.Intensity) key = l;
            if (key is not { Shadows: true, Intensity: > 0 }) key = null;
        }

        public bool Reaches(Renderer r)
        {
            if (!r.Visible) return true;
            var b = r.Bounds;
            Bounds? reach = null;
            foreach (var (planes, mask) in views)
            {
                if (ViewMath.Visible(planes, b)) return true;
                if (key == null || r is not MeshRenderer { CastShadows: true }) continue;
                reach ??= ShadowReach(b);
                if (ViewMath.Visible(planes, reach.Value)) return true;
            }
            return false;
        }

        Bounds ShadowReach(Bounds b)
        {
            scene ??= ScreenRegion.SceneBounds(registry);
            Span<Vector3> points = stackalloc Vector3[16];
            ScreenRegion.ShadowReach(b, key!.Direction, scene.Value, points);
            var all = new Bounds(points[0], Vector3.Zero);
            foreach (var p in points) all.Encapsulate(p);
            return all;
        }
    }

    // Particles that no camera sees (embers of a fire out of the picture) do not change it.
    static bool InSight(RenderRegistry registry, ParticleSystem ps)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        foreach (var camera in registry.Cameras)
        {
            if ((camera.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            ViewMath.FrustumPlanes(camera.ViewProjectionMatrix, planes);
            foreach (var particle in ps.Particles)
                if (ViewMath.Visible(planes, new Bounds(ps.ToWorld(particle.Position), new Vector3(particle.Size))))
                    return true;
        }
        return false;
    }
}
