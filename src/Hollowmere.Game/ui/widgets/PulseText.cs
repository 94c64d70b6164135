/*
 * While pulse is set, Update steps curMult by pulseSpeed per second, turns it round at its limits
 * and writes it to the x and y scale. Once pulse is cleared, one frame restores scale 1, and
 * scaleReset stops later frames from writing it again.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>Makes a text breathe (grow and shrink) while <see cref="pulse"/> is set.</summary>
public class PulseText : Component
{
    public float pulseSpeed = 1f;
    public float pulseMaxOffset = 0.2f;
    public bool goNegative;
    public bool pulse;
    public RectTransform? rt;
    public Label? text;
    public float curMult = 1f;
    public bool up = true;
    public bool scaleReset;

    protected override void Awake()
    {
        rt = GetComponent<RectTransform>();
        text = GetComponent<Label>();
    }

    protected override void Update()
    {
        if (pulse)
        {
            float dt = Time.DeltaTime;
            if (up)
            {
                curMult += dt * pulseSpeed;
                if (curMult >= 1f + pulseMaxOffset) up = false;
            }
            else
            {
                curMult -= dt * pulseSpeed;
                // With an offset of 0.2, goNegative lowers the turning point from 1 to 0.8.
                if (curMult <= (goNegative ? 1f - pulseMaxOffset : 1f)) up = true;
            }
            SetScale(curMult);
            scaleReset = false;
        }
        else if (!scaleReset)
        {
            SetScale(1f);
            // curMult and up are kept, so the next pulse resumes mid-swing.
            scaleReset = true;
        }
    }

    void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, Transform.LocalScale.Z);
}
