namespace Hollowmere.Game.Forge;

/// <summary>The back-and-forth swing the pickaxe and the hammer share while the touch is held.</summary>
public static class Swing
{
    /// <summary>
    /// Moves <paramref name="angle"/> one step towards <paramref name="min"/> while <paramref name="decreasing"/>,
    /// else towards <paramref name="max"/>, turning round at either end (clamped there).
    /// </summary>
    public static void Advance(ref float angle, ref bool decreasing, float min, float max, float step)
    {
        if (decreasing)
        {
            angle -= step;
            if (angle <= min) { angle = min; decreasing = false; }
        }
        else
        {
            angle += step;
            if (angle >= max) { angle = max; decreasing = true; }
        }
    }
}
