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

    public RunnerLook()
    {
        var checker = new Texture2D(16, 2) { Name = "Checker", FilterMode = FilterMode.Point };
        for (int x = 0; x < 16; x++)
            for (int y = 0; y < 2; y++)
                checker.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.White);
        checker.Apply();
        Checker = new Material { Name = "Checker", MainTexture = checker };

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
