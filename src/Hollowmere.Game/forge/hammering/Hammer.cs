using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// The hammer at the anvil. While enabled it follows the finger along the blade, slides the anvil under
/// itself and, while the touch is held, swings between lifted (−45°) and striking (0°); every time it
/// comes down it straightens the blade where it lands.
/// </summary>
public partial class Hammer : Component
{
    public const float MinRot = -45f, MaxRot = 0f;
    public const float StrikeRadius = 0.36f, StrikeReach = 10f;
    /// <summary>How far along the finger's ray the hammer looks for the blade's z.</summary>
    public const float AimDistance = 3.8f;
    public static readonly Vector3 HangingAngles = new(-22.5f, -90f, 90f);

    public GameObject? sword;
    public GameObject? anvil;
    public Transform? castPos;
    public Transform? hammerRestPos;
    public ParticleSystem? sparks;
    public ParticleSystem? hammerShards;

    public float defaultSwingSpeed = 3.5f;
    public float swingSpeed = 3.5f;
    public float defaultPower = 1.1f;
    public float power = 1f;
    public bool decreasing;
    public float curRot;
    public float minRot = MinRot;
    public float maxRot = MaxRot;
    /// <summary>World z range of the shown blade: (its base, its base + its depth).</summary>
    public Vector2 bladeClamp;

    /// <summary>Strikes that landed on the sword since the hammer was enabled.</summary>
    public int StrikesLanded { get; private set; }

    protected override void OnEnable()
    {
        StrikesLanded = 0;
        var blade = sword?.GetComponent<Sword>()?.GetActiveBlade();
        var mr = blade?.GetComponent<MeshRenderer>();
        if (blade != null && mr != null)
        {
            float z = blade.Transform.Position.Z;
            bladeClamp = new Vector2(z, z + mr.Bounds.Size.Z);
        }
        // The hammer is switched on while the scene is still being built, before the controller exists.
        if (Master.instance == null) return;
        RefreshSpeedAndPower();
        if (Master.Tutorial)
        {
            power *= 2f;
            swingSpeed *= 1.1f;
        }
    }

    public void RefreshSpeedAndPower()
    {
        var master = Master.instance ?? throw new InvalidOperationException("No game controller to read the hammer multipliers from.");
        swingSpeed = defaultSwingSpeed * master.GetHammerSpeedMultiplier();
        power = defaultPower * master.GetHammerPowerMultiplier();
    }

    /// <summary>Parks the hammer at its resting place, cool, and switches it off.</summary>
    public void TurnOff()
    {
        var material = GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;
        material?.SetFloat(ShaderProperties.Damage, 0f);
        if (hammerRestPos != null) Transform.SetPositionAndRotation(hammerRestPos.Position, hammerRestPos.Rotation);
        Enabled = false;
    }

    /// <summary>The pose the hammer-upgrade view shows it in, beside the anvil.</summary>
    public void SetOnAnvil()
    {
        if (anvil == null) return;
        var a = anvil.Transform;
        Transform.Position = a.Position + 2f * a.Up + 1.75f * a.Right;
        Transform.LocalEulerAngles = HangingAngles;
    }

    static bool InputPaused => UIHandler.UpgradeMenuOpen || UIHandler.GrayedOut || UIHandler.StationInputBlocked;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (InputPaused)
        {
            Aim(new Vector2(0.5f * Screen.Width, 0.75f * Screen.Height));
            Transform.LocalEulerAngles = HangingAngles;
            return;
        }

        float z = Aim(Input.Position);
        if (anvil != null)
        {
            var p = anvil.Transform.Position;
            anvil.Transform.Position = p with { Z = p.Z + (z - p.Z) * MathF.Min(dt * 5f, 1f) };
        }

        float step = swingSpeed * dt * 60f;
        if (Input.Held)
        {
            Swing.Advance(ref curRot, ref decreasing, minRot, maxRot, step);
            Transform.LocalEulerAngles = new Vector3(curRot, -90f, 90f);
            if (curRot == maxRot) Strike();
        }
        else
        {
            // Lifted back to the top of the swing, and no further.
            if (curRot > minRot) curRot = MathF.Max(curRot - step, minRot);
            Transform.LocalEulerAngles = new Vector3(curRot, -90f, 90f);
        }
    }

    /// <summary>Puts the hammer beside the blade at the z the finger points at; answers that z, clamped to the blade.</summary>
    float Aim(Vector2 screenPoint)
    {
        var cam = Camera.Main;
        float z = Transform.Position.Z;
        if (cam != null) z = cam.ScreenPointToRay(screenPoint).GetPoint(AimDistance).Z;
        z = Math.Clamp(z, MathF.Min(bladeClamp.X, bladeClamp.Y), MathF.Max(bladeClamp.X, bladeClamp.Y));
        Vector3 s = sword?.Transform.Position ?? Transform.Position;
        Transform.Position = new Vector3(s.X + 1.2f, s.Y + 0.6f, z);
        return z;
    }

    void Strike()
    {
        if (castPos == null) return;
        if (!Physics.SphereCast(castPos.Position, StrikeRadius, castPos.Forward, out var hit, StrikeReach)) return;
        var item = hit.Collider.GetComponentInParent<HammerItem>();
        if (item == null) return;
        item.Smack(hit.Point, out float left, power);
        StrikesLanded++;
        if (sparks != null)
        {
            sparks.Transform.Position = hit.Point;
            // A fresh burst every strike, while the last one's sparks fly on.
            sparks.Stop();
            sparks.Play();
        }
        GameStageHandler.instance?.Hammering.CheckCurrentRoundStatus(1f - left, 0f);
        Master.instance?.PlayHammerHit();
        if (!UIHandler.VibrationsOff) Haptics.Heavy();
    }
}
