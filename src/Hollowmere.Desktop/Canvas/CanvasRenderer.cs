using System.Numerics;
using Hollowmere.Engine;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using UICanvas = Hollowmere.Engine.UI.Canvas;

namespace Hollowmere.Desktop.Canvas;

/// <summary>
/// Draws a canvas's draw list with raylib, over whatever was drawn before (call it after the 3D scene,
/// inside BeginDrawing). Load after the window exists; Unload before it closes. Glyphs are placed with
/// the engine's font metrics, so the picture matches the layout the game and the tests see.
/// </summary>
[ProcessWide("fonts, shaders and pictures on the graphics card live as long as the window")]
public static class CanvasRenderer
{
    /// <summary>Atlas size of the fonts; larger text is scaled up from it.</summary>
    public const int FontAtlasSize = 48;

    static Font regular, bold;
    static bool regularOwned, boldOwned;
    static Texture2D white;
    static Shader outlineShader;
    static int outlineColorLoc, outlineStepLoc;

    // Text with its outline in one draw: the outline is wherever the glyph is within reach, the fill
    // is laid over it as the copies used to be.
    const string OutlineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform vec2 outlineStep;
        out vec4 finalColor;
        void main()
        {
            float fill = texture(texture0, fragTexCoord).a;
            // The ring is read at the fill's level of detail, worked out once instead of for each of its eight reads.
            vec2 texel = fragTexCoord * vec2(textureSize(texture0, 0));
            vec2 dx = dFdx(texel), dy = dFdy(texel);
            float lod = max(0.5 * log2(max(dot(dx, dx), dot(dy, dy))), 0.0);
            const vec2 ring[8] = vec2[8](vec2(1.0, 0.0), vec2(0.7071068, 0.7071068), vec2(0.0, 1.0), vec2(-0.7071068, 0.7071068),
                                         vec2(-1.0, 0.0), vec2(-0.7071068, -0.7071068), vec2(0.0, -1.0), vec2(0.7071068, -0.7071068));
            float edge = fill;
            for (int i = 0; i < 8; i++)
                edge = max(edge, textureLod(texture0, fragTexCoord + ring[i] * outlineStep, lod).a);
            float fa = fragColor.a * fill;
            float oa = outlineColor.a * edge;
            float alpha = fa + oa * (1.0 - fa);
            vec3 rgb = (fragColor.rgb * fa + outlineColor.rgb * oa * (1.0 - fa)) / max(alpha, 0.00001);
            finalColor = vec4(rgb, alpha);
        }
        """;
    static readonly Dictionary<SpriteShape, Texture2D> icons = new();
    // Icons are painted on the CPU off the main thread from the start; each is uploaded when first drawn.
    static readonly Dictionary<SpriteShape, Task<Image>> painting = new();

    static Texture2D Disc => Icon(SpriteShape.Circle);

    static Texture2D Icon(SpriteShape shape)
    {
        if (icons.TryGetValue(shape, out var t)) return t;
        if (!painting.Remove(shape, out var job)) return white;
        return icons[shape] = Upload(job.Result);
    }

    // One painted icon a frame goes up before it is needed, so a panel full of new icons does not
    // upload them all in the frame it opens.
    static void UploadOneReady()
    {
        foreach (var (shape, job) in painting)
            if (job.IsCompletedSuccessfully)
            {
                Icon(shape);
                return;
            }
    }
    static readonly Dictionary<int, Texture2D> rings = new();
    static readonly Dictionary<Sprite, (Texture2D texture, int version)> pictures = new();
    static readonly Stack<UIRect> clips = new();
    static int screenHeight;
    static Vector2 scissorOffset;
    static float scissorZoom = 1f;

    public static bool IsLoaded { get; private set; }
    /// <summary>Textures uploaded and shaders compiled since the start, for the slow-frame trace.</summary>
    public static int TextureUploads { get; private set; }
    public static int ShadersBuilt { get; private set; }
    /// <summary>Whether the DejaVu files were found (otherwise raylib's own font draws the text).</summary>
    public static bool HasTrueTypeFonts => regularOwned && boldOwned;

    /// <summary>The characters put into the font atlases: Latin-1, Latin Extended-A and the punctuation the texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x25B2, 0x25C6, 0x25CF, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    // The font atlases and icons are made on workers, which may start before the window opens; only
    // their upload to the graphics card waits for it.
    static Task<RasterFont>? regularRaster, boldRaster;

    unsafe readonly struct RasterFont(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Image Atlas = atlas;
        public readonly int Count = count;
        public bool Made => Glyphs != null;
    }

    /// <summary>Starts making the font atlases and icons; needs no window. <see cref="Load"/> finishes.</summary>
    public static void StartLoading()
    {
        if (IsLoaded || regularRaster != null) return;
        var codepoints = Codepoints();
        string? regularPath = Fonts.RegularPath, boldPath = Fonts.BoldPath;
        regularRaster = Task.Run(() => Rasterise(regularPath, codepoints));
        boldRaster = Task.Run(() => Rasterise(boldPath, codepoints));
        foreach (var shape in Enum.GetValues<SpriteShape>())
        {
            if (shape is SpriteShape.Solid or SpriteShape.RoundedRect or SpriteShape.GradientHorizontal
                or SpriteShape.GradientVertical or SpriteShape.Pixels or SpriteShape.Ring) continue;
            painting[shape] = Task.Run(() => Mipmapped(IconPainter.Paint(shape)));
        }
    }

    public static void Load()
    {
        if (IsLoaded) return;
        StartLoading();
        (regular, regularOwned) = LoadFont(Fonts.RegularPath, regularRaster!.Result);
        (bold, boldOwned) = LoadFont(Fonts.BoldPath, boldRaster!.Result);
        regularRaster = boldRaster = null;

        outlineShader = Raylib.LoadShaderFromMemory(null, OutlineFragment);
        ShadersBuilt++;
        if (outlineShader.Id == Rlgl.GetShaderIdDefault()) outlineShader = default;
        outlineColorLoc = Raylib.GetShaderLocation(outlineShader, "outlineColor");
        outlineStepLoc = Raylib.GetShaderLocation(outlineShader, "outlineStep");
        var whiteImage = Raylib.GenImageColor(4, 4, new Color((byte)255, (byte)255, (byte)255, (byte)255));
        white = Raylib.LoadTextureFromImage(whiteImage);
        Raylib.UnloadImage(whiteImage);
        IsLoaded = true;
    }

    static (Font font, bool owned) LoadFont(string? path, RasterFont raster)
    {
        if (path != null)
        {
            var font = Upload(raster);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
            Log.Warning($"Font '{path}' did not load; drawing text with raylib's built-in font.");
        }
        else Log.Warning("DejaVu Sans was not found (Debian package fonts-dejavu-core); drawing text with raylib's built-in font.");
        return (Raylib.GetFontDefault(), false);
    }

    // Glyphs sit this far apart in the atlas (in atlas pixels, each side), so that an outline of up to
    // about this width can be found around a glyph by looking at its own padded rectangle only.
    const int GlyphPadding = 8;

    static unsafe RasterFont Rasterise(string? path, int[] codepoints)
    {
        if (path == null) return default;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, FontAtlasSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs;
        var atlas = Mipmapped(Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontAtlasSize, GlyphPadding, 0));
        return new RasterFont(glyphs, recs, atlas, codepoints.Length);
    }

    static unsafe Font Upload(RasterFont raster)
    {
        if (!raster.Made) return default;
        var font = new Font
        {
            BaseSize = FontAtlasSize,
            GlyphCount = raster.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = raster.Glyphs,
            Recs = raster.Recs,
            Texture = Raylib.LoadTextureFromImage(raster.Atlas),
        };
        Raylib.UnloadImage(raster.Atlas);
        return font;
    }

    // Mipmaps are made on the CPU, where a worker can make them: the software rasteriser's own first
    // mipmap generation costs a tenth of a second on the main thread.
    static Image Mipmapped(Image image)
    {
        if (image.Mipmaps <= 1 && image.Width > 1 && image.Height > 1) Raylib.ImageMipmaps(ref image);
        return image;
    }

    static Texture2D Upload(Image image)
    {
        image = Mipmapped(image);
        var t = Raylib.LoadTextureFromImage(image);
        TextureUploads++;
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    public static void Unload()
    {
        if (!IsLoaded) return;
        if (outlineShader.Id != 0) Raylib.UnloadShader(outlineShader);
        outlineShader = default;
        if (regularOwned) Raylib.UnloadFont(regular);
        if (boldOwned) Raylib.UnloadFont(bold);
        regularOwned = boldOwned = false;
        Raylib.UnloadTexture(white);
        foreach (var t in icons.Values) Raylib.UnloadTexture(t);
        foreach (var job in painting.Values) Raylib.UnloadImage(job.Result);
        painting.Clear();
        foreach (var t in rings.Values) Raylib.UnloadTexture(t);
        foreach (var (t, _) in pictures.Values) Raylib.UnloadTexture(t);
        icons.Clear();
        rings.Clear();
        pictures.Clear();
        IsLoaded = false;
    }

    /// <summary>Draws the canvas for a screen of the given size (pixels).</summary>
    public static void Draw(UICanvas canvas, int screenWidth, int screenHeight)
    {
        if (!IsLoaded) throw new InvalidOperationException("CanvasRenderer.Load must run (after the window opens) before Draw.");
        ArgumentNullException.ThrowIfNull(canvas);
        Draw(canvas.BuildDrawList(screenWidth, screenHeight), screenHeight);
    }

    /// <summary>Draws a draw list that was built for a screen <paramref name="screenHeightPixels"/> tall.</summary>
    public static void Draw(DrawList list, int screenHeightPixels) => Draw(list, 0, list.Count, screenHeightPixels);

    /// <summary>
    /// Draws the commands from <paramref name="from"/> up to <paramref name="to"/> (not included), clipped
    /// as they would be in the whole list: the clips opened before <paramref name="from"/> still hold.
    /// </summary>
    public static void Draw(DrawList list, int from, int to, int screenHeightPixels)
    {
        UploadOneReady();
        screenHeight = screenHeightPixels;
        // Drawing follows a 2D camera (the host shifts the canvas into a letterboxed picture), but the
        // scissor works in window pixels: take the camera's shift and zoom into the clip rectangles.
        var view = Rlgl.GetMatrixModelview();
        scissorOffset = new Vector2(view.M14, view.M24);
        scissorZoom = view.M11 > 0 ? view.M11 : 1f;
        clips.Clear();
        to = Math.Min(to, list.Count);
        for (int i = 0; i < to; i++)
        {
            var command = list[i];
            bool drawn = i >= from;
            if (i == from && clips.Count > 0) Scissor(clips.Peek());
            switch (command)
            {
                case QuadCommand q when drawn: DrawQuad(q); break;
                case TextCommand t when drawn: DrawText(t); break;
                case PushClipCommand p:
                    clips.Push(p.Rect);
                    if (drawn) Scissor(p.Rect);
                    break;
                case PopClipCommand:
                    if (clips.Count > 0) clips.Pop();
                    if (!drawn) break;
                    if (clips.Count > 0) Scissor(clips.Peek()); else Raylib.EndScissorMode();
                    break;
            }
        }
        if (clips.Count > 0 && to > from) Raylib.EndScissorMode();
        clips.Clear();
    }

    // ---- coordinates: the canvas is y-up from the bottom, raylib y-down from the top -------------------

    static Rectangle ToRaylib(UIRect r) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);
    static Vector2 ToRaylib(Vector2 p) => new(p.X, screenHeight - p.Y);

    static void Scissor(UIRect r)
    {
        var rr = ToRaylib(r);
        rr = new Rectangle(scissorOffset.X + rr.X * scissorZoom, scissorOffset.Y + rr.Y * scissorZoom, rr.Width * scissorZoom, rr.Height * scissorZoom);
        int x0 = (int)MathF.Floor(rr.X), y0 = (int)MathF.Floor(rr.Y);
        int x1 = (int)MathF.Ceiling(rr.X + rr.Width), y1 = (int)MathF.Ceiling(rr.Y + rr.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));

    // ---- quads -------------------------------------------------------------------------------------

    static void DrawQuad(QuadCommand q)
    {
        if (q.Rect.IsEmpty) return;
        var color = ToColor(q.Color);
        if (q.Fill.Method == FillMethod.Radial360) { DrawRadial(q, color); return; }
        bool cropped = q.Fill.Method is FillMethod.Horizontal or FillMethod.Vertical && q.Fill.Amount < 1f;
        if (cropped)
        {
            // Cut with the scissor so rounded ends and icons keep their shape where they are not cut.
            var crop = q.Fill.Crop(q.Rect);
            if (clips.Count > 0) crop = crop.Intersect(clips.Peek());
            if (crop.IsEmpty) return;
            Scissor(crop);
        }
        DrawShape(q, color);
        if (cropped)
        {
            if (clips.Count > 0) Scissor(clips.Peek()); else Raylib.EndScissorMode();
        }
    }

    static void DrawShape(QuadCommand q, Color color)
    {
        var sprite = q.Sprite;
        var dest = ToRaylib(q.Rect);
        switch (sprite?.Shape)
        {
            case null or SpriteShape.Solid or SpriteShape.RoundedRect:
                if (q.CornerRadius > 0.5f) DrawRounded(dest, q.CornerRadius, q.Rotation, color);
                else if (q.Rotation == 0) Raylib.DrawRectangleRec(dest, color);
                else Raylib.DrawRectanglePro(Centered(dest), Half(dest), -q.Rotation, color);
                break;
            case SpriteShape.GradientVertical or SpriteShape.GradientHorizontal:
                DrawTexture(Picture(sprite), dest, q.Rotation, color);
                break;
            case SpriteShape.Pixels:
                DrawTexture(Picture(sprite), dest, q.Rotation, color);
                break;
            case SpriteShape.Circle:
                DrawTexture(Disc, dest, q.Rotation, color);
                break;
            case SpriteShape.Ring:
                DrawTexture(Ring(sprite.Thickness), dest, q.Rotation, color);
                break;
            default:
                DrawTexture(Icon(sprite.Shape), dest, q.Rotation, color);
                break;
        }
    }

    static Rectangle Centered(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height);
    static Vector2 Half(Rectangle r) => new(r.Width / 2, r.Height / 2);

    static void DrawTexture(Texture2D t, Rectangle dest, float rotation, Color color)
    {
        var src = new Rectangle(0, 0, t.Width, t.Height);
        if (rotation == 0) Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0, color);
        else Raylib.DrawTexturePro(t, src, Centered(dest), Half(dest), -rotation, color);
    }

    // A rounded rectangle: three bands and four quarter discs from the smooth disc texture.
    static void DrawRounded(Rectangle dest, float radius, float rotation, Color color)
    {
        float r = MathF.Min(radius, MathF.Min(dest.Width, dest.Height) / 2f);
        bool turned = rotation != 0;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, 0);
            Rlgl.Rotatef(-rotation, 0, 0, 1);
            dest = new Rectangle(-dest.Width / 2, -dest.Height / 2, dest.Width, dest.Height);
        }
        float x = dest.X, y = dest.Y, w = dest.Width, h = dest.Height;
        Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - 2 * r, h), color);
        Raylib.DrawRectangleRec(new Rectangle(x, y + r, r, h - 2 * r), color);
        Raylib.DrawRectangleRec(new Rectangle(x + w - r, y + r, r, h - 2 * r), color);
        var disc = Disc;
        float half = disc.Width / 2f;
        Raylib.DrawTexturePro(disc, new Rectangle(0, 0, half, half), new Rectangle(x, y, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(disc, new Rectangle(half, 0, half, half), new Rectangle(x + w - r, y, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(disc, new Rectangle(0, half, half, half), new Rectangle(x, y + h - r, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(disc, new Rectangle(half, half, half, half), new Rectangle(x + w - r, y + h - r, r, r), Vector2.Zero, 0, color);
        if (turned) Rlgl.PopMatrix();
    }

    // A pie of the sprite's texture: triangles from the centre out to the rectangle's edge.
    static void DrawRadial(QuadCommand q, Color color)
    {
        float amount = Math.Clamp(q.Fill.Amount, 0f, 1f);
        if (amount <= 0) return;
        var texture = q.Sprite switch
        {
            null => white,
            { Shape: SpriteShape.Circle } => Disc,
            { Shape: SpriteShape.Ring } s => Ring(s.Thickness),
            { Shape: SpriteShape.Pixels or SpriteShape.GradientHorizontal or SpriteShape.GradientVertical } s => Picture(s),
            { } s => Icon(s.Shape),
        };
        var r = q.Rect;
        Vector2 c = r.Center, halfSize = r.Size / 2f;
        float start = q.Fill.RadialStartDegrees * MathF.PI / 180f;
        float sweep = amount * 2f * MathF.PI * (q.Fill.Clockwise ? -1f : 1f);
        int steps = Math.Max(3, (int)MathF.Ceiling(amount * 96));
        float rot = q.Rotation * MathF.PI / 180f;
        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(d.X) > 1e-6f ? halfSize.X / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? halfSize.Y / MathF.Abs(d.Y) : float.MaxValue;
            return d * MathF.Min(tx, ty);
        }
        Vector2 Turn(Vector2 local) => rot == 0 ? local : new Vector2(
            local.X * MathF.Cos(rot) - local.Y * MathF.Sin(rot), local.X * MathF.Sin(rot) + local.Y * MathF.Cos(rot));
        void Vertex(Vector2 local)
        {
            // Texture v runs downwards from the top of the picture.
            Vector2 uv = new((local.X + halfSize.X) / r.Width, 1f - (local.Y + halfSize.Y) / r.Height);
            var p = ToRaylib(c + Turn(local));
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        // Quads with a repeated corner, as raylib draws its own fans: a texture set for a change of draw
        // mode would be lost.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < steps; i++)
        {
            float a0 = start + sweep * i / steps, a1 = start + sweep * (i + 1) / steps;
            // Keep one winding (the y flip reverses it) whichever way the fill runs.
            var (first, second) = sweep < 0 ? (a1, a0) : (a0, a1);
            Vertex(Vector2.Zero);
            Vertex(Edge(first));
            Vertex(Edge(second));
            Vertex(Edge(second));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Texture2D Ring(float thickness)
    {
        int key = (int)MathF.Round(thickness * 100);
        if (!rings.TryGetValue(key, out var t))
            rings[key] = t = Upload(IconPainter.Paint(SpriteShape.Ring, key / 100f));
        return t;
    }

    // Game-made pictures and gradients, uploaded on first use and again when their pixels change.
    static Texture2D Picture(Sprite sprite)
    {
        if (pictures.TryGetValue(sprite, out var entry) && entry.version == sprite.Version) return entry.texture;
        if (entry.texture.Id != 0) Raylib.UnloadTexture(entry.texture);
        Image image;
        if (sprite.Shape == SpriteShape.Pixels)
        {
            image = Raylib.GenImageColor(sprite.Width, sprite.Height, new Color((byte)0, (byte)0, (byte)0, (byte)0));
            var px = sprite.Pixels;
            for (int y = 0; y < sprite.Height; y++)
                for (int x = 0; x < sprite.Width; x++)
                {
                    int i = (y * sprite.Width + x) * 4;
                    Raylib.ImageDrawPixel(ref image, x, y, new Color(px[i], px[i + 1], px[i + 2], px[i + 3]));
                }
        }
        else
        {
            bool vertical = sprite.Shape == SpriteShape.GradientVertical;
            const int n = 64;
            image = Raylib.GenImageColor(vertical ? 2 : n, vertical ? n : 2, new Color((byte)0, (byte)0, (byte)0, (byte)0));
            for (int i = 0; i < n; i++)
            {
                // Vertical gradients run bottom to top: the image's first row is the top.
                float t = vertical ? 1f - i / (n - 1f) : i / (n - 1f);
                var c = ToColor(Vector4.Lerp(sprite.GradientFrom, sprite.GradientTo, t));
                for (int j = 0; j < 2; j++)
                    Raylib.ImageDrawPixel(ref image, vertical ? j : i, vertical ? i : j, c);
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        TextureUploads++;
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        pictures[sprite] = (texture, sprite.Version);
        return texture;
    }

    // ---- text --------------------------------------------------------------------------------------

    static readonly Vector2[] OutlineDirections = BuildDirections(8);
    static readonly Vector2[] WideOutlineDirections = BuildDirections(12);

    static Vector2[] BuildDirections(int n)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(i * 2 * MathF.PI / n), MathF.Sin(i * 2 * MathF.PI / n));
        return d;
    }

    static void DrawText(TextCommand t)
    {
        var font = t.Bold ? bold : regular;
        var face = Fonts.Get(t.Bold);
        float drawSize = t.Size * face.BoxHeight;    // raylib sizes a font by its ascent-to-descent height
        float top = -t.Size * face.Ascent;
        bool turned = t.Rotation != 0;
        var origin = ToRaylib(t.Origin);
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(origin.X, origin.Y, 0);
            Rlgl.Rotatef(-t.Rotation, 0, 0, 1);
            origin = Vector2.Zero;
        }
        if (t.ShadowColor.W > 0.001f && t.ShadowOffset != Vector2.Zero)
            Glyphs(font, face, t, origin + new Vector2(t.ShadowOffset.X, -t.ShadowOffset.Y), top, drawSize, ToColor(t.ShadowColor));
        bool outlined = t.OutlineWidth > 0.25f && t.OutlineColor.W > 0.001f;
        // The outline in the atlas's pixels: when it fits in a glyph's padding, one draw of each glyph
        // finds its outline around it in the shader; wider ones are drawn as shifted copies.
        float atlasWidth = t.OutlineWidth * font.BaseSize / MathF.Max(drawSize, 1e-3f);
        if (outlined && outlineShader.Id != 0 && font.GlyphPadding >= GlyphPadding && atlasWidth < GlyphPadding - 0.5f)
        {
            Rlgl.DrawRenderBatchActive();
            var oc = t.OutlineColor;
            Raylib.SetShaderValue(outlineShader, outlineColorLoc, new Vector4(oc.X, oc.Y, oc.Z, oc.W), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(outlineShader, outlineStepLoc, new Vector2(atlasWidth / font.Texture.Width, atlasWidth / font.Texture.Height), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(outlineShader);
            Glyphs(font, face, t, origin, top, drawSize, ToColor(t.Color));
            Raylib.EndShaderMode();
        }
        else
        {
            if (outlined)
            {
                var outline = ToColor(t.OutlineColor);
                // Eight copies close a ring up to about 8 px; only the big titles need more.
                foreach (var d in t.OutlineWidth > 8f ? WideOutlineDirections : OutlineDirections)
                    Glyphs(font, face, t, origin + d * t.OutlineWidth, top, drawSize, outline);
            }
            Glyphs(font, face, t, origin, top, drawSize, ToColor(t.Color));
        }
        if (turned) Rlgl.PopMatrix();
    }

    static void Glyphs(Font font, FontFace face, TextCommand t, Vector2 baselineStart, float top, float drawSize, Color color)
    {
        float x = baselineStart.X;
        string s = t.Text;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(s[i], s[++i]);
            if (cp > ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, baselineStart.Y + top), drawSize, color);
            x += face.Advance(cp) * t.Size;
        }
    }
}
