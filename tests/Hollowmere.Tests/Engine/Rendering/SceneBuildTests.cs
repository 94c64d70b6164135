/*
 * Checks how a world built on another thread is handed over. Start runs the given function there,
 * and Finish returns its world to the caller or rethrows what it threw.
 */
using Hollowmere.Desktop;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Rendering;

public class SceneBuildTests
{
    [Fact]
    public void A_world_built_on_its_own_thread_becomes_the_current_one_of_the_thread_that_finishes_it()
    {
        int builtOn = -1;
        var build = SceneBuild.Start(() =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            var w = new World();
            // No world is passed, so the object joins the one just constructed on the building
            // thread.
            new GameObject("built");
            return w;
        });
        var world = build.Finish();
        Assert.NotEqual(Environment.CurrentManagedThreadId, builtOn);
        // Finish must make the world current on the calling thread too.
        Assert.Same(world, World.Current);
        Assert.Contains(world.Objects, o => o.Name == "built");
    }

    [Fact]
    public void What_the_build_throws_is_thrown_by_finish_with_its_own_type_and_stack()
    {
        var build = SceneBuild.Start(() => throw new InvalidDataException("the catalogue is damaged"));
        var e = Assert.Throws<InvalidDataException>(() => build.Finish());
        Assert.Equal("the catalogue is damaged", e.Message);
        Assert.Contains(nameof(What_the_build_throws_is_thrown_by_finish_with_its_own_type_and_stack), e.StackTrace);
    }
}
