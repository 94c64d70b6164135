using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Sound;

namespace Hollowmere.Game.Forge.ShowOff;

using Shop = Hollowmere.Game.Shop.Shop;

// The show-off stand: the finished sword turns there with its sparkles while the player decides where
// it goes, and flies from there to its slot on the rack.
public sealed partial class ShowOffStation : Station
{
    public const float showOffSpinSpeed = 60f;

    /// <summary>The sword's place above the stand: upright, flat side to the camera.</summary>
    public Transform? hammerItemShowOffPos;

    public ShowOffStation(GameStageHandler line) : base(line) { }

    static readonly IReadOnlyList<GameStageHandler.Phase> phases = Array.AsReadOnly(new[] { GameStageHandler.Phase.ShowOff, GameStageHandler.Phase.ShowOffToShop });
    public override IReadOnlyList<GameStageHandler.Phase> Phases => phases;

    public override void RunPhase(GameStageHandler.Phase phase)
    {
        if (phase == GameStageHandler.Phase.ShowOff) ShowOffPhase();
        else ShowOffToShop();
    }

    /// <summary>The sword arrives at the stand: it turns there with its sparkles, and the finished-item panel opens.</summary>
    internal void ArriveAtShowOff()
    {
        var line = Line;
        var hammerItem = line.hammerItem;
        if (hammerItem != null && hammerItemShowOffPos != null)
            hammerItem.Transform.SetPositionAndRotation(hammerItemShowOffPos.Position, hammerItemShowOffPos.Rotation);
        if (line.hammerItemSparkles != null)
        {
            line.hammerItemSparkles.GameObject.SetActive(true);
            line.hammerItemSparkles.Play();
            ForgeSounds.ShowOff();
        }
        line.shop?.SetActive(true);
        var ui = LineUI.Current;
        if (line.currentItem != null) ui?.DisplayFinishedItemUI(line.currentItem);
        ui?.UpgradeButton?.SetActive(false);
        ui?.ExitInLineUpgradeButton?.SetActive(false);
        if (line.sun != null) line.sun.Transform.LocalEulerAngles = StationLayout.SunAngles;
        line.currentPhase = GameStageHandler.Phase.ShowOff;
    }

    void ShowOffPhase()
    {
        var hammerItem = Line.hammerItem;
        if (hammerItem == null) return;
        hammerItem.Transform.Rotate(new Vector3(0f, 0f, showOffSpinSpeed * Time.DeltaTime));
    }

    /// <summary>While the camera moves to the shop: the sword glides from the stand to its rack slot, shrinking to the slot's size.</summary>
    internal void ShowOffToShop()
    {
        var line = Line;
        var hammerItem = line.hammerItem;
        var shopComponent = Shop.instance;
        if (line.currentSwordSlot < 0 || hammerItem == null || hammerItemShowOffPos == null || shopComponent == null) return;
        if (line.currentSwordSlot >= shopComponent.swordSlots.Count) return;
        var slot = shopComponent.swordSlots[line.currentSwordSlot];
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        // Slowing into its place: the move's last frame comes before it reaches 1, and a straight glide
        // would still be a visible step short when the rack sword takes over.
        float glide = 1f - (1f - t) * (1f - t);

        // Where the rack sword will stand: the slot, raised as the rack raises a sword with this hilt.
        Vector3 target = slot.Position + Vector3.UnitY * (hammerItem.GetVerticalOffsetForRack() * slot.LocalScale.X);
        var t3 = hammerItem.Transform;
        t3.Position = Vector3.Lerp(hammerItemShowOffPos.Position, target, glide);
        t3.LocalScale = new Vector3(1f + (shopComponent.slotScaleFactor - 1f) * t);
        t3.Rotation = Quaternion.Normalize(Quaternion.Lerp(hammerItemShowOffPos.Rotation, slot.Rotation, t));
    }
}
