using System.Diagnostics;
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// The window and its frame loop: sample input → world frame → 3D → canvas → overlay → present.
/// The picture is kept at 9:16 inside the window with bars; <see cref="Screen"/> is the picture's size.
/// </summary>
sealed class DesktopApp : IDisposable
{
    public const float AspectWidth = 9f, AspectHeight = 16f;

    readonly Options options;
    readonly World world;
    readonly IAutoPilot? pilot;
    int shotCount;
    readonly Renderer3D renderer;
    readonly RaylibAudio? audio;
    readonly CameraShake shake = new();
    readonly Stopwatch clock = new();
    bool paused, everFocused, showStats;
    int vx, vy, vw, vh;
    long frames;
    double workSeconds, worstFrame;
    readonly PhaseFrameTimes phaseTimes = new();
    int maxDrawCalls;

    public DesktopApp(Options options, Action<World> buildScene)
    {
        this.options = options;
        showStats = options.Stats;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // A batch run (--frames, or --shots pictures) goes as fast as it can, which is also how its
        // frame time is measured; a player's window keeps to 60 frames a second.
        bool batch = options.Frames != null || options.ShotsDir != null;
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.AlwaysRunWindow | (batch ? 0 : RL.ConfigFlags.VSyncHint));
        RL.Raylib.InitWindow(options.Width, options.Height, "Hollowmere");
        RL.Raylib.SetWindowMinSize(90, 160);
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetTargetFPS(batch ? 0 : 60);
        renderer = new Renderer3D { ShadowsEnabled = !options.NoShadows };
        audio = RaylibAudio.TryOpen();
        if (audio != null) Audio.Backend = audio;
        Haptics.Played += shake.Kick;
        CanvasHost.Load();
        UpdateViewport();
        // A mouse: the pointer shows, so tools that follow it sit at it rather than above a finger.
        Input.PointerVisible = true;
        world = new World();
        buildScene(world);
        if (options.Autoplay || options.Tour)
        {
            string name = options.Tour ? options.Scene + ":tour" : options.Scene;
            if (!AutoPilots.TryCreate(name, world, out var p))
                throw new InvalidOperationException($"The scene '{options.Scene}' has no {(options.Tour ? "interface tour" : "scripted player")}.");
            pilot = p;
        }
    }

    // A scripted run steps at a fixed rate, so it plays the same however slow the machine draws.
    float FrameTime => pilot != null ? 1f / 60f : RL.Raylib.GetFrameTime();

    public int Run()
    {
        while (!RL.Raylib.WindowShouldClose())
        {
            UpdateViewport();
            TrackPause();
            bool last = options.Frames is int n && frames + 1 >= n;
            clock.Restart();
            string? section = (pilot as ITimedSections)?.Section;
            if (!paused || options.Frames != null)
            {
                SampleInput();
                world.Frame(FrameTime);
            }
            else
            {
                // Paused like a phone app: the game does not run; the window just waits to come back.
                RL.Raylib.WaitTime(0.05);
            }
            if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F3)) showStats = !showStats;

            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(RL.Color.Black);
            renderer.ViewShake = shake.Offset(RL.Raylib.GetFrameTime());
            renderer.Draw(world, vx, vy, vw, vh, RL.Raylib.GetScreenHeight());
            RL.Raylib.BeginScissorMode(vx, vy, vw, vh);
            CanvasHost.Draw(world, vx, vy, vw, vh);
            if (showStats) DrawStats();
            RL.Raylib.EndScissorMode();
            if (last && options.Screenshot != null) WriteScreenshot(options.Screenshot);
            bool pictured = false;
            if (pilot?.TakeShotRequest() is string shot && options.ShotsDir != null)
            {
                WriteScreenshot(Path.Combine(options.ShotsDir, $"{++shotCount:00}-{SafeName(shot)}.png"));
                pictured = true;
            }
            RL.Raylib.EndDrawing();
            audio?.Update();
            // The software rasteriser does much of its work at the buffer swap, so it is counted in.
            double work = clock.Elapsed.TotalSeconds;

            frames++;
            // The first frames pay for shader compiles and uploads; keep them out of the figures.
            if (frames > 5) { workSeconds += work; worstFrame = Math.Max(worstFrame, work); }
            // Writing a picture is not the game's work. A stretch the scripted player names is counted apart.
            if (frames > 5 && !pictured) phaseTimes.Add(work, section);
            maxDrawCalls = Math.Max(maxDrawCalls, renderer.DrawCalls);
            if (last || world.QuitRequested || pilot is { Finished: true }) break;
        }
        if (options.Frames != null || pilot != null)
        {
            ReportFrameTimes();
            phaseTimes.Report();
        }
        if (pilot != null)
        {
            foreach (var line in pilot.Journal) Log.Info("autoplay: " + line);
            if (!pilot.Finished || pilot.Failure != null)
            {
                Log.Error((options.Tour ? "The interface tour did not finish: " : "The scripted player did not finish its round: ")
                    + (pilot.Failure ?? "the window was closed."));
                return Program.ExitFailure;
            }
        }
        return 0;
    }

    static string SafeName(string name) =>
        new(name.Select(c => char.IsLetterOrDigit(c) || c == '-' ? char.ToLowerInvariant(c) : '-').ToArray());

    void UpdateViewport()
    {
        var box = Letterbox.Fit(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(), AspectWidth, AspectHeight);
        (vx, vy, vw, vh) = (box.X, box.Y, box.Width, box.Height);
        Screen.Width = vw;
        Screen.Height = vh;
    }

    void TrackPause()
    {
        bool focused = RL.Raylib.IsWindowFocused();
        everFocused |= focused;
        // A display without a window manager never gives focus: only a loss after having had it counts.
        bool nowPaused = RL.Raylib.IsWindowMinimized() || (everFocused && !focused);
        if (nowPaused == paused) return;
        paused = nowPaused;
        world.NotifyPause(paused);
    }

    void SampleInput()
    {
        if (pilot != null)
        {
            var (held, position) = pilot.NextTouch();
            Input.Feed(held, position);
            return;
        }
        var pos = new Letterbox(vx, vy, vw, vh).WindowToPicture(RL.Raylib.GetMousePosition());
        Input.Feed(RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left), pos);
        TextEntry.Feed();
        // The wheel scrolls the list under the pointer (the rack, the ledger, the catalogue, a style list).
        CanvasInput.Wheel(pos, RL.Raylib.GetMouseWheelMove());
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Escape) && !TextInput.IsActive) Hollowmere.Game.UIHandler.instance?.Back();
    }

    void DrawStats()
    {
        var c = renderer.Cache;
        string text = $"{RL.Raylib.GetFPS()} fps  {RL.Raylib.GetFrameTime() * 1000f:0.0} ms\n" +
                      $"draws {renderer.DrawCalls} + shadow {renderer.ShadowDrawCalls}\n" +
                      $"meshes {c.MeshCount} textures {c.TextureCount}";
        // At the left edge a little above the middle: the HUD keeps to the top and bottom bands, the scene
        // has the middle.
        int y = vy + (int)(vh * 0.42f);
        RL.Raylib.DrawRectangle(vx + 6, y, 230, 64, new RL.Color(0, 0, 0, 150));
        RL.Raylib.DrawText(text, vx + 12, y + 6, 16, RL.Color.RayWhite);
    }

    static void WriteScreenshot(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.Raylib.LoadImageFromScreen();
            bool ok = RL.Raylib.ExportImage(image, path);
            RL.Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot written to {path}");
            else Log.Error($"Could not write the screenshot {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screenshot {path}: {e.Message}");
        }
    }

    void ReportFrameTimes()
    {
        long counted = frames - 5;
        string draws = $"draw calls {renderer.DrawCalls} (max {maxDrawCalls}), shadow draws {renderer.ShadowDrawCalls}";
        // The first five frames are left out of the times; a run no longer than that has none to give.
        if (counted <= 0)
        {
            Log.Info($"{frames} frames at {vw}x{vh}: too few to time (the first 5 are start-up), {draws}");
            return;
        }
        double mean = workSeconds / counted * 1000;
        Log.Info($"{frames} frames at {vw}x{vh}: mean {mean:0.00} ms per frame ({1000 / Math.Max(mean, 1e-6):0} fps), " +
                 $"worst {worstFrame * 1000:0.00} ms, {draws}");
        // The engine's own reports, only with the player's analytics consent.
        UsageReporting.Usage($"session of {frames} frames");
        UsageReporting.Device($"window {vw}x{vh}, {Environment.ProcessorCount} processors, {Environment.OSVersion}");
        UsageReporting.Performance($"mean {mean:0.00} ms per frame, worst {worstFrame * 1000:0.00} ms");
    }

    public void Dispose()
    {
        Haptics.Played -= shake.Kick;
        CanvasHost.Unload();
        renderer.Dispose();
        if (audio != null)
        {
            Audio.Reset();
            audio.Dispose();
        }
        RL.Raylib.CloseWindow();
    }
}

/// <summary>A short decaying wobble of the view for every haptic bump.</summary>
sealed class CameraShake
{
    float amplitude, time;

    public void Kick(HapticKind kind)
    {
        float a = kind switch
        {
            HapticKind.Light => 0.012f,
            HapticKind.Medium => 0.025f,
            HapticKind.Heavy => 0.05f,
            HapticKind.Success => 0.02f,
            _ => 0.035f,
        };
        amplitude = MathF.Max(amplitude, a);
    }

    public Vector3 Offset(float dt)
    {
        if (amplitude <= 1e-4f) { amplitude = 0; return Vector3.Zero; }
        time += dt;
        // Gone in about 0.15 s.
        amplitude *= MathF.Exp(-dt * 30f);
        return new Vector3(MathF.Sin(time * 91f), MathF.Sin(time * 77f + 1.3f), 0) * amplitude;
    }
}
