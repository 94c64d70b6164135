using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Mining;

/// <summary>The rocks' rehearsal while the scene loads: it must go through what it is there to compile, and leave nothing.</summary>
public sealed class MiningRehearsalTests : IDisposable
{
    public MiningRehearsalTests() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    [Fact]
    public void The_rock_lands_is_struck_and_every_piece_fades_away()
    {
        var outcome = MiningRehearsal.Play();
        Assert.True(outcome.Landed);
        Assert.InRange(outcome.Struck, 1, RockLooks.FragmentDirections.Count);
        Assert.Equal(0, outcome.PiecesLeft);
        Assert.True(outcome.EnteredTrigger);
    }

    [Fact]
    public void The_game_keeps_its_random_sequence_and_current_scene()
    {
        var world = new World();
        GameRandom.Seed(99);
        var before = GameRandom.State;
        MiningRehearsal.Rehearse();
        Assert.Equal(before, GameRandom.State);
        Assert.Same(world, World.Current);
    }
}
