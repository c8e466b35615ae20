using System.Numerics;

namespace Engine;

/// <summary>
/// Low-poly indexed meshes with normals and UVs, built on the CPU (so they work headless), sized like the
/// usual engine primitives: a unit box, a sphere of diameter 1, a 10 x 10 ground plane facing up, a unit
/// quad facing -z (towards a camera looking along +z), and a cylinder and capsule 2 high and 1 wide.
/// Every call builds a new mesh; share it between renderers.
/// </summary>
public static class PrimitiveMeshes
{
    public static Mesh Box() => Box(Vector3.One);

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        // Each face: its normal and the two axes spanning it.
        ReadOnlySpan<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            int i = b.Count;
            for (int k = 0; k < 4; k++)
            {
                float su = k is 1 or 2 ? 1 : -1;
                float sv = k >= 2 ? 1 : -1;
                b.Add((n + u * su + v * sv) * h, n, new Vector2((su + 1) * 0.5f, (sv + 1) * 0.5f));
            }
            b.Quad(i, i + 1, i + 2, i + 3);
        }
        return b.Build("Box");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 12)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        Grid(b, 0, segments + 1, rings);
        return b.Build("Sphere");
    }

    /// <summary>A flat ground on x and z facing +y, split into subdivisions x subdivisions cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new Builder();
        for (int z = 0; z <= subdivisions; z++)
        for (int x = 0; x <= subdivisions; x++)
        {
            float u = (float)x / subdivisions, v = (float)z / subdivisions;
            b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
        }
        Grid(b, 0, subdivisions + 1, subdivisions);
        return b.Build("Plane");
    }

    /// <summary>A rectangle on x and y facing -z, centred on the origin.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-width * 0.5f, -height * 0.5f, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(width * 0.5f, -height * 0.5f, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(width * 0.5f, height * 0.5f, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(-width * 0.5f, height * 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(0, 1, 2, 3);
        return b.Build("Quad");
    }

    /// <summary>An upright cylinder with caps, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float hh = height * 0.5f;
        for (int y = 0; y <= 1; y++)
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Add(n * radius + new Vector3(0, y == 0 ? -hh : hh, 0), n, new Vector2((float)s / segments, y));
        }
        Grid(b, 0, segments + 1, 1);
        Cap(b, radius, hh, segments, Vector3.UnitY);
        Cap(b, radius, -hh, segments, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>An upright capsule: a cylinder of <paramref name="height"/> minus the two hemispheres, centred on the origin.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int hemisphereRings = 6)
    {
        segments = Math.Max(3, segments);
        hemisphereRings = Math.Max(1, hemisphereRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder();
        int rows = hemisphereRings * 2 + 1;
        for (int r = 0; r <= rows; r++)
        {
            // Rows 0..rings are the top hemisphere, the rest the bottom one; the gap between them is the side.
            bool top = r <= hemisphereRings;
            float phi = top ? MathF.PI * 0.5f * r / hemisphereRings : MathF.PI * 0.5f * (1f + (float)(r - hemisphereRings - 1) / hemisphereRings);
            float yOffset = top ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, yOffset, 0);
                b.Add(p, n, new Vector2((float)s / segments, 0.5f + p.Y / MathF.Max(height, 1e-4f)));
            }
        }
        Grid(b, 0, segments + 1, rows);
        return b.Build("Capsule");
    }

    private static void Grid(Builder b, int start, int rowLength, int rows)
    {
        for (int r = 0; r < rows; r++)
        for (int s = 0; s < rowLength - 1; s++)
        {
            int i = start + r * rowLength + s;
            b.Quad(i, i + 1, i + rowLength + 1, i + rowLength);
        }
    }

    private static void Cap(Builder b, float radius, float y, int segments, Vector3 n)
    {
        int center = b.Count;
        b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            float c = MathF.Cos(theta), si = MathF.Sin(theta);
            b.Add(new Vector3(c * radius, y, si * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + si * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Triangle(center, center + 1 + s, center + 2 + s);
    }

    /// <summary>Collects vertices and triangles, and winds every triangle clockwise as seen from the side its normals face.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _triangles = new();

        public int Count => _positions.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uvs.Add(uv);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            // Poles of a sphere produce zero-area triangles: drop them.
            if (face.LengthSquared() < 1e-12f) return;
            var n = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = _positions.ToArray(),
                Normals = _normals.ToArray(),
                UV = _uvs.ToArray(),
                Triangles = _triangles.ToArray(),
            };
            return mesh;
        }
    }
}
