using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>
/// Every time its panel is shown, it fades in and settles from slightly small (or slides up from
/// <see cref="slideFrom"/>) over <see cref="duration"/>, so nothing pops onto the screen.
/// </summary>
public class PanelIntro : Component
{
    public float duration = 0.2f;
    public float startScale = 0.9f;
    /// <summary>A slide instead of the zoom: the offset the panel starts from, in canvas units.</summary>
    public Vector2 slideFrom;
    public float t = 1f;

    CanvasGroup? group;
    RectTransform? rt;
    Vector2 restPosition;
    bool hasRest;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        rt = GetComponent<RectTransform>();
    }

    /// <summary>Moves where the panel comes to rest, and the panel with it, whether it is settled or on its way.</summary>
    public void ShiftRest(Vector2 by)
    {
        rt ??= GetComponent<RectTransform>();
        if (rt == null) return;
        if (!hasRest) { restPosition = rt.AnchoredPosition; hasRest = true; }
        restPosition += by;
        rt.AnchoredPosition += by;
    }

    protected override void OnEnable()
    {
        if (rt != null && !hasRest) { restPosition = rt.AnchoredPosition; hasRest = true; }
        t = 0f;
        Apply();
    }

    protected override void OnDisable()
    {
        t = 1f;
        Apply();
    }

    protected override void Update()
    {
        if (t >= 1f) return;
        t = duration > 0 ? Math.Min(1f, t + Time.DeltaTime / duration) : 1f;
        Apply();
    }

    void Apply()
    {
        // Ease out: fast at first, settling gently.
        float e = 1f - (1f - t) * (1f - t);
        if (group != null) group.Alpha = e;
        if (slideFrom != Vector2.Zero)
        {
            if (rt != null && hasRest) rt.AnchoredPosition = restPosition + slideFrom * (1f - e);
        }
        else
        {
            float s = startScale + (1f - startScale) * e;
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
