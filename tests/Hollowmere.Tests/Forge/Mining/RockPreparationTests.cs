using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Mining;

/// <summary>
/// Rocks made ready ahead of play: their meshes built before the spawn that takes them, and the
/// rehearsal that runs their code once while the scene loads.
/// </summary>
public sealed class RockPreparationTests : IDisposable
{
    public RockPreparationTests() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    static (Vector3[] vertices, Color[] colors)[] Snapshot(IEnumerable<Mesh> meshes) =>
        meshes.Select(m => (m.Vertices.ToArray(), m.Colors!.ToArray())).ToArray();

    static Mesh[] MeshesOf(GameObject rock) =>
        rock.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()!.Mesh!).ToArray();

    /// <summary>Prepares the next rock in steps of <paramref name="step"/> (0: not at all) before each take.</summary>
    static Mesh[][] Rocks(int seed, int step, int rocks)
    {
        var looks = new RockLooks(seed);
        var taken = new Mesh[rocks][];
        for (int r = 0; r < rocks; r++)
        {
            if (step > 0)
                while (!looks.NextReady) looks.Prepare(step);
            taken[r] = looks.Take();
        }
        return taken;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void Rocks_built_ahead_in_steps_look_as_those_built_at_the_spawn(int step)
    {
        var atOnce = Rocks(seed: 42, step: 0, rocks: 3);
        var ahead = Rocks(seed: 42, step: step, rocks: 3);
        for (int r = 0; r < 3; r++)
        {
            var expected = Snapshot(atOnce[r]);
            var actual = Snapshot(ahead[r]);
            Assert.Equal(expected.Length, actual.Length);
            for (int i = 0; i < expected.Length; i++)
            {
                Assert.Equal(expected[i].vertices, actual[i].vertices);
                Assert.Equal(expected[i].colors, actual[i].colors);
            }
        }
    }

    [Fact]
    public void A_half_built_rock_is_finished_when_it_is_taken_and_the_next_starts_afresh()
    {
        var looks = new RockLooks(7);
        looks.Prepare(5);
        Assert.False(looks.NextReady);
        var first = looks.Take();
        Assert.Equal(RockLooks.FragmentDirections.Count, first.Length);
        Assert.All(first, m => Assert.True(m.VertexCount > 0));
        Assert.False(looks.NextReady);
        var second = looks.Take();
        // Every rock has meshes of its own: none is handed out twice.
        Assert.Empty(first.Intersect(second, ReferenceEqualityComparer.Instance));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(90210)]
    public void Each_fragment_takes_the_mesh_cut_flat_on_its_side_towards_the_nugget(int seed)
    {
        var world = new World();
        var looks = new RockLooks(seed);
        looks.Prepare(RockLooks.FragmentDirections.Count);
        var rock = MiningStation.CreateRockTemplate(looks).Instantiate(Vector3.Zero, Quaternion.Identity);
        var fragments = rock.Transform.Children.ToArray();
        Assert.Equal(RockLooks.FragmentDirections.Count, fragments.Length);
        float cut = -0.45f * MiningStation.FragmentRadius - 1e-4f;
        foreach (var f in fragments)
        {
            var inward = -Vector3.Normalize(f.LocalPosition);
            var mesh = f.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
            // Nothing of the piece reaches past its flat inner face, towards the middle of the rock.
            Assert.All(mesh.Vertices, v => Assert.True(Vector3.Dot(v, -inward) >= cut, $"{f.GameObject.Name}: {Vector3.Dot(v, -inward)}"));
        }
        // A piece handed another's mesh would break through its flat face.
        var wrong = fragments[0].GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        var opposite = Vector3.Normalize(fragments.OrderBy(f => Vector3.Dot(f.LocalPosition, fragments[0].LocalPosition)).First().LocalPosition);
        Assert.Contains(wrong.Vertices, v => Vector3.Dot(v, opposite) < cut);
    }

    [Fact]
    public void Fading_fragments_leave_their_meshes_and_the_other_rocks_untouched()
    {
        var world = new World();
        PhysicsWorld.Of(world).Gravity = Vector3.Zero;
        var looks = new RockLooks(11);
        var template = MiningStation.CreateRockTemplate(looks);
        var fading = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        looks.Prepare(RockLooks.FragmentDirections.Count);
        var other = template.Instantiate(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var fadingMeshes = MeshesOf(fading);
        var otherMeshes = MeshesOf(other);
        var before = Snapshot(fadingMeshes.Concat(otherMeshes));
        world.Frame(1f / 60f);

        foreach (var f in fading.Transform.Children.ToArray()) BreakableRock.Detach(f);
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
        // Half-way through the fade the pieces are smaller, then they go.
        var shrinking = world.Objects.Where(o => o.IsAlive && o.GetComponent<Fader>() != null).ToArray();
        Assert.Equal(fadingMeshes.Length, shrinking.Length);
        Assert.All(shrinking, o => Assert.InRange(o.Transform.LocalScale.X, 0.01f, 0.9f));
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        Assert.DoesNotContain(world.Objects, o => o.IsAlive && o.GetComponent<Fader>() != null);

        var after = Snapshot(fadingMeshes.Concat(otherMeshes));
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].vertices, after[i].vertices);
            Assert.Equal(before[i].colors, after[i].colors);
        }
        Assert.Equal(RockLooks.FragmentDirections.Count, other.Transform.ChildCount);
    }

    [Fact]
    public void The_rock_lands_is_struck_and_every_piece_fades_away()
    {
        var outcome = MiningRehearsal.Play();
        Assert.True(outcome.Landed);
        Assert.InRange(outcome.Struck, 1, RockLooks.FragmentDirections.Count);
        Assert.Equal(0, outcome.PiecesLeft);
        Assert.True(outcome.EnteredTrigger);
    }

    [Fact]
    public void The_game_keeps_its_random_sequence_and_current_scene()
    {
        var world = new World();
        GameRandom.Seed(99);
        var before = GameRandom.State;
        MiningRehearsal.Rehearse();
        Assert.Equal(before, GameRandom.State);
        Assert.Same(world, World.Current);
    }
}
