using System.Numerics;

namespace Engine;

/// <summary>One mesh drawn once with one material.</summary>
public readonly struct MeshDraw
{
    public Mesh Mesh { get; init; }
    public Material Material { get; init; }

    /// <summary>The renderer's overrides, or null.</summary>
    public MaterialPropertyBlock? Block { get; init; }

    /// <summary>Local to world (row-vector convention).</summary>
    public Matrix4x4 World { get; init; }

    public bool CastShadows { get; init; }

    /// <summary>A cheaper mesh drawn into the shadow map instead of <see cref="Mesh"/>, or null.</summary>
    public Mesh? ShadowMesh { get; init; }
    public bool ReceiveShadows { get; init; }

    /// <summary>False for shadow-only renderers.</summary>
    public bool Visible { get; init; }

    /// <summary>Distance along the camera's forward axis, for sorting transparent draws.</summary>
    public float Depth { get; init; }

    /// <summary>Distance from the camera to the nearest point of the draw's bounds (0 inside them), for drawing opaque draws nearest first.</summary>
    public float Nearest { get; init; }
}
