using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Forge.Shining;

/// <summary>Turns its object about its own z axis: the grinding stone on its axle.</summary>
public class WheelSpin : Component
{
    public float degreesPerSecond = 240f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, degreesPerSecond * Time.DeltaTime));
}
