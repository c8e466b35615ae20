using System.Numerics;
using Engine;
using Utilities;

namespace Game;

/// <summary>Builds the presentation pieces that scenes share: the polygon sea and spinning decorations.</summary>
public static class PresentationContent
{
    public const string SeaShaderName = "polygon_sea";

    /// <summary>Sea colours by level, cycled; calm blues and teals that sit behind the bright track.</summary>
    public static readonly Color[] SeaColors =
    {
        new(0.24f, 0.62f, 0.88f),
        new(0.18f, 0.70f, 0.74f),
        new(0.36f, 0.52f, 0.90f),
        new(0.20f, 0.56f, 0.66f),
    };

    /// <summary>
    /// A wide faceted sea centred on <paramref name="center"/> that follows <paramref name="follow"/> along z
    /// (it may be set later through <see cref="PolygonSeaController"/>'s target) and fades between colours.
    /// </summary>
    public static PolygonSeaController CreateSea(Vector3 center, Transform? follow, Transform? parent = null, float width = 90f, float depth = 150f)
    {
        var go = parent is null ? new GameObject("Polygon Sea") : GameObject.CreateChild("Polygon Sea", parent);
        go.SetActive(false);
        go.Transform.Position = center;
        // Cells about 3 units across: big enough to read as facets from the camera, few enough to be cheap.
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane(width, depth, 40);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(SeaShaderName)) { Name = "Polygon Sea" };
        renderer.ShadowCasting = ShadowCastingMode.Off;
        var sea = go.AddComponent<PolygonSeaController>();
        sea.Configure(renderer, follow, transitionDuration: 1.2f);
        go.SetActive(true);
        return sea;
    }

    /// <summary>A small coin-like disc that spins about its own up axis.</summary>
    public static AutoRotation CreateSpinner(string name, Vector3 position, Color color, float degreesPerStep = 3f)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = position;
        go.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = Coin;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color, Name = name };
        var spin = go.AddComponent<AutoRotation>();
        // The coin lies on its side, so its own forward axis (z) is world up.
        spin.Configure(new Vector3(0f, 0f, degreesPerStep));
        go.SetActive(true);
        return spin;
    }

    private static Mesh? s_coin;

    private static Mesh Coin => s_coin ??= PrimitiveMeshes.Cylinder(0.45f, 0.12f, 20);
}
