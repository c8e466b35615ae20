using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public class TrailAndLineTests
{
    private const float Dt = 0.02f;

    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        protected internal override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    private static (TrailRenderer Trail, Mover Mover) MovingTrail(float speed)
    {
        var go = new GameObject("flying");
        var mover = go.AddComponent<Mover>();
        mover.Velocity = new Vector3(0, 0, speed);
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.21f;
        trail.MinVertexDistance = 0.1f;
        return (trail, mover);
    }

    [Fact]
    public void Trail_points_are_dropped_every_minimum_distance_and_expire_after_their_time()
    {
        using var tw = new TestWorld();
        var (trail, mover) = MovingTrail(10f); // 0.2 per frame: a point every frame
        tw.Frames(5, Dt);
        Assert.Equal(5, trail.PositionCount);
        tw.Frames(20, Dt);
        Assert.Equal(11, trail.PositionCount); // points at most 0.21 s old: the last 11 frames of 0.02 s
        Assert.True(trail.GetPosition(0).Z < trail.GetPosition(trail.PositionCount - 1).Z, "oldest first");

        mover.Velocity = Vector3.Zero;
        tw.Seconds(0.3f, Dt);
        // Standing still adds nothing: the trail runs out down to the point under the object (nothing to draw).
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(trail.Transform.Position, trail.GetPosition(0));
    }

    [Theory]
    [InlineData(1.5f, 1f, true, 3)]     // 0.03 per frame against a 0.1 minimum: frames 1, 5 and 9
    [InlineData(10f, 0.11f, true, 6)]   // a point every frame, each living 0.11 s
    [InlineData(10f, 1f, false, 0)]     // not emitting: nothing is added
    public void Emitting_and_minimum_distance_decide_when_points_are_added(float speed, float time, bool emitting, int expected)
    {
        using var tw = new TestWorld();
        var (trail, _) = MovingTrail(speed);
        trail.Time = time;
        trail.Emitting = emitting;
        tw.Frames(11, Dt);
        Assert.Equal(expected, trail.PositionCount);
    }

    [Fact]
    public void A_disabled_trail_keeps_its_points_and_they_expire_once_it_is_enabled()
    {
        using var tw = new TestWorld();
        var (trail, _) = MovingTrail(10f);
        tw.Frames(5, Dt);
        trail.Enabled = false;
        tw.Seconds(1f, Dt);
        Assert.Equal(5, trail.PositionCount);
        trail.Enabled = true;
        tw.Frames(1, Dt);
        Assert.Equal(1, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_line_is_drawn_as_a_strip_turned_towards_the_camera()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        RenderSystem.Install(tw.World, backend);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.LookAt(new Vector3(0, 0, 0.01f));
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0) });
        line.StartWidth = line.EndWidth = 0.5f;

        tw.Frames(1);
        var strip = Assert.Single(backend.Meshes).Mesh;
        var v = strip.Vertices;
        // Seen from above, the strip spreads across z, flat on the ground, half a unit wide.
        Assert.Equal(0.5f, Vector3.Distance(v[0], v[1]), 4);
        Assert.Equal(0f, v[0].Y, 4);
        var face = Vector3.Cross(v[strip.Triangles[1]] - v[strip.Triangles[0]], v[strip.Triangles[2]] - v[strip.Triangles[0]]);
        Assert.True(face.Y > 0f, "front face towards the camera above");
    }
}
