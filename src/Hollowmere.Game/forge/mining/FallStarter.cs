using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// Keeps a freshly freed piece (a fragment, a nugget) awake over its first frames. The physics reuses
/// bodies, and a reused one can carry a pending sleep from its past that sends it to sleep on its first
/// step, leaving it hanging in the air; waking it again once that has passed lets it fall.
/// </summary>
internal sealed class FallStarter : Component
{
    const int Frames = 3;
    int left = Frames;

    public static void Start(Rigidbody body)
    {
        body.WakeUp();
        if (body.GetComponent<FallStarter>() == null) body.GameObject.AddComponent<FallStarter>();
    }

    protected override void Update()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null && body.IsSleeping) body.WakeUp();
        if (--left <= 0) DestroyComponent();
    }
}
