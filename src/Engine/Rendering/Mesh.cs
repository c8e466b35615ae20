using System.Numerics;

namespace Engine;

/// <summary>
/// Vertex and index data, built on our side (the GPU copy is the renderer's business and is refreshed
/// when <see cref="Version"/> changes). Triangles are indices into the vertex arrays, three per
/// triangle, clockwise when seen from the front in the engine's left-handed space.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private readonly Vector2[]?[] _uvs = new Vector2[]?[8];
    private readonly Vector4[]?[] _uv4s = new Vector4[]?[8];

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Touch(); }
    }

    public Vector3[]? Normals { get; set; }
    public Vector4[]? Tangents { get; set; }
    public Color[]? Colors { get; set; }
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public BoneWeight[]? BoneWeights { get; set; }

    /// <summary>Inverse bind matrices, one per bone (System.Numerics convention).</summary>
    public Matrix4x4[]? BindPoses { get; set; }

    public Bounds Bounds { get; set; }

    /// <summary>Increases whenever the data changes, so renderers re-upload.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>Two-component texture coordinates of set <paramref name="channel"/> (0..7), or null.</summary>
    public Vector2[]? GetUVs(int channel) => _uvs[channel];

    public void SetUVs(int channel, Vector2[]? uvs)
    {
        _uvs[channel] = uvs;
        _uv4s[channel] = null;
        Touch();
    }

    /// <summary>Four-component texture coordinates of set <paramref name="channel"/>; null unless set in that form.</summary>
    public Vector4[]? GetUVs4(int channel) => _uv4s[channel];

    public void SetUVs(int channel, Vector4[]? uvs)
    {
        _uv4s[channel] = uvs;
        _uvs[channel] = uvs is null ? null : Array.ConvertAll(uvs, v => new Vector2(v.X, v.Y));
        Touch();
    }

    public Vector2[]? UV
    {
        get => _uvs[0];
        set => SetUVs(0, value);
    }

    public void Touch() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        var tris = Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = _vertices[tris[i]];
            var b = _vertices[tris[i + 1]];
            var c = _vertices[tris[i + 2]];
            // Clockwise front faces in a left-handed space: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(b - a, c - a);
            n[tris[i]] += face;
            n[tris[i + 1]] += face;
            n[tris[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathEx.Normalized(n[i]);
        Normals = n;
        Touch();
    }
}
