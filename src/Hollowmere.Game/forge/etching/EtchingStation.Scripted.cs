using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

public sealed partial class EtchingStation
{
    public override StationScript CreateScript() => new Script(this);

    /// <summary>Etching: holds and drags the stylus over the stencil, and pictures the half-revealed pattern and the peeling paper.</summary>
    sealed class Script(EtchingStation station) : StationScript
    {
        public override (bool held, Vector2 at) Touch(IScriptedHand hand, GameStageHandler.Phase phase)
        {
            if (phase != GameStageHandler.Phase.Etching || hand.CameraMoving) return (false, hand.Centre);
            if (station.etchComplete)
            {
                if (station.paperPeelAmount >= 0.45f) hand.Picture("paper peeling");
                return (false, hand.Centre);
            }
            if (station.EtchProgress >= 0.5f) hand.Picture("etching");
            return EtchStroke.TouchAt(station, hand.PhaseFrames) is { } at ? (true, at) : (false, hand.Centre);
        }
    }
}

/// <summary>A player's strokes over the stencil: up and down the blade in lanes a brush wide, left to right and back.</summary>
public static class EtchStroke
{
    /// <summary>Pixels of the pattern the stroke moves along the blade per frame: the brush leaves no gap.</summary>
    public const float PixelsPerFrame = 6f;

    /// <summary>Where to hold the pointer <paramref name="frame"/> frames into the stroke; none while there is no pattern on the blade.</summary>
    public static Vector2? TouchAt(EtchingStation etching, int frame)
    {
        var cam = Camera.Main;
        var pattern = etching.currentPatternObject;
        var tex = etching.workingPattern;
        if (cam == null || pattern == null || tex == null) return null;
        var bounds = pattern.GetComponent<Engine.Physics.BoxCollider>()?.Bounds;
        if (bounds is not { } b) return null;

        int half = EtchingTool.ScaleOffset > 0f ? (int)(EtchingTool.BrushRadius / EtchingTool.ScaleOffset) : EtchingTool.BrushRadius;
        int lanes = Math.Max(1, (int)MathF.Ceiling(tex.Width / (1.6f * half)));
        int framesPerLane = Math.Max(1, (int)MathF.Ceiling(tex.Height / PixelsPerFrame));
        int lane = frame / framesPerLane % (2 * lanes);
        // Left to right, then right to left again, so the pointer never jumps across the blade.
        int column = lane < lanes ? lane : 2 * lanes - 1 - lane;
        float along = frame % framesPerLane / (float)framesPerLane;
        if (lane % 2 == 1) along = 1f - along;
        float u = (column + 0.5f) / lanes;
        var at = new Vector3(b.Min.X + b.Size.X * u, b.Max.Y, b.Min.Z + b.Size.Z * along);
        var s = cam.WorldToScreenPoint(at);
        return new Vector2(s.X, s.Y);
    }
}
