using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Shop;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;

namespace Hollowmere.Tests.UI;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>
/// An order accepted at the counter, then a round forged while it runs: in the shop and at every station
/// the order card keeps a place of its own, a margin clear of everything else the interface draws (the
/// level, the ledger's button, the "Upgrades" banner, the progress bar) and of the station's work.
/// </summary>
public sealed class OrderCardPlaceTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "hollowmere-ordercard-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        ProcessState.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The room the card's plate keeps from what its neighbours draw, in canvas units.</summary>
    const float Margin = 8f;

    // Shades behind the interface, drawn over the whole width: the card stands on them.
    static readonly string[] Backdrops = { "TopShade", "BottomUIExtension", "RoomPassShade" };

    static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static UIRect Grown(UIRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>What each of the in-game interface's parts draws now, in canvas units, by the part's name.</summary>
    static Dictionary<string, UIRect> DrawnParts(UIHandler ui, Canvas canvas)
    {
        var main = ui.mainUI!.Transform;
        var list = canvas.BuildDrawList();
        var spans = new Dictionary<string, (Vector2 min, Vector2 max)>();
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i].Source?.Transform;
            while (t != null && t.Parent != main) t = t.Parent;
            if (t == null) continue;
            var b = DrawBounds.Of(list, i, i + 1);
            if (b.IsEmpty) continue;
            var r = canvas.ScreenToCanvas(b);
            string name = t.GameObject.Name;
            spans[name] = spans.TryGetValue(name, out var s) ? (Vector2.Min(s.min, r.Min), Vector2.Max(s.max, r.Max)) : (r.Min, r.Max);
        }
        return spans.ToDictionary(s => s.Key, s => UIRect.FromMinMax(s.Value.min, s.Value.max));
    }

    void Tap(Vector2 at)
    {
        host!.Touch.Tap(at, 3);
        host.RunScript();
        host.RunFrames(12);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_order_card_keeps_its_own_place_in_the_shop_and_through_a_round(int width, int height)
    {
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(w => ShopDevScene.Build(w, swords: 2),
            new HeadlessOptions { DataFolder = folder, ScreenWidth = width, ScreenHeight = height });
        var shop = Shop.instance!;
        var ui = UIHandler.instance!;
        var line = GameStageHandler.instance!;
        var canvas = ui.mainUI!.GetComponentInParent<Canvas>()!;
        for (int f = 0; f < 60 * 15 && !shop.characterExclaim!.ActiveSelf; f++) host.Step();
        var p = Camera.Main!.WorldToScreenPoint(shop.characterExclaim!.Transform.Position);
        Tap(new Vector2(p.X, p.Y));
        Tap(ui.storyAcceptButton!.GameObject.GetComponent<RectTransform>()!.Rect.Center * Canvas.ScaleFor(Screen.Width));
        Assert.True(StoryCore.CustomerWaiting);
        host.RunFrames(30);

        var met = new SortedDictionary<string, string>();
        var places = new HashSet<string>();
        void Check(string where)
        {
            if (!ui.orderCard!.ActiveInHierarchy) return;
            var parts = DrawnParts(ui, canvas);
            if (!parts.ContainsKey(ui.orderCard.Name)) return;
            var card = ui.orderCard.GetComponent<RectTransform>()!.Rect;
            places.Add(where);
            var room = Grown(card, Margin);
            foreach (var (name, drawn) in parts)
                if (name != ui.orderCard.Name && !Backdrops.Contains(name) && Overlap(room, drawn))
                    met.TryAdd($"{where}: {name}", $"{drawn} within {Margin} of the card {card}");
            if (!CamTransitionController.transitioning && WorkArea.OnScreen(line) is { } work && Overlap(card, work))
                met.TryAdd($"{where}: the work", $"{work} under the card {card}");
        }

        Check("the shop");
        var pilot = new AutoPlayer();
        for (int f = 0; f < 60 * 200 && !pilot.Finished && StoryCore.CustomerWaiting; f++)
        {
            var (down, at) = pilot.NextTouch();
            if (down) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
            if (f % 3 == 0) Check(line.currentPhase.ToString());
        }
        Assert.Contains("the shop", places);
        Assert.Contains(nameof(GameStageHandler.Phase.Shining), places);
        Assert.True(met.Count == 0, string.Join("\n", met.Select(m => m.Key + " " + m.Value)));
    }
}
