using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.UI;

namespace Hollowmere.Game.Scene;

/// <summary>
/// The game's own scripted player: plays one round like a person would — hold and drag over the rocks,
/// hold to heat, hold to pour, drag along the blade — and asks for a picture of every station. It only
/// touches the screen; it never calls the game's methods.
/// </summary>
public sealed class AutoPlayer : ScriptedPlayer, IScriptedHand
{
    /// <summary>Game seconds the round may take before the player gives up.</summary>
    public const float BudgetSeconds = 120f;
    const float Dt = 1f / 60f;

    GameStageHandler.Phase lastPhase = GameStageHandler.Phase.None;
    int phaseFrames, tapFrames;
    bool started, moving, roundFinished;
    int shopFrames;
    Vector2 centre;
    // Each station's steps, made the first time the round reaches it.
    readonly Dictionary<Station, StationScript?> scripts = new();

    /// <summary>Sells the sword to a waiting customer when the panel offers it, instead of storing it.</summary>
    public bool SellToWaitingCustomer { get; init; }

    public AutoPlayer() : base((int)MathF.Round(BudgetSeconds / Dt)) { }

    protected override string OverBudget => $"the round did not reach the grinding wheel within {BudgetSeconds:0} s (stuck in {lastPhase})";

    public static void Register() => AutoPilots.Register(ForgeScene.SceneName, _ => new AutoPlayer());

    protected override (bool held, Vector2 position) Touch()
    {
        int frame = Frame;
        centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        moving = false;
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

        moving = CamTransitionController.transitioning;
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
        if (phase == GameStageHandler.Phase.Shop)
        {
            if (roundFinished) return InShopAfterRound(moving, centre);
            if (moving || ui.newForgeButton is not { ActiveInHierarchy: true } button) return (false, centre);
            return Tap(ButtonCentre(button.Transform) ?? centre);
        }
        if (line.StationFor(phase) is not { } station) return (false, centre);
        if (!scripts.TryGetValue(station, out var script)) scripts[station] = script = station.CreateScript();
        return script?.Touch(this, phase) ?? (false, centre);
    }

    (bool, Vector2) InShopAfterRound(bool moving, Vector2 centre)
    {
        if (moving) return (false, centre);
        // The first round ends with a question about a review: answer it to see the rack.
        if (UIHandler.PopupOpen && UIHandler.instance?.popupBox?.twoButtonRight is { } no && no.GameObject.ActiveInHierarchy)
        {
            shopFrames = 0;
            return Tap(ButtonCentre(no.Transform) ?? centre);
        }
        if (++shopFrames >= 30) Picture("shop", "the sword on the rack");
        if (shopFrames >= 40) Finish("done: the round ended in the shop");
        return (false, centre);
    }

    int IScriptedHand.Frame => Frame;
    int IScriptedHand.PhaseFrames => phaseFrames;
    bool IScriptedHand.CameraMoving => moving;
    Vector2 IScriptedHand.Centre => centre;
    void IScriptedHand.Picture(string name, string? note) => Picture(name, note);
    (bool held, Vector2 at) IScriptedHand.Tap(Vector2 at) => Tap(at);
    Vector2? IScriptedHand.ScreenCentreOf(Transform? control) => ButtonCentre(control);
    void IScriptedHand.RoundDecided() => roundFinished = true;

    void Shoot(string name) => Picture(name);

    // A tap is a press held for a few frames, then a release (one frame is too short to be seen).
    (bool held, Vector2 at) Tap(Vector2 at)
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
}
