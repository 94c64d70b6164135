using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>Something the canvas draws inside its element's rectangle. Adds a <see cref="UI.RectTransform"/> when missing.</summary>
public abstract class Graphic : Component
{
    RectTransform? rectTransform;

    public Vector4 Color { get; set; } = UIColor.White;

    /// <summary>Whether touches stop here (and at the control this belongs to) instead of reaching the scene.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Multiplies the colour; buttons use it for their pressed and disabled looks.</summary>
    internal Vector4 Tint { get; set; } = Vector4.One;

    public RectTransform RectTransform =>
        rectTransform is { IsDestroyed: false } ? rectTransform
            : rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;

    internal abstract void Emit(DrawListBuilder builder, in UINode node);

    internal Vector4 Final(Vector4 color, float alpha)
    {
        var c = color * Tint;
        c.W *= alpha;
        return c;
    }
}

/// <summary>A coloured rectangle, shape or icon, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Image() { RaycastTarget = true; }

    /// <summary>None draws a plain (or rounded, with <see cref="CornerRadius"/>) rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Rounds the corners (canvas units); overrides a rounded sprite's own radius when above 0.</summary>
    public float CornerRadius { get; set; }
    /// <summary>None draws it whole; the others draw <see cref="FillAmount"/> of it.</summary>
    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    /// <summary>Keeps an icon's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rectangle actually covered, in canvas units (after keeping proportions).</summary>
    public UIRect DrawnRect(UIRect rect)
    {
        if (!PreserveAspect || Sprite == null || rect.Height <= 0 || rect.Width <= 0) return rect;
        float aspect = Sprite.Aspect;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new UIRect(rect.Center.X - w / 2f, rect.Center.Y - h / 2f, w, h);
    }

    internal override void Emit(DrawListBuilder builder, in UINode node)
    {
        if (FillMethod != FillMethod.None && fillAmount <= 0f) return;
        float radius = CornerRadius > 0 ? CornerRadius : Sprite?.Shape == SpriteShape.RoundedRect ? Sprite.CornerRadius : 0f;
        var fill = FillMethod == FillMethod.None ? ImageFill.Full : new ImageFill(FillMethod, FillOrigin, fillAmount, FillClockwise);
        builder.Quad(node, DrawnRect(node.Rect), Final(Color, node.Alpha), Sprite, radius, fill, inline: false);
    }
}
