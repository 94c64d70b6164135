/*
 * Answers the shop's questions from the interface's current state, through members reachable only
 * via IShopInterface.
 */
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Shop;

namespace Hollowmere.Game.UI;

// The interface as the shop sees it.
public partial class UIHandler : IShopInterface
{
    /// <summary>
    /// One open panel or popup is enough.
    /// </summary>
    bool IShopInterface.CoversRack => LedgerOpen || PopupOpen || awayEarningsPopupShown || settingsPanelShown;
    bool IShopInterface.VibrationsOff => VibrationsOff;
    (RectTransform Tag, Label Price) IShopInterface.NewPriceTag(Transform root) => HudBuilder.PriceTag(root);
}
