using Hollowmere.Game.Core;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Shop;

/// <summary>The shop as the game controller reaches it: whichever shop the current scene has, if any.</summary>
public sealed class ControllerShop : IControllerShop
{
    public bool Present => Shop.instance != null;
    public double TotalItemValue => Shop.TotalItemValue;
    public List<ForgedItem?>? ForgedItems => Shop.instance?.forgedItems;
    public void UpdateTotalValue() => Shop.instance?.UpdateTotalValue();
    public void UpdateAllSwordPriceTexts() => Shop.instance?.UpdateAllSwordPriceTexts();
    public void SetRackSize(int size) => Shop.instance?.swordRack?.SetRackSizeNoDestroy(size);
    public void LoadShopFromList(List<ForgedItem?>? list) => Shop.instance?.LoadShopFromList(list);
}
