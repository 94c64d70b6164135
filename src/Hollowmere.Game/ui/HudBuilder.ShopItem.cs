/*
 * Builds the hidden panel for one rack sword and stores its widgets in UIHandler, which fills them
 * for the chosen sword. The name field and the close button are wired to the handler here, while
 * the sell and scrap buttons are left with no action and no caption for it to supply. Name, rarity
 * and make-up hang from the top, value and buttons stand on the bottom, so a change of the panel's
 * height alters only the space between the two groups.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI;

// The shop-item panel: a rack sword's name field, facts and choices.
public static partial class HudBuilder
{
    static void BuildShopItemPanel(Transform root, UIHandler ui)
    {
        var (dim, panel) = Modal("ShopItemStatPanel", root, new Vector2(940, 1260));
        ui.shopItemStatPanel = dim.GameObject;

        var (close, _) = IconButton("CloseButton", panel.Transform, Sprites.Cross, EmberDark, new Vector2(1, 1), new Vector2(24, 24), 110, ui.CloseShopItemUI);
        // With the pivot in the top right corner, the offset (24, 24) pushes the button 24 beyond
        // the panel's corner both ways.
        close.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 1);

        // The name: plain text as typed, never read as markup.
        var fieldRect = Panel("ShopItemName", panel.Transform, Ink with { W = 1f }, 36).Place(new Vector2(0.5f, 1), new Vector2(-30, -50), new Vector2(700, 130), new Vector2(0.5f, 1));
        var nameLabel = Text("Text", fieldRect.Transform, "", 60, Cream);
        nameLabel.RectTransform.Stretch(28, 12, 28, 12);
        nameLabel.Wrap = false;
        nameLabel.AutoSize = true;
        // Takes the same rectangle as the name, so the hint text appears where the name will
        // stand.
        var placeholder = Text("Placeholder", fieldRect.Transform, "", 52, UIColor.Rgba(1f, 0.95f, 0.85f, 0.35f));
        placeholder.RectTransform.Stretch(28, 12, 28, 12);
        placeholder.Wrap = false;
        var field = fieldRect.GameObject.AddComponent<InputField>(f =>
        {
            f.TextLabel = nameLabel;
            f.PlaceholderLabel = placeholder;
            // The limit comes from the handler's own constant, so the field and any check made
            // there agree on the length.
            f.CharacterLimit = UIHandler.ShopItemNameLimit;
        });
        field.Placeholder = "Name your sword";
        field.OnSelect.AddSceneListener(ui.ShopItemNameSelect);
        // The event's text is dropped, so the handler has to take the name from shopItemName, not
        // from the call.
        field.OnEndEdit.AddListener(_ => ui.ShopItemNameOnEndEdit());
        ui.shopItemName = field;
        var hint = Text("RenameHint", panel.Transform, "Tap the name to rename it", 36, Gold);
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(700, 56), new Vector2(0.5f, 1));
        hint.OutlineWidth = 0;

        RarityPlate(panel.Transform, new Vector2(0, -262), new Vector2(860, 90));
        // Laid over the plate of the same place and size; it must be added after the plate to draw
        // on top.
        var rarity = Text("ShopItemRarity", panel.Transform, "", 58, Cream);
        rarity.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(860, 90), new Vector2(0.5f, 1));
        rarity.Wrap = false;
        rarity.AutoSize = true;
        ui.shopItemRarity = rarity;

        var makeUp = Panel("MakeUp", panel.Transform, UIColor.Rgba(0.05f, 0.03f, 0.02f, 0.85f), 30).Place(new Vector2(0.5f, 1), new Vector2(0, -372), new Vector2(860, 430), new Vector2(0.5f, 1));
        var materials = Text("ShopItemMaterials", makeUp.Transform, "", 46, Cream);
        // Names and percentages are two labels that meet at 62% of the width, about 533 of 860.
        // They pair up by line alone, so both texts need the same number of lines in the same
        // order.
        materials.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0.62f, 1));
        materials.RectTransform.OffsetMin = new Vector2(34, 20);
        materials.RectTransform.OffsetMax = new Vector2(0, -20);
        materials.HorizontalAlignment = HorizontalAlignment.Left;
        materials.Wrap = false;
        materials.AutoSize = true;
        materials.OutlineWidth = 0;
        var percents = Text("ShopItemMaterialPercents", makeUp.Transform, "", 46, Gold);
        percents.RectTransform.SetAnchors(new Vector2(0.62f, 0), Vector2.One);
        percents.RectTransform.OffsetMin = new Vector2(0, 20);
        percents.RectTransform.OffsetMax = new Vector2(-34, -20);
        percents.HorizontalAlignment = HorizontalAlignment.Right;
        percents.Wrap = false;
        percents.AutoSize = true;
        percents.OutlineWidth = 0;
        ui.shopItemMaterials = materials;
        ui.shopItemMaterialPercents = percents;

        var value = Text("ShopItemValue", panel.Transform, "", 70, Gold);
        // Covers 230 to 340 above the bottom, 30 over the buttons, which end at 200. The make-up
        // ends 802 below the top and this line starts at 920, which leaves 118 free.
        value.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(860, 110), new Vector2(0.5f, 0));
        value.OutlineWidth = 6;
        value.Wrap = false;
        value.AutoSize = true;
        ui.shopItemValue = value;

        var (sell, sellText) = CaptionButton("ShopItemSellButton", panel.Transform, Green, "", 54, null);
        // The two buttons span -420 to -10 and 10 to 420, so the gap is 20 and each side of the
        // 940-wide panel keeps a margin of 50.
        sell.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(-215, 50), new Vector2(410, 150), new Vector2(0.5f, 0));
        var (scrap, scrapText) = CaptionButton("ShopItemScrapButton", panel.Transform, EmberDark, "", 54, null);
        scrap.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(215, 50), new Vector2(410, 150), new Vector2(0.5f, 0));
        sellText.Wrap = scrapText.Wrap = false;
        ui.shopItemSellButton = sell.GetComponent<Button>();
        ui.shopItemScrapButton = scrap.GetComponent<Button>();
        ui.shopItemSellText = sellText;
        ui.shopItemScrapText = scrapText;
    }
}
