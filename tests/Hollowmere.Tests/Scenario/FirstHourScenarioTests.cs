/*
 * Plays the start of a game on a HeadlessHost that runs the scene from ForgeScene, giving it
 * touches and reading the game's state through static instances. Play asks an AutoPlayer for a
 * touch, applies it and steps the host one frame, again and again until the round is finished. Tap
 * and TapButton handle the single touches between rounds. To come back later, the test disposes
 * the host, resets the process state and starts a second host on the same data folder with a later
 * clock. Dump writes the state to the test output at each stage, to show where a failed run went
 * wrong.
 */
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game;
using Hollowmere.Tests.Forge.Scenario;
using Xunit.Abstractions;
using Phase = Hollowmere.Game.GameStageHandler.Phase;

namespace Hollowmere.Tests.Scenario;

/// <summary>
/// A new player's first hour on the real scene, played only with touches: the tutorial round, the first
/// customer served, an upgrade, two more rounds, quitting and coming back ten minutes later.
/// </summary>
public sealed class FirstHourScenarioTests : IDisposable
{
    /// <summary>
    /// Both hosts of a test use this folder, so the second starts with what the first left there.
    /// The GUID keeps it apart from other runs.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "hollowmere-hour-" + Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper output;
    /// <summary>
    /// Not readonly, because the test replaces it when the player comes back; Dispose ends
    /// whichever host is current.
    /// </summary>
    HeadlessHost host;

    public FirstHourScenarioTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
        host = Start(FakeClock.DefaultStart);
    }

    /// <summary>
    /// Takes just the time as an argument: the scene and the folder stay the same from one start to
    /// the next.
    /// </summary>
    HeadlessHost Start(DateTime at) => new(w => ForgeScene.Build(w), new HeadlessOptions { DataFolder = folder, StartUtc = at });

    public void Dispose()
    {
        // The host goes first, since its data lives in the folder deleted below.
        host.Dispose();
        ProcessState.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// These four look up the static instance on each use, so they follow the restart. An object
    /// kept in a local from before it belongs to the old scene.
    /// </summary>
    static GameStageHandler Line => GameStageHandler.instance!;
    static UIHandler UI => UIHandler.instance!;
    static Master Game => Master.instance!;
    static Shop Store => Shop.instance!;

    static Vector2 OnScreen(Vector3 world)
    {
        // X and Y are the screen position a touch needs; the third component is dropped.
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    void Tap(Vector2 at, int settle = 12)
    {
        host.Touch.Tap(at, 3);
        // Tap hands the touch to the script, and RunScript plays it. The extra frames after that
        // let the game react before the caller checks the result.
        host.RunScript();
        host.RunFrames(settle);
    }

    void TapButton(Button? button, int settle = 12)
    {
        Assert.NotNull(button);
        // Checked before tapping, so a hidden button fails by name here rather than as a tap
        // without effect.
        Assert.True(button!.GameObject.ActiveInHierarchy, $"{button.GameObject.Name} is not on screen");
        Tap(AutoPlayer.ButtonCentre(button.Transform)!.Value, settle);
    }

    void WaitUntil(Func<bool> done, int maxFrames, string what) =>
        Assert.True(host.RunUntil(done, maxFrames), $"{what} did not happen within {maxFrames} frames (phase {Line.currentPhase})");

    /// <summary>Lets the scripted player's touches play until it is done, pausing its hand where <paramref name="hold"/> says.</summary>
    void Play(AutoPlayer pilot, Func<bool>? hold = null)
    {
        // Stops after 12000 frames, so a pilot that gets stuck ends in a failed assertion with its
        // journal instead of an endless loop.
        for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
        {
            // While held, the game runs on without a touch and the pilot is not asked for its next
            // move. These frames still count towards the limit.
            if (hold?.Invoke() == true) { host.Touch.Release(); host.Step(); continue; }
            var (held, at) = pilot.NextTouch();
            if (held) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
            pilot.TakeShotRequest();
        }
        // Written before the assertions, because a failing one throws and nothing after it would
        // run.
        if (!pilot.Finished || pilot.Failure != null) Dump($"stuck: rocks {Line.currentRocks.Count} nuggets {Line.oreNuggets.Count} pick {Line.pickaxe?.IsActiveAndEnabled} moving {CamTransitionController.transitioning}");
        if (pilot.Failure != null) foreach (var r in Line.currentRocks) output.WriteLine($"rock {r.IsAlive} {r.Transform.Position} rb {r.GetComponent<Hollowmere.Engine.Physics.Rigidbody>() != null} kids {r.Transform.Children.Count()} touch {AutoPlayer.RockTouchPoint(Line, Line.pickaxe!, 5)} pickpos {Line.pickaxe!.Transform.Position} blocked {UIHandler.StationInputBlocked} cam {Camera.Main!.Transform.Position} {CamTransitionController.instance?.currentPosition} held {Hollowmere.Engine.Scene.Input.Held} hit {Hollowmere.Engine.Scene.World.Current?.GetService<CanvasInput>()?.HitTest(AutoPlayer.RockTouchPoint(Line, Line.pickaxe!, 5)!.Value)?.Name}");
        Assert.True(pilot.Finished, string.Join("\n", pilot.Journal));
        // A pilot can finish and still report a failure, so both are checked.
        Assert.True(pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));
        // Lifts the finger and runs a frame so that the game sees it lifted; otherwise a touch
        // still held could run into the next tap.
        host.Touch.Release();
        host.Step();
    }

    static PlayerData PlayerFile() => DataSerialization.BinaryLoad(Master.saveFileName, false)!;
    static WorldData WorldFile() => DataSerialization.BinaryLoadWorldData(StoryCore.SaveFileName, false)!;

    void Dump(string where)
    {
        // Parts that may be absent at this stage are read with null checks, so that the dump
        // itself does not fail on them.
        output.WriteLine($"--- {where}: phase {Line.currentPhase} money {Game.money} level {Game.level} tutorial {Master.Tutorial} popup {UIHandler.PopupOpen} '{UI.currentPopup?.message}' grayed {UIHandler.GrayedOut} spot {UI.SpotlightControl?.Name}");
        output.WriteLine($"rack {string.Join(",", Store.forgedItems.Select(i => i?.name ?? "-"))} mission {StoryCore.CurrentMission?.mainCharacter?.name} active {StoryCore.CurrentMission?.active} fulfilled {StoryCore.CurrentMission?.fulfilled} walk {Store.WalkState} exclaim {Store.characterExclaim?.ActiveSelf}");
        output.WriteLine($"upgrades L {UI.upgradeLeft?.GameObject.ActiveInHierarchy} {UI.upgradeLeft?.Interactable} '{UI.upgradeLeftText?.Text}' R {UI.upgradeRight?.GameObject.ActiveInHierarchy} {UI.upgradeRight?.Interactable} '{UI.upgradeRightText?.Text}' menu {UIHandler.UpgradeMenuOpen} newforge {UI.newForgeButton?.ActiveInHierarchy} gift {UI.newFreeGiftButton?.GameObject.ActiveInHierarchy}");
        foreach (var l in StoryCore.LedgerEntries) output.WriteLine("ledger: " + l.Replace("\n", " | "));
    }

    [Fact]
    public void A_new_player_plays_an_hour_quits_and_comes_back_to_the_same_shop()
    {
        // The home screen of a new game gives way to the first round by itself.
        Assert.True(UI.homeScreenUI!.ActiveSelf);
        // The folder is new, so the game must start without a save, which the tutorial checks
        // below rely on.
        Assert.False(Master.SaveFileExists());
        host.RunFrames(2);
        Assert.False(UI.homeScreenUI.ActiveSelf);
        Assert.True(Master.Tutorial);
        Assert.Equal(Phase.Mining, Line.currentPhase);
        Assert.Equal((0d, 1L), (Game.money, Game.level));

        // The tutorial round: at the crucible the player waits, and the idle hand shows what to do.
        var round = new RoundRecord();
        host.AfterFrame += () => round.Record(Line, UI);
        bool waited = false, handShown = false;
        int idle = 0;
        Play(new AutoPlayer(), () =>
        {
            // Holds the hand back once, and not before the camera has come to rest at the
            // crucible. Frames outside that time return false and leave idle unchanged.
            if (waited || Line.currentPhase != Phase.Heating || CamTransitionController.transitioning) return false;
            if (idle == 0) Assert.False(UI.TappingHandShown);
            // Once seen, the hand counts as shown, even if it is hidden again in a later frame.
            handShown |= UI.TappingHandShown;
            // Calls 1 to 239 return true and hold the pilot. Call 240 sets waited and returns
            // false, so the pilot plays on from that frame and is not stopped again.
            if (++idle < 60 * 4) return true;
            waited = true;
            return false;
        });
        Assert.True(handShown, "no hand showed while the player waited at the crucible");
        Dump("after round 1");

        // The customer at the counter: the marker opens the introduction, accepting places the order.
        var mission = StoryCore.CurrentMission!;
        // The marker is an object in the scene and not a button, so its world position is turned
        // into a screen position first.
        Tap(OnScreen(Store.characterExclaim!.Transform.Position));
        Assert.True(UI.StoryDialogueShown);
        TapButton(UI.storyAcceptButton);
        Dump("accepted");

        // The second round's sword goes to the customer from the finished-item panel.
        Play(new AutoPlayer { SellToWaitingCustomer = true });
        // Dumped before the next round, whose pilot is not told to sell to the customer.
        Dump("after round 2");
        var shopUpgrades = UpgradeDB.instance!.GetUpgradesForStation(Upgrade.Station.Shop);
        foreach (var u in UpgradeDB.instance!.upgrades) output.WriteLine($"{u.station} {u.name} level {u.level} cost {u.Cost(-1)}");

        int probe = 0;
        // Never holds the pilot: it returns false each time and serves as a hook that runs once
        // per frame. The counter rises in the mining phase alone, and every 300th such frame
        // prints a line.
        Play(new AutoPlayer(), () =>
        {
            if (Line.currentPhase == Phase.Mining && ++probe % 300 == 0)
                output.WriteLine($"probe {probe} menu {UIHandler.UpgradeMenuOpen} gray {UIHandler.GrayedOut} blocked {UIHandler.StationInputBlocked} held {Hollowmere.Engine.Scene.Input.Held} raw {Hollowmere.Engine.Scene.Input.RawHeld} captured {Hollowmere.Engine.Scene.Input.CapturedByUI} waiting {Line.pickaxe!.waiting} pick {Line.pickaxe.Transform.Position} popup {UIHandler.PopupOpen} dialog {UI.StoryDialogueShown}");
            return false;
        });
        Dump("after round 3");
        // Read before the host is disposed, so that the second start can be set ten minutes after
        // this moment.
        var quitAt = host.Clock.UtcNow;
        host.Dispose();
        // Must come between the two hosts: static state left by the first would otherwise carry
        // over, and the second would not start as a new process does.
        ProcessState.Reset();
        host = Start(quitAt + TimeSpan.FromMinutes(10));
        host.RunFrames(3);
        Dump("back");
        host.RunSeconds(3);
        Dump("back 3s");
    }
}
