/*
 * Plays shop visits on a headless host with scripted touches, then checks the scene objects,
 * StoryCore's state and the world file. The constructor builds the host on a fresh temporary
 * folder. Restart disposes of it, resets the process-wide state and builds another on the same
 * folder, so what a test sees afterwards has come from disk. Touches are aimed by projecting a
 * world point through the main camera or by scaling a canvas rectangle. Durations are frame counts
 * multiplied by the host's frame time. References taken from Shop.instance or StoryCore before a
 * restart still point at the old objects and must be fetched again.
 */
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Save;
using Hollowmere.Game.Shop;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;

namespace Hollowmere.Tests.Shop;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>
/// One customer's visit on the real shop scene, played with taps: the walk-in, the introduction and
/// acceptance, a sale from a rack sword's panel, the return with the outcome, and the world file.
/// </summary>
public sealed class ShopVisitScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives every test its own
    /// folder and no test reads another's saves.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "hollowmere-visit-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because Restart and the rack-dragging test put a new host in its place.
    /// </summary>
    HeadlessHost host;

    public ShopVisitScenarioTests()
    {
        Directory.CreateDirectory(folder);
        host = Start();
    }

    /// <summary>
    /// Every host gets the same data folder, which lets a later one load what an earlier one saved.
    /// The dragging test asks for extra pieces because it needs a rack with room to scroll.
    /// </summary>
    HeadlessHost Start(int extraPieces = 0) =>
        new(w => ShopDevScene.Build(w, swords: 6, extraPieces: extraPieces), new HeadlessOptions { DataFolder = folder });

    /// <summary>
    /// The host goes first, then the static state, then the folder. An IOException while deleting
    /// is swallowed, so leftover files in the temporary folder do not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The game closed and opened again on the same folder, as far as its first frames.</summary>
    void Restart()
    {
        // The order matters: the old host is closed while its static state still exists, and the
        // new scene is built only after that state is cleared.
        host.Dispose();
        ProcessState.Reset();
        host = Start();
        host.RunFrames(3);
    }

    /// <summary>
    /// Turns a number of steps into seconds of game time: at a frame time of 1/60, 90 frames are
    /// 1.5 s.
    /// </summary>
    float Seconds(int frames) => frames * host.Options.FrameTime;

    /// <summary>
    /// Uses the camera as it stands at the moment of the call and drops the depth, so a point
    /// worked out during a camera move is out of date a frame later.
    /// </summary>
    static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The rectangle is in canvas units while touches are in screen pixels, hence the
    /// multiplication by the canvas scale for the current screen width.
    /// </summary>
    static Vector2 Centre(GameObject button) =>
        button.GetComponent<RectTransform>()!.Rect.Center * Canvas.ScaleFor(Screen.Width);

    /// <summary>
    /// Plays the queued tap to its end, then runs 12 more frames so that the game has reacted
    /// before the caller asserts.
    /// </summary>
    void Tap(Vector2 at)
    {
        host.Touch.Tap(at, 3);
        host.RunScript();
        host.RunFrames(12);
    }

    /// <summary>
    /// Tests the condition before each step and returns the number of steps taken, so a condition
    /// that already holds gives 0. It runs once per frame, which lets a caller collect samples
    /// inside it.
    /// </summary>
    int FramesUntil(Func<bool> condition, int max, string what)
    {
        for (int f = 0; f < max; f++)
        {
            if (condition()) return f;
            host.Step();
        }
        Assert.Fail($"{what} did not happen within {max} frames");
        // Never reached, since Assert.Fail throws, but the compiler wants a value on this path.
        return max;
    }

    /// <summary>
    /// Looked up on each use, so after a restart it gives the new scene's handler.
    /// </summary>
    static UIHandler UI => UIHandler.instance!;

    [Fact]
    public void A_customer_comes_buys_a_rack_sword_returns_and_the_world_file_keeps_each_step()
    {
        var shop = Shop.instance!;
        int toWalk = FramesUntil(() => shop.WalkState == Shop.CharacterWalkState.WalkIn, 60 * 10, "the walk-in");
        Assert.InRange(Seconds(toWalk), 5f, 5.6f);
        var walker = shop.character!;
        var legs = new List<float>();
        // The condition also records the leg swing of every frame on the way, up to and including
        // the one in which the marker appears.
        int walking = FramesUntil(() =>
        {
            legs.Add(walker.LegSwing);
            return shop.characterExclaim!.ActiveSelf;
        }, 60 * 5, "the arrival at the counter");
        Assert.InRange(Seconds(walking), 3.45f, 3.6f);
        // Both signs are required, so legs that lean to one side only would fail.
        Assert.True(legs.Max() > 15f && legs.Min() < -15f, "the legs swing while walking");
        // Compared exactly: the walker has to end on the end position itself, not just near it.
        Assert.Equal(shop.charEndPos!.Position, walker.Transform.Position);
        // Read from the file rather than from memory, which shows the mission was saved before the
        // player answered it.
        var onFile = DataSerialization.BinaryLoadWorldData(StoryCore.SaveFileName, false)!;
        Assert.Equal(StoryCore.CurrentMission!.mainCharacter!.name, onFile.storyMission!.mainCharacter!.name);

        // The marker opens the introduction; accepting writes the order.
        Tap(OnScreen(shop.characterExclaim!.Transform.Position));
        Assert.True(UI.StoryDialogueShown);
        Assert.Contains(StoryCore.CurrentMission.mainCharacter.name, UI.storyDialogueText!.Text);
        Tap(Centre(UI.storyAcceptButton!.GameObject));
        // This reference is kept to the end of the test. After the restart it is still the old
        // object, and its values are what the loaded mission is compared with.
        var mission = StoryCore.CurrentMission!;
        Assert.True(mission.active);
        Assert.False(shop.characterExclaim.ActiveSelf);
        // A ledger entry is split into lines: index 1 holds the name and job, 2 the order, 3 the
        // item sold, and the outcome comes last.
        Assert.StartsWith("Order: ", StoryCore.LedgerEntries[^1].Split('\n')[2]);
        onFile = DataSerialization.BinaryLoadWorldData(StoryCore.SaveFileName, false)!;
        Assert.True(onFile.storyMission!.active);
        Assert.Equal(StoryCore.LedgerEntries, onFile.ledgerEntries);

        // A tap on a rack sword opens its panel; selling pays the customer's price.
        var item = shop.forgedItems[0]!;
        Tap(OnScreen(shop.swordSlots[0].Position + Vector3.UnitY * 0.9f));
        Assert.True(UI.ShopItemShown);
        // Taken before the sale, because selling empties the slot and fulfils the mission the
        // price belongs to.
        double price = StoryCore.GetCurrentSwordPrice(item);
        Assert.Equal("Sell - <sprite=1>" + DoubleExtensions.MakeString(price, false), UI.shopItemSellText!.Text);
        // Selling asks first.
        Tap(Centre(UI.shopItemSellButton!.GameObject));
        Assert.True(UIHandler.PopupOpen);
        Assert.False(mission.fulfilled);
        // Money also comes in by itself from frame to frame, so the frame of the sale may add one
        // frame's income to the price. The check below allows for that, with 1% to spare.
        double income = Master.GetMoneyPerSecFromTotalValue() * host.Options.FrameTime;
        var master = Master.instance!;
        double before = master.money;
        // Tap is not used here, because its extra frames would add income. Stepping by hand leaves
        // the balance from just before the selling frame in the variable.
        host.Touch.Tap(Centre(UI.popupBox!.twoButtonLeft!.GameObject), 3);
        // Also stops when the touch script runs out, so a sale that never happens ends in the
        // assertion below and not in an endless loop.
        while (!mission.fulfilled && !host.Touch.IsEmpty)
        {
            before = master.money;
            host.Step();
        }
        Assert.True(mission.fulfilled);
        Assert.InRange(master.money - before, price, price + income * 1.01);
        Assert.Null(shop.forgedItems[0]);
        Assert.StartsWith("Item Sold: ", StoryCore.LedgerEntries[^1].Split('\n')[3]);
        // ToList takes a copy, so the outcome added later does not change this snapshot.
        var ledgerAtSale = StoryCore.LedgerEntries.ToList();
        var names = StoryCore.GetAllCharacterNames();

        // 120 s later the customer is back and the outcome is in the ledger.
        int away = FramesUntil(() => mission.charReturned, 60 * 130, "the return");
        Assert.InRange(Seconds(away), 119.5f, 120.6f);
        Assert.Equal("Outcome: " + mission.outcome + (mission.killedEnemy ? ", Enemy Defeated" : ""), StoryCore.LedgerEntries[^1].Split('\n')[^1]);
        FramesUntil(() => shop.characterExclaim.ActiveSelf, 60 * 5, "the returned customer's marker");

        // The return is written: a restart finds the customer at the counter with its marker and the outcome.
        var ledgerAtReturn = StoryCore.LedgerEntries.ToList();
        // Saves still being written must reach the disk before the host is closed, or the restart
        // could load an older state.
        DataSerialization.WaitForWrites();
        Restart();
        Assert.Equal(names, StoryCore.GetAllCharacterNames());
        Assert.Equal(ledgerAtReturn, StoryCore.LedgerEntries);
        Assert.True(StoryCore.CurrentMission!.fulfilled);
        Assert.True(StoryCore.CurrentMission.charReturned);
        Assert.Equal(mission.swordScore, StoryCore.CurrentMission.swordScore);
        Assert.True(Shop.instance!.character!.GameObject.ActiveSelf);
        Assert.True(Shop.instance.characterExclaim!.ActiveSelf, "the returned customer came back without its marker");

        // A damaged file falls back to its backup: the state written at the sale.
        File.WriteAllBytes(Path.Combine(folder, StoryCore.SaveFileName), new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 7 });
        Restart();
        Assert.Equal(names, StoryCore.GetAllCharacterNames());
        Assert.Equal(ledgerAtSale, StoryCore.LedgerEntries);
        Assert.True(StoryCore.CurrentMission!.fulfilled);
        // The backup is one step behind: the sword is sold but the customer has not returned, so
        // the figure is hidden and the ledger has no outcome yet.
        Assert.False(StoryCore.CurrentMission.charReturned);
        Assert.False(Shop.instance!.character!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_open_order_and_a_customer_away_keep_their_clocks_over_a_quit()
    {
        // Two clocks are followed over a quit in turn: the time an accepted order has been open,
        // then the time the customer has been away after the sale.
        var shop = Shop.instance!;
        FramesUntil(() => shop.characterExclaim!.ActiveSelf, 60 * 12, "the customer's arrival");
        StoryCore.AcceptMission();
        var mission = StoryCore.CurrentMission!;
        host.RunFrames(60 * 20);
        float active = mission.timeActive;
        Assert.InRange(active, 19f, 21f);
        // Saves just before the restart, so the clock's latest value is the one loaded.
        QuitSave.Run();
        Restart();
        Assert.True(StoryCore.CurrentMission!.active);
        // The lower bound fails a clock that went back or began again at zero. The upper one
        // leaves a second for the frames that Restart runs.
        Assert.InRange(StoryCore.CurrentMission.timeActive, active, active + 1f);

        StoryCore.SellSword(Shop.instance!.forgedItems.First(i => i != null)!, true);
        host.RunFrames(60 * 30);
        float away = StoryCore.CurrentMission.timeAway;
        Assert.InRange(away, 29f, 31f);
        QuitSave.Run();
        Restart();
        Assert.True(StoryCore.CurrentMission!.fulfilled);
        Assert.InRange(StoryCore.CurrentMission.timeAway, away, away + 1f);
    }

    [Fact]
    public void The_customer_at_the_counter_stands_in_front_of_the_rack_s_price_tags()
    {
        var shop = Shop.instance!;
        FramesUntil(() => shop.characterExclaim!.ActiveSelf, 60 * 12, "the customer's arrival");
        // Both the phase and the camera move must be finished, since the figure is projected
        // through the camera and would be measured in the wrong place on the way.
        FramesUntil(() => GameStageHandler.instance!.currentPhase == GameStageHandler.Phase.Shop && !CamTransitionController.transitioning,
            60 * 3, "the move to the shop");
        host.RunFrames(2);
        float scale = Canvas.ScaleFor(Screen.Width);
        // Joins the bounds of the figure's meshes into one box: the accumulator grows to take in
        // each next box and is handed on.
        var figure = shop.character!.GameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; });
        // The figure on screen, head to feet.
        var cam = Camera.Main!;
        // The three low bits of i choose the minimum or maximum of X, Y and Z, so 0 to 7 gives the
        // eight corners; 5, for example, is Max.X, Min.Y, Max.Z. Dividing by the scale brings the
        // pixels into the canvas units of the tags.
        var corners = Enumerable.Range(0, 8).Select(i => cam.WorldToScreenPoint(new Vector3(
            (i & 1) == 0 ? figure.Min.X : figure.Max.X, (i & 2) == 0 ? figure.Min.Y : figure.Max.Y, (i & 4) == 0 ? figure.Min.Z : figure.Max.Z)) / scale).ToList();
        var body = UIRect.FromMinMax(new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
        // Slots without a sword give null here and are dropped, as are tags that are not active.
        var shown = shop.swordSlots.Select(s => s.GameObject.GetComponentInChildren<ShopSwordInstance>()?.priceTag)
            .Where(t => t != null && t.GameObject.ActiveInHierarchy).Select(t => t!.Rect).ToList();
        // Without this the overlap check would pass trivially when no tags are shown.
        Assert.True(shown.Count >= 3, $"only {shown.Count} tags show");
        Assert.True(!shown.Any(r => r.Overlaps(body)), $"a tag over the figure {body}: {string.Join(", ", shown)}");
    }

    [Fact]
    public void A_press_held_on_a_rack_sword_drags_the_rack_and_opens_nothing()
    {
        host.Dispose();
        ProcessState.Reset();
        host = Start(extraPieces: 2);
        FramesUntil(() => GameStageHandler.instance!.currentPhase == GameStageHandler.Phase.Shop && !CamTransitionController.transitioning,
            60 * 3, "the move to the shop");
        var shop = Shop.instance!;
        var rack = shop.swordRack!;
        // Worked out once as a screen point and used again for the second drag, when the rack has
        // already moved beneath it.
        var start = OnScreen(shop.swordSlots[2].Position + Vector3.UnitY * 0.9f);
        host.Touch.Press(start).Hold(15).DragTo(start - new Vector2(120, 0), 20).Hold(2).Release();
        host.RunScript();
        host.RunFrames(20);
        Assert.False(UI.ShopItemShown);
        Assert.True(rack.ScrollOffset > 0.5f, $"the rack scrolled only {rack.ScrollOffset}");
        Assert.InRange(rack.ScrollOffset, 0f, rack.MaxScroll);

        // While the customer's dialogue is open, the same press moves nothing.
        FramesUntil(() => shop.characterExclaim!.ActiveSelf, 60 * 12, "the customer's arrival");
        Tap(OnScreen(shop.characterExclaim!.Transform.Position));
        Assert.True(UI.StoryDialogueShown);
        float before = rack.ScrollOffset;
        // Drags the other way on purpose. The offset is above 0.5, so there is room to scroll
        // back, and an unchanged value means the press was ignored and not that the rack was at
        // its limit.
        host.Touch.Press(start).Hold(15).DragTo(start + new Vector2(120, 0), 20).Release();
        host.RunScript();
        Assert.Equal(before, rack.ScrollOffset);
    }

    [Fact]
    public void After_a_restart_the_customer_at_the_counter_keeps_its_marker_until_the_offer_is_answered()
    {
        var shop = Shop.instance!;
        FramesUntil(() => shop.characterExclaim!.ActiveSelf, 60 * 12, "the customer's arrival");
        string who = StoryCore.CurrentMission!.mainCharacter!.name;
        DataSerialization.WaitForWrites();

        Restart();
        shop = Shop.instance!;
        Assert.Equal(who, StoryCore.CurrentMission!.mainCharacter!.name);
        Assert.True(shop.character!.GameObject.ActiveSelf);
        Assert.True(shop.characterExclaim!.ActiveSelf, "the waiting customer came back without its marker");
        // The marker is tapped through the camera, so the camera must have arrived before its
        // screen position is taken.
        FramesUntil(() => GameStageHandler.instance!.currentPhase == GameStageHandler.Phase.Shop && !CamTransitionController.transitioning,
            60 * 3, "the move to the shop");
        Tap(OnScreen(shop.characterExclaim.Transform.Position));
        Assert.True(UI.StoryDialogueShown);
        Tap(Centre(UI.storyAcceptButton!.GameObject));
        Assert.True(StoryCore.CurrentMission.active);
        // The acceptance has to be on disk before the next restart, or the customer would come
        // back with the offer still open.
        DataSerialization.WaitForWrites();

        // An accepted order has nothing new to say: the figure waits at the counter without its marker.
        Restart();
        Assert.True(StoryCore.CurrentMission!.active);
        Assert.True(Shop.instance!.character!.GameObject.ActiveSelf);
        Assert.False(Shop.instance.characterExclaim!.ActiveSelf);
    }
}
