/*
 * Slides the camera from one registered viewpoint to another and calls back on arrival. Both
 * Transition overloads go through Begin, which picks the start and end transforms, resets the
 * progress and suspends input. Update then advances the move frame by frame; once the progress
 * reaches 1 it snaps to the end, lifts the suspension and runs the callback. Progress and flags
 * are static, so they are read without the instance and need ResetStatics to clear them.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Forge.Viewpoints;

/// <summary>
/// Moves the camera between named viewpoints, publishes how far the move has come and runs a
/// continuation at the end: that is how a round steps from station to station.
/// </summary>
public partial class CamTransitionController
{
    public static CamTransitionController? instance;
    public static bool transitioning;
    /// <summary>
    /// Starts at 0 and may end above 1, because Update clamps only its local copy. The last value
    /// stays after arrival until the next move begins or ResetStatics runs.
    /// </summary>
    public static float transitionProgress;

    public CamPosition currentPosition = CamPosition.Unknown;
    public Transform? rockPos, cruciblePos, pourPos, hammerPos, etchPos, shinePos, cutPos, showOffPos, shopPos;
    public Transform? rockPos_u, cruciblePos_u, pourPos_u, hammerPos_u, shopPos_u;
    public Transform? pickUpgradePos, meltUpgradePos, castingTableUpgradePos, hammerUpgradePos, shopUpgradePos;
    public readonly Dictionary<CamPosition, Transform?> camPositionDict = new();
    public (Transform? start, Transform? end) currentTransition;
    public float curTransitionTime = 1f;
    public readonly List<GameObject> tempTransList = new();
    public Action? transitionCallback;

    /// <summary>Whether the move under way goes between the forge and the shop, through the wall between them.</summary>
    public static bool betweenRooms;

    /// <summary>
    /// Unknown counts as outside the shop here, so Begin checks for an unknown start itself.
    /// </summary>
    static bool InTheShop(CamPosition p) => p is CamPosition.Shop or CamPosition.ShopU or CamPosition.ShopUpgrade;

    /// <summary>
    /// Lifts the input suspension as well, since a move cut off halfway never reaches the step in
    /// Update that would do it.
    /// </summary>
    public static void ResetStatics()
    {
        transitioning = false;
        betweenRooms = false;
        transitionProgress = 0f;
        Input.Suspend(false);
    }

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    protected override void Start()
    {
        // Registers again even if an earlier lookup already filled the dictionary, so the pose
        // check below uses the fields as they are now.
        RegisterPositions();
        currentPosition = GetCurrentPos();
    }

    void RegisterPositions()
    {
        camPositionDict.Clear();
        camPositionDict[CamPosition.Rock] = rockPos;
        camPositionDict[CamPosition.Crucible] = cruciblePos;
        camPositionDict[CamPosition.Pouring] = pourPos;
        camPositionDict[CamPosition.Hammer] = hammerPos;
        camPositionDict[CamPosition.Etch] = etchPos;
        camPositionDict[CamPosition.Shine] = shinePos;
        camPositionDict[CamPosition.Cut] = cutPos;
        camPositionDict[CamPosition.ShowOff] = showOffPos;
        camPositionDict[CamPosition.Shop] = shopPos;
        camPositionDict[CamPosition.RockU] = rockPos_u;
        camPositionDict[CamPosition.CrucibleU] = cruciblePos_u;
        camPositionDict[CamPosition.PouringU] = pourPos_u;
        camPositionDict[CamPosition.HammerU] = hammerPos_u;
        camPositionDict[CamPosition.ShopU] = shopPos_u;
        camPositionDict[CamPosition.PickUpgrade] = pickUpgradePos;
        camPositionDict[CamPosition.MeltUpgrade] = meltUpgradePos;
        camPositionDict[CamPosition.CastingTableUpgrade] = castingTableUpgradePos;
        camPositionDict[CamPosition.HammerUpgrade] = hammerUpgradePos;
        camPositionDict[CamPosition.ShopUpgrade] = shopUpgradePos;
        camPositionDict[CamPosition.Unknown] = null;
    }

    public Transform? GetCamPosition(CamPosition camPosition)
    {
        // Lets a lookup made before Start work. Unknown is registered as null, so a move to it
        // ends early in Begin.
        if (camPositionDict.Count == 0) RegisterPositions();
        return camPositionDict.GetValueOrDefault(camPosition);
    }

    /// <summary>The first viewpoint, in value order, that the camera stands exactly on.</summary>
    public CamPosition GetCurrentPos()
    {
        if (camPositionDict.Count == 0) RegisterPositions();
        Vector3 p = Transform.Position;
        Quaternion q = Quaternion.Normalize(Transform.Rotation);
        for (var c = CamPosition.Rock; c < CamPosition.Unknown; c++)
        {
            var view = camPositionDict.GetValueOrDefault(c);
            if (view == null) continue;
            // The distance is squared, so 1e-10 allows 0.00001 units. The dot product is the
            // cosine of half the angle between the rotations, so 0.999999 allows about 0.16
            // degrees.
            if (Vector3.DistanceSquared(view.Position, p) < 1e-10f && Quaternion.Dot(Quaternion.Normalize(view.Rotation), q) > 0.999999f)
                return c;
        }
        return CamPosition.Unknown;
    }

    public void Transition(CamPosition targetPos, float time, Action? callback) => Begin(targetPos, time, callback, setCallback: true);

    /// <summary>Moves without a continuation of its own; one left by an earlier move still runs at the end.</summary>
    public void Transition(CamPosition targetPos, float time) => Begin(targetPos, time, null, setCallback: false);

    /// <summary>
    /// setCallback tells a callback passed as null, which clears a pending one, from no callback at
    /// all, which leaves it in place.
    /// </summary>
    void Begin(CamPosition targetPos, float time, Action? callback, bool setCallback)
    {
        var end = GetCamPosition(targetPos);
        // A viewpoint without a transform ends the call before any state changes, so input stays
        // as it was and the callback is neither stored nor run.
        if (end == null) return;
        // Asking again for where the camera is, or is going, changes nothing.
        if (currentTransition.end != null && currentTransition.end == end) return;

        Transform? start = currentPosition != CamPosition.Unknown ? GetCamPosition(currentPosition) : null;
        if (start == null)
        {
            // The camera's own transform cannot be the start, because Update moves it and the
            // start would move along. A marker holds the pose until arrival.
            var marker = new GameObject("CamPos", null, World);
            marker.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            tempTransList.Add(marker);
            start = marker.Transform;
        }
        // Shop to Rock gives true and Shop to ShopU false; from an unknown start it is false.
        betweenRooms = currentPosition != CamPosition.Unknown && InTheShop(currentPosition) != InTheShop(targetPos);
        currentTransition = (start, end);
        transitionProgress = 0f;
        curTransitionTime = time;
        transitioning = true;
        // A touch held into the move does not act at its end: the station waits for a fresh one.
        Input.Suspend(true);
        if (setCallback) transitionCallback = callback;
    }

    protected override void Update()
    {
        if (!transitioning || currentTransition.start == null || currentTransition.end == null) return;
        // A time of zero or less finishes on this update and avoids the division. With a time of
        // 0.5 and frames of 0.2 the progress runs 0.4, 0.8, 1.2, so the third update arrives.
        transitionProgress += curTransitionTime > 0f ? Time.DeltaTime / curTransitionTime : 1f;
        float t = Math.Clamp(transitionProgress, 0f, 1f);
        var (start, end) = currentTransition;
        Transform.Position = Vector3.Lerp(start.Position, end.Position, t);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(start.Rotation, end.Rotation, t));
        if (transitionProgress < 1f) return;

        // Sets the exact pose, because the lookup below tolerates almost no rounding left over
        // from the interpolation.
        Transform.SetPositionAndRotation(end.Position, end.Rotation);
        // Found from the pose, not copied from the target: if Rock and RockU shared a pose,
        // arriving at RockU would record Rock.
        currentPosition = GetCurrentPos();
        transitioning = false;
        Input.Suspend(false);
        foreach (var marker in tempTransList) marker.Destroy();
        tempTransList.Clear();
        // The field is emptied and the move marked as over before the call, so a callback can
        // start the next move with a callback of its own and neither is wiped afterwards.
        var callback = transitionCallback;
        transitionCallback = null;
        callback?.Invoke();
    }
}
