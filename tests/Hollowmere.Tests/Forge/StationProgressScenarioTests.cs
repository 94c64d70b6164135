using Hollowmere.Game.UI;
using Hollowmere.Game.Forge.Cutting;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Forge;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge;

/// <summary>A played round: etching, shining and cutting each show how far along they are, step by step.</summary>
public sealed class StationProgressScenarioTests : RoundScenario
{
    [Fact]
    public void Etching_shining_and_cutting_each_count_up_to_done_as_the_player_works()
    {
        var progress = Camera.Main!.GameObject.GetComponent<StationProgress>()!;
        var shown = new Dictionary<Phase, List<string>>();
        host.AfterFrame += () =>
        {
            if (progress.Shown.Length == 0) return;
            // Keyed by the station the caption speaks of: the move on from a station still shows its caption.
            var station = progress.Shown.StartsWith("Pattern") ? Phase.Etching : progress.Shown.StartsWith("Shine") ? Phase.Shining : line.currentPhase;
            var list = shown.TryGetValue(station, out var l) ? l : shown[station] = new List<string>();
            if (list.Count == 0 || list[^1] != progress.Shown) list.Add(progress.Shown);
        };
        var pilot = new AutoPlayer();
        for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
        {
            var (down, at) = pilot.NextTouch();
            if (down) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
        }
        Assert.True(pilot.Finished && pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));

        Assert.Equal(new[] { Phase.Etching, Phase.Shining, Phase.Cut }, shown.Keys.OrderBy(p => p).ToArray());
        // Each shows its start, several steps on the way, never goes back, and ends at 100 % as the station is done.
        static int Number(string s) => int.Parse(new string(s.Where(char.IsDigit).ToArray()));
        foreach (var phase in new[] { Phase.Etching, Phase.Shining })
        {
            var values = shown[phase].Select(Number).ToList();
            Assert.True(values.Count > 3, $"{phase} showed only {string.Join(", ", shown[phase])}");
            Assert.True(values.SequenceEqual(values.OrderBy(v => v)), $"{phase}: {string.Join(", ", shown[phase])}");
            Assert.Equal(0, values[0]);
            Assert.True(values[^1] == 100, $"{phase} ended at {shown[phase][^1]}");
        }
        Assert.Equal(Enumerable.Range(1, StrawMat.maxCuts).Reverse().Select(n => n == 1 ? "1 cut left" : $"{n} cuts left"), shown[Phase.Cut]);
    }
}
