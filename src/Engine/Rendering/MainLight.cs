using System.Numerics;

namespace Engine;

/// <summary>The directional light as a view sees it: direction of travel, colours and the shadow map's projection.</summary>
public readonly struct MainLight
{
    /// <summary>Unit vector the light travels along (from the light into the scene).</summary>
    public Vector3 Direction { get; init; }

    /// <summary>Colour times intensity.</summary>
    public Color Color { get; init; }
    public Color Ambient { get; init; }
    public bool Shadows { get; init; }
    public float ShadowStrength { get; init; }
    public int ShadowResolution { get; init; }

    /// <summary>Half the side of the shadow box, in world units.</summary>
    public float ShadowRadius { get; init; }

    /// <summary>World to the shadow map's clip space (row-vector convention).</summary>
    public Matrix4x4 ShadowViewProjection { get; init; }
}
