using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Rendering;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static MinMax Constant(float value) => new(value, value);
    public static implicit operator MinMax(float value) => new(value, value);
    internal float Evaluate(ref ParticleRandom rng) => Min == Max ? Min : Min + (Max - Min) * rng.NextFloat();
}

/// <summary>A start colour drawn between two colours (the same colour twice for a constant).</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color c) => new(c, c);
    internal Color Evaluate(ref ParticleRandom rng) => A == B ? A : Color.LerpUnclamped(A, B, rng.NextFloat());
}

/// <summary>Multipliers from birth (<see cref="Start"/>) to death (<see cref="End"/>), linear in between.</summary>
public readonly record struct FloatOverLifetime(float Start, float End)
{
    public float Evaluate(float t) => Start + (End - Start) * t;
}

public readonly record struct ColorOverLifetime(Color Start, Color End)
{
    public Color Evaluate(float t) => Color.LerpUnclamped(Start, End, t);
}

/// <summary><see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct Burst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public enum ParticleShape { Point, Cone, Sphere, Hemisphere, Box }

public enum SimulationSpace { Local, World }

public enum ParticleRenderMode { Billboard, Stretched }

/// <summary>One live particle; positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public Color Color;
    public float StartSize;
    public float Size;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public float RotationSpeed;
    public float Lifetime;
    public float Age;
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>
/// Particles simulated on the CPU, deterministically: the system draws from its own generator seeded by
/// <see cref="Seed"/>, never from the game's global random. Emission runs while playing (rate and bursts
/// over cycles of <see cref="Duration"/>); particles already out live on after <see cref="Stop"/>.
/// The simulation steps in LateUpdate, after scripts have moved the emitter.
/// </summary>
public sealed class ParticleSystem : Component
{
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    Particle[] particles = Array.Empty<Particle>();
    int count;
    ParticleRandom rng;
    int seed = 1;
    bool playing;
    bool emitting;
    double cycleTime;
    double rateAccumulator;
    double delayLeft;

    public ParticleSystem() { rng = new ParticleRandom(seed); }

    // ---- settings --------------------------------------------------------------------------------

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 2f;
    public MinMax StartSize { get; set; } = 0.1f;
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMax RotationSpeed { get; set; } = 0f;
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<Burst> Bursts { get; private set; } = new();
    public ColorOverLifetime? ColorOverLifetime { get; set; }
    public FloatOverLifetime? SizeOverLifetime { get; set; }
    /// <summary>Multiplies <see cref="Gravity"/>.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of the speed lost per second (0 none, 1 all of it over a second).</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    /// <summary>Radius of the cone's base or of the sphere.</summary>
    public float ShapeRadius { get; set; } = 0.1f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    int maxParticles = 1000;
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "MaxParticles cannot be negative.");
            maxParticles = value;
            if (count > value) count = value;
        }
    }

    /// <summary>Reseeds the generator: the same seed and the same frames give the same particles.</summary>
    public int Seed
    {
        get => seed;
        set { seed = value; rng = new ParticleRandom(value); }
    }

    // Drawing hints for the renderer.
    public Material? Material { get; set; }
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Stretched particles: length = size × LengthScale + speed × SpeedScale.</summary>
    public float LengthScale { get; set; } = 1f;
    public float SpeedScale { get; set; } = 0.05f;
    public bool Visible { get; set; } = true;

    // ---- state -----------------------------------------------------------------------------------

    public bool IsPlaying => playing;
    /// <summary>Playing and still inside its emission time.</summary>
    public bool IsEmitting => playing && emitting;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => (float)cycleTime;

    /// <summary>A simulated position in world space.</summary>
    public Vector3 ToWorld(Vector3 simulated) =>
        SimulationSpace == SimulationSpace.World ? simulated : Vector3.Transform(simulated, Transform.LocalToWorld);

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnCopied()
    {
        particles = (Particle[])particles.Clone();
        Bursts = new List<Burst>(Bursts);
    }

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(World).particleSystems, this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).particleSystems.Remove(this);

    protected internal override void LateUpdate() => Simulate(Scene.Time.DeltaTime);

    /// <summary>Starts emitting; a finished one-shot system starts a new cycle.</summary>
    public void Play()
    {
        if (playing) return;
        if (!emitting || cycleTime >= Duration)
        {
            cycleTime = 0;
            rateAccumulator = 0;
            delayLeft = StartDelay;
        }
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles run out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        cycleTime = 0;
        rateAccumulator = 0;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Stop, clear, rewind the generator to <see cref="Seed"/> and play again.</summary>
    public void Restart()
    {
        Stop(clear: true);
        rng = new ParticleRandom(seed);
        Play();
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < maxParticles; i++) Spawn();
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (LateUpdate calls it with the frame time).</summary>
    public void Simulate(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) throw new ArgumentOutOfRangeException(nameof(dt));
        Age(dt);
        if (playing) EmitOver(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    void Age(float dt)
    {
        if (count == 0) return;
        Vector3 g = Gravity * GravityModifier;
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0 && GameObject != null) g = Transform.InverseTransformDirection(g);
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            UpdateLook(ref p);
        }
    }

    void UpdateLook(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Color = ColorOverLifetime is { } c ? p.StartColor * c.Evaluate(t) : p.StartColor;
        p.Size = SizeOverLifetime is { } s ? p.StartSize * s.Evaluate(t) : p.StartSize;
    }

    void EmitOver(float dt)
    {
        double left = dt;
        if (delayLeft > 0)
        {
            double d = Math.Min(delayLeft, left);
            delayLeft -= d;
            left -= d;
            if (delayLeft > 1e-9) return;
        }
        const double eps = 1e-6;
        while (emitting)
        {
            double t0 = cycleTime;
            double step = Math.Min(left, Duration - cycleTime);
            double t1 = t0 + step;
            bool endsCycle = t1 >= Duration - eps;
            rateAccumulator += RateOverTime * step;
            int n = (int)Math.Floor(rateAccumulator + eps);
            if (n > 0) { rateAccumulator -= n; Emit(n); }
            foreach (var b in Bursts)
                for (int c = 0; c < Math.Max(1, b.Cycles); c++)
                {
                    double bt = b.Time + c * b.Interval;
                    // Half-open windows, so a burst lands in exactly one frame; one at the very end of a
                    // cycle still belongs to that cycle.
                    bool inWindow = bt >= t0 - eps && bt < t1 - eps;
                    bool atEnd = endsCycle && bt >= t1 - eps && bt <= Duration + eps;
                    if (inWindow || atEnd) Emit(b.Count);
                }
            left -= step;
            cycleTime = t1;
            if (endsCycle)
            {
                if (Looping) { cycleTime = 0; if (left <= eps) break; }
                else { emitting = false; cycleTime = Duration; }
            }
            else break;
        }
    }

    void Spawn()
    {
        if (particles.Length <= count) Array.Resize(ref particles, Math.Min(maxParticles, Math.Max(16, particles.Length * 2)));
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                Vector2 d = rng.InsideUnitCircle();
                pos = new Vector3(d * ShapeRadius, 0);
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * Euler.Deg2Rad);
                if (ShapeRadius <= 1e-6f) d = rng.InsideUnitCircle();
                dir = Vector3.Normalize(new Vector3(d * spread, 1f));
                break;
            }
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                Vector3 u = rng.InsideUnitSphere();
                if (Shape == ParticleShape.Hemisphere) u.Z = MathF.Abs(u.Z);
                pos = u * ShapeRadius;
                dir = u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : Vector3.UnitZ;
                break;
            }
            case ParticleShape.Box:
                pos = new Vector3(rng.NextFloat() - 0.5f, rng.NextFloat() - 0.5f, rng.NextFloat() - 0.5f) * ShapeBoxSize;
                dir = Vector3.UnitZ;
                break;
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
        }
        float speed = StartSpeed.Evaluate(ref rng);
        var p = new Particle
        {
            Lifetime = MathF.Max(1e-4f, StartLifetime.Evaluate(ref rng)),
            StartSize = StartSize.Evaluate(ref rng),
            StartColor = StartColor.Evaluate(ref rng),
            Rotation = StartRotation.Evaluate(ref rng),
            RotationSpeed = RotationSpeed.Evaluate(ref rng),
        };
        if (SimulationSpace == SimulationSpace.World && GameObject != null)
        {
            p.Position = Transform.TransformPoint(pos);
            p.Velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
        UpdateLook(ref p);
        particles[count++] = p;
    }

}

/// <summary>xorshift128: small, fast and the same everywhere.</summary>
internal struct ParticleRandom
{
    uint a, b, c, d;

    public ParticleRandom(int seed)
    {
        // SplitMix32 spreads a small seed over the whole state.
        uint s = unchecked((uint)seed);
        a = Mix(ref s); b = Mix(ref s); c = Mix(ref s); d = Mix(ref s);
        if ((a | b | c | d) == 0) a = 1;
    }

    static uint Mix(ref uint s)
    {
        uint z = s += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        uint t = a ^ (a << 11);
        a = b; b = c; c = d;
        d = d ^ (d >> 19) ^ t ^ (t >> 8);
        return d;
    }

    /// <summary>0 inclusive to 1 exclusive.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));

    public Vector2 InsideUnitCircle()
    {
        float r = MathF.Sqrt(NextFloat()), a = NextFloat() * MathF.Tau;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(NextFloat() * 2 - 1, NextFloat() * 2 - 1, NextFloat() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
