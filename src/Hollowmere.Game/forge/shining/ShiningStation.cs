using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The grinding wheel: the upright sword slides towards and away from the spinning wheel with the finger;
// the distance it travels under a held touch polishes the blade, and the camera moves on to the straw mat.
public sealed partial class ShiningStation : Station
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

    public ShiningStation(GameStageHandler line) : base(line) { }

    static readonly GameStageHandler.Phase[] phases = { GameStageHandler.Phase.Shining, GameStageHandler.Phase.ShineToCut };
    public override IReadOnlyList<GameStageHandler.Phase> Phases => phases;

    public override void RunPhase(GameStageHandler.Phase phase)
    {
        if (phase == GameStageHandler.Phase.Shining) ShinePhase();
        else ShineToCut();
    }

    /// <summary>The camera has reached the wheel: the sparks are ready and the shine starts from nothing.</summary>
    public void EtchToShineTransitionEnd()
    {
        shineSparkSystem?.GameObject.SetActive(true);
        shineSparkSystem?.Stop();
        shineProgress = 0f;
        if (Line.hammerItem != null)
        {
            if (shineItemPos != null) Line.hammerItem.Transform.SetPositionAndRotation(shineItemPos.Position, shineItemPos.Rotation);
            lastHit = Line.hammerItem.Transform.Position;
            var blade = Line.hammerItem.GetActiveBlade();
            if (blade != null) shineSwordZOffset = Line.hammerItem.Transform.Position.Z - blade.Transform.Position.Z;
        }
        Line.currentPhase = GameStageHandler.Phase.Shining;
        if (Line.sun != null) Line.sun.Intensity = 1f;
        if (!Master.Tutorial) UIHandler.instance?.ShowUpgradeButtons(Upgrade.Station.Shine);
        shineSpeed = Master.instance?.GetShineSpeedMultiplier() ?? 1.3f;
        showShineTutorial = Services.Prefs.GetInt(DidShineKey, 0) != 1;
        ReportStageChange("Etch", "Shine");
    }

    void ShinePhase()
    {
        var ui = UIHandler.instance;
        if (!Line.upgradedThisPhase)
        {
            if (!UIHandler.UpgradeMenuOpen && ui != null)
            {
                ui.ToggleUpgradeMode(true, true);
                ui.UpdateUpgradeButtons(Upgrade.Station.Shine);
            }
            return;
        }
        if (UIHandler.StationInputBlocked || Line.hammerItem == null) return;

        var cam = Hollowmere.Engine.Rendering.Camera.Main;
        var item = Line.hammerItem.Transform;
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
                Line.timeSinceLastVibrate += dt;
                if (Line.timeSinceLastVibrate >= GameStageHandler.hapticTickInterval)
                {
                    Line.timeSinceLastVibrate = 0f;
                    if (!UIHandler.VibrationsOff) Haptics.Medium();
                }
            }
            else shineSparkSystem?.Stop();

            if (shineProgress >= shineMax)
            {
                CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Cut, 1f, ShineToCutTransitionEnd);
                Line.Cutting.strawMat?.MakeNewCutMap();
                if (Line.sun != null) Line.sun.Transform.LocalEulerAngles = StationLayout.SunAngles;
                shineSparkSystem?.GameObject.SetActive(false);
                Line.currentPhase = GameStageHandler.Phase.ShineToCut;
                if (ui?.roundEndText == ShineTutorialText) ui.UpdateRoundEndText("");
            }
            float done = shineMax > 0f ? shineProgress / shineMax : 1f;
            SetActiveBladeFinish(Line.hammerItem, Math.Clamp(done * FinishedSmoothness, 0f, 1f), Math.Clamp(done * FinishedMetallic, 0f, 1f));
        }
        else shineSparkSystem?.Stop();

        if ((Master.Tutorial || showShineTutorial) && shineProgress < shineMax && Line.currentPhase == GameStageHandler.Phase.Shining && ui != null)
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

    void ShineToCut()
    {
        if (Line.hammerItem == null || shineItemPos == null || Line.Cutting.strawMat?.swordStartPos is not { } start) return;
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        Line.hammerItem.Transform.Position = Vector3.Lerp(shineItemPos.Position, start.Position, t);
        Line.hammerItem.Transform.Rotation = Quaternion.Slerp(shineItemPos.Rotation, start.Rotation, t);
        if (CamTransitionController.transitionProgress >= 0.5f) grindWheel?.SetActive(false);
    }

    /// <summary>The camera has reached the straw mat: the sword waits in front of it and cutting starts.</summary>
    public void ShineToCutTransitionEnd()
    {
        UIHandler.instance?.HideUpgradeButtons();
        if (Line.hammerItem != null && Line.Cutting.strawMat?.swordStartPos is { } start)
            Line.hammerItem.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        if (Line.sun != null) Line.sun.Transform.LocalEulerAngles = StationLayout.SunAngles;
        grindWheel?.SetActive(false);
        if (Line.hammerItem != null) Line.Cutting.strawMat?.ActivateStation(Line.hammerItem.GameObject);
        Line.Cutting.showCutTutorial = Services.Prefs.GetInt(CuttingStation.DidCutKey, 0) != 1;
        Line.currentPhase = GameStageHandler.Phase.Cut;
        ReportStageChange("Shine", "Cut");
        Services.Prefs.SetInt(DidShineKey, 1);
    }

    /// <summary>Ends the making at the show-off stand without cutting.</summary>
    public void ShineToShowOffTransition()
    {
        UIHandler.instance?.HideUpgradeButtons();
        Line.ShowOff.ArriveAtShowOff();
        ReportStageChange("Shine", "Cut");
        Services.Prefs.SetInt(DidShineKey, 1);
    }

    public override void ResetForRound()
    {
        shineProgress = 0f;
        shineSparkSystem?.GameObject.SetActive(false);
        // The wheel stands ready while the sword is etched, so the camera finds it there.
        grindWheel?.SetActive(true);
    }
}
