/*
 * Builds the two popup boxes and the gift panel, and holds the helpers Modal, PanelTitle and
 * PlaceButton. Modal is the common frame, also used for the ledger, settings and shop-item panels:
 * it returns a hidden dim with a panel in it, the caller adds the contents, and activating the dim
 * shows the whole. BuildPopupBoxes fills different button fields in each PopupBox, and UIHandler
 * keeps the references.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

// The popup boxes and the gift panel.
public static partial class HudBuilder
{
    /// <summary>A full-screen dim that swallows touches, with a rounded wooden panel in its middle that zooms in.</summary>
    internal static (RectTransform dim, RectTransform panel) Modal(string name, Transform root, Vector2 size)
    {
        var dim = Element(name, root).Stretch();
        dim.GameObject.AddComponent<Image>(i => i.Color = UIColor.Rgba(0, 0, 0, 0.55f));
        // The alpha is forced to 1, so the panel is opaque whatever alpha the shared Wood colour
        // has.
        var panel = Panel("Panel", dim.Transform, Wood with { W = 1f }, 56).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Rim(panel.Transform, 56);
        panel.GameObject.AddComponent<PanelIntro>();
        // Callers add their contents under an inactive dim, so nothing shows until they activate
        // it; the panel needs no switching of its own.
        dim.GameObject.SetActive(false);
        return (dim, panel);
    }

    /// <summary>A panel's big gold title along its top edge.</summary>
    internal static Label PanelTitle(Transform panel, string text, float width)
    {
        var title = Text("Title", panel, text, 84, Gold);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(width, 125), new Vector2(0.5f, 1));
        title.OutlineWidth = 6;
        return title;
    }

    /// <summary>
    /// The pivot is fixed at the bottom centre, so position.Y is the height of the button's lower
    /// edge above the anchor. The button has no action and an empty caption; the out parameter lets
    /// the label go straight into a field of the box.
    /// </summary>
    static Button PlaceButton(Transform parent, string name, Vector4 color, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, out Label caption)
    {
        var (go, label) = CaptionButton(name, parent, color, "", fontSize, null);
        go.GetComponent<RectTransform>()!.Place(anchor, position, size, new Vector2(0.5f, 0));
        caption = label;
        return go.GetComponent<Button>()!;
    }

    static void BuildPopupBoxes(Transform root, UIHandler ui)
    {
        // Confirmations and questions: one button, or a row of two.
        var (dim, panel) = Modal("PopupBox", root, new Vector2(900, 700));
        var box = dim.GameObject.AddComponent<PopupBox>();
        box.blocker = dim.GameObject.GetComponent<Image>();
        var text = Text("Message", panel.Transform, "", 60, Cream);
        // The bottom inset of 240 keeps the message 40 above the buttons, which stand from 50 to
        // 200.
        text.RectTransform.Stretch(50, 240, 50, 50);
        text.AutoSize = true;
        box.bodyText = text;
        var bottom = new Vector2(0.5f, 0);
        // The single button spans -230 to 230, and the pair -380 to -20 and 20 to 380 on the same
        // row, so they overlap and only one layout can be shown at a time.
        box.oneButton = PlaceButton(panel.Transform, "OneButton", Green, 60, bottom, new Vector2(0, 50), new Vector2(460, 150), out box.oneButtonText);
        box.twoButtonLeft = PlaceButton(panel.Transform, "LeftButton", Green, 58, bottom, new Vector2(-200, 50), new Vector2(360, 150), out box.twoButtonLeftText);
        box.twoButtonRight = PlaceButton(panel.Transform, "RightButton", EmberDark, 58, bottom, new Vector2(200, 50), new Vector2(360, 150), out box.twoButtonRightText);
        ui.popupBox = box;

        // Earnings while away: the video offer on top, the plain claim under it.
        var (awayDim, awayPanel) = Modal("AwayEarningsPopupBox", root, new Vector2(900, 1000));
        // Above the middle, so the home screen's Play button under it stays free.
        awayPanel.AnchoredPosition = new Vector2(0, 110);
        // This box gets only the centre buttons, as the first gets only the single and the pair.
        // Code that serves both must allow for the fields left unset in each.
        var away = awayDim.GameObject.AddComponent<PopupBox>();
        away.blocker = awayDim.GameObject.GetComponent<Image>();
        var coin = Element("Coin", awayPanel.Transform).Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(170, 170), new Vector2(0.5f, 1));
        coin.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Coin; i.PreserveAspect = true; i.RaycastTarget = false; });
        coin.GameObject.AddComponent<Rotator>(r => { r.rotationSpeed = 30f; r.direction = new Vector3(0, 0, 1); });
        var awayText = Text("Message", awayPanel.Transform, "", 64, Cream);
        // The text lies between the coin, which ends 210 below the top (40 + 170), and the upper
        // button, which ends 390 above the bottom (230 + 160).
        awayText.RectTransform.Stretch(50, 420, 50, 220);
        awayText.AutoSize = true;
        away.bodyText = awayText;
        away.centerTopButton = PlaceButton(awayPanel.Transform, "CenterTopButton", Green, 62, bottom, new Vector2(0, 230), new Vector2(640, 160), out away.centerTopText);
        away.centerBottomButton = PlaceButton(awayPanel.Transform, "CenterBottomButton", WoodLight, 54, bottom, new Vector2(0, 60), new Vector2(480, 130), out away.centerBottomText);
        ui.awayEarningsPopupBox = away;
    }

    static void BuildGiftPanel(Transform root, UIHandler ui)
    {
        var (dim, panel) = Modal("GiftPanel", root, new Vector2(820, 900));
        ui.giftPanel = dim.GameObject;

        PanelTitle(panel.Transform, "Free Gift", 700);

        var icon = Element("GiftIcon", panel.Transform).Place(new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(250, 250), new Vector2(0.5f, 1));
        icon.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Gift; i.Color = Gold; i.PreserveAspect = true; i.RaycastTarget = false; });
        icon.GameObject.AddComponent<Jiggle>();

        var (gift, giftText) = CaptionButton("NewFreeGiftButton", panel.Transform, Green, "", 62, null);
        gift.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(600, 200), new Vector2(0.5f, 0));
        // The button and the next-gift text take the same place, 230 above the bottom, so one has
        // to be hidden or empty while the other shows. At the start the button is off and the text
        // is empty.
        gift.SetActive(false);
        ui.newFreeGiftButton = gift.GetComponent<Button>();
        ui.newFreeGiftText = giftText;

        var next = Text("NextGiftText", panel.Transform, "", 56, Cream);
        next.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(640, 200), new Vector2(0.5f, 0));
        next.AutoSize = true;
        ui.nextGiftText = next;

        var (close, _) = CaptionButton("CloseButton", panel.Transform, Ember, "Close", 60, ui.CloseGiftPanel);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, 140), new Vector2(0.5f, 0));
    }
}
