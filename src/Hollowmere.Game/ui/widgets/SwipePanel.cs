using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>
/// A box the player can drag sideways: let go before half the screen and it springs back in a quarter
/// of a second; past half the screen it flies off that way and, half a second later, runs that side's
/// callback. Positions are canvas units, so the half-screen rule holds at any window size.
/// </summary>
public class SwipePanel : Component
{
    public Action? swipeRightCallback, swipeLeftCallback;
    public RectTransform? rt;
    public float origX;
    public float startHoldX;
    public float endHoldX;
    public bool holding;
    public float snapBackTime = 1f;
    public Vector2 curDir;
    public bool thresholdCrossed;
    public float flyAwayTime;

    static float ScreenWidth => Canvas.ReferenceWidth;
    static float PointerX => Input.Position.X / Canvas.ScaleFor(Screen.Width);

    protected override void Awake()
    {
        rt = GetComponent<RectTransform>();
        origX = rt?.AnchoredPosition.X ?? 0f;
    }

    public void SetCallBacks(Action? swipeLeft, Action? swipeRight)
    {
        swipeLeftCallback = swipeLeft;
        swipeRightCallback = swipeRight;
    }

    public void StartHold()
    {
        holding = true;
        snapBackTime = 0f;
        startHoldX = PointerX;
    }

    public void EndHold()
    {
        holding = false;
        snapBackTime = 0f;
        endHoldX = rt?.AnchoredPosition.X ?? origX;
    }

    protected override void Update()
    {
        if (rt == null) return;
        float dt = Time.DeltaTime;
        if (thresholdCrossed)
        {
            flyAwayTime += dt;
            rt.AnchoredPosition += curDir * dt * ScreenWidth * 25f;
            if (flyAwayTime > 0.5f)
            {
                var callback = curDir == -Vector2.UnitX ? swipeLeftCallback : swipeRightCallback;
                callback?.Invoke();
                thresholdCrossed = holding = false;
                ResetPanel();
            }
        }
        else if (holding)
        {
            float x = PointerX;
            rt.AnchoredPosition = new Vector2(x - startHoldX + origX, 0f);
            if (MathF.Abs(x - startHoldX) > ScreenWidth / 2f)
            {
                flyAwayTime = 0f;
                thresholdCrossed = true;
                curDir = x < startHoldX ? -Vector2.UnitX : Vector2.UnitX;
            }
        }
        else if (snapBackTime < 1f)
        {
            snapBackTime += dt * 4f;
            float x = endHoldX + (origX - endHoldX) * Math.Clamp(snapBackTime, 0f, 1f);
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
        }
    }

    public void ResetPanel()
    {
        if (rt != null) rt.AnchoredPosition = new Vector2(origX, rt.AnchoredPosition.Y);
        // Back in place: no spring from where the box flew off.
        snapBackTime = 1f;
        UIHandler.instance?.CloseStoryDialogue();
        swipeLeftCallback = swipeRightCallback = null;
    }
}
