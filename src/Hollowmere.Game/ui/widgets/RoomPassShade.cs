using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Forge.Viewpoints;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>
/// The camera's way between the forge and the shop runs through the wall between them: the picture dips to
/// dark over that stretch of the move, as a door passed, and is clear again before the view settles.
/// </summary>
public sealed class RoomPassShade : Component
{
    public Image? shade;

    /// <summary>How dark the picture is at a point of the move, 0 … 1 along it.</summary>
    public static float DarknessAt(float t)
    {
        static float Ease(float x) => x * x * (3f - 2f * x);
        // The shop is seen through its open front: the picture clears only as the view comes round to it.
        if (t <= 0.2f || t >= 0.98f) return 0f;
        if (t < 0.36f) return Ease((t - 0.2f) / 0.16f);
        if (t <= 0.8f) return 1f;
        return Ease(1f - (t - 0.8f) / 0.18f);
    }

    protected override void LateUpdate()
    {
        if (shade == null) return;
        float dark = CamTransitionController.transitioning && CamTransitionController.betweenRooms
            ? DarknessAt(CamTransitionController.transitionProgress) : 0f;
        bool show = dark > 0f;
        if (shade.GameObject.ActiveSelf != show) shade.GameObject.SetActive(show);
        if (show) shade.Color = shade.Color with { W = dark };
    }
}
