using System.Numerics;

namespace Hollowmere.Game;

// At the show-off stand the scripted player watches the sword turn, then stores it from the
// finished-item panel (or sells it to the waiting customer).
public sealed partial class ShowOffStation
{
    public override StationScript CreateScript() => new Script();

    sealed class Script : StationScript
    {
        public override (bool held, Vector2 at) Touch(IScriptedHand hand, GameStageHandler.Phase phase)
        {
            var centre = hand.Centre;
            var ui = UIHandler.instance;
            if (phase != GameStageHandler.Phase.ShowOff || hand.CameraMoving || ui == null) return (false, centre);
            int frames = hand.PhaseFrames;
            // Half a turn in, the sword shows its other flat to the camera.
            if (frames >= 165) hand.Picture("showoff", "the finished sword turning");
            if (frames >= 180) hand.Picture("finished item panel");
            if (frames < 195 || !ui.FinishedItemShown) return (false, centre);
            // The store button is the centre one with a free rack; with a customer it is the right one, and
            // the sale the left one.
            var order = hand.SellToWaitingCustomer
                ? new[] { ui.forgeEndLeftButton, ui.forgeEndCenterButton, ui.forgeEndRightButton }
                : new[] { ui.forgeEndCenterButton, ui.forgeEndRightButton, ui.forgeEndLeftButton };
            var store = order.FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy);
            if (store == null) return (false, centre);
            hand.RoundDecided();
            return hand.Tap(hand.ScreenCentreOf(store.Transform) ?? centre);
        }
    }
}
