using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Hollowmere.Tests.Forge;

namespace Hollowmere.Tests.Shop;

using Shop = Hollowmere.Game.Shop;

/// <summary>A customer who walks in while the player is at the rocks, on the real scene.</summary>
public sealed class CustomerAtTheRocksTests : RoundScenario
{
    // What a player sees of a figure's body: each part's place in it, its mesh, size and colour.
    static string[] Parts(CustomerFigure figure) =>
        figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => (path: Path(r.Transform, figure.Transform), r))
            .Where(p => p.path.StartsWith("Hips", StringComparison.Ordinal))
            .Select(p => $"{p.path} {p.r.Mesh?.Name} {p.r.Transform.LocalScale} {p.r.Material?.GetColor(ShaderProperties.MainTextureTint)}")
            .ToArray();

    static string Path(Transform t, Transform root) => t.Parent == root || t.Parent == null ? t.GameObject.Name : Path(t.Parent, root) + "/" + t.GameObject.Name;

    [Fact]
    public void A_customer_arriving_at_the_rocks_comes_at_the_same_moment_and_shows_dressed_in_the_shop()
    {
        var pilot = new AutoPlayer();
        var shop = Shop.instance!;
        var figure = shop.character!;
        double arrived = -1;
        while (!pilot.Finished && arrived < 0)
        {
            var (held, at) = pilot.NextTouch();
            if (held) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
            if (StoryCore.CurrentMission != null) arrived = host.World.Time;
        }
        Assert.True(arrived > 0, "No customer came during the round.");
        // Five seconds into a new game, while the line is at the rocks and the shop is put away.
        Assert.InRange(arrived, 5.0, 5.6);
        Assert.Equal(GameStageHandler.Phase.Mining, line.currentPhase);
        Assert.False(figure.GameObject.ActiveInHierarchy);
        var who = StoryCore.CurrentMission!.mainCharacter!;
        var look = CharacterAppearance.Randomize(who.male ? 0 : 1, who.lookSeed);
        Assert.Equal(look.ToString(), figure.Look?.ToString());

        while (!pilot.Finished)
        {
            var (held, at) = pilot.NextTouch();
            if (held) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
        }
        Assert.Null(pilot.Failure);
        Assert.True(figure.GameObject.ActiveInHierarchy);

        // Dressed as a figure given the same look in plain view is, with nothing left of the old one.
        var reference = new GameObject("Reference", null, host.World).AddComponent<CustomerFigure>();
        reference.ApplyLook(look);
        Assert.NotEmpty(Parts(reference));
        Assert.Equal(Parts(reference), Parts(figure));
        Assert.Single(figure.Transform.Children, c => c.GameObject.Name == "Hips");
    }
}
