using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.UI;
using Hollowmere.Game.UI.Widgets;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.UI;

/// <summary>
/// The style lists (blades, hilts, patterns) open wholly inside the picture, from the small tab and from
/// the big "(Owned)" button alike, wherever the upgrade buttons stand: along the bottom in the shop, and
/// at the stations of a round, at the bottom or at the top.
/// </summary>
public sealed class StyleListPlaceTests : IDisposable
{
    HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        ProcessState.Reset();
    }

    static bool Inside(UIRect inner, UIRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>Opens every list the shown upgrade buttons offer, each way it opens, and notes any that leaves the picture.</summary>
    static void OpenEveryList(UIHandler ui, string where, List<string> outside, HashSet<string> opened)
    {
        var picture = Canvas.RootRectFor(Screen.Size);
        var openers = new (string name, GameObject? control, CustomDropDownMenu? list)[]
        {
            ("left tab", ui.leftUpgradeDDOpenButton, ui.leftUpgradeDD),
            ("right tab", ui.rightUpgradeDDOpenButton, ui.rightUpgradeDD),
            ("left button", ui.upgradeLeft?.GameObject, ui.leftUpgradeDD),
            ("right button", ui.upgradeRight?.GameObject, ui.rightUpgradeDD),
        };
        foreach (var (name, control, list) in openers)
        {
            if (control is not { ActiveInHierarchy: true } || list == null) continue;
            var button = control.GetComponent<Button>()!;
            if (!button.IsInteractable) continue;
            // The big button opens its list only while its style is owned: otherwise it buys.
            if (name.EndsWith("button") && !(control.GetComponentInChildren<Label>()?.Text.Contains("(Owned)") ?? false)) continue;
            button.OnClick.Invoke();
            if (!list.GameObject.ActiveInHierarchy) continue;
            opened.Add(where + " " + name);
            var rect = list.GetComponent<RectTransform>()!.Rect;
            if (!Inside(rect, picture)) outside.Add($"{where}, {name} ({ui.shownUpgradeStation}): the list {rect} leaves the picture {picture}");
            button.OnClick.Invoke();
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Every_style_list_opens_inside_the_picture(int width, int height)
    {
        host = new HeadlessHost(w => ForgeScene.Build(w), new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var line = GameStageHandler.instance!;
        var ui = UIHandler.instance!;
        var outside = new List<string>();
        var opened = new HashSet<string>();
        for (int round = 1; round <= 2; round++)
        {
            var pilot = new AutoPlayer();
            var tried = new HashSet<(Phase, Upgrade.Station?)>();
            for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
            {
                var (down, at) = pilot.NextTouch();
                if (down) host.Touch.Press(at); else host.Touch.Release();
                host.Step();
                if (round == 1 || CamTransitionController.transitioning || !ui.upgradeButtonsShown || down) continue;
                if (!tried.Add((line.currentPhase, ui.shownUpgradeStation))) continue;
                OpenEveryList(ui, $"round {round} at {line.currentPhase}", outside, opened);
                // The station's own upgrade view, where the station has one: its camera shows the work from elsewhere.
                if (line.currentPhase is Phase.Pouring && line.upgradedThisPhase && !UIHandler.UpgradeMenuOpen)
                {
                    line.OpenUpgrades();
                    host.RunUntil(() => !CamTransitionController.transitioning, 120);
                    host.RunFrames(20);
                    OpenEveryList(ui, $"round {round} in the {line.currentPhase} upgrade view", outside, opened);
                    // At the top, where a station whose work reaches down to the bottom puts them.
                    var buttons = ui.upgradeButtonsRect!;
                    var top = ui.altUpgradeButtonsLocation!;
                    buttons.SetAnchors(top.AnchorMin, top.AnchorMax);
                    (buttons.OffsetMin, buttons.OffsetMax) = (top.OffsetMin, top.OffsetMax);
                    OpenEveryList(ui, $"round {round} at {line.currentPhase} with the buttons at the top", outside, opened);
                    ui.MoveUpgradeButtons();
                    line.ProgressPhase();
                    host.RunUntil(() => !CamTransitionController.transitioning, 120);
                }
            }
            Assert.True(pilot.Finished && pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));
            host.Touch.Release();
            host.Step();
            ui.HidePopup();
            host.RunFrames(10);
        }
        // In the shop, the casting table's and the etching's views.
        Master.Tutorial = false;
        ui.TransitionToCastingTableUpgrade();
        host.RunFrames(30);
        OpenEveryList(ui, "the shop's casting table", outside, opened);
        ui.TransitionToEtchUpgrade();
        host.RunFrames(30);
        OpenEveryList(ui, "the shop's etching", outside, opened);

        Assert.Contains(opened, o => o.StartsWith("round") && o.Contains("upgrade view"));
        Assert.Contains(opened, o => o.StartsWith("round") && o.Contains("at the top"));
        Assert.Contains(opened, o => o.StartsWith("round") && !o.Contains("upgrade view"));
        Assert.Contains(opened, o => o.StartsWith("the shop"));
        Assert.True(outside.Count == 0, string.Join("\n", outside) + "\nopened: " + string.Join(", ", opened));
    }
}
