using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// Where the etched sword goes next: its place at the grinding wheel, and the arrival there.
public partial class GameStageHandler
{
    /// <summary>The sword's place at the grinding wheel.</summary>
    public Transform? shineItemPos;
    /// <summary>The grinding wheel, shown once the etch is done.</summary>
    public GameObject? grindWheel;

    /// <summary>The camera has reached the grinding wheel: full light, and the wheel's phase.</summary>
    public void EtchToShineTransitionEnd()
    {
        if (sun != null) sun.Intensity = 1f;
        currentPhase = Phase.Shining;
    }
}

public static partial class ForgeScene
{
    /// <summary>The sword stands upright in front of the wheel, point up.</summary>
    static void PlaceShineItemMarker(ForgeSceneContext ctx, Transform root)
    {
        var w = StationLayout.ShineWheel;
        ctx.Line.shineItemPos = SceneKit.Marker("Shine Item Pos", root, w + new Vector3(0f, 0.2f, -0.7f), Euler.LookRotation(Vector3.UnitY, -Vector3.UnitZ));
    }
}
