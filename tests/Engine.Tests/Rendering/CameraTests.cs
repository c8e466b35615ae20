/*
 * Pins how a camera converts between world, screen and viewport space, which camera counts as the
 * main one, and where its aspect comes from. MakeCamera places and aims a camera inside the
 * TestWorld that each test opens first, and the assertions then read positions back through the
 * camera. The conversion tests mostly go out and back again, so they need no projection constants.
 * The main-camera test is one long sequence in which each step starts from the state the previous
 * one left.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt, because the direction towards the target depends on where
    /// the camera stands. The default tag makes the result a candidate for Camera.Main.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        var camera = go.AddComponent<Camera>();
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return camera;
    }

    [Theory]
    [InlineData(1f, 0f, 1, 0)]
    [InlineData(-1f, 0f, -1, 0)]
    [InlineData(0f, 1f, 0, 1)]
    [InlineData(0f, -1f, 0, -1)]
    public void A_point_right_of_or_above_the_view_axis_lands_right_of_or_above_the_screen_centre(float x, float y, int expectRight, int expectUp)
    {
        using var tw = new TestWorld();
        var camera = MakeCamera(Vector3.Zero, new Vector3(0, 0, 1));
        var p = camera.WorldToScreenPoint(new Vector3(x, y, 10f));
        // Rounding to three decimals turns float noise around the centre into exactly zero, so
        // Math.Sign gives 0 for the axis that was not moved.
        Assert.Equal(expectRight, Math.Sign(MathF.Round(p.X - tw.World.Screen.Width / 2f, 3)));
        Assert.Equal(expectUp, Math.Sign(MathF.Round(p.Y - tw.World.Screen.Height / 2f, 3)));
        Assert.Equal(10f, p.Z, 4);
    }

    [Fact]
    public void A_camera_turned_to_look_back_along_minus_z_sees_plus_x_on_its_left()
    {
        using var tw = new TestWorld();
        // From z = 10 the camera faces -z, so its right is world -x and x = 1 falls in the left
        // half. The point at z = 20 is ten units behind it.
        var camera = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 0)).X < tw.World.Screen.Width / 2f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, 20)).Z < 0f, "a point behind the camera has negative depth");
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(0f, 0f)]
    [InlineData(540f, 960f)]
    [InlineData(100f, 800f)]
    public void A_ray_through_a_screen_point_hits_world_points_that_project_back_onto_it(float sx, float sy)
    {
        using var tw = new TestWorld();
        var camera = MakeCamera(new Vector3(0, 7, -8), new Vector3(0, 0, 5));
        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // A wrong ray origin can go unnoticed at one distance, so near, middle and far points must
        // all project to the same pixel.
        foreach (var distance in new[] { 1f, 12f, 80f })
        {
            var back = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Assert.Equal(sx, back.X, 2);
            Assert.Equal(sy, back.Y, 2);
        }
    }

    [Fact]
    public void Viewport_points_round_trip_through_the_world_at_the_given_depth()
    {
        using var tw = new TestWorld();
        var camera = MakeCamera(new Vector3(3, 2, 1), new Vector3(-4, 0, 9));
        var world = camera.ViewportToWorldPoint(new Vector3(0.25f, 0.8f, 6f));
        var back = camera.WorldToViewportPoint(world);
        Assert.Equal(0.25f, back.X, 4);
        Assert.Equal(0.8f, back.Y, 4);
        Assert.Equal(6f, back.Z, 3);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_MainCamera_else_the_first_enabled_one()
    {
        using var tw = new TestWorld();
        Assert.Null(Camera.Main);
        // The untagged camera is created first, so the next assertion shows that the tag outranks
        // creation order.
        var plain = MakeCamera(Vector3.Zero, Vector3.UnitZ, GameObject.UntaggedTag);
        var tagged = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        plain.GameObject.SetActive(false);
        Assert.Null(Camera.Main);

        // The answer is kept between asks: every change it depends on must show.
        plain.GameObject.SetActive(true);
        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
        tagged.GameObject.Tag = GameObject.UntaggedTag;
        Assert.Same(plain, Camera.Main);
        plain.GameObject.Tag = Camera.MainCameraTag;
        tagged.GameObject.Tag = Camera.MainCameraTag;
        // Both now carry the tag, and the earlier-created camera wins the tie.
        Assert.Same(plain, Camera.Main);
        var rig = new GameObject("rig");
        rig.SetActive(false);
        // Only the parent is inactive here: a camera also drops out when an ancestor is switched
        // off, and returns with it.
        plain.Transform.SetParent(rig.Transform);
        Assert.Same(tagged, Camera.Main);
        rig.SetActive(true);
        Assert.Same(plain, Camera.Main);
        EngineObject.Destroy(plain.GameObject);
        tw.Frames(1);
        Assert.Same(tagged, Camera.Main);
    }

    [Fact]
    public void The_aspect_follows_the_screen_or_the_target_texture()
    {
        using var tw = new TestWorld();
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        // The size changes after the camera exists, so the aspect must follow the current screen:
        // 1080 / 1920 = 0.5625. A 64 by 32 target then takes over and gives 2.
        tw.World.Screen.Width = 1080;
        tw.World.Screen.Height = 1920;
        Assert.Equal(1080f / 1920f, camera.Aspect, 5);
        camera.TargetTexture = new RenderTexture(64, 32);
        Assert.Equal(2f, camera.Aspect, 5);
        Assert.Equal(64, camera.PixelWidth);
    }
}
