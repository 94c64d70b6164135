using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game;

/// <summary>
/// The miner's progress: how many nuggets the crucible holds against what it takes ("2/4"), shown over the
/// crucible's mouth while mining runs and on the way to heating, with a pop for every new nugget. The round's
/// progress bar keeps its own values; this is the count a player watches.
/// </summary>
public class NuggetCount : Component
{
    /// <summary>How long the pop of a new nugget lasts, and how much larger the count is at its start.</summary>
    public const float PopSeconds = 0.45f, PopScale = 0.6f;
    public const float FontSize = 64f;

    /// <summary>The world point the count sits on: the middle of the crucible's mouth.</summary>
    public Vector3 mouth;
    public Label? label;

    int shownCount = -1;
    float popLeft;

    /// <summary>The count as shown, "in the crucible/needed".</summary>
    public static string Caption(int held, int needed) => $"{Math.Min(held, needed)}/{needed}";

    /// <summary>Whether the count is up on the screen now.</summary>
    public bool Shown => label is { GameObject.ActiveSelf: true };

    /// <summary>The count's size now (1 at rest, larger while it pops).</summary>
    public float Scale => label?.Transform.LocalScale.X ?? 1f;

    protected override void Update()
    {
        label ??= BuildLabel();
        var line = GameStageHandler.instance;
        if (label == null || line == null) return;

        // From the camera's arrival at the rocks until it has carried the full count on to the crucible,
        // wherever the mouth is on the screen.
        bool moving = CamTransitionController.transitioning;
        bool show = (line.currentPhase == GameStageHandler.Phase.Mining && !moving)
            || (line.currentPhase == GameStageHandler.Phase.Heating && moving && line.Mining.oreNuggets.Count > 0);
        var cam = Camera.Main;
        if (show && cam != null && cam.WorldToViewportPoint(mouth) is var v && v.Z > 0f && v.X is > 0.1f and < 0.9f && v.Y is > 0.05f and < 0.95f)
        {
            if (!label.GameObject.ActiveSelf) { label.GameObject.SetActive(true); shownCount = line.Mining.oreNuggets.Count; }
            label.RectTransform.ScreenPosition = new Vector2(v.X * Screen.Width, v.Y * Screen.Height);
        }
        else
        {
            if (label.GameObject.ActiveSelf) label.GameObject.SetActive(false);
            shownCount = -1;
            return;
        }

        int count = line.Mining.oreNuggets.Count;
        if (count > shownCount) popLeft = PopSeconds;
        shownCount = count;
        label.Text = Caption(count, line.Mining.oreRequiredToProgress);

        popLeft = MathF.Max(0f, popLeft - Time.DeltaTime);
        float k = popLeft / PopSeconds;
        float scale = 1f + PopScale * k * k;
        label.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The count's text on the game's interface, once the interface exists.</summary>
    static Label? BuildLabel()
    {
        var main = UIHandler.instance?.mainUI;
        if (main == null) return null;
        var label = HudBuilder.Text("NuggetCount", main.Transform, "", FontSize, HudBuilder.Gold);
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(260, 90), new Vector2(0.5f, 0.5f));
        label.OutlineWidth = 7;
        label.ShadowOffset = new Vector2(0, -5);
        label.AutoSize = true;
        label.GameObject.SetActive(false);
        return label;
    }
}
