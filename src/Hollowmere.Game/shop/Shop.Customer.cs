using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Sound;
using Hollowmere.Game.Story;

namespace Hollowmere.Game.Shop;

// The one customer figure: dressed for the story's current customer, walking between the door and the
// counter, with the marker over its head when it has something to say.
public partial class Shop
{
    public enum CharacterWalkState { Idle = 0, WalkIn = 1, WalkOut = 2 }

    public CustomerFigure? character;

    // The figure's place on screen, worked out once a frame for every price tag that asks.
    long customerRectFrame = -1;
    (UIRect rect, float depth)? customerRect;

    /// <summary>
    /// Where the customer's figure covers the screen (canvas units, grown by half a price tag each way, so a
    /// tag whose middle is inside meets the figure) and how far it stands, or none while no one is there.
    /// </summary>
    public (UIRect rect, float depth)? CustomerOnScreen(Camera cam)
    {
        if (customerRectFrame == Time.FrameCount) return customerRect;
        customerRectFrame = Time.FrameCount;
        customerRect = null;
        if (character == null || !character.GameObject.ActiveInHierarchy) return null;
        Bounds? figure = null;
        foreach (var r in character.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (figure is { } all) { all.Encapsulate(r.Bounds); figure = all; }
            else figure = r.Bounds;
        }
        if (figure is not { } box || ScreenBox.Of(cam, box) is not { } seen) return null;
        var rect = seen.rect;
        customerRect = (new UIRect(rect.X - TagHalfWidth, rect.Y - TagHalfHeight, rect.Width + 2 * TagHalfWidth, rect.Height + 2 * TagHalfHeight), seen.nearest);
        return customerRect;
    }

    const float TagHalfWidth = 62f, TagHalfHeight = 25f;
    public Animator? charAnim;
    public GameObject? characterExclaim;
    public float entranceTime = 3.5f;
    public Transform? charStartPos, charEndPos;
    CharacterWalkState walkState = CharacterWalkState.Idle;

    public CharacterWalkState WalkState => walkState;

    /// <summary>Raised when the player taps the customer or its marker.</summary>
    public static event Action? CustomerTapped;

    /// <summary>Gives the figure the current customer's look: the same character always looks the same.</summary>
    public void UpdateCharacter()
    {
        var who = StoryCore.CurrentMission?.mainCharacter;
        if (who == null || character == null) return;
        character.ApplyLook(CharacterAppearance.Randomize(who.male ? 0 : 1, who.lookSeed));
    }

    public void ShowCharacter(bool walk)
    {
        if (character == null) return;
        var figure = character.Transform;
        character.GameObject.SetActive(true);
        if (walk)
        {
            if (charStartPos != null) figure.Position = charStartPos.Position;
            figure.LocalEulerAngles = new Vector3(0f, -90f, 0f);
            CurrentWalkProgress = 0;
            charAnim?.SetFloat(CustomerFigure.WalkParameter, 1f);
            walkState = CharacterWalkState.WalkIn;
            GameSound.Play(Cue.DoorOpen, 0.8f);
        }
        else
        {
            if (charEndPos != null) figure.Position = charEndPos.Position;
            characterExclaim?.SetActive(false);
        }
    }

    public void HideCharacter(bool walk)
    {
        characterExclaim?.SetActive(false);
        if (character == null) return;
        if (walk)
        {
            CurrentWalkProgress = 0;
            charAnim?.SetFloat(CustomerFigure.WalkParameter, 1f);
            walkState = CharacterWalkState.WalkOut;
        }
        else character.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        WalkCharacter(Time.DeltaTime);
        RoutePress();
    }

    void WalkCharacter(float dt)
    {
        if (character == null) return;
        var figure = character.Transform;
        switch (walkState)
        {
            case CharacterWalkState.WalkIn:
                Walk(figure, charStartPos, charEndPos, dt, arrived: () =>
                {
                    characterExclaim?.SetActive(true);
                });
                break;
            case CharacterWalkState.WalkOut:
                Walk(figure, charEndPos, charStartPos, dt, arrived: () =>
                {
                    character.GameObject.SetActive(false);
                    GameSound.Play(Cue.DoorClose, 0.7f);
                });
                break;
            default:
                figure.LocalRotation = Quaternion.Slerp(figure.LocalRotation, Quaternion.Identity, Math.Min(1f, dt * 5f));
                break;
        }
    }

    void Walk(Transform figure, Transform? from, Transform? to, float dt, Action arrived)
    {
        float before = CurrentWalkProgress;
        CurrentWalkProgress = Math.Clamp(CurrentWalkProgress + (entranceTime > 0 ? dt / entranceTime : 1f), 0f, 1f);
        // Eight steps from the door to the counter.
        if ((int)(before * 8) != (int)(CurrentWalkProgress * 8)) GameSound.Play(Cue.Footstep, 0.8f, pan: CurrentWalkProgress - 0.5f);
        if (from == null || to == null)
        {
            CurrentWalkProgress = 1f;
        }
        else
        {
            figure.Position = Vector3.Lerp(from.Position, to.Position, CurrentWalkProgress);
            var towards = to.Position - figure.Position;
            towards.Y = 0;
            if (towards.LengthSquared() > 1e-6f)
            {
                var look = Euler.LookRotation(Vector3.Normalize(towards), Vector3.UnitY);
                figure.Rotation = Quaternion.Slerp(figure.Rotation, look, Math.Min(1f, dt * 5f));
            }
        }
        if (CurrentWalkProgress < 1f) return;
        if (to != null) figure.Position = to.Position;
        charAnim?.SetFloat(CustomerFigure.WalkParameter, 0f);
        walkState = CharacterWalkState.Idle;
        arrived();
    }

    // ---- presses on the rack's swords and on the customer -----------------------------------------

    void RoutePress()
    {
        if (!Input.Pressed) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.Position);
        foreach (var hit in Physics.RaycastAll(ray.Origin, ray.Direction, 50f, Physics.AllLayers, queryTriggers: true))
        {
            var go = hit.Collider.GameObject;
            if (go.GetComponentInParent<ShopSwordInstance>() is { } rackSword)
            {
                rackSword.Pressed();
                return;
            }
            if (character != null && (IsUnder(go, character.GameObject) || (characterExclaim != null && IsUnder(go, characterExclaim))))
            {
                // A customer standing at the counter always answers a tap: one brought back from the
                // world file stands there without its marker and would otherwise wait for ever.
                bool standing = walkState == CharacterWalkState.Idle && character.GameObject.ActiveSelf;
                if (StoryCore.CurrentMission != null && (standing || characterExclaim?.ActiveSelf == true)) CustomerTapped?.Invoke();
                return;
            }
        }
    }

    static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }

    /// <summary>True while nothing on screen should take a press on the rack (an open panel or dialogue).</summary>
    public static bool PanelsBlockRack =>
        StoryDialogueOpen || ShopSwordInstance.PanelOpen || (instance?.Interface?.CoversRack ?? false);

    /// <summary>Set while a story dialogue covers the shop.</summary>
    public static bool StoryDialogueOpen;
}
