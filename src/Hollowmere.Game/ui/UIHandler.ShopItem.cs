using System.Globalization;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game;

// The shop-item panel: a rack sword's facts, its name (editable), and what can be done with it.
public partial class UIHandler
{
    public GameObject? shopItemStatPanel;
    public InputField? shopItemName;
    public Label? shopItemRarity, shopItemMaterials, shopItemMaterialPercents, shopItemValue;
    public Button? shopItemSellButton, shopItemScrapButton;
    public Label? shopItemSellText, shopItemScrapText;

    /// <summary>The sword last shown in the panel (kept after it closes).</summary>
    public ForgedItem? lastDisplayedItem;
    /// <summary>The name before the edit began.</summary>
    public string lastItemName = "";

    public const int ShopItemNameLimit = 24;

    public bool ShopItemShown => shopItemStatPanel?.ActiveSelf ?? CurrentForgeItemUIOpenInShop != null;

    /// <summary>Opens the panel for a sword tapped on the rack.</summary>
    public void DisplayShopItemUI(ForgedItem item)
    {
        lastDisplayedItem = item;
        CurrentForgeItemUIOpenInShop = item;
        shopItemStatPanel?.SetActive(true);
        shopItemName?.SetTextWithoutNotify(item.name);
        lastItemName = item.name;
        FillItemLines(item, shopItemRarity, shopItemMaterials, shopItemMaterialPercents, shopItemValue, false);
        ShopSwordInstance.PanelOpen = true;
        RefreshShopItemInfoButtons();
    }

    /// <summary>
    /// The sell and scrap buttons for the sword last shown: a sale to the waiting customer, or a test cut
    /// without one; each sale or scrap asks first.
    /// </summary>
    public void RefreshShopItemInfoButtons()
    {
        var item = lastDisplayedItem;
        if (item == null) return;
        shopItemSellButton?.GameObject.SetActive(true);
        if (StoryCore.CustomerWaiting)
        {
            if (shopItemSellText != null) shopItemSellText.Text = "Sell - <sprite=1>" + StoryCore.GetCurrentSwordPrice(item).MakeString(false);
            SetShopItemAction(shopItemSellButton, () => Confirm(() => StoryCore.SellSword(item, true)));
        }
        else if (GameStageHandler.instance?.Cutting.strawMat is { } mat)
        {
            // A test cut: the mat's station takes the stored sword.
            if (shopItemSellText != null) shopItemSellText.Text = "Use";
            SetShopItemAction(shopItemSellButton, () =>
            {
                mat.GoToStation();
                mat.SetSword(item);
                CloseShopItemUI();
            });
        }
        else
        {
            // No cutting station on this line to try the sword on: no button rather than one that does nothing.
            if (shopItemSellText != null) shopItemSellText.Text = "";
            shopItemSellButton?.GameObject.SetActive(false);
        }
        double scrap = item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier;
        if (shopItemScrapText != null) shopItemScrapText.Text = "Scrap - <sprite=1>" + scrap.MakeString(false);
        SetShopItemAction(shopItemScrapButton, () => Confirm(() => Shop.instance?.ScrapSword(item)));
    }

    void Confirm(Action yes) => DisplayPopup("Are you sure?", "Yes", "No", () =>
    {
        yes();
        CloseShopItemUI();
        HidePopup();
    }, HidePopup);

    static void SetShopItemAction(Button? button, Action action)
    {
        if (button == null) return;
        button.Interactable = true;
        button.SetRuntimeListener(action);
    }

    public void CloseShopItemUI()
    {
        if (shopItemName is { IsFocused: true } field) field.Unfocus();
        shopItemStatPanel?.SetActive(false);
        CurrentForgeItemUIOpenInShop = null;
        ShopSwordInstance.PanelOpen = false;
    }

    public void ShopItemNameSelect() => lastItemName = shopItemName?.Text ?? "";

    /// <summary>
    /// The end of a rename: an empty or over-long name puts the old one back; any other is the sword's
    /// new name, saved at once. The name is kept as typed: the field and the rack show it as plain text.
    /// </summary>
    public void ShopItemNameOnEndEdit()
    {
        var sword = CurrentForgeItemUIOpenInShop;
        if (sword == null || shopItemName == null) return;
        string typed = shopItemName.Text;
        int limit = shopItemName.CharacterLimit;
        if (typed.Length == 0 || (limit > 0 && new StringInfo(typed).LengthInTextElements > limit))
        {
            shopItemName.SetTextWithoutNotify(lastItemName);
            return;
        }
        sword.name = typed;
        Master.instance?.ForceSave();
        SocialEventsHandler.LogEvent("Sword Renamed", 1f, new Dictionary<string, object>());
    }
}
