/*
 * Opens the interface in one named state per case and measures what is on the canvas. States maps
 * each name to the calls that open it, and Cases pairs each name with two screen widths. The test
 * starts a new game, settles on the plain shop, applies the state, then walks the active
 * transforms, checking labels and gathering controls. Controls are compared in pairs only after
 * the walk has collected them. Problems are gathered in a list, so one failure reports them
 * together.
 */
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game;
using Hollowmere.Tests.Forge;
using Hollowmere.Tests.Forge.Viewpoints;
using Hollowmere.Tests.UI;
using Hollowmere.Tests.UI.Widgets;

namespace Hollowmere.Tests.UI;

/// <summary>
/// Every panel in a state with real content, at the phone's size and at twice it: no label's text
/// leaves its rectangle or is cut inside a word (measured with the canvas's own font metrics), no
/// control leaves the screen, and no two controls of the same layer overlap.
/// </summary>
public sealed class LayoutTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Each action runs with the shop already showing and the round text empty. A new entry is
    /// picked up by Cases without further change.
    /// </summary>
    static readonly Dictionary<string, Action<UIHandler, LineFixture>> States = new()
    {
        ["shop"] = (ui, f) => ui.TransitionToShopUpgrade(),
        ["mine"] = (ui, f) => ui.TransitionToPickUpgrade(),
        ["melt"] = (ui, f) => ui.TransitionToMeltUpgrade(),
        ["cast"] = (ui, f) => ui.TransitionToCastingTableUpgrade(),
        ["cast-list"] = (ui, f) => { ui.TransitionToCastingTableUpgrade(); ui.ToggleStyleList(false); },
        ["forge"] = (ui, f) => ui.TransitionToHammerUpgrade(),
        ["etch-list"] = (ui, f) => { ui.TransitionToEtchUpgrade(); ui.ToggleStyleList(true); },
        ["boost-offer"] = (ui, f) => { ui.TransitionToShopUpgrade(); ui.ShowRewardVideoBoostButton(Master.BoostType.HammerPower); },
        ["in-line-mine"] = (ui, f) =>
        {
            // Replaces the Shop phase the test has set, since this state shows the upgrade buttons
            // during a round.
            f.Line.currentPhase = GameStageHandler.Phase.Mining;
            ui.newForgeButton!.SetActive(false);
            ui.ToggleUpgradeMode(true, true);
            ui.UpdateUpgradeButtons(Upgrade.Station.Pickaxe);
        },
        ["in-line-cast-list"] = (ui, f) =>
        {
            f.Line.currentPhase = GameStageHandler.Phase.Pouring;
            ui.newForgeButton!.SetActive(false);
            ui.ToggleUpgradeMode(true, true);
            ui.UpdateUpgradeButtons(Upgrade.Station.CastingTable);
            ui.ToggleStyleList(true);
        },
        ["confirm"] = (ui, f) => ui.DisplayPopup("Are you sure?", "Yes", "No", null, null),
        ["message"] = (ui, f) => ui.DisplayPopup("Not enough coins!\nForge and sell a few more swords.", "OK", null),
        ["notification"] = (ui, f) => ui.ShowNotificationPopup(),
        ["away"] = (ui, f) => ui.DisplayPopup("You earned\n<sprite=1>178.47K\nwhile away.", "CLAIM 12X <sprite=2>", "CLAIM 1X", null, null, 0f),
        ["gift"] = (ui, f) => { ui.ShowFreeGiftButton(123_456_789, false); ui.OpenGiftPanel(); },
        ["gift-waiting"] = (ui, f) => ui.OpenGiftPanel(),
        ["settings"] = (ui, f) => ui.OpenSettings(),
        ["finished-item"] = (ui, f) => ui.DisplayFinishedItemUI(Sword("Stormcaller of the Northern Reach", 6)),
        ["shop-item"] = (ui, f) => ui.DisplayShopItemUI(Sword("<b>Dawn's</b> Edge", 8)),
        ["ledger"] = (ui, f) => ui.ShowLedger(Enumerable.Range(1, 25)
            .Select(i => $"Day {i}: Brann the miner took a Rare broadsword to the Deepwater Caves and came back with a tale.").ToList()),
        ["materials"] = (ui, f) =>
        {
            foreach (var m in MaterialDatabase.instance!.forgeMaterials.Take(6))
            {
                // The seen preference and the NewMaterials entry are both set before the row is
                // refreshed, so the six rows are measured with their real names and the mark of a
                // new find.
                f.Prefs.SetInt(m.name + "Seen", 1);
                UIHandler.NewMaterials.Add(m.name);
                ui.UpdateMaterialEntry(m.name);
            }
            // The catalogue is a tab of the ledger panel, so the panel is opened first, here with
            // no entries.
            ui.ShowLedger(Array.Empty<string>());
            ui.MaterialTab();
        },
    };

    /// <summary>A sword of <paramref name="kinds"/> materials, one nugget more of each than the last.</summary>
    static ForgedItem Sword(string name, int kinds)
    {
        var materials = MaterialDatabase.instance!.forgeMaterials;
        var item = new ForgedItem { name = name, blade = 2, hilt = 1 };
        // The index wraps round, so asking for more kinds than the database holds reuses materials
        // and does not run past the array. The amounts run 1, 2, 3 and so on: six kinds come to 21
        // nuggets.
        for (int i = 0; i < kinds; i++) item.AddMaterials(materials[i % materials.Length], i + 1);
        return item;
    }

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var state in States.Keys)
        foreach (int width in new[] { 540, 1080 })
            data.Add(state, width);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_overflows_or_overlaps(string state, int width)
    {
        fixture.BuildNewGame();
        Screen.Width = width;
        // Multiplying before dividing keeps the whole-number result exact: 540 × 16 / 9 is 960 and
        // 1080 gives 1920. Dividing 16 by 9 first would give 1.
        Screen.Height = width * 16 / 9;
        Master.Tutorial = false;
        fixture.Master.money = 98_765_432;
        var ui = fixture.UI;
        fixture.Line.currentPhase = GameStageHandler.Phase.Shop;
        ui.UpdateRoundEndText("");
        ui.SwitchToShopUI();
        States[state](ui, fixture);
        // Half a second of frames passes before anything is measured, so the rectangles are not
        // those of the very frame the state opened in.
        fixture.Run(0.5f);

        var canvas = Canvas.Of(fixture.World)!;
        var screen = canvas.RootRect;
        var problems = new List<string>();
        var controls = new List<(RectTransform rt, string layer)>();
        // Each active direct child of the canvas is a layer, and its name is the group in which
        // controls are later compared.
        foreach (var layer in canvas.Transform.Children.Where(c => c.GameObject.ActiveSelf))
            Walk(layer, layer.GameObject.Name, false);

        void Walk(Transform t, string layer, bool inList)
        {
            // Returning here leaves out the whole subtree, as children of an inactive object are
            // not shown.
            if (!t.GameObject.ActiveSelf) return;
            // The flag is a copy passed down the recursion, so it marks the drop-down and its
            // descendants but not its siblings.
            inList |= t.GameObject.GetComponent<CustomDropDownMenu>() != null;
            var rt = t.GameObject.GetComponent<RectTransform>();
            // A drop-down's item is not measured itself, as a long list may run past the visible
            // part. Its children are still walked.
            bool clipped = inList && t.GameObject.GetComponent<CustomDropDownMenuItem>() != null;
            if (rt != null && !clipped)
            {
                var rect = rt.Rect;
                if (t.GameObject.GetComponent<Label>() is { Text.Length: > 0 } label)
                {
                    var layout = label.Layout;
                    // Half a canvas unit is allowed here and in the checks below, so rounding in
                    // the layout does not count as an overflow.
                    if (layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f)
                        problems.Add($"{Path(t)} \"{label.Text}\" needs {layout.Width:0}×{layout.Height:0} in {rect.Width:0}×{rect.Height:0}");
                    if (layout.SplitsWord) problems.Add($"{Path(t)} \"{label.Text}\" is cut inside a word");
                }
                if (t.GameObject.GetComponent<Selectable>() != null)
                {
                    if (rect.X < screen.X - 0.5f || rect.XMax > screen.XMax + 0.5f || rect.Y < screen.Y - 0.5f || rect.YMax > screen.YMax + 0.5f)
                        problems.Add($"{Path(t)} {rect} leaves the screen {screen}");
                    // Controls inside a drop-down get a group of their own and are compared with
                    // each other, not with the controls the open list may cover.
                    controls.Add((rt, inList ? layer + "/list" : layer));
                }
            }
            foreach (var child in t.Children) Walk(child, layer, inList);
        }

        for (int i = 0; i < controls.Count; i++)
        for (int j = i + 1; j < controls.Count; j++)
        {
            var (a, la) = controls[i];
            var (b, lb) = controls[j];
            // A control nested in another lies over it by design, so such pairs are skipped, as
            // are pairs from different groups.
            if (la != lb || IsAncestor(a.Transform, b.Transform) || IsAncestor(b.Transform, a.Transform)) continue;
            var overlap = a.Rect.Intersect(b.Rect);
            // The overlap must exceed the tolerance both ways, so controls that merely share an
            // edge pass.
            if (overlap.Width > 0.5f && overlap.Height > 0.5f)
                problems.Add($"{Path(a.Transform)} {a.Rect} overlaps {Path(b.Transform)} {b.Rect}");
        }
        // Without this, a state that opened nothing would pass with an empty list of problems.
        Assert.True(controls.Count > 0);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Climbs from the parent of b, so a transform does not count as its own ancestor.
    /// </summary>
    static bool IsAncestor(Transform a, Transform b)
    {
        for (var t = b.Parent; t != null; t = t.Parent) if (t == a) return true;
        return false;
    }

    /// <summary>
    /// Joins the names from the layer down to the transform with slashes, stopping below the
    /// canvas, so a message tells where the element sits.
    /// </summary>
    static string Path(Transform t) => t.Parent == null || t.Parent.GameObject.GetComponent<Canvas>() != null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
