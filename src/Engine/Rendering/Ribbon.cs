using System.Numerics;

namespace Engine;

/// <summary>
/// A strip through a list of points that turns its flat side to the camera, kept in a mesh whose arrays
/// only grow (unused vertices collapse onto the last point), so rebuilding it every frame allocates
/// nothing once it is big enough. Width and colour run from the first point (t = 0) to the last (t = 1).
/// </summary>
internal sealed class Ribbon
{
    /// <summary>Room from the start for the points of a trail a few seconds long, so its arrays are made once.</summary>
    public const int InitialPoints = 16;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uvs = Array.Empty<Vector2>();

    public Ribbon() => EnsureCapacity(InitialPoints);

    public Mesh Mesh { get; } = new("Ribbon");

    public void Build(ReadOnlySpan<Vector3> points, Vector3 cameraPosition, float startWidth, float endWidth, Color startColor, Color endColor)
    {
        int n = points.Length;
        EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? (float)i / (n - 1) : 0f;
            var p = points[i];
            var tangent = MathEx.Normalized(points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)]);
            var side = MathEx.Normalized(Vector3.Cross(tangent, cameraPosition - p));
            var half = side * (MathEx.LerpUnclamped(startWidth, endWidth, t) * 0.5f);
            var color = Color.Lerp(startColor, endColor, t);
            _vertices[2 * i] = p - half;
            _vertices[2 * i + 1] = p + half;
            _colors[2 * i] = color;
            _colors[2 * i + 1] = color;
            _uvs[2 * i] = new Vector2(t, 0f);
            _uvs[2 * i + 1] = new Vector2(t, 1f);
        }
        var last = n > 0 ? points[n - 1] : Vector3.Zero;
        for (int i = 2 * n; i < _vertices.Length; i++)
        {
            _vertices[i] = last;
            _colors[i] = Color.Clear;
        }
        Mesh.Vertices = _vertices;
        Mesh.Colors = _colors;
        Mesh.UV = _uvs;
    }

    /// <summary>Sizes the strip for <paramref name="points"/> points as <see cref="Build"/> would, without placing them (a frame only counted).</summary>
    public void Reserve(int points)
    {
        EnsureCapacity(points);
        if (Mesh.VertexCount != _vertices.Length) Mesh.Vertices = _vertices;
    }

    private void EnsureCapacity(int points)
    {
        int needed = Math.Max(2, points) * 2;
        if (_vertices.Length >= needed) return;
        int capacity = Math.Max(needed, _vertices.Length * 2);
        _vertices = new Vector3[capacity];
        _colors = new Color[capacity];
        _uvs = new Vector2[capacity];
        int segments = capacity / 2 - 1;
        var triangles = new int[segments * 6];
        // Seen from the camera, (left i, right i, left i+1) and (right i, right i+1, left i+1) run clockwise.
        for (int s = 0; s < segments; s++)
        {
            int l = 2 * s, k = 6 * s;
            triangles[k] = l;
            triangles[k + 1] = l + 1;
            triangles[k + 2] = l + 2;
            triangles[k + 3] = l + 1;
            triangles[k + 4] = l + 3;
            triangles[k + 5] = l + 2;
        }
        Mesh.Triangles = triangles;
    }
}
