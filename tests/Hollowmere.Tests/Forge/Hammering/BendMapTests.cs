/*
 * Checks the bend map, a texture one pixel wide whose rows run along the blade and hold a grey
 * level, 0.5 meaning straight. The first class calls the static map functions on small maps with
 * known rows. The second puts a sword in its own world and takes it through a round's order:
 * Initialize makes a random map, Smack moves one row towards grey and writes the bend left as
 * heat, and FixDamage clears both. The random generator is shared, so tests that draw noise seed
 * it first.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Hammering;

public class BendMapTests
{
    /// <summary>
    /// One grey row per argument, row 0 first. Red, green and blue are set alike because the tests
    /// also check that a struck row stays grey.
    /// </summary>
    static Texture2D Map(params float[] rows)
    {
        var t = new Texture2D(1, rows.Length, "Test Map") { WrapMode = WrapMode.Clamp };
        for (int y = 0; y < rows.Length; y++) t.SetPixel(0, y, new Color(rows[y], rows[y], rows[y], 1f));
        return t;
    }

    /// <summary>
    /// The force is 0.05 per unit of power: 1.21 gives 0.0605, and the doubled tutorial power 2.42
    /// gives 0.121. A row that ends less than one more strike from 0.5 is set to 0.5, so 0.3 +
    /// 0.121 = 0.421, with 0.079 left, snaps.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.0605f, 0.2605f)]   // a strike of power 1.21
    [InlineData(0.45f, 0.0605f, 0.5f)]     // 0.5105 is within a strike of straight: snaps
    [InlineData(0.5f, 0.0605f, 0.5f)]      // straight stays straight
    [InlineData(0.8f, 0.0605f, 0.7395f)]
    [InlineData(0.55f, 0.0605f, 0.5f)]
    [InlineData(0.3f, 0.121f, 0.5f)]       // tutorial power: 0.421 is within one more strike
    public void AlterMap_moves_a_row_towards_straight(float before, float hitForce, float after)
    {
        var map = Map(before, before, before, before, before, before, before, before);
        // The fraction 0.3 of 8 rows is 2.4, rounded down to row 2. The map is changed in place
        // and handed back, so a material that already holds it sees the strike.
        var same = TextureUtilities.AlterMap(map, 0.3f, hitForce);
        Assert.Same(map, same);
        var struck = map.GetPixel(0, 2);
        Assert.Equal(after, struck.R, 5);
        Assert.Equal(struck.R, struck.G);
        Assert.Equal(struck.R, struck.B);
        Assert.Equal(1f, struck.A);
        // The other rows are untouched.
        Assert.Equal(before, map.GetPixel(0, 1).R, 6);
        Assert.Equal(before, map.GetPixel(0, 3).R, 6);
    }

    [Theory]
    [InlineData(-0.4f, 0)]    // before the blade's start
    [InlineData(0f, 0)]
    [InlineData(0.124f, 0)]
    [InlineData(0.125f, 1)]
    [InlineData(0.51f, 4)]
    [InlineData(0.999f, 7)]
    [InlineData(1f, 7)]       // floor(8 × 1) = 8 is clamped to the last row
    [InlineData(1.6f, 7)]     // past its end
    public void AlterMap_picks_the_row_under_the_fraction_clamped_to_the_map(float yPercent, int row)
    {
        var map = Map(0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f);
        TextureUtilities.AlterMap(map, yPercent, 0.05f);
        // Checking all eight rows catches both a wrong pick and a strike that spills into a
        // neighbour.
        for (int y = 0; y < 8; y++)
            Assert.Equal(y == row ? 0.25f : 0.2f, map.GetPixel(0, y).R, 5);
    }

    [Fact]
    public void Distance_from_grey_sums_every_row_and_gray_at_percent_reads_one()
    {
        // Distances are taken without sign, so 0.2 and 0.9 add 0.3 and 0.4 instead of partly
        // cancelling; the total is 0.85. Reading at 0.3 lands on row 2, and reading at 1 is
        // clamped to row 7.
        var map = Map(0.5f, 0.2f, 0.9f, 0.5f, 0.45f, 0.5f, 0.5f, 0.6f);
        Assert.Equal(0.3f + 0.4f + 0.05f + 0.1f, TextureUtilities.GetTotalDistanceFromGray(map), 5);
        Assert.Equal(0.9f, TextureUtilities.GetGrayAtPercent(map, 0.3f), 5);
        Assert.Equal(0.6f, TextureUtilities.GetGrayAtPercent(map, 1f), 5);
    }

    [Fact]
    public void Noise_maps_are_grey_in_range_with_independent_rows_and_blank_maps_are_point_filtered()
    {
        GameRandom.Seed(7);
        var map = TextureUtilities.MakeNoiseMap(1f, 20f, 1, 8);
        Assert.Equal((1, 8), (map.Width, map.Height));
        Assert.Equal(WrapMode.Clamp, map.WrapMode);
        var values = new HashSet<float>();
        for (int y = 0; y < 8; y++)
        {
            var c = map.GetPixel(0, y);
            Assert.InRange(c.R, 0f, 1f);
            Assert.Equal(c.R, c.G);
            Assert.Equal(1f, c.A);
            values.Add(c.R);
        }
        // Six distinct values out of eight leaves room for a chance repeat but fails if the rows
        // share one offset.
        Assert.True(values.Count >= 6, "every row draws its own offset, so the rows differ");

        var blank = TextureUtilities.MakeBlankTexture(2, 3, new Color(0.5f, 0.5f, 0.5f, 1f));
        Assert.Equal(FilterMode.Point, blank.FilterMode);
        Assert.All(blank.GetPixels(), c => Assert.Equal(0.5f, c.R));
    }
}

public class HammerItemTests : IDisposable
{
    readonly World world = new();

    /// <summary>
    /// The generator outlives the test, so it is put back on the rig's default seed for whatever
    /// runs next.
    /// </summary>
    public void Dispose() => GameRandom.Seed(12345);

    /// <summary>
    /// The shapes go on before SetSwordAndHilt chooses blade 0 and hilt 0 among them; after that
    /// GetActiveBlade has a blade to return.
    /// </summary>
    Sword MakeSword()
    {
        world.MakeCurrent();
        var go = new GameObject("Sword", null, world);
        var sword = go.AddComponent<Sword>();
        SwordShapes.AddShapes(sword, SwordShapeLook.Metal, bladeColliders: true);
        go.AddComponent<HammerItem>();
        sword.SetSwordAndHilt(0, 0);
        return sword;
    }

    static Material BladeMaterial(Sword s) => s.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Material!;

    [Fact]
    public void Initialize_makes_a_bent_hot_map_of_the_blades_own()
    {
        GameRandom.Seed(3);
        var sword = MakeSword();
        var item = sword.GetComponent<HammerItem>()!;
        var m = BladeMaterial(sword);
        // The blade starts on the scene's map. Strikes write into the map in place, so Initialize
        // has to swap in one that belongs to this blade.
        Assert.True(SwordShapes.IsSceneMap(m.GetTexture(ShaderProperties.HeightMapZ)));
        item.Initialize();
        var map = m.GetTexture(ShaderProperties.HeightMapZ)!;
        Assert.False(SwordShapes.IsSceneMap(map));
        // The starting bend is kept as the divisor for later heat values, which is why it must
        // match the new map and be above zero.
        Assert.Equal(TextureUtilities.GetTotalDistanceFromGray(map), item.maxGrayDisplacement, 6);
        Assert.True(item.maxGrayDisplacement > 0f);
        Assert.Equal(1f, m.GetFloat(ShaderProperties.Heat));
        var b = sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(Vector3.Distance(b.Min, b.Max), m.GetFloat(ShaderProperties.MeshLengthZ), 5);
        Assert.Same(sword.GetActiveBlade()!.GetComponent<MeshRenderer>(), item.meshRenderer);
    }

    [Fact]
    public void Heat_follows_the_bend_left_after_every_strike_and_straight_rows_do_not_advance_it()
    {
        GameRandom.Seed(11);
        var sword = MakeSword();
        var item = sword.GetComponent<HammerItem>()!;
        item.Initialize();
        var m = BladeMaterial(sword);
        var map = m.GetTexture(ShaderProperties.HeightMapZ)!;
        // Straighten row 2 by hand, then strike it: nothing changes.
        map.SetPixel(0, 2, new Color(0.5f, 0.5f, 0.5f, 1f));
        float before = TextureUtilities.GetTotalDistanceFromGray(map);
        var blade = sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!;
        float z0 = blade.Transform.Position.Z, depth = blade.Bounds.Size.Z;
        // This z is the middle of row 2: 2.5 / 8 = 0.3125 of the depth, and 0.3125 × 8 rounds down
        // to 2.
        item.Smack(new Vector3(0, 0, z0 + depth * 2.5f / 8f), out float left, 1.21f);
        Assert.Equal(before, TextureUtilities.GetTotalDistanceFromGray(map), 6);
        // The answer is the bend left over the bend at Initialize. It is below 1 here because the
        // hand edit took row 2's share away.
        Assert.Equal(before / item.maxGrayDisplacement, left, 5);

        float last = left;
        // The strikes go round the eight rows in turn. A row at 0 or 1 is 0.5 from straight and
        // needs eight strikes of 0.0605, the last one snapping, so 64 strikes are enough and 200
        // only stops an endless loop.
        for (int strike = 0; strike < 200 && left > 0f; strike++)
        {
            float z = z0 + depth * ((strike % 8) + 0.5f) / 8f;
            item.Smack(new Vector3(0, 0, z), out left, 1.21f);
            Assert.Equal(left, m.GetFloat(ShaderProperties.Heat), 6);
            Assert.True(left <= last + 1e-6f, "a strike never bends the blade further");
            last = left;
        }
        Assert.Equal(0f, left, 5);
        item.FixDamage();
        Assert.Equal(0f, m.GetFloat(ShaderProperties.Heat));
        // The map is read from the material again, so this holds whether FixDamage edits the old
        // map or puts in another.
        Assert.Equal(0f, TextureUtilities.GetTotalDistanceFromGray(m.GetTexture(ShaderProperties.HeightMapZ)!), 6);
    }

    [Fact]
    public void A_strike_on_a_blade_without_its_own_map_makes_one_first_and_a_sword_without_blades_answers_zero()
    {
        GameRandom.Seed(5);
        var sword = MakeSword();
        var item = sword.GetComponent<HammerItem>()!;
        item.Smack(sword.GetActiveBlade()!.Transform.Position, out float left, 1.21f);
        Assert.False(SwordShapes.IsSceneMap(BladeMaterial(sword).GetTexture(ShaderProperties.HeightMapZ)));
        // One strike works on one row of eight, so at least half of the fresh bend must remain.
        Assert.InRange(left, 0.5f, 1f);

        // With no shapes there is no active blade: both calls must get through without one, and
        // the out value must still be set, to 0.
        var bare = new GameObject("Bare", null, world);
        bare.AddComponent<Sword>();
        var bareItem = bare.AddComponent<HammerItem>();
        bareItem.Initialize();
        bareItem.Smack(Vector3.Zero, out float none, 1f);
        Assert.Equal(0f, none);
    }
}
