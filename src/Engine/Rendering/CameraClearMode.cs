namespace Engine;

/// <summary>What a camera shows behind the scene: a vertical sky gradient, a solid colour, or what was there before (depth cleared only).</summary>
public enum CameraClearMode { Sky, SolidColor, DepthOnly }
