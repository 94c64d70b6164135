/*
 * Sorts a few boxes by the key DrawOrder.Opaque gives them and checks the resulting draw order.
 */
using System.Numerics;
using Hollowmere.Desktop;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Rendering;

public class DrawOrderTests
{
    static readonly Vector3 Camera = new(0, 1.5f, 0);

    [Fact]
    public void Opaque_draws_go_front_to_back_by_their_nearest_point_with_what_holds_the_camera_last()
    {
        var hall = new Bounds(new Vector3(0, 3, 0), new Vector3(20, 6, 30));
        var anvil = new Bounds(new Vector3(0, 1, 2), new Vector3(1, 1, 1));
        var rack = new Bounds(new Vector3(0, 1, 6), new Vector3(0.5f, 2, 0.5f));
        // A long bench whose centre is far but whose near end is just ahead of the camera.
        var bench = new Bounds(new Vector3(0, 1, 8), new Vector3(1, 1, 14));
        var order = new[] { ("hall", hall), ("rack", rack), ("anvil", anvil), ("bench", bench) }
            .OrderBy(x => DrawOrder.Opaque(x.Item2, Camera)).Select(x => x.Item1);
        // The nearest points lie about 1 (bench, z from 1 to 15), 1.5 (anvil) and 5.75 (rack) from
        // the camera; the hall surrounds it, so its key is infinite and sorts last.
        Assert.Equal(new[] { "bench", "anvil", "rack", "hall" }, order);
        Assert.Equal(float.PositiveInfinity, DrawOrder.Opaque(hall, Camera));
    }
}
