/*
 * Covers two sides of the rendering components: the animator as a store of named parameters, and
 * renderers as entries in a world's registry with bounds in world space. The registry test takes
 * one renderer through each way of leaving the list, undoing each step before the next so that
 * only one cause is at work.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Rendering;

public class AnimatorAndRendererTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own world, made before its first
    /// GameObject.
    /// </summary>
    readonly World world = new();

    [Fact]
    public void Animator_parameters_read_back_and_triggers_are_consumed_once()
    {
        var a = new GameObject("Figure").AddComponent<Animator>();
        // A parameter that was never set reads as 0.
        Assert.Equal(0f, a.GetFloat("Walk"));
        a.SetFloat("Walk", 1f);
        a.SetBool("Rip", true);
        a.SetInteger("Pose", 3);
        a.SetTrigger("Wave");
        Assert.Equal(1f, a.GetFloat("Walk"));
        Assert.True(a.GetBool("Rip"));
        Assert.Equal(3, a.GetInteger("Pose"));
        Assert.True(a.ConsumeTrigger("Wave"));
        Assert.False(a.ConsumeTrigger("Wave"));
        Assert.Throws<ArgumentException>(() => a.SetFloat("", 1));
    }

    [Fact]
    public void Registry_lists_only_enabled_active_renderers()
    {
        var go = new GameObject("Rock");
        var r = go.AddComponent<MeshRenderer>(m => m.Mesh = MeshBuilder.Cube());
        var registry = RenderRegistry.Of(world);
        Assert.Contains(r, registry.Renderers);
        go.SetActive(false);
        Assert.DoesNotContain(r, registry.Renderers);
        go.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, registry.Renderers);
        r.Enabled = true;
        go.Destroy();
        // Removal after Destroy is checked once the world has flushed its destroyed objects.
        world.FlushDestroyed();
        Assert.DoesNotContain(r, registry.Renderers);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        var go = new GameObject("Blade");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.Transform.LocalScale = new Vector3(1, 1, 2);
        var r = go.AddComponent<MeshRenderer>(m => m.Mesh = MeshBuilder.Box(new Vector3(0.2f, 0.05f, 1f)));
        // The box is 1 deep and scaled by 2 along Z, hence a depth of 2.
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.05f, 2f), r.Bounds.Size) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), r.Bounds.Center) < 1e-5f);

        var tex = new Texture2D(200, 100);
        var s = new GameObject("Pattern").AddComponent<SpriteRenderer>(sr => sr.Sprite = new Sprite(tex, pixelsPerUnit: 100, pivot: new Vector2(0, 0)));
        // 200 by 100 pixels at 100 per unit is 2 by 1 units. With the pivot at the corner the
        // centre lies half that size away, so centre and extents are equal.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), s.Bounds.Center);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), s.Bounds.Extents);
    }
}
