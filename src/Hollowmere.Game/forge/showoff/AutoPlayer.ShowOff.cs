using System.Numerics;

namespace Hollowmere.Game;

// At the show-off stand the scripted player watches the sword turn, then stores it from the
// finished-item panel and looks at it on the rack.
public sealed partial class AutoPlayer
{
    bool roundFinished;
    int shopFrames;

    /// <summary>Sells the sword to a waiting customer when the panel offers it, instead of storing it.</summary>
    public bool SellToWaitingCustomer { get; init; }

    (bool, Vector2) ShowOff(UIHandler ui, int frames, Vector2 centre)
    {
        // Half a turn in, the sword shows its other flat to the camera.
        if (frames >= 165) Picture("showoff", "the finished sword turning");
        if (frames >= 180) Picture("finished item panel");
        if (frames < 195 || !ui.FinishedItemShown) return (false, centre);
        // The store button is the centre one with a free rack; with a customer it is the right one, and
        // the sale the left one.
        var order = SellToWaitingCustomer
            ? new[] { ui.forgeEndLeftButton, ui.forgeEndCenterButton, ui.forgeEndRightButton }
            : new[] { ui.forgeEndCenterButton, ui.forgeEndRightButton, ui.forgeEndLeftButton };
        var store = order.FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy);
        if (store == null) return (false, centre);
        roundFinished = true;
        return Tap(ButtonCentre(store.Transform) ?? centre);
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
}
