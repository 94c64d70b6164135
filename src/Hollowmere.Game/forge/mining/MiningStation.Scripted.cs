using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// At the rocks the scripted player holds the finger so the pickaxe comes down on a landed rock, and
// works one rock for a while before the next.
public sealed partial class MiningStation
{
    public override StationScript CreateScript() => new Script(this);

    sealed class Script(MiningStation station) : StationScript
    {
        public override (bool held, Vector2 at) Touch(IScriptedHand hand, GameStageHandler.Phase phase)
        {
            var centre = hand.Centre;
            if (hand.CameraMoving || station.pickaxe is not { IsActiveAndEnabled: true } pick) return (false, centre);
            // With rocks on the chute and some ore already in: the count over the crucible shows it.
            if (station.currentRocks.Count >= 2 && station.oreNuggets.Count >= 1 || hand.PhaseFrames > 60 * 15) hand.Picture("rocks");
            return station.RockTouchPoint(pick, hand.Frame) is { } onRock ? (true, onRock) : (false, centre);
        }
    }

    /// <summary>
    /// Where to hold the touch so the pickaxe head (above a finger, at a shown pointer) comes down on the
    /// landed rock fragment nearest the camera; none while no rock has landed.
    /// </summary>
    public Vector2? RockTouchPoint(Pickaxe pick, int frame)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        // A rock that still has its rigid body is falling; fragments near the screen's edge may sit
        // behind the chute's wall. Like a player, work one landed rock for a while, then the next.
        var canvas = Engine.UI.CanvasInput.For(Line.GameObject.World);
        var landed = new List<(Vector3 at, float distance)>();
        foreach (var rock in currentRocks)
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
}
