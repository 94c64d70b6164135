using System.Numerics;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Game;

// The forging line's side of the straw mat: the hint while cutting and the sword's glide to the
// show-off stand once the mat has wound down.
public partial class GameStageHandler
{
    public const string CutTutorialText = "Hold & Drag to cut!";
    public const string DidCutKey = "DidCut";

    public bool showCutTutorial;

    private partial void CutPhase()
    {
        var ui = UIHandler.instance;
        if ((Master.Tutorial || showCutTutorial) && ui != null)
        {
            ui.UpdateRoundEndText(CutTutorialText);
            ui.PulseRoundEndText(true);
        }
    }

    private partial void CutToShowOff()
    {
        if (hammerItem == null || hammerItemShowOffPos == null || strawMat?.swordStartPos is not { } start) return;
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        hammerItem.Transform.Position = Vector3.Lerp(start.Position, hammerItemShowOffPos.Position, t);
        hammerItem.Transform.Rotation = Quaternion.Slerp(start.Rotation, hammerItemShowOffPos.Rotation, t);
    }

    /// <summary>The camera has reached the show-off stand after cutting: the finished sword is shown off.</summary>
    public void CutToShowOffTransition()
    {
        UIHandler.instance?.HideUpgradeButtons();
        ArriveAtShowOff();
        string level = "L" + (Master.instance?.level ?? 1);
        SocialEventsHandler.LogEvent("Stage Complete", 1f, new Dictionary<string, object> { ["Name"] = "Cut" });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(false, level, "Cut"));
        Services.Prefs.SetInt(DidCutKey, 1);
    }
}
