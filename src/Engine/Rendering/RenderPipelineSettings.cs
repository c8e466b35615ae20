namespace Engine;

/// <summary>
/// Quality settings of the 3D pass; the installed one is <see cref="Active"/> and the window applies it
/// every frame. Render scale draws the 3D pass at a fraction of the window's resolution and stretches
/// it to the window (the UI stays sharp). MSAA needs the window to have been opened with multisampling;
/// when a change cannot take effect the window writes a log line saying so.
/// </summary>
public sealed class RenderPipelineSettings : Asset
{
    private static RenderPipelineSettings? s_active;

    private int _shadowResolution = 2048;
    private int _msaa = 1;
    private float _renderScale = 1f;

    public RenderPipelineSettings() => Name = "RenderPipelineSettings";

    /// <summary>The installed settings, or defaults when none has been installed.</summary>
    public static RenderPipelineSettings Active => s_active ??= new RenderPipelineSettings { Name = "Default" };

    /// <summary>Texels per side of the directional light's shadow map (at least 64).</summary>
    public int MainLightShadowmapResolution
    {
        get => _shadowResolution;
        set => _shadowResolution = Math.Max(64, value);
    }

    /// <summary>Samples per pixel: 1, 2 or 4 (any other value counts as 1).</summary>
    public int MsaaSampleCount
    {
        get => _msaa;
        set => _msaa = value is 2 or 4 ? value : 1;
    }

    /// <summary>Fraction of the window's resolution the 3D pass is drawn at, kept within 0.1..1.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsNaN(value) ? 1f : MathEx.Clamp(value, 0.1f, 1f);
    }

    /// <summary>How far in front of the camera shadows are drawn, in world units.</summary>
    public float ShadowDistance { get; set; } = 45f;

    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Makes these the active settings.</summary>
    public void Install() => s_active = this;

    /// <summary>Forgets the installed settings (back to defaults); for tests and scene resets.</summary>
    public static void ResetActive() => s_active = null;
}
