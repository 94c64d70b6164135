using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>Where the interface canvas (drawn by Canvas/) goes over the 3D view.</summary>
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

    /// <summary>Draws a canvas's draw list into the viewport (window pixels, origin top left).</summary>
    public static void Draw(DrawList? list, int x, int y, int height)
    {
        if (list == null) return;
        // The canvas draws from the window's corner; shift it into the letterboxed picture.
        Raylib_cs.Raylib.BeginMode2D(new Raylib_cs.Camera2D { Offset = new System.Numerics.Vector2(x, y), Zoom = 1f });
        Canvas.CanvasRenderer.Draw(list, height);
        Raylib_cs.Raylib.EndMode2D();
    }

    public static void Unload()
    {
        Canvas.CanvasRenderer.Unload();
    }
}

/// <summary>Typed characters, backspace and enter for the interface's text fields.</summary>
static class TextEntry
{
    public static void Feed()
    {
        // Drain the key queue even when no field is focused, so old keys do not arrive later.
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed()) TextInput.FeedCodepoint(c);
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Backspace) || RL.Raylib.IsKeyPressedRepeat(RL.KeyboardKey.Backspace)) TextInput.Backspace();
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter) || RL.Raylib.IsKeyPressed(RL.KeyboardKey.KpEnter)) TextInput.Submit();
    }
}
