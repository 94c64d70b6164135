using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// At the straw mat the scripted player keeps the finger down and zigzags across the mat, each pass
// lower than the last, turning outside the mat's edges so that only the passes cut.
public sealed partial class CuttingStation
{
    const int CutPassFrames = 34, CutTurnFrames = 10;

    public override StationScript CreateScript() => new Script(this);

    sealed class Script(CuttingStation station) : StationScript
    {
        int secondCutFrame = -1;

        public override (bool held, Vector2 at) Touch(IScriptedHand hand, GameStageHandler.Phase phase)
        {
            if (phase != GameStageHandler.Phase.Cut || hand.CameraMoving) return (false, hand.Centre);
            int frames = hand.PhaseFrames;
            var mat = station.strawMat;
            if (mat == null || !mat.active) return (false, Input.Position);
            // A fifth of a second after the second cut its piece is well on its way.
            if (mat.cutCount == 2 && secondCutFrame < 0) secondCutFrame = frames;
            if (secondCutFrame >= 0 && frames - secondCutFrame >= 12) hand.Picture("cutting", "a cut piece flying off");
            return CutTouchPoint(mat, frames) is { } at ? (true, at) : (false, Input.Position);
        }
    }

    /// <summary>
    /// Where the finger is on the zigzag: pass i crosses the mat at height 0.85 − 0.13 i, alternately
    /// rightwards and leftwards, from a quarter of the mat's width outside one edge to as far outside the other.
    /// </summary>
    public static Vector2? CutTouchPoint(StrawMat mat, int frame)
    {
        var cam = Camera.Main;
        if (cam == null || mat.meshRenderer == null) return null;
        int leg = frame / (CutPassFrames + CutTurnFrames);
        int inLeg = frame % (CutPassFrames + CutTurnFrames);
        float v = 0.85f - 0.13f * Math.Min(leg, 6);
        bool rightwards = leg % 2 == 0;
        float u;
        if (inLeg < CutPassFrames)
        {
            float t = inLeg / (float)(CutPassFrames - 1);
            u = rightwards ? -0.25f + 1.5f * t : 1.25f - 1.5f * t;
        }
        else
        {
            // Down the outside of the edge the pass ended at, to the next pass's height.
            u = rightwards ? 1.25f : -0.25f;
            v -= 0.13f * (inLeg - CutPassFrames + 1) / CutTurnFrames;
        }
        var b = mat.meshRenderer.Bounds;
        var foot = mat.Transform.Position;
        var p = new Vector3(foot.X - b.Extents.X + u * b.Size.X, foot.Y + v * b.Size.Y, foot.Z - 1f);
        var s = cam.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }
}
