/*
 * Checks that an object made without a name gets one containing "New", the same with or without a
 * parent, while a given name does not contain it.
 */
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Scene;

public class GameObjectNameTests
{
    [Fact]
    public void An_object_made_without_a_name_is_recognisable_by_New_and_a_named_one_is_not()
    {
        var world = new World();
        var unnamed = new GameObject(world: world);
        var child = new GameObject(parent: unnamed.Transform, world: world);
        var named = new GameObject("Pattern", world: world);
        Assert.Contains("New", unnamed.Name);
        Assert.Equal(unnamed.Name, child.Name);
        Assert.DoesNotContain("New", named.Name);
    }
}
