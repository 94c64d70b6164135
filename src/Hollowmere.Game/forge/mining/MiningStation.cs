using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Services;

namespace Hollowmere.Game.Forge.Mining;

// The mining station: rocks drop onto the platform, the pickaxe breaks them, and the nuggets that
// roll into the crucible become the round's materials.
public sealed partial class MiningStation : Station
{
    public const int maxRocksSpawnedAtOnce = 3;
    public const float RockSpawnInterval = 1f;
    /// <summary>
    /// Rocks land within this much of the spawn point across the platform and towards the camera, and
    /// twice as far away from it: the square they land in stays clear of the controls at the screen's
    /// sides and bottom.
    /// </summary>
    public const float RockSpawnSpread = 0.65f;
    public const float RockSpawnFar = 1.3f;
    public const int RockSpawnAttempts = 101;
    public const float RockSpawnProbeRadius = 0.6f;
    public const string MiningTutorialText = "Hold & Drag to break rocks!";

    public GameObject? rockPlatform, rockPlatformSides;
    public Pickaxe? pickaxe;
    /// <summary>Nuggets the crucible needs before mining hands over to heating: the crucible's capacity.</summary>
    public int oreRequiredToProgress = 4;
    /// <summary>Nuggets counted into the crucible; heating melts them.</summary>
    public List<OreNugget> oreNuggets = new();
    public Template? rockTemplate;
    /// <summary>Where the rock template takes its fragments' meshes from: the next rock's are built ahead.</summary>
    public RockLooks? rockLooks;
    /// <summary>Centre of the area above the platform where rocks are dropped.</summary>
    public Vector3 rockSpawnPos;
    public List<BreakableRock> currentRocks = new();
    public int rocksSpawned;
    /// <summary>The spawn timer at round start: above the interval, so the first rock comes on the first frame.</summary>
    public const float RockSpawnTimerAtStart = 2f;
    public float rockSpawnTimer = RockSpawnTimerAtStart;

    public MiningStation(GameStageHandler line) : base(line) { }

    static readonly IReadOnlyList<GameStageHandler.Phase> phases = Array.AsReadOnly(new[] { GameStageHandler.Phase.Mining });
    public override IReadOnlyList<GameStageHandler.Phase> Phases => phases;

    public override void RunPhase(GameStageHandler.Phase phase) => MiningPhase();

    /// <summary>Hand-over slot: a nugget that has just entered the crucible, not yet counted.</summary>
    public static OreNugget? DroppedNugget;

    // Nuggets that entered while the slot was taken wait here instead of being lost: each one is
    // counted on a later frame, in the order they arrived.
    static readonly Queue<OreNugget> waitingNuggets = new();

    /// <summary>A nugget entered the crucible: it takes the slot, or queues behind the one there.</summary>
    public static void HandOverNugget(OreNugget nugget)
    {
        if (DroppedNugget == null) DroppedNugget = nugget;
        else if (DroppedNugget != nugget && !waitingNuggets.Contains(nugget)) waitingNuggets.Enqueue(nugget);
    }

    internal static void ClearHandOver()
    {
        DroppedNugget = null;
        waitingNuggets.Clear();
    }

    void MiningPhase()
    {
        lastMiningFrame = Time.FrameCount;
        var ui = LineUI.Current;
        if (!Line.upgradedThisPhase && !Line.skipMiningUpgrade && !LineUI.UpgradeMenuOpen && ui != null)
        {
            ui.ToggleUpgradeMode(true, true);
            ui.UpdateUpgradeButtons(Upgrade.Station.Pickaxe);
        }
        if (Master.Tutorial && ui != null)
        {
            ui.UpdateRoundEndText(MiningTutorialText);
            ui.PulseRoundEndText(true);
        }

        rockSpawnTimer += Time.DeltaTime;
        if (rockSpawnTimer >= RockSpawnInterval)
        {
            rockSpawnTimer = 0f;
            SpawnRock();
        }
        // A frame that drops no rock builds a piece of the next one.
        else rockLooks?.Prepare();

        if (DroppedNugget != null)
        {
            var nugget = DroppedNugget;
            DroppedNugget = waitingNuggets.Count > 0 ? waitingNuggets.Dequeue() : null;
            if (nugget.IsAlive)
            {
                oreNuggets.Add(nugget);
                if (oreNuggets.Count >= oreRequiredToProgress) CompleteMining();
            }
        }
    }

    void CompleteMining()
    {
        OreNugget.SelfDestruct = true;
        pickaxe?.TurnOff();
        // Nuggets still waiting to be counted are beyond the crucible's capacity.
        foreach (var extra in waitingNuggets) if (extra.IsAlive) extra.GameObject.Destroy();
        if (DroppedNugget is { IsAlive: true } late) late.GameObject.Destroy();
        ClearHandOver();

        var line = Line;
        var item = new ForgedItem();
        item.SetBladeAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
        item.etching = GameStageHandler.currentEtching;
        item.AddMaterials(oreNuggets);
        item.name = "Sword";
        line.currentItem = item;

        var endColor = item.GetEndColor();
        if (line.hammerItem != null)
        {
            line.hammerItem.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
            line.hammerItem.SetColor(endColor);
        }
        TintAll(line.Heating.fluidSurface, endColor);
        TintAll(line.Pouring.castLiquidObject, endColor);

        line.Heating.fireSystemObject?.SetActive(true);
        line.currentPhase = GameStageHandler.Phase.Heating;
        CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Crucible, 0.3f, MiningToCrucible);
    }

    static void TintAll(GameObject? target, Vector4 color)
    {
        if (target == null) return;
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            r.Material?.SetColor(ShaderProperties.MainTextureTint, color);
    }

    /// <summary>Drops a rock onto a free spot of the platform, unless three are there already.</summary>
    public void SpawnRock()
    {
        if (currentRocks.Count >= maxRocksSpawnedAtOnce || rockTemplate == null) return;
        for (int attempt = 0; attempt < RockSpawnAttempts; attempt++)
        {
            var spot = GetRandomRockSpawnSpot();
            if (!Physics.SphereCast(spot, RockSpawnProbeRadius, -Vector3.UnitY, out var hit, 20f)) continue;
            if (hit.GameObject.Name != BreakableRock.PlatformName) continue;
            // Not onto a rock that is there or on its way down.
            if (RockNear(hit.Point)) continue;
            var rotation = Euler.ToQuaternion(new Vector3(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f)));
            var rockObject = rockTemplate.Instantiate(hit.Point + new Vector3(0f, RockDropHeight, 0f), rotation);
            var rock = rockObject.GetComponent<BreakableRock>();
            if (rock == null)
            {
                rockObject.Destroy();
                throw new InvalidOperationException($"The rock template '{rockTemplate.Name}' makes no BreakableRock.");
            }
            // From 5 units up the rock would hang right in front of the camera: it starts its drop above the
            // top of the view instead, and falls in.
            var start = hit.Point + Vector3.UnitY * DropHeightOutOfView(hit.Point, RockRadius(rockObject));
            rockObject.Transform.Position = start;
            currentRocks.Add(rock);
            rocksSpawned++;
            return;
        }
    }

    /// <summary>The least height above its landing spot a rock drops from.</summary>
    public const float RockDropHeight = 5f;
    /// <summary>How far apart, across the platform, two rocks land at the least.</summary>
    public const float RockClearance = 1.0f;
    const float HighestDrop = 40f;

    bool RockNear(Vector3 spot)
    {
        foreach (var r in currentRocks)
            if (r.IsAlive && HorizontalDistance(r.Transform.Position, spot) < RockClearance) return true;
        return false;
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    static float RockRadius(GameObject rock)
    {
        float r = 0f;
        // Its pieces' meshes: a new body's colliders have no bounds until the physics has seen them.
        foreach (var c in rock.GetComponentsInChildren<MeshRenderer>())
        {
            var b = c.Bounds;
            r = MathF.Max(r, Vector3.Distance(b.Center, rock.Transform.Position) + b.Extents.Length());
        }
        return r;
    }

    /// <summary>
    /// The least height, from <see cref="RockDropHeight"/> up, at which a ball of <paramref name="radius"/>
    /// above <paramref name="spot"/> is out of the rocks' view (the camera may still be on its way there).
    /// </summary>
    public float DropHeightOutOfView(Vector3 spot, float radius)
    {
        var cam = Engine.Rendering.Camera.Main;
        var view = CamTransitionController.instance?.GetCamPosition(CamTransitionController.CamPosition.Rock) ?? cam?.Transform;
        if (cam == null || view == null) return RockDropHeight;
        for (float h = RockDropHeight; h < HighestDrop; h += 0.25f)
            if (!InView(view, cam.FieldOfView, cam.Aspect, spot + Vector3.UnitY * h, radius)) return h;
        return HighestDrop;
    }

    /// <summary>Whether any of a ball shows in a camera standing at <paramref name="view"/>.</summary>
    public static bool InView(Transform view, float fieldOfView, float aspect, Vector3 centre, float radius)
    {
        var v = centre - view.Position;
        float z = Vector3.Dot(v, view.Forward);
        if (z <= -radius) return false;
        float t = MathF.Tan(fieldOfView * 0.5f * Euler.Deg2Rad);
        float depth = MathF.Max(z, 1e-3f);
        // A ball's edge on screen, in the same units, taken generously (as seen from straight ahead).
        float r = radius / (depth * t) * 1.15f;
        float y = Vector3.Dot(v, view.Up) / (depth * t);
        float x = Vector3.Dot(v, view.Right) / (depth * t * aspect);
        return MathF.Abs(y) - r < 1f && MathF.Abs(x) - r / aspect < 1f;
    }

    /// <summary>A point 10 units above the platform area, up to 1.3 units off its centre in x and z.</summary>
    public Vector3 GetRandomRockSpawnSpot()
    {
        float u = GameRandom.Range(-RockSpawnSpread, RockSpawnSpread);
        float v = GameRandom.Range(-RockSpawnSpread, RockSpawnFar);
        return rockSpawnPos + new Vector3(u, 10f, v);
    }

    public void RemoveAndDestroyRock(BreakableRock rock)
    {
        currentRocks.Remove(rock);
        rock.GameObject.Destroy();
    }

    /// <summary>The camera reached the crucible: the rocks' station goes away and heating begins.</summary>
    public void MiningToCrucible()
    {
        var heating = Line.Heating;
        heating.crucibleRimCollide?.SetActive(false);
        rockPlatform?.SetActive(false);
        rockPlatformSides?.SetActive(false);

        heating.heatSpeed = heating.defaultHeatSpeed;
        Line.upgradedThisPhase = true;
        var ui = LineUI.Current;
        if (ui != null)
        {
            ui.ToggleUpgradeMode(false, true);
            if (!Master.Tutorial) ui.ShowUpgradeButtons(Upgrade.Station.Crucible);
        }

        string level = "L" + (Master.instance?.level ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        SocialEventsHandler.LogEvent("Stage Complete", 1f, new Dictionary<string, object> { ["Name"] = "Mine" });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(false, level, "Mine"));
        SocialEventsHandler.LogEvent("Stage Started", 1f, new Dictionary<string, object> { ["Name"] = "Melt" });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(true, level, "Melt"));
    }

    public override void ResetForRound()
    {
        int capacity = Master.instance?.GetCrucibleCapacity() ?? Master.defaultCrucibleCapacity;
        oreRequiredToProgress = capacity;
        BreakableRock.oreNuggetSize = capacity < 6 ? BreakableRock.DefaultNuggetSize : BreakableRock.SmallNuggetSize;
        OreNugget.SelfDestruct = false;
        rocksSpawned = 0;
        rockSpawnTimer = RockSpawnTimerAtStart;

        // Whatever a previous round left behind goes: its melted nuggets are gone already.
        foreach (var rock in currentRocks) if (rock.IsAlive) rock.GameObject.Destroy();
        currentRocks.Clear();
        foreach (var nugget in oreNuggets) if (nugget.IsAlive) nugget.GameObject.Destroy();
        oreNuggets.Clear();
        ClearHandOver();

        rockPlatform?.SetActive(true);
        rockPlatformSides?.SetActive(true);
        Line.Heating.crucibleRimCollide?.SetActive(true);

        if (pickaxe != null)
        {
            // Enabling again re-reads the multipliers and places the tool once the camera arrives.
            pickaxe.Enabled = false;
            pickaxe.Enabled = true;
        }
    }

    // Developer scenes and tests drive the station by itself, without the rest of the line.
    long lastMiningFrame = -1;

    /// <summary>Whether the mining phase has already run in this frame.</summary>
    internal bool MiningRanThisFrame => lastMiningFrame == Time.FrameCount;

    internal void RunMiningPhase() => MiningPhase();

    internal void ResetMiningStation() => ResetForRound();
}
