/*
 * Builds the ledger panel, the button that opens it and the quest timer, and stores their objects
 * in UIHandler fields, through which the handler fills and switches them later. BuildLedgerPanel
 * puts two scroll areas in the same rectangle and leaves the ledger showing and the catalogue off.
 * ScrollArea makes each clipped frame, and MaterialRow, reached through a template, makes one
 * catalogue row with its parts handed to a MaterialEntry. The panel, the button and the timer all
 * start hidden.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

// The ledger panel with its two tabs (the ledger of visits, the materials catalogue).
public static partial class HudBuilder
{
    static void BuildLedgerPanel(Transform root, UIHandler ui)
    {
        var (dim, panel) = Modal("LedgerPanel", root, new Vector2(980, 1600));
        ui.ledgerPanelObject = dim.GameObject;
        // The wooden panel inside the dim: it can be seen only while ledgerPanelObject, its
        // parent, is active too.
        ui.fullTabObject = panel.GameObject;

        // The two tabs along the top, the chosen one on a gold plate.
        (GameObject select, Button button) Tab(string caption, float x, Action pick)
        {
            // Made before the button so that it draws behind it. It is 16 wider and taller and
            // starts 8 higher (440 by 132 at -36, against 424 by 116 at -44), so 8 of gold shows
            // on every side.
            var plate = Element(caption + "TabSelect", panel.Transform).Place(new Vector2(0.5f, 1), new Vector2(x, -36), new Vector2(440, 132), new Vector2(0.5f, 1));
            plate.GameObject.AddComponent<Image>(i => { i.Color = Gold; i.CornerRadius = 50; i.RaycastTarget = false; });
            var (tab, label) = CaptionButton(caption + "Tab", panel.Transform, WoodLight, caption, 56, pick);
            tab.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(x, -44), new Vector2(424, 116), new Vector2(0.5f, 1));
            label.Wrap = false;
            // The plate is the button's sibling, not its child, so hiding it takes away the gold
            // edge and leaves the tab there to press.
            return (plate.GameObject, tab.GetComponent<Button>()!);
        }
        (ui.ledgerTabSelect, _) = Tab("Ledger", -230, ui.LedgerTab);
        (ui.materialTabSelect, _) = Tab("Materials", 230, ui.MaterialTab);

        // The ledger: every visit's story in one text, newest first.
        var (ledgerScroll, ledgerContent) = ScrollArea("LedgerScroll", panel.Transform);
        var text = Text("LedgerText", ledgerContent.Transform, "Empty", 42, Cream);
        text.RectTransform.Stretch(24, 0, 24, 20);
        text.Bold = false;
        text.OutlineWidth = 0;
        text.ShadowOffset = Vector2.Zero;
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.VerticalAlignment = VerticalAlignment.Top;
        ui.ledgerScroll = ledgerScroll;
        ui.ledgerContent = ledgerContent;
        ui.ledgerText = text;

        // The catalogue: one row per material, hidden until found.
        var (materialScroll, materialContent) = ScrollArea("MaterialScroll", panel.Transform);
        ui.materialScroll = materialScroll;
        ui.materialContent = materialContent;
        // Captured for the rows, since MaterialRow accepts a null parent, from which no world
        // could be read.
        var world = root.GameObject.World;
        // Only hands over the factory; each call of it builds a whole new row, so a change in
        // MaterialRow reaches the catalogue without any other edit here.
        ui.materialEntryTemplate = new Template("MaterialEntry", parent => MaterialRow(parent, world));
        // The area and its tab's gold plate go off together, so the panel starts on the ledger.
        // Whatever changes tabs has to switch both pairs, or the gold would mark the wrong list.
        materialScroll.SetActive(false);
        ui.materialTabSelect.SetActive(false);

        var (close, _) = CaptionButton("CloseButton", panel.Transform, Ember, "Close", 60, ui.HideLedger);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(440, 130), new Vector2(0.5f, 0));
    }

    /// <summary>The ledger's button under the level badge (shown with the shop's upgrade mode), with its unread badge.</summary>
    static void BuildLedgerButton(Transform main, UIHandler ui)
    {
        var (button, _) = IconButton("LedgerButton", main, Sprites.Book, Wood, new Vector2(1, 1), new Vector2(-28, -170), 124, ui.ShowLedger);
        // With the pivot in the top right corner, the offset (-28, -170) places that corner, so
        // the whole button stays inside the edge of its parent.
        button.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 1);
        // A child of the button, so it can show only while the button itself is active.
        var badge = AlertBadge("LedgerUnreadAlert", button.Transform);
        button.SetActive(false);
        ui.ledgerButtonObject = button;
        ui.ledgerUnreadAlertObject = badge;

        // While a customer is away on the quest: the seconds until the return; a tap offers to skip the wait.
        var (timer, timerText) = CaptionButton("MissionTimeDisplay", main, Wood with { W = 1f }, "", 44, ui.ShowStoryTimeSkipPanel);
        timer.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(340, 100), new Vector2(0.5f, 1));
        timerText.Wrap = false;
        // The insets run left, bottom, right, top. The clock covers 20 to 84 from the left, so the
        // text starts at 90 to stay clear of it.
        timerText.RectTransform.Stretch(90, 14, 20, 10);
        var clock = Element("Clock", timer.Transform).Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(64, 64), new Vector2(0, 0.5f));
        clock.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Clock; i.Color = Cream; i.PreserveAspect = true; i.RaycastTarget = false; });
        timer.SetActive(false);
        ui.missionTimeDisplay = timer;
        ui.missionTimeText = timerText;
    }

    /// <summary>A clipped, scrolled area between the tabs and the close button, with its content anchored to the top.</summary>
    static (GameObject area, RectTransform content) ScrollArea(string name, Transform panel)
    {
        // The bottom inset of 200 clears the close button, which reaches 170 (40 + 130), and the
        // top inset of 190 clears the tab plates, which reach 168 (36 + 132).
        var area = Panel(name, panel, UIColor.Rgba(0.05f, 0.03f, 0.02f, 0.85f), 30).Stretch(30, 200, 30, 190);
        var viewport = Element("Viewport", area.Transform).Stretch(10, 10, 10, 10);
        viewport.GameObject.AddComponent<RectMask>();
        // Almost invisible, but it gives the viewport something to touch, so a drag that starts on
        // an empty stretch still scrolls.
        viewport.GameObject.AddComponent<Image>(i => i.Color = UIColor.Rgba(0, 0, 0, 0.01f));
        var content = Element("Content", viewport.Transform).SetAnchors(new Vector2(0, 1), Vector2.One);
        // Pivoting on the top edge keeps the first line in place when the height changes: the
        // content grows downwards.
        content.Pivot = new Vector2(0.5f, 1);
        // Both anchors lie on the top edge, so the width follows the viewport and the offsets
        // alone give the height: 0 - (-1000) = 1000 to begin with.
        content.OffsetMin = new Vector2(0, -1000);
        content.OffsetMax = Vector2.Zero;
        viewport.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = viewport; s.Horizontal = false; });
        return (area.GameObject, content);
    }

    static GameObject MaterialRow(Transform? parent, World world)
    {
        var row = new GameObject("MaterialEntry", parent, world);
        var rt = row.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0, 1), Vector2.One);
        // The row is placed by its middle: at 250 high, a row flush with the top of the content
        // has its y at -125.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(0, 250);
        // The plate is inset 10 above and below, so rows set 250 apart show 230-high plates with a
        // gap of 20.
        var plate = Panel("Plate", row.Transform, UIColor.Rgba(0.33f, 0.20f, 0.11f, 1f), 34).Stretch(8, 10, 8, 10);
        // Lets touches through to the viewport behind, so the list can be dragged from a row. The
        // other images in the row are switched off for the same reason.
        plate.GameObject.GetComponent<Image>()!.RaycastTarget = false;

        var ore = Element("Ore", plate.Transform).Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(170, 170), new Vector2(0, 0.5f));
        var oreImage = ore.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Circle; i.RaycastTarget = false; });
        var glint = Element("Glint", ore.Transform).Place(new Vector2(0.32f, 0.7f), Vector2.Zero, new Vector2(44, 44));
        glint.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Circle; i.Color = UIColor.Rgba(1, 1, 1, 0.55f); i.RaycastTarget = false; });

        var name = Text("Name", plate.Transform, "???", 58, Cream);
        // The texts split the plate at 68% of its width: name over value on the left, rarity on
        // the right. The left offset of 230 clears the ore, which covers 30 to 200.
        name.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0.68f, 1));
        name.RectTransform.OffsetMin = new Vector2(230, 0);
        name.RectTransform.OffsetMax = new Vector2(0, -14);
        name.HorizontalAlignment = HorizontalAlignment.Left;
        name.Wrap = false;
        name.AutoSize = true;
        var value = Text("Value", plate.Transform, "Value: ???", 44, Gold);
        value.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0.68f, 0.5f));
        value.RectTransform.OffsetMin = new Vector2(230, 14);
        value.RectTransform.OffsetMax = Vector2.Zero;
        value.HorizontalAlignment = HorizontalAlignment.Left;
        value.Wrap = false;
        value.AutoSize = true;
        // A long list: the smaller lines keep only their shadow (an outline is eight more copies of each glyph).
        value.OutlineWidth = 0;
        var rarity = Text("Rarity", plate.Transform, "", 44, Cream);
        rarity.RectTransform.SetAnchors(new Vector2(0.68f, 0), Vector2.One);
        rarity.RectTransform.OffsetMin = new Vector2(0, 14);
        rarity.RectTransform.OffsetMax = new Vector2(-24, -14);
        rarity.HorizontalAlignment = HorizontalAlignment.Right;
        rarity.AutoSize = true;
        rarity.OutlineWidth = 0;

        // Not found yet: a dark cover with a lock; newly found: a red band in the corner.
        var cover = Panel("NotYetSeen", plate.Transform, UIColor.Rgba(0.03f, 0.02f, 0.02f, 0.55f), 34).Stretch();
        // Added after the ore and the texts, so it draws over them; at 0.55 alpha it darkens them
        // but does not hide them.
        cover.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var lockIcon = Element("Lock", cover.Transform).Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(100, 100), new Vector2(1, 0.5f));
        lockIcon.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Lock; i.Color = UIColor.Rgba(1f, 0.95f, 0.85f, 0.8f); i.PreserveAspect = true; i.RaycastTarget = false; });
        var band = Panel("NewBand", plate.Transform, Alert, 20).Place(new Vector2(1, 1), new Vector2(-16, -12), new Vector2(170, 64), new Vector2(1, 1));
        band.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var bandText = Text("Text", band.Transform, "NEW!", 40, Cream);
        bandText.RectTransform.Stretch(8, 4, 8, 4);
        bandText.AutoSize = true;
        band.GameObject.AddComponent<PulseText>(p => { p.pulse = true; p.pulseMaxOffset = 0.08f; p.pulseSpeed = 0.4f; });
        // The band starts off while the cover stays on, so a fresh row looks like a material not
        // found yet, in keeping with its "???" texts.
        band.GameObject.SetActive(false);

        row.AddComponent<MaterialEntry>(e =>
        {
            e.oreImage = oreImage; e.matNameTxt = name; e.matValueTxt = value; e.matRarityText = rarity;
            e.notYetSeenBlocker = cover.GameObject; e.newBand = band.GameObject;
        });
        return row;
    }
}
