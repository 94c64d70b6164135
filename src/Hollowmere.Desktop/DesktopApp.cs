using System.Diagnostics;
using System.Numerics;
using Hollowmere.Engine;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// The window and its frame loop: input → world frame → interface → plan → 3D → interface drawn → present.
/// The picture is kept at 9:16 inside the window with bars; <see cref="Screen"/> is the picture's size.
/// </summary>
sealed partial class DesktopApp : IDisposable
{
    public const float AspectWidth = 9f, AspectHeight = 16f;

    readonly Options options;
    readonly FramePolicy policy;
    World world;
    readonly Action<World> buildScene;
    readonly WindowMode windowMode;
    readonly Screenshots screenshots = new();
    readonly IAutoPilot? pilot;
    int shotCount;
    readonly Renderer3D renderer;
    RaylibAudio? audio;
    readonly CameraShake shake = new();
    readonly Stopwatch clock = new();
    bool paused, everFocused, showStats;
    int vx, vy, vw, vh;
    long frames;
    readonly FrameStats stats = new();
    readonly Stopwatch runClock = new();
    readonly Func<string?>? section;
    readonly FramePacer? pacer;
    readonly SlowFrameTrace? trace;
    // Every poll of the window's events goes through here, so no press is forgotten between frames.
    readonly InputHarvest input = new();

    /// <summary>Runs once the first frame is on the screen (work that can wait until the game shows).</summary>
    public Action? FirstFrameShown { get; init; }

    public DesktopApp(Options options, Action<World> buildScene, Func<string?>? section = null)
    {
        this.options = options;
        policy = options.FramePolicy;
        quiet = new QuietWindow(policy);
        showStats = options.Stats;
        this.section = section;
        this.buildScene = buildScene;
        if (options.AudioOut != null)
        {
            recording = new WavWriter(options.AudioOut, Audio.Mixer.SampleRate, Mixer.Channels);
            recordSink = recording.Write;
        }
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // The picture's size is known before the window opens; the build lays the interface out for it.
        var picture = Letterbox.Fit(options.Width, options.Height, AspectWidth, AspectHeight);
        Screen.Width = picture.Width;
        Screen.Height = picture.Height;
        // A mouse: the pointer shows, so tools that follow it sit at it rather than above a finger.
        Input.PointerVisible = true;
        // The sound device opens first, so what the scene starts playing while it is built is heard.
        var building = SceneBuild.Start(() =>
        {
            audio = RaylibAudio.TryOpen();
            var w = new World();
            buildScene(w);
            return w;
        });
        CanvasHost.StartLoading();
        // A batch run (--frames, or --shots pictures) goes as fast as it can, which is also how its
        // frame time is measured; a player's window keeps to 60 frames a second.
        bool batch = options.Frames != null || options.ShotsDir != null;
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.AlwaysRunWindow | (batch ? 0 : RL.ConfigFlags.VSyncHint));
        RL.Raylib.InitWindow(options.Width, options.Height, "Hollowmere");
        // Anything drawn after a failed start would crash in the graphics driver.
        if (!RL.Raylib.IsWindowReady())
            throw new WindowNotOpenedException("No display: the window could not be opened (see the lines above for why).");
        softwareRasteriser = Gl.Renderer() is { } gl && (gl.Contains("llvmpipe") || gl.Contains("softpipe") || gl.Contains("swrast"));
        RL.Raylib.SetWindowMinSize(Options.MinWidth, Options.MinHeight);
        AppIcon.SetOnWindow();
        windowMode = new WindowMode(remembers: !batch && !options.Autoplay && !options.Tour);
        windowMode.Start(options.SizeGiven);
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        // raylib's own frame limit measures from its own time points and lets intervals run a little
        // long; the deadline pacer ends each frame on the 60 Hz grid instead.
        RL.Raylib.SetTargetFPS(0);
        if (!batch) pacer = new FramePacer(1.0 / 60.0, new FramePacer.SystemClock());
        if (options.Stats) trace = new SlowFrameTrace();
        if (!batch && softwareRasteriser) presenter = SubBufferPresent.TryCreate();
        renderer = new Renderer3D { ShadowsEnabled = !options.NoShadows, RenderScale = options.RenderScale ?? 1f };
        scaleChooser.SmoothEdgesWanted = options.SmoothEdges ?? RenderScaleChooser.SmoothingFits(softwareRasteriser);
        renderer.SmoothEdges = scaleChooser.SmoothEdges;
        Haptics.Played += shake.Kick;
        CanvasHost.Load();
        UpdateViewport();
        world = building.Finish();
        if (options.Autoplay || options.Tour)
        {
            string name = options.Tour ? options.Scene + ":tour" : options.Scene;
            if (!AutoPilots.TryCreate(name, world, out var p))
                throw new InvalidOperationException($"The scene '{options.Scene}' has no {(options.Tour ? "interface tour" : "scripted player")}.");
            pilot = options.ClicksOut != null ? new ClicksOut(p, options.ClicksOut, () => new Letterbox(vx, vy, vw, vh))
                : options.Clicks ? new ClickingPilot(p) : p;
        }
    }

    // A scripted run steps at a fixed rate, so it plays the same however slow the machine draws.
    float FrameTime(double now)
    {
        if (pilot != null) return 1f / 60f;
        float dt = (float)(now - lastFrameAt);
        return lastFrameAt < 0 ? 1f / 60f : Math.Max(dt, 0f);
    }

    readonly QuietWindow quiet;
    double lastFrameAt = -1;
    bool Watched => options.Frames == null && pilot == null && !showStats;

    /// <summary>What one frame measured, from its start to its end.</summary>
    struct FrameTimes
    {
        public double SimEnd, SceneEnd, UiEnd, RecordMs, PresentMs, WaitMs;
        public double? Period;
        public string? Section;
        public bool Last, WroteShot;
    }

    public int Run()
    {
        runClock.Start();
        trace?.Start(Counters());
        while (!RL.Raylib.WindowShouldClose() && !QuitSignals.Requested)
        {
            loops++;
            if (WindowLost()) break;
            // A resize seen while no frame was drawn (paused, or between idle frames) counts for the next one.
            resizedSinceDrawn |= UpdateViewport();
            TrackPause();
            // The timer's last frame is drawn however quiet the window is, so its picture is the policy's own.
            bool ending = options.QuitAfter is double quitAfter && runClock.Elapsed.TotalSeconds >= quitAfter;
            if (paused && ending) break;
            if (paused && options.Frames == null) { WaitWhilePaused(); continue; }
            if (!ending && WaitForAmbientFrame()) continue;

            clock.Restart();
            var times = new FrameTimes
            {
                Last = (options.Frames is int n && frames + 1 >= n) || ending,
                // A stretch the scripted player names (the interface tour) is counted apart from the stations.
                Section = (pilot as ITimedSections)?.Section,
            };
            double now = runClock.Elapsed.TotalSeconds;
            quiet.Watched = Watched;
            bool resting = quiet.BeginFrame();
            if (resting) input.Poll();
            float dt = StepWorld(now);
            times.SimEnd = clock.Elapsed.TotalMilliseconds;

            var ui = CanvasHost.Build(world, vw, vh);
            var viewShake = shake.Offset(dt);
            bool resized = resizedSinceDrawn;
            var plan = quiet.Observe(world, ui, now, PointerActive(), resized, viewShake != Vector3.Zero, renderer.Cache.Uploaded, times.Last);
            if (plan.Skip)
            {
                Doze(quiet.RestStep(now));
                continue;
            }
            if (!resting && !quiet.Slow && lastDrawnAt >= 0) ChooseRenderScale(now - lastDrawnAt);
            lastDrawnAt = now;

            RL.Raylib.BeginDrawing();
            bool inParts = MayDrawChanges(plan, ui, resized, viewShake != Vector3.Zero);
            renderer.LayLater = inParts;
            // The scene covers the picture whole; only bars beside it need clearing (a frame in parts keeps them).
            if (!inParts && (vw != RL.Raylib.GetScreenWidth() || vh != RL.Raylib.GetScreenHeight())) RL.Raylib.ClearBackground(RL.Color.Black);
            DrawScene(plan, ui, viewShake, ref times);
            if (inParts && !PlanChanges(ui!, plan.Interface))
            {
                inParts = false;
                renderer.Lay(vx, vy, vw, vh);
            }
            if (inParts) DrawChanges(plan.Interface, ui!, ref times);
            else DrawInterface(plan.Interface, ui, ref times);
            RememberShown(ui, plan.Interface);
            screenshots.TakeIfAsked();
            WriteShots(ui, ref times);
            (times.PresentMs, times.WaitMs, times.Period) = EndFrame(resting, paced: !quiet.Slow, quiet.RestStep(now), inParts);
            resizedSinceDrawn = false;
            if (frames == 0)
            {
                ReportStart();
                FirstFrameShown?.Invoke();
            }
            frames++;
            Record(times, plan.Interface);
            if (times.Last || world.QuitRequested || pilot is { Finished: true }) break;
        }
        return Finish();
    }

    // Paused like a phone app: the game does not run; the window waits, showing the last scene.
    void WaitWhilePaused()
    {
        input.Poll();
        RepaintPaused();
        Doze(0.1);
        lastFrameAt = lastDrawnAt = -1;
        quiet.Reset();
        pacer?.Reset();
    }

    // Only ambient motion and nobody there: between its frames the window only reads input. True while
    // the next frame is not yet due.
    bool WaitForAmbientFrame()
    {
        double idle = quiet.UntilNextFrame(runClock.Elapsed.TotalSeconds);
        if (idle <= 0.001) return false;
        if (PointerActive())
        {
            quiet.Wake();
            return false;
        }
        Doze(Math.Min(idle, 1.0 / 60.0));
        input.Poll();
        return true;
    }

    float StepWorld(double now)
    {
        // Read from the gathered keys before the frame takes them: a rest polls more than once per frame,
        // and the toolkit keeps a press only until the next poll.
        windowMode.Update(now, input);
        screenshots.Sample(input);
        SampleInput();
        float dt = FrameTime(now);
        world.Frame(dt);
        // Without speakers the game's own time paces the mix.
        if (audio == null) Audio.Mixer.Advance(dt, recordSink);
        if (recording != null) MarkRecording((pilot as ITimedSections)?.Section ?? section?.Invoke());
        if (world.RestartRequested && pilot == null) world = NewGame.After(world, buildScene);
        lastFrameAt = now;
        return dt;
    }

    void DrawScene(in QuietWindow.Plan plan, DrawList? ui, Vector3 viewShake, ref FrameTimes times)
    {
        // The interface's kept pictures are drawn first: the scene is left out under their opaque parts.
        double recordStart = FinishedAt();
        if (plan.Interface.Record) CanvasHost.Record(ui, plan.Interface.Below, plan.Interface.Above, vw, vh);
        times.RecordMs = FinishedAt() - recordStart;
        renderer.ViewShake = viewShake;
        renderer.MeasureParts = measuring;
        renderer.ReuseLastPicture = plan.ReusePicture;
        renderer.OnlyAmbientChanged = plan.OnlyAmbient;
        renderer.KeepPicture = plan.KeepPicture;
        renderer.KeepStillCasters = policy.StillCasters;
        renderer.Occluders = plan.Interface.Below > 0 ? CanvasHost.BelowOpaque : Array.Empty<UIRect>();
        renderer.Draw(world, vx, vy, vw, vh, RL.Raylib.GetScreenHeight());
        times.SceneEnd = FinishedAt();
    }

    void DrawInterface(InterfaceKeeping.Plan uiPlan, DrawList? ui, ref FrameTimes times)
    {
        int uiCount = ui?.Count ?? 0;
        RL.Raylib.BeginScissorMode(vx, vy, vw, vh);
        if (uiPlan.Below > 0) CanvasHost.DrawBelow(vx, vy, vh);
        CanvasHost.DrawLive(ui, uiPlan.Below, uiCount - uiPlan.Above, vx, vy, vh);
        if (uiPlan.Above > 0) CanvasHost.DrawAbove(vx, vy, vh);
        if (showStats) DrawStats();
        RL.Raylib.EndScissorMode();
        times.UiEnd = FinishedAt();
    }

    void WriteShots(DrawList? ui, ref FrameTimes times)
    {
        if (times.Last && options.Screenshot != null)
        {
            WriteScreenshot(options.Screenshot);
            if (options.WholeShot != null) WriteWholeShot(ui, options.WholeShot);
            times.WroteShot = true;
        }
        if (pilot?.TakeShotRequest() is string shot && options.ShotsDir != null)
        {
            WriteScreenshot(Path.Combine(options.ShotsDir, $"{++shotCount:00}-{SafeName(shot)}.png"));
            times.WroteShot = true;
        }
    }

    void Record(in FrameTimes t, InterfaceKeeping.Plan uiPlan)
    {
        // The software rasteriser does much of its work at the buffer swap, so it is counted in.
        double work = t.Period ?? clock.Elapsed.TotalMilliseconds;
        double scene = t.SceneEnd - t.SimEnd - t.RecordMs, ui = t.UiEnd - t.SceneEnd + t.RecordMs;
        string? section = t.Section ?? this.section?.Invoke();
        // The first frames pay for shader compiles and uploads, and a frame that wrote a picture pays
        // for the file: keep them out of the figures.
        if (frames > 5 && !t.WroteShot)
            stats.Add(new FrameStats.Frame(work, t.SimEnd, scene, ui,
                renderer.DrawCalls, renderer.ShadowDrawCalls, runClock.Elapsed.TotalSeconds, section,
                renderer.CompositeMs, t.PresentMs, renderer.ShadowMs, InterfaceKept: !uiPlan.Direct && !uiPlan.Record, SceneRedrawn: renderer.RedrawnShare,
                Shaded: renderer.ShadedPixels / Math.Max(1.0, (double)vw * vh)));
        if (options.Frames == null && pilot == null && stats.Frames.Count > 72000) stats.KeepLast(36000);
        if (trace?.Observe(frames, runClock.Elapsed.TotalSeconds, section,
                new SlowFrameTrace.Parts(work, t.SimEnd, scene, ui, t.PresentMs, t.WaitMs), Counters()) is { } slow)
            Log.Info(slow.Describe());
    }

    int Finish()
    {
        if (options.Frames != null || pilot != null || options.Stats) ReportFrameTimes();
        else if (options.QuitAfter != null)
        {
            double secs = runClock.Elapsed.TotalSeconds;
            Log.Info($"{frames} frames drawn in {secs:0.0} s, {frames / secs:0.0} a second.");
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

    // The frame ends as raylib's EndDrawing would end it (draw what is queued, swap, read input),
    // with the wait for the frame's deadline between the swap and the input, so the next frame sees
    // the freshest input.
    // A paced frame that follows a paced one lasts from that one's release to its own (the period): the
    // time between two frame starts on the grid, whatever input and the window took around it.
    (double presentMs, double waitMs, double? period) EndFrame(bool resting, bool paced, double restStep, bool inParts)
    {
        double start = clock.Elapsed.TotalMilliseconds;
        Present(inParts);
        double swapped = clock.Elapsed.TotalMilliseconds;
        audio?.Update(recordSink);
        double waitStart = clock.Elapsed.TotalMilliseconds;
        if (resting)
        {
            Doze(Math.Max(0, restStep - waitStart / 1000));
            pacer?.Reset();
        }
        else if (paced) pacer?.Wait();
        else pacer?.Reset();
        double waited = clock.Elapsed.TotalMilliseconds - waitStart;
        double? period = null;
        if (paced && !resting && pacer != null)
        {
            double at = runClock.Elapsed.TotalMilliseconds;
            if (releasedLoop == loops - 1) period = at - releasedAt;
            (releasedAt, releasedLoop) = (at, loops);
        }
        input.Poll();
        return (swapped - start, waited, period);
    }

    bool resizedSinceDrawn;
    // The loop's turns, and when (and in which turn) the last paced frame was let go by the pacer.
    long loops, releasedLoop = -1;
    double releasedAt;

    // raylib's own wait spins its last stretch, which a resting window does not need to be that exact for.
    // The speakers are fed in between: a block lasts about 23 ms.
    void Doze(double seconds)
    {
        if (audio == null)
        {
            if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return;
        }
        var until = runClock.Elapsed.TotalSeconds + seconds;
        do
        {
            audio.Update(recordSink);
            double left = until - runClock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.01)));
        } while (true);
    }

    // The effects a stretch plays, by sound ("RockStrike 3" is a take of RockStrike).
    void Heard(AudioClip clip, Bus bus)
    {
        if (bus != Bus.Sfx) return;
        string name = clip.Name;
        int space = name.LastIndexOf(' ');
        if (space > 0 && char.IsDigit(name[^1])) name = name[..space];
        effectsHeard[name] = effectsHeard.GetValueOrDefault(name) + 1;
    }

    // --audio-out: the blocks the speakers get (or would get), and a line for each stretch of the game
    // with its time in the recording, so the recording can be measured stretch by stretch.
    readonly WavWriter? recording;
    readonly BlockSink? recordSink;
    string? recordedSection;
    long effectsBefore, musicBefore;
    readonly SortedDictionary<string, int> effectsHeard = new(StringComparer.Ordinal);
    Mixer? listenedTo;

    void MarkRecording(string? name)
    {
        var mix = Audio.Mixer;
        if (listenedTo != mix)
        {
            if (listenedTo != null) listenedTo.VoiceStarted -= Heard;
            mix.VoiceStarted += Heard;
            listenedTo = mix;
        }
        if (name == recordedSection) return;
        long effects = mix.Started(Bus.Sfx), notes = mix.Started(Bus.Music);
        if (recordedSection != null)
            Log.Info(FormattableString.Invariant(
                $"audio-out: {recordedSection} held {effects - effectsBefore} effects ({string.Join(", ", effectsHeard.Select(e => $"{e.Key} {e.Value}"))}) and {notes - musicBefore} notes of music"));
        effectsHeard.Clear();
        (effectsBefore, musicBefore) = (effects, notes);
        recordedSection = name;
        Log.Info(FormattableString.Invariant($"audio-out: {mix.Seconds:0.000} s {name ?? "-"}"));
    }

    SlowFrameTrace.Counters Counters() => new(
        GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds,
        GC.GetTotalAllocatedBytes(false), System.Runtime.JitInfo.GetCompiledMethodCount(false),
        System.Runtime.JitInfo.GetCompilationTime(false).TotalMilliseconds,
        renderer.Cache.TotalMeshUploads, renderer.Cache.TotalTextureUploads + Canvas.CanvasRenderer.TextureUploads,
        ShaderProgram.Built + Canvas.CanvasRenderer.ShadersBuilt);

    static string SafeName(string name) =>
        new(name.Select(c => char.IsLetterOrDigit(c) || c == '-' ? char.ToLowerInvariant(c) : '-').ToArray());

    readonly RenderScaleChooser scaleChooser = new();
    // The software rasteriser pays for every pixel on the processor: a big window starts with a smaller 3D picture.
    readonly bool softwareRasteriser;
    double lastDrawnAt = -1;

    /// <summary>Looks at the time since the last drawn frame.</summary>
    void ChooseRenderScale(double period)
    {
        if (options.RenderScale != null || frames < 60) return;
        float before = renderer.RenderScale;
        bool soft = scaleChooser.SoftShadows, smooth = scaleChooser.SmoothEdges;
        renderer.RenderScale = scaleChooser.Next(before, period * 1000.0);
        renderer.SoftShadows = scaleChooser.SoftShadows;
        renderer.SmoothEdges = scaleChooser.SmoothEdges;
        if (renderer.RenderScale != before || scaleChooser.SoftShadows != soft || scaleChooser.SmoothEdges != smooth) Log.Info(scaleChooser.LastReason);
    }

    bool PointerActive() =>
        RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left) || RL.Raylib.GetMouseDelta() != Vector2.Zero || input.Busy;

    /// <summary>Fits the 9:16 picture into the window; true when its size or place changed.</summary>
    bool UpdateViewport()
    {
        int ox = vx, oy = vy, ow = vw, oh = vh;
        var box = Letterbox.Fit(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(), AspectWidth, AspectHeight);
        (vx, vy, vw, vh) = (box.X, box.Y, box.Width, box.Height);
        Screen.Width = vw;
        Screen.Height = vh;
        bool changed = ox != vx || oy != vy || ow != vw || oh != vh;
        if (changed && options.RenderScale == null)
        {
            renderer.RenderScale = RenderScaleChooser.FirstGuess(vw, vh, softwareRasteriser);
            scaleChooser.Reset();
            renderer.SoftShadows = scaleChooser.SoftShadows;
            renderer.SmoothEdges = scaleChooser.SmoothEdges;
            if (renderer.RenderScale < 1f)
                Log.Info($"Software rendering: the 3D scene starts at {renderer.RenderScale:0.0} of the {vw}x{vh} picture.");
        }
        return changed;
    }

    void TrackPause()
    {
        bool focused = RL.Raylib.IsWindowFocused();
        everFocused |= focused;
        // A display without a window manager never gives focus: only a loss after having had it counts.
        bool nowPaused = RL.Raylib.IsWindowMinimized() || (everFocused && !focused);
        if (nowPaused == paused) return;
        paused = nowPaused;
        Audio.Mixer.Paused = paused;
        world.NotifyPause(paused);
    }

    void SampleInput()
    {
        if (pilot is ClicksOut outside)
        {
            outside.Observe(RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left));
            outside.NextTouch();
        }
        else if (pilot != null)
        {
            var (held, position) = pilot.NextTouch();
            Input.Feed(held, position);
            input.EndSample();
            return;
        }
        var pos = new Letterbox(vx, vy, vw, vh).WindowToPicture(RL.Raylib.GetMousePosition());
        Input.Feed(input.SampleButton(), pos);
        TextEntry.Feed(input);
        // The wheel scrolls the list under the pointer (the rack, the ledger, the catalogue, a style list).
        CanvasInput.Wheel(pos, input.TakeWheel());
        if (input.Pressed(RL.KeyboardKey.Escape) && !TextInput.IsActive) Hollowmere.Game.UI.UIHandler.instance?.Back();
        if (input.Pressed(RL.KeyboardKey.F3)) showStats = !showStats;
        input.EndSample();
    }

    FrameStats.Summary recent;

    void DrawStats()
    {
        var c = renderer.Cache;
        // The last two seconds' figures, refreshed twice a second so they can be read.
        if (frames % 30 == 0)
        {
            var all = stats.Frames;
            recent = FrameStats.Summary.Of(all.Skip(Math.Max(0, all.Count - 120)).ToList());
        }
        double lastMs = stats.Frames.Count > 0 ? stats.Frames[^1].TotalMs : 0;
        string text = $"{(recent.Mean > 0 ? 1000 / recent.Mean : 0):0} fps  {lastMs:0.0} ms\n" +
                      $"median {recent.Median:0.0}  p99 {recent.P99:0.0}  worst {recent.Worst:0.0} ms\n" +
                      $"sim {recent.SimMean:0.0}  3D {recent.SceneMean:0.0}  UI {recent.UiMean:0.0} ms\n" +
                      $"draws {renderer.DrawCalls} + shadow {renderer.ShadowDrawCalls}  scale {renderer.RenderScale:0.0}\n" +
                      $"meshes {c.MeshCount} textures {c.TextureCount}";
        // At the left edge a little above the middle: the HUD keeps to the top and bottom bands, the scene
        // has the middle.
        int y = vy + (int)(vh * 0.42f);
        RL.Raylib.DrawRectangle(vx + 6, y, 250, 104, new RL.Color(0, 0, 0, 150));
        RL.Raylib.DrawText(text, vx + 12, y + 6, 16, RL.Color.RayWhite);
    }

    // The same moment drawn as the plain loop draws every frame: the scene whole, the interface live.
    void WriteWholeShot(DrawList? ui, string path)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.ClearBackground(RL.Color.Black);
        DrawWhole(ui);
        WriteScreenshot(path);
    }

    // Nothing kept from earlier frames: the scene drawn afresh and every interface item drawn live.
    void DrawWhole(DrawList? ui)
    {
        renderer.ReuseLastPicture = renderer.OnlyAmbientChanged = renderer.KeepStillCasters = renderer.KeepPicture = renderer.LayLater = false;
        renderer.Occluders = Array.Empty<UIRect>();
        renderer.Draw(world, vx, vy, vw, vh, RL.Raylib.GetScreenHeight());
        RL.Raylib.BeginScissorMode(vx, vy, vw, vh);
        CanvasHost.DrawLive(ui, 0, ui?.Count ?? 0, vx, vy, vh);
        RL.Raylib.EndScissorMode();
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

    // The software rasteriser works behind the calls; when the parts are measured, wait for it at each
    // boundary so the 3D and interface shares are what they cost, not what they queued.
    double FinishedAt()
    {
        if (!measuring) return clock.Elapsed.TotalMilliseconds;
        Gl.Finish();
        return clock.Elapsed.TotalMilliseconds;
    }

    bool measuring => options.Frames != null || pilot != null || showStats;

    static void ReportStart()
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info($"First frame shown {ms:0} ms after the process started.");
    }

    void ReportFrameTimes()
    {
        // The first five frames are left out of the times; a run no longer than that has none to give.
        if (stats.Frames.Count == 0)
        {
            Log.Info($"{frames} frames at {vw}x{vh}: too few to time (the first 5 are start-up), draw calls {renderer.DrawCalls}, shadow draws {renderer.ShadowDrawCalls}");
            return;
        }
        Log.Info($"{frames} frames at {vw}x{vh} (3D at {renderer.RenderScale:0.0} of it): {stats.Summarise().Describe()}");
        foreach (var name in stats.Frames.Select(f => f.Section).Where(s => s != null).Distinct())
            Log.Info($"  {name}: {stats.Summarise(f => f.Section == name).Describe()}");
        // The engine's own reports, only with the player's analytics consent.
        UsageReporting.Usage($"session of {frames} frames");
        UsageReporting.Device($"window {vw}x{vh}, {Environment.ProcessorCount} processors, {Environment.OSVersion}");
        UsageReporting.Performance($"{stats.Summarise().Describe()}");
        ReportMix();
    }

    void ReportMix()
    {
        var mix = Audio.Mixer;
        if (frames == 0 || mix.BlocksRendered == 0) return;
        double ms = mix.RenderTime.TotalMilliseconds;
        Log.Info(FormattableString.Invariant(
            $"Sound mix: {ms / frames:0.000} ms a frame on average ({mix.BlocksRendered} blocks of {mix.Seconds:0.0} s in all, {1000 * ms / mix.BlocksRendered:0} µs a block)"));
    }

    public void Dispose()
    {
        Haptics.Played -= shake.Kick;
        windowMode.Close();
        (pilot as IDisposable)?.Dispose();
        CanvasHost.Unload();
        renderer.Dispose();
        if (recording != null)
        {
            MarkRecording("end");
            recording.Dispose();
            Log.Info($"Sound written to {options.AudioOut} ({recording.FramesWritten / (double)Audio.Mixer.SampleRate:0.0} s)");
        }
        if (audio != null)
        {
            Audio.Reset();
            audio.Dispose();
        }
        input.Dispose();
        // A window destroyed from outside cannot be closed again.
        if (!windowGone) RL.Raylib.CloseWindow();
    }
}

/// <summary>A short decaying wobble of the view for every haptic bump.</summary>
public sealed class CameraShake
{
    float amplitude, time;

    public void Kick(HapticKind kind)
    {
        // Calm motion keeps the view still, whatever the vibration switch says.
        if (PlayerSettings.CalmMotion) return;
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

/// <summary>The window did not open; the game cannot go on without one.</summary>
sealed class WindowNotOpenedException(string message) : Exception(message);

[ProcessWide("whether this machine's GL library has glFinish, found once")]
static class Gl
{
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void glFinish();

    static bool missing;

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// Copies a rectangle of the bound read framebuffer's <paramref name="mask"/> buffers into the bound draw
    /// framebuffer. Corners, not sizes: rlgl hands its arguments to glBlitFramebuffer as they are.
    /// </summary>
    public static void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, int mask) =>
        rlBlitFramebuffer(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, mask);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    static extern void glBindTexture(int target, uint texture);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    static extern void glTexParameteri(int target, int name, int value);

    const int GlTexture2D = 0x0DE1, GlTextureCompareMode = 0x884C, GlCompareRefToTexture = 0x884E, GlTextureCompareFunc = 0x884D, GlLequal = 0x0203;

    /// <summary>
    /// Makes a depth texture answer lookups by comparing (a shadow sampler); rlgl has no call for it.
    /// </summary>
    public static bool CompareDepth(uint texture)
    {
        try
        {
            glBindTexture(GlTexture2D, texture);
            glTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
            glTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
            glBindTexture(GlTexture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGenQueries")]
    static extern void glGenQueries(int n, out uint id);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glBeginQuery")]
    static extern void glBeginQuery(int target, uint id);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glEndQuery")]
    static extern void glEndQuery(int target);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetQueryObjectuiv")]
    static extern void glGetQueryObjectuiv(uint id, int name, out uint value);

    const int GlSamplesPassed = 0x8914, GlQueryResult = 0x8866;
    static uint samplesQuery;
    static bool noQueries;

    /// <summary>Starts counting the pixels shaded (those that pass the depth test); false where GL cannot count them.</summary>
    public static bool BeginCountingPixels()
    {
        if (noQueries) return false;
        try
        {
            if (samplesQuery == 0) glGenQueries(1, out samplesQuery);
            RL.Rlgl.DrawRenderBatchActive();
            glBeginQuery(GlSamplesPassed, samplesQuery);
            return samplesQuery != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noQueries = true;
            return false;
        }
    }

    /// <summary>Ends the count <see cref="BeginCountingPixels"/> started and waits for its answer.</summary>
    public static long EndCountingPixels()
    {
        RL.Rlgl.DrawRenderBatchActive();
        glEndQuery(GlSamplesPassed);
        glGetQueryObjectuiv(samplesQuery, GlQueryResult, out uint n);
        return n;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr glGetString(int name);

    /// <summary>The GL renderer's name (null where GL cannot be asked).</summary>
    public static string? Renderer()
    {
        try { return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(glGetString(0x1F01)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Waits until the driver has drawn everything asked of it (nothing where GL cannot be found).</summary>
    public static void Finish()
    {
        // What rlgl still holds in its batch has not reached the driver yet.
        RL.Rlgl.DrawRenderBatchActive();
        if (missing) return;
        try { glFinish(); }
        catch (DllNotFoundException) { missing = true; }
        catch (EntryPointNotFoundException) { missing = true; }
    }
}
