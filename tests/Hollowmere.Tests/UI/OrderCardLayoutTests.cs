/*
 * Plays a shop scene without a window at two screen sizes: it steps until the customer's mark
 * appears, taps it, taps the accept button, and collects the name and rectangle of each active
 * button that overlaps the order card. The test creates the host, and Tap relies on it being
 * there. Dispose closes the host before it resets the process state and deletes the folder.
 */
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Shop;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;

namespace Hollowmere.Tests.UI;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>An order accepted at the counter: its card stands clear of every control the shop then shows, the ledger's button among them.</summary>
public sealed class OrderCardLayoutTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "hollowmere-ordercard-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        ProcessState.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that share only an edge do not overlap: one ending
    /// at X 100 and one starting at 100 pass.
    /// </summary>
    static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    void Tap(Vector2 at)
    {
        host!.Touch.Tap(at, 3);
        host.RunScript();
        host.RunFrames(12);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_order_card_meets_no_control_of_the_shop(int width, int height)
    {
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(w => ShopDevScene.Build(w, swords: 2),
            new HeadlessOptions { DataFolder = folder, ScreenWidth = width, ScreenHeight = height });
        var shop = Shop.instance!;
        var ui = UIHandler.instance!;
        // Waits at most 900 steps and stops as soon as the mark is active.
        for (int f = 0; f < 60 * 15 && !shop.characterExclaim!.ActiveSelf; f++) host.Step();
        var p = Camera.Main!.WorldToScreenPoint(shop.characterExclaim!.Transform.Position);
        Tap(new Vector2(p.X, p.Y));
        Assert.True(ui.StoryDialogueShown);
        // Rect is in canvas units and a touch is in screen pixels, hence the scale; the first tap
        // came from WorldToScreenPoint and needs none.
        Tap(ui.storyAcceptButton!.GameObject.GetComponent<RectTransform>()!.Rect.Center * Canvas.ScaleFor(Screen.Width));
        Assert.True(StoryCore.CustomerWaiting);
        host.RunFrames(30);
        Assert.True(ui.orderCard!.ActiveInHierarchy && ui.ledgerButtonObject!.ActiveInHierarchy);

        var card = ui.orderCard.GetComponent<RectTransform>()!.Rect;
        var met = new List<string>();
        // The search starts at mainUI's parent, so buttons in its sibling panels count too.
        foreach (var button in ui.mainUI!.Transform.Parent!.GameObject.GetComponentsInChildren<Button>())
            if (button.GameObject.ActiveInHierarchy && button.GameObject.GetComponent<RectTransform>() is { } rt && Overlap(rt.Rect, card))
                met.Add($"{button.GameObject.Name} {rt.Rect}");
        Assert.True(met.Count == 0, $"the card {card} meets " + string.Join(", ", met));
    }
}
