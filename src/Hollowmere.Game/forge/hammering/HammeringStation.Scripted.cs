using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// At the anvil the scripted player holds the finger down and moves it up and down the blade.
public sealed partial class HammeringStation
{
    public override StationScript CreateScript() => new Script(this);

    sealed class Script(HammeringStation station) : StationScript
    {
        public override (bool held, Vector2 at) Touch(IScriptedHand hand, GameStageHandler.Phase phase)
        {
            var centre = hand.Centre;
            if (phase != GameStageHandler.Phase.Hammering) return (false, centre);
            if (hand.CameraMoving || station.hammer is not { IsActiveAndEnabled: true } hammer) return (false, centre);
            // Once about half the bend is gone: the glow then shows which rows are still bent.
            float left = station.Line.hammerItem?.GetActiveBlade()?.GetComponent<MeshRenderer>()?.Material?.GetFloat(ShaderProperties.Heat) ?? 0f;
            if (left <= 0.5f || hand.PhaseFrames >= 60 * 6) hand.Picture("hammering");
            return (true, station.BladeTouchPoint(hammer, hand.PhaseFrames) ?? centre);
        }
    }

    /// <summary>Where to hold the finger so the hammer travels up and down the blade on the anvil.</summary>
    public Vector2? BladeTouchPoint(Hammer hammer, int frame)
    {
        var cam = Camera.Main;
        var sword = Line.hammerItem;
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
