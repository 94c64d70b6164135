/*
 * Tests the frame budget, picture requests and ending of a scripted player through Probe, a
 * minimal subclass that counts its callbacks. Play drives it as a host would, asking for the next
 * touch and then for any picture wanted on that frame. Frames count from 1, and the outcome is
 * read from Finished, Failure and Journal.
 */
using System.Numerics;
using Hollowmere.Engine.Hosting;

namespace Hollowmere.Tests.Engine.Hosting;

public class ScriptedPlayerTests
{
    // Holds the touch; asks for "a" every frame and finishes on the frame it is told to.
    sealed class Probe(int budget, int finishAt = int.MaxValue) : ScriptedPlayer(budget)
    {
        public int Touches, Looks;
        protected override string OverBudget => $"out of frames at {Frame}";

        protected override (bool held, Vector2 position) Touch()
        {
            Touches++;
            // Asked on every frame on purpose, so that the once-per-name rule has repeats to drop.
            Picture("a", "first");
            if (Frame == finishAt) Finish("done");
            return (true, new Vector2(Frame, 0));
        }

        protected override void AfterFrame() => Looks++;
    }

    static List<string?> Play(ScriptedPlayer player, int frames)
    {
        var shots = new List<string?>();
        for (int i = 0; i < frames; i++)
        {
            // The touch must come first, because Picture is called inside it and the request is
            // collected afterwards.
            player.NextTouch();
            shots.Add(player.TakeShotRequest());
        }
        return shots;
    }

    [Fact]
    public void A_player_gives_up_on_the_first_frame_past_its_budget_and_says_why()
    {
        var probe = new Probe(budget: 5);
        Play(probe, 5);
        Assert.False(probe.Finished);
        // This is frame 6, the first past a budget of 5. The player gives up without calling
        // Touch, so Touches stays at 5.
        var (held, _) = probe.NextTouch();
        Assert.False(held);
        Assert.True(probe.Finished);
        Assert.Equal("out of frames at 6", probe.Failure);
        Assert.Equal(5, probe.Touches);
        Assert.Contains("frame 6: gave up: out of frames at 6", probe.Journal);
    }

    [Fact]
    public void A_picture_is_asked_for_once_per_name_and_noted_in_the_journal()
    {
        var probe = new Probe(budget: 100);
        var shots = Play(probe, 4);
        // The name is asked for in all four frames, but only the first yields a request.
        Assert.Equal(new string?[] { "a", null, null, null }, shots);
        Assert.Equal(new[] { "a" }, probe.Shots);
        Assert.Equal("frame 1: a (first)", probe.Journal[0]);
    }

    [Fact]
    public void A_finished_player_lets_go_stops_looking_and_keeps_no_failure()
    {
        var probe = new Probe(budget: 100, finishAt: 3);
        Play(probe, 10);
        Assert.True(probe.Finished);
        Assert.Null(probe.Failure);
        Assert.Equal(3, probe.Touches);
        // Finish is called inside the third Touch, so AfterFrame runs for frames 1 and 2 only, and
        // the seven remaining frames add to neither count.
        Assert.Equal(2, probe.Looks);
        Assert.False(probe.NextTouch().held);
        Assert.Contains("frame 3: done", probe.Journal);
    }

    [Fact]
    public void A_player_needs_a_budget_of_at_least_one_frame()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Probe(budget: 0));
    }
}
