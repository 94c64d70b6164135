using System.Numerics;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Forge.Cutting;

namespace Hollowmere.Game.UI;

public static partial class HudBuilder
{
    /// <summary>The skip button over the cutting station, offered a few seconds into cutting.</summary>
    public static void BuildSkipCutButton(StrawMat? mat, Canvas canvas)
    {
        if (mat == null) return;
        var (button, _) = CaptionButton("SkipCutButton", canvas.Transform, WoodLight, "SKIP", 60, mat.SkipCut);
        button.GetComponent<RectTransform>()?.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(360, 140), new Vector2(0.5f, 0));
        button.SetActive(false);
        mat.skipButton = button;
    }
}
