/*
 * Checks the two ways the crucible is refilled or emptied outside normal play: StartForge, which
 * clears it for a new round, and the dropping of bars, which adds metal to it. Each test takes a
 * CrucibleFixture, already in the heating phase with nuggets in the pot, and acts on the line it
 * exposes. Bars are physical bodies, so their starting state is read before a frame runs and their
 * landing after a second of frames.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Game;
using Xunit;

namespace Hollowmere.Tests.Forge.Heating;

public class CrucibleRoundTests
{
    const int Second = CrucibleFixture.FramesPerSecond;

    [Fact]
    public void A_new_round_puts_the_crucible_back_cold_upright_and_empty()
    {
        using var f = new CrucibleFixture();
        f.HeatThrough();
        // Heating through, pouring half way and cooling the cast give each reset below something
        // to undo; on an untouched scene many of these checks would pass by themselves.
        Assert.True(f.HoldUntil(() => f.Line.Pouring.pourProgress >= 0.5f));
        var line = f.Line;
        line.Pouring.castLiquidObject!.GetComponent<MeshRenderer>()!.Material!.SetFloat(ShaderProperties.Heat, 0.2f);

        line.StartForge();

        Assert.Equal(0f, line.Heating.heat);
        Assert.Equal(0f, line.Pouring.pourProgress);
        Assert.False(line.Heating.fireSystemObject!.ActiveSelf);
        // This is the size of the flames at zero heat.
        Assert.All(line.Heating.fireParticles, p => Assert.Equal(new Vector3(0.3f, 0.1f, 0.3f), p.LocalScale));
        Assert.False(line.Heating.fluidSurface!.ActiveSelf);
        Assert.False(FluidSurface.Overflowing);
        Assert.False(line.Pouring.castingTable!.ActiveSelf);
        // The liquid keeps its own active flag while the table is hidden, so it shows again as
        // soon as the table does.
        Assert.True(line.Pouring.castLiquidObject.ActiveSelf);
        Assert.Equal(line.Pouring.minCastLiquidLevel, line.Pouring.castLiquidObject.Transform.LocalPosition.Y);
        Assert.Equal(1f, line.Pouring.castLiquidObject.GetComponent<MeshRenderer>()!.Material!.GetFloat(ShaderProperties.Heat));
        Assert.True(line.Heating.crucible!.ActiveSelf);
        Assert.Equal(Quaternion.Identity, line.Heating.crucible.Transform.LocalRotation);
        Assert.False(line.Heating.barCatcher!.ActiveSelf);
        Assert.True(line.Heating.crucibleRimCollide!.ActiveSelf);
        Assert.False(f.Stream.IsPlaying);
        Assert.Equal(0, f.Stream.ParticleCount);
    }

    [Fact]
    public void Steel_bars_drop_into_the_crucible_and_one_that_falls_out_of_the_forge_is_cleared()
    {
        using var f = new CrucibleFixture();
        var line = f.Line;
        Vector3 from = line.Transform.Position;

        line.Heating.DropSteel(5);

        Assert.Equal(5, line.Heating.steelBars.Count);
        // No frame has run since the drop, so these are the spawn positions and sizes, before
        // gravity acts.
        foreach (var bar in line.Heating.steelBars)
        {
            var p = bar.Transform.Position - from;
            Assert.InRange(p.Y, 0.5f, 1.5f);
            Assert.InRange(p.X, -0.2f, 0.2f);
            Assert.InRange(p.Z, -0.2f, 0.2f);
            var s = bar.Transform.LocalScale;
            Assert.InRange(s.X, 0.08f, 0.12f);
            Assert.InRange(s.Y, 0.38f, 0.44f);
            Assert.InRange(s.Z, 0.16f, 0.26f);
        }

        var lost = line.Heating.steelBars[0];
        // Put just below a height of −5, the bar must be destroyed and taken off the list within a
        // single frame.
        lost.Transform.Position = new Vector3(0f, -5.01f, 0f);
        f.Release(1);
        Assert.False(lost.GameObject.IsAlive);
        Assert.DoesNotContain(lost, line.Heating.steelBars);
        Assert.Equal(4, line.Heating.steelBars.Count);

        // The others land in the pot and stay.
        f.Release(Second);
        Assert.Equal(4, line.Heating.steelBars.Count);
        // Bars may lie tilted or sink a little at rest, hence the 0.3 of slack under the bottom of
        // the pot.
        Assert.All(line.Heating.steelBars, b => Assert.True(b.Transform.Position.Y > StationLayout.CrucibleBottomY - 0.3f, $"bar at {b.Transform.Position}"));
    }

    [Fact]
    public void Dropping_a_material_adds_it_to_the_sword_and_tints_its_bars()
    {
        using var f = new CrucibleFixture();
        var line = f.Line;
        var gold = MaterialDatabase.instance!.forgeMaterials[^1];
        int before = line.currentItem!.materials.Count;

        line.Heating.DropAndAddMaterial(gold, 3);

        Assert.Equal(before + 3, line.currentItem.materials.Count);
        // The materials of the nuggets come first in the list, so skipping them leaves just the
        // three added here.
        Assert.All(line.currentItem.materials.Skip(before), m => Assert.Same(gold, m));
        Assert.Equal(3, line.Heating.steelBars.Count);
        Assert.All(line.Heating.steelBars, b => Assert.Equal((Color)gold.color, b.GetComponent<MeshRenderer>()!.Material!.GetColor(ShaderProperties.MainTextureTint)));
    }
}
