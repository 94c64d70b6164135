using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Draws a world's cameras, lights, mesh renderers, sprites and particles with raylib: a shadow map
/// from the key light, opaque geometry by render queue, then blended geometry back to front, then the
/// vignette. The camera's own matrices are used (z mirrored once in the view matrix and faces rewound
/// on upload), so what is drawn is exactly what <see cref="Camera.ScreenPointToRay"/> picks.
/// </summary>
sealed unsafe class Renderer3D : IDisposable
{
    const int ShadowMapSize = 1024;
    // Without a station in the view's middle, the map covers this far around a point this far ahead.
    const float ShadowRadiusAtMost = 7f, ShadowFocus = 4f;
    // The map's half-width grows and shrinks in these steps, so a gliding camera does not rescale it every frame.
    const float ShadowRadiusStep = 0.25f, ShadowRadiusAtLeast = 1f;
    // The view's slice the map covers runs this much past the work in the middle of the view.
    const float ShadowReachBehind = 0.75f;
    const float SceneryAcross = 4f;
    const float ShadowDepth = 28f;
    // The soft edge's taps lie this many texels from the looked-up point.
    const float ShadowSpread = 1.25f;
    float shadowRadius = ShadowRadiusAtMost;
    float ShadowTexel => 2f * shadowRadius / ShadowMapSize;
    const int CullFront = 0, CullBack = 1; // rlgl's face names

    readonly GpuCache cache = new();
    readonly ShaderProgram particles, composite, background;
    // The builds of the lit and shadow shaders, made on first use; the one for the item being drawn.
    readonly Dictionary<LitFeatures, ShaderProgram> litBuilds = new();
    readonly ShaderProgram?[] shadowBuilds = new ShaderProgram?[4];
    readonly LitVariants variants = new();
    ShaderProgram lit = null!, shadow = null!;
    long frameNumber;
    readonly RL.Texture2D white;
    readonly Texture2D particleDot;
    readonly Mesh quad = MeshBuilder.Quad(1f, 1f);
    readonly Material defaultMaterial = new(ShaderKind.Lit, "Default") { Color = new Color(0.7f, 0.7f, 0.7f) };
    readonly Material defaultSpriteMaterial = new(ShaderKind.UnlitTransparent, "Sprite");
    readonly Material defaultParticleMaterial = new(ShaderKind.Additive, "Particle");
    readonly ParticleMeshes particleMeshes = new();
    readonly List<DrawItem> opaque = new(), blended = new();
    uint shadowFbo, staticFbo;
    RL.Texture2D shadowDepth, staticDepth;
    bool staticShadows;
    readonly StaticCasters casters = new();
    ulong staticMapKey;

    public Renderer3D()
    {
        particles = new ShaderProgram("particle", Shaders.Vertex, Shaders.ParticleFragment);
        composite = new ShaderProgram("composite", Shaders.CompositeVertex, Shaders.CompositeFragment);
        background = new ShaderProgram("background", Shaders.BackgroundVertex, Shaders.BackgroundFragment);
        white = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        particleDot = MakeDot(32);
        ShadowsAvailable = CreateShadowMap();
    }

    /// <summary>Draw calls of the last frame: main pass, and the shadow pass separately.</summary>
    public int DrawCalls { get; private set; }
    public int ShadowDrawCalls { get; private set; }
    public bool ShadowsAvailable { get; }
    public bool ShadowsEnabled { get; set; } = true;
    public GpuCache Cache => cache;

    /// <summary>Added to the view for a moment when the game asks for a haptic bump.</summary>
    public Vector3 ViewShake { get; set; }

    readonly struct DrawItem
    {
        public readonly Renderer? Renderer;
        public readonly ParticleSystem? Particles;
        public readonly Material Material;
        public readonly float Distance;
        public DrawItem(Renderer? r, ParticleSystem? p, Material m, float distance) { Renderer = r; Particles = p; Material = m; Distance = distance; }
        public int Queue => Material.RenderQueue;
        public int Order => Renderer?.SortingOrder ?? 0;
    }

    /// <summary>The lit build for <paramref name="f"/>, made the first time it is asked for, with this frame's uniforms set.</summary>
    ShaderProgram Lit(LitFeatures f)
    {
        if (!litBuilds.TryGetValue(f, out var p))
            litBuilds[f] = p = new ShaderProgram("lit (" + f + ")", Shaders.LitVertex(f), Shaders.LitFragment(f));
        if (p.Frame != frameNumber)
        {
            p.Frame = frameNumber;
            SetFrameUniforms(p);
        }
        return p;
    }

    /// <summary>The shadow pass's build: with the bend, with the cut map.</summary>
    ShaderProgram Shadow(bool bend, bool cutMap)
    {
        int i = (bend ? 1 : 0) | (cutMap ? 2 : 0);
        var p = shadowBuilds[i] ??= new ShaderProgram($"shadow{(bend ? " bent" : "")}{(cutMap ? " cut" : "")}", Shaders.ShadowVertex(bend), Shaders.ShadowFragment(cutMap));
        if (p.Frame != frameNumber)
        {
            p.Frame = frameNumber;
            p.Set("viewProj", frame.LightViewProj);
            p.Set("uvRect", new Vector4(0, 0, 1, 1));
        }
        return p;
    }

    /// <summary>What every build's frame uniforms come from.</summary>
    struct FrameInputs
    {
        public Matrix4x4 ViewProj, LightViewProj;
        public Light? Light;
        public RenderSettings Settings;
        public Vector3 CamPos;
        public bool Shadows, Fog;
        // Where the picture lies in the framebuffer drawn into, and its vignette's strength there (0 in
        // a picture of its own: the lay-over darkens it).
        public Vector4 VignetteBox;
        public float Vignette;
    }
    FrameInputs frame;

    bool CreateShadowMap()
    {
        bool ok = MakeDepthTarget(out shadowFbo, out shadowDepth);
        // Scenery that stays put is drawn into its own map once per light view and copied in each frame.
        staticShadows = ok && MakeDepthTarget(out staticFbo, out staticDepth);
        if (!ok) Log.Warning("Shadow map framebuffer is incomplete; drawing without shadows.");
        return ok;
    }

    static bool MakeDepthTarget(out uint fbo, out RL.Texture2D texture)
    {
        texture = default;
        fbo = RL.Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint depth = RL.Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        // Looked up with the depth comparison on and linear filtering: one fetch compares and blends four texels.
        RL.Rlgl.TextureParameters(depth, RL.Rlgl.TEXTURE_MIN_FILTER, RL.Rlgl.TEXTURE_FILTER_LINEAR);
        RL.Rlgl.TextureParameters(depth, RL.Rlgl.TEXTURE_MAG_FILTER, RL.Rlgl.TEXTURE_FILTER_LINEAR);
        bool compares = Gl.CompareDepth(depth);
        RL.Rlgl.TextureParameters(depth, RL.Rlgl.TEXTURE_WRAP_S, RL.Rlgl.TEXTURE_WRAP_CLAMP);
        RL.Rlgl.TextureParameters(depth, RL.Rlgl.TEXTURE_WRAP_T, RL.Rlgl.TEXTURE_WRAP_CLAMP);
        RL.Rlgl.EnableFramebuffer(fbo);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        bool ok = RL.Rlgl.FramebufferComplete(fbo) && compares;
        RL.Rlgl.DisableFramebuffer();
        texture = new RL.Texture2D { Id = depth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR32 };
        return ok;
    }

    static Texture2D MakeDot(int size)
    {
        var t = new Texture2D(size, size, "ParticleDot") { WrapMode = WrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Draws the world into the viewport (pixels of the window, origin top left).</summary>
    public void Draw(World world, int vx, int vy, int vw, int vh, int windowHeight)
    {
        DrawCalls = ShadowDrawCalls = 0;
        CompositeMs = ShadowMs = 0;
        ShadedPixels = 0;
        frameNumber++;
        cache.BeginFrame();
        particleMeshes.BeginFrame();
        var registry = RenderRegistry.Of(world);
        var settings = RenderSettings.Of(world);
        Camera? camera = null;
        foreach (var c in registry.Cameras)
            if (c.GameObject.Tag == Camera.MainCameraTag) { camera = c; break; }
        camera ??= registry.Cameras.Count > 0 ? registry.Cameras[0] : null;

        RL.Rlgl.DrawRenderBatchActive();
        var bg = camera?.BackgroundColor ?? new Color(0.08f, 0.06f, 0.05f);
        if (camera == null)
        {
            RL.Raylib.BeginScissorMode(vx, vy, vw, vh);
            RL.Raylib.ClearBackground(ToRl(bg));
            RL.Raylib.EndScissorMode();
            // Nothing to lay: the viewport is the background, all of it new.
            hasPicture = false;
            RedrawnShare = 1;
            DrawnInWindow = true;
            return;
        }
        hasPicture = true;
        vignette = settings.Vignette;

        // At the window's size a picture nobody lays again is drawn straight into the window: no picture
        // of its own to fill and lay over, and the vignette shaded with each pixel.
        if (RenderScale >= 1f && !KeepPicture && !edges.On)
        {
            lastViewport = (vw, vh);
            pictureValid = false;
            hiddenDrawn.Clear();
            ambientBounded = false;
            DrawScene(registry, settings, camera, bg, 0, new PixelRect(vx, windowHeight - vy - vh, vw, vh), false);
            RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
            DrawnInWindow = true;
            return;
        }
        DrawnInWindow = false;

        // Otherwise the scene is drawn into its own picture at the render scale, then laid over the
        // viewport with the vignette in the same pass. A still scene keeps its last picture.
        int rw = Math.Max(1, (int)MathF.Round(vw * RenderScale)), rh = Math.Max(1, (int)MathF.Round(vh * RenderScale));
        lastViewport = (vw, vh);
        bool fresh = EnsureTarget(rw, rh);
        RedrawnShare = 0;
        // What was left out under the interface shows again once the interface there changes.
        Hidden(rw, rh, hiddenNow);
        bool uncovered = hiddenDrawn.Count > 0 && !SameRects(hiddenNow, hiddenDrawn);
        if (!ReuseLastPicture || fresh || !pictureValid || uncovered)
        {
            DrawScene(registry, settings, camera, bg, target.Id, new PixelRect(0, 0, rw, rh), OnlyAmbientChanged && !fresh && pictureValid && !uncovered);
            pictureValid = true;
        }
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        if (LayLater) return;
        double before = MeasureParts ? FinishedAt() : 0;
        bool counting = MeasureParts && Gl.BeginCountingPixels();
        Lay(vx, vy, vw, vh);
        if (counting) ShadedPixels += Gl.EndCountingPixels();
        CompositeMs = MeasureParts ? FinishedAt() - before : 0;
    }

    float vignette;
    bool hasPicture;

    /// <summary>
    /// The host may lay this frame's picture again or draw only parts of it next frame: it is drawn into a
    /// picture of its own even at the window's size.
    /// </summary>
    public bool KeepPicture { get; set; }

    /// <summary>The pixels the last frame's 3D shaded, laying its picture over the window included (counted when the parts are measured).</summary>
    public long ShadedPixels { get; private set; }

    /// <summary>A picture drawn into its own target is left for the host to lay (<see cref="Lay"/>), in parts if it likes.</summary>
    public bool LayLater { get; set; }

    /// <summary>The last frame was drawn straight into the window, with no picture of its own.</summary>
    public bool DrawnInWindow { get; private set; }

    /// <summary>The scene's picture (its pixels); <see cref="RedrawnParts"/> are in them.</summary>
    public (int Width, int Height) PictureSize => (target.Texture.Width, target.Texture.Height);

    /// <summary>The parts of the picture the last frame drew when it drew some (0 &lt; <see cref="RedrawnShare"/> &lt; 1).</summary>
    public IReadOnlyList<PixelRect> RedrawnParts => parts;

    /// <summary>Wait for the driver around the parts of a frame so each is timed on its own (a measured run).</summary>
    public bool MeasureParts { get; set; }
    /// <summary>The last frame's time for laying the picture over the window (when measured).</summary>
    public double CompositeMs { get; private set; }
    /// <summary>The last frame's time for the shadow map (when measured).</summary>
    public double ShadowMs { get; private set; }
    static readonly System.Diagnostics.Stopwatch partClock = System.Diagnostics.Stopwatch.StartNew();

    static double FinishedAt()
    {
        Gl.Finish();
        return partClock.Elapsed.TotalMilliseconds;
    }

    /// <summary>The 3D scene's size against the viewport's (1: full resolution); the interface is not scaled.</summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = Math.Clamp(value, MinRenderScale, 1f);
    }
    public const float MinRenderScale = RenderScaleChooser.Min;
    float renderScale = 1f;

    /// <summary>
    /// Since the last picture was drawn only ambient motion (<see cref="AmbientMotion"/>) has moved (the host
    /// knows): only where it was and where it is now, with its shadows, needs drawing again.
    /// </summary>
    public bool OnlyAmbientChanged { get; set; }
    /// <summary>The share of the scene's picture the last frame drew (1 all of it, 0 none: the last picture was kept).</summary>
    public double RedrawnShare { get; private set; }
    // Where the ambient motion was drawn in the last picture (when it could be bounded), where it is now,
    // and the parts of the picture this frame draws (none: all of it).
    List<PixelRect> ambientDrawn = new(), ambientNow = new();
    readonly List<PixelRect> parts = new();
    bool ambientBounded;
    (int w, int h) lastViewport;
    const int MostParts = 4;
    // Sparks are bounded one by one up to this many, then joined into at most DotClusters boxes.
    const int MostDotsApart = 64, DotClusters = 4;
    readonly List<PixelRect> dots = new();
    readonly List<PixelRect> hiddenNow = new(), hiddenDrawn = new();

    /// <summary>Where the interface laid over the scene is opaque (viewport pixels, y up); the scene there is not seen.</summary>
    public IReadOnlyList<UIRect> Occluders { get; set; } = Array.Empty<UIRect>();

    // The occluders in the scene's pixels, kept two of its pixels inside their edges, which the
    // scaled-up picture blends with their neighbours.
    void Hidden(int rw, int rh, List<PixelRect> into)
    {
        into.Clear();
        float sx = rw / (float)Math.Max(1, lastViewport.w), sy = rh / (float)Math.Max(1, lastViewport.h);
        foreach (var o in Occluders)
        {
            int x0 = (int)MathF.Ceiling(o.X * sx) + 2, y0 = (int)MathF.Ceiling(o.Y * sy) + 2;
            int x1 = (int)MathF.Floor(o.XMax * sx) - 2, y1 = (int)MathF.Floor(o.YMax * sy) - 2;
            if (x1 > x0 && y1 > y0) into.Add(new PixelRect(x0, y0, x1 - x0, y1 - y0));
        }
    }

    static bool SameRects(List<PixelRect> a, List<PixelRect> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }
    // Above this share a whole redraw costs about as much as the part.
    const double PartialAtMost = 0.7;

    /// <summary>Shadow edges are blended over several looks into the map (one where this is off: cheaper).</summary>
    public bool SoftShadows { get; set; } = true;

    /// <summary>The silhouettes are smoothed as the picture is laid (it then always has a picture of its own).</summary>
    public bool SmoothEdges { get => edges.On; set => edges.On = value; }
    readonly EdgeSmoothing edges = new();

    /// <summary>Casters that stand still are drawn into a map of their own, kept while they stand, and copied in.</summary>
    public bool KeepStillCasters { get; set; } = true;

    /// <summary>Lay the last scene picture again instead of drawing it (the host knows nothing moved).</summary>
    public bool ReuseLastPicture { get; set; }
    bool pictureValid;
    RL.RenderTexture2D target;

    /// <summary>The scene's picture is <paramref name="w"/>×<paramref name="h"/>; true when it had to be made anew.</summary>
    bool EnsureTarget(int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return false;
        if (target.Id != 0) RL.Raylib.UnloadRenderTexture(target);
        target = RL.Raylib.LoadRenderTexture(w, h);
        RL.Raylib.SetTextureWrap(target.Texture, RL.TextureWrap.Clamp);
        pictureValid = false;
        return true;
    }

    /// <param name="fbo">The framebuffer drawn into (0: the window's).</param>
    /// <param name="place">Where the picture lies in it (pixels, y up).</param>
    void DrawScene(RenderRegistry registry, RenderSettings settings, Camera camera, Color bg, uint fbo, PixelRect place, bool onlyAmbient)
    {
        int rw = place.Width, rh = place.Height;
        bool inWindow = fbo == 0;
        RL.Rlgl.EnableFramebuffer(fbo);
        RL.Rlgl.Viewport(place.X, place.Y, rw, rh);

        Light? light = null;
        foreach (var l in registry.Lights) if (light == null || l.Intensity > light.Intensity) light = l;

        var savedProjection = RL.Rlgl.GetMatrixProjection();
        var savedModelView = RL.Rlgl.GetMatrixModelview();

        Matrix4x4 view = ViewMath.GlView(camera, ViewShake);
        Matrix4x4 projection = ViewMath.GlProjection(camera);
        Matrix4x4 viewProj = view * projection;
        Vector3 camPos = camera.Transform.Position;

        bool shadows = ShadowsAvailable && ShadowsEnabled && light is { Shadows: true, Intensity: > 0 };
        Collect(registry, camera, viewProj, camPos);
        Matrix4x4 lightViewProj = shadows ? LightMatrix(light!, camera) : Matrix4x4.Identity;
        frame = new FrameInputs
        {
            ViewProj = viewProj, LightViewProj = lightViewProj, Light = light, Settings = settings, CamPos = camPos,
            Shadows = shadows, Fog = settings.Fog && settings.FogDensity > 0,
            VignetteBox = new Vector4(place.X, place.Y, 1f / rw, 1f / rh),
            Vignette = inWindow ? Math.Clamp(settings.Vignette, 0f, 1f) : 0f,
        };
        // A picture in the window is not kept, so nothing of it is drawn again in parts.
        bool bounded = !inWindow && AmbientRegion(registry, camera, viewProj, shadows ? light : null, rw, rh, ambientNow);
        parts.Clear();
        bool partial = false;
        long area = 0;
        if (onlyAmbient && bounded && ambientBounded)
        {
            // Where the ambient motion was drawn is cleared of it, where it is now drawn anew.
            parts.AddRange(ambientNow);
            parts.AddRange(ambientDrawn);
            ScreenRegion.Subtract(parts, hiddenNow);
            ScreenRegion.Merge(parts, MostParts, (long)rw * rh / 50);
            foreach (var r in parts) area += r.Area;
            partial = area <= PartialAtMost * rw * rh;
            if (!partial) parts.Clear();
        }
        (ambientDrawn, ambientNow) = (ambientNow, ambientDrawn);
        // A whole picture hides nothing; a part leaves the scene under the interface as it was.
        hiddenDrawn.Clear();
        if (partial) hiddenDrawn.AddRange(hiddenNow);
        ambientBounded = bounded;
        if (shadows)
        {
            double before = MeasureParts ? FinishedAt() : 0;
            DrawShadowPass(lightViewProj, partial);
            ShadowMs = MeasureParts ? FinishedAt() - before : 0;
            RL.Rlgl.EnableFramebuffer(fbo);
        }
        // A map not drawn this frame may be out of date by the time shadows come back.
        else ambientInMapKnown = false;

        RL.Rlgl.Viewport(place.X, place.Y, rw, rh);
        if (inWindow)
        {
            // The clear keeps to the picture; the bars beside it are the host's.
            RL.Rlgl.EnableScissorTest();
            RL.Rlgl.Scissor(place.X, place.Y, rw, rh);
        }
        RedrawnShare = partial ? area / ((double)rw * rh) : 1;
        bool counting = MeasureParts && Gl.BeginCountingPixels();
        // Parts of the picture are cleared and drawn again under the scissor; the rest stays as it was.
        int passes = partial ? parts.Count : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            if (partial)
            {
                RL.Rlgl.DrawRenderBatchActive();
                RL.Rlgl.EnableScissorTest();
                RL.Rlgl.Scissor(parts[pass].X, parts[pass].Y, parts[pass].Width, parts[pass].Height);
            }
            DrawPass(camera, bg, projection, view, viewProj, shadows, partial ? parts[pass] : null, rw, rh);
        }
        if (partial || inWindow) RL.Rlgl.DisableScissorTest();
        if (counting) ShadedPixels += Gl.EndCountingPixels();

        RL.Rlgl.DrawRenderBatchActive();
        // Left as the interface expects them even when no part needed drawing after the shadow pass.
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.SetMatrixProjection(savedProjection);
        RL.Rlgl.SetMatrixModelView(savedModelView);
    }

    void DrawPass(Camera camera, Color bg, Matrix4x4 projection, Matrix4x4 view, Matrix4x4 viewProj, bool shadows,
        PixelRect? scissor = null, int rw = 0, int rh = 0)
    {
        RL.Raylib.ClearBackground(ToRl(bg));
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();

        particles.Set("viewProj", viewProj);
        particles.Set("uvRect", new Vector4(0, 0, 1, 1));
        particles.Set("vignetteBox", frame.VignetteBox);

        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        foreach (var item in opaque)
            if (MayReach(item, scissor, viewProj, rw, rh)) DrawItemNow(item, camera, shadows);
        if (frame.Vignette > 0) DrawBackground(bg);
        RL.Rlgl.DisableDepthMask();
        foreach (var item in blended)
            if (MayReach(item, scissor, viewProj, rw, rh)) DrawItemNow(item, camera, shadows);
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();

        RL.Rlgl.DrawRenderBatchActive();
    }

    // The background darkened like the rest: a quad at the far plane, shaded only where nothing was drawn.
    void DrawBackground(Color bg)
    {
        RL.Rlgl.DrawRenderBatchActive();
        background.Set("vignetteBox", frame.VignetteBox);
        background.Set("vignetteInk", new Vector4(Shaders.VignetteInk, frame.Vignette));
        background.Set("background", new Vector3(bg.R, bg.G, bg.B));
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableColorBlend();
        RL.Raylib.BeginShaderMode(background.Shader);
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        RL.Rlgl.Vertex3f(-1, -1, 1); RL.Rlgl.Vertex3f(3, -1, 1); RL.Rlgl.Vertex3f(-1, 3, 1);
        RL.Rlgl.End();
        RL.Raylib.EndShaderMode();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Whether drawing <paramref name="item"/> can touch a pixel inside <paramref name="scissor"/>: a pass
    /// redrawing one part of the picture skips what lies elsewhere (its vertices cost even where no pixel
    /// is drawn). Particles and anything that cannot be bounded are always drawn.
    /// </summary>
    static bool MayReach(in DrawItem item, PixelRect? scissor, Matrix4x4 viewProj, int rw, int rh)
    {
        if (scissor is not { } part || item.Renderer is not { } r) return true;
        Span<Vector3> corners = stackalloc Vector3[8];
        ScreenRegion.Corners(r.Bounds, corners);
        return !ScreenRegion.Covered(corners, viewProj, rw, rh, out var rect) || rect.Intersects(part);
    }

    /// <summary>
    /// The pixels each piece of ambient motion covers in this picture, with where its shadows can fall,
    /// into <paramref name="into"/>; false when a piece cannot be bounded (behind the eye).
    /// </summary>
    bool AmbientRegion(RenderRegistry registry, Camera camera, Matrix4x4 viewProj, Light? shadowLight, int rw, int rh, List<PixelRect> into)
    {
        into.Clear();
        Span<Vector3> points = stackalloc Vector3[16];
        int mask = camera.CullingMask;
        Bounds? scene = null;
        foreach (var r in registry.Renderers)
        {
            if (!r.Visible || (mask & (1 << r.GameObject.Layer)) == 0 || !AmbientMotion.Covers(r)) continue;
            var b = r.Bounds;
            int n = 8;
            if (shadowLight != null && r is MeshRenderer { CastShadows: true })
            {
                scene ??= ScreenRegion.SceneBounds(registry);
                // The shadow's edge is blended over a texel of the map and moved by its bias: a little past the box.
                var grown = new Bounds(b.Center, b.Size + new Vector3(4f * ShadowTexel));
                ScreenRegion.ShadowReach(grown, shadowLight.Direction, scene.Value, points);
                n = 16;
            }
            else ScreenRegion.Corners(b, points);
            if (!ScreenRegion.Covered(points[..n], viewProj, rw, rh, out var rect)) return false;
            into.Add(rect);
        }
        foreach (var ps in registry.ParticleSystems)
        {
            if (!ps.Visible || ps.ParticleCount == 0 || (mask & (1 << ps.GameObject.Layer)) == 0 || !AmbientMotion.Covers(ps)) continue;
            // A few sparks spread over the screen cover little of it: they are drawn again in a few
            // clusters of their own, not in the one box around them all (past a handful, that box).
            bool apart = ps.ParticleCount <= MostDotsApart;
            dots.Clear();
            Bounds? b = null;
            bool stretched = ps.RenderMode == ParticleRenderMode.Stretched;
            var toWorld = ps.Transform.LocalToWorld;
            bool local = ps.SimulationSpace == SimulationSpace.Local;
            foreach (var particle in ps.Particles)
            {
                var at = ps.ToWorld(particle.Position);
                var dot = new Bounds(at, new Vector3(particle.Size * 2f));
                if (stretched)
                {
                    // A streak reaches back along its speed.
                    var vel = local ? Vector3.TransformNormal(particle.Velocity, toWorld) : particle.Velocity;
                    float speed = vel.Length();
                    if (speed > 1e-5f)
                        dot.Encapsulate(new Bounds(at - vel / speed * (particle.Size * ps.LengthScale + speed * ps.SpeedScale), new Vector3(particle.Size * 2f)));
                }
                if (apart)
                {
                    ScreenRegion.Corners(dot, points);
                    if (!ScreenRegion.Covered(points[..8], viewProj, rw, rh, out var one)) return false;
                    dots.Add(one);
                }
                else if (b is { } sofar) { sofar.Encapsulate(dot); b = sofar; } else b = dot;
            }
            if (apart)
            {
                ScreenRegion.Merge(dots, DotClusters, (long)rw * rh / 400);
                into.AddRange(dots);
                continue;
            }
            if (b == null) continue;
            ScreenRegion.Corners(b.Value, points);
            if (!ScreenRegion.Covered(points[..8], viewProj, rw, rh, out var rect)) return false;
            into.Add(rect);
        }
        return true;
    }

    void Collect(RenderRegistry registry, Camera camera, Matrix4x4 viewProj, Vector3 camPos)
    {
        opaque.Clear();
        blended.Clear();
        Span<Vector4> planes = stackalloc Vector4[6];
        ViewMath.FrustumPlanes(viewProj, planes);
        int mask = camera.CullingMask;
        foreach (var r in registry.Renderers)
        {
            if (!r.Visible || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r is MeshRenderer { Mesh: null }) continue;
            if (r is SpriteRenderer { Sprite: null }) continue;
            var b = r.Bounds;
            if (!ViewMath.Visible(planes, b)) continue;
            var m = r.Material ?? (r is SpriteRenderer ? defaultSpriteMaterial : defaultMaterial);
            if (m.IsBlended) blended.Add(new DrawItem(r, null, m, Vector3.DistanceSquared(b.Center, camPos)));
            else opaque.Add(new DrawItem(r, null, m, DrawOrder.Opaque(b, camPos)));
        }
        foreach (var p in registry.ParticleSystems)
        {
            if (!p.Visible || p.ParticleCount == 0 || (mask & (1 << p.GameObject.Layer)) == 0) continue;
            var m = p.Material ?? defaultParticleMaterial;
            float d = Vector3.DistanceSquared(p.Transform.Position, camPos);
            (m.IsBlended ? blended : opaque).Add(new DrawItem(null, p, m, d));
        }
        // Opaque: by queue, then front to back so the depth test saves shading work; what surrounds the
        // camera (the hall, the room) goes last, where most of it is already hidden.
        opaque.Sort((a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Distance.CompareTo(b.Distance));
        // Blended: by queue, then far to near, then the renderer's own order.
        blended.Sort((a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
            : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
    }

    // How far along the view's middle the first thing drawn lies (the work the view frames), or null
    // when nothing is there; what surrounds the camera (the hall, the room) does not count.
    float? Focus(Camera camera)
    {
        Vector3 from = camera.Transform.Position, dir = camera.Transform.Forward;
        float? nearest = null;
        foreach (var item in opaque)
        {
            if (item.Renderer is not MeshRenderer r) continue;
            var b = r.Bounds;
            if (b.Contains(from)) continue;
            // A box many times wider than its distance is scenery around the view (a hall the camera
            // stands just outside of), not the work in it.
            if (HitDistance(b, from, dir) is float t && b.Size.Length() <= SceneryAcross * t && (nearest == null || t < nearest)) nearest = t;
        }
        return nearest;
    }

    static float? HitDistance(Bounds b, Vector3 from, Vector3 dir)
    {
        float t0 = 0, t1 = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = from[i], d = dir[i], lo = b.Min[i], hi = b.Max[i];
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            float a = (lo - o) / d, c = (hi - o) / d;
            if (a > c) (a, c) = (c, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, c);
            if (t0 > t1) return null;
        }
        return t0;
    }

    // The map is fitted to the slice of the view from the camera to a little past the work in its
    // middle: the corners of that slice, seen from the light, give the map's centre and half-width.
    (Vector3 Centre, float Radius) ShadowFit(Camera camera, Matrix4x4 rotation)
    {
        var t = camera.Transform;
        if (Focus(camera) is not float focus)
            return (t.Position + t.Forward * ShadowFocus, ShadowRadiusAtMost);
        float far = focus * (1f + ShadowReachBehind), near = MathF.Min(0.3f, focus * 0.5f);
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f), aspect = camera.Aspect;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (float d in stackalloc[] { near, far })
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                {
                    var p = t.Position + t.Forward * d + t.Right * (sx * d * tan * aspect) + t.Up * (sy * d * tan);
                    var l = Vector3.Transform(p, rotation);
                    min = Vector2.Min(min, new Vector2(l.X, l.Y));
                    max = Vector2.Max(max, new Vector2(l.X, l.Y));
                }
        float radius = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f;
        radius = Math.Clamp(MathF.Ceiling(radius / ShadowRadiusStep) * ShadowRadiusStep, ShadowRadiusAtLeast, ShadowRadiusAtMost);
        Matrix4x4.Invert(rotation, out var inv);
        var mid = (min + max) * 0.5f;
        // The slice's middle in depth, seen from the light, is where the work is.
        float z = Vector3.Transform(t.Position + t.Forward * focus, rotation).Z;
        return (Vector3.Transform(new Vector3(mid, z), inv), radius);
    }

    Matrix4x4 LightMatrix(Light light, Camera camera)
    {
        Vector3 dir = Vector3.Normalize(light.Direction);
        Vector3 up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        float depth = ShadowDepth;
        // The light looks the way our cameras do (left-handed, then z mirrored), so faces wind alike in both passes.
        var rotation = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Euler.LookRotation(dir, up)));
        (var centre, shadowRadius) = ShadowFit(camera, rotation);
        // Snap the centre to whole shadow texels so the edges do not crawl while the camera glides.
        Vector3 lc = Vector3.Transform(centre, rotation);
        float texel = ShadowTexel;
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        Matrix4x4.Invert(rotation, out var inv);
        centre = Vector3.Transform(lc, inv);
        var lightView = Matrix4x4.CreateTranslation(-(centre - dir * depth * 0.5f)) * rotation * Matrix4x4.CreateScale(1, 1, -1);
        float n = 0.05f, f = depth;
        var ortho = new Matrix4x4(
            1f / shadowRadius, 0, 0, 0,
            0, 1f / shadowRadius, 0, 0,
            0, 0, -2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
        return lightView * ortho;
    }

    // Where the ambient casters were drawn in the shadow map last time (when known), and the light and
    // the still casters it was drawn with.
    PixelRect ambientInMap;
    bool ambientInMapKnown;
    ulong mapKey;

    // The map's texels the ambient casters cover now, with a texel to spare; false when one cannot be bounded.
    bool AmbientInMap(Matrix4x4 lightViewProj, out PixelRect covered)
    {
        covered = default;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var item in opaque)
        {
            if (item.Renderer is not MeshRenderer { CastShadows: true, Mesh: not null } mr || !AmbientMotion.Covers(mr)) continue;
            // A bent blade leaves its box; its shadow is not bounded by it.
            if (item.Material.GetTexture(ShaderProperties.HeightMapZ) != null) return false;
            var b = mr.Bounds;
            ScreenRegion.Corners(new Bounds(b.Center, b.Size + new Vector3(2f * ShadowTexel)), corners);
            if (!ScreenRegion.Covered(corners, lightViewProj, ShadowMapSize, ShadowMapSize, out var r)) return false;
            covered = covered.Union(r);
        }
        return true;
    }

    /// <param name="onlyAmbient">Only ambient motion has moved since the map was last drawn: where it was and is
    /// is drawn again, the rest of the map is kept.</param>
    void DrawShadowPass(Matrix4x4 lightViewProj, bool onlyAmbient)
    {
        RL.Rlgl.DrawRenderBatchActive();
        casters.BeginFrame();
        foreach (var item in opaque)
            if (item.Renderer is MeshRenderer { CastShadows: true, Mesh: not null } mr) casters.See(mr, item.Material);
        bool bounded = AmbientInMap(lightViewProj, out var ambientNow);

        // The light and the still casters: what the still casters' map and the map in part are drawn with.
        ulong held = casters.StaticKey(lightViewProj);
        bool copyStatic = false;
        if (staticShadows && KeepStillCasters)
        {
            if (casters.StaticCount > 0 && held != staticMapKey)
            {
                BeginDepthPass(staticFbo);
                foreach (var item in opaque)
                    if (item.Renderer is MeshRenderer mr && casters.IsStatic(mr)) DrawCaster(mr, item.Material);
                RL.Rlgl.DrawRenderBatchActive();
            }
            staticMapKey = casters.StaticCount > 0 ? held : 0;
            copyStatic = casters.StaticCount > 0;
        }

        // Where the ambient casters were and are.
        var part = ambientNow.Union(ambientInMap);
        // The part is put back from the still casters' map (a copy of its texels, no clear), so only a map
        // with still casters in it is drawn in part.
        bool inPart = onlyAmbient && copyStatic && bounded && ambientInMapKnown && held == mapKey
            && part.Area <= PartialAtMost * ShadowMapSize * ShadowMapSize;
        (ambientInMap, ambientInMapKnown, mapKey) = (ambientNow, bounded, held);
        if (inPart && part.IsEmpty) return;
        // A whole copy of the still casters' map overwrites every texel: no clear before it.
        BeginDepthPass(shadowFbo, clear: !inPart && !copyStatic);
        if (copyStatic)
        {
            var (x0, y0, x1, y1) = inPart ? (part.X, part.Y, part.X + part.Width, part.Y + part.Height) : (0, 0, ShadowMapSize, ShadowMapSize);
            RL.Rlgl.BindFramebuffer(GlReadFramebuffer, staticFbo);
            RL.Rlgl.BindFramebuffer(GlDrawFramebuffer, shadowFbo);
            // Left unscissored: the first scissored copy cost its frame 40 ms.
            Gl.BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GlDepthBufferBit);
            RL.Rlgl.EnableFramebuffer(shadowFbo);
        }
        if (inPart)
        {
            RL.Rlgl.EnableScissorTest();
            RL.Rlgl.Scissor(part.X, part.Y, part.Width, part.Height);
        }
        foreach (var item in opaque)
            if (item.Renderer is MeshRenderer { CastShadows: true, Mesh: not null } mr && !(copyStatic && casters.IsStatic(mr)))
                DrawCaster(mr, item.Material);
        RL.Rlgl.DrawRenderBatchActive();
        if (inPart) RL.Rlgl.DisableScissorTest();
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.SetCullFace(CullBack);
        RL.Rlgl.EnableBackfaceCulling();
    }

    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlDepthBufferBit = 0x100;

    void BeginDepthPass(uint fbo, bool clear = true)
    {
        RL.Rlgl.EnableFramebuffer(fbo);
        RL.Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        if (clear) RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        // Back faces only: the depth stored is the far side of each solid, so lit faces do not shadow themselves.
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullFront);
    }

    void DrawCaster(MeshRenderer mr, Material m)
    {
        if (!cache.TryGetMesh(mr.Mesh!, out var gpu)) return;
        if (m.DoubleSided) RL.Rlgl.DisableBackfaceCulling(); else RL.Rlgl.EnableBackfaceCulling();
        shadow = Shadow(m.GetTexture(ShaderProperties.HeightMapZ) != null, m.GetTexture(ShaderProperties.CutMap) != null);
        SetBend(shadow, m, mr);
        SetCut(shadow, m);
        RL.Raylib.DrawMesh(gpu, shadow.Material, Matrix4x4.Transpose(mr.Transform.LocalToWorld));
        ShadowDrawCalls++;
    }

    void SetFrameUniforms(ShaderProgram p)
    {
        var (light, s) = (frame.Light, frame.Settings);
        p.Set("viewProj", frame.ViewProj);
        p.Set("lightViewProj", frame.LightViewProj);
        Vector3 dir = light != null ? Vector3.Normalize(light.Direction) : new Vector3(0, -1, 0);
        Color lc = light != null ? light.Color * light.Intensity : Color.Black;
        p.Set("lightDir", dir);
        p.Set("lightColor", new Vector3(lc.R, lc.G, lc.B));
        Color sky = s.AmbientSkyColor * s.AmbientIntensity, ground = s.AmbientGroundColor * s.AmbientIntensity;
        p.Set("ambientSky", new Vector3(sky.R, sky.G, sky.B));
        p.Set("ambientGround", new Vector3(ground.R, ground.G, ground.B));
        p.Set("viewPos", frame.CamPos);
        p.Set("shadowStrength", light?.ShadowStrength ?? 0f);
        p.Set("shadowTexel", SoftShadows ? ShadowSpread / ShadowMapSize : 0f);
        p.Set("fogColor", new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
        p.Set("fogDensity", s.Fog ? s.FogDensity : 0f);
        p.SetMap(2, frame.Shadows ? shadowDepth : white);
        p.Set("vignetteBox", frame.VignetteBox);
    }

    // Blended light darkens towards black, everything else towards the vignette's ink.
    Vector4 VignetteInk(Material m) => new(m.Shader == ShaderKind.Additive ? Vector3.Zero : Shaders.VignetteInk, frame.Vignette);

    void DrawItemNow(in DrawItem item, Camera camera, bool shadows)
    {
        var m = item.Material;
        ApplyBlend(m);
        if (item.Particles != null) { DrawParticles(item.Particles, m, camera); return; }
        switch (item.Renderer)
        {
            case MeshRenderer mr when mr.Mesh != null:
            {
                if (!cache.TryGetMesh(mr.Mesh, out var gpu)) return;
                if (m.DoubleSided) RL.Rlgl.DisableBackfaceCulling(); else RL.Rlgl.EnableBackfaceCulling();
                lit = Lit(variants.For(m, mr.ReceiveShadows && shadows, frame.Fog));
                SetMaterialUniforms(m, m.Color * m.GetColor(ShaderProperties.MainTextureTint));
                SetBend(lit, m, mr);
                lit.Set("uvRect", new Vector4(0, 0, 1, 1));
                lit.Set("vignetteInk", VignetteInk(m));
                RL.Raylib.DrawMesh(gpu, lit.Material, Matrix4x4.Transpose(mr.Transform.LocalToWorld));
                DrawCalls++;
                break;
            }
            case SpriteRenderer sr when sr.Sprite != null:
                DrawSprite(sr, m, camera, shadows);
                break;
        }
    }

    void ApplyBlend(Material m)
    {
        switch (m.Shader)
        {
            case ShaderKind.Additive: RL.Rlgl.SetBlendMode(RL.BlendMode.Additive); break;
            default: RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha); break;
        }
    }

    void SetMaterialUniforms(Material m, Color tint)
    {
        lit.Set("tint", (Vector4)tint);
        var main = m.GetTexture(ShaderProperties.MainTex);
        var stencil = main == null ? m.GetTexture(ShaderProperties.Map) : null;
        lit.SetMap(0, main != null ? cache.GetTexture(main) : stencil != null ? cache.GetTexture(stencil) : white);
        lit.Set("alphaCutoff", m.IsBlended ? 0.002f : main != null ? 0.5f : 0f);
        lit.Set("smoothness", Math.Clamp(m.GetFloat(ShaderProperties.Smoothness), 0f, 1f));
        lit.Set("metallic", Math.Clamp(m.GetFloat(ShaderProperties.Metallic), 0f, 1f));
        Color e = m.GetColor(ShaderProperties.EmissionColor) * m.GetFloat(ShaderProperties.Emission);
        lit.Set("emission", new Vector3(e.R, e.G, e.B));
        lit.Set("heat", Math.Clamp(m.GetFloat(ShaderProperties.Heat), 0f, 1f));
        SetCut(lit, m);
    }

    void SetCut(ShaderProgram p, Material m)
    {
        var cut = m.GetTexture(ShaderProperties.CutMap);
        int mode = cut == null ? 0 : m.GetInt(ShaderProperties.Invert) == 1 ? 2 : 1;
        var last = m.GetTexture(ShaderProperties.LastMap);
        if (mode == 2 && last == null) mode = 1;
        p.Set("cutMode", mode);
        p.SetMap(3, cut != null ? cache.GetTexture(cut) : white);
        p.SetMap(4, last != null ? cache.GetTexture(last) : white);
    }

    void SetBend(ShaderProgram p, Material m, MeshRenderer mr)
    {
        var map = m.GetTexture(ShaderProperties.HeightMapZ);
        p.SetMap(1, map != null ? cache.GetTexture(map) : white);
        if (map != null)
        {
            // The strikes count the rows over the blade's depth along z; so does the picture.
            float depth = mr.Bounds.Size.Z;
            p.Set("meshLengthZ", depth > 1e-4f ? depth : m.GetFloat(ShaderProperties.MeshLengthZ));
            p.Set("bendHeight", m.GetFloat(ShaderProperties.BendHeight));
            p.Set("objectOrigin", mr.Transform.Position);
        }
    }

    void DrawSprite(SpriteRenderer sr, Material m, Camera camera, bool shadows)
    {
        var sprite = sr.Sprite!;
        var (min, max) = sr.LocalRect;
        Vector2 size = max - min, centre = (min + max) * 0.5f;
        if (size.X == 0 || size.Y == 0) return;
        var local = Matrix4x4.CreateScale(size.X, size.Y, 1) * Matrix4x4.CreateTranslation(centre.X, centre.Y, 0);
        Matrix4x4 world = sr.Billboard
            ? local * Matrix4x4.CreateScale(sr.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(sr.Transform.Position)
            : local * sr.Transform.LocalToWorld;
        if (!cache.TryGetMesh(quad, out var gpu)) return;
        RL.Rlgl.DisableBackfaceCulling();
        // A sprite's picture is cut out where it is clear.
        lit = Lit(variants.For(m, sr.ReceiveShadows && shadows, frame.Fog, sprite: true));
        SetMaterialUniforms(m, sr.Color * m.Color * m.GetColor(ShaderProperties.MainTextureTint));
        // The sprite's own picture wins over the material's texture.
        lit.SetMap(0, cache.GetTexture(sprite.Texture));
        var (uvMin, uvMax) = sprite.UV;
        var rect = new Vector4(uvMin, uvMax.X - uvMin.X, uvMax.Y - uvMin.Y);
        if (sr.FlipX) { rect.X = uvMax.X; rect.Z = -rect.Z; }
        if (sr.FlipY) { rect.Y = uvMax.Y; rect.W = -rect.W; }
        lit.Set("uvRect", rect);
        lit.Set("vignetteInk", VignetteInk(m));
        lit.SetMap(1, white);
        RL.Raylib.DrawMesh(gpu, lit.Material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    void DrawParticles(ParticleSystem ps, Material m, Camera camera)
    {
        var mesh = particleMeshes.Build(ps, camera);
        if (mesh.TriangleCount == 0) return;
        RL.Rlgl.DisableBackfaceCulling();
        var tex = m.GetTexture(ShaderProperties.MainTex) ?? particleDot;
        particles.SetMap(0, cache.GetTexture(tex));
        particles.Set("tint", (Vector4)(m.Color * m.GetColor(ShaderProperties.MainTextureTint)));
        particles.Set("vignetteInk", VignetteInk(m));
        RL.Raylib.DrawMesh(mesh, particles.Material, Matrix4x4.Identity);
        DrawCalls++;
    }

    /// <summary>
    /// Lays the scene's last picture over the viewport (within the scissor, if one is set), scaled up when
    /// drawn smaller, darkened towards the corners.
    /// </summary>
    public void Lay(int vx, int vy, int vw, int vh)
    {
        if (target.Id == 0 || !hasPicture) return;
        RL.Rlgl.DrawRenderBatchActive();
        var tex = target.Texture;
        var program = edges.Choose(composite, tex, tex.Width != vw || tex.Height != vh, Math.Clamp(vignette, 0f, 1f));
        // The picture is opaque: nothing under it needs reading back to blend.
        RL.Rlgl.DisableColorBlend();
        RL.Raylib.BeginShaderMode(program.Shader);
        // A render target's rows run bottom up.
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(vx, vy, vw, vh), Vector2.Zero, 0, RL.Color.White);
        RL.Raylib.EndShaderMode();
        RL.Rlgl.EnableColorBlend();
    }

    public static RL.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    public void Dispose()
    {
        particleMeshes.Dispose();
        cache.Dispose();
        foreach (var p in litBuilds.Values) p.Dispose();
        foreach (var p in shadowBuilds) p?.Dispose();
        particles.Dispose(); composite.Dispose(); background.Dispose(); edges.Dispose();
        if (target.Id != 0) RL.Raylib.UnloadRenderTexture(target);
        if (shadowDepth.Id != 0) RL.Rlgl.UnloadTexture(shadowDepth.Id);
        if (shadowFbo != 0) RL.Rlgl.UnloadFramebuffer(shadowFbo);
        if (staticDepth.Id != 0) RL.Rlgl.UnloadTexture(staticDepth.Id);
        if (staticFbo != 0) RL.Rlgl.UnloadFramebuffer(staticFbo);
    }
}
