using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Forge.Viewpoints;

namespace Hollowmere.Game.Shop;

// Scrolling: a touch held on the rack for a moment drags it sideways; let go, it glides and slows down.
public partial class SwordRack
{
    public const float dragSpeed = 700.0f;
    /// <summary>How fast a glide's speed factor falls, per second.</summary>
    public const float decaySpeed = 0.01f;

    public static bool Dragging;
    public static Vector2 StartPos;
    public static bool Active;
    /// <summary>The motion's direction: true moves the rack towards negative local x.</summary>
    public static bool Right = true;
    public static float Magnitude;

    public static void ResetStatics()
    {
        Dragging = Active = false;
        Right = true;
        StartPos = Vector2.Zero;
        Magnitude = 0;
    }

    /// <summary>How far the rack has moved along its own x axis from where it stands unscrolled.</summary>
    public float ScrollOffset { get; private set; }
    public float MaxScroll => pieceWidth * PieceCount;

    // The rack's place in the room when it is not scrolled; the scroll is measured from there.
    Vector3 restPosition;
    bool restKnown;

    protected override void Start() => KnowRest();

    void KnowRest()
    {
        if (restKnown) return;
        restPosition = Transform.LocalPosition;
        restKnown = true;
    }

    /// <summary>Scrolls the rack so that slot <paramref name="index"/> comes into view, stopping any motion.</summary>
    public void MoveToSwordSlot(int index)
    {
        KnowRest();
        Magnitude = 0;
        Active = false;
        Dragging = false;
        int n = PieceCount;
        float x = index / (2f * n + 6f) * pieceWidth * (n + 2);
        SetScroll(x);
    }

    void SetScroll(float x)
    {
        ScrollOffset = Math.Clamp(x, 0f, MaxScroll);
        Transform.LocalPosition = restPosition + Vector3.Transform(new Vector3(ScrollOffset, 0f, 0f), Transform.LocalRotation);
    }

    void Move(float dt)
    {
        float d = Right ? -1f : 1f;
        SetScroll(ScrollOffset + d * Magnitude * dt * dragSpeed);
    }

    protected override void Update()
    {
        KnowRest();
        if (Shop.StoryDialogueOpen || CamTransitionController.transitioning) return;
        float dt = Time.DeltaTime;
        if (Active)
        {
            Magnitude -= decaySpeed * dt;
            if (Magnitude < 0)
            {
                Magnitude = 0;
                Active = false;
            }
            Move(dt);
        }
        if (Dragging)
        {
            float delta = (StartPos.X - Input.Position.X) / Math.Max(1, Screen.Width);
            Right = delta < 0;
            Magnitude = Math.Abs(delta);
            StartPos = Input.Position;
            Move(dt);
            if (!Input.Held) Dragging = false;
        }
        else if (Input.Pressed && !Shop.PanelsBlockRack && boxCollider != null)
        {
            var cam = Camera.Main;
            if (cam == null) return;
            var ray = cam.ScreenPointToRay(Input.Position);
            foreach (var hit in Physics.RaycastAll(ray.Origin, ray.Direction, 50f, Physics.AllLayers, queryTriggers: true))
            {
                if (hit.Collider.GameObject != GameObject) continue;
                StartPos = Input.Position;
                Invoke(TurnOn, ShopSwordInstance.TapTime);
            }
        }
    }

    void TurnOn()
    {
        if (!Input.Held) return;
        Dragging = true;
        Active = true;
    }
}
