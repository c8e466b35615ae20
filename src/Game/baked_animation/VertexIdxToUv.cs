using System.Numerics;
using Engine;

namespace GPUAnimationBaker;

/// <summary>
/// Writes each vertex's index into a texture-coordinate set, as the centre of its texel column in a
/// texture as wide as the smallest power of two not below the vertex count, so a shader can look up
/// per-vertex data. Acts once, before the first step, on this object's own copy of its mesh.
/// </summary>
public sealed class VertexIdxToUv : Behaviour
{
    internal int channel = 2;

    protected override void Start()
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null) return;
        mesh.SetUVs(channel, Coordinates(mesh.VertexCount));
    }

    public static Vector2[] Coordinates(int vertexCount)
    {
        int p = 1;
        while (p < vertexCount) p *= 2;
        var uvs = new Vector2[vertexCount];
        for (int i = 0; i < vertexCount; i++) uvs[i] = new Vector2((i + 0.5f) / p, 0f);
        return uvs;
    }
}
