using Hollowmere.Engine.Scene;

namespace Hollowmere.Desktop;

/// <summary>
/// Where the interface canvas is drawn over the 3D view. The canvas drawing lives in Canvas/ and is
/// compiled in when that folder provides it (HOLLOWMERE_CANVAS, set by the project file).
/// </summary>
static class CanvasHost
{
    public static void Load()
    {
#if HOLLOWMERE_CANVAS
        Canvas.CanvasRenderer.Load();
#endif
    }

    /// <summary>Draws the world's canvas into the viewport (window pixels, origin top left).</summary>
    public static void Draw(World world, int x, int y, int width, int height)
    {
#if HOLLOWMERE_CANVAS
        var canvas = Hollowmere.Engine.UI.Canvas.Of(world);
        if (canvas == null) return;
        // The canvas draws from the window's corner; shift it into the letterboxed picture.
        Raylib_cs.Raylib.BeginMode2D(new Raylib_cs.Camera2D { Offset = new System.Numerics.Vector2(x, y), Zoom = 1f });
        Canvas.CanvasRenderer.Draw(canvas, width, height);
        Raylib_cs.Raylib.EndMode2D();
#endif
    }

    public static void Unload()
    {
#if HOLLOWMERE_CANVAS
        Canvas.CanvasRenderer.Unload();
#endif
    }
}

/// <summary>Typed characters, backspace and enter for the interface's text fields.</summary>
static class TextEntry
{
    public static void Feed()
    {
        // Enable once Hollowmere.Engine.UI.TextInput exists (branch ui):
        // for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed()) Hollowmere.Engine.UI.TextInput.Type(char.ConvertFromUtf32(c));
        // if (Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.Backspace)) Hollowmere.Engine.UI.TextInput.Backspace(); if (Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.Enter)) Hollowmere.Engine.UI.TextInput.Submit();
    }
}
