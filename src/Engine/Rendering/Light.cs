using System.Numerics;

namespace Engine;

/// <summary>
/// The scene's directional light, shining along its object's forward axis. The first enabled light
/// lights the scene; without one a soft default light shines from above-front.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>The way the light travels when no Light is in the scene: down, forward and a little to the right.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    internal static readonly Color DefaultColor = new(1f, 0.98f, 0.94f);
    internal const float DefaultIntensity = 0.6f;
    internal static readonly Color DefaultAmbient = new(0.44f, 0.46f, 0.52f);
    internal const float DefaultShadowStrength = 0.6f;

    public Color Color { get; set; } = DefaultColor;
    public float Intensity { get; set; } = DefaultIntensity;

    /// <summary>Light that reaches every surface, lit or not.</summary>
    public Color Ambient { get; set; } = DefaultAmbient;

    public bool Shadows { get; set; } = true;

    /// <summary>How dark shadows are: 0 invisible, 1 only ambient light left.</summary>
    public float ShadowStrength { get; set; } = DefaultShadowStrength;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Of(this).Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(this).Lights.Remove(this);
}
