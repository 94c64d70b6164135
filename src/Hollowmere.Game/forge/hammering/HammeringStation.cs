using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;

namespace Hollowmere.Game.Forge.Hammering;

// The anvil: strikes straighten the cast until it is within 8 % of straight, the sword rests a second,
// then the camera carries it on to the etching place.
public sealed partial class HammeringStation : Station
{
    public const string HammerTutorialText = "Hold & Drag over hot parts to straighten and cool the sword!";
    public const string HammerBrokenText = "Failed! Hammer Broken!";
    /// <summary>How long the straight sword rests on the anvil before moving on.</summary>
    public const float AfterHammerRest = 1f;
    /// <summary>After a broken hammer, the round starts again this long after the failure.</summary>
    public const float FailedRoundRestart = 2.5f;

    /// <summary>The anvil's place when the line started; the hammer-upgrade view puts it back there.</summary>
    public Vector3 originalAnvilPos;

    public GameObject? anvil;
    public Hammer? hammer;
    /// <summary>The sword's place on the anvil.</summary>
    public Transform? hammerItemEndPos;
    /// <summary>The round's outcome at the anvil: straight enough, or failed with a broken hammer.</summary>
    public bool buildSuccess, hammerBroken, showOffTransitionTriggered;
    public float afterHammerPauseTime;

    public HammeringStation(GameStageHandler line) : base(line) { }

    static readonly IReadOnlyList<GameStageHandler.Phase> phases = Array.AsReadOnly(new[] { GameStageHandler.Phase.Hammering, GameStageHandler.Phase.HammerToEtch });
    public override IReadOnlyList<GameStageHandler.Phase> Phases => phases;

    public override void RunPhase(GameStageHandler.Phase phase)
    {
        if (phase == GameStageHandler.Phase.Hammering) HammerPhase();
        else HammerToEtch();
    }

    public override void LineStarted()
    {
        if (anvil != null) originalAnvilPos = anvil.Transform.Position;
    }

    public override void ResetForRound()
    {
        hammerBroken = showOffTransitionTriggered = buildSuccess = false;
        afterHammerPauseTime = 0f;
        hammer?.TurnOff();
        var item = Line.hammerItem;
        if (item != null)
        {
            item.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
            item.GetComponent<HammerItem>()?.Initialize();
            SetBladeFinish(item, 0f, 0f);
            Line.curBladeLengthDiff = 0.2f * item.GetBladeLengthDifference(GameStageHandler.currentBlade);
            item.GameObject.SetActive(false);
        }
        anvil?.SetActive(false);
        Line.hammerItemSparkles?.GameObject.SetActive(false);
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

    void HammerPhase()
    {
        var ui = LineUI.Current;
        if (!Line.upgradedThisPhase)
        {
            if (!LineUI.UpgradeMenuOpen && ui != null)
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
                Line.currentPhase = GameStageHandler.Phase.HammerToEtch;
                showOffTransitionTriggered = true;
            }
            afterHammerPauseTime += dt;
        }
        else if (!hammerBroken && Master.Tutorial && ui != null)
        {
            ui.UpdateRoundEndText(HammerTutorialText);
            ui.PulseRoundEndText(true);
        }

        if (afterHammerPauseTime >= FailedRoundRestart) Line.StartForge();
    }

    void HammerToEtch()
    {
        if (Line.hammerItem == null || hammerItemEndPos == null || Line.Etching.etchItemPos == null) return;
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        var item = Line.hammerItem.Transform;
        Vector3 from = hammerItemEndPos.Position - item.Forward * Line.curBladeLengthDiff;
        item.Position = Vector3.Lerp(from, Line.Etching.etchItemPos.Position, t);
        item.Rotation = Quaternion.Lerp(hammerItemEndPos.Rotation, Line.Etching.etchItemPos.Rotation, t);
        if (Line.sun != null) Line.sun.Intensity = 1f + t * (Line.Etching.dimForEtch - 1f);
    }

    /// <summary>The camera has reached the etching place: the sword lies there, the light is dimmed.</summary>
    public void HammerToEtchTransitionEnd()
    {
        if (!Master.Tutorial) LineUI.Current?.ShowUpgradeButtons(Upgrade.Station.Etch);
        Line.Etching.PrepareEtchingStation();
        Line.currentPhase = GameStageHandler.Phase.Etching;
        if (Line.hammerItem != null && Line.Etching.etchItemPos != null)
            Line.hammerItem.Transform.SetPositionAndRotation(Line.Etching.etchItemPos.Position, Line.Etching.etchItemPos.Rotation);
        if (Line.sun != null) Line.sun.Intensity = Line.Etching.dimForEtch;
        ReportStageChange("Form", "Etch");
    }

    /// <summary>Puts the anvil back where it stood when the line started.</summary>
    public void ResetAnvilPosition()
    {
        if (anvil != null) anvil.Transform.Position = originalAnvilPos;
    }

    /// <summary>How far from straight (1) the hammering progress may be and count as a success.</summary>
    public const float SuccessBand = 0.08f;

    /// <summary>Decides the hammering outcome after a strike: straight within <see cref="SuccessBand"/> is a success.</summary>
    public void CheckCurrentRoundStatus(float progress, float hammerDamage)
    {
        if (hammerBroken || buildSuccess) return;
        if (hammerDamage >= 1f) hammerBroken = true;
        if (MathF.Abs(progress - 1f) <= SuccessBand)
        {
            Line.hammerItem?.GetComponent<HammerItem>()?.FixDamage();
            buildSuccess = true;
        }
    }

    /// <summary>
    /// The middle of the blade's most bent row (the hottest one still to straighten) on its top, in the
    /// world; none once every row is straight. The rows run along the blade's depth from its origin, as the
    /// strikes and the picture count them.
    /// </summary>
    public Vector3? HottestBentPoint()
    {
        var mr = Line.hammerItem?.GetActiveBlade()?.GetComponent<MeshRenderer>();
        var map = mr?.Material?.GetTexture(ShaderProperties.HeightMapZ);
        if (mr == null || map == null || map.Height == 0) return null;
        int best = -1;
        float most = StraightEnough;
        for (int y = 0; y < map.Height; y++)
        {
            float bend = MathF.Abs(map.GetPixel(0, y).R - 0.5f);
            if (bend > most) { most = bend; best = y; }
        }
        if (best < 0) return null;
        var b = mr.Bounds;
        float v = (best + 0.5f) / map.Height;
        return new Vector3(b.Center.X, b.Max.Y, mr.Transform.Position.Z + v * b.Size.Z);
    }

    /// <summary>A row bent less than this (of 0.5) counts as straight for the hint.</summary>
    public const float StraightEnough = 0.02f;
}
