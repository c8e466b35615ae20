/*
 * Checks that a point on the screen becomes a ray from the camera and yields the transform of the
 * collider it meets, or null when it meets none.
 */
using System.Numerics;
using Engine;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public class CameraToInputRaycasterTests
{
    [Fact]
    public void A_screen_point_finds_the_collider_under_it_and_empty_space_finds_nothing()
    {
        using var world = new World(1);
        var camera = new GameObject("cam").AddComponent<Camera>();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0, 0, 5);
        box.AddComponent<BoxCollider>();
        world.Step(0.02f);

        // The camera keeps its default pose, so the middle of the screen looks along +Z at the
        // box, while (5, 5) lies near a corner.
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        Assert.Same(box.Transform, CameraToInputRaycaster.TryHitRay(camera, centre));
        Assert.Null(CameraToInputRaycaster.TryHitRay(camera, new Vector3(5, 5, 0)));
    }
}
