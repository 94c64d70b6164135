/*
 * Steps particle systems through fixed time steps and checks how many particles live and how they
 * move and change. Most tests build a system with Make, start it with Play or Emit, and advance it
 * with Run or Simulate; the last one leaves both to the component and the world's frame loop.
 * Expected counts follow from rate, burst times and lifetime, so changing a step or a duration
 * means working them out again.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Initialised before each test body, so that the objects a test makes have a world to live in.
    /// </summary>
    readonly World world = new();

    /// <summary>
    /// The defaults come before setup, so a test can override them. With a lifetime of 100 s
    /// nothing dies in these short runs, and the particle count equals the number emitted.
    /// </summary>
    ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Particles");
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 100f;
            p.RateOverTime = 0f;
            setup(p);
        });
    }

    static void Run(ParticleSystem p, float seconds, float dt = 0.02f)
    {
        // Rounds because the division may land just under a whole number, and a plain cast would
        // then lose a frame.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) p.Simulate(dt);
    }

    [Theory]
    [InlineData(10f, 1f, 0.02f, 10)]
    [InlineData(10f, 1f, 1f / 60f, 10)]
    [InlineData(25f, 2f, 0.1f, 50)]
    [InlineData(3f, 0.3f, 0.02f, 0)]
    public void Rate_over_time_emits_the_expected_count(float rate, float seconds, float dt, int expected)
    {
        // The last case asks for 3 * 0.3 = 0.9 of a particle and must give none: a fraction is not
        // rounded up.
        var p = Make(s => s.RateOverTime = rate);
        p.Play();
        Run(p, seconds, dt);
        Assert.Equal(expected, p.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_including_at_time_zero_and_at_the_end()
    {
        var p = Make(s =>
        {
            s.Duration = 1f;
            s.Bursts.Add(new Burst(0f, 5));
            s.Bursts.Add(new Burst(0.5f, 3, Cycles: 2, Interval: 0.1f));
            s.Bursts.Add(new Burst(1f, 1));
        });
        p.Play();
        p.Simulate(0.02f);
        Assert.Equal(5, p.ParticleCount);
        // Time is now 0.58: the second burst has fired once, 5 + 3 = 8, and its repeat is due at
        // 0.6.
        Run(p, 0.56f);
        Assert.Equal(8, p.ParticleCount);
        // Time reaches 1: the repeat adds 3 and the burst at the end adds 1, so 12.
        Run(p, 0.42f);
        Assert.Equal(12, p.ParticleCount);
        // Looping: the next cycle starts with the time-zero burst again.
        p.Simulate(0.02f);
        Assert.Equal(17, p.ParticleCount);
    }

    [Fact]
    public void A_one_shot_system_stops_playing_when_its_particles_are_gone()
    {
        var p = Make(s => { s.Looping = false; s.Duration = 0.5f; s.StartLifetime = 0.3f; s.Bursts.Add(new Burst(0, 4)); });
        p.Play();
        p.Simulate(0.1f);
        Assert.True(p.IsPlaying);
        Assert.Equal(4, p.ParticleCount);
        // Ends at 0.6 s, past both the duration of 0.5 and the lifetime of 0.3.
        Run(p, 0.5f, 0.1f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
        // Playing again starts from time zero, so the first burst fires once more.
        p.Play();
        p.Simulate(0.1f);
        Assert.Equal(4, p.ParticleCount);
    }

    [Fact]
    public void Stop_leaves_live_particles_running_out_and_Clear_removes_them()
    {
        var p = Make(s => { s.RateOverTime = 50f; s.StartLifetime = 0.5f; });
        p.Play();
        Run(p, 0.2f);
        int live = p.ParticleCount;
        p.Stop();
        Assert.False(p.IsPlaying);
        // The oldest particle is at most 0.3 s old after this, under its lifetime of 0.5, so an
        // equal count shows that none died and none were added.
        Run(p, 0.1f);
        Assert.Equal(live, p.ParticleCount);
        Run(p, 0.5f);
        Assert.Equal(0, p.ParticleCount);
        // Emit works on a stopped system too.
        p.Emit(3);
        Assert.Equal(3, p.ParticleCount);
        p.Clear();
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void MaxParticles_caps_emission()
    {
        var p = Make(s => { s.MaxParticles = 7; s.RateOverTime = 1000f; });
        p.Play();
        // About 500 particles are asked for and none die in that time, so the cap alone holds the
        // count at 7.
        Run(p, 0.5f);
        Assert.Equal(7, p.ParticleCount);
    }

    static List<Particle> Snapshot(int seed)
    {
        // Gives each snapshot its own world, so that one run cannot affect the next.
        using var _ = new WorldScope();
        var go = new GameObject("P");
        go.Transform.Position = new Vector3(1, 2, 3);
        var p = go.AddComponent<ParticleSystem>(s =>
        {
            s.PlayOnAwake = false; s.Seed = seed; s.RateOverTime = 40f; s.StartSpeed = new MinMax(1, 4);
            s.StartLifetime = new MinMax(0.5f, 2f); s.StartSize = new MinMax(0.05f, 0.2f);
            s.StartColor = new ColorRange(Color.Red, Color.Yellow); s.GravityModifier = 1f;
            s.Shape = ParticleShape.Sphere; s.ShapeRadius = 0.3f; s.SimulationSpace = SimulationSpace.World;
        });
        p.Play();
        Run(p, 1f);
        return p.Particles.ToArray().ToList();
    }

    sealed class WorldScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the old world before
        /// the new one takes over.
        /// </summary>
        readonly World? previous = World.Current;
        public WorldScope() { new World(); }
        public void Dispose() => previous?.MakeCurrent();
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        var a = Snapshot(42);
        var b = Snapshot(42);
        var c = Snapshot(43);
        Assert.Equal(a.Count, b.Count);
        // Rules out a match between lists that are empty or nearly so.
        Assert.True(a.Count > 10);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Position, b[i].Position);
            Assert.Equal(a[i].StartColor, b[i].StartColor);
            Assert.Equal(a[i].Lifetime, b[i].Lifetime);
        }
        Assert.NotEqual(a.Select(x => x.Position), c.Select(x => x.Position));
    }

    [Fact]
    public void Particles_start_within_their_ranges_and_change_over_lifetime()
    {
        var p = Make(s =>
        {
            s.StartSize = new MinMax(0.1f, 0.2f);
            s.StartColor = new ColorRange(Color.Red, Color.Yellow);
            s.StartLifetime = 1f;
            s.StartSpeed = 0f;
            s.ColorOverLifetime = new ColorOverLifetime(Color.White, Color.Clear);
            s.SizeOverLifetime = new FloatOverLifetime(1f, 0f);
            s.Shape = ParticleShape.Cone; s.ShapeRadius = 0.5f;
        });
        p.Emit(20);
        foreach (var q in p.Particles)
        {
            Assert.InRange(q.StartSize, 0.1f, 0.2f);
            // Red and Yellow share a full red channel, so only green varies between them.
            Assert.Equal(1f, q.StartColor.R);
            Assert.InRange(q.StartColor.G, 0f, 0.92f);
            Assert.InRange(new Vector2(q.Position.X, q.Position.Y).Length(), 0f, 0.5001f);
        }
        p.Simulate(0.5f);
        foreach (var q in p.Particles)
        {
            // Half of the 1 s lifetime has passed, so size and alpha, both fading from 1 to 0,
            // stand at one half.
            Assert.Equal(q.StartSize * 0.5f, q.Size, 4);
            Assert.Equal(0.5f, q.Color.A, 4);
        }
    }

    [Fact]
    public void Gravity_pulls_world_particles_down_and_cone_emission_points_forward()
    {
        var p = Make(s => { s.GravityModifier = 1f; s.StartSpeed = 5f; s.ShapeAngle = 10f; s.ShapeRadius = 0f; s.SimulationSpace = SimulationSpace.World; });
        p.Transform.EulerAngles = new Vector3(-90, 0, 0); // forward = up
        p.Emit(10);
        // A direction within 10 degrees of straight up keeps at least 5 * cos(10°), about 4.92, of
        // its speed upward.
        foreach (var q in p.Particles) Assert.True(q.Velocity.Y > 5f * MathF.Cos(10f * Euler.Deg2Rad) - 1e-3f);
        Run(p, 1f);
        // The rise starts at no more than 5, so gravity must take away more than that within the
        // second.
        foreach (var q in p.Particles) Assert.True(q.Velocity.Y < 0f);
    }

    [Fact]
    public void Play_on_awake_plays_and_the_frame_loop_simulates()
    {
        var p = new GameObject("Auto").AddComponent<ParticleSystem>(s => { s.RateOverTime = 50f; s.StartLifetime = 5f; });
        Assert.True(p.IsPlaying);
        // Nothing here calls Play or Simulate: ten frames of 0.02 s at 50 per second give 10
        // particles.
        for (int i = 0; i < 10; i++) world.Frame(0.02f);
        Assert.Equal(10, p.ParticleCount);
    }
}
