using System.Numerics;

namespace Engine;

/// <summary>
/// Vertex and index data, built on our side (the GPU copy is the renderer's business and is refreshed
/// when <see cref="Version"/> changes). Triangles are indices into the vertex arrays, three per
/// triangle, clockwise when seen from the front in the engine's left-handed space. Assigning any array
/// counts as a change; editing an array in place needs <see cref="Touch"/>. Assigning vertices
/// recalculates <see cref="Bounds"/>.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private readonly Vector2[]?[] _uvs = new Vector2[]?[8];
    private readonly Vector4[]?[] _uv4s = new Vector4[]?[8];
    private Vector3[]? _normals;
    private Vector4[]? _tangents;
    private Color[]? _colors;
    private int[] _triangles = Array.Empty<int>();
    private BoneWeight[]? _boneWeights;

    /// <summary>This mesh's number in draw sort keys.</summary>
    internal int DrawId { get; } = DrawKey.NextId();

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Touch(); }
    }

    public Vector3[]? Normals
    {
        get => _normals;
        set { _normals = value; Touch(); }
    }

    public Vector4[]? Tangents
    {
        get => _tangents;
        set { _tangents = value; Touch(); }
    }

    public Color[]? Colors
    {
        get => _colors;
        set { _colors = value; Touch(); }
    }

    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? Array.Empty<int>(); Touch(); }
    }

    public BoneWeight[]? BoneWeights
    {
        get => _boneWeights;
        set { _boneWeights = value; Touch(); }
    }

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

    /// <summary>A deep copy (new arrays) with the same data, named after this mesh.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[]?)_normals?.Clone(),
            _tangents = (Vector4[]?)_tangents?.Clone(),
            _colors = (Color[]?)_colors?.Clone(),
            _triangles = (int[])_triangles.Clone(),
            _boneWeights = (BoneWeight[]?)_boneWeights?.Clone(),
            BindPoses = (Matrix4x4[]?)BindPoses?.Clone(),
            Bounds = Bounds,
        };
        for (int i = 0; i < _uvs.Length; i++)
        {
            m._uvs[i] = (Vector2[]?)_uvs[i]?.Clone();
            m._uv4s[i] = (Vector4[]?)_uv4s[i]?.Clone();
        }
        return m;
    }

    /// <summary>
    /// A copy without normals and tangents in which corners that then agree in every other attribute are
    /// one vertex. For shaders that take each face's normal from the screen-space slopes of its position: a
    /// box's corner is then shaded once instead of once per face that meets there, which is what software GL
    /// spends most of a small figure's time on. Vertices no triangle uses are left out.
    /// </summary>
    public Mesh MergedCorners()
    {
        var index = new Dictionary<int, int>(new SameCorner(this));
        var kept = new List<int>();
        var triangles = new int[_triangles.Length];
        for (int t = 0; t < triangles.Length; t++)
        {
            int v = _triangles[t];
            if (!index.TryGetValue(v, out int k))
            {
                k = kept.Count;
                index.Add(v, k);
                kept.Add(v);
            }
            triangles[t] = k;
        }
        T[]? Keep<T>(T[]? a) => a is null ? null : kept.ConvertAll(i => a[i]).ToArray();
        var m = new Mesh(Name)
        {
            _vertices = Keep(_vertices)!,
            _colors = Keep(_colors),
            _triangles = triangles,
            _boneWeights = Keep(_boneWeights),
            BindPoses = (Matrix4x4[]?)BindPoses?.Clone(),
            Bounds = Bounds,
        };
        for (int i = 0; i < _uvs.Length; i++)
        {
            m._uvs[i] = Keep(_uvs[i]);
            m._uv4s[i] = Keep(_uv4s[i]);
        }
        return m;
    }

    /// <summary>
    /// The triangles with nothing but their positions and, when given, texture set <paramref name="uvChannel"/>,
    /// corners that agree in those being one vertex: a shadow map's copy for a program that reads no more (see
    /// <see cref="Renderer.ShadowMesh"/>), its corners shared even where colours or face squares part them here.
    /// </summary>
    public Mesh ShadowCorners(int? uvChannel = null)
    {
        var bare = new Mesh(Name + "Shadow") { _vertices = _vertices, _triangles = _triangles };
        if (uvChannel is int c)
        {
            bare._uvs[c] = _uvs[c];
            bare._uv4s[c] = _uv4s[c];
        }
        var merged = bare.MergedCorners();
        merged.Bounds = Bounds;
        return merged;
    }

    /// <summary>
    /// Whether every triangle's corners carry the triangle's own normal, as a flat-shaded mesh's do: such a
    /// mesh loses nothing by <see cref="MergedCorners"/>. False without normals.
    /// </summary>
    public bool HasFaceNormals()
    {
        if (_normals is null) return false;
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            var a = _vertices[_triangles[i]];
            var face = Vector3.Cross(_vertices[_triangles[i + 1]] - a, _vertices[_triangles[i + 2]] - a);
            float area = face.Length();
            // A sliver has no face of its own to compare with.
            if (area < 1e-9f) continue;
            for (int k = 0; k < 3; k++)
                if (Vector3.Dot(face / area, _normals[_triangles[i + k]]) < 0.999f) return false;
        }
        return true;
    }

    /// <summary>Vertices equal in everything but normal and tangent.</summary>
    private sealed class SameCorner(Mesh mesh) : IEqualityComparer<int>
    {
        public bool Equals(int a, int b)
        {
            if (!Same(mesh._vertices, a, b) || !Same(mesh._colors, a, b) || !Same(mesh._boneWeights, a, b)) return false;
            for (int i = 0; i < mesh._uvs.Length; i++)
                if (!Same(mesh._uvs[i], a, b) || !Same(mesh._uv4s[i], a, b)) return false;
            return true;
        }

        public int GetHashCode(int v) => mesh._vertices[v].GetHashCode();

        private static bool Same<T>(T[]? values, int a, int b) => values is null || EqualityComparer<T>.Default.Equals(values[a], values[b]);
    }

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
    }
}
