using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Mining;

/// <summary>Loose fragments, on hand-built rocks in an empty world: nothing but the fragments to lean on.</summary>
public sealed class LooseFragmentTests : IDisposable
{
    readonly World world;

    public LooseFragmentTests()
    {
        ProcessState.Reset();
        world = new World();
        PhysicsWorld.Of(world).Gravity = Vector3.Zero;
    }

    public void Dispose() => ProcessState.Reset();

    /// <summary>A rock without a body whose fragments are spheres of the station's size at the given places.</summary>
    BreakableRock Rock(params Vector3[] fragments)
    {
        var go = new GameObject("Rock", null, world);
        foreach (var at in fragments)
        {
            var f = new GameObject("Ico " + go.Transform.ChildCount, go.Transform, world);
            f.Transform.LocalPosition = at;
            f.AddComponent<SphereCollider>(c => c.Radius = MiningStation.FragmentRadius);
        }
        var rock = go.AddComponent<BreakableRock>();
        Start();
        return rock;
    }

    double started;

    /// <summary>One frame, in which the rock starts and schedules its checks.</summary>
    void Start()
    {
        world.Frame(1f / 60f);
        started = world.Time;
    }

    /// <summary>Runs up to and including the <paramref name="n"/>-th loose-fragment check.</summary>
    void RunChecks(int n)
    {
        double until = started + n * BreakableRock.FloaterCheckPeriod;
        while (world.Time < until - 1e-6) world.Frame(1f / 60f);
    }

    // Neighbours at the spacing of the station's rocks: close enough for the support boxes to meet.
    static readonly float Spacing = 1.0515f * MiningStation.FragmentShellRadius;
    static readonly Vector3[] Around = { new(Spacing, 0, 0), new(-Spacing, 0, 0), new(0, 0, Spacing), new(0, 0, -Spacing) };

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void A_fragment_stays_while_its_box_meets_two_others(int neighbours, bool stays)
    {
        // The fragment under test is the first child, so it is checked while all its neighbours are there.
        var rock = Rock(new[] { Vector3.Zero }.Concat(Around.Take(neighbours)).ToArray());
        var fragment = rock.Transform.GetChild(0);
        Assert.Equal(1 + neighbours, BreakableRock.CountSupport(fragment));

        RunChecks(1);

        Assert.Equal(stays, fragment.Parent == rock.Transform);
        Assert.Equal(!stays, fragment.GameObject.GetComponent<Rigidbody>() != null);
        Assert.Equal(!stays, fragment.GameObject.GetComponent<Fader>() != null);
    }

    [Fact]
    public void Once_its_second_support_falls_a_fragment_falls_at_the_next_check()
    {
        // The outer fragments lean on the middle one only. The first goes at the first check (the second,
        // moving into its place in the list, waits); then the middle has one support left and goes too.
        var rock = Rock(Vector3.Zero, Around[0], Around[1]);
        var middle = rock.Transform.GetChild(0);
        var outer = rock.Transform.GetChild(1);

        RunChecks(1);
        Assert.Same(rock.Transform, middle.Parent);
        Assert.Null(outer.Parent);

        RunChecks(2);
        Assert.Null(middle.Parent);
    }

    [Fact]
    public void A_detached_fragments_successor_waits_for_the_next_check()
    {
        var far = 2f;
        var rock = Rock(new Vector3(0, 0, 0), new Vector3(far, 0, 0), new Vector3(2 * far, 0, 0), new Vector3(3 * far, 0, 0));
        var names = Enumerable.Range(0, 4).Select(i => rock.Transform.GetChild(i).Name).ToArray();

        RunChecks(1);
        Assert.Equal(new[] { names[1], names[3] }, rock.Transform.Children.Select(c => c.Name));
        RunChecks(2);
        Assert.Equal(new[] { names[3] }, rock.Transform.Children.Select(c => c.Name));
        RunChecks(3);
        Assert.Equal(0, rock.Transform.ChildCount);
    }

    [Fact]
    public void The_stations_rocks_hold_together_until_struck()
    {
        // Every fragment of a rock as built meets at least two of its fellows.
        var template = new MiningTemplates(world);
        var rock = template.Rock.Instantiate(new Vector3(0, 0, 0), Quaternion.Identity);
        Start();
        int children = rock.Transform.ChildCount;
        Assert.InRange(children, 10, 16);
        foreach (var fragment in rock.Transform.Children)
        {
            Assert.Contains("Ico", fragment.Name);
            Assert.True(BreakableRock.CountSupport(fragment) >= 3, $"{fragment.Name} meets {BreakableRock.CountSupport(fragment) - 1} others");
        }
        RunChecks(3);
        Assert.Equal(children, rock.Transform.ChildCount);
    }

    [Fact]
    public void The_quick_support_test_agrees_with_the_physics_count_as_a_rock_is_taken_apart()
    {
        var template = new MiningTemplates(world);
        var rock = template.Rock.Instantiate(Vector3.Zero, Euler.ToQuaternion(new Vector3(30f, 70f, 10f)));
        Start();
        var order = new Random(7);
        while (rock.Transform.ChildCount > 0)
        {
            foreach (var fragment in rock.Transform.Children)
                Assert.Equal(BreakableRock.CountSupport(fragment) > 2, BreakableRock.IsSupported(fragment));
            rock.Transform.GetChild(order.Next(rock.Transform.ChildCount)).GameObject.Destroy();
            world.FlushDestroyed();
        }
    }
}

/// <summary>The station's rock template, built in a world of its own.</summary>
internal sealed class MiningTemplates
{
    public MiningTemplates(World world)
    {
        world.MakeCurrent();
        Rock = MiningStation.CreateRockTemplate();
    }

    public Template Rock { get; }
}
