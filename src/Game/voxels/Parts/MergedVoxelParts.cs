using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Up to <see cref="PartsPerDraw"/> parts of a voxel body drawn as one mesh, so an intact body costs a few
/// draws instead of one per part. The mesh is built once with the template: every vertex keeps its part's
/// own coordinates and carries the part's index. After everything has moved each frame, every part's
/// transform into this object's space and its hit-point rate go to the "voxel_merged" shader (and its
/// shadow variant); a part that broke loose or is hidden gets zero rows and drops out of the draw, and its
/// own renderer shows it from then on. While every part of the body is still as it was when it appeared,
/// the blank faces between neighbouring parts lie inside the body and the draw leaves them out (a sealed
/// mesh of the outer faces); the first part to change brings them all back.
/// </summary>
public class MergedVoxelParts : Behaviour
{
    public const string ShaderName = "voxel_merged";
    public const string PartRowsProperty = "_PartRows";
    public const string PartHitPointRatesProperty = "_PartHitPointRates";

    /// <summary>
    /// The parts of one draw, the length of the arrays in voxel_parts.glsl (three rows and a quarter of a
    /// rate each): 208 vectors, within the uniform room every GL 3.3 driver has.
    /// </summary>
    public const int PartsPerDraw = 64;

    private static readonly int PartRowsId = Shader.PropertyToID(PartRowsProperty);
    private static readonly int PartHitPointRatesId = Shader.PropertyToID(PartHitPointRatesProperty);

    private List<DestructibleVoxelParts> _parts = new();
    // Every part of the body, in all of its draws: any one changing opens the faces against it.
    private List<DestructibleVoxelParts> _body = new();
    private MeshRenderer? _renderer;
    private MeshFilter? _filter;
    private Mesh? _fullMesh;
    private Mesh? _sealedMesh;
    // The same triangles for the shadow map, which needs only where they are: their corners shared more widely.
    private Mesh? _fullShadowMesh;
    private Mesh? _sealedShadowMesh;
    [CloneIgnore] private MaterialPropertyBlock? _block;
    [CloneIgnore] private Vector4[] _rows = Array.Empty<Vector4>();
    [CloneIgnore] private float[] _rates = Array.Empty<float>();
    [CloneIgnore] private bool[] _bodyDrawn = Array.Empty<bool>();
    [CloneIgnore] private bool _drawsAny;
    [CloneIgnore] private bool _sealed;
    // What each part's rows were made from, and whether the renderer has the rows and rates as they are now.
    [CloneIgnore] private Placement[] _placed = Array.Empty<Placement>();
    [CloneIgnore] private uint _ownVersion;
    [CloneIgnore] private bool _blockStale = true;
    // Set while the draws are only counted and the rows go unmade: none of them holds when drawing resumes.
    [CloneIgnore] private bool _rowsUnmade;

    private struct Placement
    {
        public bool Drawn;
        public uint Version;
        public Transform? Parent;
        public uint ParentVersion;
    }

    /// <summary>The merged parts, by the index their vertices carry.</summary>
    public IReadOnlyList<DestructibleVoxelParts> Parts => _parts;

    public MeshRenderer? Renderer => _renderer;

    /// <summary>True while the draw leaves out the faces between parts (see the class remarks).</summary>
    public bool IsSealed => _sealed;

    /// <summary>
    /// Template set-up: merges <paramref name="parts"/> (drawn with <paramref name="material"/>, a voxel
    /// material) into as few draws as hold them, each on a new child of <paramref name="anchor"/>, the body's
    /// root bone. Without the merged shader the parts go on drawing themselves (its error line says why).
    /// </summary>
    public static List<MergedVoxelParts> Merge(Transform anchor, IReadOnlyList<DestructibleVoxelParts> parts, Material material)
    {
        var merged = new List<MergedVoxelParts>();
        var shader = Shader.Find(ShaderName);
        if (shader is null || parts.Count == 0) return merged;
        var mergedMaterial = new Material(material) { Shader = shader, Name = material.Name + " (Merged)" };
        int draws = (parts.Count + PartsPerDraw - 1) / PartsPerDraw;
        for (int d = 0; d < draws; d++)
        {
            var chunk = new List<DestructibleVoxelParts>();
            for (int i = d * parts.Count / draws; i < (d + 1) * parts.Count / draws; i++) chunk.Add(parts[i]);
            var go = GameObject.CreateChild("MergedParts", anchor);
            var filter = go.AddComponent<MeshFilter>();
            var full = BuildMesh($"{anchor.Name}MergedParts{d}", chunk, anchor, outerFacesOnly: false);
            filter.SharedMesh = full;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = mergedMaterial;
            // The shadow variant reads only position and part index.
            var fullShadow = full.ShadowCorners(2);
            renderer.ShadowMesh = fullShadow;
            var m = go.AddComponent<MergedVoxelParts>();
            m._parts = chunk;
            m._body = new List<DestructibleVoxelParts>(parts);
            m._renderer = renderer;
            m._filter = filter;
            m._fullMesh = full;
            m._fullShadowMesh = fullShadow;
            m._sealedMesh = BuildMesh($"{anchor.Name}SealedParts{d}", chunk, anchor, outerFacesOnly: true);
            m._sealedShadowMesh = m._sealedMesh.ShadowCorners(2);
            foreach (var part in chunk) part.SetDrawnMerged();
            merged.Add(m);
        }
        return merged;
    }

    protected override void Awake()
    {
        _block = new MaterialPropertyBlock();
        _rows = new Vector4[3 * PartsPerDraw];
        _rates = new float[PartsPerDraw];
        _placed = new Placement[PartsPerDraw];
        _blockStale = true;
        _drawsAny = _renderer is not null && _renderer.Enabled;
        _bodyDrawn = new bool[_body.Count];
        for (int i = 0; i < _body.Count; i++) _bodyDrawn[i] = _body[i] && _body[i].IsDrawnMerged;
        // Sealed only when no shown part starts against one that is not shown.
        _sealed = _sealedMesh is not null && _filter is not null && _renderer is not null;
        for (int i = 0; i < _body.Count && _sealed; i++)
        {
            if (!_bodyDrawn[i]) continue;
            foreach (var neighbor in _body[i].NeighborPartsList)
                if (!neighbor || !neighbor.IsDrawnMerged) _sealed = false;
        }
        if (_sealed)
        {
            _filter!.SharedMesh = _sealedMesh;
            _renderer!.ShadowMesh = _sealedShadowMesh;
        }
    }

    // The parts are on their layer by now (set when their body was initialised): the draw follows them.
    protected override void Start()
    {
        if (_parts.Count > 0 && _parts[0]) GameObject.Layer = _parts[0].GameObject.Layer;
    }

    protected override void LateUpdate()
    {
        if (_renderer is null || _block is null) return;
        if (_sealed) KeepSealed();
        if (Graphics.CountsOnly)
        {
            // Nothing reads the rows: only whether anything is drawn, and with which mesh, shows in the counts.
            ShowRenderer(AnyDrawn());
            _rowsUnmade = true;
            return;
        }
        if (_rowsUnmade)
        {
            _rowsUnmade = false;
            Array.Clear(_rows);
            Array.Clear(_placed);
            _blockStale = true;
        }
        var own = Transform;
        bool ownMoved = own.PlacementVersion != _ownVersion;
        var worldToLocal = Matrix4x4.Identity;
        bool haveWorldToLocal = false;
        bool any = false;
        // Parts come in runs under one bone: the bone's placement is worked out once per run, not once per part.
        Transform? parent = null;
        var parentToLocal = Matrix4x4.Identity;
        bool haveParentToLocal = false;
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            int r = 3 * i;
            if (!part || !part.IsDrawnMerged)
            {
                if (_placed[i].Drawn)
                {
                    _rows[r] = _rows[r + 1] = _rows[r + 2] = Vector4.Zero;
                    _placed[i].Drawn = false;
                    _blockStale = true;
                }
                continue;
            }
            any = true;
            float rate = part.DamageViewRate;
            if (rate != _rates[i])
            {
                _rates[i] = rate;
                _blockStale = true;
            }
            var t = part.Transform;
            if (!ReferenceEquals(t.Parent, parent))
            {
                parent = t.Parent;
                haveParentToLocal = false;
            }
            // Rows made since neither this object, nor the part, nor its bone moved still hold (a body at rest).
            ref var placed = ref _placed[i];
            if (placed.Drawn && !ownMoved && placed.Version == t.PlacementVersion && ReferenceEquals(placed.Parent, parent) &&
                (parent is null || placed.ParentVersion == parent.PlacementVersion))
                continue;
            if (!haveWorldToLocal)
            {
                worldToLocal = own.WorldToLocalMatrix;
                _ownVersion = own.PlacementVersion;
                haveWorldToLocal = true;
            }
            if (!haveParentToLocal)
            {
                parentToLocal = parent is null ? worldToLocal : parent.LocalToWorldMatrix * worldToLocal;
                haveParentToLocal = true;
            }
            var m = ToLocal(t, parentToLocal);
            // Row-vector convention: these are the rows of the column-vector matrix the shader rebuilds.
            _rows[r] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            _rows[r + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            _rows[r + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
            placed = new Placement { Drawn = true, Version = t.PlacementVersion, Parent = parent, ParentVersion = parent?.PlacementVersion ?? 0 };
            _blockStale = true;
        }
        ShowRenderer(any);
        if (!any || !_blockStale) return;
        _blockStale = false;
        _block.SetVectorArray(PartRowsId, _rows);
        _block.SetVectorArray(PartHitPointRatesId, MemoryMarshal.Cast<float, Vector4>(_rates.AsSpan()));
        _renderer.SetPropertyBlock(_block);
    }

    private bool AnyDrawn()
    {
        foreach (var part in _parts)
            if (part && part.IsDrawnMerged) return true;
        return false;
    }

    /// <summary>Only a change is written, so whoever else switches the renderer (a benchmark hiding it) is not overruled every frame.</summary>
    private void ShowRenderer(bool any)
    {
        if (any == _drawsAny) return;
        _drawsAny = any;
        _renderer!.Enabled = any;
    }

    /// <summary>The first part of the body to break loose, show or hide opens the faces against it: the full mesh from then on.</summary>
    private void KeepSealed()
    {
        for (int i = 0; i < _body.Count; i++)
        {
            var part = _body[i];
            if ((part && part.IsDrawnMerged) == _bodyDrawn[i]) continue;
            _sealed = false;
            _filter!.SharedMesh = _fullMesh;
            _renderer!.ShadowMesh = _fullShadowMesh;
            return;
        }
    }

    /// <summary>A part's placement in this object's space from its parent's; a part only moved off its bone (the usual lump) costs one point transform.</summary>
    private static Matrix4x4 ToLocal(Transform part, in Matrix4x4 parentToLocal)
    {
        var position = part.LocalPosition;
        var rotation = part.LocalRotation;
        var scale = part.LocalScale;
        if (rotation.IsIdentity && scale == Vector3.One)
        {
            var m = parentToLocal;
            m.Translation = Vector3.Transform(position, parentToLocal);
            return m;
        }
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * parentToLocal;
    }

    /// <summary>
    /// The parts' meshes in one, each corner carrying its part's index in uv2.x and its place in the voxel
    /// grid in uv3 (as the parts' own meshes do), and shared by the faces of its part that meet there (see
    /// <see cref="VoxelCorners.SharedCorners"/>). <paramref name="outerFacesOnly"/>
    /// leaves out the blank faces, those against another part. The bounds hold the parts however the joints
    /// between <paramref name="anchor"/> and them turn: a part stays within the sum of the offsets along the
    /// way plus its own size (a tenth more for soft joint limits).
    /// </summary>
    private static Mesh BuildMesh(string name, List<DestructibleVoxelParts> parts, Transform anchor, bool outerFacesOnly)
    {
        var meshes = parts.ConvertAll(p => p.GetComponent<MeshFilter>()?.SharedMesh ?? new Mesh());
        if (outerFacesOnly) meshes = meshes.ConvertAll(OuterFaces);
        int vertexCount = 0, indexCount = 0;
        foreach (var m in meshes)
        {
            vertexCount += m.VertexCount;
            indexCount += m.Triangles.Length;
        }
        var vertices = new Vector3[vertexCount];
        var uv0 = new Vector2[vertexCount];
        var index = new Vector2[vertexCount];
        var grid = new Vector4[vertexCount];
        var triangles = new int[indexCount];
        int v = 0, t = 0;
        float reach = 0f;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            int n = m.VertexCount;
            m.Vertices.CopyTo(vertices, v);
            CopyOrFill(m.GetUVs(0), uv0, v, n, Vector2.Zero);
            index.AsSpan(v, n).Fill(new Vector2(i, 0f));
            CopyOrFill(m.GetUVs4(3), grid, v, n, Vector4.Zero);
            foreach (int k in m.Triangles) triangles[t++] = v + k;
            v += n;

            float size = 0f;
            foreach (var p in m.Vertices) size = MathF.Max(size, p.Length());
            for (var x = parts[i].Transform; x is not null && x != anchor; x = x.Parent) size += x.LocalPosition.Length();
            reach = MathF.Max(reach, size);
        }
        var mesh = new Mesh(name) { Vertices = vertices, Triangles = triangles };
        mesh.SetUVs(0, uv0);
        mesh.SetUVs(2, index);
        mesh.SetUVs(3, grid);
        var welded = VoxelCorners.SharedCorners(mesh);
        welded.Bounds = new Bounds(Vector3.Zero, new Vector3(2.2f * reach));
        return welded;
    }

    /// <summary>
    /// The triangles of a part's mesh on its textured faces, with only the vertices they use: uv1 below the
    /// textured band marks the blank faces, cut against another part of the model.
    /// </summary>
    private static Mesh OuterFaces(Mesh mesh)
    {
        var band = mesh.GetUVs(1);
        if (band is null) return mesh;
        var map = new int[mesh.VertexCount];
        Array.Fill(map, -1);
        var kept = new List<int>();
        var triangles = new List<int>();
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (band[t[i]].Y < 1.5f || band[t[i + 1]].Y < 1.5f || band[t[i + 2]].Y < 1.5f) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = t[i + k];
                if (map[v] < 0)
                {
                    map[v] = kept.Count;
                    kept.Add(v);
                }
                triangles.Add(map[v]);
            }
        }
        var outer = new Mesh(mesh.Name)
        {
            Vertices = kept.ConvertAll(v => mesh.Vertices[v]).ToArray(),
            Normals = mesh.Normals is { } normals ? kept.ConvertAll(v => normals[v]).ToArray() : null,
            Triangles = triangles.ToArray(),
        };
        if (mesh.GetUVs(0) is { } uv0) outer.SetUVs(0, kept.ConvertAll(v => uv0[v]).ToArray());
        outer.SetUVs(1, kept.ConvertAll(v => band[v]).ToArray());
        if (mesh.GetUVs4(3) is { } grid) outer.SetUVs(3, kept.ConvertAll(v => grid[v]).ToArray());
        return outer;
    }

    private static void CopyOrFill<T>(T[]? source, T[] destination, int at, int count, T fallback)
    {
        if (source is not null && source.Length >= count) source.AsSpan(0, count).CopyTo(destination.AsSpan(at));
        else destination.AsSpan(at, count).Fill(fallback);
    }
}
