using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// At the grinding wheel the scripted player holds the finger and drags it up and down.
public sealed partial class ShiningStation
{
    public override StationScript CreateScript() => new Script(this);

    sealed class Script(ShiningStation station) : StationScript
    {
        public override (bool held, Vector2 at) Touch(IScriptedHand hand, GameStageHandler.Phase phase)
        {
            if (phase != GameStageHandler.Phase.Shining || hand.CameraMoving) return (false, hand.Centre);
            if (station.shineProgress >= station.shineMax * 0.75f && station.shineSparkSystem is { ParticleCount: > 20 })
                hand.Picture("shining", "sparks off the wheel");
            return (true, ShineTouchPoint(hand.PhaseFrames));
        }
    }

    /// <summary>Up and down the middle of the screen, about once a second: the sword slides to the stone and back.</summary>
    public static Vector2 ShineTouchPoint(int frame) =>
        new(Screen.Width * 0.5f, Screen.Height * (0.52f + 0.2f * MathF.Sin(frame * 0.11f)));
}
