/*
 * Checks that scenes registered by name can be looked up and built, and which of them come with a
 * scripted player. The first test only queries the two tables that registration fills; the second
 * builds a scene in a headless host, runs it and looks at where the camera came to rest.
 * Registration has to come before any lookup.
 */
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Xunit;

namespace Hollowmere.Tests.Engine.Hosting;

public class SceneRegistrationTests
{
    [Theory]
    [InlineData("game", true)]
    [InlineData("mining", true)]
    [InlineData("crucible", true)]
    [InlineData("anvil", true)]
    [InlineData("mould", false)]
    [InlineData("swords", false)]
    [InlineData("returning", false)]
    public void Registration_makes_each_developer_scene_known_with_its_scripted_player(string scene, bool hasPlayer)
    {
        // The cases share one process and its static tables, so registering again must do no harm.
        SceneRegistration.Register();
        Assert.True(SceneCatalog.TryGet(scene, out _), $"no scene '{scene}'");
        Assert.Contains(scene, SceneCatalog.Names);
        // Checked both ways: a scene marked false must be missing from the list, not merely lack a
        // working pilot.
        Assert.Equal(hasPlayer, AutoPilots.Scenes.Contains(scene));
        if (hasPlayer) Assert.True(AutoPilots.TryCreate(scene, new World(), out var pilot) && !pilot.Finished);
    }

    [Theory]
    [InlineData("anvil", CamTransitionController.CamPosition.Hammer)]
    [InlineData("mould", CamTransitionController.CamPosition.Pouring)]
    public void A_station_scene_looks_at_its_own_station_once_the_first_round_has_started(string scene, CamTransitionController.CamPosition view)
    {
        SceneRegistration.Register();
        Assert.True(SceneCatalog.TryGet(scene, out var build));
        using var host = new HeadlessHost(build);
        // Gives the first round time to start and the camera time to finish its move; checked too
        // early, the transition flag could still be set.
        host.RunSeconds(5f);

        var camera = Assert.Single(host.World.FindObjectsOfType<CamTransitionController>());
        Assert.Equal(view, camera.currentPosition);
        Assert.False(CamTransitionController.transitioning);
        // Compares the real position too, since the enum value alone does not tell where the
        // camera stands.
        Assert.True(System.Numerics.Vector3.Distance(camera.GetCamPosition(view)!.Position, camera.Transform.Position) < 0.01f);
    }
}
