using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

// The tutorial spotlight (everything greyed out but one control), the pointing hand and the idle hands.
public partial class UIHandler
{
    public void Grayify(GameObject notGrayObject, bool showHand) => Grayify(notGrayObject, null, null, showHand);

    public void Grayify(GameObject notGrayObject, Action? buttonCallBack, bool showHand) =>
        Grayify(notGrayObject, buttonCallBack, null, showHand);

    /// <summary>
    /// Greys out the screen and lifts a copy of <paramref name="notGrayObject"/> above the grey. The copy
    /// has the control's scene actions, then <paramref name="additionalButtonEffects"/> and <paramref name="buttonCallBack"/>.
    /// </summary>
    public void Grayify(GameObject notGrayObject, Action? buttonCallBack, Action? additionalButtonEffects, bool showHand)
    {
        DeGrayify();
        GrayedOut = true;
        grayOverAll?.GameObject.SetActive(true);

        var parent = grayOverAll?.Transform ?? notGrayObject.Transform.Parent;
        var copy = UiClone.Copy(notGrayObject, parent);
        var source = notGrayObject.GetComponent<RectTransform>();
        var rt = copy.GetComponent<RectTransform>();
        if (source != null && rt != null)
        {
            // The canvas works in canvas units at any screen size, so the copy keeps the source's size as it is.
            var size = source.Rect.Size;
            rt.SetAnchors(Vector2.Zero, Vector2.Zero);
            rt.SizeDelta = size;
            rt.Position = source.Position;
        }
        copy.SetActive(true);

        var button = copy.GetComponent<Button>();
        if (button != null)
        {
            if (additionalButtonEffects != null) button.OnClick.AddListener(additionalButtonEffects);
            if (buttonCallBack != null) button.OnClick.AddListener(buttonCallBack);
        }
        grayificationClones.Add(copy);

        if (showHand)
        {
            ShowHand(copy, new Vector2(0f, -50f), 1f);
            button?.OnClick.AddListener(DeleteAllHands);
        }
    }

    /// <summary>The control lifted above the grey, while the screen is greyed out.</summary>
    public GameObject? SpotlightControl => grayificationClones.Count > 0 ? grayificationClones[^1] : null;

    public void DeGrayify()
    {
        GrayedOut = false;
        foreach (var clone in grayificationClones) clone.Destroy();
        grayificationClones.Clear();
        grayOverAll?.GameObject.SetActive(false);
    }

    /// <summary>A pointing hand on <paramref name="target"/>; any hand shown before goes away.</summary>
    public void ShowHand(GameObject target, Vector2 offset, float scale)
    {
        DeleteAllHands();
        if (handTemplate == null) return;
        var hand = handTemplate.Instantiate(target.Transform);
        var rt = hand.GetComponent<RectTransform>() ?? hand.AddComponent<RectTransform>();
        var targetRect = target.GetComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        if (targetRect != null)
        {
            rt.SizeDelta = targetRect.Rect.Size;
            rt.Position = targetRect.Position;
        }
        rt.AnchoredPosition += offset;
        hand.Transform.LocalScale = new Vector3(scale);
        hand.SetActive(true);
        handInstances.Add(hand);
        KeepOneHintHand();
    }

    public void DeleteAllHands()
    {
        foreach (var hand in handInstances) hand.Destroy();
        handInstances.Clear();
    }

    // ---- idle hands ------------------------------------------------------------------------------

    public bool TappingHandShown => tappingHand != null ? tappingHand.GameObject.ActiveSelf : tappingHandShown;
    public bool BottomTappingHandShown => bottomTappingHand != null ? bottomTappingHand.GameObject.ActiveSelf : bottomTappingHandShown;

    // Without a canvas the hands' state is kept here.
    bool tappingHandShown, bottomTappingHandShown;

    public void ShowTappingHand(TappingHand.HandAnimationType type)
    {
        if (handInstances.Count > 0) return;
        tappingHandShown = true;
        // Each showing starts from the hand's own place; one pointed somewhere keeps it only while shown.
        if (tappingHand?.GetComponent<RectTransform>() is { } rt)
        {
            tappingHandHome ??= rt.AnchoredPosition;
            if (tappingHand.HasStarted) tappingHand.originalPos = tappingHandHome.Value;
            else rt.AnchoredPosition = tappingHandHome.Value;
        }
        Show(tappingHand, type);
        KeepOneHintHand();
    }

    Vector2? tappingHandHome;
    /// <summary>The screen point the idle hand was last pointed at (kept without a canvas too).</summary>
    public Vector2? tappingHandPointsAt;

    /// <summary>Moves the shown idle hand so that its fingertip is on <paramref name="screen"/> (pixels, from the bottom left).</summary>
    public void PointTappingHandAt(Vector3 screen)
    {
        tappingHandPointsAt = new Vector2(screen.X, screen.Y);
        if (tappingHand?.GetComponent<RectTransform>() is not { } rt) return;
        float scale = Canvas.ScaleFor(Screen.Width);
        var canvasPoint = new Vector2(screen.X, screen.Y) / scale;
        var centre = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceWidth * Screen.Height / Math.Max(1f, Screen.Width)) / 2f;
        // The fingertip is near the top of the hand's picture.
        var place = canvasPoint - centre - new Vector2(0f, rt.SizeDelta.Y * FingertipBelowTop);
        tappingHand.originalPos = place;
        rt.AnchoredPosition = place;
    }

    const float FingertipBelowTop = 0.42f;

    public void ShowBottomTappingHand(TappingHand.HandAnimationType type)
    {
        if (handInstances.Count > 0 || TappingHandShown) return;
        bottomTappingHandShown = true;
        LayBottomHandOverThePanel(FinishedItemShown);
        Show(bottomTappingHand, type);
        KeepOneHintHand();
    }

    /// <summary>
    /// The sword's panel at the show-off is drawn over the in-game interface: pointing at its buttons, the
    /// bottom hand is drawn after it, on the canvas itself; elsewhere it goes back among the interface.
    /// </summary>
    void LayBottomHandOverThePanel(bool over)
    {
        var hand = bottomTappingHand?.Transform;
        var interfaceRoot = mainUI?.Transform;
        var canvas = interfaceRoot?.Parent;
        if (hand == null || interfaceRoot == null || canvas == null) return;
        if (over)
        {
            hand.SetParent(canvas, keepWorldPose: false);
            hand.SetAsLastSibling();
        }
        else hand.SetParent(interfaceRoot, keepWorldPose: false);
    }

    public void HideTappingHand()
    {
        tappingHandShown = false;
        Hide(tappingHand);
    }

    public void HideBottomTappingHand()
    {
        bottomTappingHandShown = false;
        Hide(bottomTappingHand);
    }

    /// <summary>The first gift's hand is wanted until the gift is opened or taken; it shows only in the shop.</summary>
    bool freeGiftHandWanted;

    public bool FreeGiftHandShown => freeGiftHand != null ? freeGiftHand.GameObject.ActiveSelf : freeGiftHandWanted && GiftHandPlace;

    // The gift is the shop's business: at the stations a hand on it would pull the player off the work.
    bool GiftHandPlace => !homeScreenShown && Hollowmere.Game.Forge.GameStageHandler.instance?.currentPhase == Hollowmere.Game.Forge.GameStageHandler.Phase.Shop;

    /// <summary>
    /// One hint hand at a time: the spotlight's hand before the idle hand over the work, that before the one
    /// at the bottom buttons, and the gift's hand only when none of them shows.
    /// </summary>
    void KeepOneHintHand()
    {
        if (handInstances.Count > 0)
        {
            if (TappingHandShown) HideTappingHand();
            if (BottomTappingHandShown) HideBottomTappingHand();
        }
        else if (TappingHandShown && BottomTappingHandShown) HideBottomTappingHand();
        if (freeGiftHand == null) return;
        bool gift = freeGiftHandWanted && GiftHandPlace && !GrayedOut && handInstances.Count == 0 && !TappingHandShown && !BottomTappingHandShown;
        if (gift == freeGiftHand.GameObject.ActiveSelf) return;
        if (gift) Show(freeGiftHand, TappingHand.HandAnimationType.Tap);
        else Hide(freeGiftHand);
    }

    static void Show(TappingHand? hand, TappingHand.HandAnimationType type)
    {
        if (hand == null) return;
        hand.animationType = type;
        hand.GameObject.SetActive(true);
        hand.ResetHandToStart();
    }

    static void Hide(TappingHand? hand)
    {
        if (hand == null) return;
        hand.animationType = TappingHand.HandAnimationType.None;
        hand.GameObject.SetActive(false);
    }
}
