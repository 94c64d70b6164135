using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

// On the software rasteriser every pixel laid costs the processor, and a hint's moving hand over a
// still station changes a few thousand of half a million. Frames are shown by copying them out of the
// back buffer, which keeps them; a frame whose kept interface pictures and scene picture stand as they
// were then lays and shows only where the live commands (and the scene's redrawn parts) were and are.
sealed partial class DesktopApp
{
    // Null where frames are swapped: a GPU draws a whole frame for little, or the extension is missing.
    readonly SubBufferPresent? presenter;
    // The back buffer holds the last frame shown, every pixel of it (copied out, not swapped).
    bool backHolds;
    // The last drawn frame's interface split and where its live commands drew (canvas pixels, y up).
    InterfaceKeeping.Plan shownSplit;
    List<UIRect> shownLive = new(), liveNow = new();
    bool shownKnown;
    // This frame's damage, when it is drawn in parts.
    readonly List<PixelRect> damage = new();
    readonly List<PixelRect> wholeWindow = new(1);
    double wholeShownAt = double.NegativeInfinity;
    // The whole window is copied out now and then, for whatever covered it meanwhile.
    const double WholeShownEvery = 1.0;

    /// <summary>Whether this frame may be drawn in parts, as far as is known before its scene is drawn.</summary>
    bool MayDrawChanges(in QuietWindow.Plan plan, DrawList? ui, bool resized, bool shaken)
    {
        if (presenter == null || !policy.ChangedParts || !backHolds || !shownKnown || resized || shaken || showStats) return false;
        var split = plan.Interface;
        int n = ui?.Count ?? 0;
        return plan.KeepPicture && !split.Record && !split.Direct && split.Below == shownSplit.Below && split.Above == shownSplit.Above
            && split.Below + split.Above < n && !Clipped(ui!, split.Below, n - split.Above);
    }

    /// <summary>After the scene is drawn: where this frame draws again, or false when it is drawn whole.</summary>
    bool PlanChanges(DrawList ui, InterfaceKeeping.Plan split)
    {
        if (renderer.DrawnInWindow) return false;
        LiveBounds(ui, split, liveNow);
        return WindowDamage.Of(shownLive, liveNow, renderer.RedrawnParts, renderer.RedrawnShare, renderer.PictureSize,
            new Letterbox(vx, vy, vw, vh), RL.Raylib.GetScreenHeight(), damage);
    }

    /// <summary>Lays the scene's picture and the interface again only inside this frame's damage.</summary>
    void DrawChanges(InterfaceKeeping.Plan split, DrawList ui, ref FrameTimes times)
    {
        int windowHeight = RL.Raylib.GetScreenHeight();
        foreach (var r in damage)
        {
            // The scissor counts from the top, the damage from the bottom.
            RL.Raylib.BeginScissorMode(r.X, windowHeight - r.Y - r.Height, r.Width, r.Height);
            renderer.Lay(vx, vy, vw, vh);
            if (split.Below > 0) CanvasHost.DrawBelow(vx, vy, vh);
            CanvasHost.DrawLive(ui, split.Below, ui.Count - split.Above, vx, vy, vh);
            if (split.Above > 0) CanvasHost.DrawAbove(vx, vy, vh);
            RL.Raylib.EndScissorMode();
        }
        times.UiEnd = FinishedAt();
    }

    /// <summary>What the next frame compares itself with: this frame's split and where its live commands drew.</summary>
    void RememberShown(DrawList? ui, InterfaceKeeping.Plan split)
    {
        shownSplit = split;
        shownKnown = ui != null && !split.Direct;
        if (shownKnown) LiveBounds(ui!, split, shownLive);
    }

    // Each live command apart: a pulsing caption at the top and a hand in the middle are two small places, not one big one.
    static void LiveBounds(DrawList ui, InterfaceKeeping.Plan split, List<UIRect> into)
    {
        into.Clear();
        for (int i = split.Below; i < ui.Count - split.Above; i++)
            if (DrawBounds.Of(ui, i, i + 1) is { IsEmpty: false } r) into.Add(r);
    }

    // The window's size at the last frames shown, and how many frames are still swapped since it changed:
    // the driver resizes its back buffer at a swap, and a copy out of one of the old size ends the process.
    (int w, int h) presentedSize;
    int swapsBeforeCopy;

    /// <summary>Shows the frame: only its damage when it was drawn in parts, else all of it.</summary>
    void Present(bool inParts)
    {
        RL.Rlgl.DrawRenderBatchActive();
        var size = (RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        if (size != presentedSize)
        {
            presentedSize = size;
            swapsBeforeCopy = 2;
        }
        if (presenter == null || swapsBeforeCopy > 0)
        {
            RL.Raylib.SwapScreenBuffer();
            if (swapsBeforeCopy > 0) swapsBeforeCopy--;
            backHolds = false;
            return;
        }
        double now = runClock.Elapsed.TotalSeconds;
        var shown = damage;
        if (!inParts || now - wholeShownAt >= WholeShownEvery)
        {
            wholeWindow.Clear();
            wholeWindow.Add(new PixelRect(0, 0, size.Item1, size.Item2));
            shown = wholeWindow;
            wholeShownAt = now;
        }
        foreach (var r in shown) presenter.Show(r);
        backHolds = true;
    }

    /// <summary>A frame drawn whole outside the loop (a paused repaint): the next one compares with nothing.</summary>
    void ForgetShown() => shownKnown = false;

    // Live commands drawn inside a clip set a scissor of their own, which would draw past the damage.
    static bool Clipped(DrawList list, int from, int to)
    {
        int depth = 0;
        for (int i = 0; i < to; i++)
        {
            if (i == from && depth > 0) return true;
            if (list[i] is PushClipCommand) { if (i >= from) return true; depth++; }
            else if (list[i] is PopClipCommand) { if (i >= from) return true; depth = Math.Max(0, depth - 1); }
        }
        return false;
    }
}
