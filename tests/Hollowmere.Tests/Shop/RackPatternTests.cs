using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Storefront;

/// <summary>The rack shows what was made: each etched sword's pattern lies on its own blade.</summary>
public sealed class RackPatternTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "hollowmere-rack-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public RackPatternTests()
    {
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(w => ShopRehearsal.Build(w, swords: 6), new HeadlessOptions { DataFolder = folder });
        host.RunFrames(3);
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_rack_sword_shows_its_pattern_on_its_blade()
    {
        var shop = Hollowmere.Game.Shop.instance!;
        int checkedSwords = 0;
        for (int i = 0; i < shop.swordSlots.Count; i++)
        {
            var item = shop.forgedItems.ElementAtOrDefault(i);
            if (item == null) continue;
            var sword = shop.swordSlots[i].GameObject.GetComponentInChildren<Sword>()!;
            var pattern = sword.Transform.FindDeep("Pattern")?.GameObject;
            Assert.NotNull(pattern);
            var blade = sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Bounds;
            var shown = pattern!.GetComponent<SpriteRenderer>()!.Bounds;
            blade.Extents += new System.Numerics.Vector3(0.1f);
            Assert.True(blade.Contains(shown.Center), $"sword {i}: the pattern's middle {shown.Center} is off its blade {blade.Center} ± {blade.Extents}");
            checkedSwords++;
        }
        Assert.True(checkedSwords > 0);
    }
}
