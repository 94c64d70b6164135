using Hollowmere.Game.Forge;
using Hollowmere.Game.Scene;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Forge;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>
/// A player who cannot hold the button: with the setting on toggle, the scripted player's round played
/// by short clicks alone (none longer than 100 ms) goes from the home screen to the sword on the rack.
/// </summary>
public sealed class ClickedRoundScenarioTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_whole_round_is_played_with_clicks_alone()
    {
        fixture.Build();
        var pilot = new ClickingPilot(new AutoPlayer());
        var phasesHeldWithTheButtonUp = new HashSet<GameStageHandler.Phase>();
        for (int frame = 0; frame < 60 * 150 && !pilot.Finished; frame++)
        {
            var (held, at) = pilot.NextTouch();
            if (held) fixture.Host.Touch.Press(at);
            else fixture.Host.Touch.Hover(at);
            fixture.Host.Step();
            pilot.TakeShotRequest();
            if (Input.Held && !held) phasesHeldWithTheButtonUp.Add(fixture.Line.currentPhase);
        }

        Assert.True(pilot.Finished && pilot.Failure == null, pilot.Failure ?? "the round did not end in time:\n" + string.Join("\n", pilot.Journal));
        Assert.Equal(GameStageHandler.Phase.Shop, fixture.Line.currentPhase);
        Assert.Contains(Shop.instance!.forgedItems, sword => sword != null);
        Assert.InRange(pilot.LongestPress, 1, 6);
        // Every station that asks for a hold had it from a click, with the button up.
        Assert.Superset(new HashSet<GameStageHandler.Phase>
        {
            GameStageHandler.Phase.Mining, GameStageHandler.Phase.Heating, GameStageHandler.Phase.Pouring, GameStageHandler.Phase.Hammering,
            GameStageHandler.Phase.Etching, GameStageHandler.Phase.Shining, GameStageHandler.Phase.Cut,
        }, phasesHeldWithTheButtonUp);
    }
}
