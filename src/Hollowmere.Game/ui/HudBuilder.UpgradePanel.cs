/*
 * Builds the upgrade controls under the main interface and stores them in the UIHandler, which
 * later shows, moves and fills them. BuildUpgradePanel, called from BuildMainUI, makes the pair of
 * upgrade buttons first, because the style lists stand on their holder and the tabs hang from the
 * buttons themselves. StyleList builds each list with a template for its rows, and ListTab makes
 * the tab that toggles it. The boosts, the station bar and the banner follow, and the groups are
 * hidden last.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

// The upgrade panel: the two upgrade buttons with their style lists, the bar of station buttons, the
// banner over the full mode and the two boost buttons.
public static partial class HudBuilder
{
    static readonly Vector4 StationBlue = UIColor.Hex(0x3B6E8F);
    /// <summary>
    /// Shared with the story wait-skip button, so a change here recolours that one as well as both
    /// boost buttons.
    /// </summary>
    static readonly Vector4 VideoPurple = UIColor.Hex(0x7A4FB8);

    static void BuildUpgradePanel(Transform main, UIHandler ui)
    {
        // Where the buttons sit: along the bottom in the shop; in a round, at the top under the progress
        // bar, so the station (the sword on the anvil, the mould) stays in sight.
        var shopPlace = Element("OriginalUpgradeButtonsLocation", main).Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(1024, 230), new Vector2(0.5f, 0));
        // Hangs from the top edge and covers 380 to 590 down. The progress bar ends at StarsY + 78
        // = 302, which leaves 78 units between them.
        var roundPlace = Element("AltUpgradeButtonsLocation", main).Place(new Vector2(0.5f, 1), new Vector2(0, -380), new Vector2(1024, 210), new Vector2(0.5f, 1));
        ui.originalUpgradeButtonsLocation = shopPlace;
        ui.altUpgradeButtonsLocation = roundPlace;

        // Repeats the numbers of shopPlace, so the buttons start out in the shop position.
        var holder = Element("UpgradeButtons", main).Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(1024, 230), new Vector2(0.5f, 0));
        var (left, leftText) = CaptionButton("UpgradeLeft", holder.Transform, Green, "", 50, null);
        // Each button fills half the holder less 10 units at the middle: 1024 / 2 - 10 = 502 wide,
        // with a gap of 20 between the two.
        left.GetComponent<RectTransform>()!.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1)).OffsetMin = Vector2.Zero;
        left.GetComponent<RectTransform>()!.OffsetMax = new Vector2(-10, 0);
        var (right, rightText) = CaptionButton("UpgradeRight", holder.Transform, Green, "", 50, null);
        right.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0.5f, 0), Vector2.One).OffsetMin = new Vector2(10, 0);
        right.GetComponent<RectTransform>()!.OffsetMax = Vector2.Zero;
        // A caption only shrinks: its lines are the name with its amount, and the price.
        leftText.Wrap = rightText.Wrap = false;
        // Text caps the smallest size at 24, so it is lowered here to let long names and prices
        // shrink further.
        leftText.MinFontSize = rightText.MinFontSize = 20;
        ui.upgradeButtons = holder.GameObject;
        ui.upgradeButtonsRect = holder;
        ui.upgradeLeft = left.GetComponent<Button>();
        ui.upgradeRight = right.GetComponent<Button>();
        ui.upgradeLeftText = leftText;
        ui.upgradeRightText = rightText;

        // The last argument is the list's left edge as a fraction of the holder: 0 for the left
        // half, 0.5 for the right.
        ui.leftUpgradeDD = StyleList("LeftUpgradeDD", holder.Transform, 0f);
        ui.rightUpgradeDD = StyleList("RightUpgradeDD", holder.Transform, 0.5f);
        (ui.leftUpgradeDDOpenButton, ui.leftUpgradeDDOpenText) = ListTab("LeftUpgradeDDOpenButton", left.transformOf(), () => ui.ToggleStyleList(true));
        (ui.rightUpgradeDDOpenButton, ui.rightUpgradeDDOpenText) = ListTab("RightUpgradeDDOpenButton", right.transformOf(), () => ui.ToggleStyleList(false));

        // The boost for this station, low on the left during a round, across from the upgrade entry.
        var (boost, boostText) = CaptionButton("StationBoostButton", main, VideoPurple, "", 44, null);
        boost.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(36, UIHandler.StationBoostY), new Vector2(380, 150), Vector2.Zero);
        boostText.Wrap = false;
        // At rest the right edge is at 36 + 380 = 416, so an offset of -420 starts the button
        // wholly past the left edge of the screen.
        boost.AddComponent<PanelIntro>(p => p.slideFrom = new Vector2(-420, 0));
        boost.SetActive(false);
        ui.stationBoostButton = boost.GetComponent<Button>();
        ui.stationBoostButtonText = boostText;

        // The random boost offered in the shop, along the right-hand edge; it moves up over an open style list.
        var offerAnchor = Element("RewardVideoBoostAnchor", main).Place(new Vector2(1, 0), new Vector2(-24, 700), new Vector2(300, 230), new Vector2(1, 0));
        var (offer, offerText) = CaptionButton("RewardVideoBoostButton", offerAnchor.Transform, VideoPurple, "", 46, () => Master.instance?.StartBoostFromButton());
        // Same size as its anchor element and at zero offset from it, so the button's resting
        // position is simply (0, 0).
        offer.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(300, 230), new Vector2(0, 0));
        offerText.Wrap = false;
        offer.AddComponent<PanelIntro>(p => p.slideFrom = new Vector2(340, 0));
        offer.SetActive(false);
        ui.rewardVideoBoostButton = offer.GetComponent<Button>();
        ui.rewardVideoBoostText = offerText;

        // Full mode only: the bottom bar's station buttons and the banner under the top bar.
        var stations = Element("StationUpgradeButtons", main).Place(new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(1024, 140), new Vector2(0.5f, 0));
        stations.GameObject.AddComponent<PanelIntro>(p => p.slideFrom = new Vector2(0, -200));
        ui.stationUpgradeButtons = stations.GameObject;
        // One row per station, in left-to-right order: the caption, the transition its button
        // runs, and a setter that stores the highlight in the matching handler field. A new row
        // narrows all the buttons, since they share the bar's width.
        var entries = new (string caption, Action go, Action<GameObject> keep)[]
        {
            ("Mine", ui.TransitionToPickUpgrade, f => ui.pickaxeButtonSelect = f),
            ("Melt", ui.TransitionToMeltUpgrade, f => ui.crucibleButtonSelect = f),
            ("Cast", ui.TransitionToCastingTableUpgrade, f => ui.castButtonSelect = f),
            ("Forge", ui.TransitionToHammerUpgrade, f => ui.hammerButtonSelect = f),
            ("Shop", ui.TransitionToShopUpgrade, f => ui.shopButtonSelect = f),
            ("Shine", ui.TransitionToShineUpgrade, f => ui.shineButtonSelect = f),
            ("Etch", ui.TransitionToEtchUpgrade, f => ui.etchButtonSelect = f),
        };
        // The bar's 1024 units split evenly: seven entries give about 146.3 each, so the first
        // centre is at 73.1 and the last at 950.9. The number must match the width given to the
        // bar above.
        float width = 1024f / entries.Length;
        for (int i = 0; i < entries.Length; i++)
        {
            var (caption, go, keep) = entries[i];
            // The highlight is a gold plate behind the button, showing as a rim around it.
            var frame = Element("Select", stations.Transform).Place(new Vector2(0, 0.5f), new Vector2(width * (i + 0.5f), 0), new Vector2(width - 2, 140), new Vector2(0.5f, 0.5f));
            frame.GameObject.AddComponent<Image>(im => { im.Color = Gold; im.CornerRadius = 50; im.RaycastTarget = false; });
            frame.GameObject.SetActive(false);
            // Created after its highlight plate under the same parent, so it lies over the plate
            // instead of being covered by it.
            var (button, label) = CaptionButton(caption + "Button", stations.Transform, StationBlue, caption, 34, go);
            // Same centre as the plate but 10 narrower and 14 lower, so a lit plate shows 5 units
            // at each side and 7 above and below.
            button.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(width * (i + 0.5f), 0), new Vector2(width - 12, 126), new Vector2(0.5f, 0.5f));
            label.Wrap = false;
            label.AutoSize = true;
            label.MinFontSize = 24;
            label.RectTransform.Stretch(16, 18, 16, 12);
            // Runs the row's setter, giving the handler the plate to switch on for the selected
            // station.
            keep(frame.GameObject);
        }

        var banner = Panel("TopUIExtension", main, UIColor.Rgba(0.30f, 0.13f, 0.06f, 0.92f), 30)
            .Place(new Vector2(0.5f, 1), new Vector2(0, -252), new Vector2(520, 90), new Vector2(0.5f, 1));
        Rim(banner.Transform, 30);
        // It grows in where it stands: sliding down from the top it passed over the order card.
        banner.GameObject.AddComponent<PanelIntro>();
        var title = Text("Title", banner.Transform, "Upgrades", 56, Gold);
        title.RectTransform.Stretch(16, 4, 16, 4);
        title.AutoSize = true;
        ui.topUIExtension = banner.GameObject;

        BuildLedgerButton(main, ui);
        // Showing the holder again brings back the two upgrade buttons but not the tabs or lists,
        // which were switched off individually.
        holder.GameObject.SetActive(false);
        stations.GameObject.SetActive(false);
        banner.GameObject.SetActive(false);
    }

    static Transform transformOf(this GameObject go) => go.Transform;

    /// <summary>A tab on top of an upgrade button that opens its style list.</summary>
    static (GameObject, Label) ListTab(string name, Transform button, Action open)
    {
        var (tab, caption) = CaptionButton(name, button, WoodLight, "Styles", 34, open);
        // The tab's bottom edge sits 4 units below the button's top, overlapping it, and its top
        // reaches 68 above.
        tab.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(260, 72), new Vector2(0.5f, 0));
        caption.Wrap = false;
        caption.RectTransform.Stretch(28, 14, 28, 8);
        tab.SetActive(false);
        return (tab, caption);
    }

    /// <summary>A scrolled list of styles standing on one half of the upgrade buttons.</summary>
    static CustomDropDownMenu StyleList(string name, Transform holder, float x)
    {
        var list = Panel(name, holder, Ink with { W = 1f }, 36);
        // Both anchors lie on the holder's top edge, so the vertical offsets below are heights
        // above the upgrade buttons.
        list.SetAnchors(new Vector2(x, 1), new Vector2(x + 0.5f, 1));
        list.Pivot = new Vector2(0.5f, 0);
        // Mirrors the halves of the upgrade buttons, leaving 10 units free at the middle: any x
        // other than 0 counts as the right half. Starting at 84 keeps the list 16 above the tab,
        // whose top is at 68; it ends at 644.
        list.OffsetMin = new Vector2(x == 0 ? 0 : 10, 84);
        list.OffsetMax = new Vector2(x == 0 ? -10 : 0, 84 + 560);
        Rim(list.Transform, 36);
        list.GameObject.AddComponent<PanelIntro>(p => p.slideFrom = new Vector2(0, -60));

        var viewport = Element("Viewport", list.Transform).Stretch(12, 12, 12, 12);
        viewport.GameObject.AddComponent<RectMask>();
        // Almost invisible, but it gives drags that land between rows a surface on the object that
        // scrolls.
        viewport.GameObject.AddComponent<Image>(i => { i.Color = UIColor.Rgba(0, 0, 0, 0.01f); });
        // Pinned to the viewport's top edge with its pivot there, so added height extends
        // downwards. It starts 100 tall, the height of one row.
        var content = Element("Content", viewport.Transform).SetAnchors(new Vector2(0, 1), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1);
        content.OffsetMin = new Vector2(0, -100);
        content.OffsetMax = Vector2.Zero;
        viewport.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = viewport; s.Vertical = true; s.Horizontal = false; });

        // Declared before the template because each row's click handler captures this variable; it
        // is assigned once the component exists, and the handler reads it only when clicked.
        CustomDropDownMenu? menu = null;
        var world = holder.GameObject.World;
        var template = new Template(name + "Item", parent =>
        {
            var item = new GameObject("Option", parent, world);
            var rt = item.AddComponent<RectTransform>();
            rt.SetAnchors(new Vector2(0, 1), Vector2.One);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            // The anchors stretch across the parent, so -8 means 8 narrower than the content,
            // while 100 is the actual height.
            rt.SizeDelta = new Vector2(-8, 100);
            item.AddComponent<Image>(i => { i.Color = UIColor.Rgba(1f, 0.9f, 0.7f, 0.06f); i.CornerRadius = 22; });
            var indicator = Element("SelectIndicator", item.Transform).Stretch(0, 4, 0, 4);
            indicator.GameObject.AddComponent<Image>(i => { i.Color = UIColor.Rgba(0.95f, 0.75f, 0.3f, 0.35f); i.CornerRadius = 22; i.RaycastTarget = false; });
            var label = Text("Label", item.Transform, "", 46, Cream);
            label.RectTransform.Stretch(24, 6, 24, 6);
            label.Wrap = false;
            label.AutoSize = true;
            var button = item.AddComponent<Button>();
            // Picking a style closes the list.
            button.OnClick.AddSceneListener(() => menu?.GameObject.SetActive(false));
            // Hands the row's parts to its item component, through which the empty label can be
            // filled and the indicator switched.
            item.AddComponent<CustomDropDownMenuItem>(i => { i.label = label; i.selectIndicator = indicator.GameObject; i.button = button; });
            return item;
        });
        // The menu receives the row template and the content element the rows belong in; from here
        // on a picked row can close the list.
        menu = list.GameObject.AddComponent<CustomDropDownMenu>(m => { m.itemTemplate = template; m.dropDownContent = content; });
        list.GameObject.SetActive(false);
        return menu;
    }
}
