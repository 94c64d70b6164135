using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The anvil: strikes straighten the cast until it is within 8 % of straight, the sword rests a second,
// then the camera carries it on to the etching place.
public partial class GameStageHandler
{
    public const string HammerTutorialText = "Hold & Drag over hot parts to straighten and cool the sword!";
    public const string HammerBrokenText = "Failed! Hammer Broken!";
    /// <summary>How long the straight sword rests on the anvil before moving on.</summary>
    public const float AfterHammerRest = 1f;
    /// <summary>After a broken hammer, the round starts again this long after the failure.</summary>
    public const float FailedRoundRestart = 2.5f;

    /// <summary>The anvil's place when the line started; the hammer-upgrade view puts it back there.</summary>
    public Vector3 originalAnvilPos;

    // The etching station prepares itself on arrival (its tool, its paper, the pattern to etch).
    partial void PrepareEtchingStation();

    private partial void InitializeHammering()
    {
        if (anvil != null) originalAnvilPos = anvil.Transform.Position;
    }

    private partial void ResetHammeringForRound()
    {
        hammer?.TurnOff();
        var item = hammerItem;
        if (item != null)
        {
            item.SetSwordAndHilt(currentBlade, currentHilt);
            item.GetComponent<HammerItem>()?.Initialize();
            SetBladeFinish(item, 0f, 0f);
            curBladeLengthDiff = 0.2f * item.GetBladeLengthDifference(currentBlade);
            item.GameObject.SetActive(false);
        }
        anvil?.SetActive(false);
        hammerItemSparkles?.GameObject.SetActive(false);
    }

    /// <summary>Sets smoothness and metallic on every blade of <paramref name="sword"/> (0 and 0 is unpolished).</summary>
    public static void SetBladeFinish(Sword sword, float smoothness, float metallic)
    {
        foreach (var blade in sword.blades)
        {
            var m = blade.GetComponent<MeshRenderer>()?.Material;
            if (m == null) continue;
            m.SetFloat(ShaderProperties.Smoothness, smoothness);
            m.SetFloat(ShaderProperties.Metallic, metallic);
        }
    }

    private partial void HammerPhase()
    {
        var ui = UIHandler.instance;
        if (!upgradedThisPhase)
        {
            if (!UIHandler.UpgradeMenuOpen && ui != null)
            {
                ui.ToggleUpgradeMode(true, true);
                ui.UpdateUpgradeButtons(Upgrade.Station.Hammer);
            }
            return;
        }

        float dt = Time.DeltaTime;
        if (hammerBroken)
        {
            if (afterHammerPauseTime == 0f) ui?.UpdateRoundEndText(HammerBrokenText);
            afterHammerPauseTime += dt;
        }

        if (buildSuccess)
        {
            if (!showOffTransitionTriggered && afterHammerPauseTime >= AfterHammerRest)
            {
                CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Etch, 1f, HammerToEtchTransitionEnd);
                anvil?.SetActive(false);
                hammer?.TurnOff();
                // The anvil's hint is done with; the next station gives its own.
                if (Master.Tutorial) ui?.UpdateRoundEndText("");
                currentPhase = Phase.HammerToEtch;
                showOffTransitionTriggered = true;
            }
            afterHammerPauseTime += dt;
        }
        else if (!hammerBroken && Master.Tutorial && ui != null)
        {
            ui.UpdateRoundEndText(HammerTutorialText);
            ui.PulseRoundEndText(true);
        }

        if (afterHammerPauseTime >= FailedRoundRestart) StartForge();
    }

    private partial void HammerToEtch()
    {
        if (hammerItem == null || hammerItemEndPos == null || etchItemPos == null) return;
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        var item = hammerItem.Transform;
        Vector3 from = hammerItemEndPos.Position - item.Forward * curBladeLengthDiff;
        item.Position = Vector3.Lerp(from, etchItemPos.Position, t);
        item.Rotation = Quaternion.Lerp(hammerItemEndPos.Rotation, etchItemPos.Rotation, t);
        if (sun != null) sun.Intensity = 1f + t * (dimForEtch - 1f);
    }

    /// <summary>The camera has reached the etching place: the sword lies there, the light is dimmed.</summary>
    public void HammerToEtchTransitionEnd()
    {
        if (!Master.Tutorial) UIHandler.instance?.ShowUpgradeButtons(Upgrade.Station.Etch);
        PrepareEtchingStation();
        currentPhase = Phase.Etching;
        if (hammerItem != null && etchItemPos != null)
            hammerItem.Transform.SetPositionAndRotation(etchItemPos.Position, etchItemPos.Rotation);
        if (sun != null) sun.Intensity = dimForEtch;
        ReportHammerStageChange("Form", "Etch");
    }

    /// <summary>Puts the anvil back where it stood when the line started.</summary>
    public void ResetAnvilPosition()
    {
        if (anvil != null) anvil.Transform.Position = originalAnvilPos;
    }

    /// <summary>The analytics of one station handing over to the next: social stage events and progression events.</summary>
    static void ReportHammerStageChange(string completed, string started)
    {
        string level = "L" + (Master.instance?.level ?? 1);
        SocialEventsHandler.LogEvent("Stage Complete", 1f, new Dictionary<string, object> { ["Name"] = completed });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(false, level, completed));
        SocialEventsHandler.LogEvent("Stage Started", 1f, new Dictionary<string, object> { ["Name"] = started });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(true, level, started));
    }
}
