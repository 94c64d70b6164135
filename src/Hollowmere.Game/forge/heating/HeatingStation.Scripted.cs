using System.Numerics;

namespace Hollowmere.Game;

// At the crucible the scripted player holds the finger down until the metal is molten.
public sealed partial class HeatingStation
{
    public override StationScript CreateScript() => new Script(this);

    sealed class Script(HeatingStation station) : StationScript
    {
        // A station acts on a touch that began after the camera arrived: let go while it moves.
        public override (bool held, Vector2 at) Touch(IScriptedHand hand, GameStageHandler.Phase phase)
        {
            if (hand.CameraMoving) return (false, hand.Centre);
            if (station.heat >= 0.8f) hand.Picture("crucible");
            return (true, hand.Centre);
        }
    }
}
