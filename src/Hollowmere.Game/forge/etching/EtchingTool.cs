using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// The stylus. It floats at a fixed height over the blade and slides under the pointer; while the touch
/// is held and its tip is over the pattern's top face it reveals the pattern with a round brush.
/// </summary>
public sealed class EtchingTool : Component
{
    public const int BrushRadius = 12;
    public const float MinAlpha = 0.1f;
    public const float TipRayLength = 5f;
    public const float MarkerLift = 0.05f;
    public const float HapticInterval = 0.1f;
    /// <summary>How far below the top of the pattern's collider a hit still counts as its top face.</summary>
    public const float TopFaceTolerance = 0.01f;

    /// <summary>Pattern pixels revealed so far; each counts once.</summary>
    public static int NumberOfActivePixelsDrawn;
    /// <summary>Set for blades whose pattern lies mirrored: the brush mirrors across the width.</summary>
    public static bool FlipX;
    /// <summary>The blade style's turn of the pattern about the vertical, in degrees.</summary>
    public static float AngleOffset;
    /// <summary>The blade style's squeeze of the pattern across the blade; the brush narrows by it.</summary>
    public static float ScaleOffset = 1f;

    public Vector2 lastTouchPos;
    public Transform? etchItemPos;
    public Transform? tipPoint;
    public GameObject? circle;
    public ParticleSystem? dustSystem;
    public float timeSinceLastVibrate;
    public bool moved;
    // Where the last brush of an unbroken stroke landed: a pointer that moved far in one step is filled in
    // between, so a quick stroke leaves a line and not a row of dots.
    (int x, int y)? lastStamp;

    /// <summary>The stylus's own mesh, for its height over the blade.</summary>
    public MeshRenderer? body;

    public static void ResetStatics()
    {
        NumberOfActivePixelsDrawn = 0;
        FlipX = false;
        AngleOffset = 0f;
        ScaleOffset = 1f;
    }

    static GameStageHandler? Line => GameStageHandler.instance;

    float BladeHalfThickness => Line?.hammerItem?.GetActiveBlade()?.GetComponent<MeshRenderer>()?.Mesh?.Bounds.Extents.Y ?? 0f;

    float HoverY()
    {
        float depth = body?.Mesh?.Bounds.Size.Z ?? 0f;
        return (etchItemPos?.Position.Y ?? Transform.Position.Y) + 0.35f * depth + BladeHalfThickness;
    }

    /// <summary>Back over the middle of the blade, waiting for the next touch.</summary>
    public void ResetPos()
    {
        if (etchItemPos == null) return;
        var p = etchItemPos.Position;
        Transform.Position = new Vector3(p.X, HoverY(), p.Z);
        moved = false;
        lastStamp = null;
        circle?.SetActive(false);
        dustSystem?.Stop();
    }

    static bool InputFrozen => UIHandler.UpgradeMenuOpen || UIHandler.GrayedOut || UIHandler.StationInputBlocked;

    protected override void FixedUpdate()
    {
        if (InputFrozen) return;
        if (!moved)
        {
            if (Input.Held) moved = true;
            return;
        }

        timeSinceLastVibrate += Time.FixedDeltaTime;
        if (Input.Held) lastTouchPos = Input.Position;
        FollowPointer();

        if (tipPoint == null || !Physics.Raycast(tipPoint.Position, tipPoint.Forward, out var hit, TipRayLength, ~1))
        {
            circle?.SetActive(false);
            StopDust();
            lastStamp = null;
            return;
        }
        if (circle != null)
        {
            circle.SetActive(true);
            circle.Transform.Position = hit.Point + hit.Normal * MarkerLift;
        }

        var target = hit.Collider;
        bool onTop = hit.Point.Y >= target.Bounds.Max.Y - TopFaceTolerance;
        if (!Input.Held || !target.GameObject.Name.Contains("New") || !onTop)
        {
            StopDust();
            lastStamp = null;
            return;
        }

        if (timeSinceLastVibrate >= HapticInterval)
        {
            timeSinceLastVibrate = 0f;
            if (!UIHandler.VibrationsOff) Haptics.Medium();
        }
        if (dustSystem != null && !dustSystem.IsPlaying) dustSystem.Play();

        var working = target.GetComponent<SpriteRenderer>()?.Sprite?.Texture;
        var pattern = EtchingStation.CurrentEtchPattern?.Texture;
        if (working == null || pattern == null || !working.IsReadable) return;
        var (px, py) = GetTexCoords(hit.Point, target.Transform.Position, target.Bounds, working.Width, working.Height);
        NumberOfActivePixelsDrawn += lastStamp is { } from
            ? BrushStroke(pattern, working, from, (px, py), ScaleOffset)
            : Brush(pattern, working, px, py, ScaleOffset);
        lastStamp = (px, py);
        working.Apply();
    }

    void StopDust()
    {
        if (dustSystem != null && dustSystem.IsPlaying) dustSystem.Stop();
    }

    /// <summary>
    /// Slides the stylus at its fixed height so that its tip is over the point of the blade's top under
    /// the pointer: on a desktop the pointer does not hide the tip the way a finger would.
    /// </summary>
    void FollowPointer()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(lastTouchPos);
        float bladeTop = (etchItemPos?.Position.Y ?? 0f) + BladeHalfThickness;
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return;
        float along = (bladeTop - ray.Origin.Y) / ray.Direction.Y;
        if (along <= 0f) return;
        var at = ray.GetPoint(along);
        Vector3 tipOffset = tipPoint != null ? tipPoint.Position - Transform.Position : Vector3.Zero;
        Transform.Position = new Vector3(at.X - tipOffset.X, HoverY(), at.Z - tipOffset.Z);
    }

    /// <summary>
    /// The pixel of a <paramref name="width"/>×<paramref name="height"/> texture under a hit on a flat
    /// pattern object at <paramref name="objectPosition"/> whose collider spans <paramref name="bounds"/>:
    /// world x across, world z along, turned back by <see cref="AngleOffset"/> when it is small, mirrored by <see cref="FlipX"/>.
    /// </summary>
    public static (int x, int y) GetTexCoords(Vector3 hit, Vector3 objectPosition, Bounds bounds, int width, int height)
    {
        var p = new Vector2(hit.X - objectPosition.X, hit.Z - objectPosition.Z);
        if (AngleOffset > -5f && AngleOffset < 5f) p = p.RotatePoint(Vector2.Zero, AngleOffset);
        float u = bounds.Size.X > 0f ? p.X / bounds.Size.X + 0.5f : 0.5f;
        if (FlipX) u = 1f - u;
        float v = bounds.Size.Z > 0f ? p.Y / bounds.Size.Z + 0.5f : 0.5f;
        return ((int)MathF.Floor(u * width), (int)MathF.Floor(v * height));
    }

    /// <summary>
    /// Copies the pattern into the working texture over a disc around (<paramref name="px"/>, <paramref name="py"/>),
    /// narrowed across by <paramref name="scaleOffset"/>, and answers how many pattern pixels it revealed for the
    /// first time. Pixels beyond the edges read and write the nearest edge pixel.
    /// </summary>
    public static int Brush(Texture2D pattern, Texture2D working, int px, int py, float scaleOffset)
    {
        int h = scaleOffset > 0f ? (int)(BrushRadius / scaleOffset) : BrushRadius;
        int limit = BrushRadius * h;
        int revealed = 0;
        var src = pattern.Pixels;
        var dst = working.Pixels;
        int pw = pattern.Width, ph = pattern.Height, ww = working.Width, wh = working.Height;
        for (int i = px - h; i <= px + h; i++)
        {
            int dx = px - i;
            for (int j = py - BrushRadius; j <= py + BrushRadius; j++)
            {
                int dy = py - j;
                if (dx * dx + dy * dy >= limit) continue;
                var c = src[Math.Clamp(j, 0, ph - 1) * pw + Math.Clamp(i, 0, pw - 1)];
                int w = Math.Clamp(j, 0, wh - 1) * ww + Math.Clamp(i, 0, ww - 1);
                var o = dst[w];
                if (c.A >= MinAlpha && Differs(c, o)) revealed++;
                dst[w] = c;
            }
        }
        return revealed;
    }

    /// <summary>
    /// Brushes from just past <paramref name="from"/> (already brushed) to <paramref name="to"/>, a disc every
    /// few pixels, and answers the pixels revealed for the first time.
    /// </summary>
    public static int BrushStroke(Texture2D pattern, Texture2D working, (int x, int y) from, (int x, int y) to, float scaleOffset)
    {
        float dx = to.x - from.x, dy = to.y - from.y;
        // A jump across the whole texture is not a stroke: brush where the tip is now.
        int steps = (int)MathF.Ceiling(MathF.Sqrt(dx * dx + dy * dy) / StrokeSpacing);
        if (steps > MaxStrokeStamps) steps = 1;
        int revealed = 0;
        for (int i = 1; i <= steps; i++)
            revealed += Brush(pattern, working, from.x + (int)MathF.Round(dx * i / steps), from.y + (int)MathF.Round(dy * i / steps), scaleOffset);
        return revealed;
    }

    const float StrokeSpacing = BrushRadius / 3f;
    const int MaxStrokeStamps = 48;

    static bool Differs(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al >= 1e-10f;
    }
}
