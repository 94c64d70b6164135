using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.UI;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge.Line;

/// <summary>
/// A player who keeps the button down as each station ends, in the second to fourth rounds: the press
/// that finished one station does nothing at the next until it is let go.
/// </summary>
public sealed class HeldPressAtEveryEndScenarioTests : IDisposable
{
    HeadlessHost host = null!;
    GameStageHandler line = null!;

    public void Dispose()
    {
        host?.Dispose();
        ProcessState.Reset();
    }

    /// <summary>Each station whose end is held through, and what the next one would have done with the press.</summary>
    static readonly Dictionary<Phase, (string next, Func<GameStageHandler, float> acted)> Ends = new()
    {
        [Phase.Heating] = ("pouring", l => l.Pouring.pourProgress),
        [Phase.Hammering] = ("etching", l => l.Etching.EtchProgress),
        [Phase.Etching] = ("shining", l => l.Shining.shineProgress),
        [Phase.Shining] = ("cutting", l => l.Cutting.strawMat is { } mat ? mat.cutCount + (mat.currentCutPiece != null ? 1 : 0) : 0),
        [Phase.Cut] = ("the show-off", l => l.currentPhase == Phase.ShowOff && !UIHandler.instance!.FinishedItemShown ? 1 : 0),
    };

    /// <summary>How long the press is kept after a station ends: through the camera's move and well into the next station.</summary>
    const float HoldSeconds = 4f;

    /// <summary>
    /// Plays a round with the scripted player, keeping its press down from its first press at each of the
    /// stations above until that station ends, and on for <see cref="HoldSeconds"/>. Returns what each
    /// next station did meanwhile.
    /// </summary>
    List<string> PlayRoundHoldingThroughEveryEnd(int round)
    {
        var faults = new List<string>();
        var held = new HashSet<Phase>();
        var pilot = new AutoPlayer();
        Phase last = line.currentPhase;
        bool sticking = false;
        Vector2 at = default;
        for (int f = 0; f < 60 * 300 && !pilot.Finished; f++)
        {
            var phase = line.currentPhase;
            if (phase != last && Ends.TryGetValue(last, out var end))
            {
                if (!Input.RawHeld) faults.Add($"round {round}: the press was not held when {last} ended");
                held.Add(last);
                float most = 0f;
                for (int i = 0; i < (int)(HoldSeconds / host.Options.FrameTime); i++)
                {
                    host.Touch.Press(at + new Vector2(MathF.Sin(i * 0.1f) * 30f, MathF.Cos(i * 0.07f) * 30f));
                    host.Step();
                    most = MathF.Max(most, end.acted(line));
                }
                if (most > 0f) faults.Add($"round {round}: the press held as {last} ended acted at {end.next} ({most})");
                host.Touch.Release();
                host.Step();
                sticking = false;
                last = line.currentPhase;
                continue;
            }
            last = phase;

            var (down, point) = pilot.NextTouch();
            bool working = Ends.ContainsKey(phase) && !CamTransitionController.transitioning && !UIHandler.UpgradeMenuOpen
                && !UIHandler.GrayedOut && !UIHandler.PopupOpen;
            if (!working) sticking = false;
            else if (down) sticking = true;
            if (down) at = point;
            if (down || sticking) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
        }
        Assert.True(pilot.Finished && pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));
        foreach (var phase in Ends.Keys)
            if (!held.Contains(phase)) faults.Add($"round {round}: {phase} never ended under the held press");
        host.Touch.Release();
        host.Step();
        return faults;
    }

    [Theory]
    [InlineData(720, 1280, 1 / 20f)]   // a big window's slow frames
    [InlineData(1080, 1920, 1 / 60f)]
    public void A_press_held_as_any_station_ends_does_nothing_at_the_next_in_later_rounds(int width, int height, float frameTime)
    {
        host = new HeadlessHost(w => ForgeScene.Build(w), new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, FrameTime = frameTime });
        line = GameStageHandler.instance!;
        var ui = UIHandler.instance!;
        var faults = new List<string>();
        for (int round = 1; round <= 4; round++)
        {
            if (round == 1)
            {
                var first = new AutoPlayer();
                while (!first.Finished)
                {
                    var (down, point) = first.NextTouch();
                    if (down) host.Touch.Press(point); else host.Touch.Release();
                    host.Step();
                }
                Assert.True(first.Failure == null, first.Failure);
                host.Touch.Release();
                host.Step();
            }
            else faults.AddRange(PlayRoundHoldingThroughEveryEnd(round));
            Assert.True(host.RunUntil(() => line.currentPhase == Phase.Shop && !CamTransitionController.transitioning, 60 * 10), "the shop after round " + round);
            ui.HidePopup();
            host.RunFrames(10);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
