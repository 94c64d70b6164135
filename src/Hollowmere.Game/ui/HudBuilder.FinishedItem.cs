/*
 * Builds the finished item's panel as a hidden tree of widgets and returns the parts that change
 * in a FinishedItemParts record. The texts start empty, and the three buttons start inactive with
 * no action, so the caller has to fill, wire and activate what it wants to show. The ribbon,
 * rarity and make-up are measured from the panel's top, the income and buttons from its bottom.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

// The finished-item panel's look: a plate along the bottom, under the turning sword, with the sword's
// name on a ribbon, its rarity, make-up and income, and its choice buttons (a pair or one centred).
public static partial class HudBuilder
{
    internal sealed record FinishedItemParts(GameObject Panel, Label Name, Label Rarity, Label Materials, Label Percents, Label Value,
        (Button button, Label caption) Left, (Button button, Label caption) Right, (Button button, Label caption) Center);

    internal static FinishedItemParts BuildFinishedItemLook(Transform root)
    {
        var panel = Panel("FinishedItemStatPanel", root, Wood with { W = 1f }, 56)
            .Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1000, 820), new Vector2(0.5f, 0));
        Rim(panel.Transform, 56);
        panel.GameObject.AddComponent<PanelIntro>(p => p.slideFrom = new Vector2(0, -500));

        // Anchor and pivot are both the top centre, so +50 lifts the 130-high ribbon 50 above the
        // panel's edge and leaves 80 lying over it.
        var ribbon = Panel("Ribbon", panel.Transform, EmberDark, 40).Place(new Vector2(0.5f, 1), new Vector2(0, 50), new Vector2(820, 130), new Vector2(0.5f, 1));
        Rim(ribbon.Transform, 40);
        var name = Text("FinishedItemName", ribbon.Transform, "", 70, Cream);
        name.RectTransform.Stretch(30, 10, 30, 10);
        name.Wrap = false;
        name.AutoSize = true;
        name.OutlineWidth = 6;
        // A name is shown as it was given, never read as markup.
        name.RichText = false;

        RarityPlate(panel.Transform, new Vector2(0, -100), new Vector2(920, 84));
        var rarity = Text("FinishedItemRarity", panel.Transform, "", 56, Cream);
        // The same rectangle as the plate; being added later, the text draws over it, so move the
        // two together.
        rarity.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(920, 84), new Vector2(0.5f, 1));
        rarity.Wrap = false;
        rarity.AutoSize = true;

        // Covers 196 to 476 below the top. The income line ends 326 above the bottom of the
        // 820-high panel, which is 494 below the top, so 18 is left between them.
        var makeUp = Panel("MakeUp", panel.Transform, UIColor.Rgba(0.05f, 0.03f, 0.02f, 0.85f), 30).Place(new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(920, 280), new Vector2(0.5f, 1));
        var percents = Text("FinishedItemMaterialPercents", makeUp.Transform, "", 44, Cream);
        percents.RectTransform.Stretch(34, 16, 34, 16);
        percents.Wrap = false;
        percents.AutoSize = true;
        percents.OutlineWidth = 0;
        // The names alone, for a layout that lists them beside the figures; this one writes both in one column.
        var materials = Text("FinishedItemMaterials", makeUp.Transform, "", 44, Cream);
        materials.RectTransform.Stretch(34, 16, 34, 16);
        // Shares its rectangle with the percents, so switching it on without moving one of them
        // would print text over text.
        materials.GameObject.SetActive(false);

        var value = Text("FinishedItemValue", panel.Transform, "", 66, Gold);
        value.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 226), new Vector2(920, 100), new Vector2(0.5f, 0));
        value.Wrap = false;
        value.AutoSize = true;
        value.OutlineWidth = 6;

        (Button, Label) Choice(string id, Vector2 at, float width, Vector4 color)
        {
            var (go, caption) = CaptionButton(id, panel.Transform, color, "", 54, null);
            go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), at, new Vector2(width, 160), new Vector2(0.5f, 0));
            caption.Wrap = false;
            go.SetActive(false);
            return (go.GetComponent<Button>()!, caption);
        }
        // The pair spans -460 to -10 and 10 to 460, a gap of 20. The centred button spans -300 to
        // 300 on the same row and would cover both, so show either the pair or the centre.
        var left = Choice("ForgeEndLeftButton", new Vector2(-235, 46), 450, Green);
        var right = Choice("ForgeEndRightButton", new Vector2(235, 46), 450, WoodLight);
        var center = Choice("ForgeEndCenterButton", new Vector2(0, 46), 600, Green);
        panel.GameObject.SetActive(false);
        return new FinishedItemParts(panel.GameObject, name, rarity, materials, percents, value, left, right, center);
    }
}
