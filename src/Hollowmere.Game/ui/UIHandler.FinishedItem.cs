using System.Globalization;
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Story;

namespace Hollowmere.Game.UI;

using Shop = Hollowmere.Game.Shop.Shop;

// The finished-item panel at the show-off: the sword's name, rarity, styles, make-up and income, and
// the choice of where it goes (sell, store or scrap).
public partial class UIHandler
{
    public GameObject? finishedItemStatPanel;
    public Label? finishedItemName, finishedItemRarity, finishedItemMaterials, finishedItemMaterialPercents, finishedItemValue;
    public Button? forgeEndLeftButton, forgeEndRightButton, forgeEndCenterButton;
    public Label? forgeEndLeftText, forgeEndRightText, forgeEndCenterText;
    /// <summary>
    /// Indexed by the sword's rarity number, so the order matters; a rarity beyond the list leaves
    /// the label's colour as it was.
    /// </summary>
    public List<Vector4> rarityColors = new()
    {
        UIColor.Hex(0xE9E4DA), UIColor.Hex(0x5FCB4A), UIColor.Hex(0x4A9BF0), UIColor.Hex(0xC27BF0),
    };

    /// <summary>
    /// Stands in for the panel's own state when no panel has been built; once there is one,
    /// FinishedItemShown reads the panel instead.
    /// </summary>
    bool finishedItemShown;
    public bool FinishedItemShown => finishedItemStatPanel != null ? finishedItemStatPanel.ActiveSelf : finishedItemShown;

    /// <summary>What the finished-item panel offers.</summary>
    public enum FinishedItemChoice { Sell, Store, Scrap }

    /// <summary>
    /// The buttons for a finished sword: a pair (left, right) or one centred. A waiting customer is always
    /// offered the sale; with a free slot the sword can be stored; with a full rack it is stored only when it
    /// can replace the cheapest stored sword, and scrapped otherwise.
    /// </summary>
    public static (FinishedItemChoice? Left, FinishedItemChoice? Right, FinishedItemChoice? Center) ChooseFinishedItemButtons(
        bool rackFull, bool customerWaiting, bool canReplace)
    {
        // With a full rack, no replaceable sword and a customer waiting, keep is Scrap and the
        // result is (Sell, Scrap, null); without the customer it is (null, null, Scrap).
        var keep = !rackFull || canReplace ? FinishedItemChoice.Store : FinishedItemChoice.Scrap;
        return customerWaiting ? (FinishedItemChoice.Sell, keep, null) : (null, null, keep);
    }

    ForgedItem? finishedItem;

    /// <summary>The panel's offer follows the order: one that ends while the sword is shown takes the sale away.</summary>
    void RefreshFinishedItemChoices()
    {
        if (FinishedItemShown && finishedItem != null) DisplayFinishedItemUI(finishedItem);
    }

    /// <summary>Opens the finished-item panel for the round's sword.</summary>
    public void DisplayFinishedItemUI(ForgedItem item)
    {
        finishedItem = item;
        finishedItemShown = true;
        finishedItemStatPanel?.SetActive(true);
        SetButton(forgeEndLeftButton, null);
        SetButton(forgeEndRightButton, null);
        SetButton(forgeEndCenterButton, null);
        try
        {
            if (finishedItemName != null) finishedItemName.Text = item.name;
            FillItemLines(item, finishedItemRarity, finishedItemMaterials, finishedItemMaterialPercents, finishedItemValue, true);

            var shop = Shop.instance;
            bool rackFull = shop == null || shop.GetNextFreeSlot() == -1;
            bool canReplace = shop != null && shop.GetNextSlot(item, false) != -1;
            double scrap = item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier;

            var (left, right, center) = ChooseFinishedItemButtons(rackFull, StoryCore.CustomerWaiting, canReplace);
            Wire(forgeEndLeftButton, forgeEndLeftText, left, item, scrap);
            Wire(forgeEndRightButton, forgeEndRightText, right, item, scrap);
            Wire(forgeEndCenterButton, forgeEndCenterText, center, item, scrap);
        }
        catch (Exception e)
        {
            Log.Warning("Could not fill the finished-item panel: " + e.Message);
            if (!AnyShown(forgeEndLeftButton, forgeEndRightButton, forgeEndCenterButton))
            {
                if (forgeEndCenterText != null) forgeEndCenterText.Text = "NEXT";
                SetButton(forgeEndCenterButton, () =>
                    GameStageHandler.instance?.MoveToShop(Shop.instance == null || Shop.instance.GetNextSlot(item, false) == -1));
            }
        }
    }

    public void CloseFinishedItemUI()
    {
        finishedItem = null;
        finishedItemShown = false;
        finishedItemStatPanel?.SetActive(false);
        SetButton(forgeEndLeftButton, null);
        SetButton(forgeEndRightButton, null);
        SetButton(forgeEndCenterButton, null);
    }

    void Wire(Button? button, Label? caption, FinishedItemChoice? choice, ForgedItem item, double scrap)
    {
        if (choice == null) return;
        switch (choice.Value)
        {
            case FinishedItemChoice.Store:
                if (caption != null) caption.Text = "STORE";
                SetButton(button, () => GameStageHandler.instance?.MoveToShop(false));
                break;
            case FinishedItemChoice.Scrap:
                if (caption != null) caption.Text = "SCRAP - <sprite=1>" + scrap.MakeString(false);
                SetButton(button, () => ScrapFinishedItem(scrap));
                break;
            case FinishedItemChoice.Sell:
                if (caption != null) caption.Text = "SELL - <sprite=1>" + StoryCore.GetCurrentSwordPrice(item).MakeString(false);
                SetButton(button, () => SellFinishedItem(item));
                break;
        }
    }

    /// <summary>The round's sword scrapped for <paramref name="scrap"/>: one save holds the coins and the new level.</summary>
    public void ScrapFinishedItem(double scrap) => SaveBatch.Run(() =>
    {
        Master.instance?.AddMoney(scrap);
        GameStageHandler.instance?.MoveToShop(true);
    });

    /// <summary>The round's sword sold to the waiting customer: one save holds the price and the new level, and the world file's record of the sale follows it.</summary>
    public void SellFinishedItem(ForgedItem item) => SaveBatch.Run(() =>
    {
        StoryCore.SellSword(item, false);
        GameStageHandler.instance?.MoveToShop(true);
    });

    /// <summary>
    /// Listener and visibility change together: a button is active exactly when it has an action,
    /// which is what lets AnyShown tell whether the player has a way on.
    /// </summary>
    static void SetButton(Button? button, Action? action)
    {
        if (button == null) return;
        button.SetRuntimeListener(action);
        button.GameObject.SetActive(action != null);
    }

    static bool AnyShown(params Button?[] buttons) => buttons.Any(b => b != null && b.GameObject.ActiveSelf);

    /// <summary>The rarity line (with the blade and hilt style names), the make-up and the income line.</summary>
    public void FillItemLines(ForgedItem item, Label? rarity, Label? materials, Label? percents, Label? value, bool namedPercents)
    {
        if (rarity != null)
        {
            int r = item.GetRarity();
            // The range check keeps an unexpected rarity from throwing here, which would leave the
            // remaining lines unfilled.
            if (r >= 0 && r < rarityColors.Count) rarity.Color = rarityColors[r];
            rarity.Text = RarityLine(item);
        }
        // Sorted once, largest share first, and used for both labels, so that a material's name
        // and its percentage stand on the same row.
        var parts = item.GetComposition().OrderByDescending(kv => kv.Value).ToList();
        if (materials != null) materials.Text = string.Join("\n", parts.Select(p => p.Key.name));
        // Shares are fractions: 0.25 is shown as 25 with one decimal. With namedPercents each row
        // also carries the material's name in front.
        if (percents != null)
            percents.Text = string.Join("\n", parts.Select(p =>
                (namedPercents ? p.Key.name + ":  " : "") + (p.Value * 100f).ToString("N1", NumberFormat.Culture) + "%"));
        if (value != null) value.Text = "<sprite=1>" + (item.GetValue() * Master.swordValue).MakeString(false) + "/min.";
    }

    public static string RarityLine(ForgedItem item)
    {
        int r = item.GetRarity();
        string text = RarityMarks.Label(r >= 0 && r < Master.ItemRarityNames.Count ? r : 0);
        var db = UpgradeDB.instance;
        var blades = db?.GetUpgradeByName(Sword.BladeStylesUpgrade)?.unlocks;
        var hilts = db?.GetUpgradeByName("Hilt Styles")?.unlocks;
        if (blades != null && hilts != null && item.blade >= 0 && item.blade < blades.Count && item.hilt >= 0 && item.hilt < hilts.Count)
            text += " - <color=\"black\"><size=75%>" + blades[item.blade] + ", " + hilts[item.hilt] + "</size></color>";
        return text;
    }

    /// <summary>Builds the finished-item panel: a wooden plate along the bottom, below the turning sword.</summary>
    public static void BuildFinishedItemPanel(Transform canvas, UIHandler ui)
    {
        var parts = HudBuilder.BuildFinishedItemLook(canvas);
        ui.finishedItemStatPanel = parts.Panel;
        ui.finishedItemName = parts.Name;
        ui.finishedItemRarity = parts.Rarity;
        ui.finishedItemMaterials = parts.Materials;
        ui.finishedItemMaterialPercents = parts.Percents;
        ui.finishedItemValue = parts.Value;
        (ui.forgeEndLeftButton, ui.forgeEndLeftText) = parts.Left;
        (ui.forgeEndRightButton, ui.forgeEndRightText) = parts.Right;
        (ui.forgeEndCenterButton, ui.forgeEndCenterText) = parts.Center;
    }
}
