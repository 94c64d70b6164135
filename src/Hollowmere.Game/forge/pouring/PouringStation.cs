/*
 * Turns a held touch into a tilting crucible, a filling mould and then a cast handed on to
 * hammering. RunPhase moves things by Time.DeltaTime, so it expects one call a frame: PourPhase
 * tilts, Spill adds progress while metal overflows, and LiftCastOut changes the phase once the
 * stream is dry. The camera move it starts then paces the cast's flight, and that move's end
 * callback, PourToHammerTransition, opens the Hammering phase. The pool's height, the mould's
 * level and the end of the pour all follow pourProgress. ResetForRound hides the table, so
 * PrepareMould has to come after it.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// Pouring: holding tips the crucible and pours the metal into the mould on the casting table, and the
// cast is lifted out onto the anvil.
public sealed partial class PouringStation : Station
{
    public const string PourHint = "Tap & Hold to pour!";
    public const string KeepPouringHint = "Tap & Hold to keep pouring!";
    public const string LiftHint = "Good Job!";

    /// <summary>Tilt speed until the crucible is tipped 88 degrees (local x 272), then a slow creep.</summary>
    public const float fastTiltSpeed = 45f, slowTiltSpeed = 1f, fastTiltUntilX = 272f;
    /// <summary>Pour progress gained per second of spilling: a full pour takes about 0.91 s.</summary>
    public const float pourSpeed = 1.1f;
    /// <summary>The pool sinks this far below its empty level as the last of it pours out.</summary>
    public const float pourDrainDepth = 0.1f;
    public const float pourToHammerTime = 0.75f;
    /// <summary>How far above the casting table the cast is lifted before it swings to the anvil.</summary>
    public const float liftHeight = 2f;

    public ParticleSystem? moltenMetalSystem;
    public GameObject? moltenMetalStream;
    public GameObject? castingTable, castLiquidObject;
    public float minCastLiquidLevel, maxCastLiquidLevel;
    /// <summary>
    /// Full at 1, but it can run past that while the touch stays down, so Spill clamps the values
    /// it derives from it.
    /// </summary>
    public float pourProgress;
    /// <summary>
    /// Progress at which the mould's metal starts to rise. The rise spans the same amount again, so
    /// the mould is full at twice this value: 1 for an offset of 0.5.
    /// </summary>
    public float pourOffset = 0.5f;
    /// <summary>Seconds since the touch was released; blends the crucible back upright.</summary>
    public float crucibleStraighteningProgress;
    /// <summary>
    /// Rotation at the last held frame, the fixed start of the blend back upright.
    /// </summary>
    public Quaternion lastCrucibleRot = Quaternion.Identity;

    Action? pourToHammerEnd;

    public PouringStation(GameStageHandler line) : base(line) { }

    static readonly GameStageHandler.Phase[] phases = { GameStageHandler.Phase.Pouring, GameStageHandler.Phase.TableToAnvil };
    public override IReadOnlyList<GameStageHandler.Phase> Phases => phases;

    /// <summary>
    /// Whatever is not Pouring lands in TableToAnvil, so a phase added to the list above needs its
    /// own branch here.
    /// </summary>
    public override void RunPhase(GameStageHandler.Phase phase)
    {
        if (phase == GameStageHandler.Phase.Pouring) PourPhase();
        else TableToAnvil();
    }

    /// <summary>
    /// A quaternion and its negative are the same turn, hence the absolute value. The threshold
    /// accepts differences up to about 0.16 degrees.
    /// </summary>
    static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;

    public override void ResetForRound()
    {
        pourProgress = 0f;
        crucibleStraighteningProgress = 0f;
        lastCrucibleRot = Quaternion.Identity;
        castingTable?.SetActive(false);
        if (castLiquidObject != null)
        {
            // Undoes the hiding in LiftCastOut; the metal goes back to its empty level below the
            // table top.
            castLiquidObject.SetActive(true);
            castLiquidObject.Transform.LocalPosition = new Vector3(0f, minCastLiquidLevel, 0f);
            castLiquidObject.GetComponent<MeshRenderer>()?.Material?.SetFloat(ShaderProperties.Heat, 1f);
        }
        // Last round's stream must not drip into this one.
        moltenMetalSystem?.Stop(clear: true);
        moltenMetalStream?.SetActive(false);
    }

    public override void LineStarted() => pourToHammerEnd ??= PourToHammerTransition;

    /// <summary>The metal is molten: the casting table stands ready with the chosen blade and hilt in its mould.</summary>
    internal void PrepareMould()
    {
        castingTable?.SetActive(true);
        castingTable?.GetComponentInChildren<CastingTable>()?.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
    }

    void PourPhase()
    {
        var line = Line;
        // No metal pours until upgradedThisPhase is set. The menu is opened only when it is not
        // open yet, so waiting here does not toggle it each frame.
        if (!line.upgradedThisPhase)
        {
            if (!UIHandler.UpgradeMenuOpen)
            {
                var ui = UIHandler.instance;
                ui?.ToggleUpgradeMode(true, true);
                ui?.UpdateUpgradeButtons(Upgrade.Station.CastingTable);
            }
            return;
        }

        float dt = Time.DeltaTime;
        var cup = line.Heating.crucible?.Transform;
        if (Input.Held)
        {
            // Leaves the whole method, so a blocked touch also holds back the tilt, the spill and
            // the lift check below.
            if (UIHandler.StationInputBlocked) return;
            if (Master.Tutorial) ShowRoundHint(KeepPouringHint);

            if (cup != null)
            {
                Vector3 e = cup.LocalEulerAngles;
                // A backward tilt reads as an angle counting down from 360: at 300 the cup is
                // tipped 60 degrees and still moves fast, at 270 it creeps.
                float r = e.X > fastTiltUntilX ? fastTiltSpeed : slowTiltSpeed;
                cup.LocalEulerAngles = e + new Vector3(-r * dt, 0f, 0f);
            }

            // Tilting alone gains no progress; the fluid has to reach the lip, and the touch has
            // to be held.
            if (FluidSurface.Overflowing) Spill(dt);

            crucibleStraighteningProgress = 0f;
            if (cup != null) lastCrucibleRot = cup.LocalRotation;
        }
        else
        {
            if (Master.Tutorial) ShowRoundHint(PourHint);
            if (cup != null && !SameRotation(cup.LocalRotation, Quaternion.Identity))
            {
                crucibleStraighteningProgress += dt;
                // Blends from the saved rotation rather than the current one, so the return is
                // even and takes one second: 0.5 s after release the cup is halfway up.
                cup.LocalRotation = Quaternion.Slerp(lastCrucibleRot, Quaternion.Identity, MathF.Min(crucibleStraighteningProgress, 1f));
            }
            if (!FluidSurface.Overflowing && moltenMetalSystem != null && moltenMetalSystem.IsPlaying) moltenMetalSystem.Stop();
        }

        // Drops still in the air delay the lift. Without a particle system, full progress is
        // enough.
        if (pourProgress >= 1f && (moltenMetalSystem == null || moltenMetalSystem.ParticleCount == 0)) LiftCastOut();
    }

    void Spill(float dt)
    {
        var line = Line;
        var heating = line.Heating;
        var fluidSurface = heating.fluidSurface;
        pourProgress += dt * pourSpeed;
        float p = Math.Clamp(pourProgress, 0f, 1f);
        // Falls from maxFluidLevel at progress 0 to pourDrainDepth below minFluidLevel at 1.
        if (fluidSurface != null)
            fluidSurface.Transform.Position = new Vector3(0f, heating.maxFluidLevel + p * (heating.minFluidLevel - pourDrainDepth - heating.maxFluidLevel), 0f);

        // The phase machine's haptic tick only runs while heating; pouring keeps its own beat on the same timer.
        line.timeSinceLastVibrate += dt;
        if (line.timeSinceLastVibrate >= 0.1f)
        {
            line.timeSinceLastVibrate = 0f;
            if (!UIHandler.VibrationsOff) Haptics.Light();
        }

        if (castLiquidObject != null)
        {
            // With an offset of 0.5, progress 0.5 gives 0, 0.75 gives 0.5 and 1 gives 1, so the
            // mould fills during the second half of the pour.
            float f = Math.Clamp((pourProgress - pourOffset) / pourOffset, 0f, 1f);
            castLiquidObject.Transform.LocalPosition = new Vector3(0f, minCastLiquidLevel + f * (maxCastLiquidLevel - minCastLiquidLevel), 0f);
        }

        if (moltenMetalStream != null)
        {
            moltenMetalStream.Transform.Position = new Vector3(0f, FluidSurface.OverflowPoint.Y, FluidSurface.OverflowPoint.Z);
            moltenMetalStream.SetActive(true);
        }
        if (moltenMetalSystem != null && !moltenMetalSystem.IsPlaying) moltenMetalSystem.Play();

        if (pourProgress >= 1f)
        {
            fluidSurface?.SetActive(false);
            // Stops without clearing, so metal already falling finishes its drop; PourPhase waits
            // for that.
            moltenMetalSystem?.Stop();
        }
    }

    /// <summary>The mould is full and the stream has run dry: the cast goes to the anvil.</summary>
    void LiftCastOut()
    {
        var line = Line;
        // The callback sets the phase to Hammering, so it must come after this method has set
        // TableToAnvil, or that would be overwritten.
        CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Hammer, pourToHammerTime,
            pourToHammerEnd ??= PourToHammerTransition);
        // The liquid disappears as the solid item appears, so the two are not shown together.
        castLiquidObject?.SetActive(false);
        var hammerItem = line.hammerItem;
        hammerItem?.GameObject.SetActive(true);

        var item = line.currentItem;
        if (item != null)
        {
            item.SetBladeAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
            item.etching = GameStageHandler.currentEtching;
        }
        if (hammerItem != null)
        {
            hammerItem.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
            hammerItem.GetComponent<HammerItem>()?.Initialize();
            if (item != null) hammerItem.SetColor(item.GetEndColor());
        }
        line.Hammering.anvil?.SetActive(true);
        line.currentPhase = GameStageHandler.Phase.TableToAnvil;
    }

    // ---- to the anvil --------------------------------------------------------------------------

    void TableToAnvil()
    {
        var line = Line;
        if (Master.Tutorial) ShowRoundHint(LiftHint);
        var hammerItem = line.hammerItem;
        var endPos = line.Hammering.hammerItemEndPos;
        if (hammerItem == null || endPos == null) return;
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        var sword = hammerItem.Transform;
        // Rotation is set before Forward is read below, since the blade-length offset runs along
        // the turned sword.
        sword.Rotation = Quaternion.Slerp(Quaternion.Identity, endPos.Rotation, t);
        Vector3 lifted = (castingTable?.Transform.Position ?? Vector3.Zero) + liftHeight * Vector3.UnitY;
        Vector3 onAnvil = endPos.Position - sword.Forward * line.curBladeLengthDiff;
        sword.Position = Vector3.Lerp(lifted, onAnvil, t);
    }

    /// <summary>
    /// Sets the final pose outright, because the last TableToAnvil frame may have stopped short of
    /// progress 1. The pose matches that method's end point, so the sword does not jump.
    /// </summary>
    public void PourToHammerTransition()
    {
        var line = Line;
        var hammering = line.Hammering;
        if (line.hammerItem != null && hammering.hammerItemEndPos != null)
        {
            var sword = line.hammerItem.Transform;
            sword.Rotation = hammering.hammerItemEndPos.Rotation;
            // A longer blade sits further back so its tip stays on the anvil.
            sword.Position = hammering.hammerItemEndPos.Position - sword.Forward * line.curBladeLengthDiff;
        }
        var crucible = line.Heating.crucible;
        if (crucible != null)
        {
            // The cup may still be tipped when the lift begins, and PourPhase no longer
            // straightens it after that.
            crucible.Transform.LocalRotation = Quaternion.Identity;
            crucible.SetActive(false);
        }
        castingTable?.SetActive(false);

        line.currentPhase = GameStageHandler.Phase.Hammering;
        if (hammering.hammer != null) hammering.hammer.Enabled = true;
        if (!Master.Tutorial) UIHandler.instance?.ShowUpgradeButtons(Upgrade.Station.Hammer);

        if (Master.instance?.level == 2) line.HammerUpgradeForceBuy();

        ReportStageChange(completed: "Pour", started: "Form");
    }
}
