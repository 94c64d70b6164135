using System.Numerics;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Game;

// The straw mat: the hint while cutting and the sword's glide to the show-off stand once the mat has
// wound down. The cuts themselves are the mat's, on every physics step.
public sealed partial class CuttingStation : Station
{
    public const string CutTutorialText = "Hold & Drag to cut!";
    public const string DidCutKey = "DidCut";

    public bool showCutTutorial;
    public StrawMat? strawMat;

    public CuttingStation(GameStageHandler line) : base(line) { }

    static readonly GameStageHandler.Phase[] phases = { GameStageHandler.Phase.Cut, GameStageHandler.Phase.CutToShowOff };
    public override IReadOnlyList<GameStageHandler.Phase> Phases => phases;

    public override void RunPhase(GameStageHandler.Phase phase)
    {
        if (phase == GameStageHandler.Phase.Cut) CutPhase();
        else CutToShowOff();
    }

    void CutPhase()
    {
        var ui = UIHandler.instance;
        if ((Master.Tutorial || showCutTutorial) && ui != null)
        {
            ui.UpdateRoundEndText(CutTutorialText);
            ui.PulseRoundEndText(true);
        }
    }

    void CutToShowOff()
    {
        var hammerItem = Line.hammerItem;
        var showOffPos = Line.ShowOff.hammerItemShowOffPos;
        if (hammerItem == null || showOffPos == null || strawMat?.swordStartPos is not { } start) return;
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        hammerItem.Transform.Position = Vector3.Lerp(start.Position, showOffPos.Position, t);
        hammerItem.Transform.Rotation = Quaternion.Slerp(start.Rotation, showOffPos.Rotation, t);
    }

    /// <summary>The camera has reached the show-off stand after cutting: the finished sword is shown off.</summary>
    public void CutToShowOffTransition()
    {
        UIHandler.instance?.HideUpgradeButtons();
        Line.ShowOff.ArriveAtShowOff();
        string level = "L" + (Master.instance?.level ?? 1);
        SocialEventsHandler.LogEvent("Stage Complete", 1f, new Dictionary<string, object> { ["Name"] = "Cut" });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(false, level, "Cut"));
        Services.Prefs.SetInt(DidCutKey, 1);
    }
}
