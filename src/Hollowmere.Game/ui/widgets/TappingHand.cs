/*
 * Update runs one of two looping animations, chosen by animationType, as a small state machine
 * held in animationStage. Tap alternates Shrinking and Growing on the spot. HoldAndDrag goes
 * Shrinking (the press), Moving (the drag) and Growing (the release), then jumps back to
 * originalPos. Both animate the local scale between minSize and maxSize, and swap picture and tint
 * through ShowUp and ShowDown. Start must have run before ResetHandToStart has any effect.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>
/// The hint hand on the canvas: it taps in place, or presses, drags straight up and lets go. Which one
/// runs is set by whoever shows it.
/// </summary>
public class TappingHand : Component, Hollowmere.Engine.Rendering.IKeepsFullRate
{
    public enum HandAnimationType { Tap = 0, HoldAndDrag = 1, None = 2 }

    public enum HandAnimationStage { Moving = 0, Growing = 1, Shrinking = 2 }

    public HandAnimationType animationType = HandAnimationType.None;
    public Image? handImg;
    public RectTransform? rt;
    public float minSize = 0.85f, maxSize = 1.15f;
    public float animSpeed = 0.75f;
    public float distTravelled;
    public float maxDistMult = 0.25f;
    /// <summary>
    /// Holds only until the first press of a drag, which replaces it with maxDistMult times the
    /// canvas width.
    /// </summary>
    public float maxDist = 1f;
    public Vector2 originalPos;
    public Vector2 moveDir = new(0f, 1f);
    public float moveSpeed = 0.35f;
    public Sprite? up, down;
    /// <summary>The pressed hand is the same picture, a little darker.</summary>
    public Vector4 upColor = UIColor.White, downColor = new(0.82f, 0.78f, 0.74f, 1f);
    public HandAnimationStage animationStage = HandAnimationStage.Moving;

    bool started;

    // The hand's coordinates are canvas units, so "the screen width" is the canvas's width.
    static float ScreenWidth => Canvas.ReferenceWidth;

    protected override void Start()
    {
        handImg = GetComponent<Image>();
        rt = GetComponent<RectTransform>();
        ShowUp();
        SetScale(maxSize);
        originalPos = rt?.AnchoredPosition ?? Vector2.Zero;
        started = true;
    }

    public bool HasStarted => started;

    /// <summary>A hand showing the player where to press moves smoothly, however calm the rest is.</summary>
    public bool KeepsFullRate => IsActiveAndEnabled && animationType != HandAnimationType.None;

    protected override void Update()
    {
        switch (animationType)
        {
            case HandAnimationType.Tap: Tap(); break;
            case HandAnimationType.HoldAndDrag: HoldAndDrag(); break;
        }
    }

    public void Resize(float size)
    {
        // Changes the rectangle, not the local scale, so a resize doesn't disturb a running
        // animation.
        if (rt != null) rt.SizeDelta = new Vector2(size, size);
    }

    public void ResetHandToStart()
    {
        // Before Start, originalPos hasn't been read from the rectangle, so going back to it would
        // misplace the hand.
        if (!started || rt == null) return;
        ShowUp();
        SetScale(maxSize);
        rt.AnchoredPosition = originalPos;
        // Full size plus Shrinking makes either animation begin with a press.
        animationStage = HandAnimationStage.Shrinking;
    }

    float Scale => Transform.LocalScale.X;

    void Tap()
    {
        float dt = Time.DeltaTime;
        if (animationStage == HandAnimationStage.Shrinking)
        {
            // At the default speed the way from 1.15 to 0.85 takes 0.3 / 0.75 = 0.4 seconds. The
            // second test catches the overshoot in the same frame and pins the scale to the limit.
            if (Scale > minSize) SetScale(Scale - animSpeed * dt);
            if (Scale <= minSize)
            {
                SetScale(minSize);
                ShowDown();
                animationStage = HandAnimationStage.Growing;
            }
            return;
        }
        // Moving lands here as well, so a tap that begins in the default stage grows first, or
        // turns straight to Shrinking if already at full size.
        if (Scale < maxSize) SetScale(Scale + animSpeed * dt);
        if (Scale >= maxSize)
        {
            SetScale(maxSize);
            ShowUp();
            animationStage = HandAnimationStage.Shrinking;
        }
    }

    void HoldAndDrag()
    {
        if (rt == null) return;
        float dt = Time.DeltaTime;
        switch (animationStage)
        {
            case HandAnimationStage.Moving:
                // The distance is tested before the step, so the drag can end up to one frame's
                // step beyond maxDist. With the defaults the hand covers 0.75 * 0.35 = 0.2625
                // canvas widths a second, so a quarter width takes just under a second. A zero
                // moveDir would never leave this stage.
                if (Vector2.Distance(originalPos, rt.AnchoredPosition) < maxDist)
                {
                    Vector2 step = moveDir * dt * animSpeed * ScreenWidth * moveSpeed;
                    rt.AnchoredPosition += step;
                    distTravelled += step.Length();
                }
                else
                {
                    ShowUp();
                    animationStage = HandAnimationStage.Growing;
                }
                break;
            case HandAnimationStage.Growing:
                if (Scale < maxSize) SetScale(Scale + animSpeed * dt);
                if (Scale >= maxSize)
                {
                    SetScale(maxSize);
                    // The jump back waits until the hand has grown to full size, so the release is
                    // seen where the drag ended.
                    rt.AnchoredPosition = originalPos;
                    animationStage = HandAnimationStage.Shrinking;
                }
                break;
            case HandAnimationStage.Shrinking:
                if (Scale > minSize) SetScale(Scale - animSpeed * dt);
                if (Scale <= minSize)
                {
                    SetScale(minSize);
                    ShowDown();
                    distTravelled = 0f;
                    maxDist = maxDistMult * ScreenWidth;
                    // The start is read anew at each press, so a hand moved during Shrinking drags
                    // from its new place, and later returns there.
                    originalPos = rt.AnchoredPosition;
                    animationStage = HandAnimationStage.Moving;
                }
                break;
        }
    }

    void ShowUp()
    {
        if (handImg == null) return;
        // Without a sprite of its own the current picture stays, and only the tint changes.
        handImg.Sprite = up ?? handImg.Sprite;
        handImg.Color = upColor;
    }

    void ShowDown()
    {
        if (handImg == null) return;
        handImg.Sprite = down ?? handImg.Sprite;
        handImg.Color = downColor;
    }

    void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, s);
}
