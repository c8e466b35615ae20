using System.Numerics;
using Engine;
using static Game.Constants;

namespace Game;

/// <summary>
/// The runner's shared look: meshes, materials, textures and the gate presets, made once and shared by
/// every level template (and so by every instance).
/// </summary>
public sealed class RunnerLook
{
    public static readonly Color Sky = new(0.62f, 0.90f, 1f);
    public static readonly Color SkyTop = new(0.36f, 0.66f, 0.98f);

    public Mesh Box { get; } = PrimitiveMeshes.Box();
    public Mesh Sphere { get; } = PrimitiveMeshes.Sphere(0.5f, 28, 20);
    public Mesh Cylinder { get; } = PrimitiveMeshes.Cylinder(0.5f, 1f, 16);

    public Material Track { get; } = Solid("Track", new Color(0.97f, 0.95f, 0.91f));
    public Material Rail { get; } = Solid("Rail", new Color(0.42f, 0.45f, 0.55f));
    public Material Ball { get; } = Solid("Ball", new Color(1f, 0.24f, 0.56f));
    public Material Checker { get; }
    public Material ArchPost { get; } = Solid("Arch Post", new Color(0.98f, 0.80f, 0.15f));
    public Material ArchBanner { get; } = Solid("Arch Banner", new Color(0.15f, 0.17f, 0.25f));

    public GatePresetScriptableObject GatePresets { get; } = new() { Name = "Gate Presets" };

    /// <summary>Red and white, for edges the ball can fall from.</summary>
    public Material Hazard { get; }

    private readonly Dictionary<Color, Material> _solids = new();
    private readonly Dictionary<int, Mesh> _stripes = new();

    public RunnerLook()
    {
        var checker = new Texture2D(16, 2) { Name = "Checker", FilterMode = FilterMode.Point };
        for (int x = 0; x < 16; x++)
            for (int y = 0; y < 2; y++)
                checker.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.White);
        checker.Apply();
        Checker = new Material { Name = "Checker", MainTexture = checker };

        var hazard = new Texture2D(2, 1) { Name = "Hazard", FilterMode = FilterMode.Point };
        hazard.SetPixel(0, 0, new Color(0.92f, 0.16f, 0.16f));
        hazard.SetPixel(1, 0, Color.White);
        hazard.Apply();
        Hazard = new Material { Name = "Hazard", MainTexture = hazard };

        // Growth in blue and green, shrinking in red and orange, so the good side reads before the number does.
        AddPreset(CalculateType.Add, new Color(0.18f, 0.52f, 1f));
        AddPreset(CalculateType.Multiply, new Color(0.16f, 0.78f, 0.36f));
        AddPreset(CalculateType.Subtract, new Color(0.96f, 0.22f, 0.24f));
        AddPreset(CalculateType.Divide, new Color(1f, 0.56f, 0.10f));
    }

    private void AddPreset(CalculateType type, Color color)
    {
        GatePresets.GatePresets.Add(new GatePresetScriptableObject.GatePreset
        {
            CalculateType = type,
            InnerMaterial = new Material { Name = type + " Gate", Color = color.WithAlpha(0.42f), Transparent = true, DoubleSided = true },
            SideMaterial = Solid(type + " Gate Post", color),
        });
    }

    private static Material Solid(string name, Color color) => new() { Name = name, Color = color };

    /// <summary>One shared plain material per colour, for the colours a level file gives its track, edges and scenery.</summary>
    public Material SolidOf(Color color)
    {
        if (!_solids.TryGetValue(color, out var material))
            _solids[color] = material = Solid("Solid " + color, color);
        return material;
    }

    /// <summary>Length of one red or white stripe of a hazard edge.</summary>
    public const float StripeLength = 1.2f;

    /// <summary>
    /// A kerb 1 wide and 1 high along z, <paramref name="stripes"/> stripes long, centred on its origin, in
    /// alternating red and white (for <see cref="Hazard"/>): scale it across and up, never along.
    /// </summary>
    public Mesh HazardStripes(int stripes)
    {
        if (_stripes.TryGetValue(stripes, out var cached)) return cached;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        float half = stripes * StripeLength * 0.5f;
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, float u)
        {
            int i = vertices.Count;
            vertices.AddRange([a, b, c, d]);
            for (int k = 0; k < 4; k++)
            {
                normals.Add(normal);
                uvs.Add(new Vector2(u, 0.5f));
            }
            triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        for (int n = 0; n < stripes; n++)
        {
            float z0 = -half + n * StripeLength, z1 = z0 + StripeLength, u = n % 2 == 0 ? 0.25f : 0.75f;
            Face(new(-0.5f, 0.5f, z0), new(-0.5f, 0.5f, z1), new(0.5f, 0.5f, z1), new(0.5f, 0.5f, z0), Vector3.UnitY, u);
            Face(new(-0.5f, -0.5f, z0), new(-0.5f, -0.5f, z1), new(-0.5f, 0.5f, z1), new(-0.5f, 0.5f, z0), -Vector3.UnitX, u);
            Face(new(0.5f, 0.5f, z0), new(0.5f, 0.5f, z1), new(0.5f, -0.5f, z1), new(0.5f, -0.5f, z0), Vector3.UnitX, u);
        }
        var mesh = new Mesh("Hazard Stripes " + stripes)
        {
            Vertices = vertices.ToArray(), Normals = normals.ToArray(), UV = uvs.ToArray(), Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        _stripes[stripes] = mesh;
        return mesh;
    }

    /// <summary>The gate sign colour for labels: white with the operation's deep shade as outline.</summary>
    public Color SignOutline(CalculateType type) =>
        GatePresets.GetGatePreset(type)?.SideMaterial?.Color is { } c ? new Color(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f) : Color.Black;

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/> under <paramref name="parent"/>.</summary>
    public MeshRenderer AddBox(string name, Transform parent, Vector3 center, Vector3 size, Material material) =>
        AddMesh(name, parent, Box, center, size, material);

    public MeshRenderer AddMesh(string name, Transform parent, Mesh mesh, Vector3 center, Vector3 scale, Material material)
    {
        var go = GameObject.CreateChild(name, parent);
        go.Transform.LocalPosition = center;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
