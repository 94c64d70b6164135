/*
 * Registers a forge scene for mining under one name, together with a scripted player for it. Build
 * makes the usual forge scene, moves the camera to the rock view and adds a Driver, which opens
 * the first round and keeps the mining phase running. The Pilot supplies touches and takes
 * pictures, reading progress from the stage handler and the world. Driver and Pilot hold no
 * reference to each other; both work through the GameStageHandler.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// The developer scene "mining": the game's scene with the camera at the rocks, mining round after
/// round. Where the line does not run the station itself, this does.
/// </summary>
public static class MiningDevScene
{
    public const string SceneName = "mining";

    /// <summary>
    /// Only stores factories, so nothing is built here; each Pilot made starts with its own strike
    /// count and done flag.
    /// </summary>
    internal static void Register()
    {
        Engine.Hosting.SceneCatalog.Register(SceneName, world => Build(world));
        Engine.Hosting.AutoPilots.Register(SceneName, world => new Pilot(world));
    }

    public static ForgeSceneContext Build(World world)
    {
        var ctx = ForgeScene.Build(world);
        var view = ctx.CameraMoves.rockPos;
        if (view != null) ctx.Camera.Transform.SetPositionAndRotation(view.Position, view.Rotation);
        // The initializer hands over the line, which LateUpdate reads without a null check.
        new GameObject("Mining Dev Driver", ctx.Root, world).AddComponent<Driver>(d => d.line = ctx.Line);
        return ctx;
    }

    sealed class Driver : Component
    {
        public GameStageHandler line = null!;
        bool started;

        protected override void LateUpdate()
        {
            // The pattern covers both phases, so this means initialized, not started, and in
            // either Mining or None.
            if (Master.Initialized && !started && line.currentPhase is GameStageHandler.Phase.Mining or GameStageHandler.Phase.None)
            {
                // Set even when the pickaxe is missing or already enabled, so the opening reset
                // gets one chance only.
                started = true;
                if (line.Mining.pickaxe is { Enabled: false })
                {
                    line.currentPhase = GameStageHandler.Phase.Mining;
                    line.Mining.ResetMiningStation();
                }
            }
            // Skipping frames the station already ran keeps the phase from advancing twice in one
            // frame.
            if (line.currentPhase == GameStageHandler.Phase.Mining && !line.Mining.MiningRanThisFrame) line.Mining.RunMiningPhase();
        }
    }

    /// <summary>
    /// Mines like a player: holds the finger under the landed rock fragment nearest the camera, so the
    /// pickaxe's head comes down on it, and lets go while nothing has landed. Pictures: the rocks landed,
    /// a strike, the first nugget rolling free, the crucible full.
    /// </summary>
    sealed class Pilot(World world) : Engine.Hosting.ScriptedPlayer(60 * 90)
    {
        int strikesSeen;
        bool done;

        /// <summary>
        /// The budget passed to the base is 60 * 90 = 5400 frames.
        /// </summary>
        protected override string OverBudget => "the crucible was not filled within the frame budget";

        protected override void AfterFrame()
        {
            var line = GameStageHandler.instance;
            if (line == null) return;
            var pick = line.Mining.pickaxe;
            if (Settled(line).Count >= 1) Picture("rocks", "a rock has landed on the chute");
            // strikesSeen catches up every frame, so a strike counts only in the frame its number
            // rises.
            if (pick != null && pick.strikes > strikesSeen && world.FindObjectsOfType<Fader>().Count >= 2)
                Picture("strike", "a strike knocks fragments off");
            if (pick != null) strikesSeen = pick.strikes;
            if (world.FindObjectsOfType<OreNugget>().Any(n => n.rockDestroyed && !n.triggerEntered))
                Picture("nugget", "a nugget rolls free");
            // Leaving the Mining phase with nuggets collected ends the run; Finish comes a later
            // frame at the earliest, once the camera has stopped moving.
            if (!done && line.currentPhase != GameStageHandler.Phase.Mining && line.Mining.oreNuggets.Count > 0)
            {
                done = true;
                Picture("crucible-full", $"{line.Mining.oreNuggets.Count} nuggets in the crucible: " + string.Join(", ", line.Mining.oreNuggets.Select(n => n.forgeMaterial?.name)));
            }
            else if (done && !CamTransitionController.transitioning) Finish();
        }

        /// <summary>
        /// A rock loses its Rigidbody on touching the platform, so a missing body means landed;
        /// rocks with no fragments left are no target.
        /// </summary>
        static List<BreakableRock> Settled(GameStageHandler line) =>
            line.Mining.currentRocks.Where(r => r.IsAlive && r.GetComponent<Rigidbody>() == null && r.Transform.ChildCount > 0).ToList();

        protected override (bool held, Vector2 position) Touch()
        {
            var line = GameStageHandler.instance;
            var cam = Camera.Main;
            if (line == null || cam == null || line.Mining.pickaxe is not { } pick || line.currentPhase != GameStageHandler.Phase.Mining)
                return (false, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));
            Vector3? target = null;
            float best = float.MaxValue;
            foreach (var rock in Settled(line))
                foreach (var fragment in rock.Transform.Children)
                {
                    float d = Vector3.Distance(fragment.Position, cam.Transform.Position);
                    if (d < best) { best = d; target = fragment.Position; }
                }
            // With no fragment to aim at, the touch is released where it was.
            if (target is not { } t) return (false, Input.Position);
            var s = cam.WorldToScreenPoint(t);
            return (true, new Vector2(s.X, s.Y - pick.TouchLift));
        }
    }
}
