using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Core;

/// <summary>Shrinks its object to nothing over <see cref="maxFadeTime"/> and then removes it.</summary>
public class Fader : Component
{
    public MeshRenderer? mr;
    public float curFadeTime;
    public float maxFadeTime = 1f;
    public float size = 1f;

    // Shrinking is relative to the scale the object had when the fade began, so an object that is not
    // at unit scale (a sword on the rack) does not jump to full size first.
    Vector3 startScale = Vector3.One;

    protected override void Awake()
    {
        mr = GetComponent<MeshRenderer>();
        startScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        curFadeTime += Time.DeltaTime;
        size = 1f - Math.Clamp(maxFadeTime > 0f ? curFadeTime / maxFadeTime : 1f, 0f, 1f);
        if (size <= 0f)
        {
            GameObject.Destroy();
            return;
        }
        Transform.LocalScale = startScale * size;
    }
}
