using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// The game's own scripted player: plays one round like a person would — hold and drag over the rocks,
/// hold to heat, hold to pour, drag along the blade — and asks for a picture of every station. It only
/// touches the screen; it never calls the game's methods.
/// </summary>
public sealed partial class AutoPlayer : ScriptedPlayer
{
    /// <summary>Game seconds the round may take before the player gives up.</summary>
    public const float BudgetSeconds = 120f;
    const float Dt = 1f / 60f;

    GameStageHandler.Phase lastPhase = GameStageHandler.Phase.None;
    int phaseFrames, tapFrames;
    bool started;

    public AutoPlayer() : base((int)MathF.Round(BudgetSeconds / Dt)) { }

    protected override string OverBudget => $"the round did not reach the grinding wheel within {BudgetSeconds:0} s (stuck in {lastPhase})";

    public static void Register() => AutoPilots.Register(ForgeScene.SceneName, _ => new AutoPlayer());

    protected override (bool held, Vector2 position) Touch()
    {
        int frame = Frame;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        var line = GameStageHandler.instance;
        var ui = UIHandler.instance;
        if (line == null || ui == null) return (false, centre);

        var phase = line.currentPhase;
        if (phase != lastPhase || !started)
        {
            started = true;
            Note($"{frame * Dt:0.00} s  {phase}");
            lastPhase = phase;
            phaseFrames = 0;
        }
        else phaseFrames++;

        if (ui.homeScreenUI is { ActiveInHierarchy: true } home)
        {
            Shoot("home");
            // A new game leaves the home screen by itself; a returning one waits for the start button.
            return frame > 40 ? Tap(ButtonCentre(home.Transform.FindDeep("StartButton")) ?? centre) : (false, centre);
        }

        // A returning player is met by the away earnings: take the single claim once it is offered.
        if (ui.awayEarningsPopupShown)
            return ui.AwayEarningsBottomShown && ui.awayEarningsPopupBox?.centerBottomButton is { GameObject.ActiveInHierarchy: true } claim
                ? Tap(ButtonCentre(claim.Transform) ?? centre) : (false, centre);

        bool moving = CamTransitionController.transitioning;
        // A finger that went down on a button, or stayed down through a camera move, does nothing at a
        // station: lift it first, as a player would.
        if (Engine.Scene.Input.RawHeld && (Engine.Scene.Input.CapturedByUI || Engine.Scene.Input.HeldFromBefore)
            && phase is not (GameStageHandler.Phase.Shop or GameStageHandler.Phase.ShowOff or GameStageHandler.Phase.None))
            return (false, centre);
        // A video started by a stray tap on an offer: watch it to the end, then close it.
        if (line.GameObject.World.FindObjectsOfType<RewardedVideoOverlay>().FirstOrDefault(v => v.Playing) is { } video)
            return video.RewardEarned && video.CloseControl is { } close ? Tap(ButtonCentre(close.Transform) ?? centre) : (false, centre);
        // A station's upgrade view opened by a stray tap on its entry: go back to work.
        if (UIHandler.UpgradeMenuOpen && UIHandler.UpgradeInLineMode && !moving && phase != GameStageHandler.Phase.Shop
            && ui.exitInLineUpgradeButton is { ActiveInHierarchy: true } resume)
            return Tap(ButtonCentre(resume.Transform) ?? centre);
        // A forced choice greys out everything but one control: take it, as a new player would.
        if (UIHandler.GrayedOut && !moving && ui.SpotlightControl is { } spotlit)
            return Tap(ButtonCentre(spotlit.Transform) ?? centre);
        switch (phase)
        {
            case GameStageHandler.Phase.Shop:
                if (roundFinished) return InShopAfterRound(moving, centre);
                if (moving || ui.newForgeButton is not { ActiveInHierarchy: true } button) return (false, centre);
                return Tap(ButtonCentre(button.Transform) ?? centre);

            case GameStageHandler.Phase.Mining:
                if (moving || line.pickaxe is not { IsActiveAndEnabled: true } pick) return (false, centre);
                // With rocks on the chute and some ore already in: the count over the crucible shows it.
                if (line.currentRocks.Count >= 2 && line.oreNuggets.Count >= 1 || phaseFrames > 60 * 15) Shoot("rocks");
                return RockTouchPoint(line, pick, frame) is { } onRock ? (true, onRock) : (false, centre);

            // A station acts on a touch that began after the camera arrived: let go while it moves.
            case GameStageHandler.Phase.Heating:
                if (moving) return (false, centre);
                if (line.heat >= 0.8f) Shoot("crucible");
                return (true, centre);

            case GameStageHandler.Phase.Pouring:
                if (moving) return (false, centre);
                if (line.pourProgress >= 0.6f && line.pourProgress < 1f) Shoot("pouring");
                return (line.pourProgress < 1f, centre);

            case GameStageHandler.Phase.Hammering:
                if (moving || line.hammer is not { IsActiveAndEnabled: true } hammer) return (false, centre);
                // Once about half the bend is gone: the glow then shows which rows are still bent.
                float left = line.hammerItem?.GetActiveBlade()?.GetComponent<MeshRenderer>()?.Material?.GetFloat(ShaderProperties.Heat) ?? 0f;
                if (left <= 0.5f || phaseFrames >= 60 * 6) Shoot("hammering");
                return (true, BladeTouchPoint(line, hammer, phaseFrames) ?? centre);

            case GameStageHandler.Phase.Etching:
                if (moving) return (false, centre);
                return EtchTouch(line, phaseFrames) ?? (false, centre);

            case GameStageHandler.Phase.Shining:
                return moving ? (false, centre) : Shine(line, phaseFrames);

            case GameStageHandler.Phase.Cut:
                return moving ? (false, centre) : Cut(line, phaseFrames);

            case GameStageHandler.Phase.ShowOff:
                return moving ? (false, centre) : ShowOff(ui, phaseFrames, centre);

            default:
                return (false, centre);
        }
    }

    void Shoot(string name) => Picture(name);

    // A tap is a press held for a few frames, then a release (one frame is too short to be seen).
    (bool, Vector2) Tap(Vector2 at)
    {
        tapFrames = (tapFrames + 1) % 12;
        return (tapFrames is > 0 and <= 4, at);
    }

    internal static Vector2? ButtonCentre(Transform? t)
    {
        var rt = t?.GameObject.GetComponent<Engine.UI.RectTransform>();
        var canvas = t?.GameObject.GetComponentInParent<Engine.UI.Canvas>();
        if (rt == null || canvas == null) return null;
        return canvas.CanvasToScreen(rt.Rect.Center);
    }

    /// <summary>
    /// Where to hold the touch so the pickaxe head (above a finger, at a shown pointer) comes down on the
    /// landed rock fragment nearest the camera; none while no rock has landed.
    /// </summary>
    public static Vector2? RockTouchPoint(GameStageHandler line, Pickaxe pick, int frame)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        // A rock that still has its rigid body is falling; fragments near the screen's edge may sit
        // behind the chute's wall. Like a player, work one landed rock for a while, then the next.
        var canvas = Engine.UI.CanvasInput.For(line.GameObject.World);
        var landed = new List<(Vector3 at, float distance)>();
        foreach (var rock in line.currentRocks)
        {
            if (!rock.IsAlive || rock.GetComponent<Engine.Physics.Rigidbody>() != null) continue;
            Vector3? nearest = null;
            float best = float.MaxValue;
            foreach (var fragment in rock.Transform.Children)
            {
                var p = cam.WorldToScreenPoint(fragment.Position);
                if (p.X < Screen.Width * 0.08f || p.X > Screen.Width * 0.92f || p.Y < Screen.Height * 0.08f || p.Y > Screen.Height * 0.9f) continue;
                // A finger put down on a button would press it instead.
                if (canvas.IsOverUI(new Vector2(p.X, p.Y - pick.TouchLift))) continue;
                float d = Vector3.Distance(fragment.Position, cam.Transform.Position);
                if (d < best) { best = d; nearest = fragment.Position; }
            }
            if (nearest is { } n) landed.Add((n, best));
        }
        if (landed.Count == 0) return null;
        landed.Sort((x, y) => x.distance.CompareTo(y.distance));
        var target = landed[frame / 150 % landed.Count].at;
        var s = cam.WorldToScreenPoint(target);
        float sweep = 10f * MathF.Sin(frame * 0.23f);
        return new Vector2(s.X + sweep, s.Y - pick.TouchLift);
    }

    /// <summary>Where to hold the finger so the hammer travels up and down the blade on the anvil.</summary>
    public static Vector2? BladeTouchPoint(GameStageHandler line, Hammer hammer, int frame)
    {
        var cam = Camera.Main;
        var sword = line.hammerItem;
        if (cam == null || sword == null) return null;
        var p = sword.Transform.Position;
        float z0 = MathF.Min(hammer.bladeClamp.X, hammer.bladeClamp.Y), z1 = MathF.Max(hammer.bladeClamp.X, hammer.bladeClamp.Y);
        var a = cam.WorldToScreenPoint(new Vector3(p.X, p.Y, z0));
        var b = cam.WorldToScreenPoint(new Vector3(p.X, p.Y, z1));
        // Past both ends a little: the hammer clamps itself to the blade.
        float t = -0.1f + 1.2f * (0.5f + 0.5f * MathF.Sin(frame * 0.035f));
        var at = Vector3.Lerp(a, b, t);
        return new Vector2(at.X, at.Y);
    }
}
