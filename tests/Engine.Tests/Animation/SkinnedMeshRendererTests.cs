/*
 * Checks how SkinnedMeshRenderer.BakeMesh writes a posed mesh into a target Mesh. Stick builds two
 * bones and a three-vertex mesh whose middle vertex can be shared between them, and records the
 * bind poses while the bones are at rest. The tests then move a transform, bake and compare
 * vertices, normals or the arrays themselves.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Animation;

public class SkinnedMeshRendererTests
{
    /// <summary>Two bones stacked along y (the second one unit up) and three vertices at y = 0, 1.5 and 2.</summary>
    private static SkinnedMeshRenderer Stick(float weightOfUpperAtMiddle)
    {
        var root = new GameObject("Stick");
        var lower = GameObject.CreateChild("Lower", root.Transform).Transform;
        var upper = GameObject.CreateChild("Upper", lower).Transform;
        upper.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh("stick")
        {
            Vertices = new[] { Vector3.Zero, new Vector3(0, 1.5f, 0), new Vector3(0, 2, 0) },
            Normals = new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX },
            Triangles = new[] { 0, 1, 2 },
            BoneWeights = new[]
            {
                new BoneWeight { BoneIndex0 = 0, Weight0 = 1f },
                new BoneWeight { BoneIndex0 = 1, Weight0 = weightOfUpperAtMiddle, BoneIndex1 = 0, Weight1 = 1f - weightOfUpperAtMiddle },
                new BoneWeight { BoneIndex0 = 1, Weight0 = 1f },
            },
        };
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        // The order matters: BoneIndex0 and BoneIndex1 point into this array, and BindPoses
        // follows the same order.
        smr.Bones = new[] { lower, upper };
        smr.RootBone = lower;
        // Must be taken before a test moves a bone. At rest, each bone's matrix then cancels its
        // bind pose and the vertices stay as authored.
        mesh.BindPoses = new[] { lower.WorldToLocalMatrix, upper.WorldToLocalMatrix };
        smr.SharedMesh = mesh;
        return smr;
    }

    [Fact]
    public void The_rest_pose_bakes_the_mesh_unchanged()
    {
        using var tw = new TestWorld();
        var smr = Stick(0.5f);
        // Moving the object carries the bones along, so unchanged vertices show that the bake is
        // relative to the renderer, not in world space.
        smr.Transform.Position = new Vector3(5, 0, 0);
        var baked = new Mesh();
        smr.BakeMesh(baked);
        Assert.Equal(smr.SharedMesh!.Vertices, baked.Vertices);
        Assert.Equal(smr.SharedMesh.Triangles, baked.Triangles);
    }

    [Theory]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(0.5f, 0.25f, 1.25f)]
    [InlineData(0f, 0f, 1.5f)]
    public void Bending_the_upper_bone_moves_its_vertices_by_their_weight(float weight, float middleX, float middleY)
    {
        using var tw = new TestWorld();
        var smr = Stick(weight);
        // Upper bone turned -90 degrees about z: its +y axis points along +x.
        smr.Bones[1].LocalRotation = MathEx.Euler(0, 0, -90);
        var baked = new Mesh();
        smr.BakeMesh(baked);
        Assert.Equal(Vector3.Zero, baked.Vertices[0]);
        // The middle vertex is 0.5 above the upper bone's pivot at y = 1. The turned bone puts it
        // at (0.5, 1) and the lower bone leaves it at (0, 1.5), so equal weights give (0.25,
        // 1.25).
        Assert.Equal(new Vector3(middleX, middleY, 0), Round(baked.Vertices[1]));
        Assert.Equal(new Vector3(1, 1, 0), Round(baked.Vertices[2]));
        // Normals turn with the bone too: +x becomes -y.
        Assert.Equal(new Vector3(0, -1, 0), Round(baked.Normals![2]));
    }

    [Fact]
    public void Baking_twice_reuses_the_target_arrays()
    {
        using var tw = new TestWorld();
        var smr = Stick(1f);
        var baked = new Mesh();
        smr.BakeMesh(baked);
        var first = baked.Vertices;
        smr.Bones[0].LocalPosition = new Vector3(0, 3, 0);
        smr.BakeMesh(baked);
        // A target that already fits is overwritten, so an array kept from an earlier bake changes
        // with the next one.
        Assert.Same(first, baked.Vertices);
        Assert.Equal(3f, baked.Vertices[0].Y, 4);
    }

    /// <summary>
    /// Removes the float residue of the rotation so that the vectors can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
