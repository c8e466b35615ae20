using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// The quads of a voxel's open faces: four vertices, normals, UVs and second-channel UVs per face and six
/// indices (two triangles). The second channel spans the unit square on every face, lifted to y 2..3 on
/// textured faces and left at 0..1 on blank (inner) faces, so a material can tell the two apart.
/// </summary>
public class VoxelMeshAttributes
{
    private const int TexturedBand = 2;

    public List<Vector3> Vertices;
    public List<Vector2> Uvs;
    public List<Vector2> Uvs2;
    public List<int> Triangles;
    public List<Vector3> Normals;

    public VoxelMeshAttributes() : this(0)
    {
    }

    /// <summary>Lists sized for <paramref name="faceCapacity"/> faces.</summary>
    public VoxelMeshAttributes(int faceCapacity)
    {
        Vertices = new List<Vector3>(faceCapacity * 4);
        Uvs = new List<Vector2>(faceCapacity * 4);
        Uvs2 = new List<Vector2>(faceCapacity * 4);
        Triangles = new List<int>(faceCapacity * 6);
        Normals = new List<Vector3>(faceCapacity * 4);
    }

    public int VertexCount => Vertices.Count;

    public int TrianglesCont => Triangles.Count / 3;

    /// <summary>
    /// Emits the faces of <paramref name="destructibleVoxel"/> listed in <paramref name="apertureDirections"/>,
    /// in list order, as an axis-aligned cube centred at its world position plus <paramref name="positionOffset"/>.
    /// Triangle indices start at <paramref name="offsetVertexIndex"/>. Throws "invalid direction" for a listed
    /// direction without an entry in <paramref name="neighborVoxels"/> and "invalid fill mode." for an unknown mode.
    /// </summary>
    public static VoxelMeshAttributes GenerateFromDirections(VoxelInnerFillMode voxelInnerFillMode, DestructibleVoxel destructibleVoxel,
        Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels> neighborVoxels, Dictionary<VoxelCoord, DestructibleVoxel> allVoxelsDict,
        List<VoxelFaceDirection> apertureDirections, int offsetVertexIndex, Vector3 positionOffset)
    {
        var transform = destructibleVoxel.Transform;
        float h = destructibleVoxel.Collider!.Size.X * 0.5f * transform.LossyScale.X;
        var c = transform.Position + positionOffset;
        float nx = c.X - h, px = c.X + h, ny = c.Y - h, py = c.Y + h, nz = c.Z - h, pz = c.Z + h;

        var result = new VoxelMeshAttributes(apertureDirections.Count);
        int v = offsetVertexIndex;
        foreach (var direction in apertureDirections)
        {
            switch (direction)
            {
                case VoxelFaceDirection.Front:
                    AddQuad(result, new(px, py, pz), new(nx, py, pz), new(px, ny, pz), new(nx, ny, pz), new(0, 0, 1));
                    break;
                case VoxelFaceDirection.Back:
                    AddQuad(result, new(nx, py, nz), new(px, py, nz), new(nx, ny, nz), new(px, ny, nz), new(0, 0, -1));
                    break;
                case VoxelFaceDirection.Left:
                    AddQuad(result, new(nx, py, pz), new(nx, py, nz), new(nx, ny, pz), new(nx, ny, nz), new(-1, 0, 0));
                    break;
                case VoxelFaceDirection.Right:
                    AddQuad(result, new(px, py, nz), new(px, py, pz), new(px, ny, nz), new(px, ny, pz), new(1, 0, 0));
                    break;
                case VoxelFaceDirection.Top:
                    AddQuad(result, new(nx, py, pz), new(px, py, pz), new(nx, py, nz), new(px, py, nz), new(0, 1, 0));
                    break;
                case VoxelFaceDirection.Bottom:
                    AddQuad(result, new(nx, ny, nz), new(px, ny, nz), new(nx, ny, pz), new(px, ny, pz), new(0, -1, 0));
                    break;
            }
            result.Triangles.Add(v);
            result.Triangles.Add(v + 1);
            result.Triangles.Add(v + 2);
            result.Triangles.Add(v + 1);
            result.Triangles.Add(v + 3);
            result.Triangles.Add(v + 2);
            v += 4;
        }

        var meshUvs = destructibleVoxel.Mesh?.UV;
        for (int k = 0; k < apertureDirections.Count; k++)
        {
            if (!neighborVoxels.TryGetValue(apertureDirections[k], out var neighbors))
                throw new InvalidOperationException("invalid direction");
            bool textured = IsTextured(voxelInnerFillMode, neighbors, allVoxelsDict);
            for (int i = 0; i < 4; i++)
                result.Uvs.Add(textured && meshUvs is not null ? meshUvs[4 * k + i] : Vector2.Zero);
            int b = textured ? TexturedBand : 0;
            result.Uvs2.Add(new Vector2(0, b + 1));
            result.Uvs2.Add(new Vector2(1, b + 1));
            result.Uvs2.Add(new Vector2(0, b));
            result.Uvs2.Add(new Vector2(1, b));
        }
        return result;
    }

    private static bool IsTextured(VoxelInnerFillMode mode, NeighborDestructibleVoxels neighbors,
        Dictionary<VoxelCoord, DestructibleVoxel> allVoxelsDict)
    {
        switch (mode)
        {
            case VoxelInnerFillMode.OnlyGlobal:
                return neighbors.GlobalNeighbor is null;
            case VoxelInnerFillMode.GlobalAndLocal:
                if (neighbors.GlobalNeighbor is null) return true;
                // A face against another part is textured only when the voxel over there is itself a prepared one.
                if (allVoxelsDict.TryGetValue(neighbors.GlobalNeighbor.GridIndices, out var found) && found.ApertureFaceDirections is not null)
                    return neighbors.LocalNeighbor is null;
                return false;
            default:
                throw new InvalidOperationException("invalid fill mode.");
        }
    }

    private static void AddQuad(VoxelMeshAttributes r, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        r.Vertices.Add(a);
        r.Vertices.Add(b);
        r.Vertices.Add(c);
        r.Vertices.Add(d);
        for (int i = 0; i < 4; i++) r.Normals.Add(normal);
    }
}
