using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI;

public static partial class HudBuilder
{
    /// <summary>The shop's part of the interface: the layer of the price tags, under everything else.</summary>
    public static void AddPriceTags(Shop.Shop shop, Canvas hud)
    {
        var tags = Element("Price Tags", hud.Transform).Stretch();
        tags.Transform.SetSiblingIndex(0);
        shop.priceTagRoot = tags.Transform;
    }

    /// <summary>One rack sword's price tag under <paramref name="root"/>, hidden, and its text.</summary>
    public static (RectTransform Tag, Label Price) PriceTag(Transform root)
    {
        var tag = Panel("Price Tag", root, Ink, 22);
        tag.Place(Vector2.Zero, Vector2.Zero, new Vector2(124, 50), new Vector2(0.5f, 0.5f));
        var label = Text("Price", tag.Transform, "", 30, Gold);
        label.RectTransform.Stretch(6, 2, 6, 2);
        label.AutoSize = true;
        tag.GameObject.SetActive(false);
        return (tag, label);
    }
}
