using Hollowmere.Game.Shop;
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Shop;

/// <summary>A figure's parts are drawn a limb at a time; each part keeps its colour and its place.</summary>
public sealed class CustomerFigureTests
{
    static readonly int[] Seeds = { -73211, -1, 0, 1, 2, 17, 999, 4242, 31337, 77777 };

    [Fact]
    public void Each_limb_is_one_or_two_meshes_that_keep_the_parts_colours_and_stand_the_figure_on_the_floor()
    {
        foreach (int seed in Seeds)
        {
            var world = new World();
            var figure = new GameObject("Customer", null, world).AddComponent<CustomerFigure>();
            var look = CharacterAppearance.Randomize(seed & 1, seed);
            figure.ApplyLook(look);
            var renderers = figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();
            // Legs, torso, arms and head: six pivots, a mesh each and one more for a shinier finish; the
            // head also carries its face's features, one mesh of their own.
            Assert.InRange(renderers.Count, 6, 13);
            foreach (var byPivot in renderers.GroupBy(r => r.Transform.Parent))
                Assert.InRange(byPivot.Count(), 1, byPivot.Key?.GameObject.Name == "Head" ? 3 : 2);

            var colours = renderers.SelectMany(r => r.Mesh!.Colors ?? Array.Empty<Color>()).Select(Key).ToHashSet();
            foreach (var worn in new[] { look.Skin, look.Shirt, look.Trousers })
                Assert.True(colours.Contains(Key(worn)), $"seed {seed}: {worn} is not on the figure");

            var all = renderers[0].Bounds;
            foreach (var r in renderers) all.Encapsulate(r.Bounds);
            Assert.InRange(all.Min.Y, -0.05f, 0.05f);
            Assert.InRange(all.Max.Y, 1.8f, CustomerFigure.Height + 0.6f);
            // Arms hang at its sides: wider than the body, not all gathered at one pivot.
            Assert.InRange(all.Size.X, 0.6f, 1.6f);
        }
    }

    static (int, int, int) Key(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
    static (int, int, int) Key(Vector4 c) => Key(new Color(c.X, c.Y, c.Z, c.W));
}
