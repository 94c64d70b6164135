using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// Makes the hearth fire lick and flicker. The heat sets the size of each fire part (the phase
/// machine scales them); this only wobbles the flames inside those parts and feeds the sparks.
/// </summary>
public class ForgeFire : Component
{
    public List<Transform> flames = new();
    public ParticleSystem? embers, glow;
    public float emberRateCold = 6f, emberRateHot = 45f;
    public float glowRateCold = 12f, glowRateHot = 45f;

    Vector3[] baseScales = Array.Empty<Vector3>();

    protected override void Start()
    {
        baseScales = new Vector3[flames.Count];
        for (int i = 0; i < flames.Count; i++) baseScales[i] = flames[i].LocalScale;
    }

    protected override void Update()
    {
        float t = Time.TimeSinceStart;
        for (int i = 0; i < flames.Count && i < baseScales.Length; i++)
        {
            float phase = i * 1.7f;
            float up = 1f + 0.16f * MathF.Sin(t * 9.3f + phase) + 0.08f * MathF.Sin(t * 21.7f + phase * 1.9f);
            float wide = 1f + 0.07f * MathF.Sin(t * 13.1f + phase * 0.7f);
            flames[i].LocalScale = baseScales[i] * new Vector3(wide, up, wide);
            flames[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(t * 0.9f + phase, 0.05f * MathF.Sin(t * 7f + phase), 0.05f * MathF.Sin(t * 6.1f + phase));
        }
        float heat = Math.Clamp(GameStageHandler.instance?.Heating.heat ?? 0f, 0f, 1f);
        if (embers != null) embers.RateOverTime = emberRateCold + (emberRateHot - emberRateCold) * heat;
        if (glow != null) glow.RateOverTime = glowRateCold + (glowRateHot - glowRateCold) * heat;
    }
}
