/*
 * Plays the last part of a round on the real scene, from the grinding wheel to the shop, and
 * checks what the player sees and what is saved. LineEndDevScene hands the line to the wheel, then
 * scripted touches polish, cut and press the store button, with a wait for each phase before the
 * next input. One test plays two rounds to show that the stations start fresh; the other follows a
 * single first round through phases, texts, events and the save file. Both must wait for the round
 * start before handing over.
 */
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Cutting;
using Hollowmere.Game.Forge.Shining;
using Hollowmere.Game.Forge.ShowOff;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Save;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Services;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge.ShowOff;

using Services = Hollowmere.Engine.Platform.Services;
using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>
/// A new player's first round on the real scene from the grinding wheel to the shop, played with scripted
/// touches: polish, cut, store the sword from the finished-item panel.
/// </summary>
public class LineEndScenarioTests : RoundScenario
{
    public override void Dispose()
    {
        // The base tears down its host first; the camera statics are reset afterwards so that a
        // transition still under way does not carry over into the next test.
        base.Dispose();
        CamTransitionController.ResetStatics();
    }

    void TapButton(Hollowmere.Engine.UI.Button button)
    {
        // A button without a centre to press makes Value throw here, so the test fails at the tap
        // and not at a later wait.
        var at = AutoPlayer.ButtonCentre(button.Transform)!.Value;
        host.Touch.Press(at).Hold(3).Release();
        // The touch script advances with the host's frames; these let the press, hold and release
        // play out before the caller looks at the result.
        host.RunFrames(6);
    }

    /// <summary>Polishes, cuts six times and stores the sword; the round ends in the shop.</summary>
    void PlayFromTheWheelToTheShop()
    {
        LineEndDevScene.HandToWheel(line);
        WaitUntil(() => line.currentPhase == Phase.Shining, 120, "the move to the wheel");
        host.RunFrames(2);
        PlayUntil(f => ShiningStation.ShineTouchPoint(f), () => line.currentPhase != Phase.Shining, 60 * 30, "polishing the blade");
        WaitUntil(() => line.currentPhase == Phase.Cut, 120, "the move to the straw mat");
        var mat = line.Cutting.strawMat!;
        PlayUntil(f => CuttingStation.CutTouchPoint(mat, f), () => !mat.active, 60 * 20, "cutting the mat");
        // Waits for the panel as well as the phase, since the button tapped next belongs to it.
        WaitUntil(() => line.currentPhase == Phase.ShowOff && ui.FinishedItemShown, 60 * 4, "the move to the show-off stand");
        host.RunSeconds(0.5f);
        TapButton(ui.forgeEndCenterButton!);
        WaitUntil(() => line.currentPhase == Phase.Shop && !CamTransitionController.transitioning, 60 * 4, "the move to the shop");
        host.RunFrames(2);
    }

    [Fact]
    public void The_next_round_finds_the_wheel_and_the_mat_fresh_and_stores_beside_the_first_sword()
    {
        WaitUntil(() => line.currentPhase == Phase.Mining && line.homeScreenTransitionComplete && !CamTransitionController.transitioning, 120, "the round start");
        PlayFromTheWheelToTheShop();
        // Kept by reference so that the second round can prove this same item still sits in slot 0
        // and was not replaced by an equal one.
        var first = Shop.instance!.forgedItems[0];

        // Without a store page the first round ends with no review question in the way of the next round.
        Assert.False(UIHandler.PopupOpen);
        TapButton(ui.newForgeButton!.GetComponent<Hollowmere.Engine.UI.Button>()!);
        WaitUntil(() => line.currentPhase == Phase.Mining && !CamTransitionController.transitioning, 120, "the next round's start");
        Assert.Equal(0f, line.Shining.shineProgress);
        Assert.True(line.Shining.grindWheel!.ActiveSelf);
        // Fetched after the new round starts, because the blade now shown may belong to a
        // different style from the last one.
        var blade = line.hammerItem!.GetActiveBlade()!.GetComponent<Hollowmere.Engine.Rendering.MeshRenderer>()!.Material!;
        Assert.Equal(0f, blade.GetFloat("_Smoothness"));
        // The first round is over: no more round texts that teach.
        Assert.False(Master.Tutorial);

        PlayFromTheWheelToTheShop();
        var shop = Shop.instance!;
        Assert.Same(first, shop.forgedItems[0]);
        Assert.NotNull(shop.forgedItems[1]);
        Assert.NotSame(first, shop.forgedItems[1]);
        // One level is gained per stored sword: 2 after the first round, 3 after the second.
        Assert.Equal(3, Master.instance!.level);
        Assert.Equal(2, DataSerialization.BinaryLoad(Master.saveFileName, false)!.shopItems.Count(i => i != null));
    }

    [Fact]
    public void A_first_round_ends_in_the_shop_with_the_sword_on_the_rack_and_saved()
    {
        WaitUntil(() => line.currentPhase == Phase.Mining && line.homeScreenTransitionComplete && !CamTransitionController.transitioning, 120, "the round start");
        Assert.True(Master.Tutorial && Master.SuspendSave);
        // The sword arrives at the wheel as etching hands it on.
        LineEndDevScene.HandToWheel(line);
        // Taken before the sword is stored, so that the rack can later be checked for this very
        // object.
        var item = line.currentItem!;
        WaitUntil(() => line.currentPhase == Phase.Shining, 120, "the move to the wheel");
        host.RunFrames(2);

        PlayUntil(f => ShiningStation.ShineTouchPoint(f), () => line.currentPhase != Phase.Shining, 60 * 30, "polishing the blade");
        WaitUntil(() => line.currentPhase == Phase.Cut, 120, "the move to the straw mat");
        // The default of 0 means a reading of 1 proves that the key was written by the time the
        // mat phase began.
        Assert.Equal(1, Services.Prefs.GetInt(ShiningStation.DidShineKey, 0));

        var mat = line.Cutting.strawMat!;
        PlayUntil(f => CuttingStation.CutTouchPoint(mat, f), () => !mat.active, 60 * 20, "cutting the mat");
        Assert.Equal(StrawMat.maxCuts, mat.cutCount);
        WaitUntil(() => line.currentPhase == Phase.ShowOff, 60 * 4, "the move to the show-off stand");
        Assert.Equal(1, Services.Prefs.GetInt(CuttingStation.DidCutKey, 0));
        Assert.True(ui.FinishedItemShown);
        Assert.True(line.hammerItemSparkles!.GameObject.ActiveInHierarchy);
        Assert.True(line.shop!.ActiveSelf);

        // The sword turns at 60° a second about its length.
        var before = line.hammerItem!.Transform.Rotation;
        host.RunSeconds(0.5f);
        // The dot product of two unit quaternions is the cosine of half the angle between them:
        // 30° gives cos 15° ≈ 0.966, and twice its arc cosine is 30° again. Abs is needed because
        // q and −q are the same rotation, and Clamp because rounding just above 1 would make Acos
        // return NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, line.hammerItem.Transform.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        // Half a second at 60° a second is 30°; zero decimals lets the frame timing be off by a
        // fraction of a degree.
        Assert.Equal(30f, turned, 0);

        // Checked before the tap, because storing the sword is what ends the round and turns
        // saving on.
        Assert.False(Master.SaveFileExists(), "the first round saves nothing before it ends");
        var store = ui.forgeEndCenterButton!;
        Assert.True(store.GameObject.ActiveSelf);
        Assert.Equal("STORE", ui.forgeEndCenterText!.Text);
        TapButton(store);
        Assert.Equal(Phase.ShowOffToShop, line.currentPhase);
        WaitUntil(() => line.currentPhase == Phase.Shop && !CamTransitionController.transitioning, 60 * 4, "the move to the shop");
        host.RunFrames(2);

        // Phases before the hand-over are skipped, but from there the list must match exactly, so
        // an extra, missing or repeated phase fails.
        Assert.Equal(new[]
        {
            Phase.EtchToShine, Phase.Shining, Phase.ShineToCut, Phase.Cut, Phase.CutToShowOff, Phase.ShowOff, Phase.ShowOffToShop, Phase.Shop,
        }, round.Phases.SkipWhile(p => p != Phase.EtchToShine).ToArray());
        // The bar is read as each phase ends. It stays at 83% through shining, cutting and the
        // moves between them, and reaches 100% by the end of the show-off.
        Assert.Equal(new (Phase, string)[]
        {
            (Phase.Shining, "83%"), (Phase.ShineToCut, "83%"), (Phase.Cut, "83%"), (Phase.CutToShowOff, "83%"), (Phase.ShowOff, "100%"),
            (Phase.ShowOffToShop, "100%"),
        }, round.BarAtEndOfEachPhase().SkipWhile(p => p.phase != Phase.Shining).TakeWhile(p => p.phase != Phase.Shop).ToArray());
        Assert.False(ui.progressShown);
        // Three texts and no more may appear from the wheel onwards; the success text is the last.
        Assert.Equal(new[] { ShiningStation.ShineTutorialText, CuttingStation.CutTutorialText, StrawMat.ForgeSuccessText },
            round.RoundTexts.SkipWhile(t => t != ShiningStation.ShineTutorialText).ToArray());
        Assert.Equal("", ui.roundEndText);

        // The Name parameter, where there is one, is joined to the event name, so an event "Stage
        // Complete" with Name "Etch" reads "Stage Complete Etch". Events before that one are
        // dropped.
        var events = SocialEventsHandler.LoggedEvents
            .Select(e => e.parameters.TryGetValue("Name", out var n) ? $"{e.eventName} {n}" : e.eventName)
            .SkipWhile(e => e != "Stage Complete Etch").ToArray();
        // Other events may be logged in between; only the stage events and the level's completion
        // are compared, in order.
        Assert.Equal(new[]
        {
            "Stage Complete Etch", "Stage Started Shine", "Stage Complete Shine", "Stage Started Cut", "Stage Complete Cut",
            "Level Complete", "Stage Started Shop",
        }, events.Where(e => e.StartsWith("Stage") || e == "Level Complete").ToArray());

        // The sword is on the rack, the level advanced, saving is on again and the player file holds the sword.
        var shop = Shop.instance!;
        Assert.Same(item, shop.forgedItems[0]);
        Assert.Equal(0, item.slotIndex);
        Assert.NotNull(shop.swordSlots[0].GameObject.GetComponentInChildren<Sword>());
        Assert.Equal(2, Master.instance!.level);
        Assert.False(Master.SuspendSave || Master.Tutorial);
        Assert.True(Master.SaveFileExists());
        var saved = DataSerialization.BinaryLoad(Master.saveFileName, false)!;
        Assert.Equal(2, saved.level);
        // Assert.Single demands exactly one filled slot, so a sword saved twice would fail too.
        var stored = Assert.Single(saved.shopItems, s => s != null)!;
        Assert.Equal(item.name, stored.name);
        Assert.Equal(0, stored.slotIndex);
        // The loaded item is a separate object, so materials are compared by name and in order,
        // not by reference.
        Assert.Equal(item.materials.Select(m => m.name), stored.materials.Select(m => m.name));
    }
}
