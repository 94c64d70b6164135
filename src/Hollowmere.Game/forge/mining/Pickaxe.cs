using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Sound;

namespace Hollowmere.Game.Forge.Mining;

/// <summary>
/// The pickaxe: follows the finger with its head just above it and swings while the touch is held.
/// Each time a swing reaches the striking angle it knocks the fragments under the head off their rock.
/// </summary>
public partial class Pickaxe : Component
{
    public const float PlacedScale = 0.35f;
    public const float DistanceInFront = 3.3f;
    public const float DistanceAlongRay = 4.5f;
    public const float UpgradeViewDistance = 4f;
    public const float DropBelowCamera = 0.3f;
    public const float StrikeForce = 200f;
    const int DustPerStrike = 12;

    /// <summary>A marker on the tool: its forward sets the direction struck fragments are thrown in.</summary>
    public Transform? castPos;
    /// <summary>Where the tool is parked while mining is not running.</summary>
    public Transform? restPos;
    /// <summary>A puff of stone dust where a strike lands on a rock.</summary>
    public ParticleSystem? hitDust;

    /// <summary>Degrees per 1/60 s before and after upgrades.</summary>
    public float defaultSwingSpeed = 5f;
    public float swingSpeed = 5f;
    public float defaultPower = 1f;
    public float power = 1f;

    public bool decreasing = true;
    public float curRot = 120f, minRot = 120f, maxRot = 140f;
    public float minRotOffset = 30f, maxRotOffset = 40f;
    public Vector3 originalForward;
    public bool waiting;
    public float pickAxePixelSize;
    public Vector2 lastTouchPos;

    /// <summary>Swings that reached the striking angle since the tool was enabled.</summary>
    public int strikes;

    public void RefreshSpeedAndPower()
    {
        var master = Master.instance ?? throw new InvalidOperationException("No game controller to read the mining multipliers from.");
        swingSpeed = defaultSwingSpeed * master.GetMiningSpeedMultiplier();
        power = defaultPower * master.GetMiningPowerMultiplier();
    }

    protected override void OnEnable()
    {
        ShowModel(true);
        waiting = true;
        strikes = 0;
        if (Master.instance != null) RefreshSpeedAndPower();
        else { swingSpeed = defaultSwingSpeed; power = defaultPower; }
        lastTouchPos = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (Master.Tutorial)
        {
            swingSpeed *= 1.1f;
            power *= 2.25f;
        }
    }

    // Parked, the tool is out of sight: its rest place is beside the chute, which is put away after mining.
    protected override void OnDisable() => ShowModel(false);

    void ShowModel(bool shown)
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Visible = shown;
    }

    // Placement waits for the end of the frame it was enabled in, then for the camera to stand still.
    protected override void LateUpdate()
    {
        if (!waiting || CamTransitionController.transitioning) return;
        var cam = Camera.Main;
        if (cam == null) return;
        Place(cam.Transform.LocalEulerAngles.X, cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up, DistanceInFront, cam);
        waiting = false;
    }

    /// <summary>Puts the tool in front of the pickaxe-upgrade viewpoint, raised and ready.</summary>
    public void SetOnUpgradeCam()
    {
        var cam = Camera.Main;
        var station = CamTransitionController.instance?.GetCamPosition(CamTransitionController.CamPosition.RockU);
        if (cam == null || station == null) return;
        ShowModel(true);
        Place(station.LocalEulerAngles.X, station.Position, station.Forward, cam.Transform.Up, UpgradeViewDistance, cam);
    }

    void Place(float pitch, Vector3 viewPosition, Vector3 viewForward, Vector3 cameraUp, float distance, Camera cam)
    {
        Transform.LocalScale = new Vector3(PlacedScale);
        float b = pitch + 90f - minRotOffset;
        curRot = minRot = b;
        maxRot = b + maxRotOffset;
        Transform.LocalEulerAngles = new Vector3(curRot, 0f, 90f);
        originalForward = Transform.Forward;
        float d = Vector3.Distance(cam.Transform.Position, Transform.Position);
        pickAxePixelSize = DistanceAndDiameterToPixelSize(d, WorldBounds().Size.Z, cam.FieldOfView);
        Transform.Position = viewPosition + viewForward * distance - cameraUp * DropBelowCamera;
    }

    /// <summary>
    /// How far above the touch the head works, in pixels: its own size above a finger, so the finger does
    /// not hide it; nothing where the pointer shows, so the head strikes at the pointer.
    /// </summary>
    public float TouchLift => Input.PointerVisible ? 0f : pickAxePixelSize;

    /// <summary>On-screen size in pixels of something <paramref name="diameter"/> across at <paramref name="distance"/>.</summary>
    public static float DistanceAndDiameterToPixelSize(float distance, float diameter, float fieldOfView) =>
        distance > 0f ? diameter * 57.29578f * Screen.Height / (fieldOfView * distance) : 0f;

    Bounds WorldBounds()
    {
        bool any = false;
        var bounds = new Bounds(Transform.Position, Vector3.Zero);
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null) continue;
            if (!any) { bounds = r.Bounds; any = true; }
            else bounds.Encapsulate(r.Bounds);
        }
        return bounds;
    }

    static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Screen.Width && p.Y <= Screen.Height;

    static bool InputBlocked =>
        LineUI.UpgradeMenuOpen || LineUI.GrayedOut || LineUI.StationInputBlocked;

    protected override void Update()
    {
        if (waiting || InputBlocked) return;
        var cam = Camera.Main;
        if (cam == null) return;

        bool held = Input.Held;
        // A drawn pointer is followed as it hovers too, so after a release outside the window the
        // pickaxe comes back in with it rather than waiting off-screen for the next press.
        if (held || (Input.PointerVisible && OnScreen(Input.Position))) lastTouchPos = Input.Position;

        var ray = cam.ScreenPointToRay(new Vector2(lastTouchPos.X, lastTouchPos.Y + TouchLift));
        Transform.Position = ray.GetPoint(DistanceAlongRay) + originalForward;
        float tilt = (lastTouchPos.X / Math.Max(1, Screen.Width) - 0.5f) * -35f + 90f;
        float step = swingSpeed * Time.DeltaTime * 60f;

        if (!held)
        {
            if (curRot > minRot) curRot -= step;
            Transform.LocalEulerAngles = new Vector3(curRot, 0f, tilt);
            return;
        }

        Swing.Advance(ref curRot, ref decreasing, minRot, maxRot, step);
        Transform.LocalEulerAngles = new Vector3(curRot, 0f, tilt);

        if (curRot == maxRot) Strike(ray);
    }

    // The pieces a strike reaches, kept between strikes.
    readonly List<RaycastHit> strikeHits = new();

    void Strike(Ray ray)
    {
        strikes++;
        int struck = KnockOff(ray.Origin, ray.Direction, power, PushDirection(), out var point, strikeHits);
        if (struck == 0) return;
        ForgeSounds.RockStruck(0.8f + 0.08f * struck);
        if (!LineUI.VibrationsOff) Haptics.Medium();
        if (hitDust != null)
        {
            hitDust.Transform.Position = point;
            hitDust.Emit(DustPerStrike);
        }
    }

    /// <summary>
    /// Knocks the fragments within reach of where a swing along a ray meets something off their rocks and
    /// pushes them (and those already loose) along <paramref name="push"/>; returns how many it struck.
    /// </summary>
    internal static int KnockOff(Vector3 origin, Vector3 direction, float power, Vector3 push, out Vector3 point,
        List<RaycastHit>? hits = null)
    {
        point = default;
        if (!Physics.SphereCast(origin, 0.1f, direction, out var hit, 10f)) return 0;
        point = hit.Point;
        float reach = power * 0.15f;
        int struck = 0;
        hits ??= new List<RaycastHit>();
        Physics.SphereCastAll(hit.Point, reach, direction, reach, hits);
        foreach (var h in hits)
        {
            var fragment = h.GameObject;
            if (!fragment.Name.Contains(BreakableRock.FragmentMark, StringComparison.Ordinal)) continue;
            var body = fragment.GetComponent<Rigidbody>() ?? BreakableRock.Detach(fragment.Transform, mass: 1f);
            body.AddForce(push * StrikeForce);
            struck++;
        }
        return struck;
    }

    Vector3 PushDirection()
    {
        var sum = (castPos?.Forward ?? Transform.Forward) + Vector3.UnitY;
        return sum.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(sum);
    }

    /// <summary>Parks the tool at its rest place and stops it.</summary>
    public void TurnOff()
    {
        var material = GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;
        material?.SetFloat(ShaderProperties.Damage, 0f);
        if (restPos != null)
        {
            Transform.SetPositionAndRotation(restPos.Position, restPos.Rotation);
            Transform.LocalScale = restPos.LossyScale;
        }
        Enabled = false;
    }
}
