using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Builds a flat-shaded, low-poly skinned mesh from boxes, each box driven by one bone. A box's top
/// corners can share their weight with the parent bone, so joints bend instead of tearing open. The
/// first texture-coordinate set carries the colour region in u (region r at (r + 0.5) / 4).
/// </summary>
internal sealed class HumanoidMeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<BoneWeight> _weights = new();
    private readonly List<int> _triangles = new();
    private readonly int _rings;

    private readonly bool _bottomCaps;

    /// <param name="rings">Corner rings along a box's height: 2 for plain boxes, 3 adds a middle ring.</param>
    /// <param name="bottomCaps">False leaves out the boxes' bottom faces (a far figure is only seen from above).</param>
    public HumanoidMeshBuilder(int rings, bool bottomCaps = true)
    {
        _rings = rings;
        _bottomCaps = bottomCaps;
    }

    /// <summary>
    /// A box from <paramref name="top"/> down to <paramref name="bottom"/> (rest-pose centres of its top and
    /// bottom faces), <paramref name="topSize"/> wide and deep at the top and <paramref name="bottomSize"/>
    /// at the bottom.
    /// </summary>
    public void Box(Vector3 top, Vector3 bottom, Vector2 topSize, Vector2 bottomSize, int bone, int parentBone, float region)
    {
        var ring = new Vector3[_rings][];
        var weight = new BoneWeight[_rings];
        for (int r = 0; r < _rings; r++)
        {
            float t = r / (float)(_rings - 1);
            var c = Vector3.Lerp(top, bottom, t);
            var s = Vector2.Lerp(topSize, bottomSize, t) * 0.5f;
            ring[r] = new[]
            {
                c + new Vector3(-s.X, 0, -s.Y), c + new Vector3(s.X, 0, -s.Y),
                c + new Vector3(s.X, 0, s.Y), c + new Vector3(-s.X, 0, s.Y),
            };
            weight[r] = r == 0 && parentBone >= 0
                ? new BoneWeight { BoneIndex0 = bone, Weight0 = 0.5f, BoneIndex1 = parentBone, Weight1 = 0.5f }
                : new BoneWeight { BoneIndex0 = bone, Weight0 = 1f };
        }
        float u = (region + 0.5f) / 4f;
        var middle = (top + bottom) * 0.5f;
        for (int side = 0; side < 4; side++)
        {
            int a = side, b = (side + 1) % 4;
            for (int r = 0; r + 1 < _rings; r++)
                Quad(middle, u, (ring[r][a], weight[r]), (ring[r][b], weight[r]), (ring[r + 1][b], weight[r + 1]), (ring[r + 1][a], weight[r + 1]));
        }
        int last = _rings - 1;
        Quad(middle, u, (ring[0][0], weight[0]), (ring[0][1], weight[0]), (ring[0][2], weight[0]), (ring[0][3], weight[0]));
        if (_bottomCaps) Quad(middle, u, (ring[last][0], weight[last]), (ring[last][1], weight[last]), (ring[last][2], weight[last]), (ring[last][3], weight[last]));
    }

    /// <summary>A small box of constant size around <paramref name="center"/> on one bone (eyes, hair, hands).</summary>
    public void Block(Vector3 center, Vector3 size, int bone, float region)
    {
        var h = new Vector3(0, size.Y * 0.5f, 0);
        var s = new Vector2(size.X, size.Z);
        Box(center + h, center - h, s, s, bone, -1, region);
    }

    /// <summary>One flat face; its normal points away from <paramref name="inside"/> and its triangles wind to match.</summary>
    private void Quad(Vector3 inside, float u, params (Vector3 P, BoneWeight W)[] corners)
    {
        var p = corners;
        var centre = (p[0].P + p[1].P + p[2].P + p[3].P) * 0.25f;
        var normal = MathEx.Normalized(Vector3.Cross(p[2].P - p[0].P, p[3].P - p[1].P));
        if (Vector3.Dot(normal, centre - inside) < 0f) normal = -normal;
        int i = _vertices.Count;
        foreach (var (pos, w) in p)
        {
            _vertices.Add(pos);
            _normals.Add(normal);
            _uvs.Add(new Vector2(u, 0f));
            _weights.Add(w);
        }
        // Front faces are clockwise seen from outside: (b - a) x (c - a) points along the normal.
        bool flip = Vector3.Dot(Vector3.Cross(p[1].P - p[0].P, p[2].P - p[0].P), normal) < 0f;
        if (flip) _triangles.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
        else _triangles.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
    }

    public Mesh Build(string name, Matrix4x4[] bindPoses)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Triangles = _triangles.ToArray(),
            BoneWeights = _weights.ToArray(),
            BindPoses = bindPoses,
        };
        mesh.UV = _uvs.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
