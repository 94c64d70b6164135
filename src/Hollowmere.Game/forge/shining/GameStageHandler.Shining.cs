using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The grinding wheel: the upright sword slides towards and away from the spinning wheel with the finger;
// the distance it travels under a held touch polishes the blade, and the camera moves on to the straw mat.
public partial class GameStageHandler
{
    public const string ShineTutorialText = "Hold & Drag up and down to shine the blade!";
    public const string DidShineKey = "DidShine";
    /// <summary>A held frame that moves the sword this far or further is a jump, not a stroke.</summary>
    public const float ShineJumpLimit = 20f;
    public const float FinishedSmoothness = 0.7f, FinishedMetallic = 0.5f;

    public float shineProgress;
    public float shineMax = 30f;
    public GameObject? grindWheel;
    public GameObject? shineLight;
    public Transform? shineLightPos;
    public ParticleSystem? shineSparkSystem;
    public float grindWheelSlideSpeed = 1.5f;
    public float shineSpeed = 1.3f;
    public float shineSwordZOffset = 0.7f;
    public Vector3 lastHit;
    public bool showShineTutorial;
    /// <summary>The sword's place at the wheel: it takes this x and y and slides along z.</summary>
    public Transform? shineItemPos;
    public StrawMat? strawMat;

    /// <summary>The camera has reached the wheel: the sparks are ready and the shine starts from nothing.</summary>
    public void EtchToShineTransitionEnd()
    {
        shineSparkSystem?.GameObject.SetActive(true);
        shineSparkSystem?.Stop();
        shineProgress = 0f;
        if (hammerItem != null)
        {
            if (shineItemPos != null) hammerItem.Transform.SetPositionAndRotation(shineItemPos.Position, shineItemPos.Rotation);
            lastHit = hammerItem.Transform.Position;
            var blade = hammerItem.GetActiveBlade();
            if (blade != null) shineSwordZOffset = hammerItem.Transform.Position.Z - blade.Transform.Position.Z;
        }
        currentPhase = Phase.Shining;
        if (sun != null) sun.Intensity = 1f;
        if (!Master.Tutorial) UIHandler.instance?.ShowUpgradeButtons(Upgrade.Station.Shine);
        shineSpeed = Master.instance?.GetShineSpeedMultiplier() ?? 1.3f;
        showShineTutorial = Services.Prefs.GetInt(DidShineKey, 0) != 1;
        ReportHammerStageChange("Etch", "Shine");
    }

    private partial void ShinePhase()
    {
        var ui = UIHandler.instance;
        if (!upgradedThisPhase)
        {
            if (!UIHandler.UpgradeMenuOpen && ui != null)
            {
                ui.ToggleUpgradeMode(true, true);
                ui.UpdateUpgradeButtons(Upgrade.Station.Shine);
            }
            return;
        }
        if (UIHandler.StationInputBlocked || hammerItem == null) return;

        var cam = Hollowmere.Engine.Rendering.Camera.Main;
        var item = hammerItem.Transform;
        float dt = Time.DeltaTime;
        if (cam != null && shineItemPos != null)
        {
            float z = ShineTargetZ(cam, Input.Position);
            Vector3 target = new(shineItemPos.Position.X, shineItemPos.Position.Y, z);
            item.Position = Vector3.Lerp(item.Position, target, MathF.Min(dt * 10f, 1f));
        }

        if (Input.Held)
        {
            float travel = Vector3.Distance(lastHit, item.Position);
            lastHit = item.Position;
            if (travel > 0.0001f && travel < ShineJumpLimit)
            {
                if (shineSparkSystem is { IsPlaying: false } sparks) sparks.Play();
                shineProgress += travel * shineSpeed;
                timeSinceLastVibrate += dt;
                if (timeSinceLastVibrate >= hapticTickInterval)
                {
                    timeSinceLastVibrate = 0f;
                    if (!UIHandler.VibrationsOff) Haptics.Medium();
                }
            }
            else shineSparkSystem?.Stop();

            if (shineProgress >= shineMax)
            {
                CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Cut, 1f, ShineToCutTransitionEnd);
                strawMat?.MakeNewCutMap();
                if (sun != null) sun.Transform.LocalEulerAngles = StationLayout.SunAngles;
                shineSparkSystem?.GameObject.SetActive(false);
                currentPhase = Phase.ShineToCut;
                if (ui?.roundEndText == ShineTutorialText) ui.UpdateRoundEndText("");
            }
            float done = shineMax > 0f ? shineProgress / shineMax : 1f;
            SetActiveBladeFinish(hammerItem, Math.Clamp(done * FinishedSmoothness, 0f, 1f), Math.Clamp(done * FinishedMetallic, 0f, 1f));
        }
        else shineSparkSystem?.Stop();

        if ((Master.Tutorial || showShineTutorial) && shineProgress < shineMax && currentPhase == Phase.Shining && ui != null)
        {
            ui.UpdateRoundEndText(ShineTutorialText);
            ui.PulseRoundEndText(true);
        }
    }

    /// <summary>
    /// Where along z the finger puts the sword: a point along the ray through the finger (moved down by a
    /// fifth of the screen, so the finger does not cover the blade), never past the wheel.
    /// </summary>
    public float ShineTargetZ(Camera cam, Vector2 touch)
    {
        var ray = cam.ScreenPointToRay(touch - new Vector2(0f, 0.2f * Screen.Height));
        float d = Vector3.Distance(cam.Transform.Position, ray.GetPoint(grindWheelSlideSpeed));
        float z = ray.GetPoint(d * grindWheelSlideSpeed).Z;
        float limit = (grindWheel?.Transform.Position.Z ?? float.MaxValue) + shineSwordZOffset;
        return Math.Clamp(z, -100f, MathF.Max(limit, -100f));
    }

    static void SetActiveBladeFinish(Sword sword, float smoothness, float metallic)
    {
        var m = sword.GetActiveBlade()?.GetComponent<MeshRenderer>()?.Material;
        if (m == null) return;
        m.SetFloat(ShaderProperties.Smoothness, smoothness);
        m.SetFloat(ShaderProperties.Metallic, metallic);
    }

    private partial void ShineToCut()
    {
        if (hammerItem == null || shineItemPos == null || strawMat?.swordStartPos is not { } start) return;
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        hammerItem.Transform.Position = Vector3.Lerp(shineItemPos.Position, start.Position, t);
        hammerItem.Transform.Rotation = Quaternion.Slerp(shineItemPos.Rotation, start.Rotation, t);
        if (CamTransitionController.transitionProgress >= 0.5f) grindWheel?.SetActive(false);
    }

    /// <summary>The camera has reached the straw mat: the sword waits in front of it and cutting starts.</summary>
    public void ShineToCutTransitionEnd()
    {
        UIHandler.instance?.HideUpgradeButtons();
        if (hammerItem != null && strawMat?.swordStartPos is { } start)
            hammerItem.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        if (sun != null) sun.Transform.LocalEulerAngles = StationLayout.SunAngles;
        grindWheel?.SetActive(false);
        if (hammerItem != null) strawMat?.ActivateStation(hammerItem.GameObject);
        showCutTutorial = Services.Prefs.GetInt(DidCutKey, 0) != 1;
        currentPhase = Phase.Cut;
        ReportHammerStageChange("Shine", "Cut");
        Services.Prefs.SetInt(DidShineKey, 1);
    }

    /// <summary>Ends the making at the show-off stand without cutting.</summary>
    public void ShineToShowOffTransition()
    {
        UIHandler.instance?.HideUpgradeButtons();
        ArriveAtShowOff();
        ReportHammerStageChange("Shine", "Cut");
        Services.Prefs.SetInt(DidShineKey, 1);
    }

    private partial void ResetShiningForRound()
    {
        shineProgress = 0f;
        shineSparkSystem?.GameObject.SetActive(false);
        // The wheel stands ready while the sword is etched, so the camera finds it there.
        grindWheel?.SetActive(true);
    }
}
