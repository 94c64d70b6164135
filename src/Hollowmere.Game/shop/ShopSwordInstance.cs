using Hollowmere.Game.Forge.Viewpoints;
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge.Swords;

namespace Hollowmere.Game.Shop;

/// <summary>A sword standing on the rack, with its price label; a quick tap opens its panel.</summary>
public class ShopSwordInstance : Sword
{
    /// <summary>How long a press may last and still count as a tap rather than a drag of the rack.</summary>
    public const float TapTime = 0.15f;

    public int index = -1;
    /// <summary>Where the price label hangs, under the sword.</summary>
    public Transform? canvas;
    public Label? priceText;
    /// <summary>The label's backing on the shop's label canvas; it is what moves with the sword.</summary>
    public RectTransform? priceTag;
    /// <summary>The label's text, kept whether or not a label is drawn.</summary>
    public string PriceCaption { get; private set; } = "";

    /// <summary>Raised when a tap on a rack sword asks for its item panel.</summary>
    public static event Action<ForgedItem>? InfoRequested;
    /// <summary>Set while a rack sword's panel is open, so the rack and other swords leave the touch alone.</summary>
    public static bool PanelOpen;

    public static void ResetStatics()
    {
        InfoRequested = null;
        PanelOpen = false;
    }

    // A rack sword needs none of the line sword's start-up.
    protected override void StartUp()
    {
        LightForRack();
        UpdatePriceText();
    }

    /// <summary>How much of its own colour a rack sword gives back as if a lamp over the rack lit it.</summary>
    public const float RackFill = 0.42f;

    // On the back wall the forge's key light barely reaches the rack, and a mirror-like metal shows only
    // the dark room: the rack swords are less of a mirror and lit by the rack's lamp, so steel reads as
    // steel and bronze as bronze, with the etched pattern over them.
    void LightForRack()
    {
        foreach (var shape in new[] { GetActiveBlade(), GetActiveHilt() })
        {
            var m = shape?.GetComponent<MeshRenderer>()?.Material;
            if (m == null) continue;
            var tint = m.IsSet(ShaderProperties.MainTextureTint) ? m.GetColor(ShaderProperties.MainTextureTint) : Color.White;
            var own = m.Color;
            m.SetFloat(ShaderProperties.Metallic, 0.45f);
            m.SetFloat(ShaderProperties.Smoothness, 0.7f);
            m.SetColor(ShaderProperties.EmissionColor, new Color(own.R * tint.R, own.G * tint.G, own.B * tint.B));
            m.SetFloat(ShaderProperties.Emission, RackFill);
        }
    }

    ForgedItem? Item
    {
        get
        {
            var shop = Shop.instance;
            if (shop == null || index < 0 || index >= shop.forgedItems.Count) return null;
            return shop.forgedItems[index];
        }
    }

    public void UpdatePriceText()
    {
        var item = Item;
        if (item == null) return;
        PriceCaption = "<sprite=1>" + DoubleExtensions.MakeString(item.GetValue() * Master.swordValue, false);
        if (priceText != null) priceText.Text = PriceCaption;
    }

    /// <summary>A press landed on the sword: after <see cref="TapTime"/> it opens the panel unless the touch is still down.</summary>
    public void Pressed()
    {
        if (Shop.PanelsBlockRack) return;
        Invoke(DisplayInfoUI, TapTime);
    }

    public void DisplayInfoUI()
    {
        if (Input.Held) return;
        var item = Item;
        if (item == null) return;
        InfoRequested?.Invoke(item);
    }

    /// <summary>The sword is going away: its label goes at once.</summary>
    public void Leave()
    {
        CancelInvoke();
        Tag?.GameObject.Destroy();
        priceText = null;
        priceTag = null;
        index = -1;
    }

    RectTransform? Tag => priceTag ?? priceText?.RectTransform;

    protected override void OnDestroy()
    {
        if (Tag is { IsAlive: true } tag) tag.GameObject.Destroy();
    }

    static bool InShopView => CamTransitionController.instance is not { } view
        || view.currentPosition is CamTransitionController.CamPosition.Shop or CamTransitionController.CamPosition.ShopU;

    // The label lives on the shop's label canvas and follows the sword's place on screen.
    protected override void LateUpdate()
    {
        var rt = Tag;
        if (rt == null) return;
        var cam = Camera.Main;
        // The tags belong to the shop's view: from another station the rack stands behind walls and props,
        // and a tag whose anchor was merely in front of the camera was drawn over them.
        bool show = cam != null && canvas != null && GameObject.ActiveInHierarchy && InShopView;
        Vector3 screen = show ? cam!.WorldToScreenPoint(canvas!.Position) : default;
        show &= screen.Z > 0;
        float scale = Canvas.ScaleFor(Screen.Width);
        // The customer at the counter stands in front of the rack: a tag of a sword behind them is hidden by them.
        show &= !(Shop.instance?.CustomerOnScreen(cam!) is { } customer && customer.depth < screen.Z
            && customer.rect.Contains(new Vector2(screen.X, screen.Y) / scale));
        if (rt.GameObject.ActiveSelf != show) rt.GameObject.SetActive(show);
        if (!show) return;
        rt.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
    }
}
