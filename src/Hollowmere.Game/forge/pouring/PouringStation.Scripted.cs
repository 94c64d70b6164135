using System.Numerics;

namespace Hollowmere.Game;

// At the casting table the scripted player holds the finger down until the mould is full.
public sealed partial class PouringStation
{
    public override StationScript CreateScript() => new Script(this);

    sealed class Script(PouringStation station) : StationScript
    {
        public override (bool held, Vector2 at) Touch(IScriptedHand hand, GameStageHandler.Phase phase)
        {
            if (phase != GameStageHandler.Phase.Pouring || hand.CameraMoving) return (false, hand.Centre);
            if (station.pourProgress >= 0.6f && station.pourProgress < 1f) hand.Picture("pouring");
            return (station.pourProgress < 1f, hand.Centre);
        }
    }
}
