/*
 * Checks the shape of the built-in primitive meshes and the way MeshChunk.Split cuts index lists
 * into pieces that 16-bit indices can address. The table of names and sizes drives one theory over
 * the primitives, with Make turning a name into a mesh. The chunk tests compare the split result
 * with the source triangles, once for a mesh too large for one chunk and once for a small one.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<string, Vector3> Primitives => new()
    {
        { "Box", new Vector3(1, 1, 1) },
        { "Sphere", new Vector3(1, 1, 1) },
        { "Plane", new Vector3(10, 0, 10) },
        { "Quad", new Vector3(1, 1, 0) },
        { "Cylinder", new Vector3(1, 2, 1) },
        { "Capsule", new Vector3(1, 2, 1) },
    };

    /// <summary>
    /// The last arm takes any name without an arm of its own, so a new row in Primitives needs one
    /// here or the capsule is tested in its place.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "Box" => PrimitiveMeshes.Box(),
        "Sphere" => PrimitiveMeshes.Sphere(),
        "Plane" => PrimitiveMeshes.Plane(),
        "Quad" => PrimitiveMeshes.Quad(),
        "Cylinder" => PrimitiveMeshes.Cylinder(),
        _ => PrimitiveMeshes.Capsule(),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_indexed_clockwise_from_the_front_with_unit_normals_uvs_and_their_size(string name, Vector3 size)
    {
        var mesh = Make(name);
        Assert.Equal(size.X, mesh.Bounds.Size.X, 3);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 3);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 3);
        Assert.NotNull(mesh.UV);
        Assert.Equal(mesh.VertexCount, mesh.UV!.Length);
        Assert.All(mesh.Normals!, n => Assert.Equal(1f, n.Length(), 3));
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.True(t.Length > 0 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // Clockwise seen from the front in a left-handed space: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The sum of the corner normals is left unnormalised because only the sign of the dot
            // product counts. A triangle with no area gives a zero cross product and fails too.
            var n = mesh.Normals![t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{name} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Recalculated_normals_of_a_primitive_match_its_own()
    {
        var box = PrimitiveMeshes.Box();
        var own = box.Normals!;
        box.RecalculateNormals();
        for (int i = 0; i < own.Length; i++) Assert.True(Vector3.Distance(own[i], box.Normals![i]) < 1e-4f);
    }

    [Fact]
    public void Large_meshes_split_into_16_bit_chunks_that_keep_every_triangle()
    {
        // A strip of 40000 quads: 80002 vertices, more than 16-bit indices can reach.
        int quads = 40000;
        var tris = new List<int>();
        for (int q = 0; q < quads; q++)
        {
            int a = q * 2;
            // Quad q uses vertices 2q to 2q + 3 and shares its last two with the next quad. Quad 0
            // gives 0,1,2 and 1,3,2; the last quad ends at 80001, hence quads * 2 + 2 vertices.
            tris.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        var triangles = tris.ToArray();
        var chunks = MeshChunk.Split(quads * 2 + 2, triangles);

        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.True(c.Vertices.Length <= MeshChunk.MaxVertices));
        // A chunk's indices are local and its Vertices list holds the source vertex numbers, so
        // this lookup followed by joining the chunks must give back the triangles in their first
        // order.
        var rebuilt = chunks.SelectMany(c => c.Indices.Select(i => c.Vertices[i])).ToArray();
        Assert.Equal(triangles, rebuilt);
    }

    [Fact]
    public void A_small_mesh_is_one_chunk_with_the_same_numbering()
    {
        var box = PrimitiveMeshes.Box();
        var chunk = Assert.Single(MeshChunk.Split(box.VertexCount, box.Triangles));
        Assert.Equal(box.Triangles, chunk.Indices.Select(i => (int)i));
    }
}
