using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.Shop;

/// <summary>
/// What the shop asks of the interface: whether a panel covers the rack, the income line, the
/// vibration switch and the swords' price tags. The interface implements it; the shop is given it when
/// the game is put together.
/// </summary>
public interface IShopInterface
{
    /// <summary>The ledger, a popup, the away-earnings popup or the settings is open over the rack.</summary>
    bool CoversRack { get; }
    bool VibrationsOff { get; }
    void UpdateMoneyPerTimeText(double moneyPerSecond);
    /// <summary>A hidden price tag under <paramref name="root"/>, and the text that shows the price.</summary>
    (RectTransform Tag, Label Price) NewPriceTag(Transform root);
}
