using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// Keeps a freshly freed piece (a fragment, a nugget) moving over its first frames. The physics reuses
/// bodies, and a reused one can carry a pending sleep from its past that stops it on its first step,
/// losing its push and leaving it hanging in the air; it is woken and given its start again.
/// </summary>
internal sealed class FallStarter : Component
{
    const int Frames = 3;
    int left = Frames;
    Vector3 launch;

    /// <summary>Sends <paramref name="body"/> off with <paramref name="velocity"/>, and sees that it goes.</summary>
    public static void Start(Rigidbody body, Vector3 velocity)
    {
        body.WakeUp();
        var starter = body.GetComponent<FallStarter>() ?? body.GameObject.AddComponent<FallStarter>();
        starter.launch = velocity;
        starter.left = Frames;
    }

    protected override void Update()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null && body.IsSleeping)
        {
            body.WakeUp();
            body.Velocity = launch;
        }
        if (--left <= 0) DestroyComponent();
    }
}
