using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// At the grinding wheel the scripted player holds the finger and drags it up and down.
public sealed partial class AutoPlayer
{
    (bool, Vector2) Shine(GameStageHandler line, int frames)
    {
        if (line.shineProgress >= line.shineMax * 0.75f && line.shineSparkSystem is { ParticleCount: > 20 }) Picture("shining", "sparks off the wheel");
        return (true, ShineTouchPoint(frames));
    }

    /// <summary>Up and down the middle of the screen, about once a second: the sword slides to the stone and back.</summary>
    public static Vector2 ShineTouchPoint(int frame) =>
        new(Screen.Width * 0.5f, Screen.Height * (0.52f + 0.2f * MathF.Sin(frame * 0.11f)));
}
