/*
 * Checks the nugget count over the crucible, first its caption text alone, then in a headless
 * forge scene. The scene test waits until mining is under way and the camera is at rest, then
 * hands nuggets over one at a time, stepping the host after each change so the count can take it
 * up before it is read. The scene is reached through static state such as
 * GameStageHandler.instance, so Dispose ends the host and then resets that state.
 */
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Phase = Hollowmere.Game.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge.Mining;

/// <summary>The count of nuggets over the crucible's mouth, as a player meets it in the first round.</summary>
public sealed class NuggetCountTests : IDisposable
{
    readonly HeadlessHost host = new(w => ForgeScene.Build(w));

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    /// <summary>
    /// The number held is capped at the capacity: 5 held of 4 gives 4/4, not 5/4.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "0/4")]
    [InlineData(3, 4, "3/4")]
    [InlineData(7, 7, "7/7")]
    [InlineData(5, 4, "4/4")]
    public void The_caption_is_the_nuggets_in_against_the_capacity(int held, int needed, string expected) =>
        Assert.Equal(expected, NuggetCount.Caption(held, needed));

    [Fact]
    public void The_count_sits_on_the_crucible_mouth_and_pops_for_each_new_nugget()
    {
        var line = GameStageHandler.instance!;
        var count = line.GetComponent<NuggetCount>()!;
        Assert.True(host.RunUntil(() => line.currentPhase == Phase.Mining && !CamTransitionController.transitioning, 120));
        host.Step();
        Assert.True(count.Shown);
        Assert.Equal("0/4", count.label!.Text);
        var mouth = Camera.Main!.WorldToScreenPoint(count.mouth);
        Assert.True(Vector2.Distance(count.label.RectTransform.ScreenPosition, new Vector2(mouth.X, mouth.Y)) < 1f);

        for (int n = 1; n <= 3; n++)
        {
            var nugget = new GameObject("Test Nugget " + n, null, host.World).AddComponent<OreNugget>();
            nugget.forgeMaterial = MaterialDatabase.CurrentLevelDropTable[0];
            MiningStation.HandOverNugget(nugget);
            host.Step();
            Assert.Equal($"{n}/4", count.label.Text);
            float popped = count.Scale;
            Assert.True(popped > 1.3f, $"the count is {popped} large right after nugget {n}");
            // The cast drops any part of a frame, so two more are run. The pop has to be over
            // before the next nugget, or a scale above 1.3 could be left from this one.
            host.RunFrames((int)(NuggetCount.PopSeconds * 60) + 2);
            Assert.Equal(1f, count.Scale);
        }

        // Leaving the station for another takes the count away.
        line.currentPhase = Phase.Hammering;
        host.Step();
        Assert.False(count.Shown);
    }
}
