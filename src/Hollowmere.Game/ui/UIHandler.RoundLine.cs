using System.Numerics;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Viewpoints;

namespace Hollowmere.Game.UI;

// Where the round's line and the station's progress caption stand: under the progress bar, unless the
// station's work reaches up into them there (the sword upright at the wheel); then low, above the
// bottom controls. Chosen once the camera has come to rest at a station, so the line does not wander
// while the player works.
public partial class UIHandler
{
    /// <summary>The station's progress caption, once it is built.</summary>
    public Label? stationProgressLabel;
    /// <summary>Whether the round's line stands low, under the station's work.</summary>
    public bool RoundLineLow { get; private set; }

    /// <summary>Where the top of the caption stands when the line is low (canvas units from the bottom).</summary>
    public const float RoundLineLowTop = 590f;

    GameStageHandler.Phase roundLinePlacedFor = GameStageHandler.Phase.None;
    Vector2? roundTextHome, captionHome;
    float roundLineDrop;

    public void RegisterStationProgressLabel(Label label)
    {
        stationProgressLabel = label;
        captionHome = label.RectTransform.AnchoredPosition;
        label.RectTransform.AnchoredPosition = captionHome.Value - new Vector2(0, roundLineDrop);
    }

    void PlaceRoundLine()
    {
        var line = GameStageHandler.instance;
        if (line == null || roundEndLabel == null || CamTransitionController.transitioning || line.currentPhase == roundLinePlacedFor) return;
        roundLinePlacedFor = line.currentPhase;
        roundTextHome ??= roundEndLabel.RectTransform.AnchoredPosition;
        MoveRoundLine(0f);
        float drop = 0f;
        if (WorkArea.OnScreen(line) is { } work)
        {
            var top = RoundLineBlock();
            float lowDrop = top.YMax - RoundLineLowTop;
            var low = new UIRect(top.X, top.Y - lowDrop, top.Width, top.Height);
            if (Meets(top, work) && !Meets(low, work)) drop = lowDrop;
        }
        MoveRoundLine(drop);
    }

    void MoveRoundLine(float drop)
    {
        roundLineDrop = drop;
        RoundLineLow = drop > 0f;
        if (roundEndLabel != null && roundTextHome is { } text) roundEndLabel.RectTransform.AnchoredPosition = text - new Vector2(0, drop);
        if (stationProgressLabel != null && captionHome is { } caption) stationProgressLabel.RectTransform.AnchoredPosition = caption - new Vector2(0, drop);
    }

    /// <summary>The rectangle the line and the caption stand in now.</summary>
    UIRect RoundLineBlock()
    {
        var block = roundEndLabel!.RectTransform.Rect;
        if (stationProgressLabel?.RectTransform.Rect is { } caption)
            block = UIRect.FromMinMax(Vector2.Min(block.Min, caption.Min), Vector2.Max(block.Max, caption.Max));
        return block;
    }
}
