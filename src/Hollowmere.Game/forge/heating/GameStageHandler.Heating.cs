/*
 * Takes a round from cold ore to a cast blade at the anvil, moving on through currentPhase.
 * HeatPhase raises heat while the touch is held and at 1 hands over to PourPhase, where Spill adds
 * to pourProgress as long as FluidSurface reports an overflow. LiftCastOut then starts
 * TableToAnvil, which follows the camera's progress. Both camera moves carry a callback that
 * finishes the handover, and the second one enables the hammer. ResetHeatingForRound must restore
 * the progress values, FluidSurface's statics and the hidden objects before the next round.
 * DropSteel and DropAndAddMaterial spawn bars separately from these phases.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The crucible: holding heats and melts the ore, holding again tips the crucible and pours the metal
// into the mould, and the cast is lifted out onto the anvil.
public partial class GameStageHandler
{
    public const string HeatHint = "Tap & Hold to heat the metal!";
    public const string KeepHeatingHint = "Tap & Hold to keep heating!";
    public const string PourHint = "Tap & Hold to pour!";
    public const string KeepPouringHint = "Tap & Hold to keep pouring!";
    public const string LiftHint = "Good Job!";

    /// <summary>Tilt speed until the crucible is tipped 88 degrees (local x 272), then a slow creep.</summary>
    public const float fastTiltSpeed = 45f, slowTiltSpeed = 1f, fastTiltUntilX = 272f;
    /// <summary>Pour progress gained per second of spilling: a full pour takes about 0.91 s.</summary>
    public const float pourSpeed = 1.1f;
    /// <summary>The pool sinks this far below its empty level as the last of it pours out.</summary>
    public const float pourDrainDepth = 0.1f;
    public const float heatToPourTime = 0.75f, pourToHammerTime = 0.75f;
    /// <summary>How far above the casting table the cast is lifted before it swings to the anvil.</summary>
    public const float liftHeight = 2f;

    public Template? steelBarTemplate;
    /// <summary>Parts of the fire whose scale follows the heat.</summary>
    public List<Transform> fireParticles = new();
    public ParticleSystem? moltenMetalSystem;
    public GameObject? moltenMetalStream;
    /// <summary>World y of the pool for an empty and a full crucible.</summary>
    public float minFluidLevel, maxFluidLevel;
    public List<Steel> steelBars = new();
    /// <summary>
    /// Heat gained per second of holding, before heatSpeed multiplies it: at a heatSpeed of 1,
    /// going from 0 to 1 takes 2 seconds.
    /// </summary>
    public float heatStep = 0.5f;
    public float meltOffset = 0.5f;
    /// <summary>
    /// Runs from 0 to 1 but can end slightly above 1, since the last frame's step is added whole;
    /// Spill clamps it before placing anything.
    /// </summary>
    public float pourProgress;
    public float pourOffset = 0.5f;
    /// <summary>Seconds since the touch was released; blends the crucible back upright.</summary>
    public float crucibleStraighteningProgress;
    /// <summary>
    /// The tilt stored on each held frame, so that straightening starts from where the crucible was
    /// at release.
    /// </summary>
    public Quaternion lastCrucibleRot = Quaternion.Identity;

    /// <summary>
    /// Kept delegates for the two camera callbacks, so the method groups are not turned into new
    /// delegate objects for each transition.
    /// </summary>
    Action? heatToPourEnd, pourToHammerEnd;

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute dot product.
    /// For unit quaternions the threshold accepts a difference of about 0.16 degrees.
    /// </summary>
    static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;

    private partial void ResetHeatingForRound()
    {
        heat = 0f;
        pourProgress = 0f;
        crucibleStraighteningProgress = 0f;
        lastCrucibleRot = Quaternion.Identity;
        // The overflow state is static, so it belongs to no scene object and would otherwise carry
        // over into this round.
        FluidSurface.ResetStatics();
        fireSystemObject?.SetActive(false);
        ScaleFireParticles(0f);
        fluidSurface?.SetActive(false);
        castingTable?.SetActive(false);
        if (castLiquidObject != null)
        {
            // LiftCastOut hides the cast and Spill leaves it at the top of the mould, so it has to
            // be shown again and lowered to its empty level.
            castLiquidObject.SetActive(true);
            castLiquidObject.Transform.LocalPosition = new Vector3(0f, minCastLiquidLevel, 0f);
            castLiquidObject.GetComponent<MeshRenderer>()?.Material?.SetFloat(ShaderProperties.Heat, 1f);
        }
        if (crucible != null)
        {
            // PourToHammerTransition switches the crucible off at the end of a round, so it must
            // come back on here, upright.
            crucible.SetActive(true);
            crucible.Transform.LocalRotation = Quaternion.Identity;
        }
        // Last round's stream must not drip into this one.
        moltenMetalSystem?.Stop(clear: true);
        moltenMetalStream?.SetActive(false);
        barCatcher?.SetActive(false);
        crucibleRimCollide?.SetActive(true);
    }

    private partial void InitializeHeating()
    {
        heatToPourEnd ??= HeatToPourTransitionEnd;
        pourToHammerEnd ??= PourToHammerTransition;
    }

    // ---- heating -------------------------------------------------------------------------------

    private partial void HeatPhase()
    {
        var ui = UIHandler.instance;
        // No heat is gained until upgradedThisPhase is set; until then the upgrade menu is opened
        // whenever it is found closed.
        if (!upgradedThisPhase)
        {
            if (!UIHandler.UpgradeMenuOpen)
            {
                ui?.ToggleUpgradeMode(true, true);
                ui?.UpdateUpgradeButtons(Upgrade.Station.Crucible);
            }
            return;
        }
        // Letting go only pauses the work: heat is left as it is and the next hold carries on from
        // there.
        if (!Input.Held)
        {
            if (Master.Tutorial) ShowRoundHint(HeatHint);
            return;
        }
        if (UIHandler.StationInputBlocked) return;
        if (Master.Tutorial) ShowRoundHint(KeepHeatingHint);

        heat += heatStep * Time.DeltaTime * heatSpeed;
        if (heat >= 1f)
        {
            // Pinned to exactly 1 because the code below still runs on this last frame and derives
            // the final pool level from it.
            heat = 1f;
            foreach (var nugget in oreNuggets)
                if (nugget.GameObject.IsAlive) nugget.GameObject.Destroy();
            // Emptying the list also makes the melt loop below do nothing, so no destroyed nugget
            // is asked to melt.
            oreNuggets.Clear();

            CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Pouring, heatToPourTime,
                heatToPourEnd ??= HeatToPourTransitionEnd);
            fireSystemObject?.SetActive(false);
            castingTable?.SetActive(true);
            castingTable?.GetComponentInChildren<CastingTable>()?.SetSwordAndHilt(currentBlade, currentHilt);
            barCatcher?.SetActive(false);
            pourProgress = 0f;
            // The phase changes as the camera starts moving, not when it arrives; only the upgrade
            // buttons and the stage events wait for the callback.
            currentPhase = Phase.Pouring;
        }

        // Melting starts once heat passes meltOffset. With 0.5, heat 0.4 gives 0, 0.75 gives 0.5
        // and 1 gives 1. The offset is also the divisor, so changing it moves the end value too:
        // 0.25 would give 3 at full heat, which is capped for the pool level but not for the
        // nuggets.
        float melt = MathF.Max(0f, (heat - meltOffset) / meltOffset);
        // Melt may take a nugget out of the list: walk it from the end.
        for (int i = oreNuggets.Count - 1; i >= 0; i--)
            if (i < oreNuggets.Count) oreNuggets[i].Melt(heat, melt);

        ScaleFireParticles(heat);

        if (melt > 0f && fluidSurface != null)
        {
            if (!fluidSurface.ActiveSelf)
            {
                fluidSurface.SetActive(true);
                // Done only as the pool appears, so the colour is that of the item's materials at
                // that moment.
                TintMolten(fluidSurface);
            }
            // On the last heating frame melt is 1, which puts the pool at maxFluidLevel, the same
            // height from which Spill starts to lower it.
            float y = minFluidLevel + MathF.Min(melt, 1f) * (maxFluidLevel - minFluidLevel);
            fluidSurface.Transform.Position = new Vector3(0f, y, 0f);
        }
    }

    void ScaleFireParticles(float h)
    {
        // Keeps the flames within their size range for any input; a heat of 0.5 gives a scale of
        // (0.8, 0.35, 0.8).
        h = Math.Clamp(h, 0f, 1f);
        var scale = new Vector3(Lerp(0.3f, 1.3f, h), Lerp(0.1f, 0.6f, h), Lerp(0.3f, 1.3f, h));
        foreach (var part in fireParticles) part.LocalScale = scale;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The pool takes the colour of the metal melting in it.</summary>
    void TintMolten(GameObject molten)
    {
        // Without an item or any materials there is no colour to take, so the pool keeps the one
        // it has.
        if (currentItem == null || currentItem.materials.Count == 0) return;
        molten.GetComponent<MeshRenderer>()?.Material?.SetColor(ShaderProperties.MainTextureTint, currentItem.GetEndColor());
    }

    static void ShowRoundHint(string text)
    {
        var ui = UIHandler.instance;
        if (ui == null) return;
        // The phases call this every frame, so the text is written only when it differs, while the
        // pulse is requested on each call.
        if (ui.roundEndText != text) ui.UpdateRoundEndText(text);
        ui.PulseRoundEndText(true);
    }

    public void HeatToPourTransitionEnd()
    {
        if (!Master.Tutorial) UIHandler.instance?.ShowUpgradeButtons(Upgrade.Station.CastingTable);
        StageEvents(completed: "Melt", started: "Pour");
    }

    // ---- pouring -------------------------------------------------------------------------------

    private partial void PourPhase()
    {
        if (!upgradedThisPhase)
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
        var cup = crucible?.Transform;
        if (Input.Held)
        {
            // Leaves the whole method, so while input is blocked the crucible neither tips nor
            // straightens and the lift check at the end waits as well.
            if (UIHandler.StationInputBlocked) return;
            if (Master.Tutorial) ShowRoundHint(KeepPouringHint);

            if (cup != null)
            {
                Vector3 e = cup.LocalEulerAngles;
                // Tipping lowers x, which wraps below 360: 10 degrees of tilt reads as 350, above
                // 272, and moves fast, while 89 degrees reads as 271 and creeps.
                float r = e.X > fastTiltUntilX ? fastTiltSpeed : slowTiltSpeed;
                cup.LocalEulerAngles = e + new Vector3(-r * dt, 0f, 0f);
            }

            if (FluidSurface.Overflowing) Spill(dt);

            // Zeroed on every held frame so that each release gets a full one-second return from
            // the tilt saved below.
            crucibleStraighteningProgress = 0f;
            if (cup != null) lastCrucibleRot = cup.LocalRotation;
        }
        else
        {
            if (Master.Tutorial) ShowRoundHint(PourHint);
            if (cup != null && !SameRotation(cup.LocalRotation, Quaternion.Identity))
            {
                crucibleStraighteningProgress += dt;
                // Blends from the saved tilt rather than the current one, so progress maps
                // directly to the pose: 0.5 s after release the crucible is halfway back.
                cup.LocalRotation = Quaternion.Slerp(lastCrucibleRot, Quaternion.Identity, MathF.Min(crucibleStraighteningProgress, 1f));
            }
            // Metal may still reach the rim while the crucible swings back, so the stream is
            // stopped only once the pool reports no overflow.
            if (!FluidSurface.Overflowing && moltenMetalSystem != null && moltenMetalSystem.IsPlaying) moltenMetalSystem.Stop();
        }

        // Waits for the last droplets to vanish as well, so the cast is not lifted while metal is
        // still falling.
        if (pourProgress >= 1f && (moltenMetalSystem == null || moltenMetalSystem.ParticleCount == 0)) LiftCastOut();
    }

    void Spill(float dt)
    {
        pourProgress += dt * pourSpeed;
        float p = Math.Clamp(pourProgress, 0f, 1f);
        // Falls in a straight line from the full level to pourDrainDepth below the empty one. With
        // levels 1 and 0, half a pour puts the pool at 0.45.
        if (fluidSurface != null)
            fluidSurface.Transform.Position = new Vector3(0f, maxFluidLevel + p * (minFluidLevel - pourDrainDepth - maxFluidLevel), 0f);

        // The phase machine's haptic tick only runs while heating; pouring keeps its own beat on the same timer.
        timeSinceLastVibrate += dt;
        if (timeSinceLastVibrate >= 0.1f)
        {
            timeSinceLastVibrate = 0f;
            if (!UIHandler.VibrationsOff) Haptics.Light();
        }

        if (castLiquidObject != null)
        {
            // The mould starts to fill only after pourOffset: with 0.5, progress 0.5 gives 0, 0.75
            // gives 0.5 and 1 gives 1. This leaves the stream time to fall before the level rises.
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
            // Hiding the pool makes FluidSurface clear its overflow flag, so PourPhase stops
            // calling Spill and the stream is not started again while it drains.
            fluidSurface?.SetActive(false);
            moltenMetalSystem?.Stop();
        }
    }

    /// <summary>The mould is full and the stream has run dry: the cast goes to the anvil.</summary>
    void LiftCastOut()
    {
        CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Hammer, pourToHammerTime,
            pourToHammerEnd ??= PourToHammerTransition);
        castLiquidObject?.SetActive(false);
        hammerItem?.GameObject.SetActive(true);

        if (currentItem != null)
        {
            currentItem.SetBladeAndHilt(currentBlade, currentHilt);
            currentItem.etching = currentEtching;
        }
        if (hammerItem != null)
        {
            hammerItem.SetSwordAndHilt(currentBlade, currentHilt);
            hammerItem.GetComponent<HammerItem>()?.Initialize();
            if (currentItem != null) hammerItem.SetColor(currentItem.GetEndColor());
        }
        anvil?.SetActive(true);
        currentPhase = Phase.TableToAnvil;
    }

    // ---- to the anvil --------------------------------------------------------------------------

    private partial void TableToAnvil()
    {
        if (Master.Tutorial) ShowRoundHint(LiftHint);
        if (hammerItem == null || hammerItemEndPos == null) return;
        // The sword has no timer of its own; it moves in step with the camera transition that
        // LiftCastOut started.
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        var sword = hammerItem.Transform;
        // The rotation has to be set before the position, because the blade length offset below is
        // taken along the sword's current forward axis.
        sword.Rotation = Quaternion.Slerp(Quaternion.Identity, hammerItemEndPos.Rotation, t);
        Vector3 lifted = (castingTable?.Transform.Position ?? Vector3.Zero) + liftHeight * Vector3.UnitY;
        Vector3 onAnvil = hammerItemEndPos.Position - sword.Forward * curBladeLengthDiff;
        sword.Position = Vector3.Lerp(lifted, onAnvil, t);
    }

    public void PourToHammerTransition()
    {
        if (hammerItem != null && hammerItemEndPos != null)
        {
            var sword = hammerItem.Transform;
            // Sets the exact final pose, as the last frame of TableToAnvil may have stopped short
            // of full progress.
            sword.Rotation = hammerItemEndPos.Rotation;
            // A longer blade sits further back so its tip stays on the anvil.
            sword.Position = hammerItemEndPos.Position - sword.Forward * curBladeLengthDiff;
        }
        if (crucible != null)
        {
            crucible.Transform.LocalRotation = Quaternion.Identity;
            crucible.SetActive(false);
        }
        castingTable?.SetActive(false);

        currentPhase = Phase.Hammering;
        if (hammer != null) hammer.Enabled = true;
        if (!Master.Tutorial) UIHandler.instance?.ShowUpgradeButtons(Upgrade.Station.Hammer);

        if (Master.instance?.level == 2) HammerUpgradeForceBuy();

        StageEvents(completed: "Pour", started: "Form");
    }

    /// <summary>The station pair's analytics: the stage just done, then the one starting.</summary>
    static void StageEvents(string completed, string started)
    {
        // Built once, ahead of the two consent-checked callbacks, so both report the same level;
        // with no Master it falls back to L1.
        string level = "L" + (Master.instance?.level ?? 1);
        SocialEventsHandler.LogEvent("Stage Complete", 1f, new Dictionary<string, object> { ["Name"] = completed });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(false, level, completed));
        SocialEventsHandler.LogEvent("Stage Started", 1f, new Dictionary<string, object> { ["Name"] = started });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(true, level, started));
    }

    // ---- steel bars ----------------------------------------------------------------------------

    /// <summary>Drops <paramref name="numToDrop"/> steel bars into the crucible from above.</summary>
    public void DropSteel(int numToDrop)
    {
        for (int i = 0; i < numToDrop; i++) SpawnSteelBar(null);
    }

    /// <summary>Adds <paramref name="numToDrop"/> units of a material to the sword and drops as many bars in its colour.</summary>
    public void DropAndAddMaterial(ForgeMaterial forgeMaterial, int numToDrop)
    {
        ArgumentNullException.ThrowIfNull(forgeMaterial);
        // With no item yet, one is started from the current blade, hilt and etching, so the
        // material has something to be added to.
        currentItem ??= new ForgedItem { blade = currentBlade, hilt = currentHilt, etching = currentEtching };
        currentItem.AddMaterials(forgeMaterial, numToDrop);
        for (int i = 0; i < numToDrop; i++) SpawnSteelBar(forgeMaterial.color);
    }

    void SpawnSteelBar(Vector4? tint)
    {
        // Bars cannot be made without a template, so this fails with a clear message instead of a
        // null reference further down.
        if (steelBarTemplate == null) throw new InvalidOperationException("No steel bar template is set in the scene.");
        // Despite its short name this is a height, not a scale: bars start 0.5 to 1.5 units along
        // this object's up axis, with a small sideways scatter, so several dropped together do not
        // all start at one point.
        float s = GameRandom.Range(0.5f, 1.5f);
        float dx = GameRandom.Range(-0.2f, 0.2f);
        float dz = GameRandom.Range(-0.2f, 0.2f);
        var bar = steelBarTemplate.Instantiate();
        bar.Transform.Position = Transform.Position + Transform.Up * s + new Vector3(dx, 0f, dz);
        float sx = GameRandom.Range(0.08f, 0.12f), sy = GameRandom.Range(0.38f, 0.44f), sz = GameRandom.Range(0.16f, 0.26f);
        bar.Transform.LocalScale = new Vector3(sx, sy, sz);
        float ax = GameRandom.Range(0f, 360f), ay = GameRandom.Range(0f, 360f), az = GameRandom.Range(0f, 360f);
        bar.Transform.Rotation = Euler.ToQuaternion(ax, ay, az);
        // A null tint, as passed by DropSteel, leaves the template's own colour.
        if (tint is { } color) bar.GetComponent<MeshRenderer>()?.Material?.SetColor(ShaderProperties.MainTextureTint, color);
        // Accepts templates with or without a Steel component, so every bar added to the list has
        // one.
        var steel = bar.GetComponent<Steel>() ?? bar.AddComponent<Steel>();
        steelBars.Add(steel);
    }
}
