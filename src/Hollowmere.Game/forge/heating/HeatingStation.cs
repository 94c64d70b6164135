/*
 * Runs the melting stage as a heat value that HeatPhase raises from 0 towards 1 while input is
 * held. That one value drives the nuggets, the fire's scale and the height of the molten pool, and
 * at 1 it hands the line over to the pouring station. ResetForRound puts heat and the scene
 * objects back to their starting state for the next round. Separately, the two drop methods spawn
 * steel bars above the line through SpawnSteelBar, one of them also adding material to the current
 * item.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The crucible over the fire: holding heats and melts the ore; once the metal is molten the camera
// moves on to pour it. Steel bars dropped in by the shop's offers melt here too.
public sealed partial class HeatingStation : Station
{
    public const string HeatHint = "Tap & Hold to heat the metal!";
    public const string KeepHeatingHint = "Tap & Hold to keep heating!";
    public const float heatToPourTime = 0.75f;

    public GameObject? crucible, crucibleRimCollide, fireSystemObject, fluidSurface, barCatcher;
    public Template? steelBarTemplate;
    /// <summary>Parts of the fire whose scale follows the heat.</summary>
    public List<Transform> fireParticles = new();
    /// <summary>World y of the pool for an empty and a full crucible.</summary>
    public float minFluidLevel, maxFluidLevel;
    public List<Steel> steelBars = new();
    /// <summary>
    /// Progress of the melt, from 0 to 1. HeatPhase caps it at 1, and letting go pauses it without
    /// cooling.
    /// </summary>
    public float heat;
    public float heatSpeed = 1.1f;
    public float defaultHeatSpeed = 1f;
    public float heatStep = 0.5f;
    /// <summary>
    /// Heat at which melting starts. It is also the divisor in HeatPhase, so melt ends at exactly 1
    /// only while this is 0.5.
    /// </summary>
    public float meltOffset = 0.5f;

    /// <summary>
    /// Keeps one delegate for reuse; LineStarted fills it, and HeatPhase does so itself if it is
    /// still null.
    /// </summary>
    Action? heatToPourEnd;

    public HeatingStation(GameStageHandler line) : base(line) { }

    static readonly GameStageHandler.Phase[] phases = { GameStageHandler.Phase.Heating };
    public override IReadOnlyList<GameStageHandler.Phase> Phases => phases;

    public override void RunPhase(GameStageHandler.Phase phase) => HeatPhase();

    public override void ResetForRound()
    {
        heat = 0f;
        FluidSurface.ResetStatics();
        fireSystemObject?.SetActive(false);
        ScaleFireParticles(0f);
        // Hiding the pool also makes HeatPhase tint it again, since the tint is applied only when
        // the pool goes from inactive to active.
        fluidSurface?.SetActive(false);
        if (crucible != null)
        {
            crucible.SetActive(true);
            crucible.Transform.LocalRotation = Quaternion.Identity;
        }
        barCatcher?.SetActive(false);
        crucibleRimCollide?.SetActive(true);
    }

    public override void LineStarted() => heatToPourEnd ??= HeatToPourTransitionEnd;

    void HeatPhase()
    {
        var line = Line;
        var ui = UIHandler.instance;
        // Heating waits until upgradedThisPhase is set. Until then each call returns here, opening
        // the menu only if it isn't already open.
        if (!line.upgradedThisPhase)
        {
            if (!UIHandler.UpgradeMenuOpen)
            {
                ui?.ToggleUpgradeMode(true, true);
                ui?.UpdateUpgradeButtons(Upgrade.Station.Crucible);
            }
            return;
        }
        if (!Input.Held)
        {
            if (Master.Tutorial) ShowRoundHint(HeatHint);
            return;
        }
        if (UIHandler.StationInputBlocked) return;
        if (Master.Tutorial) ShowRoundHint(KeepHeatingHint);

        var oreNuggets = line.Mining.oreNuggets;
        // Scaled by frame time, so the pace doesn't depend on frame rate. With the initial values
        // heat gains 0.5 * 1.1 = 0.55 per second, about 1.8 seconds of holding from cold to
        // molten.
        heat += heatStep * Time.DeltaTime * heatSpeed;
        if (heat >= 1f)
        {
            heat = 1f;
            // Nuggets may already have been destroyed, hence the IsAlive check. Emptying the list
            // afterwards leaves the melt loop below nothing to touch, while the fire and pool
            // still get their final update in this same call.
            foreach (var nugget in oreNuggets)
                if (nugget.GameObject.IsAlive) nugget.GameObject.Destroy();
            oreNuggets.Clear();

            CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Pouring, heatToPourTime,
                heatToPourEnd ??= HeatToPourTransitionEnd);
            fireSystemObject?.SetActive(false);
            line.Pouring.PrepareMould();
            barCatcher?.SetActive(false);
            line.Pouring.pourProgress = 0f;
            line.currentPhase = GameStageHandler.Phase.Pouring;
        }

        // Stays 0 until heat passes meltOffset, then climbs: with an offset of 0.5, heat 0.4 gives
        // 0, 0.75 gives 0.5 and 1 gives 1.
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
                TintMolten(fluidSurface);
            }
            // Melt is capped at 1 so the pool can't rise above maxFluidLevel; a melt of 0.5 puts
            // it halfway between the two levels.
            float y = minFluidLevel + MathF.Min(melt, 1f) * (maxFluidLevel - minFluidLevel);
            fluidSurface.Transform.Position = new Vector3(0f, y, 0f);
        }
    }

    void ScaleFireParticles(float h)
    {
        // Clamping keeps the flames between their smallest and largest scale. At 0 they shrink to
        // (0.3, 0.1, 0.3) rather than vanish; at 0.5 they are (0.8, 0.35, 0.8).
        h = Math.Clamp(h, 0f, 1f);
        var scale = new Vector3(Lerp(0.3f, 1.3f, h), Lerp(0.1f, 0.6f, h), Lerp(0.3f, 1.3f, h));
        foreach (var part in fireParticles) part.LocalScale = scale;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The pool takes the colour of the metal melting in it.</summary>
    void TintMolten(GameObject molten)
    {
        var item = Line.currentItem;
        // Without an item or materials there is no colour to take, so the pool keeps the one it
        // has.
        if (item == null || item.materials.Count == 0) return;
        molten.GetComponent<MeshRenderer>()?.Material?.SetColor(ShaderProperties.MainTextureTint, item.GetEndColor());
    }

    /// <summary>
    /// Passed to the camera transition as its callback, whereas HeatPhase switches currentPhase to
    /// Pouring as soon as it has requested that move.
    /// </summary>
    public void HeatToPourTransitionEnd()
    {
        if (!Master.Tutorial) UIHandler.instance?.ShowUpgradeButtons(Upgrade.Station.CastingTable);
        ReportStageChange(completed: "Melt", started: "Pour");
    }

    // ---- steel bars ----------------------------------------------------------------------------

    /// <summary>Drops <paramref name="numToDrop"/> steel bars into the crucible from above.</summary>
    public void DropSteel(int numToDrop)
    {
        // A null tint leaves the bar with the template's own colour.
        for (int i = 0; i < numToDrop; i++) SpawnSteelBar(null);
    }

    /// <summary>Adds <paramref name="numToDrop"/> units of a material to the sword and drops as many bars in its colour.</summary>
    public void DropAndAddMaterial(ForgeMaterial forgeMaterial, int numToDrop)
    {
        ArgumentNullException.ThrowIfNull(forgeMaterial);
        var line = Line;
        // Bars can be bought before an item exists, so one is started from the currently selected
        // parts to receive the material.
        line.currentItem ??= new ForgedItem { blade = GameStageHandler.currentBlade, hilt = GameStageHandler.currentHilt, etching = GameStageHandler.currentEtching };
        line.currentItem.AddMaterials(forgeMaterial, numToDrop);
        for (int i = 0; i < numToDrop; i++) SpawnSteelBar(forgeMaterial.color);
    }

    void SpawnSteelBar(Vector4? tint)
    {
        if (steelBarTemplate == null) throw new InvalidOperationException("No steel bar template is set in the scene.");
        var from = Line.Transform;
        float s = GameRandom.Range(0.5f, 1.5f);
        float dx = GameRandom.Range(-0.2f, 0.2f);
        float dz = GameRandom.Range(-0.2f, 0.2f);
        var bar = steelBarTemplate.Instantiate();
        // Starts 0.5 to 1.5 units along the line's up direction, with up to 0.2 of sideways
        // scatter on world x and z, so bars dropped together don't all start at one point.
        bar.Transform.Position = from.Position + from.Up * s + new Vector3(dx, 0f, dz);
        float sx = GameRandom.Range(0.08f, 0.12f), sy = GameRandom.Range(0.38f, 0.44f), sz = GameRandom.Range(0.16f, 0.26f);
        bar.Transform.LocalScale = new Vector3(sx, sy, sz);
        float ax = GameRandom.Range(0f, 360f), ay = GameRandom.Range(0f, 360f), az = GameRandom.Range(0f, 360f);
        bar.Transform.Rotation = Euler.ToQuaternion(ax, ay, az);
        if (tint is { } color) bar.GetComponent<MeshRenderer>()?.Material?.SetColor(ShaderProperties.MainTextureTint, color);
        // Reuses the template's Steel component if it has one, so the bar doesn't end up with two.
        var steel = bar.GetComponent<Steel>() ?? bar.AddComponent<Steel>();
        steelBars.Add(steel);
    }
}
