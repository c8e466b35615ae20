using System.Numerics;

namespace Engine;

/// <summary>Everything a backend needs to draw one camera: matrices, target, background and light.</summary>
public readonly struct RenderView
{
    /// <summary>World to view (row-vector convention, left-handed: x right, y up, z forward).</summary>
    public Matrix4x4 View { get; init; }

    /// <summary>View to clip space, with OpenGL's depth range (-1..1).</summary>
    public Matrix4x4 Projection { get; init; }

    public Vector3 Position { get; init; }

    /// <summary>The texture to draw into, or null for the window.</summary>
    public RenderTexture? Target { get; init; }

    /// <summary>Size of the target in pixels before render scale.</summary>
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>Fraction of the window's resolution the 3D pass is drawn at (1 when drawing into a texture).</summary>
    public float RenderScale { get; init; }

    public CameraClearMode ClearMode { get; init; }
    public Color Background { get; init; }
    public Color SkyTop { get; init; }
    public Color SkyHorizon { get; init; }
    public MainLight Light { get; init; }

    /// <summary>Game time in seconds, for shaders that animate.</summary>
    public float Time { get; init; }
}
