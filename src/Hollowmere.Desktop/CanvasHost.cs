using Hollowmere.Engine;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>Where the interface canvas (drawn by Canvas/) goes over the 3D view.</summary>
[ProcessWide("the interface's layers and their textures live as long as the window")]
static class CanvasHost
{
    /// <summary>Starts making the fonts and icons, which needs no window.</summary>
    public static void StartLoading() => Canvas.CanvasRenderer.StartLoading();

    public static void Load()
    {
        Canvas.CanvasRenderer.Load();
    }

    /// <summary>What the world's canvases draw in a picture of this size, lowest sort order first, or none without a canvas.</summary>
    public static DrawList? Build(World world, int width, int height) =>
        Hollowmere.Engine.UI.Canvas.BuildWorldDrawList(world, width, height);

    // The kept pictures of the commands under the ones that change and of those over them.
    static RL.RenderTexture2D below, above;
    // Where each kept picture has anything drawn: only there is it laid.
    static readonly List<PixelRect> belowParts = new(), aboveParts = new();
    static readonly List<UIRect> belowOpaque = new();

    /// <summary>Where the picture of the commands below is fully opaque (canvas pixels, y up): the scene under it does not show.</summary>
    public static IReadOnlyList<UIRect> BelowOpaque => belowOpaque;


    /// <summary>Draws the kept pictures of a plan that records: the first <paramref name="belowCount"/> commands and the last <paramref name="aboveCount"/>.</summary>
    public static void Record(DrawList? list, int belowCount, int aboveCount, int width, int height)
    {
        int n = list?.Count ?? 0;
        if (belowCount > 0)
        {
            Record(ref below, list, 0, belowCount, width, height);
            DrawBounds.Opaque(list!, 0, belowCount, belowOpaque);
            Parts(list!, 0, belowCount, width, height, belowParts);
        }
        if (aboveCount > 0)
        {
            Record(ref above, list, n - aboveCount, n, width, height);
            Parts(list!, n - aboveCount, n, width, height, aboveParts);
        }
    }

    /// <summary>
    /// Draws commands <paramref name="from"/>..<paramref name="to"/> into a kept picture of
    /// <paramref name="width"/>×<paramref name="height"/>. The colours are stored premultiplied, so laying
    /// the picture over what lies under it gives what drawing each command there would.
    /// </summary>
    static void Record(ref RL.RenderTexture2D picture, DrawList? list, int from, int to, int width, int height)
    {
        if (picture.Id == 0 || picture.Texture.Width != width || picture.Texture.Height != height)
        {
            if (picture.Id != 0) RL.Raylib.UnloadRenderTexture(picture);
            picture = RL.Raylib.LoadRenderTexture(width, height);
            // The picture lands on the window pixel for pixel.
            RL.Raylib.SetTextureFilter(picture.Texture, RL.TextureFilter.Point);
            RL.Raylib.SetTextureWrap(picture.Texture, RL.TextureWrap.Clamp);
        }
        RL.Raylib.BeginTextureMode(picture);
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 0));
        const int one = 1, srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, add = 0x8006;
        RL.Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        RL.Rlgl.SetBlendMode(RL.BlendMode.CustomSeparate);
        if (list != null) Canvas.CanvasRenderer.Draw(list, from, to, height);
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Raylib.EndTextureMode();
    }

    /// <summary>Draws the live commands of a plan straight into the viewport, between the kept pictures.</summary>
    public static void DrawLive(DrawList? list, int from, int to, int x, int y, int height)
    {
        if (list == null || to <= from) return;
        RL.Raylib.BeginMode2D(new RL.Camera2D { Offset = new System.Numerics.Vector2(x, y), Zoom = 1f });
        Canvas.CanvasRenderer.Draw(list, from, to, height);
        RL.Raylib.EndMode2D();
    }

    /// <summary>Lays the kept picture of the commands below over the scene, where they draw.</summary>
    public static void DrawBelow(int x, int y, int height)
    {
        if (below.Id != 0) Lay(below.Texture, belowParts, x, y, height);
    }

    /// <summary>Lays the kept picture of the commands above over the live ones, where they draw.</summary>
    public static void DrawAbove(int x, int y, int height)
    {
        if (above.Id != 0) Lay(above.Texture, aboveParts, x, y, height);
    }

    // Where commands from..to draw, as a few rectangles of whole pixels (y up): a panel at the top and
    // buttons at the bottom are laid apart, not as one rectangle over the whole picture. A shape's
    // smoothed edge reaches a pixel past its rectangle, so each part does too.
    static void Parts(DrawList list, int from, int to, int width, int height, List<PixelRect> into)
    {
        into.Clear();
        for (int i = from; i < to; i++)
        {
            var b = DrawBounds.Of(list, i, i + 1);
            if (b.IsEmpty) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(b.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(b.Y) - 1);
            int x1 = Math.Min(width, (int)MathF.Ceiling(b.XMax) + 1), y1 = Math.Min(height, (int)MathF.Ceiling(b.YMax) + 1);
            if (x1 > x0 && y1 > y0) into.Add(new PixelRect(x0, y0, x1 - x0, y1 - y0));
        }
        ScreenRegion.Merge(into, 6, (long)width * height / 100);
    }

    // Parts of a kept picture (canvas pixels, y up) onto the same places of the viewport.
    static void Lay(RL.Texture2D t, List<PixelRect> parts, int x, int y, int height)
    {
        RL.Rlgl.SetBlendMode(RL.BlendMode.AlphaPremultiply);
        // Rows run bottom up in the picture as in the canvas: a negative height reads them top down.
        foreach (var p in parts)
            RL.Raylib.DrawTexturePro(t, new RL.Rectangle(p.X, p.Y, p.Width, -p.Height),
                new RL.Rectangle(x + p.X, y + height - p.Y - p.Height, p.Width, p.Height), System.Numerics.Vector2.Zero, 0, RL.Color.White);
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
    }

    public static void Unload()
    {
        if (below.Id != 0) RL.Raylib.UnloadRenderTexture(below);
        if (above.Id != 0) RL.Raylib.UnloadRenderTexture(above);
        below = above = default;
        belowOpaque.Clear();
        belowParts.Clear();
        aboveParts.Clear();
        Canvas.CanvasRenderer.Unload();
    }
}

/// <summary>Typed characters, backspace and enter for the interface's text fields.</summary>
public static class TextEntry
{
    /// <summary>
    /// Every key the polls since the last frame brought, each once: a press released within the same
    /// frame counts, and so does each repeat of a held backspace.
    /// </summary>
    public static void Feed(InputHarvest input)
    {
        foreach (int c in input.Chars) TextInput.FeedCodepoint(c);
        foreach (int k in input.Keys)
            if (k == (int)RL.KeyboardKey.Backspace) TextInput.Backspace();
        for (int i = 0; i < input.BackspaceRepeats; i++) TextInput.Backspace();
        // Enter ends the editing, after whatever else the frame brought.
        if (input.Pressed(RL.KeyboardKey.Enter) || input.Pressed(RL.KeyboardKey.KpEnter)) TextInput.Submit();
    }
}
