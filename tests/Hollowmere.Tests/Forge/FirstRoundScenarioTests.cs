using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Phase = Hollowmere.Game.GameStageHandler.Phase;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Forge;

using Services = Hollowmere.Engine.Platform.Services;
using Shop = Hollowmere.Game.Shop;

/// <summary>
/// A new player's first round on the real scene, played with scripted touches from the home screen
/// to the sword stored on the shop's rack.
/// </summary>
public class FirstRoundScenarioTests : RoundScenario
{
    Vector2 Centre => new(Screen.Width * 0.5f, Screen.Height * 0.45f);

    /// <summary>Holds the touch (following <paramref name="where"/>) until the condition holds, then lets go.</summary>
    void HoldUntil(Func<int, Vector2?> where, Func<bool> done, int maxFrames, string what)
    {
        for (int f = 0; f < maxFrames && !done(); f++)
        {
            host.Touch.Press(where(f) ?? Centre);
            host.Step();
        }
        Assert.True(done(), $"{what} did not happen within {maxFrames} frames (phase {line.currentPhase})");
        host.Touch.Release();
        host.Step();
    }

    /// <summary>Holds and drags over the landed rocks (and lets go while none has landed) until done.</summary>
    void MineUntil(Func<bool> done, int maxFrames)
    {
        for (int f = 0; f < maxFrames && !done(); f++)
        {
            if (line.Mining.RockTouchPoint(line.Mining.pickaxe!, f) is { } at) host.Touch.Press(at);
            else host.Touch.Release();
            host.Step();
        }
        Assert.True(done(), $"mining four nuggets did not happen within {maxFrames} frames");
        host.Touch.Release();
        host.Step();
    }

    [Fact]
    public void A_first_round_plays_from_the_home_screen_to_the_shop()
    {
        // A new game leaves the home screen by itself and starts mining.
        Assert.True(ui.homeScreenUI!.ActiveSelf);
        host.RunFrames(2);
        Assert.False(ui.homeScreenUI.ActiveSelf);
        Assert.True(Master.Tutorial && Master.SuspendSave);
        Assert.Equal(Phase.Mining, line.currentPhase);
        WaitUntil(() => !CamTransitionController.transitioning && line.Mining.pickaxe!.IsActiveAndEnabled && line.Mining.currentRocks.Count > 0, 240, "the first rock");

        // Hold and drag over the rocks until the crucible holds four nuggets.
        MineUntil(() => line.currentPhase != Phase.Mining, 60 * 60);
        Assert.Equal(Phase.Heating, line.currentPhase);
        var item = line.currentItem!;
        Assert.Equal(4, item.materials.Count);
        Assert.All(item.materials, m => Assert.Contains(m, MaterialDatabase.CurrentLevelDropTable));
        Assert.Equal("Sword", item.name);

        // Hold to heat, hold to pour.
        WaitUntil(() => !CamTransitionController.transitioning, 60, "the move to the crucible");
        HoldUntil(_ => null, () => line.currentPhase != Phase.Heating, 60 * 5, "melting the ore");
        Assert.Equal(1f, line.Heating.heat);
        Assert.Empty(line.Mining.oreNuggets);
        WaitUntil(() => !CamTransitionController.transitioning, 60, "the move to the casting table");
        HoldUntil(_ => null, () => line.Pouring.pourProgress >= 1f, 60 * 15, "pouring the metal");
        WaitUntil(() => line.currentPhase == Phase.Hammering && !CamTransitionController.transitioning, 60 * 5, "the cast reaching the anvil");

        // Hold and drag along the blade until it is straight.
        var hammerItem = line.hammerItem!.GetComponent<HammerItem>()!;
        HoldUntil(f => line.Hammering.BladeTouchPoint(line.Hammering.hammer!, f), () => line.Hammering.buildSuccess, 60 * 40, "straightening the blade");
        var blade = line.hammerItem.GetActiveBlade()!.GetComponent<Hollowmere.Engine.Rendering.MeshRenderer>()!.Material!;
        Assert.Equal(0f, blade.GetFloat(ShaderProperties.Heat));
        Assert.True(hammerItem.maxGrayDisplacement > 0f);
        WaitUntil(() => line.currentPhase == Phase.Etching && !CamTransitionController.transitioning, 60 * 4, "the move to etching");
        // A phase set by a camera move's continuation is seen by the next frame's dispatch.
        host.RunFrames(2);
        Assert.Equal(0f, Vector3.Distance(line.hammerItem.Transform.Position, line.Etching.etchItemPos!.Position), 3);

        // Drag the stylus over the stencil until the pattern is etched and the paper has come off.
        Assert.Equal(0, Services.Prefs.GetInt(EtchingStation.DidEtchKey, 0));
        HoldUntil(f => EtchStroke.TouchAt(line.Etching, f), () => line.Etching.etchComplete, 60 * 30, "etching the pattern");
        WaitUntil(() => line.currentPhase == Phase.Shining, 60 * 5, "the move to the grinding wheel");
        host.RunFrames(2);
        Assert.Equal(1, Services.Prefs.GetInt(EtchingStation.DidEtchKey, 0));
        // At the wheel the sword slides only in depth, with the pointer.
        var atWheel = line.hammerItem.Transform.Position - line.Shining.shineItemPos!.Position;
        Assert.Equal(0f, new Vector2(atWheel.X, atWheel.Y).Length(), 3);

        // Polish on the wheel, cut the mat six times, then store the sword from the finished-item panel.
        PlayUntil(f => ShiningStation.ShineTouchPoint(f), () => line.currentPhase != Phase.Shining, 60 * 30, "polishing the blade");
        WaitUntil(() => line.currentPhase == Phase.Cut, 120, "the move to the straw mat");
        var mat = line.Cutting.strawMat!;
        PlayUntil(f => CuttingStation.CutTouchPoint(mat, f), () => !mat.active, 60 * 20, "cutting the mat");
        WaitUntil(() => line.currentPhase == Phase.ShowOff && ui.FinishedItemShown, 60 * 4, "the move to the show-off stand");
        host.RunSeconds(0.5f);
        Assert.False(Master.SaveFileExists(), "the first round saves nothing before it ends");
        Assert.Equal("STORE", ui.forgeEndCenterText!.Text);
        host.Touch.Press(AutoPlayer.ButtonCentre(ui.forgeEndCenterButton!.Transform)!.Value).Hold(3).Release();
        WaitUntil(() => line.currentPhase == Phase.Shop && !CamTransitionController.transitioning, 60 * 4, "the move to the shop");
        host.RunFrames(2);

        Assert.Equal(new[]
        {
            Phase.Mining, Phase.Heating, Phase.Pouring, Phase.TableToAnvil, Phase.Hammering, Phase.HammerToEtch, Phase.Etching, Phase.EtchToShine,
            Phase.Shining, Phase.ShineToCut, Phase.Cut, Phase.CutToShowOff, Phase.ShowOff, Phase.ShowOffToShop, Phase.Shop,
        }, round.Phases.SkipWhile(p => p == Phase.None).ToArray());
        Assert.Equal(new (Phase, string)[]
        {
            (Phase.Mining, "0%"), (Phase.Heating, "17%"), (Phase.Pouring, "33%"), (Phase.TableToAnvil, "33%"), (Phase.Hammering, "50%"),
            (Phase.HammerToEtch, "50%"), (Phase.Etching, "67%"), (Phase.EtchToShine, "67%"), (Phase.Shining, "83%"), (Phase.ShineToCut, "83%"),
            (Phase.Cut, "83%"), (Phase.CutToShowOff, "83%"), (Phase.ShowOff, "100%"), (Phase.ShowOffToShop, "100%"), (Phase.Shop, ""),
        }, round.BarAtEndOfEachPhase().SkipWhile(p => p.phase == Phase.None).ToArray());
        Assert.Equal(new[]
        {
            "Hold & Drag to break rocks!", "Tap & Hold to keep heating!", "Tap & Hold to keep pouring!", "Good Job!",
            "Hold & Drag over hot parts to straighten and cool the sword!", EtchingStation.EtchTutorialText,
            ShiningStation.ShineTutorialText, CuttingStation.CutTutorialText, StrawMat.ForgeSuccessText,
        }, round.RoundTexts.Where(t => t != "Tap & Hold to heat the metal!" && t != "Tap & Hold to pour!").ToArray());
        foreach (var key in new[] { EtchingStation.DidEtchKey, ShiningStation.DidShineKey, CuttingStation.DidCutKey })
            Assert.Equal(1, Services.Prefs.GetInt(key, 0));

        var events = SocialEventsHandler.LoggedEvents
            .Select(e => e.parameters.TryGetValue("Name", out var n) ? $"{e.eventName} {n}" : e.eventName)
            .Where(e => e.StartsWith("Stage") || e == "Level Complete").ToArray();
        Assert.Equal(new[]
        {
            "Stage Started Mine", "Stage Complete Mine", "Stage Started Melt", "Stage Complete Melt",
            "Stage Started Pour", "Stage Complete Pour", "Stage Started Form", "Stage Complete Form", "Stage Started Etch",
            "Stage Complete Etch", "Stage Started Shine", "Stage Complete Shine", "Stage Started Cut", "Stage Complete Cut",
            "Level Complete", "Stage Started Shop",
        }, events);

        // The sword is on the rack, the level advanced and the player file written at the end of the round holds it.
        Assert.Same(item, Shop.instance!.forgedItems[0]);
        Assert.Equal(2, Master.instance!.level);
        Assert.False(Master.SuspendSave || Master.Tutorial);
        var saved = DataSerialization.BinaryLoad(Master.saveFileName, false)!;
        Assert.Equal(2, saved.level);
        var stored = Assert.Single(saved.shopItems, s => s != null)!;
        Assert.Equal(item.name, stored.name);
        Assert.Equal(item.materials.Select(m => m.name), stored.materials.Select(m => m.name));

        // The same round reached the analytics log, one JSON object a line, in the order it was played.
        var log = AnalyticsLog.ReadAll(host.DataFolder)
            .Select(l => (channel: l.GetProperty("channel").GetString()!, name: l.GetProperty("name").GetString()!, p: l.GetProperty("parameters")))
            .ToList();
        Assert.Equal(events, log.Where(l => l.channel == "social" && (l.name.StartsWith("Stage") || l.name == "Level Complete"))
            .Select(l => l.p.TryGetProperty("Name", out var n) ? $"{l.name} {n.GetString()}" : l.name));
        Assert.Equal(new[]
        {
            "complete Mine", "start Melt", "complete Melt", "start Pour", "complete Pour", "start Form", "complete Form", "start Etch",
            "complete Etch", "start Shine", "complete Shine", "start Cut", "complete Cut", "start Shop",
        }, log.Where(l => l.channel == "game-analytics" && l.name.StartsWith("progression"))
            .Select(l => $"{l.name.Split(':')[1]} {l.p.GetProperty("progression2").GetString()}"));
        // The round's end: the level completes, advances, and the shop's stage opens at the new level.
        var end = log.SkipWhile(l => !(l.channel == "social" && l.name == "Level Complete"))
            .Where(l => l.channel != "social" || l.name.StartsWith("Stage") || l.name == "Level Complete")
            .Select(l => $"{l.channel} {l.name}").Take(5);
        Assert.Equal(new[]
        {
            "social Level Complete", "publisher level:complete", "publisher player:level", "social Stage Started", "game-analytics progression:start",
        }, end);
        Assert.Equal("L2", log.Last(l => l.channel == "game-analytics").p.GetProperty("progression1").GetString());
    }

    [Fact]
    public void A_touch_held_from_the_rocks_through_the_camera_moves_does_not_heat_or_pour_until_it_is_lifted()
    {
        host.RunFrames(2);
        WaitUntil(() => !CamTransitionController.transitioning && line.Mining.pickaxe!.IsActiveAndEnabled && line.Mining.currentRocks.Count > 0, 240, "the first rock");

        // One long drag: over the rocks while any has landed, and held at the centre otherwise.
        for (int f = 0; f < 60 * 60 && line.currentPhase == Phase.Mining; f++)
        {
            host.Touch.Press(line.Mining.RockTouchPoint(line.Mining.pickaxe!, f) ?? Centre);
            host.Step();
        }
        Assert.Equal(Phase.Heating, line.currentPhase);

        // Still the same touch, through the move to the crucible and well after it.
        host.Touch.Press(Centre).Hold(60 * 3);
        host.RunUntil(() => host.Touch.IsEmpty, 60 * 4);
        Assert.False(CamTransitionController.transitioning);
        Assert.Equal(Phase.Heating, line.currentPhase);
        Assert.Equal(0f, line.Heating.heat);
        Assert.Equal("Tap & Hold to heat the metal!", ui.roundEndText);

        // A fresh touch heats; held on into the move to the casting table, it does not pour there.
        host.Touch.Release().Press(Centre);
        host.RunUntil(() => line.currentPhase == Phase.Pouring, 60 * 5);
        Assert.Equal(Phase.Pouring, line.currentPhase);
        var upright = line.Heating.crucible!.Transform.Rotation;
        host.Touch.Press(Centre).Hold(60 * 3);
        host.RunUntil(() => host.Touch.IsEmpty, 60 * 4);
        Assert.False(CamTransitionController.transitioning);
        Assert.Equal(0f, line.Pouring.pourProgress);
        Assert.Equal(upright, line.Heating.crucible.Transform.Rotation);
        Assert.Equal("Tap & Hold to pour!", ui.roundEndText);

        // Lifted and pressed again, it pours.
        host.Touch.Release().Press(Centre);
        host.RunUntil(() => line.Pouring.pourProgress > 0f, 60 * 5);
        Assert.True(line.Pouring.pourProgress > 0f);
    }

    [Fact]
    public void The_scripted_player_plays_a_whole_round_and_pictures_every_station()
    {
        var pilot = new AutoPlayer();
        for (int f = 0; f < 60 * 180 && !pilot.Finished; f++)
        {
            var (held, at) = pilot.NextTouch();
            if (held) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
            pilot.TakeShotRequest();
        }
        Assert.True(pilot.Finished, string.Join("\n", pilot.Journal));
        Assert.Null(pilot.Failure);
        Assert.Equal(new[]
        {
            "home", "rocks", "crucible", "pouring", "hammering", "etching", "paper peeling", "shining", "cutting", "showoff",
            "finished item panel", "shop",
        }, pilot.Shots.ToArray());
    }
}
