using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Utilities;
using Xunit;

namespace Game.Tests.Enemies;

public class MergedVoxelPartsTests
{
    private static readonly int RowsId = Shader.PropertyToID(MergedVoxelParts.PartRowsProperty);
    private static readonly int RatesId = Shader.PropertyToID(MergedVoxelParts.PartHitPointRatesProperty);

    private static (VoxelCharacter Enemy, RenderSystem System) SpawnInView(EnemyWorld w)
    {
        // The rows are made only for a backend that reads them.
        var system = RenderSystem.Install(w.World, new ReadingBackend());
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, 0f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 5f));
        var level = new GameObject("Level");
        var enemy = EnemyContent.CreateSpawner(level.Transform, new Vector3(0f, 0f, 5f)).Initialize()!;
        w.Frames(3);
        return (enemy, system);
    }

    private static List<DestructibleVoxelParts> Parts(VoxelCharacter c) =>
        c.DestructibleVoxelRagdoll!.DestructibleVoxelSkinnedMesh!.VoxelParts;

    private static MaterialPropertyBlock Block(MergedVoxelParts merged)
    {
        var block = new MaterialPropertyBlock();
        merged.Renderer!.GetPropertyBlock(block);
        return block;
    }

    /// <summary>Where the merged draw puts a point given in part <paramref name="index"/>'s own space.</summary>
    private static Vector3 MergedPoint(MergedVoxelParts merged, int index, Vector3 p)
    {
        var rows = Block(merged).GetVectorArray(RowsId);
        var h = new Vector4(p, 1f);
        var local = new Vector3(Vector4.Dot(rows[3 * index], h), Vector4.Dot(rows[3 * index + 1], h), Vector4.Dot(rows[3 * index + 2], h));
        return merged.Transform.TransformPoint(local);
    }

    private static bool Collapsed(MergedVoxelParts merged, int index)
    {
        var rows = Block(merged).GetVectorArray(RowsId);
        return rows[3 * index] == Vector4.Zero && rows[3 * index + 1] == Vector4.Zero && rows[3 * index + 2] == Vector4.Zero;
    }

    [Fact]
    public void An_intact_enemy_costs_a_few_sealed_draws_and_a_lump_breaking_loose_opens_them_and_draws_itself()
    {
        using var w = new EnemyWorld();
        var (c, system) = SpawnInView(w);
        var parts = Parts(c);
        var merged = c.GetComponentsInChildren<MergedVoxelParts>();
        Assert.Equal(parts.Count, merged.Sum(m => m.Parts.Count));
        Assert.All(merged, m => Assert.InRange(m.Parts.Count, 1, MergedVoxelParts.PartsPerDraw));
        Assert.All(parts, p => Assert.False(p.GetComponent<MeshRenderer>()!.Enabled));
        // The merged draws, the head block and its face; the face casts no shadow.
        var frame = system.LastFrame;
        Assert.Equal(merged.Length + 2, frame.MeshDraws);
        Assert.Equal(1 + frame.MeshDraws + merged.Length + 1 + frame.UIDraws, frame.DrawCalls);
        // Intact, the faces between lumps are inside the body: the draws leave them out, in the shadow map too.
        Assert.All(merged, m => Assert.True(m.IsSealed));
        Assert.All(merged, m => Assert.Equal(m.GetComponent<MeshFilter>()!.SharedMesh!.Triangles.Length, m.Renderer!.ShadowMesh!.Triangles.Length));
        // The head block's faces (four corners each, alone) share their corners, in the shadow map too; every
        // lump casts through its bare corners, fewer than it shows.
        var head = c.GetComponentInChildren<DestructibleVoxelProxyBlockHead>()!.GetComponent<MeshRenderer>()!;
        var headMesh = head.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.InRange(headMesh.VertexCount, 1, headMesh.Triangles.Length / 6 * 4 / 2);
        Assert.InRange(head.ShadowMesh!.VertexCount, 1, headMesh.VertexCount);
        Assert.All(parts, p => Assert.InRange(p.GetComponent<MeshRenderer>()!.ShadowMesh!.VertexCount, 1, p.VertexCount - 1));
        int VerticesDrawn() => merged.Sum(m => m.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        int sealedVertices = VerticesDrawn();
        Assert.InRange(sealedVertices, 1, parts.Sum(p => p.VertexCount) * 3 / 4);

        var lump = Bone(c, "Chest").VoxelParts[0];
        var owner = merged.Single(m => m.Parts.Contains(lump));
        Assert.True(lump.ApplyDamage(new DamageData { Damage = 1e6f }));
        w.Frames(1);
        Assert.True(lump.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(Collapsed(owner, owner.Parts.ToList().IndexOf(lump)));
        Assert.Equal(merged.Length + 3, system.LastFrame.MeshDraws);
        // Its neighbours' faces against it are open now, in every draw of the body.
        Assert.All(merged, m => Assert.False(m.IsSealed));
        Assert.All(merged, m => Assert.Equal(m.GetComponent<MeshFilter>()!.SharedMesh!.Triangles.Length, m.Renderer!.ShadowMesh!.Triangles.Length));
        // The lumps' faces share their corners: a good third fewer than the lumps drawn alone.
        Assert.InRange(VerticesDrawn(), sealedVertices + 1, parts.Sum(p => p.VertexCount) * 2 / 3);
        w.AssertNoErrors();
    }

    [Fact]
    public void The_merged_draw_places_and_shades_every_shown_lump_as_its_own_renderer_would_and_leaves_out_the_hidden_head()
    {
        using var w = new EnemyWorld();
        var (c, _) = SpawnInView(w);
        var hurt = Bone(c, "LeftUpperArm").VoxelParts[0];
        Assert.False(hurt.ApplyDamage(new DamageData { Damage = hurt.MaxHitPoint * 0.25f }));
        // The ragdoll moves its bones in between, so the frame's transforms are read after it.
        w.Frames(5);

        var point = new Vector3(0.03f, -0.05f, 0.07f);
        var head = Bone(c, "Head").VoxelParts;
        foreach (var merged in c.GetComponentsInChildren<MergedVoxelParts>())
        {
            var rates = Block(merged).GetVectorArray(RatesId);
            for (int i = 0; i < merged.Parts.Count; i++)
            {
                var part = merged.Parts[i];
                Assert.Equal(!head.Contains(part), part.IsDrawnMerged);
                if (!part.IsDrawnMerged)
                {
                    Assert.True(Collapsed(merged, i));
                    continue;
                }
                Assert.True(Vector3.Distance(part.Transform.TransformPoint(point), MergedPoint(merged, i, point)) < 1e-4f, part.Name);
                float shown = part.GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat(DestructibleVoxelParts.HitPointRateProperty);
                Assert.Equal(shown, rates[i / 4][i % 4]);
            }
        }
        Assert.Equal(0.75f, hurt.DamageViewRate, 4);
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData("lump")]
    [InlineData("bone")]
    [InlineData("draw")]
    public void Rows_kept_for_a_body_at_rest_follow_the_first_lump_bone_or_draw_that_moves(string moved)
    {
        using var w = new EnemyWorld();
        var (c, _) = SpawnInView(w);
        // Out of the solver and posed from its twin, as a far enemy is: its bones hold still between frames.
        c.DestructibleVoxelRagdoll!.ActiveRagdollController!.SetDormant(true);
        var bone = Bone(c, "LeftUpperArm");
        var lump = bone.VoxelParts[0];
        var draw = c.GetComponentsInChildren<MergedVoxelParts>().First(m => m.Parts.Contains(lump));
        var point = new Vector3(0.03f, -0.05f, 0.07f);
        for (int frame = 0; frame < 4; frame++)
        {
            // Moved between two frames, when the rows of the frame before were kept.
            var t = moved switch { "lump" => lump.Transform, "bone" => bone.Transform, _ => draw.Transform };
            t.LocalPosition += new Vector3(0.02f, 0f, 0.01f);
            t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
            w.Frames(1);
            foreach (var merged in c.GetComponentsInChildren<MergedVoxelParts>())
                for (int i = 0; i < merged.Parts.Count; i++)
                {
                    var part = merged.Parts[i];
                    if (part.IsDrawnMerged)
                        Assert.True(Vector3.Distance(part.Transform.TransformPoint(point), MergedPoint(merged, i, point)) < 1e-4f, $"{part.Name}, frame {frame}");
                }
        }
        w.AssertNoErrors();
    }

    [Fact]
    public void The_merged_mesh_keeps_every_lumps_triangles_ending_on_their_colour_with_its_index_on_shared_grid_corners_and_casts_through_its_own_shadow_variant()
    {
        var template = EnemyContent.CharacterTemplate();
        foreach (var merged in template.GetComponentsInChildren<MergedVoxelParts>(includeInactive: true))
        {
            var mesh = merged.GetComponent<MeshFilter>()!.SharedMesh!;
            var index = mesh.GetUVs(2)!;
            var grid = mesh.GetUVs4(3)!;
            int t = 0, ownVertices = 0;
            float? voxelSize = null;
            for (int i = 0; i < merged.Parts.Count; i++)
            {
                var own = merged.Parts[i].GetComponent<MeshFilter>()!.SharedMesh!;
                ownVertices += own.VertexCount;
                var band = own.GetUVs(1)!;
                for (int o = 0; o < own.Triangles.Length; o += 3, t += 3)
                {
                    // The same corners, turned round so that the last is one of the face's own colour (the flat values come from it);
                    // a corner shared by neighbouring voxels' faces is where the first of them put it, a rounding away from the others.
                    bool Turned(int r) => Enumerable.Range(0, 3).All(j =>
                        Vector3.Distance(own.Vertices[own.Triangles[o + (j + r) % 3]], mesh.Vertices[mesh.Triangles[t + j]]) < 1e-6f);
                    Assert.True(Turned(0) || Turned(1) || Turned(2), merged.Parts[i].Name);
                    int k = own.Triangles[o], last = mesh.Triangles[t + 2];
                    Assert.Equal(own.UV![k], mesh.UV![last]);
                    // Textured faces (uv1 lifted to 2..3) are told from the blank ones they may share a position with.
                    Assert.Equal(band[k].Y >= 1.5f ? 1f : 0f, grid[last].W);
                    for (int j = 0; j < 3; j++) Assert.Equal(i, index[mesh.Triangles[t + j]].X);
                }
                // Corners sit on whole grid numbers, one voxel size apart per step, in every lump alike.
                var g0 = grid[mesh.Triangles[t - 1]];
                var p0 = mesh.Vertices[mesh.Triangles[t - 1]];
                for (int c = t - own.Triangles.Length; c < t; c++)
                {
                    var g = grid[mesh.Triangles[c]];
                    Assert.Equal(new Vector4(MathF.Round(g.X), MathF.Round(g.Y), MathF.Round(g.Z), g.W), g);
                    var step = new Vector3(g.X - g0.X, g.Y - g0.Y, g.Z - g0.Z);
                    if (step.Length() < 0.5f) continue;
                    voxelSize ??= Vector3.Distance(mesh.Vertices[mesh.Triangles[c]], p0) / step.Length();
                    Assert.True(Vector3.Distance(p0 + step * voxelSize.Value, mesh.Vertices[mesh.Triangles[c]]) < 1e-4f, merged.Parts[i].Name);
                }
            }
            Assert.Equal(t, mesh.Triangles.Length);
            // No two corners carry the same everything.
            var corners = Enumerable.Range(0, mesh.VertexCount).Select(v => (mesh.Vertices[v], mesh.UV![v], index[v], grid[v]));
            Assert.Equal(mesh.VertexCount, corners.Distinct().Count());
            Assert.InRange(mesh.VertexCount, 1, ownVertices * 2 / 3);
            Assert.Null(mesh.Normals);
            var shader = merged.Renderer!.SharedMaterial!.Shader!;
            Assert.Equal(MergedVoxelParts.ShaderName, shader.Name);
            Assert.Equal(3 * MergedVoxelParts.PartsPerDraw, shader.Properties.Single(p => p.Name == MergedVoxelParts.PartRowsProperty).ArrayLength);
            Assert.NotNull(Shader.FindShadowVariant(shader));
            Assert.Equal(ShadowCastingMode.On, merged.Renderer.ShadowCasting);
            // The shadow map's copy: the same triangles, corners shared wherever position and lump agree.
            var shadow = merged.Renderer.ShadowMesh!;
            for (int c = 0; c < mesh.Triangles.Length; c++)
            {
                Assert.Equal(mesh.Vertices[mesh.Triangles[c]], shadow.Vertices[shadow.Triangles[c]]);
                Assert.Equal(index[mesh.Triangles[c]], shadow.GetUVs(2)![shadow.Triangles[c]]);
            }
            Assert.Equal(shadow.VertexCount, Enumerable.Range(0, shadow.VertexCount).Select(v => (shadow.Vertices[v], shadow.GetUVs(2)![v])).Distinct().Count());
            Assert.InRange(shadow.VertexCount, 1, mesh.VertexCount - 1);
        }
    }

    private static DestructibleVoxelBone Bone(VoxelCharacter c, string name) =>
        c.DestructibleVoxelRagdoll!.DestructibleVoxelSkinnedMesh!.VoxelBones.Single(b => b.Name == name);
}
