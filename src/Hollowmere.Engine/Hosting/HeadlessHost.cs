using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Hosting;

public sealed record HeadlessOptions
{
    public int Seed { get; init; } = 12345;
    public float FrameTime { get; init; } = 1f / 60f;
    public DateTime StartUtc { get; init; } = FakeClock.DefaultStart;
    /// <summary>A folder to use (kept afterwards); null makes a temporary one that is deleted on dispose.</summary>
    public string? DataFolder { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>
/// Runs a scene without a window: fixed frame time, fake clock, seeded random generator, scripted
/// touches and its own data folder. The same options and script give the same end state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool ownsFolder;

    public HeadlessHost(Action<World> build, HeadlessOptions? options = null) : this(options)
    {
        ArgumentNullException.ThrowIfNull(build);
        Load(build);
    }

    /// <summary>Prepares the process and an empty world; <see cref="Load"/> builds a scene later.</summary>
    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        ownsFolder = Options.DataFolder == null;
        DataFolder = Options.DataFolder ?? Path.Combine(Path.GetTempPath(), "hollowmere-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);

        Clock = new FakeClock(Options.StartUtc);
        Prepare(Options, DataFolder, Clock);
        World = new World();
    }

    /// <summary>
    /// Builds a scene on a fresh world, as a restart of the app would: the data folder, the clock and
    /// the services stay; the touch script starts empty.
    /// </summary>
    public World Load(Action<World> build)
    {
        World = new World();
        World.MakeCurrent();
        Touch.Clear();
        build(World);
        return World;
    }

    /// <summary>Process-wide set-up shared by every host: services, random seed, screen, input.</summary>
    public static void Prepare(HeadlessOptions options, string dataFolder, IClock clock)
    {
        Services.Install(dataFolder, clock);
        GameRandom.Seed(options.Seed);
        Screen.Width = options.ScreenWidth;
        Screen.Height = options.ScreenHeight;
        Input.Reset();
        Platform.Audio.Reset();
    }

    public HeadlessOptions Options { get; }
    public World World { get; private set; }
    public FakeClock Clock { get; }
    public string DataFolder { get; }
    public TouchScript Touch { get; } = new();

    /// <summary>Takes each block of the silent mix (a test listening to the game).</summary>
    public Hollowmere.Engine.Audio.BlockSink? BlockRendered { get; set; }

    /// <summary>Called after every frame (scenario tests record state here).</summary>
    public event Action? AfterFrame;

    public void Step()
    {
        World.MakeCurrent();
        Clock.Advance(TimeSpan.FromSeconds(Options.FrameTime));
        var (held, pos) = Touch.Next();
        Input.Feed(held, pos);
        World.Frame(Options.FrameTime);
        // Mixed silently, as the speakers would get it: the mix's own behaviour is part of what runs.
        Platform.Audio.Mixer.Advance(Options.FrameTime, BlockRendered);
        AfterFrame?.Invoke();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Options.FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs the queued touch script to its end.</summary>
    public void RunScript()
    {
        while (!Touch.IsEmpty) Step();
    }

    public void Pause(TimeSpan away)
    {
        World.NotifyPause(true);
        Platform.Audio.Mixer.Paused = true;
        Clock.Advance(away);
    }

    public void Resume()
    {
        Platform.Audio.Mixer.Paused = false;
        World.NotifyPause(false);
    }

    /// <summary>A hash of every live object's name and world pose, to compare runs.</summary>
    public ulong PoseHash() => PoseHash(World);

    public static ulong PoseHash(World world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(uint v)
        {
            for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= 1099511628211UL; }
        }
        foreach (var go in world.Objects)
        {
            if (!go.IsAlive) continue;
            foreach (char c in go.Name) Mix(c);
            Mix(go.ActiveInHierarchy ? 1u : 0u);
            var t = go.Transform;
            Vector3 p = t.Position; Quaternion q = t.Rotation;
            Mix(BitConverter.SingleToUInt32Bits(p.X)); Mix(BitConverter.SingleToUInt32Bits(p.Y)); Mix(BitConverter.SingleToUInt32Bits(p.Z));
            Mix(BitConverter.SingleToUInt32Bits(q.X)); Mix(BitConverter.SingleToUInt32Bits(q.Y));
            Mix(BitConverter.SingleToUInt32Bits(q.Z)); Mix(BitConverter.SingleToUInt32Bits(q.W));
        }
        return h;
    }

    public void Dispose()
    {
        Services.Reset();
        Input.Reset();
        if (ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
