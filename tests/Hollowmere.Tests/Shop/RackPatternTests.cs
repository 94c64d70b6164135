/*
 * Builds the shop's development scene with six swords on a headless host and inspects the rack as
 * it would be drawn. The constructor makes a data folder and runs the first frames, and Dispose
 * takes it all down after each test. One test compares the bounds of each pattern with those of
 * its blade; the other moves the camera away and back and watches the price tags switch off and
 * on.
 */
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Shop;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Shop;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>The rack shows what was made: each etched sword's pattern lies on its own blade.</summary>
public sealed class RackPatternTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "hollowmere-rack-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public RackPatternTests()
    {
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(w => ShopDevScene.Build(w, swords: 6), new HeadlessOptions { DataFolder = folder });
        host.RunFrames(3);
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
        // The folder goes last, once the host that was given it is disposed. An IOException is
        // swallowed, so a file still in use leaves the folder behind without failing the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_rack_sword_shows_its_pattern_on_its_blade()
    {
        var shop = Hollowmere.Game.Shop.Shop.instance!;
        int checkedSwords = 0;
        for (int i = 0; i < shop.swordSlots.Count; i++)
        {
            // Gives null both for an empty slot and for an index past the end of forgedItems,
            // which may be shorter than the slots.
            var item = shop.forgedItems.ElementAtOrDefault(i);
            if (item == null) continue;
            var sword = shop.swordSlots[i].GameObject.GetComponentInChildren<Sword>()!;
            var pattern = sword.Transform.FindDeep("Pattern")?.GameObject;
            Assert.NotNull(pattern);
            var blade = sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Bounds;
            var shown = pattern!.GetComponent<SpriteRenderer>()!.Bounds;
            // Extents are half sizes, so this widens the box by 0.1 on every side and a pattern
            // lying just off the surface still counts. Only the pattern's centre is tested, not
            // its edges.
            blade.Extents += new System.Numerics.Vector3(0.1f);
            Assert.True(blade.Contains(shown.Center), $"sword {i}: the pattern's middle {shown.Center} is off its blade {blade.Center} ± {blade.Extents}");
            checkedSwords++;
        }
        // Without this, a rack with no swords would pass with nothing compared.
        Assert.True(checkedSwords > 0);
    }

    [Fact]
    public void The_rack_s_price_tags_show_only_in_the_shop_s_view()
    {
        var shop = Hollowmere.Game.Shop.Shop.instance!;
        var tags = Enumerable.Range(0, shop.swordSlots.Count)
            .Select(i => shop.swordSlots[i].GameObject.GetComponentInChildren<ShopSwordInstance>()?.priceTag)
            .Where(t => t != null).Select(t => t!.GameObject).ToList();
        Assert.NotEmpty(tags);
        var view = CamTransitionController.instance!;
        host.RunUntil(() => !CamTransitionController.transitioning, 300);
        Assert.Contains(tags, t => t.ActiveSelf);

        // A test cut at the straw mat: the rack is behind the hall's walls, and its tags are not drawn.
        view.Transition(CamTransitionController.CamPosition.Cut, 0.2f);
        host.RunUntil(() => !CamTransitionController.transitioning, 300);
        // The frames after the transition give the tags time to follow the new view before they
        // are read.
        host.RunFrames(2);
        Assert.All(tags, t => Assert.False(t.ActiveSelf));

        view.Transition(CamTransitionController.CamPosition.Shop, 0.2f);
        host.RunUntil(() => !CamTransitionController.transitioning, 300);
        host.RunFrames(2);
        Assert.Contains(tags, t => t.ActiveSelf);
    }
}
