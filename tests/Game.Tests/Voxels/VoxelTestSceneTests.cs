/*
 * Plays one scripted mouse session against the voxel test scene: two clicks on a wall part, then
 * three on the head. Click turns world points into timed input events, which are handed to the
 * world's input before any of the clicks is played. The test then steps the world in chunks and
 * checks damage, expression and broken state in between, so the chunk lengths and the click frames
 * must be changed together.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Voxels;

public class VoxelTestSceneTests : IDisposable
{
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Clicks (down, then up a frame later) at a world point, starting at <paramref name="frame"/>.</summary>
    private static IEnumerable<ScriptedInput.Event> Click(int frame, Vector3 world)
    {
        // An iterator body runs when the events are enumerated, so the main camera must exist by
        // then. Dividing pixels by the view's size gives shares of it: the centre becomes (0.5,
        // 0.5).
        var camera = Camera.Main!;
        var p = camera.WorldToScreenPoint(world);
        var at = new Vector2(p.X / camera.PixelWidth, p.Y / camera.PixelHeight);
        yield return new ScriptedInput.Event(frame, ScriptedInput.Action.Down, at);
        yield return new ScriptedInput.Event(frame + 1, ScriptedInput.Action.Up, at);
    }

    [Fact]
    public void Clicks_damage_the_part_under_the_pointer_and_three_on_the_head_kill_its_face()
    {
        VoxelTestScene.Build();
        _world.Frames(2);
        var wall = _world.World.FindObjectsOfType<DestructibleVoxelStaticMesh>().Single(m => m.Name == VoxelContent.Wall);
        // A part in the middle of the wall's front, in plain view.
        var target = wall.VoxelParts.OrderBy(p => Vector3.Distance(p.WorldCenterPosition, wall.Transform.Position + new Vector3(0.6f, 1.4f, -0.3f))).First();
        var head = _world.World.FindObjectOfType<DestructibleVoxelProxyBlockHead>()!;
        var face = head.GetComponent<FacialExpressionController>()!;
        int start = Time.FrameCount + 1;
        var events = Click(start, target.WorldCenterPosition).Concat(Click(start + 4, target.WorldCenterPosition))
            .Concat(Click(start + 8, head.Transform.Position)).Concat(Click(start + 12, head.Transform.Position))
            .Concat(Click(start + 16, head.Transform.Position));
        _world.World.Input.Source = new ScriptedInput(events);

        _world.Frames(3);
        // The click's own damage; the bullet the click fires may add its own when it arrives.
        Assert.True(target.HitPoint <= target.MaxHitPoint - 45f, $"hit points {target.HitPoint} of {target.MaxHitPoint}");
        _world.Frames(8);
        // By now 3 + 8 frames have run, enough for the click at start + 8 but not for the one at
        // start + 12, so the head has taken one click.
        Assert.Equal(FacialExpressionController.FacialExpressionTypes.Damaged, face.CurrentFacialType);
        _world.Frames(10);
        Assert.True(head.IsBroken);
        Assert.Equal(FacialExpressionController.FacialExpressionTypes.Dead, face.CurrentFacialType);
        _world.Seconds(2f);
        _world.AssertNoErrors();
    }
}
