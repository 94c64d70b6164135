using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

public partial class SwordRack
{
    /// <summary>Scrolls the rack so that slot <paramref name="index"/> comes into view.</summary>
    public void MoveToSwordSlot(int index)
    {
        int n = PieceCount;
        float x = index / (2f * n + 6f) * pieceWidth * (n + 2);
        var p = Transform.LocalPosition;
        p.X = Math.Clamp(x, 0f, pieceWidth * n);
        Transform.LocalPosition = p;
    }
}
