/*
 * Checks the sword model built by SwordShapes: which blade and hilt are shown, their lengths,
 * tints, patterns, meshes and materials, and how the mould's liquid matches its recess. NewSword
 * makes a bare sword in the fixture's world with its shapes added but none chosen, so a test must
 * call SetSwordAndHilt before it reads an active blade or hilt. Tests that use the fixture build
 * it before they make a sword. The mould test builds a whole forge scene in its own world.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Forge.Swords;

public class SwordModelTests : IDisposable
{
    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Shapes are added once, right after the component; a second AddShapes on the same sword
    /// throws. Colliders are off unless asked for.
    /// </summary>
    Sword NewSword(SwordShapeLook look = SwordShapeLook.Metal, bool colliders = false)
    {
        var go = new GameObject("Sword", null, fx.World);
        var sword = go.AddComponent<Sword>();
        SwordShapes.AddShapes(sword, look, colliders);
        return sword;
    }

    /// <summary>
    /// With 14 blades and 12 hilts the last valid indices are 13 and 11, so (14, 12) is the first
    /// pair past the end, and −5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-5, -5, 0, 0)]
    [InlineData(3, 2, 3, 2)]
    [InlineData(14, 12, 13, 11)]   // the counts clamp to the last shapes
    [InlineData(99, 40, 13, 11)]
    public void SetSwordAndHilt_clamps_and_shows_exactly_one_blade_and_one_hilt(int blade, int hilt, int shownBlade, int shownHilt)
    {
        fx.Build();
        var sword = NewSword();
        // A first choice of (5, 5) leaves shapes that the second call must hide; without it a
        // forgotten deactivation would go unseen.
        sword.SetSwordAndHilt(5, 5);
        sword.SetSwordAndHilt(blade, hilt);
        Assert.Equal((shownBlade, shownHilt), (sword.GetActiveBladeIndex(), sword.GetActiveHiltIndex()));
        // Comparing the list of active indices with a one-element array catches both a second
        // visible blade and none at all.
        Assert.Equal(new[] { shownBlade }, sword.blades.Select((b, i) => (b, i)).Where(p => p.b.ActiveSelf).Select(p => p.i));
        Assert.Equal(new[] { shownHilt }, sword.hilts.Select((h, i) => (h, i)).Where(p => p.h.ActiveSelf).Select(p => p.i));
        Assert.Same(sword.blades[shownBlade], sword.GetActiveBlade());
        Assert.Same(sword.hilts[shownHilt], sword.GetActiveHilt());
    }

    [Fact]
    public void Before_the_first_choice_a_sword_shows_nothing_and_answers_neutral_values()
    {
        fx.Build();
        var sword = NewSword();
        Assert.Null(sword.GetActiveBlade());
        Assert.Null(sword.GetActiveHilt());
        Assert.Equal(0, sword.GetActiveBladeIndex());
        Assert.Equal(0f, sword.GetVerticalOffsetForRack());
        // With nothing chosen there is no shape to tint, so the call must pass quietly and leave
        // every material white.
        sword.SetColor(new Vector4(1, 0, 0, 1));
        Assert.All(sword.blades.Concat(sword.hilts), s => Assert.Equal(Color.White, s.GetComponent<MeshRenderer>()!.Material!.GetColor(ShaderProperties.MainTextureTint)));
        Assert.All(sword.blades.Concat(sword.hilts), s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void Blade_lengths_skip_blade_zero_and_the_colour_tints_only_the_shown_shapes()
    {
        fx.Build();
        var sword = NewSword();
        sword.SetSwordAndHilt(4, 3);
        Assert.Equal(0f, sword.GetBladeLength(0));
        // The count itself is the first index past the end, and it answers 0 instead of throwing.
        Assert.Equal(0f, sword.GetBladeLength(SwordShapes.BladeStyleCount));
        Assert.Equal(0f, sword.GetBladeLengthDifference(0));
        Assert.Equal(SwordShapes.BladeMesh(7).Bounds.Size.Z, sword.GetBladeLength(7), 5);
        // The difference for blade 7 equals its full length, which agrees with blade 0 answering a
        // length of 0.
        Assert.Equal(sword.GetBladeLength(7), sword.GetBladeLengthDifference(7), 5);

        var tint = new Vector4(0.3f, 0.6f, 0.9f, 1f);
        sword.SetColor(tint);
        // Every blade is visited, so a tint that leaked to a hidden one through a shared material
        // would show.
        for (int i = 0; i < sword.blades.Count; i++)
            Assert.Equal(i == 4 ? (Color)tint : Color.White, sword.blades[i].GetComponent<MeshRenderer>()!.Material!.GetColor(ShaderProperties.MainTextureTint));
        Assert.Equal((Color)tint, sword.hilts[3].GetComponent<MeshRenderer>()!.Material!.GetColor(ShaderProperties.MainTextureTint));
        Assert.Equal(Color.White, sword.hilts[0].GetComponent<MeshRenderer>()!.Material!.GetColor(ShaderProperties.MainTextureTint));

        // A taller hilt raises the sword on the rack by the difference.
        sword.SetSwordAndHilt(0, 0);
        Assert.Equal(0f, sword.GetVerticalOffsetForRack());
        sword.SetSwordAndHilt(0, 3);
        // Only the height in y counts: if hilt 0 were 0.2 high and hilt 3 were 0.5, the sword
        // would be raised by 0.3. Hilt 0 is the baseline and gives 0.
        Assert.Equal(SwordShapes.HiltMesh(3).Bounds.Size.Y - SwordShapes.HiltMesh(0).Bounds.Size.Y, sword.GetVerticalOffsetForRack(), 5);
    }

    [Fact]
    public void Pattern_tint_is_a_quarter_of_the_way_to_white()
    {
        // Each colour channel moves by a quarter of its distance to 1: 0.2 + 0.8 × 0.25 = 0.4, and
        // 0.6 + 0.4 × 0.25 = 0.7.
        var t = Sword.PatternTint(new Vector4(0.2f, 0.4f, 0.6f, 1f));
        Assert.Equal(0.4f, t.X, 5);
        Assert.Equal(0.55f, t.Y, 5);
        Assert.Equal(0.7f, t.Z, 5);
        Assert.Equal(1f, t.W, 5);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(500, -1)]   // clamped to the last pattern
    public void SetPattern_lays_the_clamped_pattern_tinted_on_the_sword_and_adds_one_per_call(int index, int expected)
    {
        var core = fx.Build();
        fx.Run(0.05f);
        var sword = NewSword();
        sword.SetSwordAndHilt(2, 0);
        sword.SetColor(new Vector4(0.2f, 0.4f, 0.6f, 1f));
        var patterns = core.Upgrades.etchingPatternSprites;
        // An expected value of −1 stands for the last pattern, since the number of patterns is
        // known only after the build.
        int want = expected < 0 ? patterns.Count - 1 : expected;

        var laid = sword.SetPattern(index)!;
        var sr = laid.GetComponent<SpriteRenderer>()!;
        // Same instance, not just equal: PatternSprite has to give one sprite for a pattern
        // however often it is asked.
        Assert.Same(Sword.PatternSprite(patterns[want]), sr.Sprite);
        // The sword's colour (0.2, 0.4, 0.6) reaches the sprite through the quarter-to-white tint.
        Assert.Equal(new Vector4(0.4f, 0.55f, 0.7f, 1f), (Vector4)sr.Color, new Vector4Tolerance(1e-5f));
        Assert.Same(sword.Transform, laid.Transform.Parent);
        var box = laid.GetComponent<BoxCollider>()!;
        Assert.Equal(0.01f, box.Size.Z);
        Assert.Equal(sr.DrawSize.X, box.Size.X, 5);
        // The blade style's scale offset sets the pattern's width.
        float scale = core.Upgrades.GetUpgradeByName(Sword.BladeStylesUpgrade)!.GetEtchingScaleOffset(2);
        Assert.Equal(scale, laid.Transform.LocalScale.X, 4);

        // Patterns pile up: a second call with the same index adds another child and keeps the
        // first.
        sword.SetPattern(index);
        Assert.Equal(2, sword.Transform.Children.Count(c => c.Name == "Pattern"));
    }

    [Fact]
    public void The_fourteen_blades_and_twelve_hilts_have_distinct_finite_outlines_in_their_places()
    {
        var blades = Enumerable.Range(0, SwordShapes.BladeStyleCount).Select(SwordShapes.BladeMesh).ToList();
        var hilts = Enumerable.Range(0, SwordShapes.HiltStyleCount).Select(SwordShapes.HiltMesh).ToList();
        foreach (var m in blades.Concat(hilts))
        {
            Assert.True(m.IsConsistent(out string problem), problem);
            Assert.True(m.TriangleCount > 0);
            Assert.All(m.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{m.Name} has a vertex {v}"));
        }
        // Blades start at their base and run along +z, hilts run back from it.
        Assert.All(blades, m => { Assert.InRange(m.Bounds.Min.Z, -0.01f, 0.01f); Assert.True(m.Bounds.Size.Z > 1f); });
        // A hilt may reach up to 0.25 past the blade's base at z = 0, but must extend at least 0.4
        // behind it.
        Assert.All(hilts, m => { Assert.InRange(m.Bounds.Max.Z, -0.05f, 0.25f); Assert.True(m.Bounds.Min.Z < -0.4f); });
        // Every shape differs from every other in its outline seen from above, or in how much of it there is.
        static (int, int, int) Key(Mesh m) => ((int)MathF.Round(m.Bounds.Size.X * 100), (int)MathF.Round(m.Bounds.Size.Z * 100), m.TriangleCount);
        // Sizes are compared in hundredths, so widths of 1.231 and 1.234 count as equal and the
        // shapes then need another length or triangle count to be distinct.
        Assert.Equal(blades.Count, blades.Select(Key).Distinct().Count());
        Assert.Equal(hilts.Count, hilts.Select(Key).Distinct().Count());
        // Blades are long enough to bend row by row.
        Assert.All(blades, m => Assert.True(m.Vertices.Select(v => MathF.Round(v.Z, 2)).Distinct().Count() >= 9, m.Name));
    }

    [Fact]
    public void Each_shape_has_its_own_material_with_the_model_properties_and_only_the_line_sword_has_colliders()
    {
        fx.Build();
        var sword = NewSword(SwordShapeLook.Metal, colliders: true);
        var mould = NewSword(SwordShapeLook.Recess);
        var all = sword.blades.Concat(sword.hilts).Select(s => s.GetComponent<MeshRenderer>()!.Material!).ToList();
        // If two shapes shared a material, tinting or heating one would change the other.
        Assert.Equal(all.Count, all.Distinct().Count());
        foreach (var b in sword.blades)
        {
            var m = b.GetComponent<MeshRenderer>()!.Material!;
            foreach (var p in new[] { ShaderProperties.MainTextureTint, ShaderProperties.Smoothness, ShaderProperties.Metallic, ShaderProperties.Heat,
                ShaderProperties.HeightMapZ, ShaderProperties.MeshLengthZ, ShaderProperties.BendHeight })
                Assert.True(m.IsSet(p), $"{b.Name} lacks {p}");
            Assert.Equal(Layers.Sword, b.Layer);
            Assert.NotNull(b.GetComponent<BoxCollider>());
        }
        Assert.All(sword.hilts, h => Assert.True(h.GetComponent<MeshRenderer>()!.Material!.IsSet(ShaderProperties.MainTextureTint)));
        Assert.All(mould.blades, b => Assert.Null(b.GetComponent<BoxCollider>()));
        // This sword already has its shapes; adding them again would double the lists that the
        // indices refer to.
        Assert.Throws<InvalidOperationException>(() => SwordShapes.AddShapes(sword));
    }

    [Fact]
    public void The_mould_fills_with_metal_in_the_shape_of_the_recess_it_shows()
    {
        // Building the scene also sets CastingTable.instance, so it must come before the mould is
        // read.
        var ctx = ForgeScene.Build(new World());
        var mould = CastingTable.instance!;
        mould.SetSwordAndHilt(9, 6);
        // The liquid is looked up by the same blade and hilt pair as the recess. Comparing by
        // reference works because LiquidMesh returns one mesh for each pair asked here.
        Assert.Same(SwordShapes.LiquidMesh(9, 6), ctx.Line.Pouring.castLiquidObject!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.True(ctx.Line.Pouring.minCastLiquidLevel < ctx.Line.Pouring.maxCastLiquidLevel);
        Assert.Same(mould.Transform, ctx.Line.Pouring.castLiquidObject.Transform.Parent);
        Assert.Null(SwordShapes.LiquidMesh(9, 6).Colors);
        // The stream from the crucible falls at about (0, *, −1) onto the table, by the mould's pommel end;
        // the table stops short of the hearth under the crucible (a drum of radius 0.64 at the origin).
        var table = ctx.Line.Pouring.castingTable!.GetComponent<MeshRenderer>()!.Bounds;
        // The stream's z of −1 is the value tested here, and the table's bounds are the range; the
        // 0.64 below is the hearth's radius.
        Assert.InRange(-1f, table.Min.Z, table.Max.Z);
        Assert.True(table.Max.Z < -0.64f, $"the table reaches z {table.Max.Z}, into the hearth");
        var hilt = mould.GetActiveHilt()!.GetComponent<MeshRenderer>()!.Bounds;
        var blade = mould.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Bounds;
        // The hilt's near end must lie between the hearth's edge and just beyond the stream at −1,
        // so the metal lands by the pommel.
        Assert.InRange(hilt.Max.Z, -1.2f, -0.64f);
        Assert.InRange(0f, blade.Min.X, blade.Max.X);
        // Away from the crucible means towards lower z, so the blade's highest z may pass the
        // hilt's lowest by no more than 0.01.
        Assert.True(blade.Max.Z <= hilt.Min.Z + 0.01f, "the blade runs away from the crucible");
    }
}

/// <summary>
/// Compares colours worked out in floating point, where exact equality would fail on rounding.
/// </summary>
sealed class Vector4Tolerance(float tolerance) : IEqualityComparer<Vector4>
{
    /// <summary>
    /// The distance takes all four components together, so small errors in several of them add up
    /// against the one tolerance.
    /// </summary>
    public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors that count as equal must share a hash code, and nearly equal values would hash
    /// differently; a constant keeps that rule and leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector4 v) => 0;
}
