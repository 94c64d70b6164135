using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Mining;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Tests.Forge.Mining;

/// <summary>
/// Rocks made ready ahead of play (their meshes built before the spawn that takes them), and a rock's
/// whole life on a small slab of its own: the drop, the strikes, the pieces fading, a nugget in the hole.
/// </summary>
public sealed class RockPreparationTests : IDisposable
{
    /// <summary>
    /// The reset runs before each test as well as after it, so a test does not depend on what ran
    /// earlier in the same process.
    /// </summary>
    public RockPreparationTests() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    /// <summary>
    /// ToArray copies the data, so a later change made to a mesh in place would differ from the
    /// snapshot.
    /// </summary>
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
            // With step 0 nothing is prepared and Take has to build the whole rock. Otherwise the
            // loop asks NextReady and not a count, so the step need not divide the number of
            // fragments.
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
        // Both runs share a seed, and three rocks in a row also show that building in steps leaves
        // the random sequence in the same place for the rock after.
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
        // Five fragments are fewer than a rock has, so the take below meets a half-built rock.
        Assert.False(looks.NextReady);
        var first = looks.Take();
        Assert.Equal(RockLooks.FragmentDirections.Count, first.Length);
        Assert.All(first, m => Assert.True(m.VertexCount > 0));
        // Taking a rock uses up what was prepared, so the second take starts with nothing ready
        // and builds its own.
        Assert.False(looks.NextReady);
        var second = looks.Take();
        // Every rock has meshes of its own: none is handed out twice.
        Assert.Empty(first.Intersect(second, ReferenceEqualityComparer.Instance));
    }

    // Rebuilt meshes come from pieces that are gone, or from those made ahead (reserved) for later rocks.
    [Theory]
    [InlineData(42, 0)]
    [InlineData(-7, 0)]
    [InlineData(5, 2)]
    public void A_rock_built_into_the_meshes_of_pieces_that_are_gone_looks_as_one_built_afresh(int seed, int reserved)
    {
        var world = new World();
        var looks = new RockLooks(seed);
        var template = MiningStation.CreateRockTemplate(looks);
        var fresh = new RockLooks(seed);
        var kept = template.Instantiate(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var keptMeshes = MeshesOf(kept);
        var keptBefore = Snapshot(keptMeshes);
        Assert.Empty(fresh.Take().Intersect(keptMeshes, ReferenceEqualityComparer.Instance)); // same draws as the kept rock's
        looks.Reserve(reserved);

        Mesh[]? gone = null;
        int[]? goneVersions = null;
        for (int r = 0; r < 3; r++)
        {
            var rock = template.Instantiate(Vector3.Zero, Quaternion.Identity);
            var meshes = MeshesOf(rock);
            var expected = fresh.Take();
            if (gone != null)
            {
                // The pieces of the rock before are gone: their meshes were rebuilt for this one, and changed
                // so a renderer uploads them again.
                Assert.Equal(gone.ToHashSet(ReferenceEqualityComparer.Instance), meshes.ToHashSet(ReferenceEqualityComparer.Instance));
                for (int i = 0; i < gone.Length; i++) Assert.NotEqual(goneVersions![i], gone[i].Version);
            }
            Assert.Empty(meshes.Intersect(keptMeshes, ReferenceEqualityComparer.Instance));
            for (int i = 0; i < meshes.Length; i++)
            {
                Assert.Equal(expected[i].Vertices, meshes[i].Vertices);
                Assert.Equal(expected[i].Normals, meshes[i].Normals);
                Assert.Equal(expected[i].UV, meshes[i].UV);
                Assert.Equal(expected[i].Colors, meshes[i].Colors);
                Assert.Equal(expected[i].Triangles, meshes[i].Triangles);
                Assert.Equal(expected[i].Bounds, meshes[i].Bounds);
            }
            gone = meshes;
            goneVersions = meshes.Select(m => m.Version).ToArray();
            rock.Destroy();
            world.FlushDestroyed();
        }

        // The rock still on the platform kept its own looks all along.
        var keptAfter = Snapshot(keptMeshes);
        for (int i = 0; i < keptBefore.Length; i++)
        {
            Assert.Equal(keptBefore[i].vertices, keptAfter[i].vertices);
            Assert.Equal(keptBefore[i].colors, keptAfter[i].colors);
        }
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
        var outcome = DropAndStrikeARock();
        Assert.True(outcome.Landed);
        Assert.InRange(outcome.Struck, 1, RockLooks.FragmentDirections.Count);
        Assert.Equal(0, outcome.PiecesLeft);
        Assert.True(outcome.EnteredTrigger);
    }

    readonly record struct Outcome(bool Landed, int Struck, int PiecesLeft, bool EnteredTrigger);

    /// <summary>
    /// A rock dropped onto a sloped slab as high as the station drops it, struck twice, its pieces
    /// loosened and faded; a nugget-like ball rolls off the slab's lower edge into a trigger.
    /// </summary>
    static Outcome DropAndStrikeARock()
    {
        const float frame = 1f / 60f;
        var world = new World();
        world.MakeCurrent();
        var slab = new GameObject(BreakableRock.PlatformName, null, world);
        slab.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, 0f, -MiningStation.PlatformSlope));
        slab.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3f, 0.3f, 3f); b.Center = new Vector3(0f, -0.15f, 0f); });
        var hole = new GameObject("Hole", null, world);
        hole.Transform.Position = new Vector3(2.2f, -1f, 0f);
        hole.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.2f, 1f, 3f); b.IsTrigger = true; });
        var dust = new GameObject("Dust", null, world).AddComponent<ParticleSystem>(MiningStation.StrikeDust);

        var template = MiningStation.CreateRockTemplate(new RockLooks(1));
        // It lands fast from that height and sinks into the slab for a step.
        var rockObject = template.Instantiate(new Vector3(-0.4f, MiningStation.RockDropHeight, 0f), Quaternion.Identity);
        var rock = rockObject.GetComponent<BreakableRock>()!;
        rock.oreNuggetObject = null;
        var ball = new GameObject("Ball", null, world) { Layer = Layers.Nuggets };
        ball.Transform.Position = new Vector3(1.7f, 0.6f, 0f);
        ball.AddComponent<SphereCollider>(c => { c.Radius = OreNugget.MeshRadius * BreakableRock.DefaultNuggetSize; c.Material = MiningStation.NuggetPhysics; });
        var ballBody = ball.AddComponent<Rigidbody>();
        ball.AddComponent<OreNugget>(n => n.rockDestroyed = true);
        ballBody.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        var holeBox = hole.GetComponent<BoxCollider>()!;
        bool entered = false;
        void Step()
        {
            world.Frame(frame);
            entered |= PhysicsWorld.Of(world).OverlapBox(hole.Transform.Position, holeBox.Size * 0.5f, hole.Transform.Rotation).Any(c => c.GameObject == ball);
        }

        bool landed = false;
        for (int i = 0; i < 180 && !landed; i++)
        {
            Step();
            landed = rockObject.GetComponent<Rigidbody>() == null;
        }

        var push = Vector3.Normalize(new Vector3(0.5f, 1f, 0.3f));
        int struck = 0;
        for (int strike = 0; strike < 2; strike++)
        {
            var top = rockObject.Transform.Position + new Vector3(0.05f, 3f, 0.05f);
            int n = Pickaxe.KnockOff(top, -Vector3.UnitY, 1f, push, out var point);
            struck += n;
            if (n > 0)
            {
                dust.Transform.Position = point;
                dust.Emit(12);
            }
            for (int i = 0; i < 12; i++) Step();
        }

        // What is left comes loose; every loose piece shrinks and goes, quicker than in play.
        foreach (var piece in rockObject.Transform.Children.ToArray()) BreakableRock.Detach(piece);
        for (int i = 0; i < 8; i++) Step();
        foreach (var o in world.Objects)
            if (o.GetComponent<Fader>() is { } fader) fader.curFadeTime = Math.Max(fader.curFadeTime, fader.maxFadeTime * 0.9f);
        for (int i = 0; i < 12; i++) Step();
        int left = world.Objects.Count(o => o.IsAlive && o.GetComponent<Fader>() != null);
        world.FlushDestroyed();
        return new Outcome(landed, struck, left, entered);
    }
}
